/*
 * Opens toolboxes in a running game with four floors and checks what the player sees from the
 * first slide to the landing. Start prepares the run, Open dispatches the opening signal, and Box
 * looks up the presentation mediator whose state the tests read. Time moves only when the test
 * steps or runs the host, so each check belongs to a moment on the presentation's clock. The parts
 * drawn are not fixed, so expectations are read from the mediator or from the dispatched outcome.
 * The device lives as long as the test object, while each test disposes its own run.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The toolbox presentation in the real game: one box, a batch, the skip, the special box and the two popups.</summary>
public sealed class BlueBoxPresentationTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private static OpenBlueBoxMediator Box() => ServiceLocator.Get<OpenBlueBoxMediator>();

    private static void Open(GameRun run) => run.Get<OpenBluePrintBoxSignal>().Dispatch();

    /// <summary>
    /// Sets the toolbox count directly on the player, so no reward has to be earned first. The
    /// popup system has to be generated before Open is called, and the single step lets the new
    /// popup come alive in the scene.
    /// </summary>
    private GameRun Start(int toolboxes)
    {
        var run = device.StartWithFloors(4);
        run.Player.Detail.toolbox = toolboxes;
        // The toolbox popup, which hands each opening to the presentation, exists once the 9th floor is built.
        ServiceLocator.Get<UIPopupPanelMediator>().GenerateBluePrintPopupSystem();
        run.Host.Step();
        return run;
    }

    [Fact]
    public void OneBoxSlidesInShowsItsPartAndLandsItWhileTheBackgroundTakesTaps()
    {
        using var run = Start(3);
        var host = run.Host;
        var box = Box();
        // With three toolboxes the opening is below the batch size of ten, so one is spent and two
        // remain. The count drops in the same call, before any animation has run.
        Open(run);
        Assert.Equal(2, run.Player.Detail.toolbox);
        Assert.True(box.isOpening);
        Assert.False(box.isOpenAll);
        Assert.True(box.view.background.Node.ActiveSelf);
        Assert.True(box.skipItem.Enabled);

        // At 3.4 seconds the part is fully opaque but has not landed, so the congratulations in
        // the toolbox popup must still be hidden.
        host.RunSeconds(3.4f);
        var part = box.view.bluePrintPart;
        Assert.True(part.Node.ActiveInHierarchy);
        Assert.Equal(1f, part.Color.A, 2);
        Assert.Equal(OpenBlueBoxMediator.PartSprite(box.roomID, box.partID), part.SpriteName);
        var toolbox = ServiceLocator.Get<ToolBoxPopupMediator>();
        Assert.False(toolbox.view.congratsObject.Node.ActiveInHierarchy);

        // At 7.4 seconds in all the landing is over. The background and the skip item must both be
        // off by now, or they would go on taking taps and the back key.
        host.RunSeconds(4f);
        Assert.False(box.isOpening);
        Assert.False(box.skipItem.Enabled);
        Assert.False(box.view.background.Node.ActiveSelf);
        Assert.True(toolbox.view.congratsObject.Node.ActiveInHierarchy);
        Assert.NotNull(box.blueprintFullPart);
        // The panel has slid back to its hidden height, compared to one decimal because the motion
        // ends on a float.
        Assert.Equal(OpenBlueBoxMediator.PanelHiddenY, box.Node.LocalPosition.Y, 1);

        // The back key after the end does nothing.
        box.SkipItem_OnClick();
        Assert.False(box.isOpening);
        Assert.False(box.view.background.Node.ActiveSelf);
    }

    [Fact]
    public void TheLandedPartFlashesOnItsSlotOrLightsTheCompletedPictureAndTheNextOpeningReturnsTheEffects()
    {
        using var run = Start(3);
        var box = Box();
        Open(run);
        run.Host.RunSeconds(7.4f);
        var picture = box.blueprintFullPart!;
        // Which effect appears depends on the draw: a new part that completes its picture lights
        // the whole sheet, anything else flashes the part's own slot. Both branches also check
        // that the effect hangs under the right node of the picture.
        if (box.isUnlockFullFX && !box.isDuplicated)
        {
            Assert.True(box.FullBluePrintFX!.ActiveSelf);
            Assert.Same(picture.mainPart.node, box.FullBluePrintFX.Parent);
            Assert.NotNull(box.FullBluePrintFX.GetComponent<BluePrintFullShine>());
        }
        else
        {
            Assert.True(box.SmallBluePrintFX!.ActiveSelf);
            Assert.Same(picture.GetPartByID(box.partID)!.node, box.SmallBluePrintFX.Parent);
            Assert.NotNull(box.SmallBluePrintFX.GetComponent<BluePrintPartBurst>());
        }

        // Takes the effect that was shown, so the recycling check holds for either branch. After
        // the call the pool must no longer count it as spawned and both fields must be null.
        var fx = box.SmallBluePrintFX ?? box.FullBluePrintFX!;
        box.RecycleBluePrintFX();
        Assert.False(NodePool.Shared.IsSpawned(fx));
        Assert.Null(box.SmallBluePrintFX ?? box.FullBluePrintFX);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATapOnTheBackgroundOrTheBackKeySkipsToTheLanding(bool byKey)
    {
        using var run = Start(2);
        var host = run.Host;
        var box = Box();
        Open(run);
        // One second in, the part is still on its way, so the skip has something to cut short.
        host.RunSeconds(1f);
        if (byKey)
        {
            // A pressed key is read on the next step, so this branch steps the host once before
            // the shared checks.
            host.PressKey(Key.Escape);
            host.Step();
        }
        else
        {
            host.Tap(box.view.background.Node);
        }

        // The skip ends the opening at once and hangs the part under the landing node. The
        // background stays for a short closing motion, which is why it is checked only after
        // another 1.5 seconds, when the part rests at the landing's origin.
        Assert.False(box.isOpening);
        Assert.False(box.skipItem.Enabled);
        Assert.Same(box.view.landing, box.view.bluePrintPart.Node.Parent);
        host.RunSeconds(1.5f);
        Assert.False(box.view.background.Node.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, box.view.bluePrintPart.Node.LocalPosition);
    }

    [Fact]
    public void TenToolboxesOpenInOneBatchWithOneSummary()
    {
        using var run = Start(10);
        var host = run.Host;
        var box = Box();
        var outcomes = new List<BluePrintBoxOutcome>();
        // The listener is added before Open because the outcome is dispatched during the opening
        // call; added later, the list would stay empty.
        run.Get<BluePrintBoxOpenedSignal>().AddListener(outcomes.Add);
        Open(run);
        Assert.Equal(0, run.Player.Detail.toolbox);
        var outcome = Assert.Single(outcomes);
        Assert.True(box.isOpenAll);
        host.RunSeconds(1.5f);
        Assert.True(box.view.openAllAnim.ActiveSelf);
        // The summary texts are compared with the outcome's own numbers, since the split between
        // new parts and duplicates varies with the draw.
        Assert.Equal(Localization.Format("TID_BLUEPRINT_14", outcome.NewPartCount), box.view.lbNewParts.Text);
        Assert.Equal("+" + outcome.Diamonds, box.view.lbDiamonds.Text);
        Assert.Equal(outcome.Diamonds, box.bonusDimond);
        host.RunSeconds(7f);
        Assert.False(box.view.openAllAnim.ActiveSelf);
        Assert.False(box.isOpening);
        Assert.True(ServiceLocator.Get<ToolBoxPopupMediator>().view.congratsObject.Node.ActiveInHierarchy);
    }

    [Fact]
    public void TheSpecialBoxGivesAMissingPartAndPresentsIt()
    {
        using var run = Start(0);
        var box = Box();
        // A room without any part may have null data, which counts as zero here.
        var before = run.Rooms.Sum(r => r.model.BluePrint.Data?.Count ?? 0);
        run.Get<Shelter.Wiring.IEventDispatcher>(Shelter.Wiring.ContextKeys.ContextDispatcher).Dispatch(GameEvent.BuySpecialBox);
        // Exactly one part: event 52 has one handler.
        Assert.Equal(before + 1, run.Rooms.Sum(r => r.model.BluePrint.Data?.Count ?? 0));
        Assert.True(box.isOpening);
        Assert.False(box.isDuplicated);
        Assert.True(box.IsAvaiableRoomwithMissingBluePrint());
        // The rooms offered go no further than the one after the last unlocked room, so no part
        // lands in a room the player cannot build yet.
        Assert.All(box.roomWithMissingBluePrint, id => Assert.True(id <= run.Player.Detail.totalRoomIDUnlocked + 1));
    }

    [Fact]
    public void TheOpenBoxAndToolboxCountPopupsOpenAndClose()
    {
        using var run = Start(12);
        var host = run.Host;
        var controller = ServiceLocator.Get<PopupController>();
        run.Player.Detail.uniqueToolBox = 2;
        controller.Open(GamePopup.TotalBluePrint);
        host.RunSeconds(0.7f);
        var total = (TotalBluePrintsPopupMediator)controller.PopupDict[GamePopup.TotalBluePrint];
        Assert.Equal(("x12", "x2"), (total.view.lbNormalPartQuantity.Text, total.view.lbUniquePartQuantity.Text));
        // The button must close the popup before the second one is opened, so the null check also
        // guards the next step.
        host.Tap(total.view.btnAweSome.Node);
        host.RunSeconds(0.7f);
        Assert.Null(controller.currentPopup);

        controller.Open(GamePopup.OpenBlueBox);
        host.RunSeconds(0.7f);
        var open = (OpenBlueBoxPopupMediator)controller.PopupDict[GamePopup.OpenBlueBox];
        Assert.Equal(Localization.Format("TID_BT_BLUEPRINT_5", " "), open.view.lbOpenBox.Text);
        Assert.Equal("x12", open.view.lbTotalBluePrint.Text);
        // Twelve toolboxes reach the batch size, so this one tap empties the count and starts the
        // batch presentation instead of a single box.
        host.Tap(open.view.btnOpenBox.Node);
        Assert.Equal(0, run.Player.Detail.toolbox);
        Assert.True(Box().isOpenAll);
    }
}
