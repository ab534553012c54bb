/*
 * Combines requests into groups by hooking their always and failure callbacks. PromiseQueue counts
 * requests that the caller sends: Queue raises the count, Unqueue lowers it, and reaching zero
 * ends the round. SequenceRequest sends its requests itself, from a routine run on RequestGlobal
 * that waits for one to complete before dequeuing the next. Both learn of a failure through their
 * own FailQueue.
 */
using System.Collections;
using Shelter.Engine;

namespace Kelvane.HTTP;

/// <summary>Joins several requests and reports once all have finished, or the first failure.</summary>
public class PromiseQueue
{
    public delegate void DoneAll();

    private DoneAll? _done;
    private AlwaysDelegate? _always;
    private FailureDelegate? _fail;
    private bool failed;
    private int queue;
    /// <summary>
    /// While this is set, a count of zero reports nothing; Queue and Reset clear it.
    /// </summary>
    private bool paused = true;

    public int Pending => queue;

    /// <summary>Takes over the request's always and failure callbacks; the caller sends it.</summary>
    public PromiseQueue Queue(IRequest request)
    {
        paused = false;
        queue++;
        request.Always(Unqueue);
        request.Failure(FailQueue);
        return this;
    }

    public PromiseQueue Queue(IRequest[] requests)
    {
        foreach (var request in requests)
        {
            Queue(request);
        }

        return this;
    }

    public PromiseQueue Pause()
    {
        paused = true;
        return this;
    }

    public PromiseQueue Done(DoneAll callback)
    {
        _done = callback;
        return this;
    }

    public PromiseQueue Always(AlwaysDelegate callback)
    {
        _always += callback;
        return this;
    }

    public PromiseQueue Fail(FailureDelegate callback)
    {
        _fail += callback;
        return this;
    }

    public PromiseQueue Reset()
    {
        paused = false;
        _done = null;
        _always = null;
        _fail = null;
        failed = false;
        return this;
    }

    private void Unqueue()
    {
        queue--;
        if (queue != 0 || paused)
        {
            return;
        }

        // The failure callback has to run before the always callback, or a failing last request
        // would count as success here. Always callbacks run when a request failed or no done
        // callback is set.
        if (!failed && _done != null)
        {
            _done();
        }
        else
        {
            _always?.Invoke();
        }

        // Drops the callbacks too, so the next round must register its own.
        Reset();
    }

    private void FailQueue(int code, string reason)
    {
        // With three requests of which two fail, the fail callbacks run once, with the first code
        // and reason.
        if (!failed)
        {
            _fail?.Invoke(code, reason);
        }

        failed = true;
    }
}

/// <summary>Sends queued requests one after another; a failure stops the sequence.</summary>
public class SequenceRequest
{
    public delegate void SuccessAll();

    private readonly Queue<IRequest> _sequenceQueue = new();
    private SuccessAll? _successAll;
    private FailureDelegate? _failure;
    private bool isFailed;
    private bool completed = true;
    private int count;

    public int Remaining => _sequenceQueue.Count;

    public SequenceRequest AddToSequence(IRequest request)
    {
        _sequenceQueue.Enqueue(request);
        return this;
    }

    public SequenceRequest Success(SuccessAll callback)
    {
        _successAll = callback;
        return this;
    }

    public SequenceRequest Failure(FailureDelegate callback)
    {
        _failure = callback;
        return this;
    }

    public SequenceRequest Reset() => this;

    public SequenceRequest Run()
    {
        // The instance can be null once the app is quitting; then nothing is sent.
        RequestGlobal.instance?.Run(RunRoutine());
        return this;
    }

    private IEnumerator RunRoutine()
    {
        while (_sequenceQueue.Count > 0 && !isFailed)
        {
            var request = _sequenceQueue.Dequeue();
            count++;
            // Cleared before Send, so a request that completes inside Send is not waited for.
            completed = false;
            request.Always(Compeleted);
            request.Failure(FailQueue);
            request.Send();
            while (!completed && !isFailed)
            {
                yield return null;
            }
        }

        if (!isFailed)
        {
            _successAll?.Invoke();
            _sequenceQueue.Clear();
        }
    }

    private void Compeleted() => completed = true;

    private void FailQueue(int code, string reason)
    {
        isFailed = true;
        // The count includes the failing request: a second request failing with "Time out" reports
        // "Queue 2:: Time out".
        _failure?.Invoke(code, "Queue " + count + ":: " + reason);
    }
}
