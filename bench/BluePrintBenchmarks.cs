using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its HUD, 15 built rooms and the toolbox popup. <see cref="OpenAllToolboxes"/> opens 1,000
/// toolboxes at once (draws, parts, duplicate bonuses, one summed credit, the popup's summary) after emptying the
/// rooms' blueprints, so each run finds new parts as the first did. <see cref="PopupOpenFrame"/> is one frame of game
/// logic with the popup open on a room's page.
/// </summary>
[MemoryDiagnoser]
public class BluePrintBenchmarks
{
    public const int Boxes = 1000;
    public const int FramesPerIteration = 1000;

    private HeadlessHost host = null!;
    private RoomViewModelCollection rooms = null!;
    private IPlayerData player = null!;
    private OpenBluePrintBoxSignal open = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        var flags = new ButtonEnableData();
        flags.UnlockAllButton();
        ServiceLocator.Set(flags);
        var context = MainScreenFixture.LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<ShareSignalsCommand>().To<RoomBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        host.Step();

        var binder = context.injectionBinder;
        var config = binder.GetInstance<IGlobalGameConfig>();
        config.BluePrint = GameConfigLoader.LoadBluePrintConfig(Kelvane.Zombie.Data.GameAssets.Default);
        config.BluePrintDropRate = GameConfigLoader.LoadBluePrintDropRate(Kelvane.Zombie.Data.GameAssets.Default);
        binder.GetInstance<IRandomSource>().Reseed(24);
        open = binder.GetInstance<OpenBluePrintBoxSignal>();
        rooms = ServiceLocator.Get<RoomViewModelCollection>();
        player = ServiceLocator.Get<SignalManager>().playerData;
        player.OtherInfo.IsUnlocked9thRoom = true;

        var panel = host.World.FindObjectOfType<Kelvane.Zombie.UI.UIPopupPanelView>()!;
        Templates.Instantiate(ToolBoxPopupMediator.PictureTemplate, panel.Node).SetActive(true);
        host.Step(2);

        // Every text, picture effect and tween of an opening exists once; the popup stays open on a room's page.
        EmptyBluePrints();
        OpenAllToolboxes();
        var popup = ServiceLocator.Get<ToolBoxPopupMediator>();
        popup.OnAwesomeClick();
        for (var i = 0; i < 300; i++)
        {
            host.World.Step(HeadlessHost.FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Empty blueprints again, and the fades of the last opening finished as the frames between two taps would
    /// finish them (the benchmark steps no frame).
    /// </summary>
    [IterationSetup(Target = nameof(OpenAllToolboxes))]
    public void EmptyBluePrints()
    {
        Tweens.KillAll(complete: true);
        for (var i = 0; i < rooms.Count; i++)
        {
            rooms[i].model.BluePrint.Data!.Clear();
            rooms[i].model.IsAbleToBuildWithBluePrint = false;
        }

        player.Detail.toolbox = Boxes;
    }

    [Benchmark]
    [InvocationCount(1, 1)]
    public void OpenAllToolboxes() => open.Dispatch();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void PopupOpenFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            host.World.Step(HeadlessHost.FrameSeconds);
        }
    }

    /// <summary>What the start sequence shares with the scene's components (the HUD's payday panel included).</summary>
    public sealed class ShareSignalsCommand : Command
    {
        [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IGlobalGameState gameState { get; set; } = null!;
        [Inject] public FogAwayActiveSignal fogAway { get; set; } = null!;
        [Inject] public CoffeeTimeActiveSignal coffee { get; set; } = null!;
        [Inject] public AddFacebookFriendFinishedSignal friends { get; set; } = null!;
        [Inject] public ChangeGasSignal gas { get; set; } = null!;

        public override void Execute()
        {
            ServiceLocator.Set(new SignalManager
            {
                dispatcher = dispatcher,
                playerData = player,
                roomViewModels = rooms,
                gameState = gameState,
                fogAwayActiveSignal = fogAway,
                coffeeTimeSignal = coffee,
                addFriendSignal = friends,
                changeGasSignal = gas,
            });
        }
    }
}
