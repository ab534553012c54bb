/*
 * Tests the static BackgroundWriter, which runs queued writes in order and splits jobs between
 * helpers and the caller. The first two tests hold threads on a gate to prove that work proceeds
 * without them; the last one repeats a share many times to catch jobs lost or run twice. Each gate
 * is opened in a finally block and its waiters awaited before it is disposed.
 */
using Shelter.Engine.Services;

namespace Shelter.Engine.Tests;

public class BackgroundWriterTests
{
    [Fact]
    public async Task AWriteHandedOverIsDoneWhileEveryPoolThreadIsBusyAndInOrder()
    {
        // A player's machine with two cores keeps the pool busy with a few long jobs: the save must not queue behind them.
        using var gate = new ManualResetEventSlim(false);
        // Four blocked jobs per core keep the pool occupied; the 30 s limit stops a failed test
        // from hanging for good.
        var blockers = Enumerable.Range(0, Environment.ProcessorCount * 4).Select(_ => Task.Run(() => gate.Wait(TimeSpan.FromSeconds(30)))).ToArray();
        var order = new List<int>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                // A for loop shares one variable between its closures, so each write needs its own
                // copy.
                var n = i;
                BackgroundWriter.Enqueue(() =>
                {
                    lock (order)
                    {
                        order.Add(n);
                    }
                });
            }

            // WaitIdle blocks, so it gets a thread of its own, not a pool thread, and Join can
            // give up after 5 s, well before the gate's limit.
            var waiting = new Thread(BackgroundWriter.WaitIdle) { IsBackground = true };
            waiting.Start();
            Assert.True(waiting.Join(TimeSpan.FromSeconds(5)), "the writes waited for the pool");
            Assert.Equal([0, 1, 2], order);
            Assert.False(BackgroundWriter.Busy);
        }
        finally
        {
            gate.Set();
            await Task.WhenAll(blockers);
        }
    }

    [Fact]
    public async Task JobsSharedWhileTheHelpersAreBusyRunOnTheCallerWithTheirErrorsInOrder()
    {
        using var gate = new ManualResetEventSlim(false);
        // One blocking job per helper index leaves no helper free to take a shared job.
        var busy = Enumerable.Range(0, BackgroundWriter.Helpers).Select(h => BackgroundWriter.Beside(() => gate.Wait(TimeSpan.FromSeconds(30)), h)).ToArray();
        try
        {
            var caller = Environment.CurrentManagedThreadId;
            var ran = new int[3];
            var shared = BackgroundWriter.Share(
                () => ran[0] = Environment.CurrentManagedThreadId,
                () => throw new InvalidOperationException("second"),
                () => ran[2] = Environment.CurrentManagedThreadId);
            var errors = shared.Join();
            // The second job throws before storing anything, so its slot stays 0, and its error
            // must not keep the third from running. Join returns one entry per job, null where it
            // succeeded.
            Assert.Equal([caller, 0, caller], ran);
            Assert.Null(errors[0]);
            Assert.Equal("second", errors[1]?.Message);
            Assert.Null(errors[2]);
        }
        finally
        {
            gate.Set();
            await Task.WhenAll(busy);
        }
    }

    [Fact]
    public void EverySharedJobRunsOnceAndIsDoneWhenJoined()
    {
        for (var round = 0; round < 200; round++)
        {
            var runs = new int[5];
            var jobs = Enumerable.Range(0, runs.Length).Select(i => (Action)(() =>
            {
                // Growing spin times make the jobs overlap differently, which gives helpers and
                // caller a chance to race for the same one.
                Thread.SpinWait(2000 * (i + 1));
                Interlocked.Increment(ref runs[i]);
            })).ToArray();
            BackgroundWriter.Share(jobs).Join();
            Assert.Equal([1, 1, 1, 1, 1], runs);
        }
    }
}
