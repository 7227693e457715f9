using AnvilRider.Game.Craft;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Save;

/// <summary>Loading and saving the game.</summary>
public interface ISaveService
{
    /// <summary>Reads the stored save; wallets and forge state take effect at once, the rest waits for the game scene.</summary>
    void Load();

    /// <summary>Hands the scene parts of the loaded save over.</summary>
    void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase);
}

/// <summary>Not built yet: reads and writes nothing.</summary>
public sealed class SaveService : ISaveService
{
    public void Load() { }

    public void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase) { }
}

/// <summary>Not built yet: gathers nothing.</summary>
public sealed class SaveDataGatherer
{
}

/// <summary>Not built yet: restores nothing.</summary>
public sealed class InventoryRestorer
{
}

/// <summary>The game scene's services that later saves gather from; none until the scene has started.</summary>
public sealed class SaveStateHolder
{
    public ILevelManager? LevelManager { get; private set; }

    public IInventoryService? Inventory { get; private set; }

    public ICraftService? Craft { get; private set; }

    public void SetGameScene(ILevelManager levelManager, IInventoryService inventory, ICraftService craft)
    {
        LevelManager = levelManager;
        Inventory = inventory;
        Craft = craft;
    }
}

/// <summary>Seconds spent away, capped at a day.</summary>
public interface IOfflineSecondsProvider
{
    float GetOfflineSeconds();
}

public interface IAppResumeListener
{
    void OnAppResumed(float offlineSeconds);
}

public interface IAppResumeNotifier
{
    /// <summary>Adds a listener; none and duplicates are ignored.</summary>
    void Register(IAppResumeListener? listener);
}

/// <summary>Not built yet: keeps its listeners and never notifies them.</summary>
public sealed class AppResumeNotifier : IAppResumeNotifier
{
    private readonly List<IAppResumeListener> _listeners = new();

    public void Register(IAppResumeListener? listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }
}

/// <summary>Not built yet: never saves and reports no time away.</summary>
public sealed class SaveTrigger : Behaviour, IOfflineSecondsProvider
{
    public float GetOfflineSeconds() => 0f;
}
