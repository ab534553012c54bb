/*
 * Checks which packs the sale-off popup offers, how long they stay and what buying them grants.
 * Opening the popup fills two slots; the chosen kinds and bought counts live in the player's
 * OtherInfo, which is saved on Quit and read back by the next Start. Time is moved by setting the
 * device's clock between runs, or through the next-day control in the second class. To test one
 * particular pack, a test writes its kind to OtherInfo, gives the row to the offer data and then
 * initialises the slot's view, in that order.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop.Offers;

/// <summary>The sale-off popup on real starts of a device, on the device's fake clock.</summary>
public sealed class OfferSessionTests : IDisposable
{
    // 16:00 UTC: an hour past the day's refresh point.
    private static readonly DateTime Start0 = new DateTime(2024, 3, 10, 16, 0, 0, DateTimeKind.Utc).ToLocalTime();
    /// <summary>
    /// Built in UTC and converted to local time, so the distance to the 15:00 UTC refresh point is
    /// the same in whatever time zone the tests run.
    /// </summary>
    private readonly Device device = new() { Now = Start0 };
    /// <summary>
    /// The latest run. Tests that restart assign it again, so that Dispose ends the run in use.
    /// </summary>
    private GameRun? run;

    /// <summary>
    /// The run goes before the device it runs on; it is null when a test fails before its first
    /// start.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private static SaleOffPopUpMediator Shop => ServiceLocator.Get<SaleOffPopUpMediator>();

    /// <summary>
    /// Makes the draw repeatable: float draws give u whatever the bounds, integer draws give the
    /// lower bound, and reseeding leaves both unchanged.
    /// </summary>
    private sealed class FixedRandom(float u) : IRandomSource
    {
        public float Value => u;

        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        public float Range(float min, float max) => u;

        public void Reseed(int seed)
        {
        }
    }

    /// <summary>
    /// Stores the run before any frame is stepped, so a failure in the first second still leaves it
    /// to Dispose.
    /// </summary>
    private GameRun Begin()
    {
        run = device.Start();
        run.Host.RunSeconds(1f);
        return run;
    }

    /// <summary>
    /// Needs Begin first. The half second of frames lets the popup come up before its views are
    /// read.
    /// </summary>
    private void OpenShop()
    {
        run!.Get<IPopupController>().Open(GamePopup.SaleOff);
        run.Host.RunSeconds(0.5f);
    }

    private void CloseShop()
    {
        run!.Get<IPopupController>().CloseCurrentPopup(true);
        run.Host.RunSeconds(0.5f);
    }

    [Fact]
    public void FirstOpenOffersTheStarterPackAndAPackOfSlotTwoAndARestartKeepsBothWithTheirCounts()
    {
        var game = Begin();
        OpenShop();
        var info = game.Player.OtherInfo;
        Assert.Equal(TypeOfPack.StarterPack, Shop.view.slot1View.data!.TYPEOFPACK);
        // Nothing has been bought yet, so this flag is already set when the starter pack is
        // offered.
        Assert.True(info.boughtStarterPack);
        Assert.Equal(2, Shop.view.slot2View.data!.Slotnumber);
        Assert.Equal(info.variableShopSlot2Type, (int)Shop.view.slot2View.data!.TYPEOFPACK);
        // Slot 1's countdown runs to its offer's due time, three days after its refresh point (15:00 UTC today).
        Assert.Equal("2D 22H", Shop.view.slot1View.timeRemainString);
        Assert.Equal("22H", Shop.view.slot2View.timeRemainString);
        var slot2 = info.variableShopSlot2Type;
        // Written directly, without a purchase, since the point is whether the count is saved.
        info.slot2BoughtTime = 1;
        CloseShop();
        game.Quit();

        // Both variables take the new run: game for the checks, run for Dispose. Player data has
        // to be read through the new run from here on.
        game = run = device.Start();
        game.Host.RunSeconds(1f);
        OpenShop();
        Assert.Equal(TypeOfPack.StarterPack, Shop.view.slot1View.data!.TYPEOFPACK);
        Assert.Equal(slot2, (int)Shop.view.slot2View.data!.TYPEOFPACK);
        Assert.Equal(1, game.Player.OtherInfo.slot2BoughtTime);
    }

    [Fact]
    public void PastTheRefreshPointSlotTwoChangesToAnotherKindAndSlotOneOnlyAfterThreeDays()
    {
        var game = Begin();
        OpenShop();
        var info = game.Player.OtherInfo;
        var slot2 = info.variableShopSlot2Type;
        CloseShop();
        game.Quit();

        // One day and one minute on is 16:01, past the next 15:00 refresh. That ends slot 2's day,
        // while slot 1 still has almost two days to go.
        device.Now = Start0.AddDays(1).AddMinutes(1);
        game = run = device.Start();
        game.Host.RunSeconds(1f);
        OpenShop();
        info = game.Player.OtherInfo;
        // A plain inequality is enough without a fixed random source, because a refresh leaves out
        // the kind the slot held before.
        Assert.NotEqual(slot2, info.variableShopSlot2Type);
        Assert.Equal((int)TypeOfPack.StarterPack, info.variableShopSlot1Type);
        CloseShop();
        game.Quit();

        // Just before three days after slot 1's refresh point it keeps its offer; a minute after, it changes.
        device.Now = new DateTime(2024, 3, 13, 15, 0, 0, DateTimeKind.Utc).ToLocalTime().AddSeconds(-10);
        game = run = device.Start();
        game.Host.RunSeconds(1f);
        OpenShop();
        Assert.Equal((int)TypeOfPack.StarterPack, game.Player.OtherInfo.variableShopSlot1Type);
        CloseShop();
        game.Quit();
        device.Now = new DateTime(2024, 3, 13, 15, 1, 0, DateTimeKind.Utc).ToLocalTime();
        game = run = device.Start();
        game.Host.RunSeconds(1f);
        OpenShop();
        Assert.NotEqual((int)TypeOfPack.StarterPack, game.Player.OtherInfo.variableShopSlot1Type);
        // The two slots must also differ from each other after both have changed.
        Assert.NotEqual(game.Player.OtherInfo.variableShopSlot2Type, game.Player.OtherInfo.variableShopSlot1Type);
    }

    [Fact]
    public void ASavedKindWithNoRowGetsAFreshOffer()
    {
        var game = Begin();
        OpenShop();
        CloseShop();
        var info = game.Player.OtherInfo;
        // The shipped sheet is expected to have no row for either kind, so the next start cannot
        // find the saved offers and has to draw new ones.
        info.variableShopSlot2Type = (int)TypeOfPack.BigBluePrintPack;
        info.variableShopSlot1Type = (int)TypeOfPack.GoldPack;
        game.Quit();

        game = run = device.Start();
        game.Host.RunSeconds(1f);
        OpenShop();
        Assert.NotNull(Shop.view.slot1View.data);
        Assert.NotNull(Shop.view.slot2View.data);
        // The saved numbers must be replaced too, not just the rows on view; otherwise the next
        // load would look for the missing kinds again.
        Assert.NotEqual((int)TypeOfPack.BigBluePrintPack, game.Player.OtherInfo.variableShopSlot2Type);
        Assert.NotEqual((int)TypeOfPack.GoldPack, game.Player.OtherInfo.variableShopSlot1Type);
    }

    [Fact]
    public void TheWalkScalesByTheCurrentRateAndACertainCurrentKindDividesByNothing()
    {
        var game = Begin();
        // A separate instance with a fixed draw of 0.5, so the popup's own offers play no part.
        var data = new VariableShopData { playerData = game.Player, random = new FixedRandom(0.5f) };
        // The three player weights are 1, which leaves the appearance rate as the one thing that
        // tells the rows apart.
        VariableShopOfferItemRawData Row(TypeOfPack t, float rate) => new()
        {
            TYPEOFPACK = t,
            Slotnumber = 2,
            Avaiablebuytime = 1,
            Apprearrate = new List<float> { rate },
            Littlefishplayer = 1f,
            Sharkplayer = 1f,
            Whaleplayer = 1f,
        };
        // The order matters: the walk adds up rates from the first row on and stops at the row
        // where the sum reaches u.
        data.Init(new[] { Row(TypeOfPack.SmallBluePrintPack, 0.5f), Row(TypeOfPack.SmallCommonSpecific, 0.3f), Row(TypeOfPack.MediumBluePrintPack, 0.3f) });
        var info = game.Player.OtherInfo;
        // Zero matches none of the three rows, so slot 1 rules nothing out for slot 2.
        info.variableShopSlot1Type = 0;

        // p = 0.5: the common pack's 0.3 counts 0.6, so u = 0.5 takes it (unscaled it would need 0.5 <= 0.3).
        info.variableShopSlot2Type = (int)TypeOfPack.SmallBluePrintPack;
        Assert.Equal(TypeOfPack.SmallCommonSpecific, data.GetSlotDataByType(2)!.TYPEOFPACK);

        // Without the current kind: the walk takes the first row.
        info.variableShopSlot2Type = 0;
        // The first row's 0.5 equals u, so a sum that just reaches the draw is enough.
        Assert.Equal(TypeOfPack.SmallBluePrintPack, data.GetSlotDataByType(2)!.TYPEOFPACK);

        // p = 1 leaves the rates unscaled instead of dividing by zero: 0.3 then 0.6 reaches u = 0.5 at the second.
        data.totalListPack[0].Apprearrate = new List<float> { 1f };
        info.variableShopSlot2Type = (int)TypeOfPack.SmallBluePrintPack;
        Assert.Equal(TypeOfPack.MediumBluePrintPack, data.GetSlotDataByType(2)!.TYPEOFPACK);
    }

    [Fact]
    public void ADiamondPackPaysAndGrantsOnceAndTheSoldOutSlotTurnsGreyWithoutABuyButton()
    {
        var game = Begin();
        OpenShop();
        var info = game.Player.OtherInfo;
        var record = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == TypeOfPack.SmallBluePrintPack);
        // The saved kind, the offer data and the view must name the same pack, or the purchase
        // would work on a different one from the page.
        info.variableShopSlot2Type = (int)TypeOfPack.SmallBluePrintPack;
        Shop.variableShopOfferData.SetSlotData(record, 2);
        Shop.view.slot2View.Init(record, Shop);
        // Exactly enough for the permitted number of purchases, so the balance ends at 0.
        game.Player.Detail.diamond = new BigDouble(record.Pricecost * record.Avaiablebuytime);
        var toolboxes = game.Player.Detail.toolbox;
        Shop.view.slot2View.btnSlot.Click();
        // One click more than the pack may be bought. A further grant would show in the toolbox
        // count below.
        for (var i = 0; i < record.Avaiablebuytime + 1; i++)
        {
            Shop.view.detailView.btnBuy.Click();
            game.Host.RunSeconds(0.2f);
        }

        // Rounded because the balance passes through floating-point arithmetic.
        Assert.Equal(0, Math.Round(BigDouble.ToDouble(game.Player.Detail.diamond), 3));
        Assert.Equal(toolboxes + record.Blueprints * record.Avaiablebuytime, game.Player.Detail.toolbox);
        Assert.True(Shop.view.slot2View.SoldOut);
        Assert.Equal("SOLD OUT", Shop.view.slot2View.getNowSprite.Text);
        Assert.False(Shop.view.detailView.btnBuy.Node.ActiveSelf);
        Assert.StartsWith("0/", Shop.view.detailView.buyingTimeAvailable.Text);
    }

    [Fact]
    public void ShortOfDiamondsTheDetailShowsARedPriceAndBuyingOpensTheShop()
    {
        var game = Begin();
        OpenShop();
        var record = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == TypeOfPack.MediumRareSpecific);
        game.Player.OtherInfo.variableShopSlot2Type = (int)record.TYPEOFPACK;
        Shop.variableShopOfferData.SetSlotData(record, 2);
        Shop.view.slot2View.Init(record, Shop);
        // Set before the slot is clicked, because the price colour is checked as soon as the
        // detail page opens.
        game.Player.Detail.diamond = new BigDouble(1);
        Shop.view.slot2View.btnSlot.Click();
        Assert.Equal(VariableShopOfferDetailView.PriceShort, Shop.view.detailView.priceText.Color);
        Shop.view.detailView.btnBuy.Click();
        game.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.Shop, game.Get<IPopupController>().currentPopup!.Name);
        // Being sent to the shop must not count as a purchase.
        Assert.Equal(0, game.Player.OtherInfo.slot2BoughtTime);
    }

    [Fact]
    public void AStorePackIsGrantedWhenItsCreditingArrivesEvenWithThePopupClosed()
    {
        var game = Begin();
        OpenShop();
        CloseShop();
        var info = game.Player.OtherInfo;
        Assert.Equal((int)TypeOfPack.StarterPack, info.variableShopSlot1Type);
        var chests = info.totalLegendaryChestNotOpened;
        var starter = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == TypeOfPack.StarterPack);

        // Bought through the local store with the popup closed: granted once when the crediting arrives.
        Shop.Buy(1);
        // The first step brings up the store dialog and the one after the confirmation delivers
        // the crediting.
        game.Host.Step();
        LocalStoreDialog.Current!.btnConfirm.Click();
        game.Host.Step();
        Assert.Equal(1, info.slot1BoughtTime);
        Assert.Equal(chests + starter.Legendarychest, info.totalLegendaryChestNotOpened);
        // The count goes back to 0 and the chests are read again, so the second crediting is
        // measured on its own.
        info.slot1BoughtTime = 0;
        chests = info.totalLegendaryChestNotOpened;

        // Another pack's crediting grants nothing of the offer.
        Shop.OnIAPService(new IAPProduct { productID = "shelter.diamonds.200" });
        Assert.Equal(0, info.slot1BoughtTime);
        // Hands over the crediting directly, without Buy or the dialog; the product ID alone has
        // to lead to the offer.
        Shop.OnIAPService(new IAPProduct { productID = starter.Storepackid });
        Assert.Equal(1, info.slot1BoughtTime);
        Assert.Equal(chests + starter.Legendarychest, info.totalLegendaryChestNotOpened);
    }
}

/// <summary>
/// Covers the control that moves the offers on by a day. The device's clock is not changed in these
/// tests; the jumps come from the mediator's own day counter, cheatValue.
/// </summary>
public sealed class OfferNextDayTests : IDisposable
{
    private readonly Device device = new() { Now = new DateTime(2024, 3, 10, 16, 0, 0, DateTimeKind.Utc).ToLocalTime() };

    public void Dispose() => device.Dispose();

    [Fact]
    public void ANormalStartShowsNoNextDayControlAndItDoesNothing()
    {
        using var game = device.Start();
        game.Host.RunSeconds(1f);
        game.Get<IPopupController>().Open(GamePopup.SaleOff);
        game.Host.RunSeconds(0.5f);
        var shop = ServiceLocator.Get<SaleOffPopUpMediator>();
        Assert.True(shop.view.Node.ActiveInHierarchy);
        Assert.DoesNotContain("Next day", game.Host.VisibleTexts());
        Assert.False(shop.view.btnGoToNextDay.Node.ActiveSelf);
        Assert.Null(game.Host.World.FindObjectOfType<QXCheat>());
        Assert.Null(game.Host.World.FindObjectOfType<OpenAllBluePrint>());

        var before = game.Player.OtherInfo.variableShopSlot2Type;
        // The click is sent although the button is hidden; neither the day counter nor slot 2 may
        // move.
        shop.view.btnGoToNextDay.Click();
        Assert.Equal(0, SaleOffPopUpMediator.cheatValue);
        Assert.Equal(before, game.Player.OtherInfo.variableShopSlot2Type);
    }

    [Fact]
    public void TheNextDayControlMovesSlotTwoEveryUseAndSlotOneAfterMoreThanThreeDaysOnlyWhenCheatsWereAllowed()
    {
        using var game = device.Start();
        game.Host.RunSeconds(1f);
        game.Get<IPopupController>().Open(GamePopup.SaleOff);
        game.Host.RunSeconds(0.5f);
        var shop = ServiceLocator.Get<SaleOffPopUpMediator>();
        var info = game.Player.OtherInfo;
        // The handler is called directly, so the refusal has to come from the flag and not from
        // the button being hidden.
        shop.nextDayAllowed = false;
        var before = info.variableShopSlot2Type;
        shop.OnGoToNextDayClick();
        Assert.Equal(0, SaleOffPopUpMediator.cheatValue);
        Assert.Equal(before, info.variableShopSlot2Type);

        shop.nextDayAllowed = true;
        for (var day = 1; day <= 4; day++)
        {
            // Read again in each round, so every use is compared with the offer just before it.
            before = info.variableShopSlot2Type;
            shop.OnGoToNextDayClick();
            Assert.NotEqual(before, info.variableShopSlot2Type);
            // Uses 1 and 2 keep the starter pack. The third lands at 16:00 three days on, an hour
            // past slot 1's 15:00 due point, so the pack is gone from then on.
            Assert.Equal(day < 3, info.variableShopSlot1Type == (int)TypeOfPack.StarterPack);
        }
    }
}
