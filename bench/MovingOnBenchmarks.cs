using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// Moving on with all 15 rooms built. <see cref="DriveFrame"/> is one frame of the drive, draw list included: the
/// three landscape layers of three tiles scrolling, the car on its way with its wheels, the survivor counter
/// counting and the tower's tweens. <see cref="ResetFifteenRooms"/> is the reset of the run (the start command:
/// rooms back to level 1, cards taken off, prices recomputed, survivors and gas paid, the pending reward marked).
/// </summary>
[MemoryDiagnoser]
public class MovingOnBenchmarks
{
    private HeadlessHost driveHost = null!;
    private HeadlessHost resetHost = null!;
    private RoomViewModelCollection rooms = null!;
    private IPlayerData player = null!;
    private MovingOnStartSignal startSignal = null!;

    [GlobalSetup(Target = nameof(DriveFrame))]
    public void SetupDrive()
    {
        driveHost = NewTower(out var binder);
        var car = ServiceLocator.Get<RestartMovingOnElementView>();
        car.carIcon.SpriteName = IconName.CarFull;
        car.wheelEffect.SetActive(true);
        car.StartMoving();
        // A counter that outlasts the measurement: it counts a day's worth of survivors.
        car.DoIncreaseSurvivorNumberIE(new BigDouble(1e30));
        ServiceLocator.Get<ParalaxScrollManager>().DoStart();
        var content = driveHost.World.FindObjectOfType<RoomHUDView>()!.scrollView.Content;
        content.TweenLocalMove(content.LocalPosition + new System.Numerics.Vector2(RoomHUDMediator.TowerOutX, 0f), 1e6f);
        for (var i = 0; i < 300; i++)
        {
            DriveFrame();
        }
    }

    [GlobalSetup(Target = nameof(ResetFifteenRooms))]
    public void SetupReset()
    {
        resetHost = NewTower(out var binder);
        rooms = binder.GetInstance<RoomViewModelCollection>();
        player = binder.GetInstance<IPlayerData>();
        startSignal = binder.GetInstance<MovingOnStartSignal>();
    }

    [IterationSetup(Target = nameof(ResetFifteenRooms))]
    public void RebuildRun()
    {
        player.Detail.roomIDUlockedCollection.Clear();
        foreach (var pair in rooms)
        {
            var room = pair.model;
            room.IsUnlocked = true;
            room.IsFirstTimeUnlocked = false;
            room.Level = 40;
            room.WeaponName = "Bat";
            player.Detail.roomIDUlockedCollection.Add(room.ID);
        }

        player.Detail.gas = new BigDouble(5e9);
        player.Detail.totalGasSinceLastTimeReset = new BigDouble(1e15);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        driveHost?.Dispose();
        resetHost?.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void DriveFrame() => driveHost.World.Step(HeadlessHost.FrameSeconds);

    [Benchmark]
    public void ResetFifteenRooms() => startSignal.Dispatch();

    private static HeadlessHost NewTower(out IInjectionBinder binder)
    {
        var host = MainScreenFixture.NewHost(buildsDrawList: true);
        SaveOptions.Current = new SaveOptions { DataFolder = host.DataPath };
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        var context = MainScreenFixture.LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<RoomBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        binder = context.injectionBinder;
        binder.GetInstance<ButtonController>();
        host.Step(2);
        return host;
    }
}
