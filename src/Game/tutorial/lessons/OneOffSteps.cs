/*
 * Defines one-off tutorial lessons as LessonStep subclasses, whose Start plays a story or waits
 * for the right moment to do so. Where more follows the story, a callback finds the real button or
 * room, spawns a blink effect on it and subscribes to the click or event that takes the effect
 * away. The effects are kept in fields so that later handlers can remove them, and the fields are
 * set to null afterwards. The wheel and shop lessons also listen on Dispatcher and clean up when a
 * popup closes. A lesson whose target fails the Has check stops at that point.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The add-friend lesson: created while the add-friend button was never clicked, but never run.</summary>
public class AddFriendStep : LessonStep
{
    public List<Node> blinkFBList = new();

    public override TutorialStepName StepName => TutorialStepName.AddFriend;

    public override void Start()
    {
    }

    public override void Finished()
    {
    }
}

/// <summary>The lucky-wheel lesson: at the button's first click, its story, then the spin buttons of both wheel popups.</summary>
public class LuckyWheelStep : LessonStep
{
    public IButton? luckyWheelButton;
    /// <summary>
    /// The one blink shared by both wheel popups. Null means that it was not spawned yet or is
    /// already gone, and OnPopupOpen then does nothing.
    /// </summary>
    public Node? FXUseSpinBlinkBtn;

    public override TutorialStepName StepName => TutorialStepName.LuckyWheel;

    public override void Start()
    {
        luckyWheelButton = HudButton(ButtonState.LuckyTime);
        if (!Has(luckyWheelButton, "the lucky-wheel button"))
        {
            return;
        }

        // AddOnce limits the lesson to the first click; later clicks on the button do not reach
        // this handler.
        luckyWheelButton!.clickSignal.AddOnce(OnClickLuckyWheelButton);
    }

    private void OnClickLuckyWheelButton()
    {
        ShowOwnStory(StoryName.LuckyWheel, () => Popups.Open(GamePopup.LuckSpinOverview));
        // This runs right after the story call and not in its callback, so the blink and the
        // listeners do not depend on the callback that opens the overview popup.
        if (Find<LuckyWheelOverviewMediator>() is { } overview)
        {
            FXUseSpinBlinkBtn = Spawn(TutorialResourceConfig.FXFreeButtonBlink, overview.view.btnUseSpin.Node);
        }

        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnPopupClose);
        Dispatcher.AddListener(GameEvent.InGamePopupOpen, OnPopupOpen);
        Dispatcher.AddListener(GameEvent.LuckyWheelStartSpinning, OnStartSpinning);
    }

    /// <summary>
    /// Moves the blink from the overview to the spin button of the start popup. Once a spin has
    /// cleared the field, opening that popup again does not bring the blink back.
    /// </summary>
    private void OnPopupOpen()
    {
        if (Popups.currentPopup is not { Name: GamePopup.LuckySpinStart } || FXUseSpinBlinkBtn == null || FXUseSpinBlinkBtn.IsDestroying)
        {
            return;
        }

        if (Find<LuckySpinStartMediator>() is { } start)
        {
            // The field is passed by ref, so Place can make it refer to another node, and later
            // clean-up acts on that one.
            Place(ref FXUseSpinBlinkBtn, TutorialResourceConfig.FXFreeButtonBlink, start.view.btnUseSpin.Node);
        }
    }

    private void OnStartSpinning()
    {
        DestroyNow(FXUseSpinBlinkBtn);
        FXUseSpinBlinkBtn = null;
    }

    /// <summary>
    /// Does not look at which popup closed: the first close event after the button's click ends the
    /// lesson, even if the player never spun.
    /// </summary>
    private void OnPopupClose()
    {
        Finished();
        Recycle(FXUseSpinBlinkBtn);
        FXUseSpinBlinkBtn = null;
    }

    /// <summary>
    /// Removes the three listeners added by the button's click, so it must list the same events and
    /// handlers.
    /// </summary>
    public override void Finished()
    {
        Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnPopupClose);
        Dispatcher.RemoveListener(GameEvent.InGamePopupOpen, OnPopupOpen);
        Dispatcher.RemoveListener(GameEvent.LuckyWheelStartSpinning, OnStartSpinning);
    }
}

/// <summary>The moving-on lesson: its story, the tower scrolled to the top, then the Go button.</summary>
public class MovingOnStep : LessonStep
{
    public const float ScrollSeconds = 2f;

    private Node? _goBlink;

    public override TutorialStepName StepName => TutorialStepName.MovingOn;

    public override void Start() => ShowOwnStory(StoryName.MovingOn, OnEndMission);

    /// <summary>
    /// Runs when the story is over. The tower is checked before scrolling is switched off, so a
    /// missing tower leaves nothing locked.
    /// </summary>
    private void OnEndMission()
    {
        var tower = Find<RoomHUDMediator>();
        if (!Has(tower, "the room tower"))
        {
            return;
        }

        var scroll = tower!.view.RoomScrollView;
        // Scrolling by hand is off for the two seconds of the tween, so that the player's drag and
        // the tween do not both move the content.
        scroll.Enabled = false;
        tower.ActiveAllRoom();
        var content = scroll.Content;
        content.TweenLocalMoveY(tower.ScrollConstraintPoint, ScrollSeconds).OnComplete(() =>
        {
            // Scrolling comes back before the Go button is checked; otherwise a missing button
            // would leave the tower locked.
            scroll.Enabled = true;
            if (!Has(Find<GoMediator>(), "the Go button"))
            {
                return;
            }

            var go = Find<GoMediator>()!;
            _goBlink = Spawn(TutorialResourceConfig.FXGoButtonBlink, go.view.Node);
            go.view.clickSignal.AddOnce(() =>
            {
                DestroyNow(_goBlink);
                _goBlink = null;
            });
        });
    }

    public override void Finished()
    {
    }
}

/// <summary>The survivor lesson: the shop button, the survivor tab and its first item, once the survivors can buy it.</summary>
public class SurvivorUpgradeStep : LessonStep
{
    public const float StartPause = 6f;

    public IButton? upgradeButton;
    public Node? blinkButton;
    public Node? survivorToggleObj;
    public Node? survivorTabBlinkFX;
    public Node? survivorFirstItemBlinkFX;
    public bool isUpgradeButtonClick;
    /// <summary>
    /// Set at the first change to the survivor tab. It keeps OnGroupdChange from running its steps
    /// twice and tells the close handler to remove the purchase listener.
    /// </summary>
    public bool isChangedToSurvivorTab;

    public override TutorialStepName StepName => TutorialStepName.Survivor;

    public override void Start()
    {
        // Saved at once, before the wait for a normal screen, so it does not depend on the story
        // being shown.
        Controller.SaveShowSurvivorUpgrade();
        // After a moving on's summary, which opens by itself a moment after the drive: never over it.
        WhenNormal(() => Popups.currentPopup == null && !SummaryOwed, () => ShowOwnStory(StoryName.Survivor, OnEndMission), StartPause);
    }

    /// <summary>
    /// False while no summary popup is registered, so the lesson does not wait for one that does
    /// not exist.
    /// </summary>
    private static bool SummaryOwed => ServiceLocator.IsSet<MovingOnFinishedPopupMediator>() && ServiceLocator.Get<MovingOnFinishedPopupMediator>().SummaryOwed;

    private void OnEndMission()
    {
        // TutorialLessons.Arm reads this flag. It is set when the story ends and before the shop
        // button is looked up, so a missing button does not leave the lesson unmarked.
        Player.Tutorial.IsShowSurvivorStep = true;
        upgradeButton = HudButton(ButtonState.Upgrade);
        if (Has(upgradeButton, "the shop button"))
        {
            upgradeButton!.IsEnable = true;
            upgradeButton.Appear(true);
            upgradeButton.clickSignal.AddOnce(OnUpgradeButtonClick);
            blinkButton = Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgradeButton.buttonObj, reset: false);
        }
    }

    /// <summary>
    /// Opens the lesson's next stage: the blink passes from the shop button to the survivor tab,
    /// and the lesson begins to watch tab changes and the closing of a popup.
    /// </summary>
    private void OnUpgradeButtonClick()
    {
        TutorialShop.ShowTab(LessonShop.SurvivorTab, true);
        survivorToggleObj = TutorialShop.GetTabObj(LessonShop.SurvivorTab);
        if (survivorToggleObj != null)
        {
            survivorTabBlinkFX = Spawn(TutorialResourceConfig.FXSurvivorUpgradeButtonBlink, survivorToggleObj);
        }

        isUpgradeButtonClick = true;
        DestroyNow(blinkButton);
        blinkButton = null;
        if (TutorialShop.Group is { } group)
        {
            // Subscribed after ShowTab, so a change raised during that call does not count as the
            // player's choice of the tab.
            group.Changed += OnGroupdChange;
        }

        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnInGamePopupClose);
    }

    /// <summary>
    /// Reacts once, to the first selection of the survivor tab: the handler removes itself and the
    /// blink moves from the tab to the first item. Other tabs leave the lesson waiting.
    /// </summary>
    private void OnGroupdChange(ShopToggleGroup group)
    {
        if (group.SelectedIndex != LessonShop.SurvivorTab || isChangedToSurvivorTab)
        {
            return;
        }

        DestroyNow(survivorTabBlinkFX);
        survivorTabBlinkFX = null;
        isChangedToSurvivorTab = true;
        group.Changed -= OnGroupdChange;
        if (!Has(LessonShop.FirstSurvivorCell, "the first survivor item"))
        {
            return;
        }

        survivorFirstItemBlinkFX = Spawn(TutorialResourceConfig.FXUpgradeItemButtonBlink, LessonShop.FirstSurvivorCell!.Node);
        Dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBuyItemSuccess);
    }

    private void OnBuyItemSuccess(object? payload)
    {
        // Purchases paid with anything but survivors are ignored, so the blink on the first item
        // stays until a survivor purchase or the close of a popup.
        if (payload is not ItemData { paymentType: PaymentType.Survivor })
        {
            return;
        }

        Dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBuyItemSuccess);
        DestroyNow(survivorFirstItemBlinkFX);
        survivorFirstItemBlinkFX = null;
    }

    /// <summary>
    /// Clean-up for a player who leaves at whatever stage: the tab handler, both blinks and the
    /// purchase listener go here, and Finished then removes this handler itself.
    /// </summary>
    private void OnInGamePopupClose()
    {
        if (!isUpgradeButtonClick)
        {
            return;
        }

        if (TutorialShop.Group is { } group)
        {
            group.Changed -= OnGroupdChange;
        }

        DestroyNow(survivorFirstItemBlinkFX);
        DestroyNow(survivorTabBlinkFX);
        survivorFirstItemBlinkFX = survivorTabBlinkFX = null;
        if (isChangedToSurvivorTab)
        {
            Dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBuyItemSuccess);
        }

        Finished();
    }

    public override void Finished() => Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnInGamePopupClose);
}

/// <summary>The blueprint lesson: once the ninth room stands, the tenth room's blueprint panel.</summary>
public class BluePrintStep : LessonStep
{
    /// <summary>
    /// Counts from zero, so 9 is the tenth room.
    /// </summary>
    public const int RoomIndex = 9;
    public const float EffectDelay = 1f;

    public Node? blinkObj;

    public override TutorialStepName StepName => TutorialStepName.BluePrint;

    public override void Start() => ShowOwnStory(StoryName.BluePrint, () => Runner.StartCoroutine(CreateEffect()));

    private System.Collections.IEnumerator CreateEffect()
    {
        // The wait begins when the story ends, and the room view is looked up only after it.
        yield return new WaitForSeconds(EffectDelay);
        var room = RoomViewAt(RoomIndex);
        if (!Has(room, $"the room view {RoomIndex}"))
        {
            yield break;
        }

        room!.buildFloorWithBluePrintUI.btnBluePrint.Clicked += OnBluePrintButtonClick;
        blinkObj = Spawn(TutorialResourceConfig.FXBluePrintBlink, room.bluePrintState);
    }

    private void OnBluePrintButtonClick()
    {
        DestroyNow(blinkObj);
        blinkObj = null;
    }

    public override void Finished()
    {
    }
}

/// <summary>The manager lessons: one story on a quiet screen.</summary>
public abstract class ManagerStoryStep : LessonStep
{
    /// <summary>
    /// The story to show, supplied by each subclass. It is read when the screen has become quiet,
    /// not when Start is called.
    /// </summary>
    protected abstract StoryName Shown { get; }

    public override void Start() => WhenQuiet(() => Story.ShowStory(Shown));

    public override void Finished()
    {
    }
}

public class ManagerIntroductionStep : ManagerStoryStep
{
    public override TutorialStepName StepName => TutorialStepName.ManagerIntroduction;

    protected override StoryName Shown => StoryName.ManagerIntroduction;
}

public class HireManagerToWorkShopStep : ManagerStoryStep
{
    public override TutorialStepName StepName => TutorialStepName.WorkShopManagerIntroduction;

    protected override StoryName Shown => StoryName.HireManagerToWorkShop;
}
