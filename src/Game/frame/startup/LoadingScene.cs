/*
 * Runs the splash from its first animation to the hand-over to the main scene. LoadingScene's
 * Start routine reads the texts, waits for the social service and plays the intro, whose end
 * triggers the version check. From there a chain of request callbacks compares local progress with
 * the server's, pulls the server copy if it is ahead, and ends in LoadMainScene. That method
 * starts a MainSceneLoad, and DoWait, DoEnd and Finish then play the outro and switch scenes. The
 * callbacks share mainSceneRequested, loadScene and the text indices.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// The start-up scene's splash: tips, a loading text, the app-version check and the pull of newer progress,
/// then the main scene. Every failure on the way falls through to the main scene; only a newer app version stops here.
/// </summary>
public class LoadingScene : Component
{
    public const string TipNumberKey = "TID_TIP_1";
    public const string GameCenterIdKey = "game_center_id";
    public const string PlayerGasKey = "player_gas";
    public const string PlayerLevelKey = "player_level";
    public const string FirstTimeLoginKey = "FirstTimeLoginToGameCenter";
    /// <summary>
    /// Height divided by width above which the background is enlarged: 1920 by 1080 gives 1.78 and
    /// keeps scale 1, 2340 by 1080 gives 2.17 and uses 1.2.
    /// </summary>
    public const float TallScreenRatio = 1.9f;
    public const float TallBackgroundScale = 1.2f;
    /// <summary>
    /// Margin for comparing versions as doubles: 1.5 against 1.5 is not newer, 1.6 against 1.5 is.
    /// </summary>
    public const double VersionTolerance = 0.0001;
    public const float LoadingTextStep = 0.16f;

    public Label lbLoading = null!;
    public Label lbTips = null!;
    public TouchItem nextTips = null!;
    public Label lbTipsNumber = null!;
    public SpriteRenderer character = null!;
    public SpriteRenderer loadingIcon = null!;
    public SpriteRenderer mainIcon = null!;
    public SpriteRenderer bg = null!;
    public SpriteRenderer building = null!;
    public Node tipsObj = null!;
    public Node loadingObj = null!;
    public Node loadingEffect = null!;
    public UpdatePopup updatePopup = null!;

    /// <summary>
    /// Null until LoadMainScene has run; DoWait and DoEnd are reached only after that.
    /// </summary>
    public MainSceneLoad? loadScene;
    public List<string> tipsCollection = new();
    public List<string> loadingTextCollection = new();
    public int currentTipsIndex;
    public int currentLoadingTextIndex;
    public int nextIndex;

    /// <summary>
    /// Set once and not cleared, so that several callbacks ending in LoadMainScene still load one
    /// main scene.
    /// </summary>
    private bool mainSceneRequested;

    /// <summary>True once the forced-update popup is up; the main scene then never loads in this run.</summary>
    public bool IsStoppedForUpdate { get; private set; }

    public bool IsMainSceneRequested => mainSceneRequested;

    public void ShowMediationTestSuite()
    {
    }

    public void iOSFirebase()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        var screen = GameWorld.Current.ScreenSize;
        var s = screen.Y / screen.X > TallScreenRatio ? TallBackgroundScale : 1f;
        if (bg != null)
        {
            bg.Node.LocalScale = new Vector2(s, s);
        }

        EngineLog.Enabled = false;
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(StartSteps());
    }

    /// <summary>
    /// Checks once per frame until a social service is registered, with no time limit. The service
    /// is initialised before the intro starts, since the login further down the chain uses it.
    /// </summary>
    private IEnumerator StartSteps()
    {
        LoadData();
        while (!ServiceLocator.IsSet<ISocialService>())
        {
            yield return null;
        }

        ServiceLocator.Get<ISocialService>().Init();
        DoStart(CheckAppVersion);
    }

    private void LoadData()
    {
        tipsCollection = ReadKeys(ResourceConfig.TipsData);
        loadingTextCollection = ReadKeys(ResourceConfig.LoadingData);
        // Starts at a random tip. For an empty list Next(0) returns 0, and Text answers that index
        // with an empty string.
        currentTipsIndex = Random.Shared.Next(tipsCollection.Count);
        currentLoadingTextIndex = Random.Shared.Next(loadingTextCollection.Count);
    }

    /// <summary>
    /// Places the pieces at their starting points, then moves them in. The positions must be set
    /// before the MoveY calls, because MoveY keeps the X it reads from the node at that moment. The
    /// completion hangs on the main icon's 0.8-second move, so the version check begins only when
    /// the intro has played.
    /// </summary>
    private void DoStart(Action completion)
    {
        nextTips.Down += NextTips_OnDown;
        RotateLoadingIcon();
        mainIcon.Node.LocalPosition = new Vector2(0f, 60f);
        character.Node.LocalPosition = new Vector2(0f, -120f);
        loadingObj.LocalPosition = new Vector2(-4.83f, -70f);
        MoveY(character.Node, -63f, 0.8f).SetEase(Ease.OutBack, 0.3f);
        MoveY(loadingObj, -60.5f, 0.5f).SetEase(Ease.OutBack);
        MoveY(mainIcon.Node, 10f, 0.8f).SetEase(Ease.OutBack, 0.3f).OnComplete(completion);
        ShowTip();
        lbLoading.Text = Text(loadingTextCollection, currentLoadingTextIndex);
    }

    /// <summary>
    /// Each 0.3-second loop adds another 30 degrees, about 100 degrees a second, and repeats
    /// without end until DoEnd kills it.
    /// </summary>
    private void RotateLoadingIcon() =>
        loadingIcon.Node.TweenRotate(loadingIcon.Node.LocalRotation + 30f, 0.3f).SetLoops(-1, LoopType.Incremental);

    private void NextTips_OnDown()
    {
        // Wraps to the first tip after the last: with 5 tips, index 4 goes to 0. An empty list
        // also stays at 0.
        currentTipsIndex = currentTipsIndex + 1 >= tipsCollection.Count ? 0 : currentTipsIndex + 1;
        ShowTip();
    }

    private void ShowTip()
    {
        // The index counts from 0 but the player sees it from 1, so index 0 shows as tip 1.
        lbTipsNumber.Text = Localization.Get(TipNumberKey) + (currentTipsIndex + 1).ToString(CultureInfo.InvariantCulture);
        lbTips.Text = Text(tipsCollection, currentTipsIndex);
    }

    /// <summary>
    /// Stops at the update popup only if the server names a version and the installed one can be
    /// read and is lower. A missing number or an unreadable name goes on to the progress check, and
    /// a failed request goes straight to the main scene.
    /// </summary>
    private void CheckAppVersion()
    {
        new AppVersionRequest().Send()
            .Success(answer =>
            {
                var latest = answer.message?.latestVersion;
                if (latest is { } newest && TryReadVersion(NativePlatform.Instance.GetAppVersion(), out var installed) && newest > installed + VersionTolerance)
                {
                    IsStoppedForUpdate = true;
                    updatePopup.Show();
                    // Leaves without calling LoadMainScene, which is what holds the player at the
                    // popup.
                    return;
                }

                TryPullingDataFromServer();
            })
            .Failure((_, _) => LoadMainScene());
    }

    /// <summary>A plain decimal version name such as "1.5"; anything else (such as "1.5.2") is not read.</summary>
    public static bool TryReadVersion(string? name, out double version) =>
        double.TryParse(name, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out version);

    /// <summary>
    /// Finds out who the player is and how far this device has got, then asks the server to
    /// compare. An id stored by an earlier run is used directly; otherwise the player is asked to
    /// log in first.
    /// </summary>
    private void TryPullingDataFromServer()
    {
        var deviceId = EngineServices.Device.UniqueIdentifier;
        int level;
        string gas;
        if (Preferences.HasKey(GameCenterIdKey))
        {
            var playerId = Preferences.GetString(GameCenterIdKey);
            if (!LocalProgress.ForHighestCheck(out level, out gas))
            {
                // Nothing on the device says how far it is: it asks as a new game does, so a copy on the server is
                // pulled instead of being replaced by the new game's first push.
                (level, gas) = (LocalProgress.NewGameLevel, LocalProgress.NewGameGas);
            }

            LoadNewDataFromServer(playerId, deviceId, level, gas);
            return;
        }

        ServiceLocator.Get<ISocialService>().Login(success =>
        {
            if (!success)
            {
                // No id is stored on this path, so the next start asks for the login again.
                LoadMainScene();
                return;
            }

            var playerId = GameServicesUser.Id;
            Debugger.Log("User ID : " + GameServicesUser.Masked(playerId));
            // Remembering the id makes later starts take the branch above and skip the login.
            Preferences.SetString(GameCenterIdKey, playerId);
            if (!LocalProgress.ForHighestCheck(out level, out gas))
            {
                (level, gas) = (LocalProgress.NewGameLevel, LocalProgress.NewGameGas);
            }

            LoadNewDataFromServer(playerId, deviceId, level, gas);
        });
    }

    private void LoadNewDataFromServer(string playerId, string deviceId, int level, string gas)
    {
        new CheckTheHighestDataRequest(playerId, deviceId, level, gas).Send()
            .Success(answer =>
            {
                // Only an explicit "not highest" starts a pull; an answer without a message counts
                // as nothing to fetch.
                if (answer.message is { isHighest: false })
                {
                    PullProgress(playerId, deviceId);
                }
                else
                {
                    LoadMainScene();
                }
            })
            .Failure((_, _) => LoadMainScene());
    }

    private void PullProgress(string playerId, string deviceId)
    {
        new PlayerDataRequest(playerId, deviceId).Send()
            .Success(answer =>
            {
                // Set for any successful answer, even one that IsUsable then rejects.
                Preferences.SetInt(FirstTimeLoginKey, 1);
                var holder = ServiceLocator.Get<ServerDataResponse>();
                // An unusable answer stores null, replacing whatever the holder had. This must
                // come before LoadMainScene, which wakes the main scene within the same call.
                holder.playerDataResponse = answer.IsUsable("the start-up pull") ? answer : null;
                LoadMainScene();
            })
            .Failure((_, _) => LoadMainScene());
    }

    private void LoadMainScene()
    {
        if (mainSceneRequested)
        {
            return;
        }

        mainSceneRequested = true;
        // Builds, loads and activates the main scene before returning, so it is already awake
        // behind the splash while the outro plays.
        loadScene = MainSceneLoad.Start(GameWorld.Current);
        StartRoutine(DoWait());
    }

    /// <summary>
    /// Looks at the load once per end of frame and starts the outro when it is done. MainSceneLoad
    /// reports done at once, so that happens on the first pass.
    /// </summary>
    private IEnumerator DoWait()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (loadScene!.IsDone)
            {
                DoEnd();
                yield break;
            }

            // Moves on by at most one text per frame, at thresholds 0, 0.16, 0.32 and so on: a
            // progress of 0.35 would allow three changes over three frames.
            if (loadScene.Progress > nextIndex * LoadingTextStep)
            {
                nextIndex++;
                currentLoadingTextIndex = currentLoadingTextIndex + 1 >= loadingTextCollection.Count ? 0 : currentLoadingTextIndex + 1;
                lbLoading.Text = Text(loadingTextCollection, currentLoadingTextIndex);
            }
        }
    }

    private void DoEnd()
    {
        // The rotation loops forever and has to be stopped explicitly.
        Tweens.Kill(loadingIcon.Node);
        character.TweenAlpha(0f, 0.4f);
        MoveY(loadingObj, -70f, 0.5f).SetEase(Ease.InBack);
        // Finish waits for this 0.8-second move, which outlasts the 0.4 and 0.5-second ones; the
        // 8-second background fade is still running by then.
        MoveY(mainIcon.Node, 60f, 0.8f).SetEase(Ease.InBack, 0.3f).OnComplete(Finish);
        bg.Node.TweenFade(0f, 8f);
        tipsObj.TweenLocalMove(new Vector2(70f, tipsObj.LocalPosition.Y), 0.5f).SetEase(Ease.InBack);
        // The sound engine is optional here; without one the splash leaves silently.
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.UISlideOut, false, 1f);
        }
    }

    /// <summary>
    /// Hides the splash, makes the main scene the active one and ends the routines of this
    /// component.
    /// </summary>
    private void Finish()
    {
        Node.SetActive(false);
        loadScene?.AllowActivation();
        if (loadScene != null)
        {
            GameWorld.Current.SetActiveScene(loadScene.Scene);
        }

        StopAllRoutines();
    }

    private static Tween MoveY(Node node, float y, float seconds) => node.TweenLocalMove(new Vector2(node.LocalPosition.X, y), seconds);

    // The assets list text keys; an entry that is not a key of the text table is shown as it stands.
    private static string Text(List<string> keys, int index)
    {
        // Keeps an empty list, which ReadKeys returns on failure, from being indexed.
        if (keys.Count == 0)
        {
            return string.Empty;
        }

        var key = keys[index];
        return Localization.Has(key) ? Localization.Get(key) : key;
    }

    /// <summary>
    /// Turns a missing or malformed asset into a logged error and an empty list, so the splash goes
    /// on without texts. JSON "null" also gives an empty list; exceptions of other types pass
    /// through to the caller.
    /// </summary>
    private static List<string> ReadKeys(string asset)
    {
        try
        {
            var keys = JsonSerializer.Deserialize<List<string>>(GameAssets.Default.LoadText(asset));
            return keys ?? new List<string>();
        }
        catch (Exception ex) when (ex is GameDataException or JsonException)
        {
            Debugger.LogError($"The start-up texts '{asset}' cannot be read: {ex.Message}");
            return new List<string>();
        }
    }
}

/// <summary>The main scene loading behind the start-up scene.</summary>
public sealed class MainSceneLoad
{
    private MainSceneLoad(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>0 to 1; the scene is built in one step, so the load is done as soon as it started.</summary>
    public float Progress => 1f;

    public bool IsDone => true;

    public bool IsActivationAllowed { get; private set; }

    /// <summary>
    /// Loading happens inside this call, so the returned object already describes a finished load.
    /// </summary>
    public static MainSceneLoad Start(GameWorld world) => new(GameScenes.LoadMainScene(world));

    /// <summary>
    /// Only records the permission; the scene's root nodes were activated during Start.
    /// </summary>
    public void AllowActivation() => IsActivationAllowed = true;
}

/// <summary>Raises <see cref="Down"/> when the pointer goes down on the node's hit area.</summary>
public sealed class TouchItem : Component, IPointerDownHandler
{
    public event Action? Down;

    /// <summary>
    /// Does nothing while no handler is attached, as before DoStart subscribes.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => Down?.Invoke();
}
