using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its HUD, 15 built rooms, coffee time and fog away running: <see cref="BoostFrame"/> is one
/// frame of game logic (no draw list) with both boosts' count-downs, the flashing edges and the banner. Coffee time
/// lasts 1200 frames, so each iteration of 1000 frames starts a fresh one in its setup. <see cref="CoffeeStartAndEnd"/>
/// is a coffee start and its end over the 15 rooms, without the HUD.
/// </summary>
[MemoryDiagnoser]
public class BoostBenchmarks
{
    public const int FramesPerIteration = 1000;

    private HeadlessHost host = null!;
    private RoomViewModelCollection rooms = null!;
    private IPlayerData player = null!;
    private IEventDispatcher dispatcher = null!;
    private CoffeeTimeActiveSignal coffee = null!;

    [GlobalSetup(Target = nameof(BoostFrame))]
    public void SetupFrame() => Setup(withHud: true);

    [GlobalSetup(Target = nameof(CoffeeStartAndEnd))]
    public void SetupStartAndEnd() => Setup(withHud: false);

    private void Setup(bool withHud)
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        var flags = new ButtonEnableData();
        flags.UnlockAllButton();
        ServiceLocator.Set(flags);
        MainScreenFixture.LoadTower(
            host,
            withHud,
            commands => commands.Bind<StartSignal>().To<ShareSignalsCommand>().To<RoomBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        host.Step();

        rooms = ServiceLocator.Get<RoomViewModelCollection>();
        var signals = ServiceLocator.Get<SignalManager>();
        player = signals.playerData;

        dispatcher = signals.dispatcher;
        coffee = signals.coffeeTimeSignal;
        if (withHud)
        {
            signals.fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwaySecond);
            ServiceLocator.Get<IPopupController>().CloseCurrentPopup(true);

            // Every text, pooled effect and tween of both boosts exists once.
            coffee.Dispatch();
            for (var i = 0; i < 3000; i++)
            {
                host.World.Step(HeadlessHost.FrameSeconds);
                if (!CoffeeTimeActiveCommand.IsRunning)
                {
                    ServiceLocator.Get<IPopupController>().CloseCurrentPopup(true);
                    coffee.Dispatch();
                }
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    /// <summary>A fresh coffee time for each iteration, so it runs through all of it.</summary>
    [IterationSetup(Target = nameof(BoostFrame))]
    public void FreshCoffee()
    {
        if (CoffeeTimeActiveCommand.IsRunning)
        {
            CoffeeTimeActiveCommand.End(player, rooms, dispatcher);
        }

        ServiceLocator.Get<IPopupController>().CloseCurrentPopup(true);
        ServiceLocator.Get<SignalManager>().gameState.currentState = GameState.Normal;
        coffee.Dispatch();
        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1, 1)]
    public void BoostFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            host.World.Step(HeadlessHost.FrameSeconds);
        }
    }

    [Benchmark]
    public void CoffeeStartAndEnd()
    {
        coffee.Dispatch();
        CoffeeTimeActiveCommand.End(player, rooms, dispatcher);
    }

    /// <summary>What the start sequence shares with the scene's components, and nothing else of it.</summary>
    public sealed class ShareSignalsCommand : Command
    {
        [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IGlobalGameState gameState { get; set; } = null!;
        [Inject] public FogAwayActiveSignal fogAway { get; set; } = null!;
        [Inject] public CoffeeTimeActiveSignal coffee { get; set; } = null!;
        [Inject] public ButtonController buttons { get; set; } = null!;
        [Inject] public AddFacebookFriendFinishedSignal addFriend { get; set; } = null!;

        public override void Execute()
        {
            // The analytics and online services the full signal bag brings are not part of this screen.
            ServiceLocator.Set(new SignalManager
            {
                dispatcher = dispatcher,
                playerData = player,
                roomViewModels = rooms,
                gameState = gameState,
                fogAwayActiveSignal = fogAway,
                coffeeTimeSignal = coffee,
                addFriendSignal = addFriend,
            });
        }
    }
}
