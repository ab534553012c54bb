using Shelter.Engine.Services;

namespace Shelter.Engine.Tests;

public class BackgroundWriterTests
{
    [Fact]
    public async Task AWriteHandedOverIsDoneWhileEveryPoolThreadIsBusyAndInOrder()
    {
        // A player's machine with two cores keeps the pool busy with a few long jobs: the save must not queue behind them.
        using var gate = new ManualResetEventSlim(false);
        var blockers = Enumerable.Range(0, Environment.ProcessorCount * 4).Select(_ => Task.Run(() => gate.Wait(TimeSpan.FromSeconds(30)))).ToArray();
        var order = new List<int>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var n = i;
                BackgroundWriter.Enqueue(() =>
                {
                    lock (order)
                    {
                        order.Add(n);
                    }
                });
            }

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
}
