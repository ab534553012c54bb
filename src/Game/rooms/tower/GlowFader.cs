using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Animates the colour and the alpha of a full room's glow. The glow changes at every cycle end, so it is driven
/// frame by frame by its floor instead of by new tweens, which keeps production free of allocations. Like a tween
/// it goes on while the glow is hidden, so its completion is never lost.
/// </summary>
public sealed class GlowFader
{
    private readonly IColored target;
    private Color colorFrom;
    private Color colorTo;
    private float colorTime;
    private float colorDuration;
    private Ease colorEase;
    private bool colorRunning;
    private float alphaFrom;
    private float alphaTo;
    private float alphaTime;
    private float alphaDuration;
    private bool alphaRunning;
    private Action? alphaDone;

    public GlowFader(IColored target) => this.target = target;

    public IColored Target => target;

    public bool IsFadingAlpha => alphaRunning;

    public float AlphaTarget => alphaTo;

    /// <summary>Tweens red, green and blue to those of <paramref name="color"/>.</summary>
    public void ColorTo(Color color, float duration, Ease ease)
    {
        colorFrom = Target.Color;
        colorTo = color;
        colorTime = 0f;
        colorDuration = duration;
        colorEase = ease;
        colorRunning = true;
        if (duration <= 0f)
        {
            Step(0f);
        }
    }

    /// <summary>Tweens the alpha; <paramref name="done"/> runs when it gets there (not when replaced by another fade).</summary>
    public void AlphaTo(float alpha, float duration, Action? done = null)
    {
        alphaFrom = Target.Color.A;
        alphaTo = alpha;
        alphaTime = 0f;
        alphaDuration = duration;
        alphaDone = done;
        alphaRunning = true;
        if (duration <= 0f)
        {
            Step(0f);
        }
    }

    public void Step(float dt)
    {
        if (!colorRunning && !alphaRunning)
        {
            return;
        }

        var c = Target.Color;
        float r = c.R, g = c.G, b = c.B, a = c.A;
        if (colorRunning)
        {
            colorTime += dt;
            var t = colorDuration <= 0f ? 1f : Math.Min(1f, colorTime / colorDuration);
            // One flash, so the colour settles on its target.
            var e = Easing.Evaluate(colorEase, t, 1f);
            r = colorFrom.R + (colorTo.R - colorFrom.R) * e;
            g = colorFrom.G + (colorTo.G - colorFrom.G) * e;
            b = colorFrom.B + (colorTo.B - colorFrom.B) * e;
            colorRunning = t < 1f;
        }

        Action? done = null;
        if (alphaRunning)
        {
            alphaTime += dt;
            var t = alphaDuration <= 0f ? 1f : Math.Min(1f, alphaTime / alphaDuration);
            a = alphaFrom + (alphaTo - alphaFrom) * t;
            if (t >= 1f)
            {
                alphaRunning = false;
                done = alphaDone;
                alphaDone = null;
            }
        }

        Target.Color = new Color(r, g, b, a);
        done?.Invoke();
    }
}
