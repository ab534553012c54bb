/*
 * Runs the game several times in a row on one Device and checks that confirmed purchases and
 * button flags reach the next run. Each test disposes a GameRun before it starts the next on the
 * same device, so the later run shows what was kept. Purchases go through the LocalStore and its
 * dialog, and between runs the PurchaseLedger is opened from the device's folder to see which
 * records are credited. The number of frames stepped between a click and the end of a run decides
 * how far a credit has got, so those steps are part of each case.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>Purchases and flags that must be on disk whatever ends the run: a quit, or a kill at any moment.</summary>
public sealed class QuitAndKillTests : IDisposable
{
    private const string Pack = "shelter.diamonds.600";
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field, because a test starts more than one run.
    /// The cast throws unless the registered store is the LocalStore, whose dialog these tests
    /// click.
    /// </summary>
    private static LocalStore Store => (LocalStore)ServiceLocator.Get<IStoreService>();

    /// <summary>Buys a pack through the local store's dialog; the store credits it on the next frame.</summary>
    private static void Confirm(GameRun run, string productId)
    {
        Store.BuyProductID(productId);
        // A frame has to pass between the request and the click: the dialog is taken from
        // LocalStoreDialog.Current, and a null there would end the test with an exception.
        run.Host.Step();
        LocalStoreDialog.Current!.btnConfirm.Click();
    }

    /// <summary>
    /// The test compares these texts literally. A text changed here but not there would quietly
    /// turn its case into another one.
    /// </summary>
    public static TheoryData<string> KillPoints => new() { "before the credit", "after the credit", "after the save, before the mark" };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void AKillAtAnyPointOfACreditCreditsThePackExactlyOnce(string when)
    {
        BigDouble before;
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            before = run.Player.Detail.diamond;
            Confirm(run, Pack);
            // Taken after the confirmation and before the frame that credits it, so these bytes
            // hold the purchase without its mark.
            var unmarked = File.ReadAllBytes(device.PathOf(PurchaseLedger.FileName));
            if (when != "before the credit")
            {
                run.Host.Step();
                Assert.Equal((before + 600).RoundSmall(200), run.Player.Detail.diamond.RoundSmall(200));
            }

            if (when == "after the save, before the mark")
            {
                // Putting the earlier bytes back makes the ledger look as it would had the run
                // died between saving the diamonds and marking the record. The next start must not
                // add a second 600.
                File.WriteAllBytes(device.PathOf(PurchaseLedger.FileName), unmarked);
            }

            // Killed: no pause, no quit.
        }

        using (var next = device.Start())
        {
            next.Host.Step(3);
            Assert.Equal((before + 600).RoundSmall(200), next.Player.Detail.diamond.RoundSmall(200));
            Assert.Equal(1, next.Player.OtherInfo.NumberOfMediumPackBought);
            Assert.All(PurchaseLedger.Open(device.Folder).Records, r => Assert.True(r.Credited));
            next.Quit();
        }

        // A third run shows that a record settled at the second start is not paid again: the total
        // stays at 600 above the first one.
        using var last = device.Start();
        last.Host.Step(3);
        Assert.Equal((before + 600).RoundSmall(200), last.Player.Detail.diamond.RoundSmall(200));
    }

    [Fact]
    public void AnOfferPackConfirmedJustBeforeAQuitGetsItsContentsOnceAtTheNextStart()
    {
        device.Now = new DateTime(2024, 3, 10, 16, 0, 0, DateTimeKind.Utc).ToLocalTime();
        var starter = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == TypeOfPack.StarterPack);
        int chests;
        BigDouble diamonds;
        using (var run = device.Start())
        {
            run.Host.RunSeconds(1f);
            run.Get<IPopupController>().Open(GamePopup.SaleOff);
            run.Host.RunSeconds(0.5f);
            run.Get<IPopupController>().CloseCurrentPopup(true);
            run.Host.RunSeconds(0.5f);
            // Guards the rest of the test: Buy(1) buys what slot 1 offers, and the expected chests
            // and coins are computed from the starter pack's row.
            Assert.Equal((int)TypeOfPack.StarterPack, run.Player.OtherInfo.variableShopSlot1Type);
            chests = run.Player.OtherInfo.totalLegendaryChestNotOpened;
            diamonds = run.Player.Detail.diamond;
            ServiceLocator.Get<SaleOffPopUpMediator>().Buy(1);
            run.Host.Step();
            LocalStoreDialog.Current!.btnConfirm.Click();
            // No frame is stepped after the click, so the run ends with the purchase confirmed and
            // its contents not yet given. The ledger check below relies on that.
            run.Quit();
        }

        device.Now += TimeSpan.FromDays(4);
        var coin = IAPConfiguration.Load(Kelvane.Zombie.Data.GameAssets.Default).Find(starter.Storepackid)!.coin;
        Assert.False(Assert.Single(PurchaseLedger.Open(device.Folder).Records).Credited);
        using (var next = device.Start())
        {
            next.Host.RunSeconds(1f);
            var info = next.Player.OtherInfo;
            Assert.Equal(1, info.slot1BoughtTime);
            Assert.Equal(chests + starter.Legendarychest, info.totalLegendaryChestNotOpened);
            Assert.Equal((diamonds + coin).RoundSmall(200), next.Player.Detail.diamond.RoundSmall(200));
            next.Quit();
        }

        using var last = device.Start();
        last.Host.RunSeconds(1f);
        Assert.Equal(1, last.Player.OtherInfo.slot1BoughtTime);
        Assert.Equal(chests + starter.Legendarychest, last.Player.OtherInfo.totalLegendaryChestNotOpened);
    }

    [Fact]
    public void AQuitWritesTheButtonFlagsAsAPauseDoes()
    {
        (bool SaleOff, bool AddFriends) flags;
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            var buttons = ServiceLocator.Get<ButtonEnableData>();
            // The pause above has already saved the old values. Flipping them, instead of setting
            // true, makes them differ from that save whatever they were, so the next run can match
            // only if the quit wrote them.
            buttons.saleOffButton = !buttons.saleOffButton;
            buttons.addFriendsButton = !buttons.addFriendsButton;
            flags = (buttons.saleOffButton, buttons.addFriendsButton);
            run.Player.Detail.level = 7;
            run.Quit();
        }

        using var next = device.Start();
        var loaded = ServiceLocator.Get<ButtonEnableData>();
        Assert.Equal(flags, (loaded.saleOffButton, loaded.addFriendsButton));
        Assert.Equal(7, Shelter.Engine.Services.Preferences.GetInt(PreferenceKeys.PlayerLevel, 0));
    }
}
