/*
 * Concrete tweens that write floats, vectors, colours, the alphas of a sub-tree and a scale punch.
 * They follow the same path: the constructor stores the goal and duration, CaptureStart reads the
 * start values when the tween begins, and Apply writes a value computed from both and the eased
 * fraction. Because the start is read late, a delayed or sequenced tween begins from whatever
 * value is there by then.
 */
using System.Numerics;

namespace Shelter.Engine;

/// <summary>How a value tween moves between its start and end: start + (end - start) * t, t unclamped.</summary>
internal interface IValueLerp<T>
{
    /// <summary>
    /// A static member on a struct type argument lets ValueTween do typed arithmetic without a lerp
    /// object or delegate. Since t is unclamped, overshoot works: 2 to 5 at 1.2 gives 5.6.
    /// </summary>
    static abstract T Lerp(T start, T end, float t);
}

internal readonly struct FloatLerp : IValueLerp<float>
{
    public static float Lerp(float start, float end, float t) => start + (end - start) * t;
}

internal readonly struct Vector2Lerp : IValueLerp<Vector2>
{
    public static Vector2 Lerp(Vector2 start, Vector2 end, float t) => start + (end - start) * t;
}

/// <summary>Moves a value read and written through a getter and a setter from where it is at the start to an end.</summary>
internal class ValueTween<T, TLerp> : Tween
    where TLerp : struct, IValueLerp<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private T _start = default!;

    public ValueTween(Func<T> get, Action<T> set, T end, float duration)
    {
        _get = get;
        _set = set;
        _end = end;
        // At zero, Goto counts the tween as finished on its first step and applies fraction 1 at
        // once.
        Duration = Math.Max(0f, duration);
    }

    private protected override void CaptureStart() => _start = _get();

    /// <summary>
    /// Incremental loops add whole spans: from 2 to 5 with a linear ease, halfway through the third
    /// loop, t is 2.5 and the value 9.5.
    /// </summary>
    private protected override void Apply(float eased, int increments) => _set(TLerp.Lerp(_start, _end, eased + increments));
}

internal sealed class FloatTween : ValueTween<float, FloatLerp>
{
    public FloatTween(Func<float> get, Action<float> set, float end, float duration)
        : base(get, set, end, duration)
    {
    }
}

internal sealed class Vector2Tween : ValueTween<Vector2, Vector2Lerp>
{
    public Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        : base(get, set, end, duration)
    {
    }
}

internal sealed class ColorTween : Tween
{
    private readonly IColored _colored;
    private readonly Color _end;
    private Color _start;

    public ColorTween(IColored colored, Color end, float duration)
    {
        _colored = colored;
        _end = end;
        Duration = Math.Max(0f, duration);
    }

    private protected override void CaptureStart() => _start = _colored.Color;

    private protected override void Apply(float eased, int increments) =>
        _colored.Color = Color.LerpUnclamped(_start, _end, eased + increments);
}

/// <summary>Fades every coloured component of a sub-tree, keeping their alphas relative to each other.</summary>
internal sealed class FadeTween : Tween
{
    /// <summary>
    /// Shared by all fades, so a fade in can recover the ratios that a fade out to 0 wiped from the
    /// colours. Weak keys let the components be collected.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IColored, StrongBox> Ratios = new();

    private readonly Node _root;
    private readonly float _end;
    private readonly List<IColored> _parts = new();
    private float[] _ratio = Array.Empty<float>();
    private float _start;

    public FadeTween(Node root, float alpha, float duration)
    {
        _root = root;
        _end = alpha;
        Duration = Math.Max(0f, duration);
    }

    private protected override void CaptureStart()
    {
        _parts.Clear();
        _root.GetComponentsInChildren(_parts, includeInactive: true);
        if (_ratio.Length != _parts.Count)
        {
            _ratio = new float[_parts.Count];
        }

        _start = 0f;
        foreach (var p in _parts)
        {
            // The most visible part sets the group alpha: 0.8 and 0.4 give a start of 0.8 and
            // ratios 1 and 0.5, so a fade to 0.6 ends at 0.6 and 0.3.
            _start = Math.Max(_start, p.Color.A);
        }

        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (_start > 0f)
            {
                // A part at 0 beside visible ones gets ratio 0 and stays invisible for the whole
                // fade.
                _ratio[i] = part.Color.A / _start;
                if (Ratios.TryGetValue(part, out var kept))
                {
                    kept.Value = _ratio[i];
                }
                else
                {
                    Ratios.Add(part, new StrongBox(_ratio[i]));
                }
            }
            else
            {
                // Everything is invisible: restore the ratios of the last fade, or full alpha.
                _ratio[i] = Ratios.TryGetValue(part, out var box) ? box.Value : 1f;
            }
        }
    }

    private protected override void Apply(float eased, int increments)
    {
        var group = _start + (_end - _start) * (eased + increments);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part is Component { IsDestroyed: true })
            {
                continue;
            }

            // The colour is read afresh so red, green and blue changed by others survive; the
            // clamp below catches eases that overshoot.
            var c = part.Color;
            part.Color = new Color(c.R, c.G, c.B, Math.Clamp(group * _ratio[i], 0f, 1f));
        }
    }

    private sealed class StrongBox
    {
        public StrongBox(float value) => Value = value;

        // Written again by each fade that starts from a visible part: a replayed fade builds no box.
        public float Value { get; set; }
    }
}

internal sealed class PunchScaleTween : Tween
{
    private readonly Node _node;
    private readonly Vector2 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _start;

    public PunchScaleTween(Node node, Vector2 punch, float duration, int vibrato, float elasticity)
    {
        _node = node;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = Math.Max(0f, duration);
        SetEase(Ease.Linear);
    }

    private protected override void CaptureStart() => _start = _node.LocalScale;

    private protected override void Apply(float eased, int increments)
    {
        // A decaying swing: full punch out, the swings back scaled by the elasticity, ending at rest.
        var wave = MathF.Sin(eased * _vibrato * MathF.PI);
        // Vibrato counts half swings, and the negative ones go against the punch. With vibrato 2,
        // punch 0.4 and elasticity 0.5, the offset is 0.3 at a quarter and -0.05 at three
        // quarters.
        if (wave < 0f)
        {
            wave *= _elasticity;
        }

        // Eases that overshoot go past 1, where the decay factor would turn negative; the captured
        // scale is held there instead.
        _node.LocalScale = eased >= 1f ? _start : _start + _punch * (wave * (1f - eased));
    }
}
