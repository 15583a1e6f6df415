namespace Dinoscope.Engine.Tests;

// The runtime allocates now and then on its own (tiered recompilation, first-call stubs), so a
// steady state is judged by its quietest round: code that allocates per call shows in every round.
internal static class Allocations
{
    public static long Fewest(Action round, int rounds = 4)
    {
        long fewest = long.MaxValue;
        for (int r = 0; r < rounds && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
