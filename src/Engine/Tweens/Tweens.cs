using System.Numerics;

namespace Shelter.Engine;

/// <summary>Creates and controls tweens in the current world.</summary>
public static class Tweens
{
    /// <summary>The ease new tweens get (sequences are linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of running top-level tweens.</summary>
    public static int ActiveCount => GameWorld.Current.Tweens.ActiveCount;

    /// <summary>Tweens a value from its current reading to <paramref name="end"/>, calling <paramref name="set"/> on each update.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        GameWorld.Current.Tweens.Add(new FloatTween(get, set, end, duration));

    /// <summary>Tweens a vector value.</summary>
    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        GameWorld.Current.Tweens.Add(new Vector2Tween(get, set, end, duration));

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => GameWorld.Current.Tweens.Add(new Sequence());

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => GameWorld.Current.Tweens.Kill(target, complete);

    /// <summary>True when a tween with <paramref name="target"/> is running.</summary>
    public static bool IsTweening(object target) => GameWorld.Current.Tweens.IsTweening(target);

    /// <summary>Kills every tween.</summary>
    public static void KillAll(bool complete = false) => GameWorld.Current.Tweens.KillAll(complete);

    /// <summary>
    /// Starts <paramref name="tween"/> again from its beginning, as a new tween with the same settings would start
    /// now: start values read again, callbacks kept. For an animation played over and over (a counter's punch)
    /// without a new tween each time. False for a tween of another world or inside a sequence (nothing changes).
    /// </summary>
    public static bool Replay(Tween tween) => GameWorld.Current.Tweens.Replay(tween);

    internal static T Add<T>(T tween, object target)
        where T : Tween
    {
        tween.Target = target;
        return GameWorld.Current.Tweens.Add(tween);
    }
}

/// <summary>Tweens on nodes and coloured components; they target the node (or component) they animate.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the node to a world position.</summary>
    public static Tween TweenMove(this Node node, Vector2 worldTarget, float duration) =>
        Tweens.Add(new Vector2Tween(() => node.WorldPosition, v => node.WorldPosition = v, worldTarget, duration), node);

    /// <summary>Moves the node to a local position.</summary>
    public static Tween TweenLocalMove(this Node node, Vector2 localTarget, float duration) =>
        Tweens.Add(new Vector2Tween(() => node.LocalPosition, v => node.LocalPosition = v, localTarget, duration), node);

    /// <summary>Moves the node's local x to <paramref name="x"/>, leaving y to whoever else moves it meanwhile.</summary>
    public static Tween TweenLocalMoveX(this Node node, float x, float duration) =>
        Tweens.Add(new FloatTween(() => node.LocalPosition.X, v => node.LocalPosition = new Vector2(v, node.LocalPosition.Y), x, duration), node);

    /// <summary>Moves the node's local y to <paramref name="y"/>, leaving x to whoever else moves it meanwhile.</summary>
    public static Tween TweenLocalMoveY(this Node node, float y, float duration) =>
        Tweens.Add(new FloatTween(() => node.LocalPosition.Y, v => node.LocalPosition = new Vector2(node.LocalPosition.X, v), y, duration), node);

    /// <summary>Scales the node to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this Node node, Vector2 scale, float duration) =>
        Tweens.Add(new Vector2Tween(() => node.LocalScale, v => node.LocalScale = v, scale, duration), node);

    /// <summary>Scales the node uniformly to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this Node node, float scale, float duration) => node.TweenScale(new Vector2(scale), duration);

    /// <summary>Rotates the node to <paramref name="degrees"/> (local).</summary>
    public static Tween TweenRotate(this Node node, float degrees, float duration) =>
        Tweens.Add(new FloatTween(() => node.LocalRotation, v => node.LocalRotation = v, degrees, duration), node);

    /// <summary>Fades every coloured component of the sub-tree to <paramref name="alpha"/>, keeping their relative alphas.</summary>
    public static Tween TweenFade(this Node node, float alpha, float duration) =>
        Tweens.Add(new FadeTween(node, alpha, duration), node);

    /// <summary>Punches the scale out by <paramref name="punch"/> and swings back to rest.</summary>
    public static Tween TweenPunchScale(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(new PunchScaleTween(node, punch, duration, vibrato, elasticity), node);

    /// <summary>Tweens the colour to <paramref name="color"/>.</summary>
    public static Tween TweenColor(this IColored colored, Color color, float duration) =>
        Tweens.Add(new ColorTween(colored, color, duration), colored);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tween TweenAlpha(this IColored colored, float alpha, float duration) =>
        Tweens.Add(new FloatTween(() => colored.Color.A, a => colored.Color = colored.Color.WithAlpha(a), alpha, duration), colored);
}
