/*
 * Keeps shared colours, parsed from hex once when the type initialises, beside a compile-time
 * size; nothing here changes at run time.
 */
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>The craft screen's accents from the house palette.</summary>
public static class CraftPanelStyle
{
    public static readonly Color CoinGold = Color.FromHex("#FFC83D");
    public static readonly Color HammerSteel = Color.FromHex("#8FB8DE");
    public static readonly Color Positive = Color.FromHex("#64FF5B");
    public static readonly Color Negative = Color.FromHex("#FF4D4D");
    public static readonly Color Shade = Color.FromHex("#1B1D22");

    /// <summary>
    /// Callers compile this constant in, so assemblies using it need rebuilding after a change.
    /// </summary>
    public const float FLY_COINS_SIZE = 56f;
}
