namespace CityDrive.Tests.Support;

/// <summary>Counts what a steady-state stretch of work allocates on the test thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The least that one run of <paramref name="window"/> allocates over a few runs: a real per-frame
    /// allocation shows in every run, a one-off runtime event (a lazy cache, a tier-up) in only one.
    /// </summary>
    public static long LeastOf(Action window, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
