using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen as the benchmarks build it: a headless host over fresh statics, a camera, and a game root whose
/// context is the game's own with its start commands replaced.
/// </summary>
internal static class MainScreenFixture
{
    /// <summary>A host over fresh statics that keeps only a few played sounds.</summary>
    public static HeadlessHost NewHost(bool buildsDrawList)
    {
        GameStatics.ResetAll();
        WiringStatics.ResetAll();
        var host = new HeadlessHost();
        host.Audio.MaxRecorded = 16;
        host.World.BuildsDrawList = buildsDrawList;
        return host;
    }

    /// <summary>
    /// Loads the scene with the camera and a game root that <paramref name="build"/> fills while it is inactive, then
    /// wakes the root, which builds its context with <paramref name="startCommands"/> in place of the game's start.
    /// </summary>
    public static Context Load(HeadlessHost host, Action<Node> build, Action<ICommandBinder>? startCommands = null)
    {
        var scene = new Scene("Bench");
        var camera = new Node("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = LoadingGameRoot.NormalCameraSize;
        scene.Add(camera);
        var root = new Node("GameRoot");
        root.SetActive(false);
        build(root);
        var view = root.AddComponent(new BenchRoot(startCommands));
        scene.Add(root);
        host.LoadScene(scene);
        root.SetActive(true);
        return view.context!;
    }

    /// <summary>Loads the tower with the gas icon the collected gas flies to, and the main screen's UI when asked.</summary>
    public static Context LoadTower(HeadlessHost host, bool withHud, Action<ICommandBinder> startCommands)
    {
        Node gas = null!;
        var context = Load(
            host,
            root =>
            {
                gas = new Node("GasRootIcon") { Tag = GameRoot.GasRootIconTag };
                gas.SetParent(root);
                if (withHud)
                {
                    MainScreenLayout.Build(root);
                }

                RoomTowerLayout.Build(root);
            },
            startCommands);
        GameRoot.gasRootIcon = gas;
        return context;
    }

    /// <summary>
    /// The main screen with its HUD and 15 levelled rooms, and the shared signal bag the season screens and their
    /// requests read, as the started game registers it.
    /// </summary>
    public static Context LoadSeasonScreen(HeadlessHost host)
    {
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        var context = LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<LevellingBenchmarks.FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        var binder = context.injectionBinder;
        binder.GetInstance<ButtonController>();
        host.Step(2);
        ServiceLocator.Set(new SignalManager
        {
            playerData = binder.GetInstance<IPlayerData>(),
            dispatcher = context.dispatcher,
            routineRunner = binder.GetInstance<IRoutineRunner>(),
            pushLeaderboardSignal = binder.GetInstance<PushLeaderboardSignal>(),
        });
        return context;
    }

    private sealed class BenchContext(ContextView view, Action<ICommandBinder>? startCommands) : GameContext(view)
    {
        protected override void mapBindings()
        {
            base.mapBindings();
            commandBinder.Unbind<StartSignal>();
            startCommands?.Invoke(commandBinder);
        }
    }

    private sealed class BenchRoot(Action<ICommandBinder>? startCommands) : ContextView
    {
        protected override void Awake()
        {
            base.Awake();
            context = new BenchContext(this, startCommands);
        }
    }
}
