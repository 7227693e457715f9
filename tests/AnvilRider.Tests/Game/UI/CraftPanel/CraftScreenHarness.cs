using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>A road without enemies.</summary>
public sealed class NoWaves : IEnemyWaveSpawner
{
    public void SpawnWave(WaveConfig waveConfig) { }
}

/// <summary>A tutorial that only records what the craft screen tells it, at which frame.</summary>
public sealed class RecordingTutorial : ITutorialManager
{
    private readonly Func<int> _frame;

    public RecordingTutorial(Func<int> frame) => _frame = frame;

    public List<(string Call, int Frame)> Calls { get; } = new();

    public bool OnEquipStep { get; set; }

    public int FrameOf(string call) => Calls.First(c => c.Call == call).Frame;

    public int Count(string call) => Calls.Count(c => c.Call == call);

    private void Record(string call) => Calls.Add((call, _frame()));

    public void ResetTutorialProgress() { }
    public void OnCraftStarted() => Record(nameof(OnCraftStarted));
    public void OnEquipDialogShown() => Record(nameof(OnEquipDialogShown));
    public void OnEquipItem() => Record(nameof(OnEquipItem));
    public void OnLabButtonUnlocked() { }
    public void OnLabButtonClicked() { }
    public void OnOfflineDialogUnlocked() => Record(nameof(OnOfflineDialogUnlocked));
    public bool IsOnEquipItemStep() => OnEquipStep;
    public int OfferedOfflineTutorialHammerBonus() => 0;
    public int ConsumeOfflineTutorialHammerBonus() => 0;
    public bool IsLabButtonStepPassed() => false;
}

/// <summary>
/// The real game in the headless host with its screen canvas under a pointer, for the craft screen:
/// presses go through the UI toolkit, time through the host's frames of 1/60 s.
/// </summary>
public sealed class CraftScreenHarness : IDisposable
{
    public const float FRAME = 1f / 60f;

    private int _frame;

    public CraftScreenHarness(bool recordTutorial = true, string? dataFolder = null, Action<ContainerBuilder>? configureApplication = null)
    {
        Tutorial = new RecordingTutorial(() => _frame);
        Game = new GameHarness(o => o with
        {
            ConfigureSceneScope = recordTutorial ? b => b.RegisterInstance(Tutorial).As<ITutorialManager>() : o.ConfigureSceneScope,
            ConfigureApplicationScope = configureApplication ?? o.ConfigureApplicationScope,
            // No waves: the coins in these tests come from the craft screen alone.
            ExtendScene = world => world.FindComponent<LevelManager>(includeInactive: true)!.EnemyWaveSpawner = new NoWaves(),
        }, dataFolder: dataFolder);
        Ui = UiSystem.Install(Game.Host.World);
        Ui.SetScreenSize(1080, 1920);
        Game.RunUntilBattle();
        Game.Host.StepSeconds(0.5);
        // The tests give the wallets what each case needs: a new game's start grant is taken back.
        if (!App.Resolve<ISaveService>().HasLoadedSave)
        {
            Hammers.Spend(Hammers.Current);
            Coins.Spend(Coins.Current);
        }
    }

    public GameHarness Game { get; }
    public UiSystem Ui { get; }
    public RecordingTutorial Tutorial { get; }

    public World World => Game.Host.World;
    public IContainer App => Game.App.ApplicationScope;
    public ILifetimeScope Scene => Game.App.SceneScope!;
    public ICoinsService Coins => App.Resolve<ICoinsService>();
    public IHammersService Hammers => App.Resolve<IHammersService>();
    public IInventoryService Inventory => App.Resolve<IInventoryService>();
    public ICraftService Craft => Scene.Resolve<ICraftService>();

    public CraftPanelPresenter Presenter => World.FindComponent<CraftPanelPresenter>(includeInactive: true)!;
    public CraftDialogController Dialog => Presenter.RerollPanel!;
    public CraftResultItemView CraftedView => Presenter.CraftView!;
    public InventoryItemDetailsView EquippedView => Presenter.InventoryDetailsView!;
    public SelectedWeakerPopup Popup => Presenter.SelectedWeakerPopup!;
    public HammerAnimation Hammer => Presenter.HammerAnimation!;

    /// <summary>Frames stepped since the harness was built.</summary>
    public int Frame => _frame;

    /// <summary>The HUD's lab button, which opens the forge dialog.</summary>
    public GameObject LabButton => World.FindComponent<UIManager>(includeInactive: true)!.LabButton!.GameObject;

    /// <summary>Taps the lab button, revealing it first as the HUD does once the player has got that far.</summary>
    public void OpenForge()
    {
        if (!LabButton.ActiveSelf)
        {
            LabButton.SetActive(true);
            Step(1);
        }
        Tap(LabButton);
    }

    public GameObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.");

    public InventoryResultView SlotView(ItemOwnerType owner, ItemType type) => Presenter.InventoryViews.Single(v => v.OwnerType == owner && v.ItemType == type);

    /// <summary>Up, down and up over the middle of the element: one click, three frames.</summary>
    public void Tap(GameObject element)
    {
        var at = UiTestPointer.CentreOf(Ui, element);
        Pointer(at, false);
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Tap(Component component) => Tap(component.GameObject);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) StepFrame();
    }

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / FRAME));

    /// <summary>Steps until the condition holds; the number of frames it took.</summary>
    public int StepUntil(Func<bool> condition, double maxSeconds = 5)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames++ > maxSeconds / FRAME) throw new TimeoutException("The condition never held.");
            StepFrame();
        }
        return frames;
    }

    /// <summary>Puts an item into its slot as an equip would, with the events the views listen to.</summary>
    public ItemInstance Equip(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant, int level, float? mainStat = null)
    {
        var definition = Scene.Resolve<ItemDatabaseSO>().Get(owner, type, tier, variant)[0];
        var item = ItemInstanceBuilder.Create(definition, level);
        if (mainStat is float value) item.Stats[0] = item.Stats[0] with { Value = value };
        Inventory.Add(item);
        App.Resolve<IGameEventBus>().Raise(new ItemEquippedEvent(item));
        return item;
    }

    /// <summary>Presses the craft button and runs until the result dialog has finished opening (3 s).</summary>
    public ItemInstance CraftAndOpenDialog()
    {
        Tap(Presenter.CraftButton!);
        StepSeconds(3);
        return Craft.GetPendingCraftedItem()!;
    }

    private void Pointer(Vector2 at, bool pressed)
    {
        UiTestPointer.Pointer(Ui, Game.Host, at, pressed, FRAME);
        _frame++;
    }

    private void StepFrame()
    {
        Game.Host.StepFrame(FRAME);
        _frame++;
    }

    public void Dispose() => Game.Dispose();
}

