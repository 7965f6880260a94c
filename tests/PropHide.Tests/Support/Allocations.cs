namespace PropHide.Tests;

/// <summary>Measures what a piece of code allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes one run of the action allocated over several rounds. The runtime may do
    /// one-time work of its own in a round (code moving to its optimised tier); code that
    /// allocates on every run allocates in all of them.
    /// </summary>
    public static long BestOfRounds(Action run, int rounds = 4)
    {
        long best = long.MaxValue;
        for (int round = 0; round < rounds && best != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
