/*
 * Checks four places that sell for diamonds against a balance just under the price and one a whole
 * diamond short. Each place is reduced to a Place: how to read its price colour, which colour
 * means affordable, how to buy, and how to tell that the purchase happened. At picks the builder
 * by name; the builder finds the price, sets the balance that balanceFor derives from it and
 * brings the place on screen. The two theories differ in that function and in the expected
 * outcome, and both must set run before calling At.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop;

/// <summary>
/// A diamond balance a hair under a price, as many gains and spends leave it, reads as that price on the top bar: every
/// place that sells for diamonds shows the price affordable and takes it, and a balance a diamond short stays refused.
/// </summary>
public sealed class DriftedDiamondTests : IDisposable
{
    /// <summary>
    /// Far smaller than the one-diamond gap of the refusal cases: a price of 50 would give a
    /// balance of 49.999999999.
    /// </summary>
    private const double Drift = 1e-9;
    private readonly Device device = new();
    /// <summary>
    /// Both theories assign it before a helper reads it; Dispose still tests for null in case the
    /// start itself throws.
    /// </summary>
    private GameRun run = null!;

    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private PlayerDetail Detail => run.Player.Detail;

    /// <summary>
    /// The colour and the result are functions because they change after the Place is built: the
    /// colour is read before Buy and the result after it.
    /// </summary>
    private sealed record Place(Func<Color> PriceColour, Color Affordable, Action Buy, Func<bool> Bought);

    private void SetBalance(double diamonds)
    {
        // The field is written directly, so the event has to be sent by hand for the views to
        // learn of the new balance; the step lets them update.
        Detail.diamond = new BigDouble(diamonds);
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch(GameEvent.UpdateDiamond);
        run.Host.Step();
    }

    private Place ShopCell(ShopTabDefine tab, Func<UIItemElementView, bool> pick, Func<double, double> balanceFor, Func<ItemData, bool> bought)
    {
        // A player past the chest lesson sees every tab (the lessons show them at the start).
        run.Player.Tutorial.IsShowChestShopStep = true;
        ServiceLocator.Get<ShopViewToggleGroup>().ShowAllTabs(true);
        ShopFixture.Open(run);
        run.Host.Tap(ServiceLocator.Get<ShopViewToggleGroup>().GetTabObj(tab));
        run.Host.RunSeconds(0.5f);
        var shop = ShopFixture.Shop;
        // Any tab other than ToolBox is looked up among the diamond cells, so a new caller must
        // pass a tab whose cells live in one of these two collections. First throws if no cell
        // matches.
        var cell = (tab == ShopTabDefine.ToolBox ? shop.chestItemViewcollection : shop.diamondItemViewCollection).First(pick);
        var item = cell.itemData!;
        // The balance can only be set here, once the cell is found, because it is derived from
        // that item's price.
        SetBalance(balanceFor(item.Price));
        return new Place(() => cell.lbPrice.Color, UIItemElementView.AffordableDiamondPrice, () => run.Host.Tap(cell.btnBuyItem.Node), () => bought(item));
    }

    private Place Offer(Func<double, double> balanceFor)
    {
        var offers = ServiceLocator.Get<SaleOffPopUpMediator>();
        var record = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == TypeOfPack.SmallBluePrintPack);
        // With another currency the diamond balance would decide nothing and the test would prove
        // nothing.
        Assert.Equal(PriceType.Diamond, record.PRICETYPE);
        // The saved slot type, its bought time and the slot data are all set for this record, so
        // the test does not depend on which pack the game would put in slot 2.
        run.Player.OtherInfo.variableShopSlot2Type = (int)record.TYPEOFPACK;
        run.Player.OtherInfo.slot2BoughtTime = 0;
        offers.variableShopOfferData.SetSlotData(record, 2);
        SetBalance(balanceFor(record.Pricecost));
        run.Host.Tap(ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.variableShop)!.buttonObj);
        run.Host.RunSeconds(1f);
        offers.view.slot2View.Init(record, offers);
        run.Host.Tap(offers.view.slot2View.btnSlot.Node);
        run.Host.RunSeconds(0.6f);
        // Counted before the purchase, so that Bought can look for exactly this count plus the
        // record's blueprints.
        var toolboxes = Detail.toolbox;
        var detail = offers.view.detailView;
        return new Place(() => detail.priceText.Color, Color.White, () => run.Host.Tap(detail.btnBuy.Node), () => Detail.toolbox == toolboxes + record.Blueprints);
    }

    private Place LuckyWheel(Func<double, double> balanceFor)
    {
        // With no spins left, a purchase is visible as the count going from 0 to 1.
        Detail.luckySpinRemain = 0;
        SetBalance(balanceFor(BoostPopup.DiamondPrice(c => c.LuckyWheelDiamond)));
        var overview = ServiceLocator.Get<LuckyWheelOverviewMediator>().view;
        run.Host.Tap(ServiceLocator.Get<UIButtonLuckyWheelMediator>().view.btnLucky.Node);
        run.Host.RunSeconds(0.7f);
        return new Place(() => overview.priceText.Color, BoostPopup.PriceOk, () => run.Host.Tap(overview.btnBuyWithDiamonds.Node), () => Detail.luckySpinRemain == 1);
    }

    /// <summary>
    /// The upgrade must cost more than zero, since a free item could not be made a diamond short.
    /// The chest check expects a count of exactly 1, which relies on a player who has bought no
    /// rare chest yet.
    /// </summary>
    private Place At(string place, Func<double, double> balanceFor) => place switch
    {
        "shop upgrade" => ShopCell(ShopTabDefine.DiamondUpgrade, c => c.itemData is { Price: > 0, ItemType: ItemType.ProfitBonus }, balanceFor,
            item => Detail.boughtItemIDCollection.Contains(item.ID)),
        "shop chest" => ShopCell(ShopTabDefine.ToolBox, c => c.itemData?.Description == "Rare chest", balanceFor,
            _ => run.Player.OtherInfo.NumberOfRareChestBought == 1),
        "offer" => Offer(balanceFor),
        "lucky wheel" => LuckyWheel(balanceFor),
        _ => throw new ArgumentOutOfRangeException(nameof(place)),
    };

    [Theory]
    [InlineData("shop upgrade")]
    [InlineData("shop chest")]
    [InlineData("offer")]
    [InlineData("lucky wheel")]
    public void ABalanceDriftedJustUnderThePriceReadsAffordableAndPays(string place)
    {
        run = device.StartWithFloors(3);
        run.Host.RunSeconds(1f);
        var price = 0.0;
        // The function passed in also stores the price as a side effect, because At does not hand
        // it back and the last assertion needs it.
        var at = At(place, p => (price = p) - Drift);
        Assert.Equal(at.Affordable, at.PriceColour());
        at.Buy();
        run.Host.Step();
        Assert.True(at.Bought(), place + " refused a balance that reads as its price");

        // The whole price is taken (a chest may pay diamonds back).
        Assert.Equal(price, BigDouble.ToDouble(run.Player.OtherInfo.TotalDiamondsSpent), 6);
    }

    [Theory]
    [InlineData("shop upgrade")]
    [InlineData("shop chest")]
    [InlineData("offer")]
    [InlineData("lucky wheel")]
    public void ABalanceADiamondShortReadsShortAndIsRefused(string place)
    {
        run = device.StartWithFloors(3);
        run.Host.RunSeconds(1f);
        // A price of 50 would give a balance of 49.
        var at = At(place, price => price - 1);
        Assert.NotEqual(at.Affordable, at.PriceColour());
        var before = BigDouble.ToDouble(Detail.diamond);
        // The tap is sent although the price reads as too high: the purchase itself must refuse,
        // not just the colour warn.
        at.Buy();
        run.Host.Step();
        Assert.False(at.Bought());
        Assert.Equal(before, BigDouble.ToDouble(Detail.diamond), 6);
    }
}
