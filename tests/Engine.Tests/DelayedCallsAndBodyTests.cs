/*
 * Tests DelayedCalls, which runs named actions after a wait in game time, and Body2D, which moves
 * its node by a velocity. Both advance only as the HeadlessHost runs frames, so the host is
 * created first and RunSeconds moves the clock. The log and the node's position show what has
 * happened so far.
 */
using System.Numerics;
using Shelter.Engine.Hosting;

namespace Shelter.Engine.Tests;

public class DelayedCallsAndBodyTests
{
    [Fact]
    public void Named_calls_run_after_their_scaled_wait_and_cancelling_drops_one_name_or_all()
    {
        using var host = new HeadlessHost();
        var calls = new DelayedCalls();
        var log = new List<string>();
        calls.Schedule("a", 0.5f, () => log.Add("a"));
        calls.Schedule("b", 1f, () => log.Add("b"));
        // A second call under the same name does not replace the first: both are pending, which
        // makes three in all.
        calls.Schedule("b", 1.5f, () => log.Add("b2"));
        Assert.True(calls.IsPending("b"));
        Assert.Equal(3, calls.PendingCount);

        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "a" }, log);
        Assert.False(calls.IsPending("a"));

        // One Cancel drops both calls named b; the 2 s that follow run past their waits of 1 and
        // 1.5 s.
        calls.Cancel("b");
        Assert.False(calls.IsPending("b"));
        host.RunSeconds(2f);
        Assert.Equal(new[] { "a" }, log);

        calls.Schedule("c", 0.2f, () => log.Add("c"));
        calls.Schedule("d", 0.2f, () => log.Add("d"));
        calls.CancelAll();
        Assert.Equal(0, calls.PendingCount);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "a" }, log);

        // Game time: a stopped clock holds the call back.
        Time.TimeScale = 0f;
        calls.Schedule("e", 0.2f, () => log.Add("e"));
        host.RunSeconds(1f);
        Assert.DoesNotContain("e", log);
        // Once time flows again, 0.3 s covers the whole 0.2 s wait, as none of it passed while the
        // clock stood still.
        Time.TimeScale = 1f;
        host.RunSeconds(0.3f);
        Assert.Equal("e", log[^1]);
    }

    [Fact]
    public void A_body_moves_its_node_at_its_velocity_in_world_space_until_stopped()
    {
        using var host = new HeadlessHost();
        var parent = host.Root();
        // The parent's scale of 2 tells world from local velocity: 6 units a second for 0.5 s must
        // give 3 in world space, where a local move would give 6.
        parent.LocalScale = new Vector2(2f);
        var node = new Node("Icon");
        node.SetParent(parent);
        var body = node.AddComponent<Body2D>();
        host.Step();
        var start = node.WorldPosition;

        body.Velocity = new Vector2(6f, -3f);
        host.RunSeconds(0.5f);
        var moved = node.WorldPosition - start;
        Assert.Equal(3f, moved.X, 1);
        Assert.Equal(-1.5f, moved.Y, 1);

        body.Stop();
        var at = node.WorldPosition;
        host.RunSeconds(0.5f);
        Assert.Equal(at, node.WorldPosition);
    }
}
