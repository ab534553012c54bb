/*
 * Shows one chest at a time and walks through its items. The view holds nodes and state; the
 * mediator does the work: the event leads to Appear and Show, each click to OnChestClick and
 * ShowReward, and TapOnChest plays the opening and then the item's fly-out. cardRemain drives it
 * all: it falls by one per revealed item, and a click at zero closes the popup. Hide restores the
 * game state, reports the finished reward and releases both static flags at once, while the
 * fade-out is still running, so the next chest may arrive during it.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The chest popup: the closed chest, then one item per tap (diamonds, toolboxes, each card), a tap after the
/// last closes it. It shows and hides itself; while it shows the back key does nothing and no chest opens.
/// </summary>
public class OpenChestPopupView : View
{
    public const string COMMON = "common";
    public const string RARE = "rare";
    public const string LEGENDARY = "legendary";
    public const string CHEST_1_SPRITE = "Anim_{0}_chest_1";
    public const string CHEST_2_SPRITE = "Anim_{0}_chest_2";
    public const string CHEST_3_SPRITE = "Anim_{0}_chest_3";
    public const string CHEST_MASTER = "ChestMaster";
    public const string CHEST_TAP = "ChestTap";
    public const string CARD_MASTER = "CardMaster";
    /// <summary>
    /// Divides the lengths of the closed chest's bob and of the opening: 1.2 / 1.5 = 0.8 and 0.6 /
    /// 1.5 = 0.4 seconds. The fly-out gets its own speed.
    /// </summary>
    public const float ANIMATION_SPEED = 1.5f;

    public const float FadeSeconds = 0.33f;
    public const float CloseFadeDelay = 0.2f;
    public const float BadgeDelay = 0.3f;
    public const float ButtonLockSeconds = 0.8f;
    public const float CloseScaleSeconds = 0.36f;

    /// <summary>Lengths of the chest's animations at speed 1 (the closed chest's bob, the opening, the item's fly-out).</summary>
    public const float ChestMasterSeconds = 1.2f;
    public const float ChestTapSeconds = 0.6f;
    public const float CardMasterSeconds = 1f;

    /// <summary>
    /// Registers a callback that clears the static flag, so it can't stay set when the popup it
    /// described is gone.
    /// </summary>
    static OpenChestPopupView() => GameStatics.Register(() => isShowing = false);

    /// <summary>The popup shows; the back key reads it.</summary>
    public static bool isShowing;

    public Node fadeScreen = null!;
    public Button btnChest = null!;
    public Label lbCardRemain = null!;
    public Node chestItemObj = null!;
    public ChestRewardItemView chestRewardItemView = null!;
    public Node ChestSpark = null!;
    public Node ChestSparkLast = null!;
    public Node open1_master = null!;
    public SpriteRenderer open1_master_sprite = null!;
    public Node open1HL_master = null!;
    public SpriteRenderer open1HL_master_sprite = null!;
    public Node open1TAP_master = null!;
    public SpriteRenderer open1TAP_master_sprite = null!;
    public Node card_master = null!;

    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public ChestRewardData? data;
    public int totalCard;
    /// <summary>
    /// Items not yet revealed, from totalCard down to 0; the difference between the two gives the
    /// number of the next tap.
    /// </summary>
    public int cardRemain;
    public string spriteName = COMMON;
    /// <summary>
    /// The game state from before the popup, put back by Hide.
    /// </summary>
    public GameState previusState;
    /// <summary>
    /// Set when the first item flies out, so the opening plays for the first item and later taps go
    /// straight to their card.
    /// </summary>
    public bool isChestAlreadyOpen;
    public RoutineHandle ShowChestIE;
    /// <summary>
    /// The TapOnChest routine of the latest tap, kept so that the next tap or the close can stop
    /// it.
    /// </summary>
    public RoutineHandle CurrentOpenChestRoutine;

    /// <summary>The sprite of a chest frame: the chest art of its type; the frame number names the moment.</summary>
    public string ChestSprite(string frame) => string.Format(System.Globalization.CultureInfo.InvariantCulture, frame, spriteName);

    /// <summary>The running "CardMaster" fly-out, if any.</summary>
    public Tween? cardAnimation;

    /// <summary>The running "ChestTap" opening, if any.</summary>
    public Tween? openAnimation;

    /// <summary>
    /// False both before the first fly-out, when the tween is still null, and after one has ended.
    /// </summary>
    public bool CardMasterPlaying => cardAnimation is { IsPlaying: true };

    public Node CounterBadge => lbCardRemain.Node.Parent!;
}

/// <summary>Shows a chest's reward when event 85 arrives, reveals it tap by tap and releases the chest guard on close.</summary>
public class OpenChestPopupMediator : EventMediator
{
    [Inject] public OpenChestPopupView view { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestSignal { get; set; } = null!;
    [Inject] public OpenChestSignal openChestSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public SoundSource? sound;

    /// <summary>The reward card's mediator, found on the reward card's node.</summary>
    public ChestRewardItemMediator? chestRewardItemMediator => view.chestRewardItemView.Node.GetComponent<ChestRewardItemMediator>();

    public override void OnRegister()
    {
        ShellGates.ChestOpeningShowing = () => OpenChestPopupView.isShowing;
        Listen(GameEvent.OnOpenChest, o =>
        {
            if (o is ChestRewardData reward)
            {
                OnOpenChest(reward);
            }
        });
        // Chests still waiting from an earlier session get their turn once the data is loaded.
        Listen(GameEvent.LoadDataSuccess, () => openMultiChestSignal.Dispatch(OpenChestCommand.WaitingChestDelay));
        Listen(view.btnChest, OnChestClick);
        view.fadeScreen.SetActive(false);
        view.btnChest.Node.SetActive(false);
        ServiceLocator.Set(this);
        // The battle's win popup lives in the battle's context and opens its chest through the room screen's signal.
        ServiceLocator.Set(openChestSignal);
    }

    /// <summary>
    /// Unregisters only itself: if another mediator has taken the place in the locator by now, that
    /// one must stay.
    /// </summary>
    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<OpenChestPopupMediator>() && ReferenceEquals(ServiceLocator.Get<OpenChestPopupMediator>(), this))
        {
            ServiceLocator.Unset<OpenChestPopupMediator>();
        }
    }

    public void OnOpenChest(ChestRewardData reward)
    {
        // The card's mediator gets the reward before the popup appears, so a first tap finds it
        // ready.
        chestRewardItemMediator?.OnOpenChest(reward);
        soundEngine.PlaySFX(SoundFxName.openchest, false, 1f);
        Appear(true, reward);
    }

    private void Appear(bool isOn, ChestRewardData? reward = null)
    {
        // A close runs for up to 0.2 + 0.33 = 0.53 seconds after the guard is released, and its
        // callbacks switch off the backdrop and the button. They must not reach a chest shown in
        // the meantime, so running tweens are dropped before either direction starts.
        Tweens.Kill(view.fadeScreen);
        Tweens.Kill(view.btnChest.Node);
        if (isOn)
        {
            Show(reward!);
        }
        else
        {
            Hide();
        }
    }

    /// <summary>
    /// Init must come before InitData and the fade, as it resets what the previous chest left
    /// behind. The closed chest appears only after the fade, but clicks count as soon as isShowing
    /// is set, so a tap may come before ShowChest; ShowClosedChest allows for that.
    /// </summary>
    private void Show(ChestRewardData reward)
    {
        view.previusState = gameState.currentState;
        SetState(GameState.OpenChest);
        view.btnChest.Node.SetActive(true);
        view.Node.SetActive(true);
        view.data = reward;
        // An empty reward gives 0: the badge stays hidden and the first click closes the popup.
        view.totalCard = view.cardRemain = reward.ItemCount;
        Init();
        InitData(reward);
        view.fadeScreen.SetActive(true);
        view.fadeScreen.TweenFade(1f, OpenChestPopupView.FadeSeconds).OnComplete(ShowChest);
        soundEngine.CrossOutMusic(1f);
        OpenChestPopupView.isShowing = true;
    }

    private void Init()
    {
        view.open1_master.SetActive(false);
        view.open1HL_master.SetActive(false);
        view.open1TAP_master.SetActive(false);
        view.card_master.SetActive(false);
        view.chestItemObj.SetActive(false);
        view.ChestSpark.SetActive(false);
        view.ChestSparkLast.SetActive(false);
        view.fadeScreen.TweenFade(0f, 0f);
        view.fadeScreen.SetActive(false);
        view.CounterBadge.SetActive(false);
        view.CounterBadge.LocalScale = new Vector2(0.5f, 0.5f);
        // The closing click switched the button off and the close shrank its node to half, so both
        // are restored for the new chest.
        view.btnChest.Interactable = true;
        view.btnChest.Node.LocalScale = Vector2.One;
    }

    private void InitData(ChestRewardData reward)
    {
        view.spriteName = reward.chestType switch
        {
            Kelvane.Database.Google.ChestType.Rare => OpenChestPopupView.RARE,
            Kelvane.Database.Google.ChestType.Legendary => OpenChestPopupView.LEGENDARY,
            _ => OpenChestPopupView.COMMON,
        };
        view.open1_master_sprite.SpriteName = ChestArt(view.spriteName);
        view.open1HL_master_sprite.SpriteName = ChestArt(view.spriteName) + "_glow";
        view.btnChest.Node.LocalPosition = new Vector2(0f, reward.chestType == Kelvane.Database.Google.ChestType.Common ? -14f : -13f);
        view.lbCardRemain.Text = Count(view.cardRemain);
        view.isChestAlreadyOpen = false;
    }

    // The chest frames have no art of their own: the closed and opening chest show the chest of its type, the
    // highlight its glowing picture behind it.
    private static string ChestArt(string type) => "chest_" + type;

    private void ShowChest()
    {
        view.Node.SetActive(true);
        view.routineRunner.StartCoroutine(ShowBadge());
        view.ShowChestIE = view.routineRunner.StartCoroutine(ShowClosedChest());
    }

    private IEnumerator ShowBadge()
    {
        yield return new WaitForSeconds(OpenChestPopupView.BadgeDelay);
        // The popup may have closed, or its last item been taken, during the wait; the badge would
        // then appear with nothing left to count.
        if (!OpenChestPopupView.isShowing || view.cardRemain <= 0)
        {
            yield break;
        }

        view.CounterBadge.SetActive(true);
        view.CounterBadge.TweenScale(1f, OpenChestPopupView.FadeSeconds).SetEase(Ease.OutBack);
    }

    private IEnumerator ShowClosedChest()
    {
        // A tap during the fade has already started the opening, and the closed chest must not
        // come back over it.
        if (view.open1TAP_master.ActiveSelf)
        {
            yield break;
        }

        view.open1_master.SetActive(true);
        view.open1HL_master.SetActive(true);
        var chest = view.open1_master;
        chest.LocalScale = Vector2.One;
        chest.TweenPunchScale(new Vector2(0.08f), OpenChestPopupView.ChestMasterSeconds / OpenChestPopupView.ANIMATION_SPEED, 3, 0.5f);
        yield return new WaitForSeconds(OpenChestPopupView.ChestMasterSeconds / OpenChestPopupView.ANIMATION_SPEED);
    }

    public void OnChestClick()
    {
        if (!OpenChestPopupView.isShowing)
        {
            return;
        }

        // A tap during the fly-out only brings the card to its full size at once and reveals
        // nothing new, so an impatient player skips no item.
        if (view.CardMasterPlaying)
        {
            view.cardAnimation!.Complete();
            return;
        }

        if (view.cardRemain > 0)
        {
            // Counted before ShowReward lowers cardRemain: with 4 items and 2 left this is tap 3.
            // ItemNumberOfTap then skips kinds the chest lacks, so without diamonds tap 1 is item
            // 2, the toolboxes.
            var tap = view.totalCard - view.cardRemain + 1;
            chestRewardItemMediator?.OnTapOnChest(view.data!.ItemNumberOfTap(tap));
            soundEngine.StopSFX(sound);
            sound = soundEngine.PlaySFX(SoundFxName.openchest, false, 1f);
        }
        else
        {
            soundEngine.StopSFX(sound);
        }

        ShowReward();
    }

    private void ShowReward()
    {
        if (view.cardRemain <= 0)
        {
            view.chestItemObj.SetActive(false);
            view.card_master.SetActive(false);
            view.routineRunner.StopCoroutine(view.CurrentOpenChestRoutine);
            Appear(false);
            // Blocks further clicks during the close; Init switches the button on again for the
            // next chest.
            view.btnChest.Interactable = false;
            return;
        }

        // Lowered before the routine starts, because TapOnChest and OpenCardAnimation recognise
        // the last item by a count of 0.
        view.cardRemain -= 1;
        view.lbCardRemain.Text = Count(view.cardRemain);
        view.routineRunner.StopCoroutine(view.CurrentOpenChestRoutine);
        // The previous card is hidden and its tweens are stopped before the new routine starts, so
        // no leftover animation acts on the node the next item uses.
        view.chestItemObj.SetActive(false);
        view.card_master.SetActive(false);
        view.cardAnimation?.Kill();
        view.openAnimation?.Kill();
        view.CurrentOpenChestRoutine = view.routineRunner.StartCoroutine(TapOnChest());
    }

    /// <summary>
    /// Runs as a routine of its own, so stopping TapOnChest can't leave the button locked. The
    /// first item needs about 0.4 + 0.5 = 0.9 seconds, so a click after 0.8 can still cut its
    /// fly-out short; later ones need 0.5 and are finished by then.
    /// </summary>
    private IEnumerator ButtonLock()
    {
        view.btnChest.Interactable = false;
        yield return new WaitForSeconds(OpenChestPopupView.ButtonLockSeconds);
        view.btnChest.Interactable = true;
    }

    private IEnumerator TapOnChest()
    {
        view.routineRunner.StartCoroutine(ButtonLock());
        // Stopped before the closed chest is hidden, so the routine can't switch it on again.
        view.routineRunner.StopCoroutine(view.ShowChestIE);
        view.open1_master.SetActive(false);
        view.open1HL_master.SetActive(false);
        view.card_master.SetActive(true);
        view.open1TAP_master.SetActive(true);
        if (!view.isChestAlreadyOpen)
        {
            view.open1TAP_master_sprite.SpriteName = ChestArt(view.spriteName);
            view.open1TAP_master.LocalScale = new Vector2(0.8f);
            view.openAnimation = view.open1TAP_master.TweenScale(1f, OpenChestPopupView.ChestTapSeconds / OpenChestPopupView.ANIMATION_SPEED)
                .SetEase(Ease.OutBack);
        }

        // The badge may still be growing or hidden at half size if the tap came early; full size
        // is the start for the shrink below.
        view.CounterBadge.LocalScale = Vector2.One;
        if (view.cardRemain == 0)
        {
            view.CounterBadge.TweenScale(0.5f, OpenChestPopupView.FadeSeconds).SetEase(Ease.OutBack)
                .OnComplete(() => view.CounterBadge.SetActive(false));
        }

        view.ChestSpark.SetActive(false);
        view.ChestSparkLast.SetActive(false);
        // Holds the item back until the chest has opened. Later taps start no opening and pass
        // straight through.
        while (view.openAnimation is { IsPlaying: true })
        {
            yield return null;
        }

        OpenCardAnimation(2f);
    }

    /// <summary>
    /// The speed divides the one-second length, so the 2 passed by TapOnChest gives half a second.
    /// The item grows from a fifth of its size, with the slight overshoot of OutBack.
    /// </summary>
    private void OpenCardAnimation(float speed)
    {
        view.open1TAP_master_sprite.SpriteName = ChestArt(view.spriteName);
        view.isChestAlreadyOpen = true;
        (view.cardRemain == 0 ? view.ChestSparkLast : view.ChestSpark).SetActive(true);
        view.card_master.SetActive(true);
        view.chestItemObj.SetActive(true);
        view.chestItemObj.LocalScale = new Vector2(0.2f);
        view.cardAnimation = view.chestItemObj.TweenScale(1f, OpenChestPopupView.CardMasterSeconds / speed).SetEase(Ease.OutBack);
    }

    private void Hide()
    {
        SetState(view.previusState);
        // Kept in a local because the callback below runs after the guard is released, when
        // view.data may already belong to the next chest.
        var reward = view.data;
        view.fadeScreen.TweenFade(0f, OpenChestPopupView.FadeSeconds).SetDelay(OpenChestPopupView.CloseFadeDelay).OnComplete(() =>
        {
            view.fadeScreen.SetActive(false);
            view.btnChest.Node.LocalScale = Vector2.One;
            view.btnChest.Node.SetActive(false);
            // These tutorial events wait for the fade to finish, so the next step starts without
            // the popup on screen. At most one is sent, the shop step being checked first.
            if (!playerData.Tutorial.IsShowChestShopStep && reward?.chestType == Kelvane.Database.Google.ChestType.Common)
            {
                dispatcher.Dispatch(GameEvent.OnFirstTimeOpenChestShopFinish);
            }
            else if (playerData.Tutorial.IsShowFirstTimeOpenChest && reward?.isAfterBattle == true)
            {
                dispatcher.Dispatch(GameEvent.FirstTimeOpenChestFromBattle);
            }
        });
        // The chest is gone after 0.36 seconds, before the backdrop, whose fade ends at 0.53.
        view.btnChest.Node.TweenScale(0.5f, OpenChestPopupView.CloseScaleSeconds).OnComplete(() => view.btnChest.Node.SetActive(false));
        view.ChestSpark.SetActive(false);
        view.ChestSparkLast.SetActive(false);
        if (reward?.isAfterBattle == true)
        {
            dispatcher.Dispatch(GameEvent.OnBattleRewardFinish);
            // The first win ends the battle lessons; when its result was never closed (the game was shut over it) the
            // lessons are still open, and the next win's chest ends them instead of leaving them to return at every start.
            var tutorial = playerData.Tutorial;
            if (playerData.Detail.totalOfWinningBattle <= 1 || !tutorial.IsShowFirstTimeBattleStep || !tutorial.IsShowFirstTimeWinBattleStep)
            {
                dispatcher.Dispatch(GameEvent.FirstWinBattle);
            }
        }

        soundEngine.PlayConnection(0);
        // Released after the events above, so a chest requested by one of their listeners while
        // the flag is set is put with the waiting ones instead of opening in the middle of this
        // close.
        OpenChestCommand.opening = false;
        OpenChestPopupView.isShowing = false;
    }

    private void SetState(GameState state)
    {
        // Stored before the event goes out, so listeners that read the game state instead of the
        // argument see the new one.
        gameState.currentState = state;
        dispatcher.Dispatch(GameEvent.ChangeGameState, state);
    }

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
