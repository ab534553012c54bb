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
/// Writes that arrive while a group is being written wait and are written together as the next group (one
/// transaction, one commit), each answered only after its group is written. The first writer to find no group
/// under way writes the queue itself; once its own write is answered, the writes that queued meanwhile are left
/// to a pool thread, so no caller's answer waits for writes that came after it. Groups are taken in arrival order.
/// </summary>
internal sealed class GroupCommit<TWrite>(Func<List<TWrite>, ValueTask> writeGroup, int maxGroup)
    where TWrite : class, IPendingWrite
{
    private readonly ConcurrentQueue<TWrite> _queue = new();
    private int _writing;

    /// <summary>
    /// Queues <paramref name="write"/>; the task ends when this caller has nothing more to do for it (the write
    /// itself ends through its own answer).
    /// </summary>
    public Task SubmitAsync(TWrite write)
    {
        _queue.Enqueue(write);
        return Interlocked.CompareExchange(ref _writing, 1, 0) == 0 ? DrainAsync(write) : Task.CompletedTask;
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
                Interlocked.Exchange(ref _writing, 0);
                // A write queued between the last look and the release saw the flag still set: take it on.
                if (_queue.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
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
