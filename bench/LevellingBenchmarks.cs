using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its UI and all 15 rooms built, in level-up mode. <see cref="LevelUpInBurst"/> is one level-up
/// of a hold without its panel texts (price test, level, achievement lookup, recomputation, payment without its
/// event); <see cref="LevelUpWithPanel"/> is the whole level-up signal with the floor's texts;
/// <see cref="CountedTap"/> is a counted tap with the tap upgrade (its floating label from the pool) and a frame;
/// <see cref="LevelUpModeFrame"/> is one frame of the main screen in level-up mode, draw list included.
/// </summary>
[MemoryDiagnoser]
public class LevellingBenchmarks
{
    private HeadlessHost host = null!;
    private RoomViewModelCollection rooms = null!;
    private IPlayerData player = null!;
    private RoomLevelUpCommand levelUp = null!;
    private RoomLevelUpSignal levelUpSignal = null!;
    private TapSignal tapSignal = null!;
    private RoomMediator floor = null!;
    private IRoomData room = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: true);
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true, levelUpButton = true });
        var context = MainScreenFixture.LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        var binder = context.injectionBinder;
        binder.GetInstance<ButtonController>();
        host.Step(2);

        rooms = binder.GetInstance<RoomViewModelCollection>();
        player = binder.GetInstance<IPlayerData>();
        levelUpSignal = binder.GetInstance<RoomLevelUpSignal>();
        tapSignal = binder.GetInstance<TapSignal>();

        floor = ((RoomView)rooms[4].view!).roomMediator!;
        room = rooms[4].model;
        levelUp = new RoomLevelUpCommand
        {
            roomView = floor,
            roomModel = room,
            playEffect = false,
            playerModel = player,
            roomViewModels = rooms,
            achievements = binder.GetInstance<RoomLevelUpAchievementConfig>(),
            changeGasSignal = binder.GetInstance<ChangeGasSignal>(),
            soundEngine = binder.GetInstance<ISoundEngine>(),
            levelUpShown = binder.GetInstance<RoomLevelUpShownSignal>(),
            allRoomAchievementReached = binder.GetInstance<AllRoomAchievementReachedSignal>(),
        };

        ServiceLocator.Get<LevelUpView>().btnLevelUp.Click();
        for (var i = 0; i < 200; i++)
        {
            LevelUpModeFrame();
            CountedTap();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void LevelUpInBurst()
    {
        // Levels climb for good: the gas is topped up so the price never runs out, and a room near the top starts over.
        if (room.Level >= 900_000)
        {
            room.Level = 40;
        }

        player.Detail.gas = Rich;
        if (levelUp.TryLevelUp(out var price) is { } shown && shown != LevelUpShown.Refused)
        {
            levelUp.Pay(price);
        }
    }

    [Benchmark]
    public void LevelUpWithPanel()
    {
        if (room.Level >= 900_000)
        {
            room.Level = 40;
        }

        player.Detail.gas = Rich;
        levelUpSignal.Dispatch(floor, room, false);
    }

    [Benchmark]
    public void CountedTap()
    {
        TapCommand.numOfTap = 0;
        tapSignal.Dispatch(floor, room);
        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void LevelUpModeFrame() => host.World.Step(HeadlessHost.FrameSeconds);

    private static readonly BigDouble Rich = BigDouble.create(1, 1_000_000);

    /// <summary>Fills the rooms as a late-game save would hold them, with the tap upgrade bought.</summary>
    public sealed class FillRoomsCommand : Command
    {
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;
        [Inject] public RoomLevelUpAchievementConfig achievements { get; set; } = null!;

        public override void Execute()
        {
            var single = new SingleRoomLevelUpAchievementCollection();
            foreach (var row in ConfigReader.ReadRoomAchievementsData())
            {
                single[row.Level] = new RoomLevelUpAchievement(row.Level, row.Displayname, row.Description, row.BONUSTYPE, row.Bonusvalue);
            }

            achievements.SingleRoom = single;
            achievements.AllRoom = new AllRoomLevelAchiementCollection();
            var infos = ConfigReader.ReadRoomInfoData();
            var conditions = JsonSerializer.Deserialize<List<RoomUnlockCondition>>(
                Kelvane.Zombie.Data.GameAssets.Default.LoadText("Data/RoomUnlockCondition"), new JsonSerializerOptions { IncludeFields = true })!;
            for (var i = 0; i < infos.Count; i++)
            {
                var r = new RoomData { Info = RoomInfo.FromRow(infos[i]), UnlockCondition = conditions[i], NextLevelEffected = 50, Level = 40 + i };
                r.UnlockCondition.BigPrice = new BigDouble(r.UnlockCondition.Price);
                r.ID = r.Info.ID;
                r.IsUnlocked = true;
                r.IsFirstTimeUnlocked = false;
                r.AutoCollectProduction = i % 2 == 0;
                r.TotalLoadingTime = r.Info.BaseLoadingTime / 8.0;
                r.RoomRevenue = ZombieMath.RoomRevenue(r, player);
                r.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(r);
                rooms.Add(new RoomViewModel { model = r });
                player.Detail.roomIDUlockedCollection.Add(r.ID);
            }

            player.Detail.nextLevelExp = int.MaxValue;
            player.Tap.Level = 1;
            player.Tap.ProfitBonus = 1f;
        }
    }
}
