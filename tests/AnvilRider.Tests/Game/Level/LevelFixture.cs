/*
 * Builds a LevelManager in a headless world with generated levels and stub collaborators, for
 * tests that check what it does and when. The constructor wires everything while activation is
 * held, then releases it; a test next calls FirstFrameThenBattle to start play and reports results
 * with Finish, or with OnWaveCompleted and Step when timing matters. The stubs and the progress
 * event write to the shared Calls list, so one comparison shows the order across collaborators.
 * Spawned keeps the waves alone, as level id and wave index.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Game;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Game.Save;

namespace AnvilRider.Tests.Game.Level;

/// <summary>
/// A level manager alone in a world with levels 1 … <c>levelCount</c> of three waves each, the
/// real battle state, and every collaborator recording into one ordered list of calls.
/// </summary>
public sealed class LevelFixture
{
    public const int WAVES_PER_LEVEL = 3;

    /// <summary>
    /// The generated waves have the same content, one Grunt each, so they are told apart by
    /// reference. Comparing by content could mix them up.
    /// </summary>
    private readonly Dictionary<WaveConfig, (int Level, int Wave)> _waveNames = new(ReferenceEqualityComparer.Instance);

    public LevelFixture(int levelCount = 12, (int, int, int, int, int)? savedProgress = null)
    {
        var levels = new List<AssetRef<LevelConfigSO>?>();
        // Listed backwards: the manager must sort by id, not trust the list order.
        for (int id = levelCount; id >= 1; id--)
        {
            var waves = new WaveConfig[WAVES_PER_LEVEL];
            for (int w = 0; w < WAVES_PER_LEVEL; w++)
            {
                // The name is recorded as the wave is made, with the wave index counted from 0, so
                // the third wave of level 12 is (12, 2).
                waves[w] = new WaveConfig { Enemies = new[] { new EnemyWaveEntry { EnemyConfig = "Grunt", Count = 1 } } };
                _waveNames[waves[w]] = (id, w);
            }
            levels.Add(new AssetRef<LevelConfigSO>(new LevelConfigSO { LevelId = id, Waves = waves }));
        }
        Sequence = new LevelSequenceConfigSO { Levels = levels };

        // Log and Calls are set by property initializers, which run before this body, so both are
        // ready to hand to the collaborators here.
        Host = new HeadlessHost(Log);
        var bus = new GameEventBus(Log);
        StateMachine = new GameStateMachine();
        // Held until the fields, Construct and the saved progress are in place, so that the
        // manager doesn't come to life half wired. Anything new it needs at start belongs before
        // ReleaseActivation.
        Host.World.HoldActivation();
        Manager = Host.World.CreateObject("LevelManager").AddComponent<LevelManager>();
        Manager.LevelConfigs = Sequence;
        Manager.EnemyWaveSpawner = new Spawner(this);
        Manager.UnitComposite = new Composite(Calls);
        Manager.MaterialsSettings = new Look(Calls);
        Manager.Construct(StateMachine, new UI(Calls), new RecordingSaveService(), new Analytics(Calls), Log);
        // Comes after the manager exists because the battle state takes it as an argument.
        StateMachine.Register(GameStateType.Battle, new BattleGameState(Manager, bus));
        // Subscribed before progress is loaded and activation released, so announcements made from
        // there on are recorded too.
        Manager.OnProgressChanged += (zone, level, sub, wave) => Calls.Add($"progress {zone} L{level?.LevelId} {sub} {wave}");
        // The pattern matches only when a tuple was passed; with null the manager gets no loaded
        // progress at all.
        if (savedProgress is var (a, b, c, d, e)) Manager.SetLoadedProgress(a, b, c, d, e);
        Host.World.ReleaseActivation();
    }

    public CapturingLog Log { get; } = new();
    public HeadlessHost Host { get; }
    public LevelSequenceConfigSO Sequence { get; }
    public GameStateMachine StateMachine { get; }
    public LevelManager Manager { get; }

    /// <summary>Every call the manager made to its collaborators, in order.</summary>
    public List<string> Calls { get; } = new();

    public List<(int Level, int Wave)> Spawned { get; } = new();

    /// <summary>
    /// The tests compare whole tuples in this order. For example (11, 1, 10, 2, 0) is level 11,
    /// first sub-level, ten levels completed, zone 2, first wave.
    /// </summary>
    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) Progress => Manager.GetProgressData();

    /// <summary>The loading screen's hand-over: the first frame, then the battle.</summary>
    public void FirstFrameThenBattle()
    {
        // The frame must come first: in it the manager settles which level and wave a save stands
        // for, and the battle then starts on that.
        Host.StepFrame();
        StateMachine.ChangeState(GameStateType.Battle);
    }

    /// <summary>Reports the wave and lets the longest break pass.</summary>
    public void Finish(bool won)
    {
        Manager.OnWaveCompleted(won);
        // The longest break is two seconds, after a loss or a finished level. A break between
        // waves is half a second, so there this runs well into the next wave.
        Host.StepSeconds(2.1);
    }

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Takes the whole fixture, unlike the other stubs, because it needs the wave names and Spawned
    /// as well as Calls.
    /// </summary>
    private sealed class Spawner : IEnemyWaveSpawner
    {
        private readonly LevelFixture _owner;
        public Spawner(LevelFixture owner) => _owner = owner;

        public void SpawnWave(WaveConfig waveConfig)
        {
            // The lookup throws for a wave this fixture didn't make, so a manager that passed a
            // copy would fail here.
            var name = _owner._waveNames[waveConfig];
            _owner.Spawned.Add(name);
            _owner.Calls.Add($"spawn L{name.Level} w{name.Wave}");
        }
    }

    private sealed class Composite : IUnitComposite
    {
        private readonly List<string> _calls;
        public Composite(List<string> calls) => _calls = calls;
        public void SpawnInitialMount(string mountId) => _calls.Add("mount " + mountId);
        public void ResetHealth() => _calls.Add("reset health");
    }

    private sealed class Look : ILevelLook
    {
        private readonly List<string> _calls;
        public Look(List<string> calls) => _calls = calls;
        public void ApplySettingsForLevel(int globalLevel) => _calls.Add($"look {globalLevel}");
    }

    /// <summary>
    /// Tutorial steps are left out of the record; the gameplay and level calls are what the tests
    /// compare.
    /// </summary>
    private sealed class Analytics : ILogManager
    {
        private readonly List<string> _calls;
        public Analytics(List<string> calls) => _calls = calls;
        public void GamePlayStarted() => _calls.Add("gameplay started");
        public void LevelStarted(int levelId) => _calls.Add($"level started {levelId}");
        public void LevelCompleted() => _calls.Add("level completed");
        public void LevelFailed(string reason) => _calls.Add("level failed " + reason);
        public void TutorialStepStarted(int stepId) { }
        public void TutorialStepCompleted() { }
    }

    /// <summary>
    /// Only the black screen is recorded. The remaining members exist to satisfy the interface and
    /// answer with empty or zero values.
    /// </summary>
    private sealed class UI : IUIManager
    {
        private readonly List<string> _calls;
        public UI(List<string> calls) => _calls = calls;
        public void ActiveBattleBlackImage() => _calls.Add("black screen");
        public Transform? GetCurrencyCounterAnchor(CraftCurrencyType currencyType) => null;
        public void ShowOfflineEarningDialog(OfflineReward reward) { }
        public string FormatTimerDisplay(float remainingSeconds) => "";
        public float GetOfflineDisplaySeconds() => 0f;
        public bool LabUnlockNotified => false;
        public void BringLabButtonToFrontForTutorial() { }
        public void RestoreLabButtonOrderAfterTutorial() { }
    }
}
