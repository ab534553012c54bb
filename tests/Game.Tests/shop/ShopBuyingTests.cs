/*
 * Checks what a purchase charges and applies, and the shop's rules around it: how many items a
 * quick buy takes, how lists are sorted and when a survivor price needs confirming. Most purchases
 * are made-up items from Item that Buy sends straight to the buy signal, so the shop need not be
 * open; the quick buy and the survivors' question use real taps. Start fixes the balances before
 * anything is bought. Buy and ShopFixture find their services through ServiceLocator, so the tests
 * that use them start a game first.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop;

/// <summary>What one purchase pays and applies, through the buy signal of a running game.</summary>
public sealed class ShopBuyingTests
{
    /// <summary>
    /// Price and BigPrice come from the same number and so agree unless a test changes one. The
    /// default ID of 900 is shared, so a test that looks for an item among the bought ones passes
    /// its own ID; a test aimed at one room replaces RoomID.
    /// </summary>
    private static ItemData Item(PaymentType pay, ItemType type, double price, float value = 1f, string description = "Test item", int id = 900) => new()
    {
        ID = id,
        paymentType = pay,
        ItemType = type,
        Price = price,
        BigPrice = new BigDouble(price),
        ItemValue = value,
        Description = description,
        RoomID = new List<int> { -1 },
    };

    /// <summary>
    /// The tests read balances and counters right after this call without stepping the host, so the
    /// whole purchase has to finish inside the dispatch.
    /// </summary>
    private static void Buy(ItemData item) => ServiceLocator.Get<SignalManager>().buyItemSignal.Dispatch(item);

    /// <summary>
    /// Balances are assigned, not added, so whatever the starting player owned is replaced and a
    /// currency left out is zero.
    /// </summary>
    private static GameRun Start(Device device, double gas = 0, double survivors = 0, double diamonds = 0)
    {
        var run = device.StartWithFloors(3);
        var detail = run.Player.Detail;
        detail.gas = new BigDouble(gas);
        detail.survivor = new BigDouble(survivors);
        detail.diamond = new BigDouble(diamonds);
        return run;
    }

    [Fact]
    public void PaymentsTakeThePriceOnceAndNeverDriveABalanceBelowZero()
    {
        using var device = new Device();
        using var run = Start(device, gas: 500, survivors: 40, diamonds: 10);
        // Recording starts after the game is set up, so only events caused by the purchases below
        // are in the list.
        var events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Record(GameEvent.BuyAnItemSuccess, GameEvent.OnDontEnoughDiamond);
        var detail = run.Player.Detail;

        // Exactly the balance: bought, nothing left.
        var gasItem = Item(PaymentType.Gas, ItemType.RoomLeveUpBonus, 500, 0f, id: 901);
        gasItem.RoomID = new List<int> { 1 };
        Buy(gasItem);
        // 500 paid from 500 has to leave exactly zero, so a balance equal to the price counts as
        // enough.
        Assert.Equal(BigDouble.ZERO, detail.gas);
        Assert.Contains(901, detail.boughtItemIDCollection);

        // Short of diamonds: no change, no record, one refusal.
        var chest = Item(PaymentType.Diamond, ItemType.Chest, 50, 2f, "Rare chest", 902);
        Buy(chest);
        Assert.Equal(new BigDouble(10), detail.diamond);
        Assert.Equal(0, run.Player.OtherInfo.NumberOfRareChestBought);

        // A survivor price and its big price that disagree are both tested: the larger decides.
        var odd = Item(PaymentType.Survivor, ItemType.SurvivorProductiveBonus, 30, 0.01f, id: 903);
        odd.BigPrice = new BigDouble(60);
        // The 40 survivors cover the price of 30 but not the big price of 60, so the item is
        // refused and the balance stays at 40.
        Buy(odd);
        Assert.Equal(new BigDouble(40), detail.survivor);
        Assert.DoesNotContain(903, detail.boughtItemIDCollection);
        // The list is in order: the gas item succeeds, then the chest and the survivor item are
        // refused. A refused survivor price raises the same event as a refused diamond price.
        Assert.Equal(new[] { GameEvent.BuyAnItemSuccess, GameEvent.OnDontEnoughDiamond, GameEvent.OnDontEnoughDiamond }, events.Select(e => e));
    }

    [Fact]
    public void EffectsLandOnTheirTargets()
    {
        using var device = new Device();
        // A million of each currency covers all the prices below, so a missing effect cannot be
        // blamed on a refused payment.
        using var run = Start(device, gas: 1e6, survivors: 1e6, diamonds: 1e6);
        var player = run.Player;
        var recorded = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher)
            .Record(GameEvent.PermamentProfitBonus, GameEvent.OnGetFreeChest, GameEvent.BuySpecialBox, GameEvent.RewardItem);

        // A diamond x3 twice from a fresh player: 1 -> 3 -> 6; a diamond item is recorded each time it is bought.
        var profit = Item(PaymentType.Diamond, ItemType.ProfitBonus, 1, 3f, id: 95);
        Buy(profit);
        Buy(profit);
        // The second x3 is added to the first, 3 + 3 = 6; multiplying would give 9.
        Assert.Equal(6f, player.Bonus.PermamentProfitBonus);
        Assert.Equal(2, recorded.Count(e => e == GameEvent.PermamentProfitBonus));
        // The collection keeps duplicates, so it must not be treated as a set.
        Assert.Equal(2, player.Detail.boughtItemIDCollection.Count(id => id == 95));

        // Tap upgrade while fog away runs doubles; the car multiplies its distance.
        player.Bonus.IsApplyFogAway = true;
        // The item's value of 4 is doubled to 8 by the flag set just above.
        Buy(Item(PaymentType.Diamond, ItemType.TapUpgrade, 1, 4f));
        Assert.Equal(8f, player.Tap.ProfitBonus);
        // Cleared again so that the doubling cannot reach the purchases that follow.
        player.Bonus.IsApplyFogAway = false;
        var car = player.Car.DistanceBonus;
        Buy(Item(PaymentType.Diamond, ItemType.CarUpgrade, 1, 2f));
        Assert.Equal(car * 2f, player.Car.DistanceBonus);

        // Per-room profit and loading time, by the room's own bonus.
        var room = run.Rooms[0].model;
        var revenue = room.RoomRevenue;
        var roomItem = Item(PaymentType.Gas, ItemType.ProfitBonus, 10, 3f);
        roomItem.RoomID = new List<int> { 1 };
        Buy(roomItem);
        Assert.Equal(revenue * 3, room.RoomRevenue);
        // Read just before the purchase, as the expected time is relative to it: a value of 0.5
        // halves the loading time.
        var time = room.TotalLoadingTime;
        var speed = Item(PaymentType.Gas, ItemType.LoadingTimeBonus, 10, 0.5f);
        speed.RoomID = new List<int> { 1 };
        Buy(speed);
        Assert.Equal(time / 2, room.TotalLoadingTime, 6);

        // Chests by their rounded kind (ties to even); the toolboxes as counters.
        Buy(Item(PaymentType.Diamond, ItemType.Chest, 1, 2.5f, "Rare chest"));
        Buy(Item(PaymentType.Diamond, ItemType.Chest, 1, 2.6f, "Legendary chest"));
        Assert.Equal((1, 1), (player.OtherInfo.NumberOfRareChestBought, player.OtherInfo.NumberOfLegendaryChestBought));
        var boxes = player.Detail.toolbox;
        Buy(Item(PaymentType.Diamond, ItemType.ThreeBoxes, 1));
        Buy(Item(PaymentType.Gas, ItemType.OneBox, 1));
        // Three boxes and one box make four, whichever currency paid for them.
        Assert.Equal(boxes + 4, player.Detail.toolbox);
        Assert.Equal(1, player.OtherInfo.TotalOneBoxGasOpened);
        Buy(Item(PaymentType.Diamond, ItemType.SpecialBluePrintBox, 1));
        Assert.Equal(1, player.OtherInfo.TotalSpecialBoxOpened);

        // The free chest at price 0 records its time and tells the cells; at 50 it does neither.
        Buy(Item(PaymentType.Diamond, ItemType.Chest, 50, 1f, UIItemElementMediator.CommonChestCaption));
        Assert.Equal(0, player.Detail.lastTimeGetFreeChest);
        Buy(Item(PaymentType.Diamond, ItemType.Chest, 0, 1f, UIItemElementMediator.CommonChestCaption));
        Assert.NotEqual(0, player.Detail.lastTimeGetFreeChest);
        // Paid or free, both chests count as common ones; only the free one raises OnGetFreeChest.
        Assert.Equal(2, player.OtherInfo.NumberOfCommonChestBought);
        Assert.Equal(1, recorded.Count(e => e == GameEvent.OnGetFreeChest));
        Assert.Equal(1, recorded.Count(e => e == GameEvent.BuySpecialBox));
    }

    [Fact]
    public void ATimeSkipDropsTheFractionOfItsHours()
    {
        using var device = new Device();
        using var run = Start(device, diamonds: 100);
        var skipped = new List<int>();
        run.Get<Kelvane.Zombie.Controller.PassingTimeSignal>().AddListener(h => skipped.Add(h));
        // 2.9 hours must arrive as 2, where rounding would give 3. Comparing the whole list also
        // shows that the signal fires once.
        Buy(Item(PaymentType.Diamond, ItemType.MoveClock, 20, 2.9f));
        Assert.Equal(new[] { 2 }, skipped);
    }

    [Fact]
    public void QuickBuyAppliesEveryItemChargesNothingPerItemAndIsClearedAfterwards()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(3);
        var detail = run.Player.Detail;
        ShopFixture.Give(new BigDouble(1e15), BigDouble.ZERO, BigDouble.ZERO);
        // Giving goes through the signals; this assignment then fixes the gas at exactly 1e15,
        // whatever the player held before.
        detail.gas = new BigDouble(1e15);
        // Only three floors are built, but rooms 1 to 15 are marked as unlocked so that items for
        // the higher rooms do not cut the run of buyable items short.
        detail.roomIDUlockedCollection = Enumerable.Range(1, 15).ToList();
        var events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Record(GameEvent.BuyAnItemSuccess, GameEvent.OnChangeRevenuerate);
        ShopFixture.Open(run);
        var shop = ShopFixture.Shop;
        // A precondition rather than the point of the test: below this minimum there would be no
        // quick buy to try.
        Assert.True(shop.amountOfGasItemAbleToBuy >= UIShopMediator.MIN_TO_QUICK_BUY);
        Assert.True(shop.view.btnGasQuickBuy.Node.ActiveInHierarchy);
        // Copied before the tap, because the purchase removes these items from the live collection
        // and the checks below still need them.
        var taken = shop.gasItemDataCollection.Take(shop.amountOfGasItemAbleToBuy).ToList();
        var sum = taken.Aggregate(BigDouble.ZERO, (s, i) => s + i.BigPrice);
        var before = detail.gas;
        run.Host.Tap(shop.view.btnGasQuickBuy.Node);
        // The flag is static, so leaving it set would carry the quick-buy behaviour over to later
        // purchases.
        Assert.False(UIShopMediator.InQuickBuy);
        // One payment of the whole sum (the wallet keeps whole numbers).
        Assert.InRange(BigDouble.ToDouble(before - sum - detail.gas), -1.0, 1.0);
        Assert.All(taken, i => Assert.Contains(i.ID, detail.boughtItemIDCollection));
        // One revenue change for the whole batch and no BuyAnItemSuccess at all: the per-item
        // event stays silent during a quick buy.
        Assert.Equal(new[] { GameEvent.OnChangeRevenuerate }, events);
        Assert.False(shop.view.btnGasQuickBuy.Node.ActiveInHierarchy);
        Assert.DoesNotContain(shop.gasItemDataCollection, i => taken.Contains(i));
    }

    /// <summary>
    /// The balance is 100, so the prices are also percentages. Exactly 30 does not ask and 31 does.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void ASurvivorPriceFromThirtyPercentUpAsksFirst(double price, bool asks)
    {
        var item = Item(PaymentType.Survivor, ItemType.SurvivorProductiveBonus, price);
        Assert.Equal(asks, UIItemElementMediator.NeedsSpendConfirm(item, new BigDouble(100)));
        // The same numbers as a gas price do not ask, so the payment type matters and not just the
        // share.
        Assert.False(UIItemElementMediator.NeedsSpendConfirm(Item(PaymentType.Gas, ItemType.OneBox, price), new BigDouble(100)));
    }

    [Fact]
    public void TheRunStopsAtTheFirstItemThatDoesNotFit()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(1);
        var shop = ShopFixture.Shop;
        var list = new ListItemData
        {
            Item(PaymentType.Gas, ItemType.OneBox, 100),
            Item(PaymentType.Gas, ItemType.OneBox, 400),
            Item(PaymentType.Gas, ItemType.OneBox, 500),
        };
        // The running totals are 100, 500 and 1000. The third equals the balance and is not
        // counted, so the total has to stay below it.
        Assert.Equal(2, shop.CountRun(list, new BigDouble(1000)));
        // Gas is now plentiful, but a one-floor game has no room 14. The run ends there with 1,
        // although the third item could still be bought.
        list[1].RoomID = new List<int> { 14 };
        Assert.Equal(1, shop.CountRun(list, new BigDouble(1e9)));
    }

    [Fact]
    public void ListsPutWhatIsBuyableNowFirstThenByPrice()
    {
        using var device = new Device();
        using var run = device.StartWithFloors(1);
        var shop = ShopFixture.Shop;
        // The room decides whether an item can be bought now: with one floor, room 1 qualifies and
        // room 9 does not.
        static ItemData Priced(double price, int room, int id)
        {
            var i = Item(PaymentType.Gas, ItemType.ProfitBonus, price, 2f, id: id);
            i.RoomID = new List<int> { room };
            return i;
        }

        var list = new ListItemData { Priced(10, 9, 1), Priced(5, 9, 2), Priced(20, 1, 3) };
        // Item 3 is the dearest at 20 but the only one buyable now, so it leads. The other two
        // follow by price, 5 before 10, which gives 3, 2, 1.
        shop.SortItemList(list, new BigDouble(100));
        Assert.Equal(new[] { 3, 2, 1 }, list.Select(i => i.ID));

        var diamonds = new ListItemData
        {
            new() { ID = 1, Icon = "upgradeIcon_diamond_moveClock4h" },
            new() { ID = 2, Icon = "other" },
            new() { ID = 3, Icon = "upgradeIcon_diamond_permanentPrrofit3x" },
            new() { ID = 4, Icon = "upgradeIcon_diamond_car" },
        };
        // Diamond items are ordered by their icon names, not by ID or price, and an icon without a
        // place in that order goes last. The names act as keys, so they must match letter for
        // letter.
        UIShopMediator.SortDamondListByOrder(diamonds);
        Assert.Equal(new[] { 3, 4, 1, 2 }, diamonds.Select(i => i.ID));
    }
    [Fact]
    public void CollectingSurvivorsAsksOverTheDimmedScreenAndCancelGoesBackToTheShop()
    {
        using var device = new Device();
        using var run = Start(device, diamonds: 500);
        var host = run.Host;
        var popups = run.Get<IPopupController>();
        popups.Open(GamePopup.Shop);
        host.RunSeconds(1f);
        // The cell is tapped on screen further down, so its tab has to be showing first.
        host.Tap(ServiceLocator.Get<ShopViewToggleGroup>().GetTabObj(ShopTabDefine.DiamondUpgrade));
        host.RunSeconds(0.5f);
        var shop = ServiceLocator.Get<UIShopMediator>();
        var cell = shop.diamondItemViewCollection.First(c => c.itemData?.ItemType == ItemType.CollectSurvivorWithoutRestart);
        host.Tap(cell.btnBuyItem.Node);
        host.RunSeconds(1.2f);

        var confirm = shop.view.survivorConfirm;
        var backdrop = ServiceLocator.Get<Kelvane.Zombie.UI.UIPopupPanelMediator>().view.fadeBG;
        Assert.True(confirm.Node.ActiveInHierarchy);
        // Being active is not enough, as a backdrop that is nearly transparent would dim nothing;
        // hence the check on alpha as well.
        Assert.True(backdrop.Node.ActiveInHierarchy && backdrop.Color.A > 0.5f, "the screen behind the survivors' question is not dimmed");

        host.Tap(confirm.btnCancel.Node);
        host.RunSeconds(1.2f);
        // The current popup must be the very mediator that was open before, so cancelling closes
        // the question and leaves the shop in place.
        Assert.Same(shop, popups.currentPopup);
        Assert.True(backdrop.Node.ActiveInHierarchy && backdrop.Color.A > 0.5f);
    }
}
