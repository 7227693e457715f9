using System.Diagnostics.Tracing;
using System.Globalization;
using AnvilRider.Game.Automation;
using AnvilRider.Platform.UI;

namespace AnvilRider.Benchmarks;

/// <summary>
/// What a battle allocates once it runs steadily: frames of 1/60 s of the real game, after a warm-up,
/// with the greedy player crafting, equipping and selling through the screens (or without it), and
/// the bytes a frame, the collections of each generation, and the kinds of objects the runtime saw
/// allocated most (sampled about every 100 KB). The bare reference is 0 bytes.
/// </summary>
/// <remarks>dotnet run -c Release -- battle-alloc [frames, 2000] [player|alone] [warm-up seconds, 120]</remarks>
public static class BattleAllocationHarness
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        bool withPlayer = args.Length <= 2 || args[2] != "alone";
        double warmUp = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 120.0;
        using var game = new HeadlessGame(withUi: withPlayer);
        var ui = withPlayer ? game.Host.World.FindSystem<UiSystem>()! : null;
        UiDriver? driver = null;
        GreedyPlayer? player = null;
        if (ui != null)
        {
            ui.SetScreenSize(1080, 1920);
            driver = new UiDriver(ui, game.Host, 1f / 60f);
            driver.Wait(3.5);
            player = new GreedyPlayer(driver, game.App);
        }
        // Past the first waves, so the pools have grown to a battle's size.
        Step(game, player, warmUp);

        using var listener = new AllocationSampler();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long framesBefore = game.Host.FrameBytes;
        int start = game.Host.Clock.FrameCount;
        listener.On = true;
        Step(game, player, frames / 60.0);
        listener.On = false;
        int stepped = game.Host.Clock.FrameCount - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long inFrames = game.Host.FrameBytes - framesBefore;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} frames of a battle {1} after {2:0} s: {3:0.00} bytes allocated a frame by the game ({4} in all; bare reference 0), {5:0.00} with the player's presses, collections gen0 {6}, gen1 {7}, gen2 {8}",
            stepped, withPlayer ? "with the player crafting and selling" : "alone", warmUp, (double)inFrames / Math.Max(stepped, 1), inFrames,
            (double)bytes / Math.Max(stepped, 1),
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2));
        foreach (var (type, samples) in listener.Top(12))
            Console.WriteLine($"  about {samples * 100} KB of {type}");
        return 0;
    }

    private static void Step(HeadlessGame game, GreedyPlayer? player, double seconds)
    {
        if (player != null) player.Play(seconds);
        else game.Host.StepSeconds(seconds);
    }

    internal sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, long> _byType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events, verbose: one allocation tick about every 100 KB, with the type.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }

        public List<(string Type, long Samples)> Top(int count)
        {
            lock (_byType) return _byType.OrderByDescending(k => k.Value).Take(count).Select(k => (k.Key, k.Value)).ToList();
        }
    }
}
