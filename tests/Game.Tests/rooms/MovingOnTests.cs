/*
 * Plays moving on through a simulated game: the GO button, the preparation popup, the drive with
 * its reset of the run, and the finished popup that hands out the chest. Most tests take a tower
 * from Run and reach the preparation popup through OpenPreparation, then advance the host by set
 * times and check what has happened by then. The tests of the button after a restart use a Device
 * instead, whose save carries over from one run to the next. Views and mediators come from the
 * global ServiceLocator, and the constructor points the global SaveOptions.Current at a temporary
 * folder until Dispose puts it back.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Rooms;

public sealed class MovingOnTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("movingon").FullName;

    public MovingOnTests() => SaveOptions.Current = new SaveOptions { DataFolder = _folder };

    /// <summary>
    /// The options are put back before the folder goes, so SaveOptions.Current does not name a
    /// deleted folder. The delete is recursive because a plain one throws on a folder that still
    /// holds files.
    /// </summary>
    public void Dispose()
    {
        SaveOptions.Current = SaveOptions.FromEnvironment();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The defaults give a run that is ready to move on: eight floors are past the sixth, which
    /// unlocks the button, 1e15 gas since the reset yields survivors, and a last moving on at tick
    /// 0 leaves no wait. The more callback runs after all of these and can therefore override them.
    /// </summary>
    private static TowerFixture Run(int built = 8, double sinceReset = 1e15, long lastMovingOn = 0, Action<IPlayerData>? more = null) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, built);
            player.Detail.gas = new BigDouble(5e9);
            player.Detail.totalGasSinceLastTimeReset = new BigDouble(sinceReset);
            player.Detail.lastTimeUsedMovingOn = lastMovingOn;
            player.Tutorial.IsShowFirstTimeOpenChest = true;
            for (var i = 0; i < built; i++)
            {
                rooms[i].model.Level = 40;
                rooms[i].model.WeaponName = "Bat";
            }

            more?.Invoke(player);
        }, shell: true);

    private static GoView Go(TowerFixture t) => ServiceLocator.Get<GoMediator>().view;

    private static MovingOnPreperationPopupView Preparation(TowerFixture t) =>
        ((MovingOnPreparationPopupMediator)t.Get<IPopupController>().PopupDict[GamePopup.MovingOnPreperation]).view;

    private static MovingOnFinishedPopupView Finished(TowerFixture t) => ServiceLocator.Get<MovingOnFinishedPopupMediator>().view;

    /// <summary>
    /// Expects a run whose GO button is unlocked and leaves the preparation popup open. The first
    /// second gives the button time to be enabled, the second one gives the popup time to open.
    /// </summary>
    private static void OpenPreparation(TowerFixture t)
    {
        t.Host.RunSeconds(1f);
        Assert.True(Go(t).IsEnable);
        t.Host.Tap(Go(t).btnGO.Node);
        t.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.MovingOnPreperation, t.Get<IPopupController>().currentPopup?.Name);
    }

    /// <summary>
    /// The rows sit around the limit: five rooms are one short, six just reach it and seven are
    /// past it.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void ARestartShowsTheButtonByTheSameRuleAsBuildingTheRoomInPlay(int built, bool shown)
    {
        // Building room 6 in play unlocks moving on; a restart with rooms 1 to 6 or 7 built must not take it away.
        using var device = new Device();
        using (var run = device.StartWithFloors(0))
        {
            var signals = ServiceLocator.Get<SignalManager>();
            for (var i = 0; i < built; i++)
            {
                // Gas is handed out before each click so that the price cannot stop the build;
                // index i builds the room with id i + 1.
                signals.changeGasSignal.Dispatch(new BigDouble(1e12), true);
                ((RoomView)run.Rooms[i].view!).btnBuildFloor.Click();
                run.Host.RunSeconds(0.5f);
            }

            run.Host.RunSeconds(1f);
            Assert.Equal(built, run.Player.Detail.totalRoomIDUnlocked);
            Assert.Equal(shown, ServiceLocator.Get<GoMediator>().view.IsEnable);
            run.Quit();
        }

        using var next = device.Start();
        next.Host.RunSeconds(1f);
        var go = ServiceLocator.Get<GoMediator>().view;
        Assert.Equal(shown, go.IsEnable);
        // The flag alone does not prove that the button can be seen, so its scale is checked as
        // well: above 0.5 counts as shown.
        Assert.Equal(shown, go.Node.LocalScale.X > 0.5f);
    }

    [Fact]
    public void TheMovingOnButtonUnlockedByTheSixthFloorIsStillThereAfterARestart()
    {
        using var device = new Data.Load.Device();
        using (var first = device.Start())
        {
            for (var i = 0; i < 7; i++)
            {
                ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new BigDouble(1e12), true);
                ((RoomView)first.Rooms[i].view!).btnBuildFloor.Click();
                first.Host.RunSeconds(0.5f);
            }

            first.Host.RunSeconds(1f);
            Assert.Equal(7, first.Player.Detail.totalRoomIDUnlocked);
            Assert.True(ServiceLocator.Get<GoMediator>().view.IsEnable);
            first.Quit();
        }

        using var next = device.Start();
        next.Host.RunSeconds(1f);

        Assert.True(ServiceLocator.Get<GoMediator>().view.IsEnable);
        // The shared button data has to agree with the view after the load.
        Assert.True(ServiceLocator.Get<ButtonEnableData>().movingOnButton);
    }

    [Fact]
    public void ASecondPressOfGoWhileThePopupClosesLeavesTheDriveGoing()
    {
        using var t = Run();
        OpenPreparation(t);
        var go = Preparation(t).btnGoToNextState.Node;

        t.Host.Tap(go);
        // No host time passes between the two taps, so the second one reaches the button while the
        // popup is still on its way out. It must neither start anything twice nor bring a popup
        // back.
        t.Host.Tap(go);
        t.Host.RunSeconds(1f);

        Assert.Equal(GameState.MovingOnStart, t.Get<IGlobalGameState>().currentState);
        Assert.Null(t.Get<IPopupController>().currentPopup);
    }

    [Fact]
    public void AWholeMovingOnResetsTheRunAndHandsOutItsRewards()
    {
        using var t = Run();
        var chests = new List<ChestType>();
        t.Get<OpenChestSignal>().AddListener((type, _) => chests.Add(type));
        // Worked out before the drive starts, because the reset clears the gas total of the player
        // it is computed from.
        var expectedGain = ZombieMath.NumberOfSurvivorCanBeCollected(t.Player);
        Assert.True(expectedGain > 0);
        OpenPreparation(t);
        var prep = Preparation(t);
        Assert.True(prep.letGo.ActiveSelf);
        Assert.Equal("+" + ZombieMath.ConvertToWackyString(expectedGain, 2), prep.lbTotalSurvivor.Text);
        Assert.Equal(IconName.rareChest, prep.rewardChest.SpriteName);

        t.Host.Tap(prep.btnGoToNextState.Node);

        // The host has not run since the tap, so the checks down to the pending reward show that
        // the reset happens within the tap itself and does not wait for the drive to end.
        Assert.Equal(GameState.MovingOnStart, t.Get<IGlobalGameState>().currentState);
        var detail = t.Player.Detail;
        Assert.Equal(BigDouble.ZERO, detail.gas);
        Assert.Equal(expectedGain, detail.survivor);
        Assert.Equal(0, detail.totalRoomIDUnlocked);
        Assert.Equal(BigDouble.ZERO, detail.totalGasSinceLastTimeReset);
        Assert.All(Enumerable.Range(0, 8), i =>
        {
            Assert.False(t.Room(i).IsUnlocked);
            Assert.Equal(1, t.Room(i).Level);
            // The weapon is taken out of the room but remembered: "Bat" moves to LastWeaponName
            // while WeaponName becomes the empty card.
            Assert.Equal("Bat", t.Room(i).LastWeaponName);
            Assert.Equal(RoomData.EmptyCardName, t.Room(i).WeaponName);
        });
        Assert.False(Go(t).IsEnable);
        // The reward is on record before the drive has ended, which is what lets it outlive a quit
        // on the way. The record is gone once the summary has been closed and the chest opened.
        Assert.True(PendingMovingOnReward.IsPending(new SaveGame(), t.Player));

        var finished = t.Record(GameEvent.MovingOnFinished);

        // Stops half a second short of the minimum drive, when no house may have ended it yet.
        t.Host.RunSeconds(MovingOnStartCommand.MinimumDriveSeconds - 0.5f);
        Assert.Empty(finished);
        // The arriving house ends it, well before the time-out.
        t.Host.RunSeconds(MovingOnStartCommand.HouseTimeoutSeconds / 2f);
        Assert.Single(finished);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);

        t.Host.RunSeconds(2f);
        Assert.Equal(GamePopup.MovingOnFinish, t.Get<IPopupController>().currentPopup?.Name);
        // The tower is back to a single floor, the first one waiting to be built, so index 1 has
        // no view any more.
        Assert.Null(t.Rooms[1].view);
        Assert.NotNull(t.Rooms[0].view);
        Assert.Equal(ZombieMath.ConvertToWackyString(expectedGain, 2), Finished(t).lbTotalSurvivors.Text);

        t.Host.Tap(Finished(t).btnAwesome.Node);
        t.Host.RunSeconds(1f);
        Assert.Null(t.Get<IPopupController>().currentPopup);
        Assert.Equal(new[] { ChestType.Rare }, chests);
        Assert.False(PendingMovingOnReward.IsPending(new SaveGame(), t.Player));
        Assert.False(Go(t).IsEnable);
    }

    [Fact]
    public void TheJourneyMovesTheCarTheSurvivorsAndTheTowerThroughTheirStops()
    {
        using var t = new TowerFixture((rooms, player) =>
        {
            // Six floors are the fewest that unlock the GO button, and they occupy indices 0 to 5.
            TowerFixture.Build(rooms, player, 6);
            player.Detail.totalGasSinceLastTimeReset = new BigDouble(1e15);
            player.Tutorial.IsShowFirstTimeOpenChest = true;
            for (var i = 0; i < 6; i++)
            {
                // Only self-collecting rooms show a survivor figure, so only they board the car.
                rooms[i].model.AutoCollectProduction = i % 2 == 0;
            }
        }, shell: true);
        var car = ServiceLocator.Get<RestartMovingOnElementView>();
        var hud = t.Host.World.FindObjectOfType<RoomHUDView>()!;
        OpenPreparation(t);
        Assert.Equal(new Vector2(6f, -0.9f), car.car.LocalPosition);
        Assert.False(car.survivorNotify.Node.ActiveSelf);
        // Rooms 0, 2 and 4 have figures to board. The nodes are collected now because boarding
        // moves them out of their rooms and under the car.
        var boarding = Enumerable.Range(0, 6).Where(i => i % 2 == 0).Select(i => ((RoomView)t.Rooms[i].view!).Survivor).ToList();
        Assert.All(boarding, figure => Assert.True(figure.ActiveSelf));

        t.Host.Tap(Preparation(t).btnGoToNextState.Node);
        Assert.Equal(IconName.CarFull, car.carIcon.SpriteName);
        // The first drive: 0.5 s of delay and 1 s to x -20, then the figures climb in (0.6 s to half size, 1 s to their seats).
        t.Host.RunSeconds(1.6f);
        Assert.Equal(-20f, car.car.LocalPosition.X, 2);
        // Now 2.7 s into the journey: the figures have had their 0.6 s to shrink and 1 s to reach
        // their seats.
        t.Host.RunSeconds(1.1f);
        Assert.All(boarding, figure =>
        {
            Assert.Same(car.carIcon.Node, figure.Parent);
            Assert.Equal(0.5f, figure.LocalScale.X, 2);
            Assert.InRange(figure.LocalPosition.X, 3.5f, 8f);
            Assert.InRange(figure.LocalPosition.Y, -2f, 0.8f);
        });
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(i % 2 == 0, t.Rooms[i].model.IsGathered));
        // The counter started after 2 s and counts; the tower reached its top at 2 s and is sliding out.
        Assert.True(car.survivorNotify.Node.ActiveSelf);
        Assert.StartsWith("+ ", car.survivorIncreseNumber.Text, StringComparison.Ordinal);
        Assert.False(hud.instruction.ActiveSelf);
        Assert.True(hud.scrollView.Content.LocalPosition.X > RoomHUDView.ContentX);

        // Off screen at 3.8 s, put 80 to the left with its roof on one floor, back in 4 s later over 1.86 s.
        t.Host.RunSeconds(1.2f);
        Assert.Equal(RoomHUDView.ContentX - RoomHUDMediator.TowerOutX, hud.scrollView.Content.LocalPosition.X, 1);
        Assert.Equal(new Vector2(RoomHUDView.TopX, RoomHUDMediator.OneFloorTopY), hud.Top.LocalPosition);
        // Index 6 is the unbuilt floor above the six built ones. It moves aside with floors 1 to
        // 5, while index 0 stays as the one floor of the new tower.
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(-RoomHUDMediator.TowerOutX, ((RoomView)t.Rooms[i].view!).Node.LocalPosition.X));
        var scenery = ServiceLocator.Get<ParalaxScrollManager>();
        Assert.True(scenery.backdrop!.ActiveSelf);
        Assert.All(scenery.paralaxCollection, layer => Assert.True(layer.partOne.ActiveSelf));

        // The slide back ends at about 3.8 + 4 + 1.86 = 9.66 s; this step reaches 11.9 s, when the
        // summary is open too.
        t.Host.RunSeconds(8f);
        Assert.Equal(RoomHUDView.ContentX, hud.scrollView.Content.LocalPosition.X, 2);
        Assert.Equal(RoomHUDView.ScrollBase, hud.scrollView.Content.LocalPosition.Y, 2);
        Assert.Equal(RoomHUDMediator.OneFloorContentLength, hud.scrollView.ContentLength);
        Assert.Equal(new Vector2(0f, RoomHUDView.MainObjectStartY), hud.MainObject.LocalPosition);
        Assert.False(car.survivorNotify.Node.ActiveSelf);
        Assert.Equal(GamePopup.MovingOnFinish, t.Get<IPopupController>().currentPopup?.Name);

        // The car has left; the summary's close puts the drive's landscape away.
        Assert.True(car.car.LocalPosition.X < -80f);
        t.Host.Tap(Finished(t).btnAwesome.Node);
        t.Host.RunSeconds(1f);
        Assert.False(scenery.backdrop.ActiveSelf);
        Assert.All(scenery.paralaxCollection, layer => Assert.False(layer.partOne.ActiveSelf || layer.partTwo.ActiveSelf || layer.partThree.ActiveSelf));
    }

    [Fact]
    public void AHouseThatNeverArrivesEndsTheDriveAtTheTimeOut()
    {
        using var t = Run();
        // With no scenery layers left there is nothing to bring the house in, so the time-out is
        // what has to end the drive. The layers must be gone before the drive starts.
        ServiceLocator.Get<ParalaxScrollManager>().paralaxCollection.Clear();
        OpenPreparation(t);
        var finished = t.Record(GameEvent.MovingOnFinished);
        t.Host.Tap(Preparation(t).btnGoToNextState.Node);

        // The time-out counts on top of the minimum drive. The first check falls one second before
        // their sum and the second one second after it.
        t.Host.RunSeconds(MovingOnStartCommand.MinimumDriveSeconds + MovingOnStartCommand.HouseTimeoutSeconds - 1f);
        Assert.Empty(finished);
        t.Host.RunSeconds(2f);
        Assert.Single(finished);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);
    }

    [Fact]
    public void ClosingThePreparationLeavesTheRunAsItWas()
    {
        using var t = Run();
        OpenPreparation(t);
        var discards = t.Record(GameEvent.MovingOnDiscard);
        // Closing must report one discard and change nothing else: floors, gas and the GO button
        // stay as Run set them up.
        t.Host.Tap(Preparation(t).Node.Find("CloseButton")!);
        t.Host.RunSeconds(1f);

        Assert.Single(discards);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);
        Assert.Equal(8, t.Player.Detail.totalRoomIDUnlocked);
        Assert.Equal(new BigDouble(5e9), t.Player.Detail.gas);
        Assert.True(Go(t).IsEnable && Go(t).Node.ActiveSelf);
    }

    /// <summary>
    /// The wait is 24 hours less the time since the last moving on, so 5 hours ago leaves 19. A
    /// negative value puts the last moving on in the future, as after a clock set back: -72 would
    /// give 96 hours without the cap, but 24 is expected.
    /// </summary>
    [Theory]
    [InlineData(5, 19)]
    [InlineData(0, 24)]
    [InlineData(-1, 24)]
    [InlineData(-72, 24)]
    public void TheDaysWaitNeverRunsLongerThanADayWhenTheClockWasSetBack(int hoursSinceLastMovingOn, int hoursLeft)
    {
        using var t = Run(more: p => p.Detail.lastTimeUsedMovingOn = KelvaneDateTime.NowTicks - TimeSpan.FromHours(hoursSinceLastMovingOn).Ticks);
        OpenPreparation(t);

        var left = ((MovingOnPreparationPopupMediator)t.Get<IPopupController>().PopupDict[GamePopup.MovingOnPreperation]).CountDownTime;
        // The five seconds below the full value allow for time that passes between setting the
        // stamp and reading the countdown.
        Assert.InRange(left, TimeSpan.FromHours(hoursLeft) - TimeSpan.FromSeconds(5), TimeSpan.FromHours(hoursLeft));
        Assert.True(Preparation(t).wait.ActiveSelf);
    }

    [Fact]
    public void WithoutAVideoTheDaysWaitStands()
    {
        // A last moving on at this moment starts the full wait, so the popup shows its waiting
        // side rather than the button to go.
        using var t = Run(lastMovingOn: DateTime.Now.Ticks);
        OpenPreparation(t);
        var prep = Preparation(t);
        Assert.True(prep.wait.ActiveSelf);
        Assert.False(prep.letGo.ActiveSelf);

        t.Host.Tap(prep.btnWatchAd.Node);
        t.Host.RunSeconds(1f);

        // The tap on the video button ends without a video, so the popup must stay open, with the
        // run neither started on a drive nor reset.
        Assert.Equal(GamePopup.MovingOnPreperation, t.Get<IPopupController>().currentPopup?.Name);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);
        Assert.Equal(8, t.Player.Detail.totalRoomIDUnlocked);
    }

    [Fact]
    public void AQuitDuringTheDriveStillHandsOutTheRewardsAtTheNextStart()
    {
        var chests = new List<ChestType>();
        // Leaving this block disposes the fixture two seconds into the drive, before the summary
        // could hand out a chest.
        using (var t = Run())
        {
            OpenPreparation(t);
            t.Host.Tap(Preparation(t).btnGoToNextState.Node);
            t.Host.RunSeconds(2f);
        }

        // The next start loads the reset that the quit saved.
        using var again = Run(built: 0, sinceReset: 0, more: p => p.OtherInfo.LifeTimeMovingOnFinished = 1);
        again.Get<OpenChestSignal>().AddListener((type, _) => chests.Add(type));
        again.Host.RunSeconds(2f);
        Assert.Equal(GamePopup.MovingOnFinish, again.Get<IPopupController>().currentPopup?.Name);

        again.Host.Tap(Finished(again).btnAwesome.Node);
        again.Host.RunSeconds(1f);
        Assert.Equal(new[] { ChestType.Rare }, chests);
        Assert.False(PendingMovingOnReward.IsPending(new SaveGame(), again.Player));
    }

    [Fact]
    public void TheChestSequenceFollowsTheRareRate()
    {
        using var t = Run();
        var chests = new List<ChestType>();
        t.Get<OpenChestSignal>().AddListener((type, _) => chests.Add(type));
        var popup = ServiceLocator.Get<MovingOnFinishedPopupMediator>();
        var detail = t.Player.Detail;
        detail.nextMovingRewardChest = 7;
        detail.movingOnRareChestRate = 100;
        var rates = new List<(int Next, int Rate)>();
        // The fixed seed makes the draws repeat from one test run to the next.
        MovingOnFinishedPopupMediator.ChestRandom = new Random(3);
        for (var i = 0; i < 4; i++)
        {
            // Each call opens the chest stored by the call before and then draws the next one. The
            // rare chest drawn in the first call, stored as 0, therefore appears as chests[0] in
            // the second, and four calls open three chests.
            popup.GetRewardChest();
            rates.Add((detail.nextMovingRewardChest, detail.movingOnRareChestRate));
        }

        // A stored 7 opens nothing; the draw at 100 % is rare, then the rate starts at 5 % and grows by 3 a common chest.
        Assert.Equal((0, 5), rates[0]);
        Assert.Equal(ChestType.Rare, chests[0]);
        Assert.Equal(3, chests.Count);
        for (var i = 1; i < rates.Count; i++)
        {
            // A rare draw stores 0 and sets the rate back to 5; a common one stores 1 and adds 3,
            // so 5 becomes 8 and then 11. Both outcomes are accepted, so the check does not depend
            // on which draws the seed gives.
            Assert.True(rates[i] == (0, 5) || rates[i] == (1, rates[i - 1].Rate + 3), $"step {i}: {rates[i]}");
        }
    }
}
