/*
 * Tests the path from scene tree to draw list and from pointer or key to the components that
 * react. Every test builds a small tree under a HeadlessHost, then reads the refreshed draw list
 * or feeds input and steps frames. The default screen is 540 by 960, so the world origin lies at
 * pixel (270, 480) and, at an orthographic size of 480, one unit is one pixel. SortingLayers is
 * static, so tests that depend on layer order set it themselves before drawing.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;

namespace Shelter.Engine.Tests;

public class DrawAndInputTests
{
    /// <summary>
    /// The sprite carries the node's name, so the names in the draw list identify the nodes.
    /// </summary>
    private static Node Sprite(Node parent, string name, string layer = "Default", int order = 0, Vector2 at = default, float size = 100)
    {
        var n = parent.AddChild(new Node(name) { LocalPosition = at });
        n.AddComponent(new SpriteRenderer { SpriteName = name, SortingLayer = layer, OrderInLayer = order, Size = new Vector2(size) });
        return n;
    }

    /// <summary>
    /// Flattens the draw list to names, with brackets where a clip starts and ends, so that order
    /// and nesting can be compared in one list.
    /// </summary>
    private static List<string> Drawn(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (ref readonly var c in host.RefreshDrawList().Commands)
        {
            names.Add(c.Kind switch
            {
                DrawKind.PushClip => "[",
                DrawKind.PopClip => "]",
                DrawKind.Text => c.Text!,
                _ => c.SpriteName!,
            });
        }

        return names;
    }

    [Fact]
    public void Draw_order_is_camera_depth_then_layer_then_order_then_tree()
    {
        using var host = new HeadlessHost();
        // Layers are listed from back to front.
        SortingLayers.Set("Back", "Default", "Front");
        var root = host.Root();
        var ui = root.AddChild(new Node("UI"));
        // The UI camera is added first but has the higher depth, so its pass and the title still
        // come last.
        ui.AddComponent(new Camera { IsUi = true, Depth = 10 });
        ui.AddChild(new Node("title")).AddComponent(new Label { Text = "Title" });
        root.AddChild(new Node("Cam")).AddComponent(new Camera { Depth = 0 });

        Sprite(root, "front", "Front");
        Sprite(root, "high", order: 5);
        Sprite(root, "first");
        Sprite(root, "second");
        // The layer outranks the order: 99 in the Back layer is still drawn first.
        Sprite(root, "back", "Back", order: 99);
        var clip = root.AddChild(new Node("clip"));
        // The clip's own order places the whole group between the sprites of order 0 and 5. The
        // orders inside it sort only within the group, so -50 does not move ahead of "first".
        clip.AddComponent(new ClipRect { OrderInLayer = 2 });
        Sprite(clip, "clipped-late", order: 1);
        Sprite(clip, "clipped-early", order: -50);

        Assert.Equal(
            new[] { "back", "first", "second", "[", "clipped-early", "clipped-late", "]", "high", "front", "Title" },
            Drawn(host));
        var passes = host.RefreshDrawList().Passes;
        Assert.Equal(2, passes.Count);
        Assert.True(passes[1].Camera!.IsUi);
    }

    [Theory]
    [InlineData("random")]
    [InlineData("reversed")]
    [InlineData("one late background")]
    public void Many_items_draw_in_layer_order_and_tree_order(string pattern)
    {
        using var host = new HeadlessHost();
        SortingLayers.Set("Back", "Default", "Front");
        var layers = new[] { "Back", "Default", "Front" };
        var root = host.Root();
        // The fixed seed gives the same items on each run, so a failure can be repeated.
        var random = new Random(3);
        var expected = new List<(int Layer, int Order, int Tree, string Name)>();
        const int count = 300;
        for (var i = 0; i < count; i++)
        {
            // The random case mixes in the extreme int values, which would overflow a comparison
            // done by subtraction, and many equal orders. In the last case the items from 200 on,
            // with orders -200 to -299, come first in reverse, then 188 items tied at -60 in tree
            // order, then the 12 from the Front layer.
            var (layer, order) = pattern switch
            {
                "random" => (random.Next(3), random.Next(5) switch { 0 => int.MinValue, 1 => int.MaxValue, _ => random.Next(-40, 40) }),
                "reversed" => (0, count - i),
                _ => i < 12 ? (2, i) : (1, i < 200 ? -60 : -i),
            };
            var name = "s" + i;
            Sprite(root, name, layers[layer], order);
            expected.Add((layer, order, i, name));
        }

        // The tree index settles ties, so items of equal layer and order must keep the order in
        // which they were added.
        var sorted = expected.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenBy(e => e.Tree).Select(e => e.Name);
        Assert.Equal(sorted, Drawn(host));
    }

    [Fact]
    public void Screen_mapping_puts_world_origin_at_the_centre_with_y_up()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        // Half of 960 pixels over a size of 240 gives 2 px per unit. The sprite is level with the
        // camera in x and 120 units above it, so it lands at (270, 480 - 240), and its rectangle
        // starts half its 20 px size before that.
        root.AddChild(new Node("Cam") { LocalPosition = new Vector2(100, 0) }).AddComponent(new Camera { OrthographicSize = 240 });
        Sprite(root, "s", at: new Vector2(100, 120), size: 10);
        var cmd = host.RefreshDrawList()[0];
        Assert.Equal(new Vector2(270, 240), cmd.Position);
        Assert.Equal(new Vector2(20, 20), cmd.Size);
        Assert.Equal(new Rect(260, 230, 20, 20), cmd.ScreenRect);
    }

    [Fact]
    public void Top_most_hit_area_takes_the_tap_and_tapping_a_covered_node_fails()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var clicks = new List<string>();
        Node MakeButton(string name, int order, Vector2 at)
        {
            var n = Sprite(root, name, order: order, at: at);
            n.AddComponent<Button>().Clicked += () => clicks.Add(name);
            return n;
        }

        var low = MakeButton("low", 0, Vector2.Zero);
        var high = MakeButton("high", 1, new Vector2(40, 0));
        var later = MakeButton("later", 0, new Vector2(-200, 0));

        // World x = 20 lies on both buttons, low from -50 to 50 and high from -10 to 90, and only
        // the one drawn on top may react.
        host.TapScreen(new Vector2(270 + 20, 480));
        host.Tap(high);
        host.Tap(later);
        Assert.Equal(new[] { "high", "high", "later" }, clicks);

        // The middle of low is covered by high, so Tap throws and names the covering node instead
        // of quietly clicking the wrong one.
        var error = Assert.Throws<InvalidOperationException>(() => host.Tap(low));
        Assert.Contains("'Root/high' is on top", error.Message);

        var blocker = root.AddChild(new Node("blocker"));
        // A hit area blocks taps even without a button of its own, and stops doing so once its
        // node is inactive.
        blocker.AddComponent(new HitArea { Size = new Vector2(2000, 2000) });
        Assert.Throws<InvalidOperationException>(() => host.Tap(later));
        blocker.SetActive(false);
        host.Tap(later);
        Assert.Equal("later", clicks[^1]);
    }

    [Fact]
    public void A_press_the_filter_refuses_reaches_no_handler()
    {
        using var host = new HeadlessHost();
        var node = Sprite(host.Root(), "b");
        var button = node.AddComponent<Button>();
        var seen = new List<string>();
        button.Pressed += () => seen.Add("press");
        button.Clicked += () => seen.Add("click");
        var refuse = true;
        // The filter reads the captured variable at each press, so clearing refuse later lets the
        // same button through without a new filter.
        host.World.Input.PressFilter = n => !(refuse && ReferenceEquals(n, node));

        host.Tap(node);
        Assert.Empty(seen);
        // A refused press must not start the button's shrink either, so the scale stays at 1.
        Assert.Equal(Vector2.One, node.LocalScale);
        refuse = false;
        host.Tap(node);
        Assert.Equal(new[] { "press", "click" }, seen);
    }

    [Fact]
    public void Disabled_button_ignores_taps_and_long_press_replaces_the_click()
    {
        using var host = new HeadlessHost();
        var node = Sprite(host.Root(), "b");
        var button = node.AddComponent(new Button { LongPressSeconds = 0.5f });
        var sprite = node.GetComponent<SpriteRenderer>()!;
        int clicks = 0, longs = 0, refused = 0;
        button.Clicked += () => clicks++;
        button.LongPressed += () => longs++;
        button.RefusedClick += () => refused++;

        button.Interactable = false;
        Assert.NotEqual(Color.White, sprite.Color);
        // Tap does not throw here: a disabled button still takes the hit, and raises RefusedClick
        // in place of Clicked.
        host.Tap(node);
        button.Interactable = true;
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(0, clicks);
        // The refused tap is told, so the screen can say why the dimmed button does nothing.
        Assert.Equal(1, refused);

        var p = host.TapPoint(node);
        host.World.Input.PointerDown(p);
        host.Step();
        Assert.Equal(new Vector2(0.95f, 0.95f), node.LocalScale);
        // Holding for 0.6 s passes the 0.5 s limit, so LongPressed fires while the pointer is down
        // and the release that follows must not count as a click. The single refusal is the one
        // from the earlier tap.
        host.RunSeconds(0.6f);
        host.World.Input.PointerUp(p);
        host.Step();
        Assert.Equal((0, 1, 1), (clicks, longs, refused));
        Assert.Equal(Vector2.One, node.LocalScale);
    }

    [Fact]
    public void Press_is_raised_when_the_touch_goes_down_once_per_touch_and_never_while_disabled()
    {
        using var host = new HeadlessHost();
        var node = Sprite(host.Root(), "b");
        var button = node.AddComponent<Button>();
        var seen = new List<string>();
        button.Pressed += () => seen.Add("press");
        button.Clicked += () => seen.Add("click");

        var p = host.TapPoint(node);
        host.World.Input.PointerDown(p);
        host.Step();
        // A second frame with the pointer still down must not raise Pressed again.
        host.Step();
        Assert.Equal(new[] { "press" }, seen);
        host.World.Input.PointerUp(p);
        host.Step();
        Assert.Equal(new[] { "press", "click" }, seen);

        // Slid off before the release: pressed, not clicked.
        host.World.Input.PointerDown(p);
        host.Step();
        // 300 pixels is well off a button 100 wide, so the release there adds no click.
        host.World.Input.PointerMove(p + new Vector2(300, 300));
        host.Step();
        host.World.Input.PointerUp(p + new Vector2(300, 300));
        host.Step();
        Assert.Equal(new[] { "press", "click", "press" }, seen);

        button.Interactable = false;
        host.Tap(node);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_clips_and_does_not_click_its_items()
    {
        using var host = new HeadlessHost();
        var view = host.Root().AddChild(new Node("list"));
        // Without inertia the content stops with the pointer, so the offsets below follow from the
        // drag distance alone.
        var scroll = view.AddComponent(new ScrollView { ViewportSize = new Vector2(300, 300), Inertia = false });
        var grid = scroll.Content!.AddComponent(new GridLayout { CellSize = new Vector2(300, 100), Columns = 1 });
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var item = Sprite(scroll.Content, "item" + i, size: 90);
            item.AddChild(new Node("text")).AddComponent(new Label { Text = "Item " + i });
            item.AddComponent<Button>().Clicked += () => clicks++;
        }

        host.Step();
        // Ten rows of 100 make 1000, while the viewport shows 300: three items at a time and a
        // largest offset of 700.
        Assert.Equal(new Vector2(300, 1000), grid.ContentSize);
        Assert.Equal(new[] { "Item 0", "Item 1", "Item 2" }, host.VisibleTexts());
        // Item 5 lies outside the viewport, and what the clip hides cannot be tapped.
        Assert.Throws<InvalidOperationException>(() => host.Tap(host.Find("Root/list/Content/item5")!));

        // The drag starts on item 2, so its button sees a press, but the movement turns it into a
        // scroll and cancels the click. Moving up by 200 pixels scrolls two rows.
        host.Drag(new Vector2(270, 600), new Vector2(270, 400), frames: 10);
        Assert.Equal(0, clicks);
        Assert.Equal(200f, scroll.Offset.Y, 1);
        Assert.Equal(new[] { "Item 2", "Item 3", "Item 4" }, host.VisibleTexts());

        // This drag of 3400 pixels asks for far more than is left, so the offset stops at 700,
        // where the last item is in view and can be clicked again.
        host.Drag(new Vector2(270, 400), new Vector2(270, -3000), frames: 5);
        Assert.Equal(700f, scroll.Offset.Y, 1);
        host.Tap(host.Find("Root/list/Content/item9")!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var group = root.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle Make(string name, float x)
        {
            var n = Sprite(root, name, at: new Vector2(x, 0));
            var check = n.AddChild(new Node("check"));
            var t = n.AddComponent(new Toggle { Graphic = check, Group = group });
            t.Changed += on => changes.Add(name + "=" + on);
            return t;
        }

        var a = Make("a", -150);
        var b = Make("b", 150);
        a.IsOn = true;
        // Tapping the toggle that is already on neither switches it off nor raises Changed, so the
        // group is never left without a choice.
        host.Tap(a.Node);
        Assert.True(a.IsOn);
        host.Tap(b.Node);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // The old toggle reports off before the new one reports on, so a handler for the new one
        // already finds the old one cleared.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
        Assert.False(a.Graphic!.ActiveSelf);
        Assert.Same(b, group.ActiveToggle);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_and_held_until_released()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // The probe asks for Key.Back while Key.Escape is pressed: the first must answer to the
        // second. It records one entry per frame.
        host.Root().AddComponent(new Probe
        {
            OnUpdateAction = () => seen.Add($"{Input.GetKeyDown(Key.Back)}/{Input.GetKey(Key.Escape)}"),
        });
        host.World.Input.KeyDown(Key.Escape);
        // Two frames without a release: GetKeyDown holds for the first only, GetKey for both.
        host.Step(2);
        host.World.Input.KeyUp(Key.Escape);
        host.Step();
        Assert.Equal(new[] { "True/True", "False/True", "False/False" }, seen);
    }

    [Fact]
    public void Anchor_follows_screen_size_changes()
    {
        using var host = new HeadlessHost();
        var ui = host.Root().AddChild(new Node("UI"));
        ui.AddComponent(new Camera { IsUi = true, OrthographicSize = 480 });
        var corner = ui.AddChild(new Node("corner"));
        corner.AddComponent(new Anchor { Point = AnchorPoint.TopRight, Offset = new Vector2(-20, -30) });
        host.Step();
        // The visible area reaches from the centre to (270, 480), and the offset of (-20, -30)
        // brings the corner in to (250, 450).
        Assert.Equal(new Vector2(250, 450), corner.WorldPosition);
        // Doubling the width moves the right edge to 540 units while the height keeps its 480, so
        // only x changes, to 540 - 20 = 520.
        host.Screen = new Vector2(1080, 960);
        host.Step();
        Assert.Equal(new Vector2(520, 450), corner.WorldPosition);
    }
}
