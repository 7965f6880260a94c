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

    /// <summary>
    /// The fewest bytes the measured part allocated over several rounds, each on a fresh set-up,
    /// for code whose first run is what is under test (a fresh level, a fresh actor, a first
    /// click), which cannot simply be run again. <paramref name="setUp"/> builds the round's
    /// state outside the measurement and returns the part to measure. The runtime's own one-time
    /// work (code moving to its optimised tier, often late when other tests keep the machine
    /// busy) lands in one round; code that allocates on its first run does so in every round.
    /// </summary>
    public static long BestOfFreshRounds(Func<Action> setUp, int rounds = 4)
    {
        long best = long.MaxValue;
        for (int round = 0; round < rounds && best != 0; round++)
        {
            var run = setUp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
