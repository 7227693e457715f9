/*
 * Follows the real start-up from the application scope to the first battle and checks its order
 * through one shared trace. A recording save service replaces the real one in the application
 * scope, and a probe component is added to the scene; both write to the same list, so steps from
 * different scopes can be compared in sequence. The harness constructor already runs the first
 * stage, and the tests then step the host to build the scene and finish loading. The last test
 * resolves every registration to find bindings that cannot be built.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Installers;

public class StartUpTests
{
    /// <summary>
    /// Records the two calls whose place in the order matters. The remaining members do nothing or
    /// return zero and false, so the game starts as if no save existed.
    /// </summary>
    private sealed class RecordingSaveService : ISaveService
    {
        private readonly List<string> _trace;

        public RecordingSaveService(List<string> trace) => _trace = trace;

        public void Load() => _trace.Add("save loaded");

        public void ApplyGameSceneData(IInventoryService inventory, ICraftService craft, ILevelManager levelManager, ItemDatabaseSO itemDatabase) =>
            _trace.Add("scene data applied");

        public void Save(ILevelManager? levelManager, IInventoryService? inventory, ICraftService? craft) { }
        public bool HasLoadedSave => false;
        public long GetLastPlayTimeTicks() => 0;
        public long GetOfflineEarningStartTicks() => 0;
        public void SetOfflineEarningStartTicks(long ticks) { }
        public float GetPendingAccumulatedSeconds() => 0f;
        public void SetPendingAccumulatedSeconds(float seconds) { }
        public void RestoreInventoryItems() { }
        public int GetTutorialStepIndex() => 0;
        public void SetTutorialStepIndex(int stepIndex) { }
        public bool GetLabUnlockNotified() => false;
        public void SetLabUnlockNotified(bool value) { }
    }

    /// <summary>A scene component that notes when it is constructed, created and told of battles.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Has to be set in the object initializer, before the component joins the scene, because
        /// Construct already writes to it.
        /// </summary>
        public List<string> Trace { get; set; } = null!;

        public void Construct(GameStateMachine stateMachine, IGameEventBus bus)
        {
            Trace.Add("probe constructed");
            // Subscribing during construction puts the listener in place well before the first
            // battle can be raised.
            bus.Subscribe<StartBattleEvent>(OnBattle);
        }

        protected override void OnAwake() => Trace.Add("probe created");

        private void OnBattle(StartBattleEvent e) => Trace.Add("battle started");
    }

    /// <summary>
    /// Both hooks receive the same list. They are passed as options because the save is loaded
    /// inside the harness constructor, too early for a test to swap anything afterwards.
    /// </summary>
    private static GameHarness Start(List<string> trace) => new(o => o with
    {
        ConfigureApplicationScope = b => b.RegisterInstance(new RecordingSaveService(trace)).As<ISaveService>(),
        ExtendScene = world => world.CreateObject("Probe").AddComponent(new Probe { Trace = trace }),
    });

    [Fact]
    public void Start_up_runs_in_order_from_the_application_scope_to_the_first_battle()
    {
        var trace = new List<string>();
        using var game = Start(trace);
        var machine = game.App.ApplicationScope.Resolve<GameStateMachine>();

        // Before the first frame: the save is in memory, the loading state runs, the scene is not built.
        Assert.Equal(new[] { "save loaded" }, trace);
        Assert.IsType<LoadGameState>(machine.CurrentState);
        Assert.Equal(60, game.Host.World.Application.TargetFrameRate);
        // The scene scope appears only with the first frame, so code that resolves from it must
        // step the host first.
        Assert.Null(game.App.SceneScope);

        game.Host.StepFrame();
        Assert.NotNull(game.App.SceneScope);
        // Construct runs before OnAwake, and the saved data is applied only after the scene's
        // components exist.
        Assert.Equal(new[] { "save loaded", "probe constructed", "probe created", "scene data applied" }, trace);

        game.Host.StepSeconds(2.5);
        // Loading still runs after one frame and 2.5 seconds but is over about 0.7 seconds later,
        // so its minimum length is pinned between those two moments.
        Assert.IsType<LoadGameState>(machine.CurrentState);

        game.Host.StepSeconds(0.7);
        Assert.IsType<BattleGameState>(machine.CurrentState);
        Assert.Equal("battle started", trace[^1]);
        Assert.Single(trace, "battle started");
    }

    [Fact]
    public void Entering_battle_again_exits_and_enters_it_raising_a_second_battle_event()
    {
        var trace = new List<string>();
        using var game = Start(trace);
        game.RunUntilBattle();
        var machine = game.App.ApplicationScope.Resolve<GameStateMachine>();

        // Battle is already the current state; a change to the same state must not be ignored.
        machine.ChangeState(GameStateType.Battle);

        Assert.Equal(2, trace.Count(t => t == "battle started"));
    }

    [Fact]
    public void The_loading_screen_counts_real_time_whatever_the_game_clock_does()
    {
        var trace = new List<string>();
        using var game = Start(trace);
        // Freezes scaled time. If loading counted game time, the battle would never be reached.
        game.Host.Clock.TimeScale = 0f;

        game.RunUntilBattle();

        Assert.Contains("battle started", trace);
    }

    [Fact]
    public void Every_binding_of_both_scopes_resolves()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        var scene = game.App.SceneScope!;

        foreach (var registration in scene.ComponentRegistry.Registrations)
            foreach (var service in registration.Services.OfType<Autofac.Core.IServiceWithType>())
            {
                // A keyed service also carries a type, so it has to be tested first; resolving by
                // type alone would drop the key and ask for a different binding.
                if (service is Autofac.Core.KeyedService keyed) scene.ResolveService(keyed);
                else scene.Resolve(service.ServiceType);
            }

        // Catches problems that were logged along the way instead of thrown.
        Assert.Empty(game.Log.Errors);
    }
}
