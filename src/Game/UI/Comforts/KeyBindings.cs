using AnvilRider.Platform.Input;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>What each key does, in the order the key list shows them.</summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<(string Keys, string Action)> List = new[]
    {
        ("Space / Enter", "Craft, or the dialog's main button"),
        ("E", "Keep the new item"),
        ("S", "Keep the equipped item"),
        ("F", "Open the forge"),
        ("O", "Open the offline reward"),
        ("M", "Sound on or off"),
        ("T", "Show the statistics"),
        ("B", "Open the forge book"),
        ("Arrows, Tab", "Browse the forge book or the statistics"),
        ("Esc", "Close the dialog"),
        ("F1", "Show this list"),
        ("F11 / Alt+Enter", "Fullscreen on or off"),
    };

    public static readonly Key[] Handled = { Key.Space, Key.Enter, Key.E, Key.S, Key.F, Key.O, Key.M, Key.T, Key.B, Key.Escape, Key.F1 };

    /// <summary>
    /// What the note says when a key finds nothing to press, so a key never seems to be ignored. Space,
    /// Enter and Esc say nothing: they are pressed at any moment, mostly while something is under way.
    /// </summary>
    public static readonly IReadOnlyDictionary<Key, string> NothingToDo = new Dictionary<Key, string>
    {
        // True both without a crafted item and with its card switched off after a no.
        [Key.E] = "E: the new item can't be chosen now",
        [Key.S] = "S: the equipped item can't be chosen now",
        [Key.F] = "F: the forge can't be opened now",
        [Key.O] = "O: the reward for time away can't be opened now",
        [Key.T] = "T: the statistics can't be opened now",
        [Key.B] = "B: the forge book can't be opened now",
        [Key.F1] = "F1: close the dialog first",
    };
}
