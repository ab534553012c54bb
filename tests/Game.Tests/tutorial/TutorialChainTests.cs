/*
 * Plays the tutorial from a new device to its finish in a single run, so each block starts from
 * the gas, rooms, tabs and saved step that the block before it left. The pattern repeats: bring
 * about what the step waits for, tap through its story, use the highlighted control, let host time
 * run, then check that Saved names the next step. Rewarded video is made unavailable at the start,
 * so fog away and coffee time have to come from the free buttons in their start popups.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class TutorialChainTests
{
    /// <summary>
    /// Saved holds a step as its namespace-qualified name, while the finished tutorial is the bare
    /// word "Done", which is why the last check does not go through here.
    /// </summary>
    private static string Step(string name) => "Kelvane.Zombie.Tutorial." + name;

    [Fact]
    public void ANewPlayerPlaysTheWholeChainWithoutAVideo()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var host = run.Host;
        LocalRewardedVideo.Instance.Availability = LocalVideoAvailability.Unavailable;

        // Step 0: the introduction, the gas counter on its second line, then the first floor blinks.
        Assert.True(Controller.IsInTutorial);
        // Checked apart from IsInTutorial because the two can differ: IsDone follows the button
        // unlocks, not the saved step.
        Assert.False(Controller.IsDone);
        Assert.Equal(Step("BuildBedRoomStep"), Saved);
        Assert.Equal(StoryName.GameIntroduction, Panel.CurrentStory!.Name);
        host.RunSeconds(1.1f);
        Assert.Equal(QXGameStory.FadeAlpha, Panel.fadeBG.GetComponent<Shelter.Engine.SpriteRenderer>()!.Color.A, 2);
        // The tap after the last line ends a story, so three taps mean three lines here.
        Assert.Equal(3, run.TapThroughStory());
        Assert.False(Panel.fadeBG.ActiveSelf);
        var first = run.RoomView(0);
        Assert.Equal(1, Highlights(first.Node, TutorialResourceConfig.FXBuildRoomBlink));
        // Ordinary zombies stay off from here until the tutorial zombie of step 8 has been killed.
        Assert.False(ServiceLocator.Get<ZombieController>().IsGenerating);

        host.Tap(first.btnBuildFloor.Node);
        host.RunSeconds(0.5f);
        Assert.True(run.Rooms[0].model.IsUnlocked);
        Assert.Equal(0, Highlights(first.Node, TutorialResourceConfig.FXBuildRoomBlink));
        Assert.Equal(Step("Collect15GasStep"), Saved);

        // Step 1: collect until 15 gas; step 2 then points at the second floor.
        run.EarnByTapping(15);
        Assert.Equal(Step("BuildGardenFloorStep"), Saved);
        var second = run.RoomView(1);
        Assert.Equal(1, Highlights(second.Node, TutorialResourceConfig.FXBuildRoomBlink));
        // The target is the room's own unlock price, so the test keeps working when that price
        // changes.
        run.EarnByTapping(BigDouble.ToDouble(run.Rooms[1].model.UnlockCondition.BigPrice));
        host.Tap(second.btnBuildFloor.Node);
        host.RunSeconds(0.5f);
        Assert.True(run.Rooms[1].model.IsUnlocked);
        Assert.Equal(Step("Collect70GasStep"), Saved);

        // Step 3 to 70 gas, then the level-up story and mode.
        run.EarnByTapping(70);
        Assert.Equal(Step("LevelUpRoomStep"), Saved);
        Assert.Equal(StoryName.LevelUp, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        var levelUp = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LevelUp)!;
        Assert.True(levelUp.IsEnable);
        Assert.Equal(1, Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonBlink));
        levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp.Click();
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.LevelUp, run.Get<IGlobalGameState>().currentState);
        Assert.Equal(1, Highlights(first.levelUpUI.btnLevelUp.Node, TutorialResourceConfig.FXRoomLevelUpButtonBlink));

        // Level up until the gas runs short; the way out blinks, and leaving the mode finishes the step.
        for (var i = 0; i < 40 && Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonCloseBlink) == 0; i++)
        {
            // Buys for the first room while the gas covers its next upgrade and otherwise tries
            // the second, so the gas keeps falling until the close blink appears. The loop stops
            // after 40 rounds, and the check after it then fails if the blink never came.
            var room = run.Player.Detail.gas >= run.Rooms[0].model.NextUpgradePrice ? first : run.RoomView(1);
            host.Tap(room.levelUpUI.btnLevelUp.Node);
            host.RunSeconds(0.3f);
        }

        Assert.Equal(1, Highlights(levelUp.buttonObj, TutorialResourceConfig.FXCircleButtonCloseBlink));
        // The button that opened the mode also closes it, and the step counts as finished only
        // after this click.
        levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp.Click();
        host.RunSeconds(0.5f);
        Assert.True(Flags.levelUpButton);
        Assert.Equal(Step("UpgradeRoomStep"), Saved);
        var buttons = ServiceLocator.Get<ButtonController>();
        var tabs = ServiceLocator.Get<ShopViewToggleGroup>();
        Assert.True(tabs.GetTabObj(ShopTabDefine.GasUpgrade).ActiveSelf);
        Assert.False(tabs.GetTabObj(ShopTabDefine.DiamondUpgrade).ActiveSelf);

        // Step 5: at 500 gas the upgrade story; the shop's first gas item, bought; then the way out.
        run.EarnByTapping(500, 900f);
        Assert.Equal(StoryName.Upgrade, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        var upgrade = buttons.GetButtonByStateName(ButtonState.Upgrade)!;
        Assert.Equal(1, Highlights(upgrade.buttonObj, TutorialResourceConfig.FXCircleButtonBlink));
        host.Tap(upgrade.buttonObj);
        host.RunSeconds(0.8f);
        var shop = ServiceLocator.Get<UIShopMediator>();
        Assert.Same(shop, run.Get<IPopupController>().currentPopup);
        // With the close button hidden, the player cannot leave the shop this way before buying;
        // it is back once the purchase is made.
        Assert.False(shop.view.closeButton.Node.ActiveSelf);
        var firstGas = shop.gasItemViewCollection[0];
        Assert.Equal(1, Highlights(firstGas.Node, TutorialResourceConfig.FXUpgradeItemButtonBlink));
        host.Tap(firstGas.btnBuyItem.Node);
        host.RunSeconds(0.3f);
        // The saved step moves on at the purchase, while the shop is still open.
        Assert.Equal(Step("YoloBoostStep"), Saved);
        Assert.True(shop.view.closeButton.Node.ActiveSelf);
        host.Tap(shop.view.closeButton.Node);
        host.RunSeconds(0.5f);
        Assert.True(Flags.upgradeButton);

        // Step 6: after 15 s the fog-away story; the free first fog away, and the popup close after it.
        host.RunSeconds(15.5f);
        // The wait above is half a second longer than the step's 15 s delay, which leaves room for
        // the story to come up.
        Assert.Equal(StoryName.RadioActive, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        var fog = ServiceLocator.Get<FogAwayMediator>();
        host.Tap(fog.view.btnFogAway.Node);
        host.RunSeconds(0.8f);
        // The cast is also a check: if a different popup is open, the test stops here with an
        // exception.
        host.Tap(((FogAwayStartPopupMediator)run.Get<IPopupController>().currentPopup!).view.btnFreeYoloBoost.Node);
        host.RunSeconds(1f);
        host.Tap(((FogAwayFinishPopupMediator)run.Get<IPopupController>().currentPopup!).view.btnAwesome.Node);
        host.RunSeconds(0.5f);
        Assert.True(Flags.fogAwayButton);
        Assert.Equal(Step("AlmightyFingerUpgradeStep"), Saved);

        // Step 7: after 20 s the tap story; the diamond tab and its free tap upgrade.
        host.RunSeconds(21f);
        Assert.Equal(StoryName.AlmightyFinger, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        host.Tap(upgrade.buttonObj);
        host.RunSeconds(0.8f);
        var diamondTab = tabs.GetTabObj(ShopTabDefine.DiamondUpgrade);
        Assert.True(diamondTab.ActiveSelf);
        Assert.Equal(1, Highlights(diamondTab, TutorialResourceConfig.FXDiamondUpgradeButtonBlink));
        host.Tap(diamondTab);
        host.RunSeconds(0.3f);
        // The free upgrade is found by its zero price, not by its place in the list; First throws
        // if no item is free.
        var free = shop.diamondItemViewCollection.First(c => c.itemData!.BigPrice == BigDouble.ZERO);
        Assert.Equal(1, Highlights(free.Node, TutorialResourceConfig.FXUpgradeItemButtonBlink));
        host.Tap(free.btnBuyItem.Node);
        host.RunSeconds(0.3f);
        Assert.Equal(Step("KillZombieStep"), Saved);
        run.DismissAnnouncement();
        host.Tap(shop.view.closeButton.Node);
        host.RunSeconds(0.5f);

        // Step 8: after 15 s the zombie story; the tutorial zombie dies at the first tap and pays 100 gas.
        var zombies = ServiceLocator.Get<ZombieController>();
        host.RunSeconds(15.5f);
        Assert.Equal(StoryName.Zombie, Panel.CurrentStory!.Name);
        Assert.False(zombies.IsGenerating);
        run.TapThroughStory();
        var walker = zombies.tutorialZombie!.GetComponent<TutorialWalker>()!;
        // The zombie has to walk in first, so the tap waits until it stands still for the player.
        host.RunUntil(() => walker.IsWaiting, 15f);
        // Read after the walk and right before the tap, with no host time run in between, so that
        // the difference is the reward of 100 and not other income.
        var gas = run.Player.Detail.gas;
        host.Tap(walker.walkerItem.Node);
        Assert.Equal(gas + new BigDouble(100), run.Player.Detail.gas);
        Assert.True(zombies.IsGenerating);
        Assert.Equal(Step("CoffeTimeStep"), Saved);

        // Step 9: after 15 s the coffee story; free coffee time, and its end unlocks everything.
        host.RunSeconds(15.5f);
        Assert.Equal(StoryName.CoffeeTime, Panel.CurrentStory!.Name);
        run.TapThroughStory();
        var coffee = ServiceLocator.Get<CoffeeTimeMediator>();
        host.Tap(coffee.view.btnViewAd.Node);
        host.RunSeconds(0.8f);
        host.Tap(ServiceLocator.Get<CoffeeTimeStartPopupMediator>().view.btnFreeCoffeeTime.Node);
        var finished = 0;
        // Counts calls instead of setting a flag, so a second announcement of the finish would
        // fail the test too.
        Controller.OnTutorialFinished += () => finished++;
        // Coffee time has to run out by itself before its finish popup opens; the closing tap on
        // that popup then ends the tutorial.
        host.RunUntil(() => run.Get<IPopupController>().currentPopup is CoffeeTimeFinishPopupMediator, 30f);
        host.Tap(((CoffeeTimeFinishPopupMediator)run.Get<IPopupController>().currentPopup!).view.btnAwesome.Node);
        host.RunSeconds(1f);

        Assert.Equal("Done", Saved);
        Assert.Equal(1, finished);
        Assert.False(Controller.IsInTutorial);
        Assert.True(Controller.IsDone);
        Assert.True(tabs.GetTabObj(ShopTabDefine.SurvivorUpgrade).ActiveSelf);
        Assert.Equal(0f, ServiceLocator.Get<UIHUDBottomButtonMediator>().Node.LocalPosition.X, 3);
        // Reads the record through Load instead of Flags; this is the unlock that IsDone follows.
        Assert.True(ButtonEnableData.Load().luckyWheelButton);
    }
}
