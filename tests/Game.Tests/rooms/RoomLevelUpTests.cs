/*
 * Checks what raising a room's level does to its price, production figures and bonuses, and how
 * the room's mediator reacts to its buttons and signals. Most tests build a tower with Tower, and
 * those concerned with bonuses then replace the achievement tables before the first level-up,
 * since the tables are consulted as levels are reached. Levels come either from LevelUp, which
 * dispatches the signal directly, or from the button handlers and taps, which also need host time
 * to run. Expected figures are recomputed with ZombieMath from the final state, so a stored figure
 * that was not refreshed shows up as a difference.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms;

public sealed class RoomLevelUpTests
{
    /// <summary>
    /// Length of one frame at 60 frames per second, used to turn waits into whole frame counts.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Unlocks the first rooms, sets the gas and runs the extra set-up last, so that it can
    /// override both.
    /// </summary>
    private static TowerFixture Tower(int built, double gas, Action<RoomViewModelCollection, IPlayerData>? more = null) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, built);
            player.Detail.gas = new BigDouble(gas);
            more?.Invoke(rooms, player);
        });

    /// <summary>
    /// Replaces both tables as a whole, so a test sees only the entries it lists; leaving out the
    /// second argument gives an empty all-room table. The all-room message is built from the level,
    /// such as "every room 10", which a test compares.
    /// </summary>
    private static void Achievements(TowerFixture tower, (int Level, BonusType Type, float Value)[] single, (int Level, BonusType Type, float Value)[]? all = null)
    {
        var config = tower.Get<RoomLevelUpAchievementConfig>();
        config.SingleRoom = new SingleRoomLevelUpAchievementCollection();
        foreach (var (level, type, value) in single)
        {
            config.SingleRoom[level] = new RoomLevelUpAchievement(level, "x" + level, "message " + level, type, value);
        }

        config.AllRoom = new AllRoomLevelAchiementCollection();
        foreach (var (level, type, value) in all ?? Array.Empty<(int, BonusType, float)>())
        {
            config.AllRoom[level] = new RoomLevelUpAchievement(level, "all " + level, "every room " + level, type, value);
        }
    }

    /// <summary>
    /// Skips the button and its hold routine; callers check the outcome straight after the
    /// dispatch, without stepping the host.
    /// </summary>
    private static void LevelUp(TowerFixture tower, int index, bool playEffect = true) =>
        tower.Get<RoomLevelUpSignal>().Dispatch(tower.Mediator(index), tower.Room(index), playEffect);

    [Fact]
    public void HoldingTheButtonLevelsInGrowingBurstsThatComeFaster()
    {
        using var tower = Tower(1, 1e300);
        // Empty tables keep achievement bonuses out of the figures compared below.
        Achievements(tower, Array.Empty<(int, BonusType, float)>());
        var host = tower.Host;
        var levels = new List<(int Frame, bool Effect)>();
        tower.Get<RoomLevelUpSignal>().AddListener((_, _, effect) => levels.Add((Time.FrameCount, effect)));
        var start = Time.FrameCount;

        tower.Mediator(0).OnLevelUpButtonDown();
        host.RunSeconds(1.2f);
        tower.Mediator(0).OnLevelUpButtonRelease();

        // The first level at once; then bursts of floor(sqrt(levels so far)) + 1 after waits of 0.2 / (1 + 0.2 k).
        var bursts = levels.GroupBy(l => l.Frame - start).Select(g => (Frame: g.Key, Size: g.Count(), Effects: g.Count(l => l.Effect))).ToList();
        var expected = new List<(int Frame, int Size)> { (0, 1) };
        var frame = 0;
        var count = 1f;
        var done = 1;
        while (true)
        {
            // Waits end on whole frames. The first is 0.2 / 1 s, or 12 frames; the next is 0.2 /
            // 1.2 s, or 10 frames, giving frame 22; then 0.2 / 1.4 s rounds up to 9, giving frame
            // 31. The small subtraction stops float error from turning an exact 12 into 13.
            frame += (int)Math.Ceiling((0.2f / count - 1e-5) / Frame);
            // 1.2 s of holding is 72 frames, so a burst due later falls after the release.
            if (frame > 72)
            {
                break;
            }

            count += 0.2f;
            // With 1 level done the burst is 1 + 1 = 2, with 3 done it is still 2, and with 5 done
            // it becomes 3.
            var size = (int)MathF.Floor(MathF.Sqrt(done)) + 1;
            expected.Add((frame, size));
            done += size;
        }

        // Hand-worked sizes guard the simulation above, which would otherwise be the only source
        // of the expected values.
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4, 4, 5 }, expected.Take(8).Select(b => b.Size));
        Assert.Equal(expected, bursts.Select(b => (b.Frame, b.Size)));
        // A burst plays its effect for one of its levels only, however many it contains.
        Assert.All(bursts, b => Assert.Equal(1, b.Effects));
        // Clicks follow bursts, not levels, and one burst goes without.
        Assert.Equal(bursts.Count - 1, tower.Sounds.Count(s => s == SoundEngine.ClipName(SoundFxName.ClickOnButton)));

        // Every level through the formulas.
        var room = tower.Room(0);
        var player = tower.Player;
        Assert.Equal(1 + levels.Count, room.Level);
        Assert.Equal(ZombieMath.RoomNextLevelUpgradePrice(room), room.NextUpgradePrice);
        Assert.Equal(ZombieMath.TotalRoomLoadingTime(room, player), room.TotalLoadingTime);
        Assert.Equal(ZombieMath.RoomRevenue(room, player), room.RoomRevenue);
        Assert.Equal(RoomView.LevelWord + room.Level, tower.View(0).levelUpUI.lbLevelNumber.Text);

        // Released: no more levels, and the button art swaps back half a second later.
        var after = levels.Count;
        // The checks at 0.45 s and 0.55 s after the release bracket the half-second delay.
        host.RunSeconds(0.45f);
        Assert.False(tower.View(0).levelUpUI.bgWithArrow.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(tower.View(0).levelUpUI.bgWithArrow.ActiveSelf);
        host.RunSeconds(1f);
        Assert.Equal(after, levels.Count);
    }

    [Fact]
    public void GasForExactlyOneLevelLevelsOnceAndEndsTheHold()
    {
        using var tower = Tower(1, 0);
        var room = tower.Room(0);
        var price = room.NextUpgradePrice;
        // Gas equal to the price is the boundary case: it must be enough, and it must leave
        // exactly zero.
        tower.Player.Detail.gas = price;
        var updates = new List<object?>();
        tower.Dispatcher.AddListener(GameEvent.UpdateGas, p => updates.Add(p));

        tower.Mediator(0).OnLevelUpButtonDown();
        // The next burst would be due after 0.2 s, so a full second shows that the hold has really
        // stopped, although the button was never released.
        tower.Host.RunSeconds(1f);

        Assert.Equal(2, room.Level);
        Assert.Equal(BigDouble.ZERO, tower.Player.Detail.gas);
        Assert.Equal(new object?[] { BigDouble.ZERO }, updates);
        Assert.Equal(0, tower.View(0).levelUpUI.sprite.GetInteger(RoomLevelUpCommand.AnimatorState));
        Assert.False(tower.Mediator(0).countinousLevelUp.IsRunning);
    }

    [Fact]
    public void ALevelUpIsRefusedForALockedRoomAndForOneThatCostsMoreThanTheGas()
    {
        // Only room 0 is unlocked, so room 1 serves as the locked one.
        using var tower = Tower(1, 10);
        var locked = tower.Room(1);
        LevelUp(tower, 1);
        Assert.Equal(1, locked.Level);

        var room = tower.Room(0);
        room.NextUpgradePrice = new BigDouble(11);
        // Set to 1 beforehand so that the 0 read below can only come from the refusal.
        tower.View(0).levelUpUI.sprite.SetInteger(RoomLevelUpCommand.AnimatorState, 1);
        LevelUp(tower, 0);
        Assert.Equal(1, room.Level);
        Assert.Equal(new BigDouble(10), tower.Player.Detail.gas);
        Assert.Equal(0, tower.View(0).levelUpUI.sprite.GetInteger(RoomLevelUpCommand.AnimatorState));
    }

    [Fact]
    public void RoomAchievementsMoveTheLevelBarAndApplyTheirBonus()
    {
        using var tower = Tower(1, 1e30);
        Achievements(tower, new[] { (3, BonusType.Profit, 2f), (4, BonusType.AtkDmg, 0.25f), (6, BonusType.CollectingTimeSpeed, 2f) });
        var room = tower.Room(0);
        var player = tower.Player;
        // Previous and Next move only when an entry is reached: level 2 still has 0 and 25
        // although an entry waits at 3. At level 5 they stay at 4 and 6, and past the last entry
        // Next is simply one level higher, 7. The attack bonus is added, 1 + 0.25 = 1.25, while
        // profit 2 turns 1 into 2 and not 3.
        var cases = new (int Level, int Previous, int Next, double Profit, double Dmg, double Speed, bool Sound)[]
        {
            (2, 0, 25, 1, 1, 1, false),
            (3, 3, 4, 2, 1, 1, true),
            (4, 4, 6, 2, 1.25, 1, true),
            (5, 4, 6, 2, 1.25, 1, false),
            (6, 6, 7, 2, 1.25, 2, true),
        };
        foreach (var c in cases)
        {
            // Cleared on each round so that the sound check speaks for this level alone.
            tower.Host.Audio.Sounds.Clear();
            LevelUp(tower, 0);
            Assert.Equal(c.Level, room.Level);
            Assert.Equal((c.Previous, c.Next), (room.PreviousLevelEffected, room.NextLevelEffected));
            Assert.Equal(new BigDouble(c.Profit), room.ProfitBonus);
            Assert.Equal((c.Dmg, c.Speed), (room.AtkDmgBonus, room.LoadingTimeBonus));
            Assert.Equal(c.Sound, tower.Sounds.Contains(SoundEngine.ClipName(SoundFxName.UpgradeRoom)));
            Assert.Equal(ZombieMath.RoomRevenue(room, player), room.RoomRevenue);
            // The speed bonus divides the time, so a bonus of 2 at level 6 halves it.
            Assert.Equal(room.Info.BaseLoadingTime / c.Speed * player.Bonus.LoadingTimeBonus, room.TotalLoadingTime, 9);
        }

        // A room bonus below 1 counts as its reciprocal.
        room.LoadingTimeBonus = 0.5;
        // Level 7 has no entry, so the change from 0.5 to 1 / 0.5 = 2 comes from the level-up
        // itself and not from an achievement.
        LevelUp(tower, 0);
        Assert.Equal(2.0, room.LoadingTimeBonus);
    }

    [Fact]
    public void AnAllRoomAchievementFiresOnceOnTheLevelThatLiftsTheLastRoom()
    {
        // Every room is unlocked and stands at 9, one level below the first all-room entry.
        using var tower = Tower(15, 1e300, (rooms, _) =>
        {
            foreach (var pair in rooms)
            {
                pair.model.Level = 9;
            }
        });
        Achievements(tower, Array.Empty<(int, BonusType, float)>(), new[] { (10, BonusType.Profit, 3f), (12, BonusType.CollectingTimeSpeed, 2f) });
        var player = tower.Player;
        var rooms = tower.Rooms;

        // Fourteen rooms reach 10 while the last stays at 9, so the lowest level has not moved and
        // nothing may fire yet.
        for (var i = 0; i < 14; i++)
        {
            LevelUp(tower, i, playEffect: false);
        }

        Assert.Equal(1.0, player.Bonus.ProfitBonus);
        Assert.DoesNotContain(SoundEngine.ClipName(SoundFxName.UpgradeRoom), tower.Sounds);
        // Kept to show that the last room's revenue really changes, since the formula check alone
        // would not reveal that.
        var untouched = rooms[14].model.RoomRevenue;
        var announced = new List<(int Level, string Message)>();
        tower.Get<AllRoomAchievementReachedSignal>().AddListener((entry, level) => announced.Add((level, entry.Message)));

        LevelUp(tower, 14, playEffect: false);
        Assert.Equal(3.0, player.Bonus.ProfitBonus);
        Assert.Single(tower.Sounds, SoundEngine.ClipName(SoundFxName.UpgradeRoom));
        // A global bonus affects all the rooms, so each one must be recomputed, not just the one
        // that was raised.
        Assert.All(rooms, pair => Assert.Equal(ZombieMath.RoomRevenue(pair.model, player), pair.model.RoomRevenue));
        Assert.NotEqual(untouched, rooms[14].model.RoomRevenue);
        Assert.Equal(new[] { (10, "every room 10") }, announced);

        // Lifting one room again changes nothing global; the next entry waits for the lowest room.
        LevelUp(tower, 0, playEffect: false);
        LevelUp(tower, 0, playEffect: false);
        // Room 0 now stands at 12, the level of the second entry, but the others are at 10, so the
        // speed bonus remains 1.
        Assert.Equal((3.0, 1f), (player.Bonus.ProfitBonus, player.Bonus.LoadingTimeBonus));
        Assert.Single(announced);
    }

    [Fact]
    public void NoAllRoomAchievementWhileARoomIsLocked()
    {
        using var tower = Tower(14, 1e300, (rooms, _) =>
        {
            foreach (var pair in rooms)
            {
                pair.model.Level = 9;
            }
        });
        Achievements(tower, Array.Empty<(int, BonusType, float)>(), new[] { (10, BonusType.Profit, 3f) });
        // If the locked room were left out of the count, these fourteen rooms at 10 would trigger
        // the entry.
        for (var i = 0; i < 14; i++)
        {
            LevelUp(tower, i);
        }

        Assert.Equal(1.0, tower.Player.Bonus.ProfitBonus);
    }

    /// <summary>
    /// The chest flag outranks the room count: with it set, three rooms are enough to open the
    /// inventory. Without it, the note depends on whether a fourth room is built.
    /// </summary>
    [Theory]
    [InlineData(3, false, RoomMediator.NoteBuildFourth)]
    [InlineData(4, false, RoomMediator.NoteNoChest)]
    [InlineData(3, true, "popup")]
    public void TheWeaponButtonOpensTheInventoryOnlyAfterTheFirstChest(int built, bool chestShown, string expected)
    {
        using var tower = Tower(built, 0, (_, player) => player.Tutorial.IsShowChestShopStep = chestShown);
        var note = tower.View(0).levelUpUI.note;
        tower.Mediator(0).OnWeaponButtonClick();
        // "popup" is a marker in the test data, not a text shown on the note.
        if (expected == "popup")
        {
            Assert.False(note.ActiveSelf);
            Assert.Same(tower.View(0), RoomView.currentRoomView);
            Assert.Equal(RoomMediator.WeaponTab, RoomMediator.RequestedInventoryTab);
            return;
        }

        Assert.True(note.ActiveSelf);
        Assert.Equal(expected, note.GetComponentInChildren<Shelter.Engine.Label>(includeInactive: true)!.Text);
        tower.Host.RunSeconds(1.6f);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void AReleaseBeforeMovingOnAndARegistrationAfterItKeepOneListenerEachAndARemovedFloorKeepsNone()
    {
        using var tower = Tower(2, 1e9);
        var mediator = tower.Mediator(0);
        var pending = tower.Get<PendingGasChangedSignal>();
        // The baseline includes the listeners of both floors, so removing one floor later must
        // lower it by exactly one.
        var before = pending.ListenerCount;

        // Released, the floor ignores its buttons; registered again, it takes them once more.
        mediator.ReleaseAllEvent();
        var room = tower.Room(0);
        var floor = tower.View(0);
        // The floor is put into its level-up state before each tap, so the only difference between
        // the two taps is the registration.
        floor.SetState(RoomState.LevelUpState);
        tower.Host.Tap(floor.levelUpUI.btnLevelUp.Node);
        Assert.Equal(1, room.Level);

        mediator.ReCallRegister();
        floor.SetState(RoomState.LevelUpState);
        Assert.Equal(before, pending.ListenerCount);
        Assert.Equal(1, floor.getOneBluePrintSignal.ListenerCount);
        tower.Host.Tap(floor.levelUpUI.btnLevelUp.Node);
        // Level 2 and not 3: a button handler registered twice would raise the room twice.
        Assert.Equal(2, room.Level);

        var view = tower.View(1);
        Node.Destroy(view.Node);
        // The destroyed floor gets a frame to let go of its listeners before they are counted.
        tower.Host.Step();
        Assert.Equal(before - 1, pending.ListenerCount);
        Assert.Equal(0, view.getOneBluePrintSignal.ListenerCount);
        Assert.Equal(0, view.autoCollectProductionSignal.ListenerCount);
        // Nothing is asserted here; the test passes if the event does not fail on the removed
        // floor.
        tower.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
    }

    [Fact]
    public void EveryRecomputationKeepsABoostThatLivesOnlyInTheCachedFigures()
    {
        using var tower = Tower(15, 1e300, (rooms, _) =>
        {
            foreach (var pair in rooms)
            {
                pair.model.Level = 9;
            }

            // The last room is locked again at level 1, so that it can go through the unlock path
            // below.
            rooms[14].model.IsUnlocked = false;
            rooms[14].model.IsFirstTimeUnlocked = false;
            rooms[14].model.Level = 1;
        });
        Achievements(tower, Array.Empty<(int, BonusType, float)>(), new[] { (10, BonusType.Profit, 3f) });
        // The factor is not part of the ZombieMath formulas, so any path that stores a bare
        // formula result would lose it.
        RoomEconomy.CachedBoostFactor = _ => 2f;
        var player = tower.Player;
        var rooms = tower.Rooms;

        // A factor of 2 doubles the stored revenue and halves the stored loading time, each
        // compared with the plain formula.
        void Boosted(IRoomData room)
        {
            Assert.Equal(ZombieMath.RoomRevenue(room, player) * 2f, room.RoomRevenue);
            Assert.Equal(ZombieMath.TotalRoomLoadingTime(room, player) * 0.5f, room.TotalLoadingTime);
        }

        LevelUp(tower, 0);
        Boosted(rooms[0].model);

        tower.Get<ChangeSurvivorSignal>().Dispatch(new BigDouble(40));
        Assert.All(rooms, pair => Assert.Equal(ZombieMath.RoomRevenue(pair.model, player) * 2f, pair.model.RoomRevenue));

        tower.Get<RoomUnlockSignal>().Dispatch(tower.Mediator(14), rooms[14].model);
        tower.Host.Step();
        Boosted(rooms[14].model);

        // Lifted to 9 so that the loop takes rooms 1 to 14 to 10, where room 0 already is. The
        // final pass then reaches the all-room entry, which recomputes every room.
        rooms[14].model.Level = 9;
        for (var i = 1; i < 15; i++)
        {
            LevelUp(tower, i, playEffect: false);
        }

        Assert.Equal(3.0, player.Bonus.ProfitBonus);
        Assert.All(rooms, pair => Boosted(pair.model));
    }

    [Fact]
    public void TheGatheringEndsOnceEveryBuiltRoomIsGatheredWhateverTheLockedOnes()
    {
        using var tower = Tower(2, 0);
        var finished = tower.Record(GameEvent.GatherSurvivorFinished);
        var signal = tower.Get<GatherSurvivorSignal>();
        tower.Room(0).IsGathered = true;
        signal.Dispatch();
        Assert.Empty(finished);

        tower.Room(1).IsGathered = true;
        // Dispatched twice on purpose: completion is not remembered, so each signal after it
        // reports the end again.
        signal.Dispatch();
        signal.Dispatch();
        Assert.Equal(2, finished.Count);
    }
}
