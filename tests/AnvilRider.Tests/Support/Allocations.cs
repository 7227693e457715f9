namespace AnvilRider.Tests.Support;

public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="body"/> allocates on this thread, the least over a few runs. A steady
    /// path that allocates does so in every run; one-off runtime work (a method being recompiled by
    /// tiered compilation) lands in one run only.
    /// </summary>
    public static long LeastOf(int runs, Action body)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
