using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// The battle view's drag with its glide after release, and the zoom toggle between the wide and the close view.
/// The touch area lies behind the HUD's buttons, so a press on a button never drags.
/// </summary>
public class BattleCameraScroll : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string Tag = "ScrollBattleCam";
    public const float VelocityFactor = 1.25f;
    public const float GlideDecay = 6.6f;
    public const float GlideEnd = 0.001f;

    public static int MaxXPosition = 80;

    public Camera battleCam = null!;
    public HitArea btn = null!;
    public Button btnZoom = null!;
    public Camera? uiCamera;
    public bool isTouchDown;
    public bool zoomUp = true;

    // Ready at creation: the first zoom press and drag must work.
    public bool zoomCompleted = true;
    public bool isMoving;
    public Vector3 originalBattleCamPosition;
    public Vector3 currTouchPosLocal;
    public Vector3 preTouchPosLcal;
    public float swipeCurrVelocity;
    public bool isReleaseUpdateEvent = true;

    /// <summary>The left bound of the camera's x: where the wide or the close view frames the shelter's left wall.</summary>
    public float battleCamOriginalX;

    /// <summary>True while the per-input-update handler runs (from a press to the end of its glide).</summary>
    public bool IsSubscribed { get; private set; }

    static BattleCameraScroll() => GameStatics.Register(() => MaxXPosition = 80);

    // The background layers take their reference when they start, which may be before this component does.
    protected override void Awake()
    {
        var wide = BattleFraming.Wide(GameWorld.Current.ScreenSize);
        originalBattleCamPosition = new Vector3(wide.Position, 0f);
        battleCamOriginalX = wide.Position.X;
    }

    protected override void Start() => btnZoom.Clicked += BtnZoom_OnClick;

    protected override void OnDestroy()
    {
        if (btnZoom != null)
        {
            btnZoom.Clicked -= BtnZoom_OnClick;
        }
    }

    public void OnPointerDown(PointerEvent e) => Btn_OnDown(e.ScreenPosition);

    public void OnPointerUp(PointerEvent e) => Btn_OnRelease();

    public void BtnZoom_OnClick()
    {
        if (!zoomCompleted)
        {
            return;
        }

        zoomCompleted = false;
        var cam = battleCam;
        var node = cam.Node;
        var p = node.WorldPosition;
        var screen = GameWorld.Current.ScreenSize;
        var shift = BattleFraming.ZoomShift(screen);
        Tweens.Kill(cam);
        if (zoomUp)
        {
            var close = BattleFraming.Close(screen);
            Tweens.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, close.Size, 1f).SetEase(Ease.OutCubic).SetTarget(cam)
                .OnComplete(() => zoomCompleted = true);
            MoveCamera(node, p.X + shift.X, p.Y + shift.Y);
            battleCamOriginalX = close.Position.X;
        }
        else
        {
            var wide = BattleFraming.Wide(screen);
            battleCamOriginalX = wide.Position.X;
            Tweens.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, wide.Size, 0.6f).SetDelay(0.1f).SetEase(Ease.InSine).SetTarget(cam)
                .OnComplete(() => zoomCompleted = true);
            MoveCamera(node, p.X - shift.X, p.Y - shift.Y);
        }

        zoomUp = !zoomUp;
    }

    private static void MoveCamera(Node node, float x, float y)
    {
        Tweens.To(() => node.LocalPosition.X, v => node.LocalPosition = new Vector2(v, node.LocalPosition.Y), x, 0.5f).SetEase(Ease.OutBack).SetTarget(node);
        Tweens.To(() => node.LocalPosition.Y, v => node.LocalPosition = new Vector2(node.LocalPosition.X, v), y, 0.5f).SetEase(Ease.OutBack).SetTarget(node);
    }

    public void Btn_OnDown(Vector2 screen)
    {
        if (!zoomCompleted)
        {
            return;
        }

        try
        {
            currTouchPosLocal = TouchLocal(screen);
            if (!isTouchDown)
            {
                IsSubscribed = true;
                isMoving = true;
                isReleaseUpdateEvent = false;
            }

            preTouchPosLcal = currTouchPosLocal;
            isTouchDown = true;
        }
        catch (InvalidOperationException)
        {
            // A touch point that cannot be mapped is dropped.
        }
    }

    public void Btn_OnRelease() => isTouchDown = false;

    // The touch point in this component's local space, through the HUD's camera, in the battle camera's units so the
    // street follows the finger whatever the two cameras' sizes.
    private Vector3 TouchLocal(Vector2 screen)
    {
        var world = uiCamera != null ? uiCamera.ScreenToWorld(screen) : screen;
        var local = world - Node.WorldPosition;
        if (uiCamera != null && uiCamera.OrthographicSize > 0f)
        {
            local *= battleCam.OrthographicSize / uiCamera.OrthographicSize;
        }

        return new Vector3(local, 0f);
    }

    protected override void Update()
    {
        if (IsSubscribed)
        {
            UpdateCamPosition(GameWorld.Current.Input.PointerPosition, Time.UnscaledDeltaTime);
        }
    }

    public void UpdateCamPosition(Vector2 screen, float frameTime) => UpdateSwipeScrollDestintationPosition(TouchLocal(screen), frameTime);

    /// <summary>One input update: follow the finger while it is down, else glide and slow down.</summary>
    public void UpdateSwipeScrollDestintationPosition(Vector3 touchLocal, float frameTime)
    {
        currTouchPosLocal = touchLocal;
        var node = battleCam.Node;
        if (isTouchDown)
        {
            var dx = currTouchPosLocal.X - preTouchPosLcal.X;
            swipeCurrVelocity = dx * VelocityFactor;
            var x = node.LocalPosition.X - dx;
            if (x >= battleCamOriginalX && x <= MaxXPosition)
            {
                node.LocalPosition = new Vector2(x, node.LocalPosition.Y);
                Clamp();
            }
        }
        else
        {
            node.LocalPosition = new Vector2(node.LocalPosition.X - swipeCurrVelocity, node.LocalPosition.Y);
            swipeCurrVelocity = Lerp(swipeCurrVelocity, 0f, Math.Clamp(frameTime * GlideDecay, 0f, 1f));
            var x = node.LocalPosition.X;
            if (MathF.Abs(swipeCurrVelocity) < GlideEnd || x < battleCamOriginalX || x > MaxXPosition)
            {
                isReleaseUpdateEvent = true;
                Clamp();
                swipeCurrVelocity = 0f;
                IsSubscribed = false;
                isMoving = false;
            }
        }

        preTouchPosLcal = currTouchPosLocal;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private void Clamp()
    {
        var node = battleCam.Node;
        var x = node.LocalPosition.X;
        if (x < battleCamOriginalX)
        {
            x = battleCamOriginalX;
        }
        else if (x > MaxXPosition)
        {
            x = MaxXPosition;
        }

        node.LocalPosition = new Vector2(x, node.LocalPosition.Y);
    }

    /// <summary>Puts the camera at <paramref name="x"/> within the bounds and lets the layers follow, as a drag would.</summary>
    public void PanTo(float x)
    {
        var node = battleCam.Node;
        node.LocalPosition = new Vector2(x, node.LocalPosition.Y);
        Clamp();
        isMoving = true;
        foreach (var layer in GameWorld.Current.FindObjectsOfType<ParallaxLayer>())
        {
            layer.Follow();
        }

        isMoving = false;
    }
}

/// <summary>A background layer that follows the camera at a rate set by its distance: far layers move with it.</summary>
public class ParallaxLayer : Component
{
    public const float MAX_DIST = 80f;

    public float distance;
    public float _parallaxFactor;
    public Vector3 _cameraRefPosition;
    public Node? _cameraTransform;
    public BattleCameraScroll? scrollCamera;

    /// <summary>The layer's own place, to which the follow offset is added.</summary>
    public Vector2 basePosition;

    public static float FactorOf(float distance) => Math.Min(distance / MAX_DIST, 1f);

    protected override void Start()
    {
        scrollCamera = GameWorld.Current.FindWithTag(BattleCameraScroll.Tag)?.GetComponent<BattleCameraScroll>();
        _parallaxFactor = FactorOf(distance);
        _cameraRefPosition = scrollCamera?.originalBattleCamPosition ?? Vector3.Zero;
        _cameraTransform = scrollCamera?.battleCam.Node;
        basePosition = Node.LocalPosition;
    }

    protected override void Update()
    {
        if (scrollCamera != null && scrollCamera.isMoving)
        {
            Follow();
        }
    }

    public void Follow()
    {
        if (_cameraTransform == null)
        {
            return;
        }

        var p = _cameraTransform.LocalPosition;
        var offset = new Vector2((p.X - _cameraRefPosition.X) * _parallaxFactor, (p.Y - _cameraRefPosition.Y) * _parallaxFactor);
        Node.LocalPosition = basePosition + offset;
    }
}

/// <summary>Plays the battle camera's shakes when the yolo bomb asks for them.</summary>
public class BattleCameraUIController
{
    [Inject] public ZombieDieSignal zombieDieSignal { get; set; } = null!;
    [Inject] public CameraShakingSignal cameraShakingSignal { get; set; } = null!;

    public Camera? battleCam;
    public CameraShakeAnimation? battleCamAnimation;

    [PostConstruct]
    public void Init()
    {
        zombieDieSignal.AddListener(OnZombieDie);
        FindCamera();
        cameraShakingSignal.AddListener(OnCameraShaking);
    }

    private void FindCamera()
    {
        var node = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_CAMERA_TAG);
        battleCam = node?.GetComponent<Camera>();
        battleCamAnimation = node?.GetComponent<CameraShakeAnimation>();
    }

    private void OnZombieDie(BaseZombieEntity zombie)
    {
    }

    public void OnCameraShaking(int number)
    {
        if (battleCamAnimation == null || battleCamAnimation.IsDestroyed)
        {
            // The camera joins the scene after the context is built.
            FindCamera();
        }

        battleCamAnimation?.Play(CameraShakeAnimation.ClipName(number));
    }
}

/// <summary>The camera's shakes by name; each moves the camera by a fading random offset in game time.</summary>
public class CameraShakeAnimation : Component
{
    public const string ClipStem = "YoloCamera_master";

    private static readonly Dictionary<string, (float Duration, float Strength)> Clips = new(StringComparer.Ordinal)
    {
        [ClipStem + "1"] = (0.6f, 0.6f),
        [ClipStem + "2"] = (0.9f, 2.4f),
    };

    private static readonly string[] ClipNames = { ClipStem + "0", ClipStem + "1", ClipStem + "2" };

    /// <summary>The stem and the number: the clip a shake signal asks for, the known ones without building a string.</summary>
    public static string ClipName(int number) =>
        number >= 0 && number < ClipNames.Length ? ClipNames[number] : ClipStem + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A shake is only a look: it draws from its own random source, never from the battle's.
    private readonly Random _random = new(11);
    private Vector2 _offset;
    private float _left;
    private float _duration;
    private float _strength;

    public string? Playing { get; private set; }

    public bool Play(string name)
    {
        if (!Clips.TryGetValue(name, out var clip))
        {
            return false;
        }

        Playing = name;
        _duration = clip.Duration;
        _left = clip.Duration;
        _strength = clip.Strength;
        return true;
    }

    private float Jitter() => (float)(_random.NextDouble() * 2.0 - 1.0);

    protected override void LateUpdate()
    {
        // Only the shake's own offset is taken back, so a drag during a shake keeps its place.
        Node.LocalPosition -= _offset;
        _offset = Vector2.Zero;
        if (_left <= 0f)
        {
            Playing = null;
            return;
        }

        _left -= Time.DeltaTime;
        var fade = Math.Clamp(_left / _duration, 0f, 1f);
        _offset = new Vector2(Jitter(), Jitter()) * (_strength * fade);
        Node.LocalPosition += _offset;
    }
}
