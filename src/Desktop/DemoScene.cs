/*
 * Builds a node tree of shapes, sprites, labels, a looping progress bar, a button and a scrolling
 * list, then loads it into the world as the last step, once the tree is complete. Child attaches
 * the nodes below the root, and AddLabel builds on it for text. One status label is shared: the
 * button's click handler and the back key watcher both write to it.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;

namespace Shelter.Desktop;

/// <summary>A small scene that shows every kind of thing the renderer draws; run with --demo.</summary>
public static class DemoScene
{
    private static readonly Color Ink = new(0.93f, 0.94f, 0.96f);

    public static void Launch(GameWorld world)
    {
        var scene = new Scene("Demo");
        var camera = new Node("Main Camera");
        camera.AddComponent<Camera>().BackgroundColor = Color.FromHex("#1E2A36");
        scene.Add(camera);

        var root = scene.Add(new Node("DemoRoot"));
        var status = AddLabel(root, "Status", new Vector2(0, 400), "Tap the button, press Escape", 22f);
        AddLabel(root, "Title", new Vector2(0, 445), "Shelter", 48f);

        var panel = Child(root, "Panel", new Vector2(0, 210));
        var frame = panel.AddComponent<RectShape>();
        frame.Size = new Vector2(500, 250);
        frame.CornerRadius = 18f;
        frame.Color = Color.FromHex("#2E4053");
        var outline = Child(panel, "Outline", Vector2.Zero).AddComponent<RectShape>();
        // Same size as the filled frame but one order higher, so the border is drawn over the
        // fill; the sprites use order 2 to lie above both.
        outline.Size = frame.Size;
        outline.CornerRadius = 18f;
        outline.Filled = false;
        outline.OutlineWidth = 3f;
        outline.Color = Color.FromHex("#5DADE2");
        outline.OrderInLayer = 1;

        string[] sprites = { "icon_gas", "icon_diamond", "room_kitchen", "zombie_walker" };
        for (var i = 0; i < sprites.Length; i++)
        {
            // Steps of 120 from -180 give x = -180, -60, 60 and 180, a row centred on the panel.
            // Each node takes its sprite's name.
            var s = Child(panel, sprites[i], new Vector2(-180 + i * 120, 40)).AddComponent<SpriteRenderer>();
            s.SpriteName = sprites[i];
            s.Size = new Vector2(96, 96);
            s.OrderInLayer = 2;
        }

        // Finds the node by the sprite name given in the loop, so it must come after it, and
        // renaming that array entry breaks the lookup. Linear easing keeps the turn at a steady 90
        // degrees a second, without slowing where one loop meets the next.
        panel.Find("zombie_walker")!.TweenRotate(360f, 4f).SetEase(Ease.Linear).SetLoops(-1);
        var sliced = Child(panel, "Sliced", new Vector2(0, -70)).AddComponent<SlicedSprite>();
        sliced.SpriteName = "panel_frame";
        sliced.Size = new Vector2(440, 70);
        sliced.Border = Thickness.All(16);
        sliced.OrderInLayer = 2;

        var bar = Child(root, "Bar", new Vector2(0, 40)).AddComponent<ProgressBar>();
        bar.Size = new Vector2(440, 28);
        bar.CornerRadius = 14f;
        bar.Value = 0.1f;
        // Yoyo runs the bar from 0.1 up to 1 in 2.5 seconds and back down in the same time, so the
        // value never jumps.
        Tweens.To(() => bar.Value, v => bar.Value = v, 1f, 2.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);

        AddButton(root, status);
        AddList(root);

        // With top-left alignment and a wrap width of 440, starting at x = -220 makes the text
        // span -220 to 220, in line with the bar and list.
        var paragraph = AddLabel(root, "Paragraph", new Vector2(-220, -380),
            "Text wraps inside its width and keeps its alignment; the list above scrolls inside its clip.", 20f);
        paragraph.Alignment = TextAlignment.TopLeft;
        paragraph.WrapWidth = 440f;
        paragraph.Color = new Color(0.75f, 0.8f, 0.85f);

        root.AddComponent<BackKeyWatcher>().Status = status;
        world.LoadScene(scene, additive: false);
    }

    private static void AddButton(Node root, Label status)
    {
        var node = Child(root, "Button", new Vector2(0, -40));
        var face = node.AddComponent<RectShape>();
        face.Size = new Vector2(260, 70);
        face.CornerRadius = 35f;
        face.Color = Color.FromHex("#27AE60");
        node.AddComponent<HitArea>();
        var caption = AddLabel(node, "Caption", Vector2.Zero, "Tap me", 28f);
        caption.OrderInLayer = 1;
        // Captured by the click handler, so the count lasts as long as the button and starts at
        // zero with each launch.
        var taps = 0;
        node.AddComponent<Button>().Clicked += () =>
        {
            taps++;
            caption.Text = $"Tapped {taps}";
            status.Text = "Button tapped";
            EngineServices.Audio.PlaySound("tap");
        };
    }

    private static void AddList(Node root)
    {
        var node = Child(root, "List", new Vector2(0, -220));
        var back = node.AddComponent<RectShape>();
        back.Size = new Vector2(440, 200);
        back.Color = Color.FromHex("#17202A");
        var view = node.AddComponent<ScrollView>();
        view.ViewportSize = back.Size;
        var content = view.Content!;
        const int rows = 12;
        // Twelve rows of 50 make the content 600 high against a viewport of 200, which leaves 400
        // to scroll. Change the row pitch here and in the loop together.
        view.ContentSize = new Vector2(440, rows * 50);
        for (var i = 0; i < rows; i++)
        {
            // Rows are placed by their centres: x = 220 is half the content width, and y runs from
            // -25 for the first to -575 for the last, whose slot ends at -600. A height of 44
            // leaves a gap of 6 between rows.
            var row = Child(content, $"Row{i}", new Vector2(220, -25 - i * 50));
            var r = row.AddComponent<RectShape>();
            r.Size = new Vector2(420, 44);
            r.CornerRadius = 8f;
            r.Color = i % 2 == 0 ? Color.FromHex("#34495E") : Color.FromHex("#2C3E50");
            r.OrderInLayer = 1;
            AddLabel(row, "Text", Vector2.Zero, $"Survivor {i + 1}", 22f).OrderInLayer = 2;
        }
    }

    /// <summary>
    /// Returns the label so callers can override the defaults, as the paragraph does with its
    /// colour and the caption with its order.
    /// </summary>
    private static Label AddLabel(Node parent, string name, Vector2 position, string text, float size)
    {
        var label = Child(parent, name, position).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        return label;
    }

    /// <summary>
    /// The position is relative to the parent: the sliced sprite at y = -70 under the panel at 210
    /// ends up at 140 below the root.
    /// </summary>
    private static Node Child(Node parent, string name, Vector2 position)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        return node;
    }

    private sealed class BackKeyWatcher : Component
    {
        public Label? Status { get; set; }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Back) && Status != null)
            {
                Status.Text = "Back pressed";
            }
        }

        protected override void OnApplicationPause(bool paused) => EngineLog.Info(paused ? "Demo paused." : "Demo resumed.");

        protected override void OnApplicationQuit()
        {
            // Counts on quit, so a run that ends without this callback is not added.
            Preferences.SetInt("demo_runs", Preferences.GetInt("demo_runs") + 1);
            EngineLog.Info("Demo quit.");
        }
    }
}
