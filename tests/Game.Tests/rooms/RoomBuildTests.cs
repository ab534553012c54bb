/*
 * Checks what building a floor sets off: the payment, the unlock events, sounds and effects, and
 * the movement of the next floor and the roof. Tower creates a fixture with a number of finished
 * floors, and since indices start at 0, that number is also the index of the floor to build next,
 * whose room id is one higher. A build is started by a tap, a click or a direct call of
 * OnBuildFloorClick. Its immediate results are checked at once, and movements and delayed sounds
 * after the host has run for a while.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

public sealed class RoomBuildTests
{
    /// <summary>
    /// The more callback runs last, so it can override the gas and the counter set here. The
    /// counter of builds under ten stops at 9: a tower of 14 floors still gets 9.
    /// </summary>
    private static TowerFixture Tower(int built, double gas, Action<RoomViewModelCollection, IPlayerData>? more = null, bool tutorialDone = true) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, built);
            player.Detail.gas = new BigDouble(gas);
            player.Detail.totalRoomUnderTenUnlocked = Math.Min(built, 9);
            more?.Invoke(rooms, player);
        }, tutorialDone);

    private static string Clip(SoundFxName name) => SoundEngine.ClipName(name);

    [Fact]
    public void BuildingTakesThePriceStartsProductionAndSlidesTheNextFloorIn()
    {
        // 82 is exactly the price of this floor, which is why the gas ends at zero.
        using var tower = Tower(built: 2, gas: 82);
        var host = tower.Host;
        var events = tower.Record(GameEvent.UpdateGas, GameEvent.UnlockRoomSuccess);
        var room = tower.Room(2);

        host.Tap(tower.View(2).btnBuildFloor.Node);

        Assert.True(room.IsUnlocked);
        Assert.Equal(BigDouble.ZERO, tower.Player.Detail.gas);
        Assert.Equal(new[] { GameEvent.UpdateGas, GameEvent.UpdateGas, GameEvent.UnlockRoomSuccess }, events);
        Assert.Equal(new[] { 1, 2, 3 }, tower.Player.Detail.roomIDUlockedCollection);
        Assert.Equal(room.Info.BaseLoadingTime, room.TotalLoadingTime);
        Assert.Equal(ZombieMath.RoomRevenue(room, tower.Player), room.RoomRevenue);
        Assert.Equal(FloorArt.BuiltSprite(3), tower.View(2).roomSprite.SpriteName);
        Assert.True(tower.View(2).normalState.ActiveSelf);
        Assert.Equal(Clip(SoundFxName.BuildRoom), tower.Sounds.Last());
        Assert.Contains(room, tower.HudMediator.unlockedRooms);

        var next = tower.View(3);
        Assert.Equal("RoomID_3", next.Node.Name);
        // Floors stand 13.8 apart. The new one starts a floor too low, at 27.6, and slides up to
        // 41.4, with the roof one floor above it at 55.2.
        Assert.InRange(next.Node.LocalPosition.Y, 13.8f * 2f - 0.01f, 13.8f * 3f);
        Assert.Equal(42.5f, tower.HudMediator.ScrollConstraintPoint, 3);
        host.RunSeconds(0.7f);
        Assert.Equal(13.8f * 3f, next.Node.LocalPosition.Y, 3);
        Assert.Equal(13.8f * 4f, tower.Hud.Top.LocalPosition.Y, 3);
        Assert.Equal(5, next.normalUI.lbGasProduction.OrderInLayer - 1);

        // 2.2 s after the build, so the clip that follows two seconds later has played. Two floors
        // stood before, which makes this Room_3.
        host.RunSeconds(1.5f);
        Assert.Equal("Room_3", tower.Sounds.Last());
    }

    /// <summary>
    /// One unit short is refused with the wrong-tap sound and costs nothing; the exact price is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(81.0, false)]
    [InlineData(82.0, true)]
    public void TheGasMustCoverThePrice(double gas, bool builds)
    {
        using var tower = Tower(built: 2, gas: gas);
        var refusals = tower.Record(GameEvent.NotEnoughGas);
        tower.View(2).btnBuildFloor.Click();
        Assert.Equal(builds, tower.Room(2).IsUnlocked);
        Assert.Equal(builds ? 0 : 1, refusals.Count);
        Assert.Equal(builds ? 0 : gas, double.Parse(tower.Player.Detail.gas.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Clip(builds ? SoundFxName.BuildRoom : SoundFxName.WrongTap), tower.Sounds.Last());
    }

    /// <summary>
    /// Three blueprint parts are too few and four are enough. A blueprint already marked complete,
    /// or a room that was unlocked before, builds without any parts.
    /// </summary>
    [Theory]
    [InlineData(3, false, true, false)]
    [InlineData(4, false, true, true)]
    [InlineData(0, true, true, true)]
    [InlineData(0, false, false, true)]
    public void ARoomFromTheTenthOnNeedsItsBlueprintTheFirstTime(int parts, bool complete, bool firstTime, bool builds)
    {
        // Nine floors make index 9, the tenth room, the next to build; the gas is plentiful so
        // that a refusal can only come from the blueprint.
        using var tower = Tower(built: 9, gas: 1e12, (rooms, _) =>
        {
            var room = rooms[9].model;
            for (var p = 1; p <= parts; p++)
            {
                room.BluePrint.Data!.Add(p);
            }

            room.IsAbleToBuildWithBluePrint = complete;
            room.IsFirstTimeUnlocked = firstTime;
        });
        tower.Mediator(9).OnBuildFloorClick();
        Assert.Equal(builds, tower.Room(9).IsUnlocked);
        if (builds)
        {
            // Building uses up the parts and clears the first-time mark, so a later build of this
            // room no longer asks for them.
            Assert.Equal(0, tower.Room(9).BluePrint.TotalBluePrint);
            Assert.False(tower.Room(9).IsFirstTimeUnlocked);
        }
    }

    [Theory]
    [InlineData(8, true, new[] { GameEvent.FirstUnlocked9thRoom, GameEvent.UnLockRoom9, GameEvent.MovingOnUnlocked, GameEvent.OpenShopChestTutorial })]
    [InlineData(8, false, new[] { GameEvent.UnLockRoom9, GameEvent.MovingOnUnlocked, GameEvent.OpenShopChestTutorial })]
    [InlineData(5, true, new[] { GameEvent.MovingOnUnlocked, GameEvent.OpenShopChestTutorial })]
    [InlineData(2, true, new GameEvent[0])]
    public void EachBuildUnlocksWhatTheTowerHasGrownInto(int built, bool firstNinth, GameEvent[] expected)
    {
        using var tower = Tower(built, gas: 1e9, (rooms, player) =>
        {
            player.OtherInfo.FirstTimeUnlocked9thRoom = firstNinth;
            // With eight floors built, the second build below is the tenth room, which would
            // otherwise ask for its blueprint.
            rooms[9].model.IsFirstTimeUnlocked = false;
        });
        var firstSignal = 0;
        tower.Get<FirstUnlocked9thRoomSignal>().AddListener(() => firstSignal++);
        // BattleUnlocked appears in no expected list, so recording it also checks that these
        // builds do not raise it.
        var events = tower.Record(GameEvent.FirstUnlocked9thRoom, GameEvent.UnLockRoom9, GameEvent.MovingOnUnlocked,
            GameEvent.BattleUnlocked, GameEvent.OpenShopChestTutorial);
        // The start-up marks moving on unlocked once more than 5 rooms stand; the case here is a tower short of it.
        tower.Player.Detail.isMovingOnUnlocked = false;

        tower.Mediator(built).OnBuildFloorClick();

        Assert.Equal(expected, events);
        Assert.Equal(firstNinth && built == 8 ? 1 : 0, firstSignal);

        // Moving on is unlocked once per run; the battle hint follows every later build.
        events.Clear();
        tower.Player.Detail.gas = new BigDouble(1e12);
        tower.Host.Step();
        tower.Mediator(built + 1).OnBuildFloorClick();
        Assert.DoesNotContain(GameEvent.MovingOnUnlocked, events);
        // For a tower of two, the first build is room 3 and gives no hint, while the second is
        // room 4 and does.
        var secondId = built + 2;
        Assert.True(tower.Room(built + 1).IsUnlocked);
        Assert.Equal(secondId > 3, events.Contains(GameEvent.OpenShopChestTutorial));
    }

    /// <summary>
    /// The clip number is the counter after the build: 0 becomes Room_1, while 9 stays at Room_9
    /// instead of going on to 10.
    /// </summary>
    [Theory]
    [InlineData(0, "Room_1")]
    [InlineData(9, "Room_9")]
    public void TheBuildSoundNamesTheBuildOfTheRunAfterTwoRealSeconds(int underTen, string clip)
    {
        using var tower = Tower(built: 1, gas: 15, (_, player) => player.Detail.totalRoomUnderTenUnlocked = underTen);
        var host = tower.Host;
        tower.Mediator(1).OnBuildFloorClick();
        // At quarter speed 1.9 real seconds are less than half a second of game time, so a clip
        // heard by 2.1 s must be timed in real seconds.
        host.World.TimeScale = 0.25f;
        host.RunSeconds(1.9f);
        Assert.DoesNotContain(clip, tower.Sounds);
        host.RunSeconds(0.2f);
        Assert.Equal(clip, tower.Sounds.Last());
    }

    [Fact]
    public void EachBuildHandsBackOnlyItsOwnEffect()
    {
        using var tower = Tower(built: 1, gas: 200);
        var host = tower.Host;
        var pool = NodePool.Shared;
        tower.Mediator(1).OnBuildFloorClick();
        var first = tower.Get<EffectManager>().roomUnlockFX!;
        host.RunSeconds(1f);
        tower.Mediator(2).OnBuildFloorClick();
        var second = tower.Get<EffectManager>().roomUnlockFX!;
        Assert.NotSame(first, second);
        // The second build hides the first effect but does not return it to the pool; that happens
        // when its own time is up.
        Assert.False(first.ActiveSelf);

        // 4.1 s after the first build but 3.1 s after the second: only the first effect is due
        // back, and its return must not clear the reference to the second.
        host.RunSeconds(3.1f);
        Assert.False(pool.IsSpawned(first));
        Assert.True(pool.IsSpawned(second));
        Assert.Same(second, tower.Get<EffectManager>().roomUnlockFX);
        // A node that is already back in the pool is refused, so it cannot be counted as free
        // twice.
        Assert.False(pool.Despawn(first));

        host.RunSeconds(1f);
        Assert.False(pool.IsSpawned(second));
        Assert.Null(tower.Get<EffectManager>().roomUnlockFX);
        Assert.Equal(2, pool.CountFree(ResourceConfig.FXRoomBuilding));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void TheNinthBuildFadesTheBuildingHintOut(int built, bool hintStays)
    {
        using var tower = Tower(built, gas: 1e9);
        tower.Mediator(built).OnBuildFloorClick();
        tower.Host.RunSeconds(0.5f);
        var text = tower.Hud.instruction.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal(hintStays ? 1f : 0f, text.Color.A, 3);
    }

    [Theory]
    [InlineData(13, true, 207f)]
    [InlineData(14, false, 207f)]
    public void TheLastBuildsRaiseTheRoofWithoutAFloorPastTheFifteenth(int built, bool addsFloor, float roofY)
    {
        // Clearing the first-time marks lets the rooms from the tenth on be built without
        // blueprints.
        using var tower = Tower(built, gas: 1e13, (rooms, _) =>
        {
            foreach (var pair in rooms)
            {
                pair.model.IsFirstTimeUnlocked = false;
            }
        });
        var limit = tower.HudMediator.ScrollConstraintPoint;
        tower.Mediator(built).OnBuildFloorClick();
        tower.Host.RunSeconds(0.7f);
        Assert.True(tower.Room(built).IsUnlocked);
        // The roof rests on 15 floors in both cases, 15 x 13.8 = 207: either 14 built and one to
        // build, or all 15 built.
        Assert.Equal(roofY, tower.Hud.Top.LocalPosition.Y, 3);
        Assert.Equal(addsFloor ? limit + 13f : limit, tower.HudMediator.ScrollConstraintPoint, 3);
        // The count is compared first so that no index past the last room is read.
        Assert.Equal(addsFloor, tower.Rooms.Count > built + 1 && tower.Rooms[built + 1].view != null);
    }

    [Fact]
    public void AGasChangeLightsTheFloorToBuildOnceItIsAffordable()
    {
        // The price is 15, so 14 is one short and the change of 1 below just reaches it.
        using var tower = Tower(built: 1, gas: 14);
        var view = tower.View(1);
        Assert.Equal(RoomView.FLOOR_NOT_READY_SPRITE, view.roomSprite.SpriteName);
        Assert.Equal(view.buildFloorUI.inActiveIcon, view.buildFloorUI.spBuildFloor.SpriteName);

        tower.Get<ChangeGasSignal>().Dispatch(new BigDouble(1), true);
        Assert.Equal(RoomView.FLOOR_READY_SPRITE, view.roomSprite.SpriteName);
        Assert.Equal(view.buildFloorUI.activeIcon, view.buildFloorUI.spBuildFloor.SpriteName);
        Assert.Equal(view.buildFloorUI.activePriceColor, view.buildFloorUI.lbPrice.Color);
        Assert.Equal("15", view.buildFloorUI.lbPrice.Text);
    }
}
