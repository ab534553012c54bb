using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rewards;
using Shelter.Game.Tests.Rooms;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A player from the end of the chain through the first chest, the first battle and the first win.</summary>
public sealed class LessonRoadTests
{
    /// <summary>A first run that ends the chain with four rooms built, then a start with the tutorial on.</summary>
    internal static GameRun DoneWithFourRooms(Device device)
    {
        using (var first = device.StartWithFloors(4))
        {
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Quit();
        }

        return device.StartTutorial();
    }

    private static IButton Hud(ButtonState state) => ServiceLocator.Get<ButtonController>().GetButtonByStateName(state)!;

    private static void ClickHud(GameRun run, ButtonState state)
    {
        var obj = Hud(state).buttonObj;
        if (obj.GetComponent<LevelUpView>() is { } levelUp)
        {
            levelUp.btnLevelUp.Click();
            run.Host.RunSeconds(1f);
            return;
        }

        (obj.GetComponent<Shelter.Engine.UI.Button>() ?? obj.GetComponentInChildren<Shelter.Engine.UI.Button>())!.Click();
        run.Host.RunSeconds(1f);
    }

    private static void WaitForStory(GameRun run, StoryName name, float seconds = 10f) =>
        run.Host.RunUntil(() => Panel.IsShowing && Panel.CurrentStory?.Name == name, seconds);

    /// <summary>In a battle the player taps the story's text box: the battle's own controls lie over the rest of the screen.</summary>
    private static void TapStoryBox(GameRun run)
    {
        run.Host.RunSeconds(0.6f);
        for (var i = 0; i < 10 && Panel.IsShowing; i++)
        {
            run.Host.Tap(Panel.btnBackground.Node);
        }

        run.Host.RunSeconds(1.1f);
    }

    private static TutorialProgression Progress(GameRun run) => run.Player.Tutorial;

    private static InventoryItemView Cell(string name)
    {
        var inventory = ServiceLocator.Get<InventoryMediator>();
        return inventory.listWeaponItemView.Find(c => c.data?.Name == name) ?? inventory.listAbilityItemView.Find(c => c.data?.Name == name)!;
    }

    [Fact]
    public void APlayerGoesFromTheChainsEndThroughTheFirstChestBattleAndWinAndARestartResumesTheChestLesson()
    {
        using var device = new Device();
        var run = DoneWithFourRooms(device);
        var host = run.Host;
        Assert.False(ServiceLocator.Get<BattleButtonMediator>().view.IsEnable);

        // Three seconds after the start the chest lesson tells its story, then points at the shop button.
        WaitForStory(run, StoryName.FirstTimeOpenChestShop);
        run.TapThroughStory();
        host.RunSeconds(1.2f);
        var shopButton = Hud(ButtonState.Upgrade).buttonObj;
        Assert.Equal(1, Highlights(shopButton, TutorialResourceConfig.FXCircleButtonBlink));

        // The shop opens; the chest tab blinks, and the shop cannot be closed until the free chest is open.
        ClickHud(run, ButtonState.Upgrade);
        var shop = ServiceLocator.Get<UIShopMediator>();
        Assert.True(FirstTimeOpenChestShopStep.isShowing);
        Assert.False(shop.view.closeButton.Node.ActiveSelf);
        var tabs = ServiceLocator.Get<ShopViewToggleGroup>();
        var chestTab = tabs.GetTabObj(ShopTabDefine.ToolBox);
        Assert.Equal(1, Highlights(chestTab, TutorialResourceConfig.FXFirstToolBoxButtonBlink));
        tabs.ToggleGroup.Select(LessonShop.ToolBoxTab);
        host.RunSeconds(0.5f);
        var free = LessonShop.FreeChestButton!;
        Assert.Equal(1, Highlights(free, TutorialResourceConfig.FXFreeChestBlink));
        Assert.Equal(0, Highlights(chestTab, TutorialResourceConfig.FXFirstToolBoxButtonBlink));

        // Leaving the tab and coming back moves the same highlight again.
        tabs.ToggleGroup.Select(TutorialShop.GasUpgradeTab);
        Assert.Equal(1, Highlights(chestTab, TutorialResourceConfig.FXFirstToolBoxButtonBlink));
        tabs.ToggleGroup.Select(LessonShop.ToolBoxTab);
        Assert.Equal(1, Highlights(free, TutorialResourceConfig.FXFreeChestBlink));

        free.GetComponent<Shelter.Engine.UI.Button>()!.Click();
        BonusWheelSteps.TapThroughChests(host);
        host.RunSeconds(1.5f);
        Assert.Equal((int)FirstTimeOpenChestState.EquipWeapon, Progress(run).FirstTimeOpenChestState);
        Assert.True(Progress(run).IsShowChestShopStep);
        Assert.False(FirstTimeOpenChestShopStep.isShowing);
        Assert.True(shop.view.closeButton.Node.ActiveSelf);

        // A restart in the middle resumes at the saved stage: the room-management story again.
        run.Quit();
        run = device.StartTutorial();
        host = run.Host;
        Assert.Equal((int)FirstTimeOpenChestState.EquipWeapon, Progress(run).FirstTimeOpenChestState);
        WaitForStory(run, StoryName.FirstTimeOpenRoomManagement);
        run.TapThroughStory();
        Assert.Equal(1, Highlights(Hud(ButtonState.LevelUp).buttonObj, TutorialResourceConfig.FXCircleButtonBlink));

        // Room management: the weapon slots blink; the inventory tells the weapon story and points at AlarmClock.
        ClickHud(run, ButtonState.LevelUp);
        var room = run.RoomView(0);
        Assert.Equal(1, Highlights(room.levelUpUI.btnWeapon.Node, TutorialResourceConfig.FXWeaponSlotButtonBlink));
        room.levelUpUI.btnWeapon.Click();
        WaitForStory(run, StoryName.FirstTimeEquipWeapon);
        run.TapThroughStory();
        var weapon = Cell(FirstTimeOpenChestStep.Weapon);
        Assert.Equal(1, Highlights(weapon.Node, TutorialResourceConfig.FXInvetoryWeaponButtonBlink));
        weapon.btnItem.Click();
        Assert.Equal(1, Highlights(weapon.btnUse.Node, TutorialResourceConfig.FXUseItemButtonBlink));
        weapon.btnUse.Click();
        host.RunSeconds(0.5f);
        Assert.Equal((int)FirstTimeOpenChestState.EquipActiveAbility, Progress(run).FirstTimeOpenChestState);

        // The active ability, then the passive ability, then the way back.
        WaitForStory(run, StoryName.FirstTimeEquipActiveAbility);
        run.TapThroughStory();
        var active = Cell(FirstTimeOpenChestStep.ActiveAbility);
        Assert.Equal(1, Highlights(active.Node, TutorialResourceConfig.FXInvetoryWeaponButtonBlink));
        active.btnItem.Click();
        active.btnUse.Click();
        WaitForStory(run, StoryName.FirstTimeEquipPassiveAbility);
        Assert.Equal((int)FirstTimeOpenChestState.EquipPassiveAbility, Progress(run).FirstTimeOpenChestState);
        run.TapThroughStory();
        host.RunSeconds(1f);
        var passive = Cell(FirstTimeOpenChestStep.PassiveAbility);
        Assert.Equal(1, Highlights(passive.Node, TutorialResourceConfig.FXInvetoryWeaponButtonBlink));
        passive.btnItem.Click();
        passive.btnUse.Click();
        WaitForStory(run, StoryName.EquipMoreWeapon);
        Assert.Equal((int)FirstTimeOpenChestState.FirstBattle, Progress(run).FirstTimeOpenChestState);
        run.TapThroughStory();
        var inventory = ServiceLocator.Get<InventoryMediator>();
        Assert.Equal(1, Highlights(inventory.view.btnBack.Node, TutorialResourceConfig.FXInventoryBackButtonBlink));

        // Back on the tower the lesson ends and the first-battle lesson takes over.
        inventory.view.btnBack.Click();
        host.RunSeconds(1f);
        ClickHud(run, ButtonState.LevelUp);
        host.RunUntil(() => Progress(run).IsShowFirstTimeOpenChest, 5f);
        WaitForStory(run, StoryName.FirstTimeBattle);
        run.TapThroughStory();
        var battle = ServiceLocator.Get<BattleButtonMediator>().view;
        Assert.True(battle.IsEnable);
        Assert.Equal(1, Highlights(battle.Node, TutorialResourceConfig.FXBattleButtonBlink));

        // The battle button, the ready popup's start button (highlighted before the popup shows), the first slot.
        host.Tap(battle.btnBattle.Node);
        var ready = ServiceLocator.Get<BattleReadyPopupMediator>().view;
        Assert.Contains(ready.btnBattle.Node.Children, c => TutorialResourceConfig.FXStartBattleButtonBlink.EndsWith(c.Name, StringComparison.Ordinal));
        host.RunSeconds(1f);
        host.Tap(ServiceLocator.Get<BattleModePopupMediator>().view.btnNormalBattle.Node);
        host.RunSeconds(1.2f);
        host.Tap(ready.btnBattle.Node);
        WaitForStory(run, StoryName.FirstTimeUseActiveAbility, 15f);
        TapStoryBox(run);
        var slot = ServiceLocator.Get<HUDActiveAbilityMediator>().view.activeAbilities[0];
        Assert.Equal(SortingLayer.BattleUI, slot.GetComponent<ChangeSpriteSortingLayer>()!.sortingLayer);

        // The win: the chest, then the win lesson's bonus button and spin button.
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        host.RunUntil(() => !ServiceLocator.IsSet<IBattleController>() || ServiceLocator.Get<IBattleController>().IsFinished, 10f);
        host.RunSeconds(4f);
        BonusWheelSteps.TapThroughChests(host);
        WaitForStory(run, StoryName.FirstTimeWinBattle);
        Assert.True(Progress(run).IsShowFirstTimeBattleStep);
        run.TapThroughStory();
        var win = ServiceLocator.Get<BattleWinPopup>();
        Assert.Equal(1, Highlights(win.openLuckySpinBtn.Node, TutorialResourceConfig.FXBattleBonusRewardButton));
        host.Tap(win.openLuckySpinBtn.Node);
        host.RunSeconds(1f);
        BonusWheelSteps.SpinOnceAndClose(host);
        Assert.True(Progress(run).IsShowFirstTimeWinBattleStep);

        // Back on the tower with fewer than nine rooms: the blueprint story, then the closing one.
        WaitForStory(run, StoryName.YouGetBluePrint, 15f);

        // The day's calendar opened on the return and takes the taps first: the player closes it, then reads on.
        host.RunSeconds(1f);
        if (ServiceLocator.Get<IPopupController>().currentPopup != null)
        {
            ServiceLocator.Get<IPopupController>().CloseCurrentPopup(true);
            host.RunSeconds(1f);
        }

        // Tapping on runs through the closing story too, which follows straight on; the tower scrolled back down between.
        run.TapThroughStory(20);
        Assert.Equal(StoryName.FinishV2Tutorial, Panel.CurrentStory!.Name);
        Assert.False(Panel.IsShowing);
        Assert.Equal(0f, ServiceLocator.Get<RoomHUDMediator>().view.scrollContent.LocalPosition.Y, 2);
        run.Dispose();
    }

    [Fact]
    public void AFirstWinWhoseResultWasClosedByAQuitLetsTheNextWinEndTheBattleLessons()
    {
        using var device = new Device();
        // What a quit over the first win's result leaves: the win booked, its chest never closed, both lessons open.
        using (var first = device.StartWithFloors(4))
        {
            Controller.SaveStep(TutorialController.DoneValue);
            Kelvane.Zombie.Tutorial.LevelUpRoomStep.SaveFlags(Flags);
            first.Player.Tutorial.IsShowChestShopStep = true;
            first.Player.Tutorial.IsShowFirstTimeOpenChest = true;
            first.Player.Detail.totalOfWinningBattle = 1;
            first.Quit();
        }

        using var run = device.StartTutorial();
        var host = run.Host;
        WaitForStory(run, StoryName.FirstTimeBattle);
        run.TapThroughStory();
        // The day's calendar (a battle has been won) opens as the story ends; the player closes it.
        host.RunSeconds(2f);
        if (ServiceLocator.Get<IPopupController>().currentPopup != null)
        {
            ServiceLocator.Get<IPopupController>().CloseCurrentPopup(true);
            host.RunSeconds(1f);
        }

        var battle = ServiceLocator.Get<BattleButtonMediator>().view;
        host.Tap(battle.btnBattle.Node);
        host.RunSeconds(1f);
        host.Tap(ServiceLocator.Get<BattleModePopupMediator>().view.btnNormalBattle.Node);
        host.RunSeconds(1.2f);
        host.Tap(ServiceLocator.Get<BattleReadyPopupMediator>().view.btnBattle.Node);
        WaitForStory(run, StoryName.FirstTimeUseActiveAbility, 15f);
        TapStoryBox(run);

        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        host.RunUntil(() => !ServiceLocator.IsSet<IBattleController>() || ServiceLocator.Get<IBattleController>().IsFinished, 10f);
        host.RunSeconds(4f);
        BonusWheelSteps.TapThroughChests(host);
        WaitForStory(run, StoryName.FirstTimeWinBattle);
        Assert.Equal(2, run.Player.Detail.totalOfWinningBattle);
        Assert.True(Progress(run).IsShowFirstTimeBattleStep);
    }

    [Fact]
    public void APassiveAbilityEquippedForTheActiveOneShowsItsStorySwipesOnceAndTheLessonSkipsThePassiveStage()
    {
        using var device = new Device();
        using var run = DoneWithFourRooms(device);
        var host = run.Host;
        run.Player.Tutorial.IsShowChestShopStep = true;
        run.Player.Tutorial.FirstTimeOpenChestState = (int)FirstTimeOpenChestState.EquipActiveAbility;
        var signals = ServiceLocator.Get<SignalManager>();
        foreach (var card in new[] { FirstTimeOpenChestStep.Weapon, FirstTimeOpenChestStep.ActiveAbility, FirstTimeOpenChestStep.PassiveAbility })
        {
            signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch(card, 1);
        }

        // The returning player's lesson resumes at stage 2 with the room-management story.
        WaitForStory(run, StoryName.FirstTimeOpenRoomManagement);
        run.TapThroughStory();
        ClickHud(run, ButtonState.LevelUp);
        run.RoomView(0).levelUpUI.btnAbility.Click();
        WaitForStory(run, StoryName.FirstTimeEquipActiveAbility);
        run.TapThroughStory();

        var swipes = run.Get<Shelter.Wiring.IEventDispatcher>().Record(GameEvent.OnSwipe);
        var passive = Cell(FirstTimeOpenChestStep.PassiveAbility);
        passive.btnItem.Click();
        passive.btnUse.Click();
        WaitForStory(run, StoryName.EquipPassiveInstanceActiveAbility);
        run.TapThroughStory();
        Assert.Single(swipes);

        var active = Cell(FirstTimeOpenChestStep.ActiveAbility);
        active.btnItem.Click();
        active.btnUse.Click();
        WaitForStory(run, StoryName.EquipMoreWeapon);
        Assert.Equal((int)FirstTimeOpenChestState.FirstBattle, Progress(run).FirstTimeOpenChestState);
        Assert.Single(swipes);
    }

    [Fact]
    public void AWeaponThatCanAlreadyBeUpgradedHasTheLessonPointAtTheUpgradeButtonThenAtUse()
    {
        using var device = new Device();
        using var run = DoneWithFourRooms(device);
        var host = run.Host;
        run.Player.Tutorial.IsShowChestShopStep = true;
        run.Player.Tutorial.FirstTimeOpenChestState = (int)FirstTimeOpenChestState.EquipWeapon;
        var signals = ServiceLocator.Get<SignalManager>();
        foreach (var card in new[] { FirstTimeOpenChestStep.Weapon, FirstTimeOpenChestStep.ActiveAbility, FirstTimeOpenChestStep.PassiveAbility })
        {
            signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch(card, 1);
        }

        var weapon = run.Cards.weaponCollection.data.First(c => c.Name == FirstTimeOpenChestStep.Weapon);
        signals.changeWeaponAndAbilityCardQuantitySignal.Dispatch(weapon.Name, InventoryItemView.NeedOf(weapon));
        Assert.True(InventoryItemView.CanUpgrade(weapon));

        WaitForStory(run, StoryName.FirstTimeOpenRoomManagement);
        run.TapThroughStory();
        ClickHud(run, ButtonState.LevelUp);
        run.RoomView(0).levelUpUI.btnWeapon.Click();
        WaitForStory(run, StoryName.FirstTimeEquipWeapon);
        run.TapThroughStory();

        // The cell's tap shows the upgrade button, and the pointer is on it.
        var cell = Cell(FirstTimeOpenChestStep.Weapon);
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.5f);
        Assert.True(cell.btnUpGrade.Node.ActiveInHierarchy);
        Assert.Equal(1, Highlights(cell.btnUpGrade.Node, TutorialResourceConfig.FXUseItemButtonBlink));

        // Upgraded, the next tap opens the menu, and the pointer is on its use button.
        host.Tap(cell.btnUpGrade.Node);
        host.RunSeconds(3f);
        host.Tap(host.World.FindObjectOfType<UpgradeItemPopupView>()!.backGroundItem.Node);
        host.RunSeconds(0.7f);
        host.Tap(cell.btnItem.Node);
        host.RunSeconds(0.5f);
        Assert.True(cell.btnUse.Node.ActiveInHierarchy);
        Assert.Equal(1, Highlights(cell.btnUse.Node, TutorialResourceConfig.FXUseItemButtonBlink));
        Assert.Equal(0, Highlights(cell.btnUpGrade.Node, TutorialResourceConfig.FXUseItemButtonBlink));

        host.Tap(cell.btnUse.Node);
        host.RunSeconds(0.5f);
        Assert.Equal(FirstTimeOpenChestStep.Weapon, run.Rooms[0].model.WeaponName);
        WaitForStory(run, StoryName.FirstTimeEquipActiveAbility);
    }
}
