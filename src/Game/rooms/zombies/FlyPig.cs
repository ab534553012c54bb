using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The flying pig: it follows its flight path with a rocket and a looping engine sound, facing its way.</summary>
public class FlyPig : Walker
{
    public const float StartWorldX = 40f;
    public const int LowestY = 5;
    public const int HighestYExclusive = 10;

    public List<Vector2> wayPoint = new();
    public FlightPath path = null!;
    public Node? rocketEffect;
    public Button flyPigItem = null!;
    public float previousXPos;
    public float currentXPos;
    public SoundSource? sound;

    public override void Appear()
    {
        if (zombieRoot != null)
        {
            obj.SetParent(zombieRoot);
        }

        obj.WorldPosition = new Vector2(StartWorldX, ZombieRandom.Shared.Range(LowestY, HighestYExclusive));
        DoResetPath();
        spWalker.Node.LocalScale = new Vector2(BodyScale, BodyScale);
        if (rocketEffect != null)
        {
            rocketEffect.LocalRotation = 0f;
        }

        previousXPos = currentXPos = obj.LocalPosition.X;
        sound = soundEngine.PlaySFX(SoundFxName.CarEngineRunning, true, 1f);
    }

    /// <summary>Starts the flight again from its beginning, its delay included.</summary>
    public void DoResetPath() => path.Restart(obj);

    protected override void Step()
    {
        currentXPos = obj.LocalPosition.X;
        var scaleX = spWalker.Node.LocalScale.X;
        if (currentXPos < previousXPos && scaleX < 0f)
        {
            Face(true);
        }
        else if (currentXPos > previousXPos && scaleX > 0f)
        {
            Face(false);
        }

        previousXPos = currentXPos;
    }
}

/// <summary>Connects the pig to the taps and its death, and keeps its engine sound with its visibility.</summary>
public class FlyPigMediator : EventMediator
{
    [Inject] public FlyPig view { get; set; } = null!;
    [Inject] public TapOnZombieSignal tapSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(view.zombieDieSignal, OnZombieDie);
        Listen(view.flyPigItem, OnClick);
    }

    public void OnZombieDie()
    {
        view.Destroy();
        StopSound();
    }

    public void OnClick()
    {
        if (!view.IsAlive)
        {
            return;
        }

        tapSignal.Dispatch(view);
    }

    protected override void OnDisable() => StopSound();

    protected override void OnEnable()
    {
        try
        {
            if (view is { sound: { IsPlaying: false } })
            {
                view.sound = soundEngine.PlaySFX(SoundFxName.CarEngineRunning, true, 1f);
            }
        }
        catch (Exception)
        {
            // No engine sound yet on the first activation; the entry starts it.
        }
    }

    private void StopSound()
    {
        try
        {
            soundEngine?.StopSFX(view?.sound);
        }
        catch (Exception)
        {
            // A sound that never started has nothing to stop.
        }
    }
}

/// <summary>
/// The pig's flight: way points relative to where the flight starts, flown in <see cref="Duration"/> seconds after
/// <see cref="Delay"/>. The tween targets the flying object, so stopping the object's tweens stops the flight.
/// </summary>
public class FlightPath : Component
{
    public List<Vector2> points = new();
    public float Duration = 10f;
    public float Delay;
    public Ease ease = Ease.Linear;

    private Node? _flier;
    private Vector2 _start;
    private float _t;
    private Func<float>? _get;
    private Action<float>? _set;

    public void Restart(Node flier)
    {
        Tweens.Kill(flier);
        _flier = flier;
        _start = flier.LocalPosition;
        _t = 0f;
        _get ??= () => _t;
        _set ??= t =>
        {
            _t = t;
            if (_flier != null)
            {
                _flier.LocalPosition = _start + PointAt(t);
            }
        };
        Tweens.To(_get, _set, 1f, Duration).SetDelay(Delay).SetEase(ease).SetTarget(flier);
    }

    /// <summary>The offset from the start at <paramref name="t"/> (0..1) of the flight, along straight pieces.</summary>
    public Vector2 PointAt(float t)
    {
        if (points.Count == 0)
        {
            return Vector2.Zero;
        }

        var f = Math.Clamp(t, 0f, 1f) * points.Count;
        var i = Math.Min((int)f, points.Count - 1);
        var from = i == 0 ? Vector2.Zero : points[i - 1];
        return Vector2.Lerp(from, points[i], f - i);
    }
}
