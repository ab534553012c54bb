namespace Shelter.Engine.Services;

/// <summary>
/// Runs disk writes off the main thread, one after another in the order they were handed over. Whatever reads
/// or writes the same files first waits for <see cref="WaitIdle"/>, so the written files are never seen half-way
/// through a batch by the game and a later write never lands before an earlier one; a quit waits too.
/// </summary>
public static class BackgroundWriter
{
    private static readonly object Gate = new();

    // The writer is a thread of its own, not the pool's: a pool kept busy by other work (two cores are enough for that)
    // would leave a save, and everything waiting for it, behind that work.
    private static readonly Queue<Action> Queued = new();
    private static long handedOver;
    private static long finished;
    private static Thread? writer;

    [ThreadStatic]
    private static bool onWriter;

    /// <summary>
    /// Set by a writer that leaves files unflushed behind a journal of its own: called, once nothing is being written,
    /// with the full path of a file about to be replaced outside it (<see cref="WaitIdleToReplace"/>).
    /// </summary>
    public static Action<string>? BeforeOutsideWrite { get; set; }

    /// <summary>Whether work handed over has not finished yet.</summary>
    public static bool Busy
    {
        get
        {
            lock (Gate)
            {
                return finished < handedOver;
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the writer after everything handed over before it; an exception it lets out is logged.</summary>
    public static void Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate)
        {
            Queued.Enqueue(work);
            handedOver++;
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "Save writer" };
                writer.Start();
            }
            else
            {
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>Returns once everything handed over has been written; at once on the writer itself.</summary>
    public static void WaitIdle()
    {
        if (onWriter)
        {
            return;
        }

        lock (Gate)
        {
            // What was handed over until now; work handed over meanwhile is not waited for.
            var last = handedOver;
            while (finished < last)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>How many helper threads <see cref="Beside"/> can run work on.</summary>
    public const int Helpers = 2;

    /// <summary>
    /// Starts <paramref name="work"/> on the writer's helper number <paramref name="helper"/> (below <see cref="Helpers"/>),
    /// a thread of its own rather than the pool's, after what was posted to it before, and returns what to wait for:
    /// the writer may block on it while it flushes, and a helper on another helper, without asking the pool for a
    /// thread, so none waits on a pool that is busy. Whatever the work calls counts as on the writer (<see cref="WaitIdle"/>
    /// returns at once).
    /// </summary>
    public static Task Beside(Action work, int helper = 0)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfNegative(helper);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(helper, Helpers);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        HelperThreads[helper].Post(() =>
        {
            onWriter = true;
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            finally
            {
                onWriter = false;
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Starts each of <paramref name="jobs"/> once on the writer's helpers, beside whatever the caller does meanwhile;
    /// <see cref="SharedJobs.Join"/> runs on the caller the jobs no helper has started yet and waits for the rest. A
    /// helper still busy with a save's disk work, or slow to wake on a loaded machine, so never holds the caller back
    /// longer than doing the jobs itself. What the jobs read must not change until they are joined.
    /// </summary>
    public static SharedJobs Share(params Action[] jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var shared = new SharedJobs(jobs);
        for (var helper = 0; helper < Math.Min(Helpers, jobs.Length); helper++)
        {
            HelperThreads[helper].Post(shared.Help);
        }

        return shared;
    }

    /// <summary><see cref="WaitIdle"/>, then <see cref="BeforeOutsideWrite"/> for <paramref name="path"/>, which is about to be replaced.</summary>
    public static void WaitIdleToReplace(string path)
    {
        WaitIdle();
        BeforeOutsideWrite?.Invoke(path);
    }

    private static readonly HelperThread[] HelperThreads = [new("Save files 1"), new("Save files 2")];

    /// <summary>Jobs started by <see cref="Share"/>: each runs once, on whichever thread claims it first.</summary>
    public sealed class SharedJobs
    {
        private readonly Action[] jobs;
        private readonly Exception?[] errors;
        private int claimed;
        private int left;

        internal SharedJobs(Action[] jobs)
        {
            this.jobs = jobs;
            errors = new Exception?[jobs.Length];
            left = jobs.Length;
        }

        /// <summary>Runs the jobs not started yet here, waits for those running elsewhere, and returns what each let out (null for none), in order.</summary>
        public Exception?[] Join()
        {
            Help();
            lock (errors)
            {
                while (left > 0)
                {
                    Monitor.Wait(errors);
                }
            }

            return errors;
        }

        internal void Help()
        {
            int next;
            while ((next = Interlocked.Increment(ref claimed) - 1) < jobs.Length)
            {
                try
                {
                    jobs[next]();
                }
                catch (Exception e)
                {
                    errors[next] = e;
                }

                lock (errors)
                {
                    if (--left == 0)
                    {
                        Monitor.PulseAll(errors);
                    }
                }
            }
        }
    }

    /// <summary>One background thread, started on first use, running what is posted to it in order.</summary>
    private sealed class HelperThread(string name)
    {
        private readonly Queue<Action> queue = new();
        private Thread? thread;

        public void Post(Action work)
        {
            lock (queue)
            {
                queue.Enqueue(work);
                if (thread == null)
                {
                    thread = new Thread(Loop) { IsBackground = true, Name = name };
                    thread.Start();
                }
                else
                {
                    Monitor.Pulse(queue);
                }
            }
        }

        private void Loop()
        {
            while (true)
            {
                Action work;
                lock (queue)
                {
                    while (queue.Count == 0)
                    {
                        Monitor.Wait(queue);
                    }

                    work = queue.Dequeue();
                }

                work();
            }
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            Action work;
            lock (Gate)
            {
                while (Queued.Count == 0)
                {
                    Monitor.Wait(Gate);
                }

                work = Queued.Dequeue();
            }

            Run(work);
            lock (Gate)
            {
                finished++;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private static void Run(Action work)
    {
        onWriter = true;
        try
        {
            work();
        }
        catch (Exception e)
        {
            EngineLog.Error("A background write failed: " + e);
        }
        finally
        {
            onWriter = false;
        }
    }
}
