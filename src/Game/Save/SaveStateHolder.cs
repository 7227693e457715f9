using AnvilRider.Game.Craft;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Managers;

namespace AnvilRider.Game.Save;

/// <summary>The game scene's services that later saves gather from; none until the scene has started.</summary>
public sealed class SaveStateHolder
{
    public ILevelManager? LevelManager { get; private set; }

    public IInventoryService? Inventory { get; private set; }

    public ICraftService? Craft { get; private set; }

    public void SetGameScene(ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft)
    {
        LevelManager = levelManager;
        Inventory = inventory;
        Craft = craft;
    }
}
