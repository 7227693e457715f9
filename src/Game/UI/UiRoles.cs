namespace AnvilRider.Game.UI;

/// <summary>The roles the screens give their pressable elements (see <see cref="AnvilRider.Platform.UI.UiRole"/>).</summary>
public static class UiRoles
{
    public const string CRAFT = "Craft";
    public const string CRAFTED_ITEM = "CraftedItem";
    public const string EQUIPPED_ITEM = "EquippedItem";
    public const string CONFIRM = "Confirm";
    public const string CANCEL = "Cancel";
    /// <summary>Opens the forge dialog.</summary>
    public const string LAB = "Lab";
    /// <summary>The forge dialog's one action: buy, pay a part, or claim.</summary>
    public const string FORGE_ACTION = "ForgeAction";
    /// <summary>Opens the reward for time away.</summary>
    public const string OFFLINE = "Offline";
    public const string OFFLINE_COLLECT = "OfflineCollect";
    public const string CLOSE = "Close";
}
