namespace AnvilRider.Tests.Support;

public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="body"/> allocates on this thread, the least over a few runs. A steady
    /// path that allocates does so in every run; one-off runtime work (a method being recompiled by
    /// tiered compilation) lands in one run only. On a loaded machine that work can come late and
    /// touch every run, so while the runtime is still compiling, a few more runs are given.
    /// </summary>
    public static long LeastOf(int runs, Action body)
    {
        const int MAX_RUNS = 40;
        long least = long.MaxValue;
        bool compiling = false;
        for (int i = 0; i < runs || (least > 0 && compiling && i < MAX_RUNS); i++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            compiling = System.Runtime.JitInfo.GetCompiledMethodCount() != compiled;
        }
        return least;
    }
}

/// <summary>
/// Tests that count the bytes their thread allocates run alone, after the parallel ones: with other
/// tests compiling and allocating beside them, the runtime's late tier-ups land in their counts.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string NAME = "Counts allocated bytes";
}
