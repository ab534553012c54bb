using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// One whole headless frame of the main screen: the HUD, all 15 rooms built and producing (half collecting by
/// themselves), the gas flying to its icon, and the draw list. Sound, input polling and the renderer are left out.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBenchmarks
{
    private HeadlessHost host = null!;

    public HeadlessHost Host => host;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: true);
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        var context = MainScreenFixture.LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<LevellingBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        context.injectionBinder.GetInstance<ButtonController>();

        // Past the first collections and the pools' growth.
        host.Step(1200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void MainScreenFrame() => host.World.Step(HeadlessHost.FrameSeconds);
}
