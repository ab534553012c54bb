/*
 * Applies one change at a time to a headless world and checks that what the frame keeps still
 * matches the tree. Build makes the common scene and Snapshot turns a draw list into comparable
 * text; the draw list is then compared with one from a new builder, and the cameras with a full
 * search by type. Update order is checked through a log that the probes share, against an expected
 * string for each change. The remaining tests cover drawing without allocation, label text buffers
 * and inherited update hooks.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Engine.Tests;

/// <summary>
/// The frame keeps what it collected from the tree (the components to update, the sorted draw items) until the tree
/// changes: after every kind of change it must act as if it had walked the tree afresh.
/// </summary>
public class KeptFrameTests
{
    private sealed class Scenery
    {
        public required Node Root { get; init; }
        public required Dictionary<string, Node> Nodes { get; init; }
        public required Camera World { get; init; }
        public required Camera Ui { get; init; }
        public required Camera Side { get; init; }
    }

    /// <summary>
    /// Builds a scene in which each named change has something to act on: a UI camera, a world
    /// camera, a camera limited to side-root, a clip with a child, a button with a hit area and an
    /// inactive sprite. It sets the static layer order first, since one case replaces that order
    /// and each run must begin from the same one.
    /// </summary>
    private static Scenery Build(HeadlessHost host)
    {
        SortingLayers.Set("Back", "Default", "Front");
        var root = host.Root();
        var nodes = new Dictionary<string, Node>();
        // Names the sprite after its node and records the node under that name, so a Snapshot
        // entry can be matched to the node a case changes.
        Node Add(Node parent, string name, int order = 0, string layer = "Default")
        {
            var n = parent.AddChild(new Node(name));
            n.AddComponent(new SpriteRenderer { SpriteName = name, OrderInLayer = order, SortingLayer = layer });
            nodes[name] = n;
            return n;
        }

        var world = root.AddChild(new Node("cam")).AddComponent(new Camera { Depth = 0 });
        var ui = root.AddChild(new Node("ui")).AddComponent(new Camera { IsUi = true, Depth = 10 });
        ui.Node.AddChild(new Node("title")).AddComponent(new Label { Text = "Title" });
        Add(ui.Node, "ui-icon");
        Add(root, "a");
        Add(root, "b", 2);
        Add(root, "c");
        var clip = root.AddChild(new Node("clip"));
        clip.AddComponent(new ClipRect { OrderInLayer = 1 });
        nodes["clip"] = clip;
        Add(clip, "in-clip");
        var button = Add(root, "button", 3);
        button.AddComponent(new HitArea());
        Add(root, "hidden").SetActive(false);
        var sideRoot = root.AddChild(new Node("side-root"));
        nodes["side-root"] = sideRoot;
        Add(sideRoot, "side");
        var side = root.AddChild(new Node("side-cam")).AddComponent(new Camera { Depth = 5, CullingRoot = sideRoot });
        return new Scenery { Root = root, Nodes = nodes, World = world, Ui = ui, Side = side };
    }

    /// <summary>
    /// Writes the passes in order, each with its commands in list order, then the hit targets.
    /// Moving, adding or dropping an entry therefore changes the string, while a change that
    /// touches neither names nor order does not show. A clip around one sprite reads "[ in-clip ]".
    /// </summary>
    private static string Snapshot(DrawList list)
    {
        var parts = new List<string>();
        foreach (var pass in list.Passes)
        {
            parts.Add($"pass {(pass.Camera == null ? "none" : pass.Camera.Node.Name)}:");
            // A pass owns no commands of its own; it is a range of the shared list, from Start up
            // to but not including Start + Count.
            for (var i = pass.Start; i < pass.Start + pass.Count; i++)
            {
                var c = list[i];
                parts.Add(c.Kind switch
                {
                    DrawKind.PushClip => "[",
                    DrawKind.PopClip => "]",
                    DrawKind.Text => c.Text!,
                    _ => c.SpriteName!,
                });
            }
        }

        parts.Add("hits:");
        foreach (var h in list.HitTargets)
        {
            parts.Add(h.Area.Node.Name);
        }

        return string.Join(' ', parts);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("activate")]
    [InlineData("reparent")]
    [InlineData("sibling")]
    [InlineData("new node")]
    [InlineData("add renderer")]
    [InlineData("disable renderer")]
    [InlineData("destroy node")]
    [InlineData("destroy renderer")]
    [InlineData("order")]
    [InlineData("layer")]
    [InlineData("layers reordered")]
    [InlineData("camera depth")]
    [InlineData("camera off")]
    [InlineData("ui camera to world")]
    [InlineData("culling root")]
    [InlineData("hit own order")]
    [InlineData("clip off")]
    [InlineData("scene unloaded")]
    public void A_kept_draw_list_follows_every_change_that_alters_it(string change)
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        // Runs whole frames first, so that the change below meets lists that were already
        // collected and not a first build.
        host.Step(2);
        var before = Snapshot(host.RefreshDrawList());
        var n = s.Nodes;
        switch (change)
        {
            case "deactivate": n["b"].SetActive(false); break;
            case "activate": n["hidden"].SetActive(true); break;
            case "reparent": n["a"].SetParent(n["clip"]); break;
            case "sibling": n["c"].SetSiblingIndex(0); break;
            // The new node is complete only after it joins the tree, so both the child and the
            // renderer added later have to be noticed.
            case "new node": s.Root.AddChild(new Node("late")).AddComponent(new SpriteRenderer { SpriteName = "late" }); break;
            case "add renderer": n["clip"].AddComponent(new Label { Text = "clip label" }); break;
            case "disable renderer": n["c"].GetComponent<SpriteRenderer>()!.Enabled = false; break;
            case "destroy node": Node.Destroy(n["a"]); break;
            case "destroy renderer":
                Component.Destroy(n["b"].GetComponent<SpriteRenderer>());
                // Destruction normally waits for the end of a frame. No Step follows here, so the
                // queue is run by hand before the list is read.
                host.World.ProcessDestroyQueue();
                break;
            case "order": n["a"].GetComponent<SpriteRenderer>()!.OrderInLayer = 9; break;
            case "layer": n["c"].GetComponent<SpriteRenderer>()!.SortingLayer = "Back"; break;
            // Two changes are made before one refresh. Under the old order "Front" comes after
            // "Default", under the new one before it, so a list that noticed only the renderer's
            // new layer would put c on the wrong side of the other sprites.
            case "layers reordered": n["c"].GetComponent<SpriteRenderer>()!.SortingLayer = "Front"; SortingLayers.Set("Front", "Default", "Back"); break;
            case "camera depth": s.Side.Depth = 20; break;
            case "camera off": s.Side.Enabled = false; break;
            case "ui camera to world": s.Ui.IsUi = false; break;
            // The side camera moves from side-root to clip, so its pass must swap "side" for what
            // lies under clip.
            case "culling root": s.Side.CullingRoot = n["clip"]; break;
            // Build makes a single hit area, whose order alone could not show in the snapshot. The
            // second one, on a, gives the button something to be ordered against.
            case "hit own order": n["button"].GetComponent<HitArea>()!.FollowRenderer = false; n["a"].AddComponent(new HitArea { FollowRenderer = false }); break;
            case "clip off": n["clip"].GetComponent<ClipRect>()!.Enabled = false; break;
            case "scene unloaded":
                var other = new Scene("Other");
                other.Add(new Node("other")).AddComponent(new SpriteRenderer { SpriteName = "other" });
                host.LoadScene(other, additive: true);
                // Refreshes while both scenes are loaded, so that the kept list holds entries of
                // the first scene when that scene is unloaded.
                host.RefreshDrawList();
                host.World.UnloadScene(s.Root.Scene!);
                break;
        }

        var kept = Snapshot(host.RefreshDrawList());
        var fresh = new DrawList();
        // A new builder has kept nothing, so its result comes from a walk of the tree as it is
        // now.
        new DrawListBuilder(host.World).Build(fresh);
        Assert.Equal(Snapshot(fresh), kept);
        // Guards the test itself: if the change altered nothing visible, an outdated kept list
        // would pass the comparison above.
        Assert.NotEqual(before, kept);
    }

    [Theory]
    [InlineData("new camera")]
    [InlineData("camera node off")]
    [InlineData("camera node on")]
    [InlineData("camera destroyed")]
    [InlineData("cameras reordered")]
    [InlineData("scene with a camera")]
    [InlineData("scene unloaded")]
    public void The_kept_cameras_follow_every_change_that_alters_which_cameras_the_tree_holds(string change)
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        // A camera on an inactive node, absent from the baseline, for the "camera node on" case to
        // bring in.
        var off = s.Root.AddChild(new Node("off-cam"));
        off.AddComponent(new Camera());
        off.SetActive(false);
        host.Step();
        // ToList takes a copy, so the final comparison with the baseline does not depend on
        // whether the world reuses its camera collection.
        var before = host.World.Cameras.ToList();
        Assert.Equal(host.World.FindObjectsOfType<Camera>(), before);
        switch (change)
        {
            case "new camera": s.Nodes["clip"].AddChild(new Node("late-cam")).AddComponent(new Camera()); break;
            case "camera node off": s.World.Node.SetActive(false); break;
            case "camera node on": off.SetActive(true); break;
            case "camera destroyed":
                Component.Destroy(s.Ui);
                host.World.ProcessDestroyQueue();
                break;
            case "cameras reordered": s.Side.Node.SetSiblingIndex(0); break;
            case "scene with a camera":
                var other = new Scene("Other");
                other.Add(new Node("other-cam")).AddComponent(new Camera());
                host.LoadScene(other, additive: true);
                break;
            case "scene unloaded": host.World.UnloadScene(s.Root.Scene!); break;
        }

        var kept = host.World.Cameras.ToList();
        // Compares sequences, not sets: the kept cameras must also stand in the order the tree
        // search gives, which is what "cameras reordered" relies on.
        Assert.Equal(host.World.FindObjectsOfType<Camera>(), kept);
        Assert.NotEqual(before, kept);
    }

    [Fact]
    public void Nodes_built_ahead_and_reserved_for_come_out_all_at_once_without_the_draw_list_growing()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        host.RefreshDrawList();
        var ahead = new List<Node>();
        for (var i = 0; i < 600; i++)
        {
            var n = new Node("ahead" + i);
            // Scatters the sorting orders over 0 to 100, so the builder has real sorting to do: i
            // = 0, 1, 2, 3 give 0, 41, 82, 22.
            n.AddComponent(new SpriteRenderer { SpriteName = "x", OrderInLayer = (i * 7919) % 101 });
            n.AddChild(new Node("hit")).AddComponent(new HitArea());
            // Switched off while still outside the tree, so that attaching and activating are
            // separate steps in the measured part.
            n.SetActive(false);
            ahead.Add(n);
        }

        var drawables = default(DrawListBuilder.Drawables);
        foreach (var n in ahead)
        {
            // Count works on a detached, inactive node, which lets the room be reserved before
            // anything is shown.
            var d = DrawListBuilder.Count(n);
            drawables = new DrawListBuilder.Drawables(drawables.Items + d.Items, drawables.Hits + d.Hits, drawables.Clips + d.Clips);
        }

        // Over 600 nodes this is two items, one hit and no clips for each node with its hit child.
        Assert.Equal(new DrawListBuilder.Drawables(1200, 600, 0), drawables);
        host.World.DrawListBuilder.Reserve(drawables);
        // One more than the nodes to come, because side-root already holds the "side" sprite.
        s.Nodes["side-root"].ReserveChildren(ahead.Count + 1);
        // Measuring starts after both reservations and covers attaching, activating and the
        // refresh. The counter belongs to this thread, so other threads do not disturb it;
        // anything that allocates on this path, even once, fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var n in ahead)
        {
            n.SetParent(s.Nodes["side-root"]);
            n.SetActive(true);
        }

        var list = host.RefreshDrawList();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The side camera draws only what is under its culling root: the 600 sprites and "side".
        // Single and its lambda may allocate, so this check has to come after the second reading.
        Assert.Equal(600 + 1, list.Passes.Single(p => p.Camera == s.Side).Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_label_drawn_from_its_buffer_shows_each_new_text_and_reads_back_as_a_string()
    {
        using var host = new HeadlessHost();
        var label = host.Root().AddChild(new Node("amount")).AddComponent(new Label { Text = "start" });
        label.SetText("1.23K");
        Assert.Equal(new[] { "1.23K" }, host.VisibleTexts());

        label.SetText("1.24K".AsSpan());
        Assert.Equal("1.24K", host.RefreshDrawList()[0].TextSpan.ToString());
        Assert.Equal("1.24K", label.Text);
        // Reading Text twice must give the same instance, so the string is made at most once for
        // each new text and not on each read.
        Assert.Same(label.Text, label.Text);
        Assert.NotNull(host.FindLabel("1.24K"));

        // A longer text than the buffer held, then a plain string again.
        label.SetText("123.45aa and more");
        Assert.Equal("123.45aa and more", host.RefreshDrawList()[0].Text);
        label.Text = "plain";
        Assert.Equal(new[] { "plain" }, host.VisibleTexts());
        label.SetText("plain");
        Assert.Same(label.Text, label.Text);
        // An empty text leaves nothing to draw, yet reads back as an empty string and not null.
        label.SetText("");
        Assert.Empty(host.VisibleTexts());
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Each row names a change and the exact hook calls logged from the change through the next
    /// frame. All Update calls come before the first LateUpdate, both in tree order, and a
    /// component that is due for Start gets it before any Update.
    /// </summary>
    [Theory]
    [InlineData("none", "a.Update b.Update c.Update a.LateUpdate b.LateUpdate c.LateUpdate")]
    [InlineData("disable", "a.Update c.Update a.LateUpdate c.LateUpdate")]
    [InlineData("re-enable", "b.OnEnable b.Start a.Update b.Update c.Update a.LateUpdate b.LateUpdate c.LateUpdate")]
    [InlineData("deactivate node", "a.Update c.Update a.LateUpdate c.LateUpdate")]
    [InlineData("move first", "c.Update a.Update b.Update c.LateUpdate a.LateUpdate b.LateUpdate")]
    [InlineData("add", "d.Awake d.OnEnable d.Start a.Update b.Update c.Update d.Update a.LateUpdate b.LateUpdate c.LateUpdate d.LateUpdate")]
    [InlineData("destroy", "a.Update c.Update a.LateUpdate c.LateUpdate b.OnDisable b.OnDestroy")]
    [InlineData("under inactive", "a.Update c.Update a.LateUpdate c.LateUpdate")]
    public void Kept_frame_components_follow_every_change_that_alters_them(string change, string expected)
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var log = new List<string>();
        var probes = new Dictionary<string, Probe>();
        foreach (var id in new[] { "a", "b", "c" })
        {
            probes[id] = root.AddChild(new Node(id)).AddComponent(new Probe { Id = id, Log = log });
        }

        var shelf = root.AddChild(new Node("shelf"));
        shelf.SetActive(false);
        // Must happen before the first frame: b is then awake but has never started, so enabling
        // it later logs OnEnable at once and Start in the next frame.
        if (change == "re-enable")
        {
            probes["b"].Enabled = false;
        }

        host.Step(3);
        log.Clear();
        var b = probes["b"];
        switch (change)
        {
            case "disable": b.Enabled = false; break;
            case "re-enable": b.Enabled = true; break;
            case "deactivate node": b.Node.SetActive(false); break;
            case "move first": probes["c"].Node.SetSiblingIndex(0); break;
            case "add": probes["c"].Node.AddComponent(new Probe { Id = "d", Log = log }); break;
            // The node is only queued here. In the next frame b gets no Update or LateUpdate, and
            // its OnDisable and OnDestroy come last, at the frame's end.
            case "destroy": Node.Destroy(b.Node); break;
            case "under inactive": b.Node.SetParent(shelf); break;
        }

        // Disabling, or leaving the active tree, logs b.OnDisable during the change itself; it is
        // removed because the rows describe the frame. For "destroy" it is left in, so a hook that
        // came too early would stand before a.Update and fail the row.
        log.RemoveAll(e => e == "b.OnDisable" && change != "destroy");
        host.Step();
        Assert.Equal(expected, string.Join(' ', log));
    }

    private class Plain : Component
    {
        /// <summary>
        /// One static list for the types below; it outlives a test, so the test clears it before
        /// the frame it measures.
        /// </summary>
        public static readonly List<string> Calls = new();
    }

    /// <summary>
    /// Overrides LateUpdate only. Leaf inherits that override and adds Update, so the frame has to
    /// look through base types to find both hooks of a Leaf.
    /// </summary>
    private class LateOnly : Plain
    {
        protected override void LateUpdate() => Calls.Add("late");
    }

    private sealed class Leaf : LateOnly
    {
        protected override void Update() => Calls.Add("update");
    }

    private sealed class Hiding : Plain
    {
        // Not an override: the frame never calls it.
        public new void Update() => Calls.Add("hidden");
    }

    [Fact]
    public void Update_and_late_update_reach_a_type_that_inherits_them_only()
    {
        using var host = new HeadlessHost();
        var node = host.Root().AddChild(new Node("n"));
        node.AddComponent(new Plain());
        node.AddComponent(new Leaf());
        node.AddComponent(new LateOnly());
        node.AddComponent(new Hiding());
        Plain.Calls.Clear();
        host.Step();
        // Leaf gives "update", then Leaf and LateOnly give one "late" each. Plain overrides
        // neither hook and Hiding's method is not an override, so they add nothing.
        Assert.Equal(new[] { "update", "late", "late" }, Plain.Calls);
    }
}
