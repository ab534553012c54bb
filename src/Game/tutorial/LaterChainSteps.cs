/*
 * Runs steps 5 to 9 of the tutorial and closes it: the upgrade shop, the fog-away boost, the free
 * tap upgrade, the first zombie and coffee time. A step waits for gas or a pause, shows a story,
 * and in OnEndMission sets up its button, effects and listeners; events then lead to Finished,
 * which starts the next step. Several steps listen to the same popup and purchase events, so each
 * must drop its own listeners on the way out. Unlocked buttons are kept in the shared
 * ButtonEnableData and written with LevelUpRoomStep.SaveFlags. CoffeTimeStep starts no further
 * step but unlocks everything and records the end.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Tutorial;

/// <summary>Step 5: at 500 gas, the upgrade shop: its button, the first gas item, then the way out.</summary>
public class UpgradeRoomStep : TutorialStep
{
    public static readonly BigDouble Goal = new(500);
    public const float BarSeconds = 0.6f;

    public IButton? upgradeButton;
    public Node? blinkButton;
    public Node? blinkButtonClose;
    public Node? upgradeBlinkButton;

    public override TutorialStepName StepName => TutorialStepName.UpgradeRoom;

    public override void Start()
    {
        SaveOwnName();
        // The gas is not tested here, so a player who already holds 500 gets the story at the next
        // update.
        Dispatcher.AddListener(GameEvent.UpdateGas, OnUpdateGas);
    }

    private void OnUpdateGas()
    {
        if (Player.Detail.gas < Goal)
        {
            return;
        }

        // Taken off before the story, or each further update at 500 or more would show it again.
        Dispatcher.RemoveListener(GameEvent.UpdateGas, OnUpdateGas);
        ShowStory(StoryName.Upgrade, OnEndMission);
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        upgradeButton = HudButton(ButtonState.Upgrade);
        // Moved before the null test, so the bar returns to 0 even when there is no button to
        // teach.
        TutorialController.MoveBottomBar(0f, BarSeconds);
        if (upgradeButton == null)
        {
            return;
        }

        upgradeButton.IsEnable = true;
        upgradeButton.Appear(true);
        upgradeButton.clickSignal.AddOnce(OnUpgradeClick);
        blinkButton = Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgradeButton.buttonObj, reset: false);
    }

    private void OnUpgradeClick()
    {
        // Gas may have been spent between the story and this click. The signal carries the full
        // 500, so with 450 gas it is sent 500 and not 50.
        if (Player.Detail.gas < Goal)
        {
            Signals.changeGasSignal.Dispatch(Goal, true);
        }

        // Hidden until something is bought; OnBought shows it again.
        TutorialShop.SetCloseButtonShown(false);
        // Without a cell there is no blink, but the step still waits for the purchase.
        if (TutorialShop.FirstGasCell(markAffordable: true) is { } cell)
        {
            upgradeBlinkButton = Spawn(TutorialResourceConfig.FXUpgradeItemButtonBlink, cell);
        }

        Dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBought);
    }

    /// <summary>
    /// Takes no payload, so whichever item is bought first ends the waiting.
    /// </summary>
    private void OnBought()
    {
        TutorialShop.SetCloseButtonShown(true);
        Recycle(upgradeBlinkButton);
        upgradeBlinkButton = null;
        // The next step's name is stored at the purchase and not at the closing, so the record no
        // longer points to a lesson whose purchase is already made.
        Controller.SaveStep(TutorialController.YoloBoostStepSaveName);
        // Set in memory only; Finished sets it again and writes it to disk.
        ServiceLocator.Get<ButtonEnableData>().upgradeButton = true;
        if (TutorialShop.CloseButton is { } close)
        {
            blinkButtonClose = Spawn(TutorialResourceConfig.FXUpgradeButtonCloseBlink, close.Node);
            // Stays attached until OnCloseClick removes it, unlike the AddOnce handlers on the HUD
            // buttons.
            close.Clicked += OnCloseClick;
        }

        Dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBought);
    }

    private void OnCloseClick()
    {
        // The blink on the HUD button has been there since the story, so it goes together with the
        // one on the close button.
        Recycle(blinkButtonClose);
        Recycle(blinkButton);
        blinkButtonClose = blinkButton = null;
        if (TutorialShop.CloseButton is { } close)
        {
            close.Clicked -= OnCloseClick;
        }

        Finished();
    }

    public override void Finished()
    {
        var flags = ServiceLocator.Get<ButtonEnableData>();
        flags.upgradeButton = true;
        LevelUpRoomStep.SaveFlags(flags);
        new YoloBoostStep().Start();
    }
}

/// <summary>Step 6: the fog-away story after a pause; done at the first popup close after the boost started.</summary>
public class YoloBoostStep : TutorialStep
{
    public const float PauseSeconds = 15f;

    public IButton? yoloBoostButton;
    public Node? yoloBoostBlinkButtonFX;
    /// <summary>
    /// Raised when the fog-away video is finished; until then a closing popup does not end the
    /// step.
    /// </summary>
    public bool isActiveYoloBoost;

    public override TutorialStepName StepName => TutorialStepName.YoloBoost;

    public override void Start()
    {
        SaveOwnName();
        // A quit after the free fog away and before its popup closed leaves the boost running: nothing free is left
        // to start it again, so the lesson is done.
        if (Player.Bonus.IsApplyFogAway)
        {
            // The story that would lead to ShowButton is skipped on this path, so the button has
            // to be shown here.
            ShowButton();
            Finished();
            return;
        }

        AfterPause(PauseSeconds, () => ShowStory(StoryName.RadioActive, OnEndMission));
    }

    private void ShowButton()
    {
        yoloBoostButton = HudButton(ButtonState.FogAway);
        if (yoloBoostButton != null)
        {
            yoloBoostButton.IsEnable = true;
            yoloBoostButton.Appear(true);
        }
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        ShowButton();
        // Without the button there is no click to wait for, but the listeners below are still
        // added, so a boost started in another way can end the step.
        if (yoloBoostButton != null)
        {
            yoloBoostButton.clickSignal.AddOnce(OnClick);
            yoloBoostBlinkButtonFX = Spawn(TutorialResourceConfig.FXYoloBoostButtonBlink, yoloBoostButton.buttonObj);
        }

        Dispatcher.AddListener(GameEvent.ViewVideoFogAwayFinished, OnFogAwayFinished);
        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnPopupClose);
    }

    private void OnClick()
    {
        DestroyNow(yoloBoostBlinkButtonFX);
        yoloBoostBlinkButtonFX = null;
    }

    private void OnFogAwayFinished()
    {
        Debugger.Log("Yolo Boost Active");
        isActiveYoloBoost = true;
    }

    private void OnPopupClose()
    {
        // A player who closes a popup without having started the boost stays in the lesson and can
        // try again.
        if (!isActiveYoloBoost)
        {
            return;
        }

        Debugger.Log("Yolo Boost Finished");
        Finished();
    }

    /// <summary>
    /// Reached from OnPopupClose, or straight from Start when the boost already runs. On the second
    /// path the listeners were not added yet, so the removals have nothing to take off.
    /// </summary>
    public override void Finished()
    {
        isActiveYoloBoost = false;
        var flags = ServiceLocator.Get<ButtonEnableData>();
        flags.fogAwayButton = true;
        LevelUpRoomStep.SaveFlags(flags);
        Dispatcher.RemoveListener(GameEvent.ViewVideoFogAwayFinished, OnFogAwayFinished);
        Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnPopupClose);
        new AlmightyFingerUpgradeStep().Start();
    }
}

/// <summary>Step 7: the diamond tab of the shop and its free tap upgrade; done at the first popup close.</summary>
public class AlmightyFingerUpgradeStep : TutorialStep
{
    public const float PauseSeconds = 20f;

    public IButton? upgradeButton;
    public Node? upgradeBlinkButtonFx;
    public Node? diamondTabBlinkFX;
    public Node? almightyFingerItemBlinkFX;
    public Node? FXBlinkCloseButton;
    public Node? diamondToggleObj;
    /// <summary>
    /// Raised at the first switch to the diamond tab. It keeps OnTabChanged from running twice and
    /// tells OnPopupClose that the purchase listener was attached.
    /// </summary>
    public bool isChangedToDiamondTab;

    public override TutorialStepName StepName => TutorialStepName.AlmightyFinger;

    public override void Start()
    {
        SaveOwnName();
        AfterPause(PauseSeconds, () => ShowStory(StoryName.AlmightyFinger, OnEndMission));
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        upgradeButton = HudButton(ButtonState.Upgrade);
        if (upgradeButton == null)
        {
            return;
        }

        upgradeButton.clickSignal.AddOnce(OnUpgradeClick);
        upgradeBlinkButtonFx = Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgradeButton.buttonObj);
    }

    private void OnUpgradeClick()
    {
        // The tab is shown before its node is fetched, so that the blink sits on a tab the player
        // can see.
        TutorialShop.ShowTab(TutorialShop.DiamondUpgradeTab, true);
        diamondToggleObj = TutorialShop.GetTabObj(TutorialShop.DiamondUpgradeTab);
        if (diamondToggleObj != null)
        {
            diamondTabBlinkFX = Spawn(TutorialResourceConfig.FXDiamondUpgradeButtonBlink, diamondToggleObj);
        }

        if (TutorialShop.Group is { } group)
        {
            group.Changed += OnTabChanged;
        }

        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnPopupClose);
    }

    /// <summary>
    /// Called for each change of tab but acts only on the first choice of the diamond tab: it moves
    /// the blink from the tab to the free item.
    /// </summary>
    private void OnTabChanged(ShopToggleGroup group)
    {
        if (group.SelectedIndex != TutorialShop.DiamondUpgradeTab || isChangedToDiamondTab)
        {
            return;
        }

        DestroyNow(diamondTabBlinkFX);
        diamondTabBlinkFX = null;
        isChangedToDiamondTab = true;
        if (TutorialShop.FreeDiamondCell() is { } cell)
        {
            almightyFingerItemBlinkFX = Spawn(TutorialResourceConfig.FXUpgradeItemButtonBlink, cell);
        }

        group.Changed -= OnTabChanged;
        // Attached only now, so purchases made before the diamond tab was opened do not count.
        Dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBought);
        TutorialShop.ScrollDiamondListToStart();
    }

    private void OnBought(object? payload)
    {
        // Only a tap upgrade completes the purchase part. Another item leaves the listener and the
        // item's blink in place.
        if (payload is not ItemData { ItemType: ItemType.TapUpgrade })
        {
            return;
        }

        if (TutorialShop.CloseButton is { } close)
        {
            FXBlinkCloseButton = Spawn(TutorialResourceConfig.FXUpgradeButtonCloseBlink, close.Node);
        }

        // Recorded at the purchase, before the popup closes, in the same way as in step 5.
        Controller.SaveStep(TutorialController.KillZombieStepSaveName);
        Dispatcher.Dispatch(GameEvent.UpdateDiamond);
        Dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBought);
        DestroyNow(almightyFingerItemBlinkFX);
        almightyFingerItemBlinkFX = null;
    }

    /// <summary>
    /// The step ends at this close whether or not the upgrade was bought, so the cleanup has to fit
    /// each stage the player may have reached.
    /// </summary>
    private void OnPopupClose()
    {
        if (TutorialShop.Group is { } group)
        {
            // Needed when the player closes the shop without opening the diamond tab. After a
            // switch the handler is already gone and the removal changes nothing.
            group.Changed -= OnTabChanged;
        }

        DestroyNow(almightyFingerItemBlinkFX);
        Recycle(upgradeBlinkButtonFx);
        DestroyNow(diamondTabBlinkFX);
        almightyFingerItemBlinkFX = upgradeBlinkButtonFx = diamondTabBlinkFX = null;
        // The purchase listener and the close blink can exist only after the switch to the diamond
        // tab.
        if (isChangedToDiamondTab)
        {
            Dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBought);
            Recycle(FXBlinkCloseButton);
            FXBlinkCloseButton = null;
        }

        Finished();
    }

    public override void Finished()
    {
        Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnPopupClose);
        new KillZombieStep().Start();
    }
}

/// <summary>Step 8: the tower scrolls down and the tutorial zombie walks in; done when a zombie is killed.</summary>
public class KillZombieStep : TutorialStep
{
    public const float PauseSeconds = 15f;
    public const float ScrollSeconds = 2f;

    public override TutorialStepName StepName => TutorialStepName.KillZombie;

    public override void Start()
    {
        SaveOwnName();
        AfterPause(PauseSeconds, () => ShowStory(StoryName.Zombie, OnEndMission));
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        if (ServiceLocator.IsSet<RoomHUDMediator>())
        {
            var tower = ServiceLocator.Get<RoomHUDMediator>();
            var scroll = tower.view.RoomScrollView;
            // Scrolling by the player is off while the tween moves the content, so the two do not
            // pull against each other; the tween's completion turns it on again.
            scroll.Enabled = false;
            // The target height is the smaller of Lowest and Limit, so with -300 and -200 it is
            // -300. X keeps its value.
            var content = scroll.Content;
            // Down to the street: the zombies walk there, with the tower's scroll.
            content.TweenLocalMove(new Vector2(content.LocalPosition.X, Math.Min(scroll.Lowest, scroll.Limit)), ScrollSeconds)
                .OnComplete(() => scroll.Enabled = true);
        }

        // Called as the scroll starts, without waiting for its end, and also when no tower is
        // registered.
        ServiceLocator.Get<ZombieController>().GenerateTutorialZombie();
        Dispatcher.AddListener(GameEvent.KilledZombie, OnKilledZombie);
    }

    /// <summary>
    /// The event is taken without a payload, so the first kill ends the lesson whichever zombie it
    /// was. The listener goes before Finished, so a second kill cannot start coffee time again.
    /// </summary>
    private void OnKilledZombie()
    {
        ServiceLocator.Get<ZombieController>().GenerateZombie();
        Dispatcher.RemoveListener(GameEvent.KilledZombie, OnKilledZombie);
        Finished();
    }

    public override void Finished() => new CoffeTimeStep().Start();
}

/// <summary>Step 9: coffee time; its end unlocks everything and closes the tutorial.</summary>
public class CoffeTimeStep : TutorialStep
{
    public const float PauseSeconds = 15f;
    /// <summary>
    /// The wait between a popup's close event and the look at previousPopup.
    /// </summary>
    public const float CloseCheckSeconds = 0.2f;
    public const float BarX = -6.1f;
    public const float BarSeconds = 0.6f;
    /// <summary>
    /// The chest lesson needs more rooms than this: 3 are not enough, 4 are.
    /// </summary>
    public const int ChestRooms = 3;
    public static readonly Vector2 BlinkOffset = new(0.4f, 0f);

    public IButton? coffeeTimeButton;
    public Node? coffeeTimeButtonBlinkFX;
    /// <summary>
    /// Together with the click flag below, this picks the rule by which CheckClosed ends the step.
    /// </summary>
    public bool isActiveCoffeeTime;
    public bool isCoffeeTimeButtonClicked;

    public override TutorialStepName StepName => TutorialStepName.CoffeeTime;

    public override void Start()
    {
        SaveOwnName();
        AfterPause(PauseSeconds, () => ShowStory(StoryName.CoffeeTime, OnEndMission));
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        coffeeTimeButton = HudButton(ButtonState.WorkFaster);
        if (coffeeTimeButton != null)
        {
            coffeeTimeButton.IsEnable = true;
            coffeeTimeButton.Appear(true);
            coffeeTimeButton.clickSignal.AddOnce(OnClick);
            coffeeTimeButtonBlinkFX = Spawn(TutorialResourceConfig.FXCircleButtonBlink, coffeeTimeButton.buttonObj, BlinkOffset);
        }

        // Done even when the button is missing; Finished brings the bar back to 0.
        TutorialController.MoveBottomBar(BarX, BarSeconds);
        Dispatcher.AddListener(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
        Dispatcher.AddListener(GameEvent.InGamePopupClose, OnPopupClose);
    }

    private void OnClick()
    {
        isCoffeeTimeButtonClicked = true;
        DestroyNow(coffeeTimeButtonBlinkFX);
        coffeeTimeButtonBlinkFX = null;
    }

    private void OnCoffeeTimeActivated() => isActiveCoffeeTime = true;

    /// <summary>
    /// Each popup close starts its own check, so several may be waiting at the same time.
    /// </summary>
    private void OnPopupClose() => Runner.StartCoroutine(CheckClosed());

    /// <summary>
    /// Decides after the pause which popup was closed, so the popup on record by then counts and
    /// not the one at the moment of the event.
    /// </summary>
    private IEnumerator CheckClosed()
    {
        yield return new WaitForSeconds(CloseCheckSeconds);
        var last = Signals.popupController.previousPopup;
        // Once coffee time has run, only the closing of its finish popup ends the step, and a null
        // popup does not match. If it has not run, a click on the button is enough, so a player
        // who opens the offer and declines it is not held here.
        if (isActiveCoffeeTime ? last is { Name: GamePopup.CoffeeTimeFinish } : isCoffeeTimeButtonClicked)
        {
            Finished();
        }
    }

    /// <summary>
    /// Stays true after the first Finished, so a check still waiting at that moment does nothing
    /// when it resumes.
    /// </summary>
    private bool _finished;

    public override void Finished()
    {
        // Two popup closes within the check's pause would end the tutorial twice.
        if (_finished)
        {
            return;
        }

        _finished = true;
        Debugger.Log("Coffee Time Step Finished");
        if (Player.Detail.totalRoomIDUnlocked > ChestRooms)
        {
            Dispatcher.Dispatch(GameEvent.OpenShopChestTutorial);
        }

        var flags = ServiceLocator.Get<ButtonEnableData>();
        // Changed in memory here and written near the end, after the OnLoaded calls, so the file
        // holds the flags as those calls leave them.
        flags.UnlockAllButton();
        var buttons = Buttons;
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        // The battle and moving-on buttons wait for progress, here as at every start: their flags follow the rooms
        // and the lessons, so the next start takes back no unlock.
        if (ServiceLocator.IsSet<BattleButtonMediator>())
        {
            ServiceLocator.Get<BattleButtonMediator>().OnLoaded();
        }

        if (ServiceLocator.IsSet<GoMediator>())
        {
            ServiceLocator.Get<GoMediator>().OnLoaded();
        }
        if (ServiceLocator.IsSet<UI.PlayerInfoMediator>())
        {
            var info = ServiceLocator.Get<UI.PlayerInfoMediator>();
            info.ShowInfoButton();
            info.ShowSurvivorButton();
        }

        // The lessons before this one worked with single tabs; from here on the shop shows them
        // all.
        TutorialShop.ShowAllTabs(true);
        var controller = Controller;
        // The end marker takes the place of a step name in the record.
        controller.SaveStep(TutorialController.DoneValue);
        // The progress pushed from now on says the chain is over, so a pull of it never resumes the tutorial.
        Player.Tutorial.IsDone = true;
        LevelUpRoomStep.SaveFlags(flags);
        // Both were added in OnEndMission. No next step follows, so without this the finished step
        // would go on hearing every popup close.
        Dispatcher.RemoveListener(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
        Dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnPopupClose);
        TutorialController.MoveBottomBar(0f, BarSeconds);
        // Raised last, so that whoever listens finds the buttons, the saved step and the flags
        // already settled.
        controller.RaiseTutorialFinished();
    }
}
