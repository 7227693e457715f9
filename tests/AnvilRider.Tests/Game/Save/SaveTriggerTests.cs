using System.Globalization;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Tests.Game.Save;

public class SaveTriggerTests
{
    private sealed class Listener : IAppResumeListener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(List<string> calls, string name = "")
        {
            _calls = calls;
            _name = name;
        }

        public List<float> Seconds { get; } = new();

        public void OnAppResumed(float offlineSecondsRealtime)
        {
            Seconds.Add(offlineSecondsRealtime);
            _calls.Add(_name);
        }
    }

    /// <summary>Sums the played time the trigger reports, frame by frame.</summary>
    private sealed class PlayedTimeProbe : Behaviour
    {
        public SaveTrigger? Trigger { get; set; }
        public double Played { get; private set; }

        protected override void OnUpdate() => Played += Trigger!.PlayedDeltaTime;
    }

    private sealed class Fixture
    {
        public Fixture()
        {
            Host = new HeadlessHost(new CapturingLog());
            Notifier.Register(Listener);
            Host.World.HoldActivation();
            Trigger = Host.World.CreateObject("SaveTrigger").AddComponent<SaveTrigger>();
            Trigger.Construct(Save, Holder, Notifier, Host.Clock);
            Probe = Host.World.CreateObject("Probe").AddComponent(new PlayedTimeProbe { Trigger = Trigger });
            Host.World.ReleaseActivation();
        }

        public HeadlessHost Host { get; }
        public RecordingSaveService Save { get; } = new();
        public SaveStateHolder Holder { get; } = new();
        public AppResumeNotifier Notifier { get; } = new();
        public Listener Listener { get; } = new(new List<string>());
        public SaveTrigger Trigger { get; }
        public PlayedTimeProbe Probe { get; }

        /// <summary>
        /// Runs a script: "frame S" one frame S seconds after the last, "frames S" S seconds of 60 fps,
        /// "nothing S" S seconds without a frame, and the notifications "pause", "unpause", "blur",
        /// "focus", each delivered at the end of a frame that follows at once.
        /// </summary>
        public void Run(string script)
        {
            foreach (string raw in script.Split('|'))
            {
                string[] parts = raw.Trim().Split(' ');
                double Seconds() => double.Parse(parts[1], CultureInfo.InvariantCulture);
                switch (parts[0])
                {
                    case "frame": Host.StepFrame((float)Seconds()); break;
                    case "frames": Host.StepSeconds(Seconds()); break;
                    case "nothing": Host.PassTimeWithoutFrames(Seconds()); break;
                    case "pause": Host.World.NotifyPause(true); Host.StepFrame(0f); break;
                    case "unpause": Host.World.NotifyPause(false); Host.StepFrame(0f); break;
                    case "blur": Host.World.NotifyFocus(false); Host.StepFrame(0f); break;
                    case "focus": Host.World.NotifyFocus(true); Host.StepFrame(0f); break;
                    default: throw new ArgumentException($"Unknown step '{raw}'.");
                }
            }
        }
    }

    // The save counts include the autosave after every 60 s of play (a frame of 100 s is one).
    [Theory]
    // The phone's way: pause, no frame at all, back: the whole absence; a second notification of the same return reports 0.
    [InlineData("frame 100 | pause | nothing 600 | unpause | focus", 2, "600 0", 100)]
    [InlineData("frame 1 | pause | blur | nothing 600 | unpause | focus", 2, "600 0", 1)]
    [InlineData("frame 1 | pause | nothing 172800 | unpause", 1, "86400", 1)]
    // The desktop's way: unfocused or minimised, frames keep running; that time was played, not spent away.
    [InlineData("frame 1 | blur | frames 600 | focus", 11, "0", 601)]
    [InlineData("frame 1 | blur | pause | frames 300 | unpause | focus", 7, "0 0", 301)]
    // Minimised, then the machine slept: only the stretch without frames is away.
    [InlineData("frame 1 | blur | pause | frames 60 | nothing 600 | frame 0 | frames 60 | unpause | focus", 4, "600 0", 121)]
    [InlineData("frame 1 | pause | nothing 300 | frame 0 | frames 10 | nothing 300 | unpause", 1, "600", 11)]
    // A hitch shorter than the frame-gap limit is an ordinary (slow) frame.
    [InlineData("frame 1 | pause | frame 0.9 | unpause", 1, "0", 1.9)]
    // The frame that ends a stall comes a frame after it: the stall is away up to that frame.
    [InlineData("frame 1 | pause | nothing 10 | frame 0.5 | unpause", 1, "10.5", 1)]
    // Back without having left, as at launch.
    [InlineData("frame 1 | focus | unpause", 0, "0 0", 1)]
    // A long stall with no pause reported is not time away: the frame clocks count it.
    [InlineData("frame 1 | nothing 600 | frame 0", 1, "", 601)]
    public void Time_away_is_the_time_without_frames_between_leaving_and_coming_back(string script, int saves, string notified, double played)
    {
        var f = new Fixture();

        f.Run(script);

        Assert.Equal(saves, f.Save.Saves.Count);
        Assert.Equal(notified, string.Join(" ", f.Listener.Seconds.Select(s => s.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal(played, f.Probe.Played, 3);
    }

    [Fact]
    public void Every_real_second_is_counted_once_either_as_played_or_as_away()
    {
        var f = new Fixture();

        f.Run("frames 10 | blur | frames 5 | nothing 42.5 | frame 0 | frames 3 | pause | nothing 100 | unpause | focus | frames 7");

        double total = f.Host.Clock.RealSecondsSinceStart;
        Assert.Equal(total, f.Probe.Played + f.Listener.Seconds.Sum(), 3);
        Assert.Equal(142.5f, f.Listener.Seconds[0], 3);
    }

    [Theory]
    [InlineData(false, -5400.0, 0f)]
    [InlineData(true, -5400.0, 5400f)]
    [InlineData(true, -3 * 86400.0, 86400f)]
    [InlineData(true, 60.0, 0f)]
    public void At_a_cold_start_time_away_runs_from_the_last_save_of_the_previous_run(bool hasSave, double lastPlayOffsetSeconds, float expected)
    {
        var f = new Fixture();
        f.Save.Loaded = hasSave;
        f.Save.LastPlayTimeTicks = f.Host.Time.UtcTicks + (long)(lastPlayOffsetSeconds * TimeSpan.TicksPerSecond);

        Assert.Equal(expected, f.Trigger.GetOfflineSeconds(), 2);
    }

    [Fact]
    public void The_cold_start_value_is_fixed_once_computed_and_a_clock_set_back_is_asked_again()
    {
        var f = new Fixture();
        f.Save.Loaded = true;
        f.Save.LastPlayTimeTicks = f.Host.Time.UtcTicks + 30 * TimeSpan.TicksPerSecond;

        Assert.Equal(0f, f.Trigger.GetOfflineSeconds());
        f.Host.StepFrame(50f);
        Assert.Equal(20f, f.Trigger.GetOfflineSeconds(), 3);
        f.Host.StepFrame(100f);
        Assert.Equal(20f, f.Trigger.GetOfflineSeconds(), 3);
    }

    [Fact]
    public void A_save_of_this_run_before_the_question_does_not_hide_the_time_since_the_previous_run()
    {
        var f = new Fixture();
        f.Save.Loaded = true;
        long lastPlay = f.Host.Time.UtcTicks - 7200 * TimeSpan.TicksPerSecond;
        f.Save.LastPlayTimeTicks = lastPlay;

        // Focus lost while the game scene is still loading: the save moves the last play time on.
        f.Run("frame 0.5 | blur | frames 1 | focus");

        Assert.NotEqual(lastPlay, f.Save.GetLastPlayTimeTicks());
        Assert.Equal(7201.5f, f.Trigger.GetOfflineSeconds(), 2);
    }

    [Fact]
    public void Saves_take_the_scene_services_once_they_are_handed_over_and_quitting_saves_once()
    {
        var f = new Fixture();
        f.Run("frame 0.1 | pause");
        var level = new FakeLevelManager();
        var craft = new FakeCraftService();
        f.Holder.SetGameScene(level, null, craft);

        f.Host.Quit();

        Assert.Equal(2, f.Save.Saves.Count);
        Assert.Equal((null, null, null), (f.Save.Saves[0].Level, f.Save.Saves[0].Inventory, f.Save.Saves[0].Craft));
        Assert.Same(level, f.Save.Saves[1].Level);
        Assert.Same(craft, f.Save.Saves[1].Craft);
    }

    [Fact]
    public void The_trigger_detaches_from_any_parent_and_survives_scene_changes()
    {
        var host = new HeadlessHost(new CapturingLog());
        var parent = host.World.CreateObject("Parent");
        host.World.HoldActivation();
        var child = parent.CreateChild("SaveTrigger");
        var trigger = child.AddComponent<SaveTrigger>();
        host.World.ReleaseActivation();

        Assert.Null(trigger.Transform.Parent);
        host.World.Scenes.Register("Empty", _ => { });
        host.World.Scenes.LoadSceneAsync("Empty");
        host.StepFrames(2);
        Assert.False(trigger.IsDestroyed);
    }

    [Fact]
    public void Listeners_are_told_last_registered_first_once_each_until_they_leave()
    {
        var calls = new List<string>();
        var notifier = new AppResumeNotifier();
        var first = new Listener(calls, "first");
        var second = new Listener(calls, "second");
        notifier.Register(first);
        notifier.Register(second);
        notifier.Register(first);
        notifier.Register(null);

        notifier.NotifyResumed(12f);
        notifier.Unregister(second);
        notifier.Unregister(null);
        notifier.NotifyResumed(3f);

        Assert.Equal(new[] { "second", "first", "first" }, calls);
        Assert.Equal(new[] { 12f, 3f }, first.Seconds);
    }
}
