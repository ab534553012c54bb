using System.Collections.Concurrent;

namespace Shelter.Server.Storage;

/// <summary>A write waiting for its group, answered once the group has been written.</summary>
internal interface IPendingWrite
{
    bool IsAnswered { get; }

    void Fail(Exception failure);
}

/// <summary>A pending write with its answer; continuations run on the pool, never on the thread writing the group.</summary>
internal class PendingWrite<TResult>() : TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously), IPendingWrite
{
    public bool IsAnswered => Task.IsCompleted;

    public void Fail(Exception failure) => TrySetException(failure);
}

/// <summary>
/// Writes that arrive while every writer is busy wait and are written together as the next group (one
/// transaction, one commit), each answered only after its group is written. A write that finds a writer free
/// starts a group at once, so under light load nothing waits; under heavy load the waiting writes pile into
/// groups. A writer is a caller: once its own write is answered, writes that queued meanwhile are left to a pool
/// thread, so no caller's answer waits for writes that came after it. Groups are taken in arrival order.
/// </summary>
internal sealed class GroupCommit<TWrite>(Func<List<TWrite>, ValueTask> writeGroup, int maxGroup, int maxWriters = 1)
    where TWrite : class, IPendingWrite
{
    private readonly ConcurrentQueue<TWrite> _queue = new();
    private int _writers;

    /// <summary>
    /// Queues <paramref name="write"/>; the task ends when this caller has nothing more to do for it (the write
    /// itself ends through its own answer).
    /// </summary>
    public Task SubmitAsync(TWrite write)
    {
        _queue.Enqueue(write);
        return TryBecomeWriter() ? DrainAsync(write) : Task.CompletedTask;
    }

    private bool TryBecomeWriter()
    {
        while (true)
        {
            var writers = Volatile.Read(ref _writers);
            if (writers >= maxWriters)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _writers, writers + 1, writers) == writers)
            {
                return true;
            }
        }
    }

    // Writes groups until the queue is empty or, for a caller's own write, until that write is answered.
    private async Task DrainAsync(TWrite? own)
    {
        var group = new List<TWrite>(maxGroup);
        while (true)
        {
            group.Clear();
            while (group.Count < maxGroup && _queue.TryDequeue(out var next))
            {
                group.Add(next);
            }

            if (group.Count == 0)
            {
                Interlocked.Decrement(ref _writers);
                // A write queued between the last look and the release found every writer busy: take it on.
                if (_queue.IsEmpty || !TryBecomeWriter())
                {
                    return;
                }

                continue;
            }

            try
            {
                await writeGroup(group).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                foreach (var write in group)
                {
                    write.Fail(e);
                }
            }

            foreach (var write in group)
            {
                if (!write.IsAnswered)
                {
                    write.Fail(new InvalidOperationException("A grouped write was left unanswered"));
                }
            }

            if (own is { IsAnswered: true } && !_queue.IsEmpty)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static commit => _ = commit.DrainAsync(null), this, preferLocal: false);
                return;
            }
        }
    }
}
