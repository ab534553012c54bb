using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Tutorial;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its HUD and the tutorial: a chain step past its pause waits frame by frame for a quiet screen
/// (the level-up mode is on) while a highlight blinks on the upgrade button. <see cref="WaitingStepFrame"/> is one
/// frame of game logic (no draw list).
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmarks
{
    public const int FramesPerIteration = 1000;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        ServiceLocator.Set(new ButtonEnableData());
        TutorialLayout.ControllerDisabled = true;
        var data = Path.Combine(Path.GetTempPath(), "shelter-bench-tutorial");
        Directory.CreateDirectory(data);
        SaveOptions.Current = new SaveOptions { DataFolder = data };
        Node gas = null!;
        MainScreenFixture.Load(
            host,
            root =>
            {
                gas = new Node("GasRootIcon") { Tag = GameRoot.GasRootIconTag };
                gas.SetParent(root);
                MainScreenLayout.Build(root);
                RoomTowerLayout.Build(root);
                TutorialLayout.Build(root);
            },
            commands => commands.Bind<StartSignal>().To<BoostBenchmarks.ShareSignalsCommand>().To<RoomBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        GameRoot.gasRootIcon = gas;
        host.Step(2);

        var signals = ServiceLocator.Get<SignalManager>();
        signals.gameState.currentState = GameState.LevelUp;
        new YoloBoostStep().Start();
        var upgrade = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade);
        NodePool.Shared.Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgrade?.buttonObj);

        // Past the step's pause: from here on it looks at the game state once a frame.
        host.RunSeconds(YoloBoostStep.PauseSeconds + 1f);
        host.Step(FramesPerIteration);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void WaitingStepFrame() => host.Step(FramesPerIteration);
}
