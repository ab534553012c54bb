using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Root of the start-up scene: builds the loading context the moment it is created.</summary>
public class LoadingGameRoot : ContextView
{
    public const float TallScreenRatio = 1.9f;
    public const float TallCameraSize = 55f;
    public const float NormalCameraSize = 48f;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher? dispatcher { get; set; }

    protected override void Awake()
    {
        base.Awake();
        context = new LoadingContext(this);
        var camera = GameWorld.Current.FindObjectOfType<Camera>();
        if (camera != null)
        {
            var screen = GameWorld.Current.ScreenSize;
            camera.OrthographicSize = CameraSizeFor(screen.X / screen.Y);
        }

        StartRoutine(WaitOneFrame());
    }

    /// <summary>Only a screen strictly taller than 19:10 gets the larger size.</summary>
    public static float CameraSizeFor(float aspect) => 1f / aspect > TallScreenRatio ? TallCameraSize : NormalCameraSize;

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}

/// <summary>Root of the main scene: builds the game context, then starts the online services and music.</summary>
public class GameRoot : ContextView
{
    public const string GasRootIconTag = "GasRootIcon";
    public const string MainSoundConnection = "MainNewUI";
    public const string SystemInfoId = "systemInfo.json";
    public const float SocialStartDelaySeconds = 3f;

    /// <summary>The gas counter's icon, the target of gas flying from a room.</summary>
    public static Node? gasRootIcon;

    /// <summary>Art resolution of the UI kit's sprites.</summary>
    public static string CurrentPlatform = string.Empty;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher? dispatcher { get; set; }

    static GameRoot() => GameStatics.Register(() =>
    {
        gasRootIcon = null;
        CurrentPlatform = string.Empty;
    });

    protected override void Awake()
    {
        base.Awake();
        CurrentPlatform = "1x";
        Time.TargetFrameRate = 60;
        context = new GameContext(this);
        GlobalSettings.allowCheat = false;
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(StartRoutineSteps());
    }

    private IEnumerator StartRoutineSteps()
    {
        gasRootIcon = GameWorld.Current.FindWithTag(GasRootIconTag);
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlayConnection(MainSoundConnection);
        }

        while (!ServiceLocator.IsSet<ISocialService>())
        {
            yield return null;
        }

        var social = ServiceLocator.Get<ISocialService>();
        social.Init();
        yield return new WaitForSeconds(SocialStartDelaySeconds);

        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlayConnection(0);
        }

        social.Login(null);
        var saveGame = SaveGame.Instance;
        if (!saveGame.Exists(SystemInfoId))
        {
            try
            {
                saveGame.Save(DeviceDescriptionJson(), SystemInfoId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only data folder must not stop the start; the description is written at a later one.
                Debugger.LogWarning("The device description was not written: " + e.Message);
            }
        }
    }

    /// <summary>The device description written once per device.</summary>
    public static string DeviceDescriptionJson() => Kelvane.Zombie.DeviceDescription.Current().ToSystemInfoJson();

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(Key.Escape))
        {
            ServiceLocator.Get<SignalManager>().BackButtonSignal.Dispatch();
        }
    }
}
