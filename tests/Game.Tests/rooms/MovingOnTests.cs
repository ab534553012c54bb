using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

public sealed class MovingOnTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("movingon").FullName;

    public MovingOnTests() => SaveOptions.Current = new SaveOptions { DataFolder = _folder };

    public void Dispose()
    {
        SaveOptions.Current = SaveOptions.FromEnvironment();
        Directory.Delete(_folder, recursive: true);
    }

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

    private static void OpenPreparation(TowerFixture t)
    {
        t.Host.RunSeconds(1f);
        Assert.True(Go(t).IsEnable);
        t.Host.Tap(Go(t).btnGO.Node);
        t.Host.RunSeconds(1f);
        Assert.Equal(GamePopup.MovingOnPreperation, t.Get<IPopupController>().currentPopup?.Name);
    }

    [Fact]
    public void AWholeMovingOnResetsTheRunAndHandsOutItsRewards()
    {
        using var t = Run();
        var chests = new List<ChestType>();
        t.Get<OpenChestSignal>().AddListener((type, _) => chests.Add(type));
        var expectedGain = ZombieMath.NumberOfSurvivorCanBeCollected(t.Player);
        Assert.True(expectedGain > 0);
        OpenPreparation(t);
        var prep = Preparation(t);
        Assert.True(prep.letGo.ActiveSelf);
        Assert.Equal("+" + ZombieMath.ConvertToWackyString(expectedGain, 2), prep.lbTotalSurvivor.Text);
        Assert.Equal(IconName.rareChest, prep.rewardChest.SpriteName);

        t.Host.Tap(prep.btnGoToNextState.Node);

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
            Assert.Equal("Bat", t.Room(i).LastWeaponName);
            Assert.Equal(RoomData.EmptyCardName, t.Room(i).WeaponName);
        });
        Assert.False(Go(t).IsEnable);
        Assert.True(PendingMovingOnReward.IsPending(new SaveGame(), t.Player));

        var finished = t.Record(GameEvent.MovingOnFinished);

        t.Host.RunSeconds(MovingOnStartCommand.MinimumDriveSeconds - 0.5f);
        Assert.Empty(finished);
        // The arriving house ends it, well before the time-out.
        t.Host.RunSeconds(MovingOnStartCommand.HouseTimeoutSeconds / 2f);
        Assert.Single(finished);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);

        t.Host.RunSeconds(2f);
        Assert.Equal(GamePopup.MovingOnFinish, t.Get<IPopupController>().currentPopup?.Name);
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
    public void AHouseThatNeverArrivesEndsTheDriveAtTheTimeOut()
    {
        using var t = Run();
        ServiceLocator.Get<ParalaxScrollManager>().paralaxCollection.Clear();
        OpenPreparation(t);
        var finished = t.Record(GameEvent.MovingOnFinished);
        t.Host.Tap(Preparation(t).btnGoToNextState.Node);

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
        t.Host.Tap(Preparation(t).Node.Find("CloseButton")!);
        t.Host.RunSeconds(1f);

        Assert.Single(discards);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);
        Assert.Equal(8, t.Player.Detail.totalRoomIDUnlocked);
        Assert.Equal(new BigDouble(5e9), t.Player.Detail.gas);
        Assert.True(Go(t).IsEnable && Go(t).Node.ActiveSelf);
    }

    [Fact]
    public void WithoutAVideoTheDaysWaitStands()
    {
        using var t = Run(lastMovingOn: DateTime.Now.Ticks);
        OpenPreparation(t);
        var prep = Preparation(t);
        Assert.True(prep.wait.ActiveSelf);
        Assert.False(prep.letGo.ActiveSelf);

        t.Host.Tap(prep.btnWatchAd.Node);
        t.Host.RunSeconds(1f);

        Assert.Equal(GamePopup.MovingOnPreperation, t.Get<IPopupController>().currentPopup?.Name);
        Assert.Equal(GameState.Normal, t.Get<IGlobalGameState>().currentState);
        Assert.Equal(8, t.Player.Detail.totalRoomIDUnlocked);
    }

    [Fact]
    public void AQuitDuringTheDriveStillHandsOutTheRewardsAtTheNextStart()
    {
        var chests = new List<ChestType>();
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
        MovingOnFinishedPopupMediator.ChestRandom = new Random(3);
        for (var i = 0; i < 4; i++)
        {
            popup.GetRewardChest();
            rates.Add((detail.nextMovingRewardChest, detail.movingOnRareChestRate));
        }

        // A stored 7 opens nothing; the draw at 100 % is rare, then the rate starts at 5 % and grows by 3 a common chest.
        Assert.Equal((0, 5), rates[0]);
        Assert.Equal(ChestType.Rare, chests[0]);
        Assert.Equal(3, chests.Count);
        for (var i = 1; i < rates.Count; i++)
        {
            Assert.True(rates[i] == (0, 5) || rates[i] == (1, rates[i - 1].Rate + 3), $"step {i}: {rates[i]}");
        }
    }
}
