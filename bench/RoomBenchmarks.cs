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
/// The main screen's tower with all 15 rooms built, late in a run: eight floors collect by themselves and keep
/// cycling into their pending gas, seven are manual. <see cref="ProduceFrame"/> is one frame of game logic (no draw
/// list) while the player empties the self-collecting floors every 20 s; <see cref="CollectTapFrame"/> is one
/// collecting tap on a full manual floor and its frame.
/// </summary>
[MemoryDiagnoser]
public class RoomBenchmarks
{
    public const int FramesBetweenCollections = 1200;

    private HeadlessHost host = null!;
    private RoomViewModelCollection rooms = null!;
    private int frame;
    private RoomMediator manual = null!;
    private IRoomData manualRoom = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        MainScreenFixture.LoadTower(
            host,
            withHud: false,
            commands => commands.Bind<StartSignal>().To<FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());

        host.Step();
        rooms = ServiceLocator.Get<RoomViewModelCollection>();
        manual = ((RoomView)rooms[1].view!).roomMediator ?? throw new InvalidOperationException("No mediator.");
        manualRoom = rooms[1].model;

        // Long enough for the texts of two climbs and every pooled effect to exist.
        for (var i = 0; i < 2 * FramesBetweenCollections; i++)
        {
            ProduceFrame();
        }
        for (var i = 0; i < 20; i++)
        {
            CollectTapFrame();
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
    public void ProduceFrame()
    {
        if (++frame % FramesBetweenCollections == 0)
        {
            EmptySelfCollectingFloors();
        }

        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void CollectTapFrame()
    {
        manualRoom.CurrentRoomRevenue = manualRoom.RoomRevenue;
        manual.OnRoomClick();
        host.World.Step(HeadlessHost.FrameSeconds);
    }

    // What collecting does to the floors; the wallet's side is measured by CollectTapFrame.
    private void EmptySelfCollectingFloors()
    {
        foreach (var pair in rooms)
        {
            if (pair.model.AutoCollectProduction)
            {
                pair.model.CurrentRoomRevenue = BigDouble.ZERO;
                ((RoomView)pair.view!).roomMediator!.revenueBefore = BigDouble.ZERO;
            }
        }
    }

    /// <summary>Fills the rooms as a late-game save would hold them.</summary>
    public sealed class FillRoomsCommand : Command
    {
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;

        public override void Execute()
        {
            var infos = ConfigReader.ReadRoomInfoData();
            var conditions = JsonSerializer.Deserialize<List<RoomUnlockCondition>>(
                Kelvane.Zombie.Data.GameAssets.Default.LoadText("Data/RoomUnlockCondition"), new JsonSerializerOptions { IncludeFields = true })!;
            for (var i = 0; i < infos.Count; i++)
            {
                var room = new RoomData { Info = RoomInfo.FromRow(infos[i]), UnlockCondition = conditions[i], NextLevelEffected = 25, Level = 40 + i };
                room.UnlockCondition.BigPrice = new BigDouble(room.UnlockCondition.Price);
                room.ID = room.Info.ID;
                room.IsUnlocked = true;
                room.IsFirstTimeUnlocked = false;
                room.AutoCollectProduction = i % 2 == 0;
                room.TotalLoadingTime = room.Info.BaseLoadingTime / 8.0;
                room.RoomRevenue = ZombieMath.RoomRevenue(room, player);
                room.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(room);
                room.CurrentLoadingTime = room.TotalLoadingTime * i / 15.0;
                rooms.Add(new RoomViewModel { model = room });
                player.Detail.roomIDUlockedCollection.Add(room.ID);
            }
        }
    }
}
