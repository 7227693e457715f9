/*
 * Drives Program.Run inside the test process with a composition callback that places probe
 * behaviours in the world, then checks how a headless run ends. Three endings are covered: the
 * time limit runs out, the game requests a quit, or composition throws. Recorder counts updates
 * and logs the teardown callbacks in the order they arrive, and the tests read it after
 * Program.Run has returned. A TempFolder per test keeps the save and the log away from real data.
 */
using AnvilRider.App;
using AnvilRider.Platform.Core;

namespace AnvilRider.Tests.App;

public class RunEndingTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();
        public int Updates { get; private set; }
        protected override void OnUpdate() => Updates++;
        protected override void OnApplicationQuit() => Calls.Add("quit");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    private static int Run(Action<StartupContext> compose, TextWriter stderr, params string[] args) =>
        Program.Run(args, new StringWriter(), stderr, compose);

    [Fact]
    public void A_timed_headless_run_steps_simulated_frames_then_quits_and_tears_everything_down()
    {
        using var data = new TempFolder();
        Recorder? recorder = null;
        StartupContext? given = null;

        int code = Run(context =>
        {
            given = context;
            recorder = context.World.CreateObject("Recorder").AddComponent<Recorder>();
        }, new StringWriter(), "--headless", "--seconds", "2", "--seed", "42", "--data-dir", data.Path);

        Assert.Equal(Program.EXIT_OK, code);
        // Two seconds come out as exactly 120 updates, so a headless run advances 60 simulated
        // frames per second whatever the speed of the machine.
        Assert.Equal(120, recorder!.Updates);
        // The comparison is ordered and exact: a callback that is missing, repeated or out of turn
        // fails it.
        Assert.Equal(new[] { "quit", "disable", "destroy" }, recorder.Calls);
        Assert.True(given!.World.IsQuitting);
        Assert.Null(given.WindowLayers);
        Assert.Equal(Path.GetFullPath(data.Path), given.Options.DataDirectory);
        Assert.Equal(42, given.Options.Seed);
    }

    [Fact]
    public void The_game_asking_to_quit_ends_a_headless_run_through_the_same_quit()
    {
        using var data = new TempFolder();
        Recorder? recorder = null;

        int code = Run(context =>
        {
            recorder = context.World.CreateObject("Recorder").AddComponent<Recorder>();
            // No --seconds is passed, so the request on the third frame is what ends this run.
            // Recorder's count of 3 shows that no further frame follows.
            context.World.CreateObject("Quitter").AddComponent<QuitOnThirdFrame>();
        }, new StringWriter(), "--headless", "--data-dir", data.Path);

        Assert.Equal(Program.EXIT_OK, code);
        Assert.Equal(3, recorder!.Updates);
        Assert.Equal("quit", recorder.Calls[0]);
    }

    private sealed class QuitOnThirdFrame : Behaviour
    {
        private int _frames;
        protected override void OnUpdate()
        {
            if (++_frames == 3) World.Application.RequestQuit();
        }
    }

    [Fact]
    public void A_crash_exits_with_1_logs_the_error_and_still_sends_quit()
    {
        using var data = new TempFolder();
        Recorder? recorder = null;
        var stderr = new StringWriter();

        int code = Run(context =>
        {
            // The recorder has to be in the world before the throw, or nothing would be there to
            // receive the quit.
            recorder = context.World.CreateObject("Recorder").AddComponent<Recorder>();
            throw new InvalidOperationException("composition broke");
        }, stderr, "--headless", "--seconds", "1", "--data-dir", data.Path);

        Assert.Equal(Program.EXIT_CRASH, code);
        Assert.Contains("composition broke", File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME)));
        Assert.Contains("composition broke", stderr.ToString());
        Assert.Contains("quit", recorder!.Calls);
    }
}
