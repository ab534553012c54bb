using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>
/// Every label of a popup or HUD state fits the box it sits in, measured with the shipped font's advances as the
/// desktop renderer lays it out, and no two of the state's buttons overlap.
/// </summary>
public sealed class TextFitTests
{
    private const float Slack = 1.5f;

    private static readonly FontMetrics Font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));

    public static TheoryData<string> States => new() { "hud", "shop gas", "shop diamond", "shop survivor", "shop chests", "shop settings", "profile", "levelup" };

    [Theory]
    [MemberData(nameof(States))]
    public void EveryLabelFitsItsBoxAndNoButtonsOverlap(string state)
    {
        // Four-figure amounts in every counter: the widest short forms ("1.14K").
        using var shell = new ShellScene(p =>
        {
            p.Detail.gas = new Kelvane.Big.BigDouble(1140);
            p.Detail.diamond = new Kelvane.Big.BigDouble(1140);
            p.Detail.survivor = new Kelvane.Big.BigDouble(1140);
        });
        Open(shell, state);
        // With a popup open only its own buttons can be pressed: the cover under it takes the taps meant for the rest.
        var top = shell.Popups.currentPopup is { } popup ? FindPopupNode(shell, popup.Name.ToString()) : null;
        var list = shell.Host.RefreshDrawList();
        var boxes = new Dictionary<Node, Rect>();
        var buttons = new List<(Node Node, Rect Rect)>();
        var texts = new List<(Label Label, Vector2 At, float Size, float Wrap, TextAlignment Alignment, Rect? Clip, float Max)>();
        var icons = new List<(Node Node, Rect Rect)>();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Source is not { } source || cmd.Color.A < 0.05f)
            {
                continue;
            }

            if (cmd.Kind == DrawKind.Text)
            {
                if (!string.IsNullOrWhiteSpace(cmd.Text))
                {
                    texts.Add(((Label)source, cmd.Position, cmd.FontSize, cmd.WrapWidth, cmd.Alignment, cmd.Clipped ? cmd.Clip : null, cmd.MaxWidth));
                }
            }
            else if (cmd.Kind is DrawKind.Sprite or DrawKind.SlicedSprite or DrawKind.Rect && cmd.ScreenRect.Width > 2f)
            {
                boxes.TryAdd(source.Node, cmd.ScreenRect);
                if (cmd.Kind == DrawKind.Sprite && source.Node.GetComponent<Button>() == null)
                {
                    icons.Add((source.Node, cmd.ScreenRect));
                }
                if (source.Node.GetComponent<Button>() is { Enabled: true } && (top == null || IsAbove(top, source.Node)))
                {
                    buttons.Add((source.Node, cmd.ScreenRect));
                }
            }
        }

        var faults = new List<string>();
        foreach (var (label, at, size, wrap, alignment, clip, max) in texts)
        {
            var block = Font.Measure(label.Text, size, wrap);
            if (max > 0f && block.X > max)
            {
                // Marked to scale down: drawn as the renderer does, smaller until it fits.
                block = Font.Measure(label.Text, size * max / block.X, wrap);
            }

            var offset = TextLayout.BlockOffset(alignment, block.X, block.Y);
            var rect = new Rect(at.X + offset.X, at.Y + offset.Y, block.X, block.Y);
            var box = BoxOf(label.Node, at, boxes);
            if (box is { } b && !Inside(rect, b))
            {
                faults.Add($"\"{label.Text}\" ({label.Node.Name}, {rect.Width:0} px wide) spills out of {b} ({Describe(label.Node)})");
            }

            if (clip is { } c && Overlap(rect, c) && !Inside(rect, c))
            {
                faults.Add($"\"{label.Text}\" is cut by the edge of its list ({Describe(label.Node)})");
            }

            // An icon beside the text in the same box (a price's gas or diamond icon) must not sit under it.
            foreach (var (icon, r) in icons)
            {
                if (icon.Parent != null && (icon.Parent == label.Node.Parent || icon.Parent == label.Node.Parent?.Parent) && !IsAbove(icon, label.Node)
                    && Overlap(rect, r) && r.Width < 60f)
                {
                    faults.Add($"\"{label.Text}\" runs over the icon {Describe(icon)}");
                }
            }
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, ra) = buttons[i];
                var (c, rc) = buttons[j];
                if (!IsAbove(a, c) && !IsAbove(c, a) && Overlap(ra, rc))
                {
                    faults.Add($"The buttons {Describe(a)} and {Describe(c)} overlap.");
                }
            }
        }

        Assert.True(faults.Count == 0, state + ":\n" + string.Join("\n", faults));
    }

    private static void Open(ShellScene shell, string state)
    {
        var words = state.Split(' ');
        switch (words[0])
        {
            case "shop":
                shell.Popups.Open(GamePopup.Shop);
                shell.Host.RunSeconds(0.6f);
                var tab = words[1] switch
                {
                    "gas" => ShopTabDefine.GasUpgrade,
                    "diamond" => ShopTabDefine.DiamondUpgrade,
                    "survivor" => ShopTabDefine.SurvivorUpgrade,
                    "chests" => ShopTabDefine.ToolBox,
                    _ => ShopTabDefine.Settings,
                };
                ServiceLocator.Get<UIShopMediator>().view.toggleGroupButton.Select((int)tab);
                break;
            case "levelup":
                // A floor levelled far enough that its next level costs thousands.
                ServiceLocator.Get<RoomViewModelCollection>()[0].model.Level = 60;
                ServiceLocator.Get<LevelUpView>().btnLevelUp.Click();
                break;
            case "profile":
                shell.Popups.Open(GamePopup.PlayerInfo);
                break;
        }

        shell.Host.RunSeconds(1.2f);
    }

    // The box a label sits in: the drawn rectangle of its own node or the nearest node above it that holds its origin.
    private static Rect? BoxOf(Node node, Vector2 at, Dictionary<Node, Rect> boxes)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (boxes.TryGetValue(n, out var r) && r.Contains(at))
            {
                return r;
            }
        }

        return null;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack
        && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        a.X + Slack < b.X + b.Width && b.X + Slack < a.X + a.Width && a.Y + Slack < b.Y + b.Height && b.Y + Slack < a.Y + a.Height;

    private static Node? FindPopupNode(ShellScene shell, string name)
    {
        var panel = shell.Node("PopupPanel");
        foreach (var child in panel.Children)
        {
            if (child.ActiveSelf && child.Name.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return child;
            }
        }

        return panel;
    }

    private static bool IsAbove(Node a, Node b)
    {
        for (var n = b.Parent; n != null; n = n.Parent)
        {
            if (n == a)
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && names.Count < 4; n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
