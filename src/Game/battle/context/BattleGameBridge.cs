using System.Collections;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public interface IBattleGameBridge
{
    BigDouble TotalGas { get; set; }

    void BattleStart();

    void BattleEnd(bool openAllButton, bool playBattle);

    /// <summary>
    /// Pays the gas of a decided battle whose result is still on screen, ahead of a save (a pause or a quit): a
    /// game closed there keeps what the battle earned. Leaving the battle afterwards pays nothing more.
    /// </summary>
    void PayDecidedBattle();

    /// <summary>
    /// A won battle's chest, owed from the win until its popup opens it. Until then a pause or a quit books it with the
    /// waiting chests (<see cref="PayDecidedBattle"/>), so a game closed over the win opens it at the next start.
    /// </summary>
    void OweChest(ChestType type);

    /// <summary>
    /// The owed chest for its popup to open now, taken back from the waiting chests if a pause booked it there; null when
    /// none is owed or a run of the waiting chests opened it meanwhile.
    /// </summary>
    ChestType? TakeOwedChest();

    void ReTryBattle();

    void ResetCamera();

    bool IsFighting { get; set; }

    bool IsBattleSound { get; set; }
}

/// <summary>
/// Raised by the battle bridge with false once the splash covers the room screen at a battle's start, and with true
/// when the room screen is back at its end: the room screen hides and shows itself on it.
/// </summary>
public class BattleMainViewSignal : Signal<bool> { }

/// <summary>The only way into and out of a battle, played on top of the room screen.</summary>
public class BattleGameBridge : IBattleGameBridge
{
    public const string MainCameraTag = "MainCamera";
    public const string MainViewTag = "MainView";
    public const string SplashTag = "BattleSplashScreen";
    public const float SplashFade = 0.4f;
    public const float SplashHold = 0.5f;
    public const float SplashEndHold = 0.1f;
    public const float MusicDelay = 2f;
    public const float MusicCross = 2f;

    private Color? _mainCamClear;
    private ChestType? _owedChest;
    private bool _owedChestBooked;
    private IZombieController? _zombieController;

    public Camera? mainCam;
    public Node? rootView;
    public Node? currentBattleContext;
    public Node? currentBattleCamera;
    public Node? battleSplashScreen;

    [Inject] public IInjectionBinder injectionBinder { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public ButtonController buttonController { get; set; } = null!;
    [Inject] public BattleMainViewSignal mainViewSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    /// <summary>The draws of every battle (spawn lanes, flyer paths, damage texts) come from this one source.</summary>
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject(ContextKeys.ContextView)] public Node contextView { get; set; } = null!;

    /// <summary>The main-screen zombies; looked up on first use, since they need this bridge themselves.</summary>
    public IZombieController zombieController => _zombieController ??= injectionBinder.GetInstance<IZombieController>();

    public BigDouble TotalGas { get; set; }

    public bool IsFighting { get; set; }

    public bool IsBattleSound { get; set; }

    /// <summary>The scene the battle's objects are created in: the room screen's.</summary>
    public Scene? BattleScene => contextView?.Scene ?? GameWorld.Current.ActiveScene;

    [PostConstruct]
    public void PostConstruct()
    {
        BattleTemplates.RegisterAll();
        var world = GameWorld.Current;
        rootView = world.FindWithTag(MainViewTag);
        mainCam = world.FindWithTag(MainCameraTag)?.GetComponent<Camera>() ?? FindMainCamera();
        // Built at the first battle when the scene has none: the scene may still be waking its roots now.
        battleSplashScreen = world.FindWithTag(SplashTag);
        ServiceLocator.Set<IBattleGameBridge>(this);
        BattleDevSteps.Register(this);
    }

    public void BattleStart()
    {
        TotalGas = BigDouble.ZERO;
        SetState(GameState.Battle);
        soundEngine.CrossOutMusic(MusicCross);
        IsFighting = true;
        zombieController.HideFlyingZombie();
        battleSplashScreen ??= BattleTemplates.BuildSplash(BattleScene);
        battleSplashScreen.SetActive(true);
        routineRunner.StartCoroutine(PlayBattleMusic());
        FadeSplash(1f, 0f, OnCoveredForStart);
    }

    private void OnCoveredForStart()
    {
        rootView?.SetActive(false);
        mainViewSignal.Dispatch(false);
        mainCam ??= FindMainCamera();
        if (mainCam != null)
        {
            _mainCamClear = mainCam.BackgroundColor;
            mainCam.BackgroundColor = null;
        }

        CreateBattleObjects();

        FadeSplash(0f, SplashHold, () =>
        {
            soundEngine.PlaySFX(SoundFxName.BattleStart);
            battleSplashScreen?.SetActive(false);
        });
    }

    /// <summary>The camera with its HUD, then the context, which builds and launches itself; the HUD's views join it.</summary>
    private void CreateBattleObjects()
    {
        var scene = BattleScene;
        currentBattleCamera = Templates.Instantiate(BattlePrefabName.BATTLE_CAMERA_HUD);
        currentBattleCamera.SetActive(false);
        currentBattleContext = Templates.Instantiate(BattlePrefabName.BATTLE_CONTEXT);
        currentBattleContext.SetActive(false);
        if (scene != null && currentBattleContext.Scene != scene)
        {
            currentBattleContext.SetParent(null);
            scene.Add(currentBattleContext);
        }

        currentBattleContext.SetActive(true);
        currentBattleCamera.SetParent(currentBattleContext);
        currentBattleCamera.SetActive(true);
        if (!BattleController.isNormalBattle)
        {
            // A season battle dresses its background by the player's banner; a normal one keeps the street's own look.
            currentBattleContext.GetComponentInChildren<ParallaxScrollingView>(true)?.Init();
        }
    }

    private IEnumerator PlayBattleMusic()
    {
        yield return new WaitForSeconds(MusicDelay);
        if (!soundEngine.IsMuteMusic() && ServiceLocator.IsSet<BattleSoundEngine>())
        {
            ServiceLocator.Get<BattleSoundEngine>().PlayBattleMusic();
        }

        IsBattleSound = true;
    }

    public void BattleEnd(bool openAllButton, bool playBattle)
    {
        SetState(GameState.Normal);
        if (ServiceLocator.IsSet<BattleSoundEngine>())
        {
            ServiceLocator.Get<BattleSoundEngine>().StopBattleMusic();
        }

        if (!IsFighting)
        {
            return;
        }

        IsFighting = false;
        Time.TimeScale = 1f;
        changeGasSignal.Dispatch(TotalGas, true);
        BookOwedChest();
        _owedChest = null;
        battleSplashScreen ??= BattleTemplates.BuildSplash(BattleScene);
        battleSplashScreen.SetActive(true);
        FadeSplash(1f, 0f, () =>
        {
            UnSetBattleServices();
            if (mainCam != null)
            {
                mainCam.BackgroundColor = _mainCamClear;
            }

            rootView?.SetActive(true);
            mainViewSignal.Dispatch(true);
            if (openAllButton)
            {
                buttonController.OpenAllButton(true);
            }

            FadeSplash(0f, SplashEndHold, () =>
            {
                zombieController.ShowFlyingZombie();
                battleSplashScreen?.SetActive(false);
            });
            soundEngine.CrossInMusic(MusicCross);
            soundEngine.PlayConnection(0);
            SeasonContinuation(openAllButton, playBattle);
        });
    }

    // After a season battle the season popup comes back: refreshed, or straight into the next wave.
    private static void SeasonContinuation(bool openAllButton, bool playBattle)
    {
        if (!ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            return;
        }

        var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        if (!BattleController.isNormalBattle && openAllButton)
        {
            // A season that ended during the fight is settled first: no next wave of it is started.
            if (popup.view.Return(false) && playBattle)
            {
                popup.playerData.Detail.currentChooseWave += 1;
                popup.Battle();
            }
            else
            {
                popup.onEndBattle();
            }
        }
        else if (playBattle)
        {
            popup.view.Return(false);
            popup.onEndBattle();
        }
        else
        {
            popup.Node.SetActive(false);
        }
    }

    public void PayDecidedBattle()
    {
        // The end of a battle sets what it pays; until then (and once left) there is nothing owed.
        if (!IsFighting)
        {
            return;
        }

        BookOwedChest();
        if (TotalGas <= BigDouble.ZERO)
        {
            return;
        }

        changeGasSignal.Dispatch(TotalGas, true);
        TotalGas = BigDouble.ZERO;
    }

    public void OweChest(ChestType type)
    {
        _owedChest = type;
        _owedChestBooked = false;
    }

    public ChestType? TakeOwedChest()
    {
        if (_owedChest is not { } type)
        {
            return null;
        }

        _owedChest = null;
        if (!_owedChestBooked)
        {
            return type;
        }

        _owedChestBooked = false;
        return OpenChestCommand.TakeWaiting(playerData.OtherInfo, type) ? type : null;
    }

    // The chest waits with the unopened ones (saved with the player), opened by the next start's run of them.
    private void BookOwedChest()
    {
        if (_owedChest is { } type && !_owedChestBooked)
        {
            OpenChestCommand.AddWaiting(playerData.OtherInfo, type);
            _owedChestBooked = true;
        }
    }

    public void ReTryBattle()
    {
        IsFighting = false;
        BookOwedChest();
        _owedChest = null;
        battleSplashScreen ??= BattleTemplates.BuildSplash(BattleScene);
        battleSplashScreen.SetActive(true);
        FadeSplash(1f, 0f, () =>
        {
            UnSetBattleServices();
            BattleStart();
        });
    }

    public void ResetCamera()
    {
    }

    /// <summary>Removes whichever battle services are registered, then destroys the two battle objects.</summary>
    public void UnSetBattleServices()
    {
        ServiceLocator.Unset<IBattleController>();
        ServiceLocator.Unset<IBattleTimeController>();
        ServiceLocator.Unset<IBattleRoutineRunner>();
        ServiceLocator.Unset<IBattleGlobalProperties>();
        ServiceLocator.Unset<BattleSignalManager>();
        ServiceLocator.Unset<HUDBattleInfoMediator>();
        ServiceLocator.Unset<BattleWavePointManager>();
        ServiceLocator.Unset<BattleSoundEngine>();
        ServiceLocator.Unset<BaseWeaponAI>();
        ServiceLocator.Unset<HUDBattleRoomMediator>();
        ServiceLocator.Unset<HUDActiveAbilityMediator>();
        ParkPooledObjects(currentBattleContext);
        Node.Destroy(currentBattleContext);
        Node.Destroy(currentBattleCamera);
        currentBattleContext = null;
        currentBattleCamera = null;
    }

    // Zombies and texts still out go back to the pool for the next battle instead of dying with the street.
    private static void ParkPooledObjects(Node? context)
    {
        if (context == null)
        {
            return;
        }

        foreach (var text in context.GetComponentsInChildren<HUDTextFX>())
        {
            Tweens.Kill(text.Node);
            Tweens.Kill(text.text);
            NodePool.Shared.Despawn(text.Node);
        }

        foreach (var shot in context.GetComponentsInChildren<BaseProjectile>())
        {
            NodePool.Shared.Despawn(shot.Node);
        }

        foreach (var fx in context.GetComponentsInChildren<SkillEffectMark>())
        {
            Tweens.Kill(fx.Node);
            NodePool.Shared.Despawn(fx.Node);
        }

        foreach (var burst in context.GetComponentsInChildren<BattleBurst>())
        {
            NodePool.Shared.Despawn(burst.Node);
        }

        foreach (var zombie in context.GetComponentsInChildren<BaseZombieEntity>())
        {
            Tweens.Kill(zombie.Node);
            if (zombie is FlyingZombieWithPath flyer)
            {
                flyer.path?.Stop();
            }

            NodePool.Shared.Despawn(zombie.Node);
        }
    }

    private void SetState(GameState state)
    {
        gameState.currentState = state;
        dispatcher.Dispatch(GameEvent.SwapBattleAndNormal, state);
    }

    private void FadeSplash(float alpha, float delay, Action done)
    {
        var splash = battleSplashScreen!;
        Tweens.Kill(splash);
        splash.TweenFade(alpha, SplashFade).SetDelay(delay).OnComplete(done);
    }

    private static Camera? FindMainCamera()
    {
        foreach (var c in GameWorld.Current.FindObjectsOfType<Camera>())
        {
            if (!c.IsUi && c.CullingRoot == null)
            {
                return c;
            }
        }

        return null;
    }
}
