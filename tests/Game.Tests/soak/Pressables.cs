using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Soak;

/// <summary>One thing a player can press: the node whose hit area is on top at <see cref="Point"/>.</summary>
internal readonly record struct Pressable(Node Node, Vector2 Point)
{
    public string Name => Node.Path;
}

/// <summary>
/// What a player can press this frame, read from the world's draw list as the input reads it: a hit area counts when
/// its centre is on screen, it is the top-most area there, and a handler up its tree takes the press (an interactable
/// button, or any other click or press handler but a scroll surface's). Areas that lead to the same handler count once.
/// </summary>
internal static class Pressables
{
    public static List<Pressable> On(HeadlessHost host)
    {
        var list = host.RefreshDrawList();
        var found = new List<Pressable>();
        var handlers = new HashSet<Component>();
        var screen = host.Screen;
        for (var i = list.HitTargets.Count - 1; i >= 0; i--)
        {
            var target = list.HitTargets[i];
            var p = target.ScreenCenter;
            if (!target.Area.IsActiveAndEnabled || p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y || !target.Contains(p))
            {
                continue;
            }

            var top = list.HitTest(p);
            if (top == null || !ReferenceEquals(top.Value.Area, target.Area))
            {
                continue;
            }

            var handler = HandlerOf(target.Area.Node);
            if (handler != null && handlers.Add(handler))
            {
                found.Add(new Pressable(target.Area.Node, p));
            }
        }

        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name) is var c && c != 0 ? c : a.Point.Y.CompareTo(b.Point.Y));
        return found;
    }

    /// <summary>Screen pixels from a highlight within which a player takes a pressable thing as the one it points at.</summary>
    public const float HighlightReach = 90f;

    /// <summary>
    /// What the tutorial's blinking highlights point at, where a new player taps first: the pressable thing under a
    /// ring, else the nearest one within <see cref="HighlightReach"/>.
    /// </summary>
    public static List<Pressable> Highlighted(HeadlessHost host, List<Pressable> pressables)
    {
        var list = host.RefreshDrawList();
        var found = new List<Pressable>();
        foreach (ref readonly var cmd in list.Commands)
        {
            var node = cmd.Source?.Node;
            if (node is not { Name: "Glow", Parent: { } ring } || !ring.Name.StartsWith("FX_Tutorial", StringComparison.Ordinal) || cmd.Color.A <= 0.01f)
            {
                continue;
            }

            var p = cmd.Position;
            var top = list.HitTest(p);
            if (top != null && HandlerOf(top.Value.Area.Node) != null)
            {
                found.Add(new Pressable(top.Value.Area.Node, p));
            }
            else if (pressables.OrderBy(x => Vector2.Distance(x.Point, p)).FirstOrDefault() is { Node: not null } near && Vector2.Distance(near.Point, p) <= HighlightReach)
            {
                found.Add(near);
            }
        }

        return found;
    }

    /// <summary>The component the input would hand a press on <paramref name="node"/> to; null when none reacts.</summary>
    public static Component? HandlerOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c is Button button)
                {
                    return button.Interactable ? button : null;
                }

                // A scroll surface takes a press only to stop its glide: swipes play it, not taps.
                if (c is IPointerClickHandler || (c is IPointerDownHandler && c is not IDragHandler))
                {
                    return c;
                }
            }
        }

        return null;
    }
}
