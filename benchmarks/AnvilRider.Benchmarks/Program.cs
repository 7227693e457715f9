using BenchmarkDotNet.Running;

namespace AnvilRider.Benchmarks;

public static class Program
{
    // dotnet run -c Release -- --filter '*Tween*' [--job short]; '*GameFrame*' for a whole game frame; '*BattleStep*' for one fixed step of a wave; '*BattleSimulation*' for ten simulated seconds of the battle; '*Save*' for one save
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
