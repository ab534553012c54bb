/*
 * Runs a prize wheel as two popups that hand over to each other. DoSpin draws the segment before
 * the wheel moves, gives the reward to the result mediator through ServiceLocator and starts the
 * turn; when the turn and the glow flash end, the wheel popup closes and the result popup opens.
 * Opening the result is what takes the spin and pays the reward, so the reward type has to be in
 * place by then. The static isSpinning spans the whole trip: DoSpin raises it, and closing the
 * result or opening the wheel again lowers it.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The wheel popup: the wheel, its glow, the spins left and the spin button.</summary>
public class LuckySpinStartView : View
{
    public Button btnUseSpin = null!;
    public Label lbSpinRemain = null!;
    public Node circleDeck = null!;
    public SpriteRenderer spinGlow = null!;

    /// <summary>One node per segment, in segment order; segment s sits under the pointer at 18 + 36 s degrees.</summary>
    public Node[] segments = Array.Empty<Node>();
}

/// <summary>Spends a spin, turns the wheel onto a drawn segment and hands over to the result popup.</summary>
public class LuckySpinStartMediator : PopupMediator
{
    public const float OpenAngle = 18f;
    public const float SegmentDegrees = 36f;
    /// <summary>
    /// Six whole turns (6 x 360). Any value used here must stay a multiple of 360, or the wheel
    /// stops away from the angle that RestingAngle gives for the drawn segment.
    /// </summary>
    public const float FullTurnsDegrees = 2160f;
    public const float SpinSeconds = 5.5f;
    public const float SpinOvershoot = 0.3f;
    public const float SpinPeriod = 0.6f;
    public const float GlowFlashSeconds = 0.26f;
    public const int GlowFlashLoops = 7;
    public const float SlideSeconds = 0.8f;
    public const float OffScreenX = 70f;
    public const float ButtonFadeSeconds = 0.3f;
    public const float SpinningButtonAlpha = 0.4f;
    /// <summary>
    /// Tied to SegmentDegrees (10 x 36 = 360) and to the indexes 0 to 9 of LuckyRewardType, because
    /// DoSpin casts the drawn number straight to that enum.
    /// </summary>
    public const int Segments = 10;

    /// <summary>A spin has started and its result popup has not closed yet; the back key and close buttons wait.</summary>
    public static bool isSpinning;

    /// <summary>
    /// The flag is static and outlives any one mediator, so a reset is registered for it here.
    /// </summary>
    static LuckySpinStartMediator() => GameStatics.Register(() => isSpinning = false);

    [Inject] public LuckySpinStartView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ChangeLuckySpinSignal changeLuckySpinSignal { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// The reward of the latest draw, after segment 2 has been turned into 7, so it can differ from
    /// the segment under the pointer.
    /// </summary>
    public LuckyRewardType rewardType;
    public bool disableClose;
    public bool nextSpin;
    public int testIndex;

    public override GamePopup Name => GamePopup.LuckySpinStart;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        // The gate reads the static flag each time it is called, so it reports the current state
        // and does not hold on to this mediator.
        ShellGates.LuckyWheelSpinning = () => isSpinning;
        Listen(view.btnUseSpin, () =>
        {
            // The wheel slides out for a while when another popup takes its place: its button must not spin it then.
            if (!ReferenceEquals(popupController.currentPopup, this))
            {
                return;
            }

            disableClose = true;
            DoSpin();
        });
    }

    public override void OnRemove()
    {
        // Gives up the registration only if it is still this instance's, so removing an old
        // mediator does not unregister one that has taken its place.
        if (ServiceLocator.IsSet<LuckySpinStartMediator>() && ReferenceEquals(ServiceLocator.Get<LuckySpinStartMediator>(), this))
        {
            ServiceLocator.Unset<LuckySpinStartMediator>();
        }
    }

    /// <summary>Where segment <paramref name="segment"/> comes to rest from the opening angle.</summary>
    public static float RestingAngle(int segment) => OpenAngle + SegmentDegrees * segment;

    public override void Open()
    {
        view.spinGlow.Color = new Color(1f, 1f, 1f, 0f);
        view.btnUseSpin.Node.TweenFade(1f, ButtonFadeSeconds);
        view.lbSpinRemain.Text = "X" + playerData.Detail.luckySpinRemain;
        // Also needed when the result popup leads straight back here after an extra-spins reward:
        // DoSpin refuses to start while the flag is up.
        isSpinning = false;
        disableClose = false;
        nextSpin = false;
        // A rotation still running from an earlier spin would go on writing the angle and undo the
        // reset below.
        Tweens.Kill(view.circleDeck);
        // DoSpin adds its turn to the current rotation, so the wheel has to start from exactly
        // this angle for the drawn segment to end under the pointer.
        view.circleDeck.LocalRotation = OpenAngle;
        Node.LocalScale = Vector2.One;
        Node.LocalPosition = new Vector2(OffScreenX, 0f);
        PopupController.OpenWithAnimate(Node, Vector2.Zero, SlideSeconds);
        soundEngine.CrossOutMusic(1f);
    }

    public override void Close()
    {
        PopupController.CloseWithAnimate(Node, new Vector2(OffScreenX, 0f), SlideSeconds);
        soundEngine.PlayConnection(0);
    }

    public void DoSpin()
    {
        // Returns before anything has changed, so a second tap during a turn neither draws again
        // nor lowers the number shown.
        if (isSpinning || playerData.Detail.luckySpinRemain <= 0)
        {
            return;
        }

        // The spin is spent when its reward is paid, as the result opens: a game closed while the wheel turns
        // (the save of a quit or pause) keeps the spin instead of losing both it and its reward.
        view.lbSpinRemain.Text = "X" + (playerData.Detail.luckySpinRemain - 1);
        soundEngine.PlaySFX(SoundFxName.SpinWheelOfFortune, false, 1f);
        view.btnUseSpin.Node.TweenFade(SpinningButtonAlpha, ButtonFadeSeconds);
        view.spinGlow.Color = view.spinGlow.Color.WithAlpha(0f);

        // The outcome is settled here; the turn that follows only displays it.
        var segment = random.Range(0, Segments);
        isSpinning = true;
        // Segments 2 and 7 give the same reward. For a draw of 2 the wheel still stops at segment
        // 2 (18 + 72 = 90 degrees), while the reward is passed on as 7, the number SpinReward has
        // a case for.
        rewardType = segment == (int)LuckyRewardType.TwoLuckySpinClone ? LuckyRewardType.TwoLuckySpin : (LuckyRewardType)segment;
        // The result popup has no other way to learn the draw, so its mediator must already be
        // registered when the spin starts.
        if (ServiceLocator.IsSet<LuckySpinEndMediator>())
        {
            ServiceLocator.Get<LuckySpinEndMediator>().rewardType = rewardType;
        }

        var deck = view.circleDeck;
        // For segment 3 the target is 18 + 2160 + 108 = 2286 degrees, which is six turns plus 126,
        // the same as RestingAngle(3). The back ease runs a little past the target and returns to
        // it, so the callback comes with the wheel at rest.
        deck.TweenRotate(deck.LocalRotation + FullTurnsDegrees + SegmentDegrees * segment, SpinSeconds)
            .SetEase(Ease.OutBack, SpinOvershoot, SpinPeriod)
            .OnComplete(DoSpinCompleted);
        dispatcher.Dispatch(GameEvent.LuckyWheelStartSpinning);
    }

    /// <summary>
    /// Leaves isSpinning up through the flash and the change of popups; the result popup's Close
    /// lowers it.
    /// </summary>
    public void DoSpinCompleted()
    {
        view.spinGlow.TweenAlpha(1f, GlowFlashSeconds).SetEase(Ease.Flash).SetLoops(GlowFlashLoops, LoopType.Yoyo)
            .OnComplete(() =>
            {
                // The wheel has to go first: closing acts on whichever popup is current, which
                // after the Open below might be the result.
                popupController.CloseCurrentPopup(false);
                popupController.Open(GamePopup.LuckySpinEnd);
            });
    }
}

/// <summary>The result popup: the reward's effect, its texts, and the Awesome or the super-coffee buttons.</summary>
public class LuckySpinEndView : View
{
    public Label lbrewardNumber = null!;
    public Label lbrewardInfo = null!;
    public Button btnAwesome = null!;
    public Node effectRoot = null!;
    /// <summary>
    /// This panel and CoffeTimeRewards take turns: Open shows this one, and SuperCoffeeTime swaps
    /// them for its own reward.
    /// </summary>
    public Node NormalRewards = null!;
    public Node CoffeTimeRewards = null!;
    public Button CoffeeTimeRewardsActiveButton = null!;
    public Button btnSaveIt = null!;
}

/// <summary>Pays the drawn segment as the popup opens and closes the spin with one of its buttons.</summary>
public class LuckySpinEndMediator : PopupMediator
{
    public const float SlideInSeconds = 0.6f;
    public const float SlideOutSeconds = 0.8f;
    public const float FxDelaySeconds = 0.6f;
    public const float OffScreenX = 70f;
    public const int FogAwaySeconds = ZombieGameConstant.FogAwayOneHour;

    [Inject] public LuckySpinEndView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeLuckySpinSignal changeLuckySpinSignal { get; set; } = null!;
    [Inject] public FogAwayActiveSignal fogAwayActiveSignal { get; set; } = null!;
    [Inject] public CoffeeTimeActiveSignal coffeeTimeActiveSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModel { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public OpenChestSignal openChestSignal { get; set; } = null!;
    [Inject] public PassingTimeSignal passingTimeSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// Written by DoSpin before this popup opens, then read twice: by Open to pay, and by the
    /// Awesome button to decide what follows.
    /// </summary>
    public LuckyRewardType rewardType;
    /// <summary>
    /// The pooled effect now on show, or null. It is the only reference kept to it, so Recycle must
    /// run before another is stored.
    /// </summary>
    public Node? mRewardFxObj;

    private RoutineHandle _createFx;
    /// <summary>
    /// Set when a chest is won and cleared when the Awesome button opens it, so one win cannot
    /// lower the unopened count or open a chest twice.
    /// </summary>
    private bool _chestWaiting;

    public override GamePopup Name => GamePopup.LuckySpinEnd;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(view.btnAwesome, OnBtnAwesomeClick);
        Listen(view.CoffeeTimeRewardsActiveButton, OnCoffeeTimeRewardsActiveButtonClick);
        Listen(view.btnSaveIt, View_btnSaveIt_OnClick);
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<LuckySpinEndMediator>() && ReferenceEquals(ServiceLocator.Get<LuckySpinEndMediator>(), this))
        {
            ServiceLocator.Unset<LuckySpinEndMediator>();
        }
    }

    /// <summary>
    /// Each call spends one spin and pays one reward, so it must run once per draw. The resets come
    /// before SpinReward because the coffee reward swaps the panels and the fog reward writes the
    /// info text; done afterwards, they would wipe that out.
    /// </summary>
    public override void Open()
    {
        view.NormalRewards.SetActive(true);
        view.CoffeTimeRewards.SetActive(false);
        dispatcher.Dispatch(GameEvent.UseLuckySpin);
        Node.LocalScale = Vector2.One;
        Node.LocalPosition = new Vector2(-OffScreenX, 0f);
        PopupController.OpenWithAnimate(Node, Vector2.Zero, SlideInSeconds);
        view.lbrewardInfo.Text = string.Empty;
        // The cost goes out before the reward: with 3 spins held, an extra-spins draw sends -1 and
        // then +2, which leaves 4.
        changeLuckySpinSignal.Dispatch(-1);
        SpinReward(rewardType);
    }

    public override void Close()
    {
        PopupController.CloseWithAnimate(Node, new Vector2(OffScreenX, 0f), SlideOutSeconds);
        LuckySpinStartMediator.isSpinning = false;
        // The clean-up waits as long as CreateFX does. If the popup closes while an effect is
        // still pending, that effect appears first and is then recycled, instead of being left
        // behind.
        routineRunner.StartCoroutine(DisableFX());
    }

    /// <summary>Pays one segment; segment 2 is drawn as 7 and pays nothing under its own number.</summary>
    public void SpinReward(LuckyRewardType type)
    {
        switch (type)
        {
            case LuckyRewardType.TenDiamonds:
                Play(SoundFxName.ShowRewardOfWheelLow);
                PlusDiamonds(10);
                break;
            case LuckyRewardType.OneCommonChest:
                Play(SoundFxName.ShowRewardOfWheelVeryhigh);
                OpenOneCommonChest();
                break;
            case LuckyRewardType.BigTime:
                Play(SoundFxName.ShowRewardOfWheelAverage);
                PassingTime(2);
                break;
            case LuckyRewardType.FogAway:
                Play(SoundFxName.ShowRewardOfWheelAverage);
                PlusFogAway(FogAwaySeconds);
                break;
            case LuckyRewardType.ThreeDiamonds:
                Play(SoundFxName.ShowRewardOfWheelVerylow);
                // The argument is what gets paid, not the number in the member's name: this
                // segment gives 5 diamonds.
                PlusDiamonds(5);
                break;
            case LuckyRewardType.SuperCoffeeTime:
                Play(SoundFxName.ShowRewardOfWheelVeryhigh);
                SuperCoffeeTime();
                break;
            case LuckyRewardType.TwoLuckySpin:
                Play(SoundFxName.ShowRewardOfWheelLow);
                OneLuckySpin(2);
                break;
            case LuckyRewardType.SmallTime:
                Play(SoundFxName.ShowRewardOfWheelAverage);
                PassingTime(1);
                break;
            case LuckyRewardType.FifteenDiamonds:
                Play(SoundFxName.ShowRewardOfWheelAverage);
                PlusDiamonds(25);
                break;
        }
    }

    public void PlusDiamonds(int value)
    {
        // A threshold picks the effect, so 5 takes the same one as 10.
        StartFx(value > 4 ? ResourceConfig.FXLuckySpin10Diamonds : ResourceConfig.FXLuckySpin3Diamonds);
        view.lbrewardNumber.Text = Localization.Format("TID_LUCKYWHEEL_24", value);
        changeDiamondSignal.Dispatch(new Kelvane.Big.BigDouble(value));
    }

    /// <summary>
    /// The chest is the player's from the moment it shows: it waits with the other unopened chests, and the Awesome
    /// button opens it at once; closed any other way (a quit), it opens with the waiting chests of the next start.
    /// </summary>
    public void OpenOneCommonChest()
    {
        StartFx(ResourceConfig.FXLuckySpinToolbox);
        view.lbrewardNumber.Text = Localization.Get("TID_LUCKYWHEEL_25");
        playerData.OtherInfo.totalNormalChestNotOpened += 1;
        _chestWaiting = true;
    }

    public void PassingTime(int hours)
    {
        StartFx(hours == 1 ? ResourceConfig.FXLuckySpinSmallTime : ResourceConfig.FXLuckySpinBigTime);
        // No space is put between number and word, so the localized text has to bring its own if
        // one is wanted.
        view.lbrewardNumber.Text = hours + Localization.Get(hours == 1 ? "TID_LUCKYWHEEL_28" : "TID_LUCKYWHEEL_27");
        passingTimeSignal.Dispatch(hours);
    }

    /// <summary>
    /// If fog-away is already running, the new time is added to what remains, up to
    /// ZombieGameConstant.FogAwaySecond; otherwise a new period is requested through the signal
    /// alone, and FogAwayTimeRemain is not written here.
    /// </summary>
    public void PlusFogAway(int seconds)
    {
        gameState.currentState = GameState.Normal;
        StartFx(ResourceConfig.FXLuckySpinYoloBoost);
        view.lbrewardNumber.Text = string.Empty;
        view.lbrewardInfo.Text = Localization.Get("TID_LUCKYWHEEL_12");
        var bonus = playerData.Bonus;
        if (bonus.IsApplyFogAway)
        {
            var total = seconds + bonus.FogAwayTimeRemain;
            // A total exactly at the cap counts as capped: the signal then carries -1 instead of a
            // time, and the remaining time is set to the cap.
            if (total >= ZombieGameConstant.FogAwaySecond)
            {
                fogAwayActiveSignal.Dispatch(false, -1);
                bonus.FogAwayTimeRemain = ZombieGameConstant.FogAwaySecond;
            }
            else
            {
                fogAwayActiveSignal.Dispatch(false, total);
                bonus.FogAwayTimeRemain += seconds;
            }
        }
        else
        {
            fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwayOneHour);
        }
    }

    /// <summary>
    /// Makes coffee time available without starting it. The player then either starts it with the
    /// active button or saves it, and saving leaves the available flag set. No pooled effect is
    /// created for this reward.
    /// </summary>
    public void SuperCoffeeTime()
    {
        view.lbrewardNumber.Text = string.Empty;
        view.lbrewardInfo.Text = string.Empty;
        view.NormalRewards.SetActive(false);
        view.CoffeTimeRewards.SetActive(true);
        playerData.Detail.makingCoffeeTimeCountDown = 0;
        playerData.Bonus.IsSuperCoffeeTimeAvailable = true;
        dispatcher.Dispatch(GameEvent.GetSuperCoffeeTime);
    }

    /// <summary>
    /// The spin just used was already taken in Open, so a win of 2 leaves the player one spin
    /// ahead.
    /// </summary>
    public void OneLuckySpin(int spins)
    {
        StartFx(ResourceConfig.FXLuckySpinExtraSpin);
        view.lbrewardNumber.Text = Localization.Format("TID_LUCKYWHEEL_20", spins) + " " + Localization.Get("TID_LUCKYWHEEL_21");
        changeLuckySpinSignal.Dispatch(spins);
    }

    public void OnBtnAwesomeClick()
    {
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        // Goes directly back to the wheel and skips BackToNormal, so the game state and the other
        // buttons stay as they were while the player goes on spinning.
        if (rewardType == LuckyRewardType.TwoLuckySpin)
        {
            popupController.CloseCurrentPopup(false);
            popupController.Open(GamePopup.LuckySpinStart);
            return;
        }

        // Comes before the chest is opened because it closes the current popup; in the other order
        // it could close one that the chest had brought up.
        BackToNormal();
        if (rewardType == LuckyRewardType.OneCommonChest && _chestWaiting)
        {
            _chestWaiting = false;
            // Takes back the count added when the chest was won. Left in, the same chest would
            // open again with the waiting ones at the next start.
            playerData.OtherInfo.totalNormalChestNotOpened -= 1;
            openChestSignal.Dispatch(ChestType.Common, false);
        }
    }

    public void OnCoffeeTimeRewardsActiveButtonClick()
    {
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        Buttons.OpenAllButton(false);
        // Set before the dispatch, because the event carries the state as its payload.
        gameState.currentState = GameState.CoffeTime;
        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
        popupController.CloseCurrentPopup(true);

        // The screen edges start flashing from the coffee-time start event, whoever starts it.
        coffeeTimeActiveSignal.Dispatch();
    }

    /// <summary>
    /// Saving needs no work of its own: SuperCoffeeTime has already recorded the reward, so this
    /// only closes the popup.
    /// </summary>
    public void View_btnSaveIt_OnClick()
    {
        if (ReferenceEquals(popupController.currentPopup, this))
        {
            BackToNormal();
        }
    }

    /// <summary>
    /// The shared way out for rewards that end the spinning. It makes no check itself, so callers
    /// must first make sure this popup is the current one, or another would be closed.
    /// </summary>
    private void BackToNormal()
    {
        Buttons.OpenAllButton(true);
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
        popupController.CloseCurrentPopup(true);
    }

    private void Play(SoundFxName sound) => soundEngine.PlaySFX(sound, false, 1f);

    private void StartFx(string path)
    {
        // Drops an effect still in its delay, so that two rewards in quick succession do not both
        // show theirs.
        if (_createFx.IsRunning)
        {
            routineRunner.StopCoroutine(_createFx);
        }

        _createFx = routineRunner.StartCoroutine(CreateFX(path));
    }

    /// <summary>After a short wait, the reward's effect from the pool, under the effect root.</summary>
    public IEnumerator CreateFX(string path)
    {
        yield return new Shelter.Engine.WaitForSeconds(FxDelaySeconds);
        // Returns the previous effect first; spawning over it would lose the reference and it
        // would never go back to the pool.
        Recycle();
        // A missing template costs only the visual, since the reward is paid without waiting for
        // this routine.
        if (!Templates.Has(path))
        {
            yield break;
        }

        var fx = NodePool.Shared.Spawn(path, view.effectRoot);
        // A pooled node can still have the position, scale and rotation of its last use, so all
        // three are set again.
        fx.LocalPosition = Vector2.Zero;
        fx.LocalScale = Vector2.One;
        fx.LocalRotation = 0f;
        mRewardFxObj = fx;
    }

    public IEnumerator DisableFX()
    {
        yield return new Shelter.Engine.WaitForSeconds(FxDelaySeconds);
        Recycle();
    }

    private void Recycle()
    {
        // Clearing the field after the despawn makes repeated calls harmless: the effect goes back
        // once, and later calls do nothing until a new one is stored.
        if (mRewardFxObj != null)
        {
            NodePool.Shared.Despawn(mRewardFxObj);
            mRewardFxObj = null;
        }
    }
}
