/*
 * Drives the popup and the room views through a whole game run, started on a test device with nine
 * or three rooms. Tests write parts, toolbox counts and gas straight into the models, click the
 * views' buttons or call the mediator, and then advance the host's clock so that the row and the
 * pictures have settled before they are read. Room ids count from 1, while run.Rooms, RoomIndex
 * and ForceViewBluePrintAtRoom count from 0: room 3 is index 2.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rewards;

namespace Shelter.Game.Tests.Rooms.Blueprints;

/// <summary>The toolbox popup and the floors' blueprints in the real game, with a seeded draw.</summary>
public sealed class ToolBoxPopupTests : IDisposable
{
    /// <summary>
    /// Must outlive the run: the run is disposed at the end of the test method, the device
    /// afterwards by xUnit.
    /// </summary>
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private GameRun NineRooms()
    {
        var run = BluePrintBoxTests.StartWithRooms(device, 9);
        // The popup's mediator has to be registered before a test asks for it; the assertion makes
        // a missing one fail here and not in a later lookup.
        run.Host.Step(2);
        Assert.True(ServiceLocator.IsSet<ToolBoxPopupMediator>());
        return run;
    }

    /// <summary>
    /// Looked up again on each read, so it is usable only once NineRooms has returned.
    /// </summary>
    private static ToolBoxPopupMediator Popup => ServiceLocator.Get<ToolBoxPopupMediator>();

    private static RoomView View(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    [Fact]
    public void WithNineRoomsTheRowReachesRoomTenAndTheFloorsCarryTheirSmallBlueprints()
    {
        using var run = NineRooms();
        var popup = Popup;
        // Nine built rooms give ten pages, as the next room to build has one too. The ids are
        // sorted because the order of the keys is not part of the check.
        Assert.Equal(Enumerable.Range(1, 10), popup.view.bluePrintView.bluePrinPartViewCollection.Keys.Select(r => r.Info.ID).Order());
        for (var i = 0; i < 9; i++)
        {
            Assert.NotNull(View(run, i).SmallBluePrint);
        }

        // Room 10 shows its build picture on its floor, empty.
        var build = View(run, 9).buildFloorWithBluePrintUI.bluePrintPart!;
        Assert.Equal(0, build.ShownParts);

        popup.ViewBluePrintWithRoomID(9);
        run.Host.RunSeconds(0.1f);
        Assert.Same(popup, run.Get<IPopupController>().currentPopup);
        Assert.Equal(8, popup.RoomIndex);
        popup.OnNextRoom();
        run.Host.RunSeconds(0.5f);
        Assert.Equal(9, popup.RoomIndex);
        Assert.False(popup.view.bluePrintView.btnNextRoom.Node.ActiveSelf);
        // The button is hidden by now, so this calls the handler directly: the handler itself must
        // stop at index 9.
        popup.OnNextRoom();
        run.Host.RunSeconds(0.5f);
        Assert.Equal(9, popup.RoomIndex);

        popup.Node.GetComponentInChildren<Kelvane.Zombie.UI.CloseButtonView>()!.closeItem.Click();
        run.Host.RunSeconds(0.5f);
        Assert.Null(run.Get<IPopupController>().currentPopup);
        Assert.False(popup.Node.ActiveSelf);
    }

    /// <summary>
    /// The cases agree with rooms 35 units apart: -52.5 / 35 is 1.5 and goes to the even 2, -17.5 /
    /// 35 is 0.5 and goes to 0. Results are held between 0 and the built count, which is itself the
    /// index of the next room to build, so -400 (about 11.4) ends at 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 9, 0)]
    [InlineData(-17.4f, 9, 0)]
    [InlineData(-17.5f, 9, 0)]
    [InlineData(-52.5f, 9, 2)]
    [InlineData(-60f, 9, 2)]
    [InlineData(-400f, 9, 9)]
    [InlineData(-600f, 14, 14)]
    [InlineData(30f, 9, 0)]
    public void ASwipeSnapsToTheNearerRoomAnExactHalfToTheEvenOneNeverPastTheNextToBuild(float x, int built, int index)
    {
        Assert.Equal(index, ToolBoxPopupMediator.SnapIndex(x, built));
    }

    [Fact]
    public void OpeningBoxesUntilABlueprintIsCompleteThenUpgradingDoublesTheRevenueAndKeepsCoffee()
    {
        using var run = NineRooms();
        var popup = Popup;
        var room = run.Rooms[2].model;
        var player = run.Player;
        player.Detail.toolbox = 5;
        popup.ViewBluePrintWithRoomID(3);
        run.Host.RunSeconds(0.2f);
        var page = popup.view.bluePrintView;
        var opened = 0;
        // The part drawn may belong to another room, so boxes are opened until room 3 has its
        // three. The cap of 500 turns endless bad luck into a failed assertion after the loop.
        while (room.BluePrint.TotalBluePrint < 3 && opened < 500)
        {
            page.btnUseNormalPart.Click();
            opened++;
            SkipBoxPresentation();
            Assert.True(popup.view.congratsObject.Node.ActiveSelf);
            // Refilled after each box, so the loop cannot run out of boxes before the blueprint is
            // complete.
            player.Detail.toolbox = 5;
            // The congratulation page's button moves the row to the room of the part; go back to room 3.
            popup.view.congratsView.btnAwesome.Click();
            // The remembered value is a room id, hence the minus one to compare it with an index.
            Assert.Equal(popup.mLastRoomIDWhenOpenBlueBox - 1, popup.RoomIndex);
            popup.ForceViewBluePrintAtRoom(2, 0.01f, true);
            run.Host.RunSeconds(0.1f);
        }

        Assert.Equal(3, room.BluePrint.TotalBluePrint);
        popup.ForceViewBluePrintAtRoom(2, 0.01f, true);
        run.Host.RunSeconds(0.2f);
        // The same button opens a box, upgrades or unlocks, depending on the room the row stands
        // on; the command is therefore read after the row has settled.
        Assert.Equal(ButtonClickCommand.Upgrade, popup.buttonClickCommand);
        Assert.Equal(3, popup.PictureOf(room)!.ShownParts);

        // Fixes the running boost at 2, so the expected revenue below is the old formula value
        // times 2 for the upgrade and times 2 for the boost: 100 would become 400.
        RoomEconomy.CachedBoostFactor = _ => 2f;
        var before = ZombieMath.RoomRevenue(room, player);
        page.btnUseNormalPart.Click();

        Assert.Equal(1, room.DoubleProfitUpgradeTime);
        Assert.Empty(room.BluePrint.Data!);
        Assert.Equal(BigDouble.ToDouble(before * 2 * 2), BigDouble.ToDouble(room.RoomRevenue), 3);
        Assert.EndsWith(" +1", popup.view.lbTitle.Text);
        // The model has changed at the click, but the picture and the button's command are checked
        // after two seconds, when the presentation has caught up.
        run.Host.RunSeconds(2f);
        Assert.Equal(0, popup.PictureOf(room)!.ShownParts);
        Assert.Equal(ButtonClickCommand.OpenABox, popup.buttonClickCommand);
    }

    [Fact]
    public void AnUpgradeDispatchedForAnIncompleteBlueprintIsRefused()
    {
        using var run = NineRooms();
        var room = run.Rooms[0].model;
        // Two of three parts. Dispatching the signal directly goes past the popup's button, so the
        // refusal has to come from the signal's own handling.
        room.BluePrint.Data = new List<int> { 1, 3 };
        var revenue = room.RoomRevenue;

        run.Get<UpgradeRoomWithBluePrintSignal>().Dispatch(room, View(run, 0).roomMediator!);

        Assert.Equal(0, room.DoubleProfitUpgradeTime);
        Assert.Equal(new[] { 1, 3 }, room.BluePrint.Data);
        Assert.Equal(revenue, room.RoomRevenue);
    }

    [Fact]
    public void RoomTenWithItsPartsAndTheGasIsBuiltFromThePopupAndTheRowGrows()
    {
        using var run = NineRooms();
        var popup = Popup;
        var room10 = run.Rooms[9].model;
        var floor = View(run, 9);
        // Room 10 takes four parts where the others take three. The model's list and the floor's
        // signal are both fed, the list for the count and the signal for the picture.
        for (var p = 1; p <= 4; p++)
        {
            room10.BluePrint.Data!.Add(p);
            floor.getOneBluePrintSignal.Dispatch(p);
        }

        // Set by hand because the parts went straight into the list; the popup then offers
        // UnlockRoom.
        room10.IsAbleToBuildWithBluePrint = true;
        Assert.Equal(4, floor.buildFloorWithBluePrintUI.bluePrintPart!.ShownParts);
        popup.ViewBluePrintWithRoomID(10);
        run.Host.RunSeconds(0.2f);
        Assert.Equal(ButtonClickCommand.UnlockRoom, popup.buttonClickCommand);

        // Short of gas: nothing happens.
        run.Player.Detail.gas = BigDouble.ZERO;
        popup.view.bluePrintView.btnUseNormalPart.Click();
        Assert.False(room10.IsUnlocked);

        run.Player.Detail.gas = room10.UnlockCondition.BigPrice + new BigDouble(1);
        popup.view.bluePrintView.btnUseNormalPart.Click();
        Assert.True(room10.IsUnlocked);
        Assert.Equal(10, run.Player.Detail.totalRoomIDUnlocked);
        // Rooms[10] is room 11, which becomes the next to build and so gets a page.
        Assert.Contains(run.Rooms[10].model, popup.view.bluePrintView.bluePrinPartViewCollection.Keys);
        run.Host.RunSeconds(2f);
        Assert.False(popup.OnResetRoom);
    }

    [Fact]
    public void TheUniqueToolboxIsRefusedWhileNoRoomLacksAPartAndGivesOneOtherwise()
    {
        using var run = NineRooms();
        var popup = Popup;
        var player = run.Player;
        for (var i = 0; i < 9; i++)
        {
            // With the nine built rooms complete here and room 10 complete below, no room is left
            // that a unique part could go to.
            run.Rooms[i].model.BluePrint.Data = new List<int> { 1, 2, 3 };
        }

        run.Rooms[9].model.BluePrint.Data = new List<int> { 1, 2, 3, 4 };
        player.Detail.uniqueToolBox = 2;
        popup.ViewBluePrintWithRoomID(5);
        run.Host.RunSeconds(0.2f);

        // Every page is an upgrade or a build then, so the button is hidden; a tap that still reaches it is refused.
        popup.OnOpenAUniquePartClick();
        Assert.Equal((2, 0), (player.Detail.uniqueToolBox, player.OtherInfo.TotalSpecialBoxOpened));

        // Room 5 now lacks two parts and is the one room that can take a part, so the count
        // checked below goes from 1 to 2.
        run.Rooms[4].model.BluePrint.Data = new List<int> { 2 };
        popup.ForceViewBluePrintAtRoom(4, 0.01f, true);
        run.Host.RunSeconds(0.5f);
        Assert.True(popup.view.bluePrintView.btnUseUniquePart.IsActiveAndEnabled);
        popup.view.bluePrintView.btnUseUniquePart.Click();
        Assert.Equal((1, 1), (player.Detail.uniqueToolBox, player.OtherInfo.TotalSpecialBoxOpened));
        // The part is already in the model while the box presentation is still running.
        Assert.Equal(2, run.Rooms[4].model.BluePrint.TotalBluePrint);
        SkipBoxPresentation();
        Assert.True(popup.view.congratsObject.Node.ActiveSelf);
    }

    [Fact]
    public void ASmallBlueprintIsReplacedNotStackedAndItsTapOpensThePopupOutsideCoffeeTime()
    {
        using var run = NineRooms();
        var floor = View(run, 4);
        var room = run.Rooms[4].model;
        // Two more pictures on top of the one made at the start; the step gives the replaced ones
        // time to go, and those still being destroyed are not counted.
        floor.GenerateSmallBluePrintPart(room);
        floor.GenerateSmallBluePrintPart(room);
        run.Host.Step();
        Assert.Single(floor.normalState.Children, c => c.GetComponent<BluePrintPartView>() != null && !c.IsDestroying);

        run.Player.Bonus.IsCoffeeTimeActivated = true;
        // The click is wired while coffee time is on and not wired again below, so the second tap
        // shows that the flag is read at the tap and not at the setup.
        floor.roomMediator!.SetupSmallBluePrintClickEvent();
        floor.SmallBluePrintButton!.Click();
        Assert.Null(run.Get<IPopupController>().currentPopup);

        run.Player.Bonus.IsCoffeeTimeActivated = false;
        floor.SmallBluePrintButton!.Click();
        Assert.Same(Popup, run.Get<IPopupController>().currentPopup);
        Assert.Equal(4, Popup.RoomIndex);
    }

    /// <summary>The box presentation ends in the congratulation page; a skip lands it at once.</summary>
    private static void SkipBoxPresentation()
    {
        if (ServiceLocator.IsSet<OpenBlueBoxMediator>())
        {
            ServiceLocator.Get<OpenBlueBoxMediator>().SkipItem_OnClick();
        }
    }

    [Fact]
    public void BeforeRoomNineTheShopsToolboxPathShowsTheBareCount()
    {
        using var run = BluePrintBoxTests.StartWithRooms(device, 3);
        run.Player.Detail.toolbox = 7;
        run.Get<OpenToolBoxFromShopSignal>().Dispatch();
        run.Host.RunSeconds(0.7f);

        var popups = run.Get<IPopupController>();
        Assert.Equal(GamePopup.BluePrintUnAvailable, popups.currentPopup!.Name);
        Assert.Equal("7", run.Host.World.FindObjectOfType<BluePrintUnavailablePopupView>()!.totalBlueBox.Text);
        // With three rooms the full popup is not even registered, so the shop's path must not ask
        // for it.
        Assert.False(ServiceLocator.IsSet<ToolBoxPopupMediator>());
    }
}
