using System.Collections.Concurrent;

namespace Shelter.Server.Storage;

/// <summary>A write waiting for its group, answered once the group has been written.</summary>
internal interface IPendingWrite
{
    bool IsAnswered { get; }

    void Fail(Exception failure);

    /// <summary>Hands an answer kept by <see cref="DeferredWrite{TResult}"/> to its caller; nothing for others.</summary>
    void Release()
    {
    }
}

/// <summary>A pending write with its answer; continuations run on the pool, never on the thread writing the group.</summary>
internal class PendingWrite<TResult>() : TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously), IPendingWrite
{
    public bool IsAnswered => Task.IsCompleted;

    public void Fail(Exception failure) => TrySetException(failure);
}

/// <summary>
/// A pending write answered in two steps: its group's writer keeps the answer (<see cref="Settle"/>,
/// <see cref="Fail"/>) and hands it over (<see cref="Release"/>) once the next group is on its way to the database,
/// so the database never waits for the callers' wake-ups. Continuations run on the pool.
/// </summary>
internal class DeferredWrite<TResult>() : TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously), IPendingWrite
{
    private TResult? _result;
    private Exception? _failure;
    private bool _settled;

    public bool IsAnswered => _settled || Task.IsCompleted;

    public void Settle(TResult result)
    {
        _result = result;
        _settled = true;
    }

    public void Fail(Exception failure)
    {
        _failure = failure;
        _settled = true;
    }

    public void Release()
    {
        if (!_settled)
        {
            return;
        }

        _settled = false;
        if (_failure is { } failure)
        {
            TrySetException(failure);
        }
        else
        {
            TrySetResult(_result!);
        }
    }
}

/// <summary>
/// Writes that arrive while every writer is busy wait and are written together as the next group (one
/// transaction, one commit), each answered only after its group is written. A write that finds a writer free
/// starts a group at once, so under light load nothing waits; under heavy load the waiting writes pile into
/// groups. Groups are taken in arrival order.
/// <para>
/// With <paramref name="detached"/> off, a writer is a caller: once its own write is answered, writes that queued
/// meanwhile are left to a pool thread, so no caller's answer waits for writes that came after it. With it on
/// (for writes that wait on a database's round trip), the caller only starts the writing and waits for its answer
/// like any other; the writing goes on wherever the database's replies arrive, and a group's answers
/// (<see cref="DeferredWrite{TResult}"/>) are handed over once the next group has been sent.
/// </para>
/// </summary>
internal sealed class GroupCommit<TWrite>(Func<List<TWrite>, ValueTask> writeGroup, int maxGroup, int maxWriters = 1, bool detached = false)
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
        if (!TryBecomeWriter())
        {
            return Task.CompletedTask;
        }

        if (detached)
        {
            _ = DrainAsync(null);
            return Task.CompletedTask;
        }

        return DrainAsync(write);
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
        // The group written last, its answers kept until the next group is on its way (detached writers only).
        var written = new List<TWrite>(detached ? maxGroup : 0);
        while (true)
        {
            group.Clear();
            while (group.Count < maxGroup && _queue.TryDequeue(out var next))
            {
                group.Add(next);
            }

            if (group.Count == 0)
            {
                Release(written);
                Interlocked.Decrement(ref _writers);
                // A write queued between the last look and the release found every writer busy: take it on.
                if (_queue.IsEmpty || !TryBecomeWriter())
                {
                    return;
                }

                continue;
            }

            var writing = WriteAsync(group);
            Release(written);
            await writing.ConfigureAwait(false);
            if (detached)
            {
                (written, group) = (group, written);
            }

            if (own is { IsAnswered: true } && !_queue.IsEmpty)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static commit => _ = commit.DrainAsync(null), this, preferLocal: false);
                return;
            }
        }
    }

    private async Task WriteAsync(List<TWrite> group)
    {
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
    }

    private static void Release(List<TWrite> written)
    {
        foreach (var write in written)
        {
            write.Release();
        }

        written.Clear();
    }
}
