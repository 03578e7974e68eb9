namespace Backcountry.Engine.Tests.Core;

/// <summary>Checks that a piece of steady-state work allocates nothing on the calling thread.</summary>
static class Allocations
{
    /// <summary>
    /// Runs <paramref name="pass"/> up to <paramref name="attempts"/> times and returns the bytes the cleanest pass
    /// allocated. Work that allocates every time it runs shows in every pass; a one-off of the process (a type's first
    /// use, a shared pool growing on this thread) shows in one pass only and is not steady-state work.
    /// </summary>
    public static long LeastOf(Action pass, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
