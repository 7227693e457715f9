using BenchmarkDotNet.Running;

namespace AnvilRider.Benchmarks;

public static class Program
{
    // dotnet run -c Release -- --filter '*Tween*' [--job short]; '*GameFrame*' for a whole game frame;
    // '*BattleStep*' for one fixed step of a wave; '*BattleSimulation*' for ten simulated seconds of the
    // battle; '*HitFeedback*' for a held battle with every unit hit in every frame against the same frames unhit;
    // '*Save*' for one save; '*SaveLoad*' for a start from saves of 18 to 1,000,000 inventory entries; '*SpriteRaster*' for the pixels of every built-in sprite;
    // dotnet run -c Release -- startup [runs] for process start to the first drawn frame of the window;
    // dotnet run -c Release -- simulate [seconds] [runs] for the scripted player of --simulate against a bare host;
    // dotnet run -c Release -- battle-alloc [frames] [player|alone] for what a steady battle allocates a frame.
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup") return StartupHarness.Run(args);
        if (args.Length > 0 && args[0] == "bare-window") return StartupHarness.BareWindow();
        if (args.Length > 0 && args[0] == "simulate") return SimulationHarness.Run(args);
        if (args.Length > 0 && args[0] == "battle-alloc") return BattleAllocationHarness.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
