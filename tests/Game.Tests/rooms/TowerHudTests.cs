/*
 * Checks how the tower as a whole reacts to modes, game states, popups and dragging. Each test
 * starts with three built floors, so index 3 is the floor to build, and with a million gas. The
 * tests dispatch events, open fake popups through the real controller or drag on the host, and
 * then read the HUD and the floor views. Several of them change the shared game state first,
 * because the same event or click can have a different effect in another state.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

public sealed class TowerHudTests : IDisposable
{
    private readonly TowerFixture tower = new((rooms, player) =>
    {
        TowerFixture.Build(rooms, player, 3);
        player.Detail.gas = new BigDouble(1e6);
    });

    public void Dispose() => tower.Dispose();

    /// <summary>
    /// Counts how often it is opened and shows nothing, so a test sees what the controller does
    /// without needing a real popup.
    /// </summary>
    private sealed class FakePopup(GamePopup name) : IPopupView
    {
        public GamePopup Name => name;
        public int Opened { get; private set; }
        public void Open() => Opened++;
        public void Close() { }
    }

    private FakePopup Register(GamePopup name)
    {
        // The cast reaches Register on the concrete controller. A popup has to be registered
        // before the game or a test opens it by name.
        var popup = new FakePopup(name);
        ((PopupController)tower.Get<IPopupController>()).Register(popup);
        return popup;
    }

    [Fact]
    public void TowerModesSwitchEveryBuiltFloorAndHideTheFloorToBuild()
    {
        tower.Dispatcher.Dispatch(GameEvent.RoomUILevelUpState);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(tower.View(i).levelUpState.ActiveSelf));
        Assert.False(tower.View(3).buildFloorState.ActiveSelf);

        // While the tower is moving at the start, the request for the normal state is ignored and
        // the floors keep their level-up panels. The same event works again once the state is
        // Normal.
        tower.Get<IGlobalGameState>().currentState = GameState.MovingOnStart;
        tower.Dispatcher.Dispatch(GameEvent.RoomUINormalState);
        Assert.True(tower.View(0).levelUpState.ActiveSelf);

        tower.Get<IGlobalGameState>().currentState = GameState.Normal;
        tower.Dispatcher.Dispatch(GameEvent.RoomUINormalState);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(tower.View(i).normalState.ActiveSelf));
        Assert.True(tower.View(3).buildFloorState.ActiveSelf);

        // These events affect the floor to build without a change of mode.
        tower.Dispatcher.Dispatch(GameEvent.DisableUnlockRoom);
        Assert.False(tower.View(3).buildFloorState.ActiveSelf);
        tower.Dispatcher.Dispatch(GameEvent.EnableUnlockRoom);
        Assert.True(tower.View(3).buildFloorState.ActiveSelf);
    }

    [Fact]
    public void LeavingTheNormalStateHidesTheRoomEffectsAndTheBuildPanel()
    {
        var hud = tower.Hud;
        tower.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.LevelUp);
        Assert.True(hud.friendList.ActiveSelf);
        Assert.False(hud.btnBluePrintInfo.ActiveSelf);
        Assert.False(tower.View(3).buildFloorState.ActiveSelf);
        Assert.False(tower.View(0).roomFx!.ActiveSelf);

        // The rate changes while the game is in the LevelUp state, and the label must show it on
        // return. 1517 appears as 1.51K: further digits are cut off, as rounding would give 1.52K.
        tower.Room(0).RoomRevenuePerSecond = new BigDouble(1517);
        tower.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
        Assert.False(hud.friendList.ActiveSelf);
        Assert.True(hud.btnBluePrintInfo.ActiveSelf);
        Assert.True(tower.View(3).buildFloorState.ActiveSelf);
        Assert.True(tower.View(0).roomFx!.ActiveSelf);
        Assert.Equal("1.51K/s", tower.View(0).normalUI.lbrevenueRate.Text);
    }

    [Fact]
    public void PopupsLockTheScrollAndOnlyTheShopHidesTheRoomEffects()
    {
        var controller = tower.Get<IPopupController>();
        var info = Register(GamePopup.RoomInfo);
        var shop = Register(GamePopup.Shop);
        var scroll = tower.Hud.RoomScrollView;

        // An ordinary popup stops the scrolling but leaves the room effects on; the shop below is
        // the case that hides them until it is closed.
        controller.Open(info.Name);
        Assert.False(scroll.Enabled);
        Assert.True(tower.View(0).roomFx!.ActiveSelf);
        controller.CloseCurrentPopup(true);
        Assert.True(scroll.Enabled);

        // The popup panel turns scrolling back on after a skipped video.
        scroll.Enabled = false;
        ShellGates.EnableRoomScroll();
        Assert.True(scroll.Enabled);

        controller.Open(shop.Name);
        Assert.False(tower.View(0).roomFx!.ActiveSelf);
        controller.CloseCurrentPopup(true);
        Assert.True(tower.View(0).roomFx!.ActiveSelf);
    }

    /// <summary>
    /// Either condition is enough in the Normal state: the first row has no toolbox but a
    /// maxTotalRoomUnlock of 9, the second has one toolbox and a maximum of 3. The last two rows
    /// keep the toolbox and change only the state, which alone prevents the opening.
    /// </summary>
    [Theory]
    [InlineData(GameState.Normal, 0, 1)]
    [InlineData(GameState.Normal, 1, 1)]
    [InlineData(GameState.CoffeTime, 1, 0)]
    [InlineData(GameState.MovingOnStart, 1, 0)]
    public void TheRoofTopOpensTheBlueprintOverviewOnlyWithSomethingToShow(GameState state, int toolboxes, int opened)
    {
        var overview = Register(GamePopup.TotalBluePrint);
        tower.Player.Detail.toolbox = toolboxes;
        tower.Player.Detail.maxTotalRoomUnlock = toolboxes == 0 ? 9 : 3;
        tower.Get<IGlobalGameState>().currentState = state;
        tower.Hud.btnRoofTop.Click();
        Assert.Equal(opened, overview.Opened);
    }

    [Fact]
    public void ARoomBuiltThisSessionSoundsNowAndThenButNotUnderAPopup()
    {
        var host = tower.Host;
        // Building through the mediator during the session is what makes this room sound. Index 3
        // is room 4, hence the clip Room_4.
        tower.Mediator(3).OnBuildFloorClick();
        host.RunSeconds(10.1f);
        Assert.Equal("Room_4", tower.Sounds.Last());

        var info = Register(GamePopup.RoomInfo);
        tower.Get<IPopupController>().Open(info.Name);
        // The count is taken after the popup opens, so a sound made by the opening itself would
        // not matter. The same 10.1 s then add nothing.
        var count = tower.Sounds.Count;
        host.RunSeconds(10.1f);
        Assert.Equal(count, tower.Sounds.Count);
    }

    [Fact]
    public void DraggingScrollsTheTowerBetweenItsGroundAndItsTop()
    {
        var host = tower.Host;
        var scroll = tower.Hud.RoomScrollView;
        var limit = tower.HudMediator.ScrollConstraintPoint;
        // The tower starts at its upper scroll limit, which depends on the number of floors.
        Assert.Equal(limit, scroll.Content.LocalPosition.Y, 3);

        var middle = host.Screen / 2f;
        host.Drag(middle, middle + new Vector2(0f, -400f), 10);
        // The second lets the scroll come to rest before its position is compared.
        host.RunSeconds(1f);
        Assert.Equal(RoomHUDView.ScrollBase, scroll.Content.LocalPosition.Y, 3);
        Assert.Equal(RoomTowerLayout.TowerBaseY, tower.Hud.tower.LocalPosition.Y, 2);

        // The longer drag back ends exactly at the limit again, so the content does not stay
        // beyond its range.
        host.Drag(middle, middle + new Vector2(0f, 900f), 10);
        host.RunSeconds(1f);
        Assert.Equal(limit, scroll.Content.LocalPosition.Y, 3);
    }
}
