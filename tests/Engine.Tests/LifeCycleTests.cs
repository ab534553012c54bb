/*
 * Pins the order of component hooks through a frame, activation, pause, quit and destruction, and
 * the rules for node transforms and lookups. The hook tests attach a Probe that appends each hook
 * call to a log, drive the host, and compare the whole log, so an extra or missing call fails as
 * well. Clearing the log between phases limits each comparison to the calls of one phase.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Engine.Tests;

public class LifeCycleTests
{
    [Fact]
    public void Hooks_run_in_order_and_destruction_waits_for_the_frame_end()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var log = new List<string>();
        var node = root.AddChild(new Node("n"));
        var probe = node.AddComponent(new Probe { Log = log });
        // Awake and OnEnable run inside AddComponent on an active node; Start waits for the first
        // frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);

        host.Step(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, log);

        log.Clear();
        // Destroying from within Update only queues the node, so it is still alive on the next
        // line. The rest of the frame skips its LateUpdate and ends with OnDisable and OnDestroy.
        probe.OnUpdateAction = () =>
        {
            Node.Destroy(node);
            Assert.False(node.IsDestroyed);
        };
        host.Step();
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, log);
        Assert.True(node.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void Inactive_nodes_wake_when_first_activated_and_toggle_enable_hooks()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var log = new List<string>();
        var parent = root.AddChild(new Node("parent"));
        parent.SetActive(false);
        var child = parent.AddChild(new Node("child"));
        var probe = child.AddComponent(new Probe { Log = log });
        host.Step();
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);
        log.Clear();

        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        parent.SetActive(false);
        // The log has no Start, because the probe was disabled during the one frame run since it
        // woke. Switching off the parent disables it just as its own flag does.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.OnDisable" }, log);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_never_activated_node_skips_its_destroy_hook()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var log = new List<string>();
        var node = root.AddChild(new Node("n"));
        node.SetActive(false);
        node.AddComponent(new Probe { Log = log });
        Node.Destroy(node);
        host.Step();
        // A component that never woke gets neither OnDisable nor OnDestroy, though its node is
        // destroyed all the same.
        Assert.Empty(log);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Application_pause_and_quit_reach_every_woken_component()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Root().AddComponent(new Probe { Log = log });
        host.Step();
        log.Clear();
        host.Pause();
        host.Resume(TimeSpan.FromMinutes(5));
        host.Quit();
        Assert.Equal(new[] { "p.Pause(True)", "p.Pause(False)", "p.Quit", "p.OnDisable", "p.OnDestroy" }, log);
        Assert.True(host.World.IsQuitting);
    }

    [Fact]
    public void World_matrix_follows_parents_and_reparenting_can_keep_world_placement()
    {
        using var host = new HeadlessHost();
        var a = new Node("a") { LocalPosition = new Vector2(100, 0), LocalRotation = 90, LocalScale = new Vector2(2, 2) };
        var b = a.AddChild(new Node("b") { LocalPosition = new Vector2(10, 0) });
        // The child's (10, 0) is scaled by 2 to (20, 0), turned by 90 degrees to (0, 20), then
        // moved by (100, 0) to (100, 20).
        AssertNear(new Vector2(100, 20), b.WorldPosition);

        a.LocalPosition = new Vector2(0, 0);
        AssertNear(new Vector2(0, 20), b.WorldPosition);

        b.SetParent(null, keepWorld: true);
        AssertNear(new Vector2(0, 20), b.WorldPosition);
        // With the parent gone, b's own rotation and scale must take over the parent's 90 degrees
        // and factor 2 to keep its placement.
        Assert.Equal(90f, b.LocalRotation, 3);
        AssertNear(new Vector2(2, 2), b.LocalScale);

        b.WorldPosition = new Vector2(5, 5);
        b.SetParent(a, keepWorld: true);
        AssertNear(new Vector2(5, 5), b.WorldPosition);
        // b is already a child of a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Finds_by_path_tag_and_type_in_loaded_scenes_only()
    {
        using var host = new HeadlessHost();
        var root = host.Root("Main");
        var hud = root.AddChild(new Node("HUD"));
        var gas = hud.AddChild(new Node("Gas") { Tag = "gas" });
        gas.AddComponent<Label>();
        var hidden = hud.AddChild(new Node("Hidden") { Tag = "gas" });
        hidden.SetActive(false);

        Assert.Same(gas, host.Find("Main/HUD/Gas"));
        Assert.Same(gas, root.Find("HUD/Gas"));
        Assert.Null(root.Find("HUD/Nope"));
        Assert.Same(gas, host.World.FindWithTag("gas"));
        // Two nodes carry the tag, but the inactive one is left out.
        Assert.Single(host.World.FindAllWithTag("gas"));
        Assert.NotNull(host.World.FindObjectOfType<Label>());

        // This scene is never given to the host, so the search must not see its camera.
        var other = new Scene("Unloaded");
        other.Add(new Node("X")).AddComponent<Camera>();
        Assert.Null(host.World.FindObjectOfType<Camera>());
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Rotation goes through floating-point trigonometry, so positions are compared within a
        // thousandth of a unit.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
    }
}
