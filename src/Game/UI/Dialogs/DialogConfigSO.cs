using AnvilRider.Game.Data;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI;

/// <summary>How one dialog type opens: the tint of its blackout and whether it closes by itself.</summary>
public sealed class DialogConfigSO : ConfigAsset
{
    public DialogType Type { get; init; } = DialogType.Tier;

    /// <summary>Tint of the blackout; only red, green and blue are used, the blackout fades its own alpha.</summary>
    public Color BackgroundColor { get; init; } = Color.White;

    public bool AutoHide { get; init; }

    /// <summary>Seconds of game time before an automatic hide.</summary>
    public float AutoHideDelay { get; init; } = 2f;

    public static readonly IReadOnlyList<ConfigRule<DialogConfigSO>> Rules = new[]
    {
        ConfigRules.AtLeast<DialogConfigSO>("autoHideDelay", d => d.AutoHideDelay, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context) => ConfigRules.Check(this, Rules, context);
}
