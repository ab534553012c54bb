/*
 * Buys diamond packs through the local store in a started game and checks the balance, the
 * counters, the signals and the purchase file on disk. Packs opens the shop on its diamond tab;
 * clicking a pack raises a blocking background, and the store's dialog appears a frame later.
 * Confirm or cancel closes the dialog at once, but the credit or the failure reason comes on the
 * next frame, so tests step the host before checking it. The device outlives each run, which lets
 * one test quit and start again over the same data folder.
 */
using System.Globalization;
using System.Text.Json;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.IAP;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Services;

/// <summary>Buying diamond packs from the pack list through the local store, from a real start.</summary>
public sealed class LocalStoreTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Opens the shop and returns its pack list ready for clicks. It needs a started run and fails
    /// if the list is not active after a second.
    /// </summary>
    private static IAPPackListView Packs(GameRun run)
    {
        // The shop is still closed at this point, so inactive nodes must be searched too. First
        // throws if no scene root holds a pack list.
        var view = run.Host.World.Scenes.SelectMany(s => s.Roots)
            .Select(r => r.GetComponentInChildren<IAPPackListView>(includeInactive: true)).First(v => v != null)!;
        // The packs are the shop's first tab.
        ServiceLocator.Get<ShopViewToggleGroup>().ActiveDiamondShopView();
        run.Get<IPopupController>().Open(GamePopup.Shop);
        run.Host.RunSeconds(1f);
        Assert.True(view.Node.ActiveInHierarchy);
        return view;
    }

    private static LocalStore Store => (LocalStore)ServiceLocator.Get<IStoreService>();

    /// <summary>
    /// Reads the file from disk on each call, so it shows what would survive a quit. It throws when
    /// the file does not exist, which is why tests without a purchase check File.Exists instead.
    /// </summary>
    private JsonElement[] Records() =>
        JsonDocument.Parse(File.ReadAllText(device.PathOf(PurchaseLedger.FileName))).RootElement.EnumerateArray().ToArray();

    [Fact]
    public void EveryPacksQuestionIsWrittenClearOfTheDiamondBesideIt()
    {
        // The measurement below holds only while this is the font the dialog's question is drawn
        // with.
        var font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        // Each pack has its own question, and a longer text reaches further towards the icon, so
        // all of them are opened in turn.
        for (var i = 0; i < packs.IAPItemCollection.Count; i++)
        {
            packs.IAPItemCollection[i].btnItem.Click();
            host.Step();
            var dialog = LocalStoreDialog.Current!;
            var commands = host.RefreshDrawList().Commands.ToArray();
            // Single also demands that the icon is drawn exactly once; a missing icon fails here
            // instead of passing the overlap check.
            var icon = commands.Single(c => c.Source?.Node == dialog.Node.Find("Frame/Icon")).ScreenRect;
            var text = commands.Single(c => c.Source == dialog.lbQuestion);
            var block = font.Measure(dialog.lbQuestion.Text, text.FontSize, text.WrapWidth);
            // The draw position is an anchor, not the left edge. The alignment and the measured
            // size of the wrapped block give the shift to where the text really starts.
            var left = text.Position.X + TextLayout.BlockOffset(text.Alignment, block.X, block.Y).X;
            Assert.True(left >= icon.XMax, $"\"{dialog.lbQuestion.Text}\" starts at {left:0} px, over the diamond that ends at {icon.XMax:0} px");
            dialog.btnCancel.Click();
            // A cancel is delivered on a later frame and the blocking background then fades, so
            // time has to pass before the next pack is clicked.
            host.RunSeconds(1f);
        }
    }

    [Fact]
    public void AConfirmedPackIsCreditedOnceRecordedAndTheBlockingBackgroundFadesOut()
    {
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        var events = new List<object?>();
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.IAPService, data => events.Add(data));
        var info = run.Player.OtherInfo;
        // A non-zero start shows that the price is added to the total and does not replace it: 3 +
        // 9.99 = 12.99.
        info.totalMoneyUsed = 3f;
        var diamonds = run.Player.Detail.diamond;

        // A player's click: the store answers on a later frame, never inside the request.
        packs.IAPItemCollection[2].btnItem.Click();
        // The background is up within the click itself, covering the gap until the dialog appears
        // on the next frame.
        Assert.True(packs.iAPfadeBG.Node.ActiveSelf);
        Assert.Null(LocalStoreDialog.Current);
        host.Step();
        var dialog = LocalStoreDialog.Current!;
        Assert.Contains(LocalStoreDialog.Title, host.VisibleTexts());
        Assert.Contains(LocalStoreDialog.Notice, host.VisibleTexts());
        Assert.Equal("Buy \"Bag of diamonds\": 1,500 diamonds for 9.99$?", dialog.lbQuestion.Text);

        dialog.btnConfirm.Click();
        Assert.Null(LocalStoreDialog.Current);
        // Confirming closes the dialog but credits nothing yet; the credit comes with the step
        // below.
        Assert.Empty(events);
        host.Step();

        Assert.Equal((diamonds + 1500).RoundSmall(200), run.Player.Detail.diamond.RoundSmall(200));
        Assert.Equal(1, info.NumberOfPopularPackBought);
        Assert.Equal(3f + 9.99f, info.totalMoneyUsed, 4);
        // One line checks three things: a single event was raised, its payload is an IAPProduct,
        // and it names the pack that was clicked.
        Assert.Equal("shelter.diamonds.1500.popular", Assert.IsType<IAPProduct>(Assert.Single(events)).productID);
        var record = Assert.Single(Records());
        var id = record.GetProperty("transactionId").GetString()!;
        Assert.StartsWith("local-", id);
        Assert.Equal("shelter.diamonds.1500.popular", record.GetProperty("productId").GetString());
        Assert.Equal("9.99$", record.GetProperty("price").GetString());
        // RoundtripKind keeps the kind written in the text, so a time stored as UTC is not shifted
        // to local time before the subtraction.
        var time = DateTime.Parse(record.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        // Compared with the host's clock, the one the game runs on, and not with the machine's.
        // The record may be up to a second old but not in the future.
        Assert.InRange((host.Clock.Now.ToUniversalTime() - time).TotalSeconds, 0, 1);
        Assert.True(record.GetProperty("credited").GetBoolean());

        host.RunSeconds(IAPPackListView.BlockerFadeSeconds + 0.1f);
        Assert.False(packs.iAPfadeBG.Node.ActiveSelf);

        // The same transaction told again credits nothing more.
        Store.Deliver(id);
        // Two frames give a second credit every chance to arrive before the counter and the event
        // list are found unchanged.
        host.Step(2);
        Assert.Equal(1, info.NumberOfPopularPackBought);
        Assert.Single(events);
    }

    [Fact]
    public void ADoubleTapOnAPackOpensTheQuestionWithoutAnsweringIt()
    {
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        var diamonds = run.Player.Detail.diamond;
        // Taken once, before the dialog exists, so both taps land on the same spot of the screen.
        var pack = host.TapPoint(packs.IAPItemCollection[0].btnItem.Node);

        host.TapScreen(pack);
        host.Step();
        var dialog = LocalStoreDialog.Current!;
        // The second tap falls on the Confirm the dialog has just put under the finger.
        Assert.Same(dialog.btnConfirm.Node, host.RefreshDrawList().HitTest(pack)!.Value.Area.Node);
        host.TapScreen(pack);
        host.Step(2);

        // The same dialog instance is still open, so the second tap neither answered the question
        // nor opened another. The missing file shows that asking alone records nothing.
        Assert.Same(dialog, LocalStoreDialog.Current);
        Assert.Equal(diamonds, run.Player.Detail.diamond);
        Assert.False(File.Exists(device.PathOf(PurchaseLedger.FileName)));

        // A tap once the question has been seen answers it.
        host.RunSeconds(LocalStoreDialog.SettleSeconds);
        // With SettleSeconds gone by, the button that ignored the second tap now takes one, and
        // exactly one purchase is recorded.
        host.Tap(dialog.btnConfirm.Node);
        host.Step(2);
        Assert.Null(LocalStoreDialog.Current);
        Assert.Single(Records());
        Assert.Equal(1, run.Player.OtherInfo.NumberOfSmallPackBought);
    }

    [Fact]
    public void TheBackKeyCancelsTheQuestionAndLeavesTheShopOpenBehindIt()
    {
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        var reasons = new List<string>();
        run.Get<IAPPurchaseFailedSignal>().AddListener(reasons.Add);
        host.Tap(packs.IAPItemCollection[0].btnItem.Node);
        host.Step();
        Assert.NotNull(LocalStoreDialog.Current);

        host.PressKey(Key.Escape);
        host.Step();

        Assert.Null(LocalStoreDialog.Current);
        Assert.Equal(new[] { LocalStore.CancelledReason }, reasons);
        // Had the key reached the shop as well, the popup controller would no longer name it as
        // the current popup.
        Assert.Equal(GamePopup.Shop, run.Get<IPopupController>().currentPopup?.Name);
        Assert.False(File.Exists(device.PathOf(PurchaseLedger.FileName)));
    }

    [Fact]
    public void ACancelledPackIsDroppedWithItsReasonAndNothingIsCreditedOrRecorded()
    {
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        var reasons = new List<string>();
        run.Get<IAPPurchaseFailedSignal>().AddListener(reasons.Add);
        var diamonds = run.Player.Detail.diamond;

        host.Tap(packs.IAPItemCollection[0].btnItem.Node);
        host.Step();
        LocalStoreDialog.Current!.btnCancel.Click();
        // The reason is not given inside the click; it comes on the next frame, like a credit.
        Assert.Empty(reasons);
        host.Step();

        Assert.Equal(new[] { LocalStore.CancelledReason }, reasons);
        Assert.Equal(diamonds, run.Player.Detail.diamond);
        Assert.Equal(0, run.Player.OtherInfo.NumberOfSmallPackBought);
        Assert.False(File.Exists(device.PathOf(PurchaseLedger.FileName)));
        host.RunSeconds(IAPPackListView.BlockerFadeSeconds + 0.1f);
        // A cancelled purchase must also lift the blocking background, or the shop would stay
        // covered.
        Assert.False(packs.iAPfadeBG.Node.ActiveSelf);

        Store.BuyProductID("no.such.pack");
        // An unknown product id is refused on a later frame too: right after the call the list
        // still holds only the earlier cancel.
        Assert.Single(reasons);
        host.Step();
        Assert.Equal("Unknown pack no.such.pack", reasons[1]);
    }

    [Fact]
    public void APurchaseConfirmedJustBeforeAQuitIsCreditedOnceAtTheNextStart()
    {
        using (var run = device.Start())
        {
            var packs = Packs(run);
            run.Host.Tap(packs.IAPItemCollection[1].btnItem.Node);
            run.Host.Step();
            LocalStoreDialog.Current!.btnConfirm.Click();
            // Quits with no frame in between, so the purchase is confirmed and written down but
            // its credit never runs.
            run.Quit();
        }

        // The record is on disk with credited false, and that is what the next start has to act
        // on.
        Assert.False(Assert.Single(Records()).GetProperty("credited").GetBoolean());
        Kelvane.Big.BigDouble credited;
        using (var run = device.Start())
        {
            // Two frames let the new run deliver the open purchase. The flag then turns true in
            // the same record, with no second one added.
            run.Host.Step(2);
            Assert.Equal(1, run.Player.OtherInfo.NumberOfMediumPackBought);
            Assert.True(Assert.Single(Records()).GetProperty("credited").GetBoolean());
            credited = run.Player.Detail.diamond;
            run.Quit();
        }

        // A third start shows that a record marked as credited is not paid again: the pack counter
        // and the balance both stay as they were.
        using (var run = device.Start())
        {
            run.Host.Step(2);
            Assert.Equal(1, run.Player.OtherInfo.NumberOfMediumPackBought);
            Assert.Equal(credited, run.Player.Detail.diamond);
        }
    }

    [Fact]
    public void AnUnreadablePurchaseRecordIsKeptAsideAndTheStoreStillSells()
    {
        // Written before the start, so this run meets the broken text the first time it reads the
        // ledger.
        File.WriteAllText(device.PathOf(PurchaseLedger.FileName), "{ not json");
        using var run = device.Start();
        var packs = Packs(run);
        Assert.Single(device.FilesNamed(PurchaseLedger.FileName + ".unreadable"));
        run.Host.Tap(packs.IAPItemCollection[0].btnItem.Node);
        run.Host.Step();
        run.Host.Tap(LocalStoreDialog.Current!.btnConfirm.Node);
        run.Host.Step(2);
        Assert.Equal(1, run.Player.OtherInfo.NumberOfSmallPackBought);
        // Only the new sale is listed, so the store began a fresh file after setting the broken
        // one aside.
        Assert.Single(Records());
    }

    [Fact]
    public void TheLastPackIsReachedByDraggingTheListSideways()
    {
        using var run = device.Start();
        var host = run.Host;
        var packs = Packs(run);
        var best = packs.IAPItemCollection[3].btnItem.Node;
        // TapPoint throws for a node that cannot be tapped where it is, which shows the fourth
        // pack is out of reach before the drag.
        Assert.Throws<InvalidOperationException>(() => host.TapPoint(best));

        var area = host.TapPoint(packs.IAPItemCollection[1].btnItem.Node);
        // Starts on the second pack, which is reachable, and moves 400 to the left at the same
        // height, so the list scrolls instead of taking a click.
        host.Drag(area, area - new System.Numerics.Vector2(400, 0));
        // Lets the list come to rest, so the tap is aimed at the pack's final place.
        host.RunSeconds(1f);
        host.Tap(best);
        host.Step();
        Assert.Contains("4,000 diamonds for 19.99$", LocalStoreDialog.Current!.lbQuestion.Text);
    }
}
