using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// What a pressable element is for ("Craft", "Close"...), set where the screen builds it, so tools
/// that play the game find it by purpose rather than by its caption or object name.
/// </summary>
public sealed class UiRole : Component
{
    public string Role { get; set; } = string.Empty;

    /// <summary>Gives the element its role; returns the element for chaining.</summary>
    public static GameObject Mark(GameObject element, string role)
    {
        element.AddComponent(new UiRole { Role = role });
        return element;
    }
}
