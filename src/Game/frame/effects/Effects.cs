using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>The tap glow: fades out from full white each time it comes from the pool, then goes back.</summary>
public class TapEffect : Component
{
    public const float FadeSeconds = 0.3f;

    public SpriteRenderer? glow;

    // One fade per effect, replayed each time it comes from the pool: a tap makes no new tween.
    private Tween? fade;
    private Action? back;

    protected override void OnEnable()
    {
        if (glow == null)
        {
            return;
        }

        Tweens.Kill(glow);
        glow.Color = Color.White;
        back ??= () => NodePool.Shared.Despawn(Node);
        if (fade == null || !Tweens.Replay(fade))
        {
            fade = glow.TweenAlpha(0f, FadeSeconds).OnComplete(back);
        }
    }
}

/// <summary>
/// The floating reward label with its glow and icon: it rises while its parts fade in and back towards clear, then
/// goes back to the pool. It animates itself frame by frame, so a label taken from the pool allocates nothing.
/// </summary>
public class GasEffect : Component
{
    public const float FadeSeconds = 0.3f;
    public const float FadeOutDelay = 0.1f;
    public const float FadedAlpha = 0.1f;
    public const float GlowPeak = 0.6f;
    public const float RiseUnits = 14f;
    public const float RiseSeconds = 0.5f;

    public Label? textGas;
    public SpriteRenderer? glow;
    public SpriteRenderer? icon;

    private Vector2 start;
    private float elapsed = -1f;

    /// <summary>True from <see cref="StartAnimate"/> until the label goes back to the pool.</summary>
    public bool IsAnimating => elapsed >= 0f;

    public void SetText(string text)
    {
        if (textGas != null)
        {
            textGas.Text = text;
        }
    }

    public void SetIcon(string iconName)
    {
        if (icon != null)
        {
            icon.SpriteName = iconName;
        }
    }

    public void StartAnimate()
    {
        Tweens.Kill(Node);
        start = Node.LocalPosition;
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (elapsed < 0f)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        if (elapsed >= RiseSeconds)
        {
            elapsed = -1f;
            Node.LocalPosition = start + new Vector2(0f, RiseUnits);
            NodePool.Shared.Despawn(Node);
            return;
        }

        Apply(elapsed);
    }

    private void Apply(float t)
    {
        Node.LocalPosition = start + new Vector2(0f, RiseUnits * Easing.Evaluate(Tweens.DefaultEase, t / RiseSeconds));
        SetAlpha(textGas, AlphaAt(t, 1f));
        SetAlpha(glow, AlphaAt(t, GlowPeak));
        SetAlpha(icon, AlphaAt(t, 1f));
    }

    // Up to the peak over the fade, a short hold, then down towards clear.
    private static float AlphaAt(float t, float peak)
    {
        if (t <= FadeSeconds)
        {
            return peak * Easing.Evaluate(Tweens.DefaultEase, t / FadeSeconds);
        }

        var down = (t - FadeSeconds - FadeOutDelay) / FadeSeconds;
        return down <= 0f ? peak : peak + (FadedAlpha - peak) * Easing.Evaluate(Tweens.DefaultEase, Math.Min(down, 1f));
    }

    private static void SetAlpha(IColored? part, float alpha)
    {
        if (part != null)
        {
            part.Color = part.Color.WithAlpha(alpha);
        }
    }
}

/// <summary>Punches the object's scale each time it is shown.</summary>
public class OnActiveAnimate : Component
{
    public Vector2 onUpScale = Vector2.One;
    public Vector2 onDownScale = new(-0.3f, -0.3f);
    public float tweenDuration = 0.4f;
    public int vibrato = 8;
    public float elasticity = 0.6f;
    public Ease ease = Ease.InOutBack;

    protected override void Awake() => onUpScale = Node.LocalScale;

    protected override void OnEnable()
    {
        onDownScale = new Vector2(-0.12f, -0.12f);
        Node.LocalScale = onUpScale;
        Tweens.Kill(Node);
        Node.TweenPunchScale(onDownScale, 0.3f, 8, 0.5f).SetEase(ease).OnComplete(() => Node.LocalScale = onUpScale);
    }
}

/// <summary>Grows the items of a horizontal scroll strip toward its centre.</summary>
public class ScaleOnCenter : Component
{
    public ScrollView? ScrollableArea;
    public float minScale = 0.4f;
    public float maxScale = 1f;

    /// <summary>The scale an item at world x <paramref name="worldX"/> moves toward.</summary>
    public static float TargetScale(float worldX)
    {
        var d = Math.Clamp(MathF.Abs(worldX), 0f, 0.8f);
        return (8f - 5f * d) / 20f;
    }

    protected override void Start()
    {
        if (ScrollableArea != null)
        {
            ScrollableArea.Scrolled += OnScrolled;
        }

        UpdateScale();
    }

    protected override void OnDestroy()
    {
        if (ScrollableArea != null)
        {
            ScrollableArea.Scrolled -= OnScrolled;
        }
    }

    private void OnScrolled(Vector2 offset) => UpdateScale();

    private void UpdateScale()
    {
        var target = TargetScale(Node.WorldPosition.X);
        Node.LocalScale = Vector2.Lerp(Node.LocalScale, new Vector2(target), Time.DeltaTime * 12f);
    }
}

/// <summary>Bobs the object up and down.</summary>
public class SineCosMovement : Component
{
    public float angle;
    public float speed = 20f;
    public float deltaDistance = 2f;

    protected override void Update()
    {
        angle += Time.DeltaTime * speed;
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, deltaDistance * MathF.Sin(angle));
    }
}

/// <summary>Raises <c>OnSwipe</c> for a quick horizontal swipe.</summary>
public class SwipeListener : Component
{
    public static float screenWith;

    public Vector2 startPosition;
    public Vector2 endPosition;
    public float t;
    public Node? leftAnchor;
    public Node? rightAnchor;
    public Node? topAnchor;
    public Node? botAnchor;

    // Only a release whose press this listener saw is a swipe: a popup opened by a button's release would
    // otherwise pair that release with a press it never heard.
    private bool pressSeen;

    static SwipeListener() => GameStatics.Register(() => screenWith = 0f);

    /// <summary>The swipe distance to report, or null when the move is no quick horizontal swipe.</summary>
    public static float? SwipeOf(Vector2 start, Vector2 end, float heldSeconds)
    {
        var dx = MathF.Abs(start.X - end.X);
        var dy = MathF.Abs(start.Y - end.Y);
        return dx > dy && heldSeconds < dx * 0.5f / 15f ? start.X - end.X : null;
    }

    protected override void Start()
    {
        if (leftAnchor != null && rightAnchor != null)
        {
            screenWith = rightAnchor.WorldPosition.X - leftAnchor.WorldPosition.X;
        }
    }

    protected override void Update()
    {
        if (Input.GetPointerDown())
        {
            startPosition = WorldPointer();
            t = 0f;
            pressSeen = true;
        }
        else if (GameWorld.Current.Input.PointerUpThisFrame && pressSeen)
        {
            pressSeen = false;
            endPosition = WorldPointer();
            if (SwipeOf(startPosition, endPosition, t) is { } dx && ServiceLocator.IsSet<SignalManager>())
            {
                ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.OnSwipe, dx);
            }
        }
    }

    protected override void LateUpdate() => t += Time.DeltaTime;

    protected override void OnDisable() => pressSeen = false;

    private static Vector2 WorldPointer()
    {
        var cameras = GameWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsUi)
            {
                return c.ScreenToWorld(Input.PointerPosition);
            }
        }

        return Input.PointerPosition;
    }
}

/// <summary>Returns its object to the pool a while after it is shown.</summary>
public class ObjectAutoDisable : Component
{
    public float delayTime = 1f;

    protected override void OnEnable() => StartRoutine(ReturnLater());

    private IEnumerator ReturnLater()
    {
        yield return new WaitForSeconds(delayTime);
        NodePool.Shared.Despawn(Node);
    }
}

/// <summary>Count-up animations of a number label.</summary>
public static class AnimationUtils
{
    public const int Steps = 100;
    public const float StepSeconds = 0.05f;

    // Absorbs the rounding of summed frame times, so a step that ends on a frame's boundary counts on that frame.
    public const double StepEpsilon = 1e-5;

    /// <summary>Counts the label up from 0 to <paramref name="endValue"/> in 100 steps of 0.05 s.</summary>
    public static IEnumerator AnimateNumber(Label sourceText, BigDouble endValue)
    {
        var step = endValue / Steps;
        return CountSteps(Steps, StepSeconds, k => sourceText.Text = "+ " + ZombieMath.ConvertToWackyString((step * k).RoundSmall(200), 2));
    }

    /// <summary>
    /// Calls <paramref name="show"/> with 1 to <paramref name="steps"/>, step k once k steps of
    /// <paramref name="stepSeconds"/> of game time have passed. Steps are counted by elapsed time, so a count takes
    /// its length at any frame rate: a wait per step would round each step up to whole frames. Several steps due
    /// within one frame are shown once, as the last of them.
    /// </summary>
    public static IEnumerator CountSteps(int steps, float stepSeconds, Action<int> show)
    {
        var elapsed = 0.0;
        var done = 0;
        while (done < steps)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var due = stepSeconds <= 0f ? steps : (int)Math.Min(steps, (elapsed + StepEpsilon) / stepSeconds);
            if (due > done)
            {
                done = due;
                show(done);
            }
        }
    }

    public static Tween AnimateNumberWithWackingString(Label sourceText, double endValue, float time, int distance, string prefix)
    {
        var step = endValue / distance;
        var current = 0f;
        return Tweens.To(() => current, v =>
        {
            current = v;
            sourceText.Text = prefix + ZombieMath.ConvertToWackyStringWithoutFloatPoint(step * v);
        }, distance, time).SetTarget(sourceText);
    }
}
