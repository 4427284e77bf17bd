namespace Vortigo.Tests.Support;

/// <summary>Garbage a piece of work makes on the test's own thread, whatever other tests do meanwhile.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated by the quietest of <paramref name="runs"/> runs of <paramref name="work"/>. A one-off of the
    /// runtime (a method compiled again at a higher tier, a type set up on first use) lands in one run only, and its
    /// timing depends on the load of the machine; garbage the work makes every time shows in every run.
    /// </summary>
    public static long Quietest(int runs, Action work)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
