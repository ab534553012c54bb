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
/// frame of game logic (no draw list); <see cref="Tutorial"/> false is the same screen without the step and highlight.
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmarks
{
    public const int FramesPerIteration = 1000;

    private HeadlessHost host = null!;

    /// <summary>With the waiting step and its highlight, or the same screen without them (the baseline).</summary>
    [Params(false, true)]
    public bool Tutorial { get; set; }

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

                // The payday panel needs the identity screens, which this screen does not build.
                root.Find("UI/AddFriendStateInfo")?.SetActive(false);
                RoomTowerLayout.Build(root);
                TutorialLayout.Build(root);
            },
            commands => commands.Bind<StartSignal>().To<ShareTutorialSignalsCommand>().To<RoomBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        GameRoot.gasRootIcon = gas;
        host.Step(2);

        var signals = ServiceLocator.Get<SignalManager>();
        signals.gameState.currentState = GameState.LevelUp;
        if (Tutorial)
        {
            new YoloBoostStep().Start();
            var upgrade = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade);
            NodePool.Shared.Spawn(TutorialResourceConfig.FXCircleButtonBlink, upgrade?.buttonObj);
        }

        // Past the step's pause: from here on it looks at the game state once a frame.
        host.RunSeconds(YoloBoostStep.PauseSeconds + 1f);
        host.Step(FramesPerIteration);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void WaitingStepFrame() => host.Step(FramesPerIteration);

    /// <summary>What the start sequence shares with the scene's components, with the routine runner the steps wait on.</summary>
    public sealed class ShareTutorialSignalsCommand : Command
    {
        [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IGlobalGameState gameState { get; set; } = null!;
        [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
        [Inject] public IPopupController popupController { get; set; } = null!;
        [Inject] public FogAwayActiveSignal fogAway { get; set; } = null!;
        [Inject] public CoffeeTimeActiveSignal coffee { get; set; } = null!;
        [Inject] public ButtonController buttons { get; set; } = null!;

        public override void Execute() => ServiceLocator.Set(new SignalManager
        {
            dispatcher = dispatcher,
            playerData = player,
            roomViewModels = rooms,
            gameState = gameState,
            routineRunner = routineRunner,
            popupController = popupController,
            fogAwayActiveSignal = fogAway,
            coffeeTimeSignal = coffee,
        });
    }
}
