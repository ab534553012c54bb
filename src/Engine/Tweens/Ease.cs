/*
 * Maps a progress value from 0 to 1 onto a shaped value, using stateless static maths that callers
 * can use in any order. Easing.Evaluate is the single entry: it settles both ends first, then
 * switches on the ease, computing simple curves inline and passing elastic, bounce and flash to
 * private helpers. Back and elastic curves can leave the 0 to 1 range between the ends, so callers
 * must tolerate overshoot. LoopType is only declared here; no easing code reads it.
 */
namespace Shelter.Engine;

/// <summary>Easing curves.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    OutBounce,
    Flash,
    InFlash,
    OutFlash,
    OutExpo,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>Evaluates eases on a normalised time.</summary>
public static class Easing
{
    /// <summary>The default overshoot of the Back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased value at <paramref name="t"/> (0..1). <paramref name="overshootOrAmplitude"/> is the Back overshoot,
    /// the Elastic amplitude or the Flash count; <paramref name="period"/> is the Elastic period (0: default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // Both ends are settled before the switch, so input outside 0..1 is clamped and curves
        // that only approach their target still finish exactly.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            // An even flash count ends at 0, not 1. The default 1.70158 rounds to 2 strokes, so a
            // flash given no count finishes where it started.
            return ease is Ease.Flash or Ease.InFlash or Ease.OutFlash ? FlashEnd(overshootOrAmplitude) : 1f;
        }

        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine:
                return MathF.Sin(t * halfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return u * u * u + 1f;
                }

            case Ease.OutExpo:
                // The formula only nears 1 - 2^-10, about 0.999, as t approaches 1; the end value
                // comes from the guard.
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.InBack:
                {
                    var s = overshootOrAmplitude;
                    // Negative while t is below s / (s + 1), about 0.63 with the default
                    // overshoot.
                    return t * t * ((s + 1f) * t - s);
                }

            case Ease.OutBack:
                {
                    var s = overshootOrAmplitude;
                    var u = t - 1f;
                    // InBack mirrored, 1 - InBack(1 - t), so it passes 1 and then settles back.
                    return u * u * ((s + 1f) * u + s) + 1f;
                }

            case Ease.InOutBack:
                {
                    var s = overshootOrAmplitude * 1.525f;
                    var u = t * 2f;
                    if (u < 1f)
                    {
                        return 0.5f * (u * u * ((s + 1f) * u - s));
                    }

                    // Moves the second half to -1..0, measured from the end; both halves meet at
                    // 0.5 whatever the overshoot.
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }

            case Ease.InElastic:
                // Runs the out curve backwards and upside down. Only a period of exactly 0 picks
                // the default.
                return 1f - OutElastic(1f - t, overshootOrAmplitude, period == 0 ? 0.3f : period);
            case Ease.OutElastic:
                return OutElastic(t, overshootOrAmplitude, period == 0 ? 0.3f : period);
            case Ease.InOutElastic:
                {
                    var p = period == 0 ? 0.45f : period;
                    return t < 0.5f
                        ? 0.5f * (1f - OutElastic(1f - 2f * t, overshootOrAmplitude, p))
                        : 0.5f + 0.5f * OutElastic(2f * t - 1f, overshootOrAmplitude, p);
                }

            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
                return Flash(ease, t, overshootOrAmplitude);
            default:
                return t;
        }
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        float s;
        var a = amplitude;
        if (a < 1f)
        {
            // An amplitude below 1 could not swing from 1 down to the start value 0, so it is
            // raised to 1.
            a = 1f;
            s = period / 4f;
        }
        else
        {
            // This phase shift makes the sine -1/a at t = 0, so the curve starts at 0 for every a
            // >= 1.
            s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        }

        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1/d. Later arcs are the same
        // parabola shifted, with low points at 0.75, 0.9375 and 0.984375. For t = 0.5 the second
        // arc gives 0.015625 + 0.75 = 0.765625.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // A flash runs `count` strokes, alternating 0 -> 1 and 1 -> 0; an even count ends where it began.
    private static float Flash(Ease ease, float t, float count)
    {
        var n = FlashCount(count);
        var scaled = t * n;
        // Float rounding can lift scaled to n when t is just under 1; the cap keeps it in the last
        // stroke.
        var stroke = Math.Min((int)scaled, n - 1);
        var local = scaled - stroke;
        // The ease shapes each stroke separately, before falling strokes are flipped.
        local = ease switch
        {
            Ease.InFlash => local * local,
            Ease.OutFlash => 1f - (1f - local) * (1f - local),
            _ => local,
        };
        // With 3 strokes and t = 0.6, scaled is 1.8: stroke 1 is falling, so plain Flash gives 1 -
        // 0.8 = 0.2.
        return stroke % 2 == 0 ? local : 1f - local;
    }

    /// <summary>
    /// Zero and negative counts become 1 stroke; halves round to the even number, so 2.5 gives 2.
    /// </summary>
    private static int FlashCount(float count) => Math.Max(1, (int)MathF.Round(count));

    /// <summary>
    /// Must match the end of the last stroke in Flash: with an odd count that stroke rises to 1.
    /// </summary>
    private static float FlashEnd(float count) => FlashCount(count) % 2 == 1 ? 1f : 0f;
}
