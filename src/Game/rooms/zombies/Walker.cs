using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>A walker of the main screen: it paces from one end of the zombie layer to the other until it is tapped to death.</summary>
public class Walker : EventView, IZombie
{
    public const float EndX = 46f;
    public const float TurnX = 45f;
    public const float ArriveDistance = 0.01f;
    public const float BodyScale = 0.7f;
    public const float UnitsPerSpeed = 5f;
    public const float ScreenMargin = 20f;
    public const string HealthBarSprite = "zombieHPbar_state";
    public const int FirstBarState = 1;
    public const int LastBarState = 4;

    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public Node? zombieRoot;

    public int TotalTap { get; set; }

    public ZombieBody spWalker = null!;
    public ZombieHealthBar spHeathBar = null!;
    public Button walkerItem = null!;
    public bool isShowed;
    public bool isStopped;
    public int sign;
    public bool isPlayedAppearFX;
    public IPopupController? popupController;

    public Signal zombieDieSignal { get; set; } = null!;

    public Node obj { get; set; } = null!;

    public ZombieData Data { get; set; } = null!;

    public Vector2 nextPos;

    private Camera? _camera;
    private float _flashTime = -1f;
    private float _shakeTime = -1f;

    public bool IsAlive => Data != null && TotalTap < Data.TapToKill;

    /// <summary>The bar's state for a walker that needs <paramref name="tapToKill"/> taps and has taken <paramref name="taps"/>.</summary>
    public static int BarState(int taps, int tapToKill) => Math.Clamp(taps - tapToKill + LastBarState, FirstBarState, LastBarState);

    private static readonly string[] BarSprites =
    {
        HealthBarSprite + "1", HealthBarSprite + "2", HealthBarSprite + "3", HealthBarSprite + "4",
    };

    /// <summary>The bar's sprite for a state; states outside 1..4 do not exist and are clamped.</summary>
    public static string BarSprite(int state) => BarSprites[Math.Clamp(state, FirstBarState, LastBarState) - FirstBarState];

    protected override void Awake()
    {
        zombieDieSignal = new Signal();
        base.Awake();
        popupController = ServiceLocator.IsSet<SignalManager>() ? ServiceLocator.Get<SignalManager>().popupController : null;
    }

    public void Init(ZombieData data, Node obj, Node? root)
    {
        zombieRoot = root;
        isPlayedAppearFX = false;
        this.obj = obj;
        obj.LocalRotation = 0f;
        TotalTap = 0;
        Data = data;
        EndHitEffects();
        if (data.TapToKill >= 1)
        {
            spHeathBar.SpriteName = BarSprite(BarState(0, data.TapToKill));
        }

        Appear();
        isStopped = false;
    }

    public virtual void Appear() => From(ZombieRandom.Shared.Value() < 0.5f);

    /// <summary>Enters from the left end (or the right) and heads for the other.</summary>
    public void From(bool isLeft)
    {
        isShowed = true;
        sign = isLeft ? -1 : 1;
        if (zombieRoot != null)
        {
            obj.SetParent(zombieRoot);
        }

        obj.LocalPosition = new Vector2(sign * EndX, 0f);
        nextPos = new Vector2(sign * -EndX, 0f);
        Face(!isLeft);
    }

    public void Destroy()
    {
        isShowed = false;
        isStopped = false;
        if (obj != null)
        {
            Tweens.Kill(obj);
        }
    }

    /// <summary>Points the body left (positive x scale) or right (negative).</summary>
    public void Face(bool left) => spWalker.Node.LocalScale = new Vector2(left ? BodyScale : -BodyScale, BodyScale);

    protected override void Update()
    {
        PlayHitEffects(Time.DeltaTime);
        HoldStep();
        Step();
    }

    // A walker that stands (paused by a hit, or not out) does not move its legs.
    private void HoldStep()
    {
        var walk = spWalker.animator;
        if (walk == null)
        {
            return;
        }

        var standing = !isShowed || isStopped;
        if (standing && walk.IsPlaying)
        {
            walk.Pause();
        }
        else if (!standing && !walk.IsPlaying)
        {
            walk.Resume();
        }
    }

    /// <summary>Starts the red flash and the shake of a hit (driven frame by frame, so a hit allocates nothing).</summary>
    public void StartHitEffects()
    {
        _flashTime = 0f;
        _shakeTime = 0f;
        PlayHitEffects(0f);
    }

    private void PlayHitEffects(float dt)
    {
        if (_flashTime >= 0f)
        {
            _flashTime += dt;
            if (_flashTime >= WalkerMediator.FlashSeconds)
            {
                _flashTime = -1f;
                spWalker.Color = Color.White;
            }
            else
            {
                var t = Easing.Evaluate(Ease.Flash, _flashTime / WalkerMediator.FlashSeconds);
                spWalker.Color = Color.LerpUnclamped(Color.White, WalkerMediator.HitColor, t);
            }
        }

        if (_shakeTime >= 0f)
        {
            _shakeTime += dt;
            if (_shakeTime >= WalkerMediator.ShakeSeconds)
            {
                _shakeTime = -1f;
                spWalker.Node.LocalRotation = 0f;
            }
            else
            {
                spWalker.Node.LocalRotation = WalkerMediator.ShakeAngle(_shakeTime / WalkerMediator.ShakeSeconds);
            }
        }
    }

    private void EndHitEffects()
    {
        _flashTime = -1f;
        _shakeTime = -1f;
        spWalker.Color = Color.White;
        spWalker.Node.LocalRotation = 0f;
    }

    /// <summary>The per-frame step: walk, handle the appear sound once, turn at the ends.</summary>
    protected virtual void Step()
    {
        if (!isShowed || isStopped)
        {
            return;
        }

        try
        {
            var speed = Data?.Speed ?? 1f;
            obj.LocalPosition = MoveTowards(obj.LocalPosition, nextPos, Time.DeltaTime * UnitsPerSpeed * speed);
        }
        catch (Exception e)
        {
            EngineLog.Info($"Walker move towards {nextPos} failed on {obj}: {e.Message}");
        }

        if (!isPlayedAppearFX)
        {
            CheckAppear();
        }

        var x = obj.LocalPosition.X;
        if (MathF.Abs(x - nextPos.X) <= ArriveDistance && (nextPos.X >= TurnX || nextPos.X <= -TurnX))
        {
            if (nextPos.X >= TurnX)
            {
                nextPos = new Vector2(-EndX, 0f);
                Face(true);
            }
            else
            {
                nextPos = new Vector2(EndX, 0f);
                Face(false);
            }
        }
    }

    private void CheckAppear()
    {
        var camera = MainCamera();
        if (camera == null)
        {
            return;
        }

        var x = camera.WorldToScreen(obj.WorldPosition).X;
        if (x > ScreenMargin && x < Screen.Width - ScreenMargin)
        {
            Debugger.Log("Screen Point :" + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
            isPlayedAppearFX = true;
            if (popupController?.currentPopup == null)
            {
                soundEngine.PlaySFX(SoundFxName.ZombieAppear, false, 1f);
            }
        }
    }

    private Camera? MainCamera()
    {
        if (_camera is { IsDestroyed: false })
        {
            return _camera;
        }

        _camera = null;
        var cameras = GameWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsUi)
            {
                _camera = c;
                break;
            }
        }

        return _camera;
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? to : from + delta / distance * maxDistance;
    }
}

/// <summary>Connects a walker to the taps and its death; plays the hit.</summary>
public class WalkerMediator : EventMediator
{
    public const float HitPauseSeconds = 0.3f;
    public const float FlashSeconds = 0.3f;
    public const float ShakeSeconds = 0.4f;
    public const float ShakeStrength = 30f;
    public const int ShakeVibrato = 5;
    public static readonly Color HitColor = new(1f, 0f, 0f, 0.6f);

    [Inject] public Walker view { get; set; } = null!;
    [Inject] public TapOnZombieSignal tapSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;


    public override void OnRegister()
    {
        Listen(view.zombieDieSignal, OnZombieDie);
        Listen(view.walkerItem, OnClick);
        soundEngine.PlaySFX(SoundFxName.ZombieAppear, false, 1f);
    }

    public void OnZombieDie() => view.Destroy();

    public void OnClick()
    {
        // A dead walker (a second tap in the same frame, or one on its way back to the pool) takes no more taps.
        if (!view.IsAlive)
        {
            return;
        }

        tapSignal.Dispatch(view);
        try
        {
            view.spHeathBar.SpriteName = Walker.BarSprite(Walker.BarState(view.TotalTap, view.Data.TapToKill));
        }
        catch (Exception)
        {
            // The bar is decoration; a walker without one still takes its taps.
        }

        Hit();
    }

    /// <summary>Red flash, shake and a short pause; each hit lifts the pause 0.3 s after its own start.</summary>
    private void Hit()
    {
        view.isStopped = true;
        view.StartHitEffects();
        routineRunner.StartCoroutine(HitPause());
    }

    /// <summary>The shake's angle at <paramref name="t"/> (0..1) of its time: a swing that fades out.</summary>
    public static float ShakeAngle(float t) => ShakeStrength * (1f - t) * MathF.Sin(t * ShakeVibrato * 2f * MathF.PI);

    private static readonly WaitForSeconds HitPauseWait = new(HitPauseSeconds);

    private System.Collections.IEnumerator HitPause()
    {
        yield return HitPauseWait;
        view.isStopped = false;
    }
}

/// <summary>A zombie's body: its pictures, tinted together so a hit can flash the whole body, and its walk, if it walks.</summary>
public class ZombieBody : Component, IColored
{
    private readonly List<(IColored Part, Color Base)> _parts = new();
    private Color _color = Color.White;

    public SpriteAnimator? animator;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var (part, baseColor) in _parts)
            {
                part.Color = baseColor * value;
            }
        }
    }

    public void Add(IColored part)
    {
        _parts.Add((part, part.Color));
        part.Color = part.Color * _color;
    }
}

/// <summary>A zombie's health bar; its sprite name ("zombieHPbar_state1" full to "zombieHPbar_state4" empty) sets the fill.</summary>
public class ZombieHealthBar : Component
{
    private string _spriteName = Walker.BarSprite(Walker.FirstBarState);

    public RectShape? fill;
    public float fullWidth;

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            Apply();
        }
    }

    /// <summary>How full a state's bar is: 1 full, 4 empty.</summary>
    public static float FillOf(string spriteName)
    {
        var last = spriteName.Length > 0 ? spriteName[^1] - '0' : Walker.FirstBarState;
        var state = Math.Clamp(last, Walker.FirstBarState, Walker.LastBarState);
        return (Walker.LastBarState - state) / (float)(Walker.LastBarState - Walker.FirstBarState);
    }

    private void Apply()
    {
        if (fill == null)
        {
            return;
        }

        var f = FillOf(_spriteName);
        fill.Node.SetActive(f > 0f);
        fill.Size = new Vector2(fullWidth * f, fill.Size.Y);
    }
}
