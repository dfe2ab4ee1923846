/*
 * Checks that a clock set through RealWorldClock belongs to the thread that set it. The test fixes
 * the clock on its own thread, lets a second thread read and reset the clock, and then confirms
 * that the first thread still sees the fixed values. Dispose resets the clock after the test so
 * that the fixed time does not outlive it.
 */
using System.Runtime.ExceptionServices;
using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.Core;

public sealed class RealWorldClockTests : IDisposable
{
    private static readonly DateTime Fixed = new(2030, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    public void Dispose() => RealWorldClock.Reset();

    [Fact]
    public void A_clock_fixed_on_one_thread_neither_moves_another_threads_clock_nor_is_reset_by_it()
    {
        RealWorldClock.Current = new FixedRealWorldClock(Fixed, tickCount: 7);
        IRealWorldClock? seenThere = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                seenThere = RealWorldClock.Current;
                RealWorldClock.Reset();
            }
            catch (Exception exception)
            {
                // Carried back so the test fails with it rather than the process.
                failure = exception;
            }
        });
        thread.Start();
        // Waiting here puts the other thread's Reset before the final check and makes its writes
        // to seenThere and failure visible to this thread.
        thread.Join();

        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        Assert.IsNotType<FixedRealWorldClock>(seenThere);
        Assert.Equal((Fixed, 7), (RealWorldClock.UtcNow, RealWorldClock.TickCount));
    }
}
