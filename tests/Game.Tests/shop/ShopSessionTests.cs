/*
 * Drives the shop through a started game: a simulated device starts a run, currency is handed out
 * through signals, taps go to the nodes of the shop's cells, and results are read from the player
 * data, the item lists and the cell labels. Mediators come from ServiceLocator, so they are looked
 * up once a run has started and again after a restart. What has to outlast a restart is checked by
 * quitting one run and starting another on the same device.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Shop;

/// <summary>A player who opens the shop from the bottom bar, taps cells to buy, quick-buys, takes the free chest and restarts.</summary>
public sealed class ShopSessionTests
{
    /// <summary>
    /// Looked up on each use, so it follows whichever mediator is registered at that moment; a run
    /// has to be started first.
    /// </summary>
    private static UIShopMediator Shop => ServiceLocator.Get<UIShopMediator>();

    /// <summary>
    /// Dispatches the amounts as signals instead of writing Player.Detail, so the game's own
    /// listeners react to them. An amount of zero still dispatches its signal.
    /// </summary>
    private static void Give(BigDouble gas, BigDouble survivors, BigDouble diamonds)
    {
        var signals = ServiceLocator.Get<SignalManager>();
        signals.changeGasSignal.Dispatch(gas, true);
        signals.changeSurvivorSignal.Dispatch(survivors);
        signals.changeDiamondSignal.Dispatch(diamonds);
    }

    /// <summary>
    /// Opens the shop the way a player does, by tapping the button's node. The popup is checked
    /// after one second of frames; with no popup open the name is null and the assertion fails.
    /// </summary>
    private static void OpenShop(GameRun run)
    {
        var button = ServiceLocator.Get<UIUpgradeMediator>().view;
        run.Host.Tap(button.upgradeItem.Node);
        run.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.Shop, run.Get<IPopupController>().currentPopup?.Name);
    }

    [Fact]
    public void APlayerBuysFromTheGasTabAndTheListClosesUp()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        Give(new BigDouble(1000), BigDouble.ZERO, BigDouble.ZERO);
        OpenShop(run);
        var shop = Shop;
        Assert.Equal((int)ShopTabDefine.GasUpgrade, shop.view.toggleGroupButton.SelectedIndex);
        // Kept before the tap, because index 0 may hold another item afterwards; the later checks
        // look for this object instead of a position.
        var first = shop.gasItemViewCollection[0].itemData!;
        Assert.True(shop.gasItemViewCollection[0].GetState());
        // Read from the player instead of assumed to be 1000, so gas the start itself left does
        // not upset the difference.
        var gasBefore = run.Player.Detail.gas;
        Assert.NotNull(shop.gasItemViewCollection[0].mediator);
        run.Host.Tap(shop.gasItemViewCollection[0].btnBuyItem.Node);
        run.Host.Step();
        Assert.Empty(run.Errors);
        Assert.Contains(first.ID, run.Player.Detail.boughtItemIDCollection);
        Assert.Equal(gasBefore - first.BigPrice, run.Player.Detail.gas);
        // Compares item references, since a cell may be showing another item by now. The next
        // check covers the data list, which must lose the item as well.
        Assert.DoesNotContain(shop.gasItemViewCollection, c => ReferenceEquals(c.itemData, first));
        Assert.DoesNotContain(first, run.Get<TotalItemData>().GasItemCollection);
    }

    [Fact]
    public void TheFreeChestIsTakenCountsDownCatchesUpAfterAPauseAndSurvivesARestart()
    {
        using var device = new Device();
        // The block ends the first run before the device starts again, so the second run has to
        // work from what was saved.
        using (var run = device.StartWithFloors(3))
        {
            ShopFixture.Open(run);
            var shop = ShopFixture.Shop;
            shop.ImproveWeapon();
            run.Host.Step();
            var common = shop.chestItemViewcollection[0];
            Assert.Equal("Free", common.lbPrice.Text);
            Assert.True(shop.view.freeText.ActiveSelf);
            var diamonds = run.Player.Detail.diamond;
            run.Host.Tap(common.btnBuyItem.Node);
            Assert.Equal(diamonds, run.Player.Detail.diamond);
            Assert.Equal(1, run.Player.OtherInfo.NumberOfCommonChestBought);
            Assert.Equal("50", common.lbPrice.Text);
            Assert.True(common.lbFreeChestCoolDown.Node.ActiveInHierarchy);
            Assert.Equal("08:00:00", common.lbFreeChestCoolDown.Text);
            run.Host.RunSeconds(2f);
            // Eight hours less about two seconds is near 07:59:58. Leaving out the last digit
            // accepts 07:59:50 to 07:59:59, so frame rounding cannot break the check.
            Assert.StartsWith("07:59:5", common.lbFreeChestCoolDown.Text);

            // Two hours in the background come off the countdown.
            run.PauseFor(TimeSpan.FromHours(2));
            run.Host.RunSeconds(1.1f);
            // 8 hours less the 2 hour pause and roughly 3 seconds of frames is about 05:59:57.
            Assert.StartsWith("05:59:5", common.lbFreeChestCoolDown.Text);
            run.Quit();
        }

        using (var again = device.Start())
        {
            // The mediator and its cell are fetched again because the earlier ones belong to the
            // run that has ended.
            var shop = ShopFixture.Shop;
            var common = shop.chestItemViewcollection[0];
            again.Host.RunSeconds(1.1f);
            Assert.Equal("50", common.lbPrice.Text);
            // This prefix is shorter than before, because the restart and another second of frames
            // also come off the countdown.
            Assert.StartsWith("05:59:", common.lbFreeChestCoolDown.Text);
            Assert.Equal(50, common.itemData!.Price);
        }
    }

    [Fact]
    public void ADoubleTapOnTheFreeChestWithinOneFrameOpensTheFreeChestAndBuysNoOther()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        var shop = ShopFixture.OpenChestTab(run);
        var common = shop.chestItemViewcollection[0];
        Assert.Equal("Free", common.lbPrice.Text);
        var diamonds = run.Player.Detail.diamond;

        // A slow frame on the desktop hears both taps at once: the second lands on the chest screen the first opened.
        var p = run.Host.TapPoint(common.btnBuyItem.Node);
        // No step is run between the two taps, so both pointer pairs are waiting when the next
        // frame handles input.
        for (var i = 0; i < 2; i++)
        {
            run.Host.World.Input.PointerDown(p);
            run.Host.World.Input.PointerUp(p);
        }

        run.Host.Step();
        run.Host.RunSeconds(1f);
        Assert.Equal(diamonds, run.Player.Detail.diamond);
        Assert.Equal(1, run.Player.OtherInfo.NumberOfCommonChestBought);
        // Zero unopened chests together with one bought chest shows that the chest was opened on
        // the spot and that the second tap added none to the stock.
        Assert.Equal(0, run.Player.OtherInfo.totalNormalChestNotOpened);
        Assert.Equal("50", common.lbPrice.Text);
    }

    [Fact]
    public void TheChestTabCountsTheToolboxesAChestBoughtThereGave()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        var shop = ShopFixture.OpenChestTab(run);
        // The label uses the singular for 0 and the plural for 2, as the last check of this test
        // shows.
        Assert.Equal("0 toolbox", shop.view.lbToolBoxes.Text);

        // The first chest has no toolbox in it, the second one two.
        for (var chest = 0; chest < 2; chest++)
        {
            run.Host.Tap(shop.chestItemViewcollection[0].btnBuyItem.Node);
            Rewards.BonusWheelSteps.TapThroughChests(run.Host);
        }

        Assert.Equal(2, run.Player.Detail.toolbox);
        // TapThroughChests has to end back in the shop; the same mediator being current shows that
        // the label is refreshed without opening the shop again.
        Assert.Same(shop, run.Get<IPopupController>().currentPopup);
        Assert.Equal("2 toolboxes", shop.view.lbToolBoxes.Text);
    }

    [Theory]
    [InlineData(28800, true, "")]
    [InlineData(28799, false, "00:00:01")]
    public void TheCommonChestIsFreeEveryEightHours(int secondsSinceLastFree, bool free, string countdown)
    {
        using var device = new Device();
        using var run = device.StartWithFloors(1);
        // Moves the saved time back instead of moving the clock forward. 28800 seconds is exactly
        // 8 × 3600, so the first row sits on the boundary, which counts as free; 28799 leaves one
        // second to wait.
        run.Player.Detail.lastTimeGetFreeChest = KelvaneDateTime.NowTicks - TimeSpan.FromSeconds(secondsSinceLastFree).Ticks;
        var cell = ShopFixture.Shop.chestItemViewcollection[0];
        // The cell works out its price and countdown from the saved time here, so the call has to
        // follow the change above.
        cell.mediator!.InitFreeChest();
        Assert.Equal(free ? 0 : 50, cell.itemData!.Price);
        if (!free)
        {
            Assert.Equal(countdown, cell.lbFreeChestCoolDown.Text);
            // Runs past the one remaining second; the cell must turn free by itself, without
            // another InitFreeChest.
            run.Host.RunSeconds(1.1f);
            Assert.Equal(0, cell.itemData.Price);
            Assert.Equal("Free", cell.lbPrice.Text);
        }
    }

    [Fact]
    public void TapUpgradesStepInPlaceAndARestartRebuildsTheLists()
    {
        using var device = new Device();
        int bought;
        using (var run = device.StartWithFloors(3))
        {
            ShopFixture.Give(new BigDouble(1000), BigDouble.ZERO, new BigDouble(100));
            ShopFixture.Open(run);
            var shop = ShopFixture.Shop;
            shop.view.toggleGroupButton.Select((int)ShopTabDefine.DiamondUpgrade);
            var tapCell = shop.diamondItemViewCollection.First(c => c.itemData!.ItemType == ItemType.TapUpgrade);
            Assert.Equal(99, tapCell.itemID);
            Assert.Equal("Free", tapCell.lbPrice.Text);
            // The index is remembered because the next upgrade, 100, must take the place of 99
            // instead of being added elsewhere in the list.
            var position = shop.diamondItemViewCollection.IndexOf(tapCell);
            run.Host.Tap(tapCell.btnBuyItem.Node);
            Assert.Equal(2f, run.Player.Tap.ProfitBonus);
            Assert.Equal(100, shop.diamondItemViewCollection[position].itemID);

            // The reward announcement of a diamond purchase goes away by itself.
            run.Host.RunSeconds(RewardingPopup.MoveAfter + RewardingPopup.FlightSeconds + RewardingPopup.CloseAfterMove + 1f);

            // A gas purchase is gone from the list until the next load rebuilds it without the bought item.
            shop.view.toggleGroupButton.Select((int)ShopTabDefine.GasUpgrade);
            // Declared outside the block, so the ID is still at hand for the checks after the
            // restart.
            bought = shop.gasItemViewCollection[0].itemID;
            run.Host.Tap(shop.gasItemViewCollection[0].btnBuyItem.Node);
            run.Quit();
        }

        using var again = device.Start();
        var lists = again.Get<TotalItemData>();
        // The full list keeps the bought item while the list on sale drops it, so a rebuild must
        // filter without removing anything from the source.
        Assert.Contains(lists.GasOrginalItemCollection, i => i.ID == bought);
        Assert.DoesNotContain(lists.GasItemCollection, i => i.ID == bought);
        var shopAgain = ShopFixture.Shop;
        Assert.Contains(shopAgain.diamondItemDataCollection, i => i.ID == 100);
        Assert.DoesNotContain(shopAgain.diamondItemDataCollection, i => i.ID == 99);
    }

    [Fact]
    public void TheUpgradeButtonPulsesWhileAGasItemIsAffordable()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        var upgrade = ServiceLocator.Get<UIUpgradeMediator>();
        var diamond = ShopFixture.Shop.diamondItemDataCollection;

        // The free tap upgrade is affordable with no diamonds at all; without it nothing is.
        diamond.RemoveAll(i => i.Price == 0);
        run.Player.Detail.diamond = BigDouble.ZERO;
        run.Player.Detail.gas = BigDouble.ZERO;
        // The balances were written directly, which tells no listener; dispatching zero amounts
        // makes the listeners run without changing the totals.
        ShopFixture.Give(BigDouble.ZERO, BigDouble.ZERO, BigDouble.ZERO);
        ShopFixture.Shop.GenerateOnEnable();
        ShopFixture.Give(BigDouble.ZERO, BigDouble.ZERO, BigDouble.ZERO);
        run.Host.Step(3);
        Assert.False(upgrade.view.IsPulsing);
        ShopFixture.Give(new BigDouble(10_000), BigDouble.ZERO, BigDouble.ZERO);
        run.Host.Step(3);
        Assert.True(upgrade.gasShop);
        Assert.True(upgrade.view.IsPulsing);
        // The signal adds its amount, so a negative one takes the 10,000 back and the balance
        // returns to 0.
        ShopFixture.Give(new BigDouble(-10_000), BigDouble.ZERO, BigDouble.ZERO);
        run.Host.Step(3);
        Assert.False(upgrade.view.IsPulsing);

        // Once the tutorial is done, an affordable diamond upgrade lights it too.
        ShopFixture.Give(BigDouble.ZERO, BigDouble.ZERO, new BigDouble(1000));
        run.Host.Step(3);
        // Gas is still 0 here, so the pulse can come from the diamond side alone.
        Assert.True(upgrade.diamondShop);
        Assert.True(upgrade.view.IsPulsing);
    }
}
