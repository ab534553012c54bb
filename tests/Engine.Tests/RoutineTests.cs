/*
 * Drives routines frame by frame on a HeadlessHost and checks when they resume, end or get
 * stopped. Each test builds its own host, in most cases puts a Runner on a fresh root, starts an
 * iterator and then steps the host. Results are read either from a log that the iterator writes to
 * or from the handle's IsRunning. The small iterators at the end supply the cases: one wait and
 * done, run without end, and fail on the second pass.
 */
using System.Collections;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;

namespace Shelter.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Holds a routine until the test sets Open. The flag sits on the object, so the test can
    /// release a wait that has already been yielded.
    /// </summary>
    private sealed class Gate : CustomYieldInstruction
    {
        public bool Open { get; set; }

        public override bool KeepWaiting => !Open;
    }

    [Fact]
    public void First_step_runs_inside_start_and_null_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        var runner = host.Root().AddComponent<Runner>();
        var log = new List<string>();
        // Two null yields take two frames. The start entry is logged before any Step, the first
        // Step logs one "after null", and the second logs the other together with "r:end", since
        // the code behind the last yield runs in the same resume.
        runner.StartRoutine(Scenes.Record(log, "r", null, null));
        Assert.Equal(new[] { "r:start" }, log);
        host.Step();
        Assert.Equal(2, log.Count);
        host.Step();
        Assert.Equal(new[] { "r:start", "r:after null", "r:after null", "r:end" }, log);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var probe = host.Root().AddComponent(new Probe { Log = log });
        // The action clears itself first, so the routine is started in the first Update only.
        // Probe logs "p.Update" before it invokes the action, which puts "r:start" between Update
        // and LateUpdate.
        probe.OnUpdateAction = () =>
        {
            probe.OnUpdateAction = null;
            probe.StartRoutine(Scenes.Record(log, "r", WaitForEndOfFrame.Instance));
        };
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "r:start", "p.LateUpdate", "r:after WaitForEndOfFrame", "r:end" }, log);
    }

    [Fact]
    public void Waits_resume_when_their_condition_is_met()
    {
        using var host = new HeadlessHost();
        var runner = host.Root().AddComponent<Runner>();
        var flag = false;
        var gate = new Gate();
        // With the reply held for three frames, the web case is still waiting after Step(3) and
        // ends on the next step, so its release has nothing to do.
        host.Web.On("GET", "/ping").Reply(200, "pong", afterFrames: 3);
        IWebRequest? web = null;
        // Make is a function so that each wait, and the web request, is created only when its case
        // runs. In the handle case the inner wait is 0.1 s, or 6 frames of 1/60 s: three pass
        // before the check and three in the release.
        var cases = new (string Name, Func<IEnumerator> Make, Action Release)[]
        {
            ("until", () => Wait(new WaitUntil(() => flag)), () => flag = true),
            ("while", () => Wait(new WaitWhile(() => !flag)), () => flag = true),
            ("custom", () => Wait(gate), () => gate.Open = true),
            ("handle", () => Wait(runner.StartRoutine(Wait(new WaitForSeconds(0.1f)))), () => host.RunSeconds(0.05f)),
            ("web", () => Wait(web = host.Web.Send(WebRequestMessage.Get("http://local/ping"))), () => { }),
        };

        foreach (var (name, make, release) in cases)
        {
            // The "until" case leaves the flag true. Without this reset the "while" case would
            // have its condition met from the start.
            flag = false;
            var handle = runner.StartRoutine(make());
            host.Step(3);
            Assert.True(handle.IsRunning, name + " resumed too early");
            release();
            host.Step();
            Assert.False(handle.IsRunning, name + " did not resume");
        }

        Assert.Equal("pong", web!.Text);
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_and_real_waits_ignore_it()
    {
        using var host = new HeadlessHost();
        var runner = host.Root().AddComponent<Runner>();
        // At half speed one scaled second takes 120 frames, while the real-time wait takes 60.
        // Each wait is checked one frame before its end and again on it, so an error of a single
        // frame shows. The clocks then read 1 s scaled and 2 s real.
        Time.TimeScale = 0.5f;
        var scaled = runner.StartRoutine(Wait(new WaitForSeconds(1f)));
        var real = runner.StartRoutine(Wait(new WaitForSecondsRealtime(1f)));
        host.Step(59);
        Assert.True(real.IsRunning);
        host.Step();
        Assert.False(real.IsRunning);
        host.Step(59);
        Assert.True(scaled.IsRunning);
        host.Step();
        Assert.False(scaled.IsRunning);
        Assert.Equal(1f, Time.TimeSinceStart, 3);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Nested_routine_resumes_the_outer_one_when_it_ends()
    {
        using var host = new HeadlessHost();
        var runner = host.Root().AddComponent<Runner>();
        var log = new List<string>();
        // Outer yields a bare iterator, not a started handle. The inner one runs up to its first
        // yield within the same StartRoutine call, and its end and the rest of Outer share one
        // frame.
        runner.StartRoutine(Outer(log));
        Assert.Equal(new[] { "outer", "inner:start" }, log);
        host.Step();
        Assert.Equal(new[] { "outer", "inner:start", "inner:after null", "inner:end", "outer done" }, log);

        static IEnumerator Outer(List<string> log)
        {
            log.Add("outer");
            // The cast makes the params array hold one null. A plain null would be passed as the
            // array itself, and the loop in Record would throw.
            yield return Scenes.Record(log, "inner", (object?)null);
            log.Add("outer done");
        }
    }

    [Fact]
    public void Stale_handle_cannot_stop_the_routine_that_reuses_its_slot()
    {
        using var host = new HeadlessHost();
        var runner = host.Root().AddComponent<Runner>();
        var first = runner.StartRoutine(Forever());
        runner.StopRoutine(first);
        host.Step();
        var second = runner.StartRoutine(Forever());
        Assert.False(first.IsRunning);

        // The old handle goes through both ways of stopping, on the component and on the static
        // class, and neither may reach the second routine.
        runner.StopRoutine(first);
        Routines.Stop(first);
        Assert.True(second.IsRunning);

        runner.StopRoutine(second);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_their_node_and_an_exception_stops_only_its_routine()
    {
        var errors = new List<string>();
        // With ThrowOnErrors off, the exception from the faulty routine is expected in the log
        // sink and does not end the test at Step.
        using var host = new HeadlessHost(new HeadlessHostOptions { ThrowOnErrors = false });
        EngineLog.Sink = (level, text) => errors.Add(text);
        var node = host.Root().AddChild(new Node("n"));
        var runner = node.AddComponent<Runner>();
        var healthy = runner.StartRoutine(Forever());
        var faulty = runner.StartRoutine(Throwing());
        // This routine does not belong to the node, so it has to survive when the node is switched
        // off below.
        var shared = Routines.Shared.StartRoutine(Forever());
        host.Step();
        Assert.False(faulty.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Contains(errors, e => e.Contains("boom"));

        node.SetActive(false);
        Assert.False(healthy.IsRunning);
        Assert.True(shared.IsRunning);
        // Starting a routine on an inactive node gives back an invalid handle and does not throw.
        Assert.False(runner.StartRoutine(Forever()).IsValid);
    }

    /// <summary>
    /// Nothing follows the yield, so the routine ends on the resume itself and IsRunning turns
    /// false in the frame where the wait is met.
    /// </summary>
    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// It cannot end by itself, so when its handle stops running, something must have stopped it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Yields once first, so the exception comes out of a later frame and not out of StartRoutine.
    /// </summary>
    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }
}
