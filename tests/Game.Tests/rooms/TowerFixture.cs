/*
 * Builds and starts a headless tower for the room tests and gives them short ways to its parts.
 * The constructor resets the static state, assembles the scene under an inactive root and then
 * activates it, which creates the context; its start signal fills the rooms, applies the test's
 * progress and lays out the floors. The progress travels through a static field and the game's
 * services are static too, so two fixtures must not be alive at the same time. Dispose clears that
 * shared state for the next test.
 */
using System.Numerics;
using System.Text.Json;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms;

/// <summary>
/// The main scene's tower and its context, headless, with the rooms of a new game filled before the start sequence
/// lays out the tower (as loading does) and an optional change of progress on top.
/// </summary>
public sealed class TowerFixture : IDisposable
{
    /// <summary>
    /// Carries the constructor's delegate to FillRoomsCommand, which the command binder creates and
    /// which therefore cannot take it as an argument. It must be set before the root is activated.
    /// </summary>
    private static Action<RoomViewModelCollection, IPlayerData>? pendingProgress;

    public TowerFixture(Action<RoomViewModelCollection, IPlayerData>? progress = null, bool tutorialDone = true, bool shell = false)
    {
        // Clearing comes first, because the host and the services set below would otherwise mix
        // with what an earlier test left behind.
        GameStatics.ResetAll();
        WiringStatics.ResetAll();
        Host = new HeadlessHost();
        // The lucky wheel flag is how a test says whether the tutorial is finished.
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = tutorialDone });

        pendingProgress = progress;
        var scene = new Scene("Tower");
        var camera = new Node("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = LoadingGameRoot.NormalCameraSize;
        scene.Add(camera);
        var root = new Node("GameRoot");
        // The root stays inactive while its children and TowerRoot are added, so that Awake finds
        // a complete tower when the root is activated after loading.
        root.SetActive(false);
        var gas = new Node("GasRootIcon") { Tag = GameRoot.GasRootIconTag, LocalPosition = new Vector2(-20f, 44f) };
        gas.SetParent(root);
        if (shell)
        {
            MainScreenLayout.Build(root);
        }

        RoomTowerLayout.Build(root);
        root.AddComponent<TowerRoot>();
        scene.Add(root);
        Host.LoadScene(scene);
        root.SetActive(true);
        GameRoot.gasRootIcon = gas;
        // Awake has run by now through the activation above, so the context exists.
        Context = root.GetComponent<TowerRoot>()!.context!;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Context Context { get; }

    public IPlayerData Player => Get<IPlayerData>();

    public RoomViewModelCollection Rooms => Get<RoomViewModelCollection>();

    public IEventDispatcher Dispatcher => Context.dispatcher;

    public RoomHUDView Hud => Host.World.FindObjectOfType<RoomHUDView>()!;

    public RoomHUDMediator HudMediator => ServiceLocator.Get<RoomHUDMediator>();

    /// <summary>
    /// Builds a new list of names on each call. Changes to it do not reach the host; to forget
    /// earlier sounds, clear Host.Audio.Sounds.
    /// </summary>
    public List<string> Sounds => Host.Audio.Sounds.Select(s => s.Name).ToList();

    public T Get<T>() => Context.injectionBinder.GetInstance<T>();

    /// <summary>
    /// Only the built floors and the one to build next have a view. For higher indexes this returns
    /// null despite the non-null type.
    /// </summary>
    public RoomView View(int index) => (RoomView)Rooms[index].view!;

    public RoomMediator Mediator(int index) => View(index).roomMediator!;

    public IRoomData Room(int index) => Rooms[index].model;

    /// <summary>Records the events raised from now on, in order.</summary>
    public List<GameEvent> Record(params GameEvent[] events) => Dispatcher.Record(events);

    public void Dispose()
    {
        Host.Dispose();
        pendingProgress = null;
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    /// <summary>The rooms of a new game: table rows, prices, one cycle's revenue and its length.</summary>
    public static void FillNewGameRooms(RoomViewModelCollection rooms, IPlayerData player)
    {
        var infos = ConfigReader.ReadRoomInfoData();
        // IncludeFields is needed because System.Text.Json skips public fields by default.
        var conditions = JsonSerializer.Deserialize<List<RoomUnlockCondition>>(
            GameAssetsText("Data/RoomUnlockCondition"), new JsonSerializerOptions { IncludeFields = true })!;
        rooms.Clear();
        for (var i = 0; i < infos.Count; i++)
        {
            var room = new RoomData
            {
                Info = RoomInfo.FromRow(infos[i]),
                UnlockCondition = conditions[i],
                NextLevelEffected = RoomData.FirstAchievementLevel,
            };
            room.UnlockCondition.BigPrice = new BigDouble(room.UnlockCondition.Price);
            // The ID and loading time are set before the revenue and price are calculated, since
            // ZombieMath is handed the room itself and should see its row's values.
            room.ID = room.Info.ID;
            room.TotalLoadingTime = room.Info.BaseLoadingTime;
            room.RoomRevenue = ZombieMath.RoomRevenue(room, player);
            room.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(room);
            rooms.Add(new RoomViewModel { model = room });
        }
    }

    /// <summary>Marks the first rooms built, as a loaded save would hold them.</summary>
    public static void Build(RoomViewModelCollection rooms, IPlayerData player, int count)
    {
        // Sets the flag on the room and adds its ID to the player's list, which have to agree. A
        // count of 2 unlocks indexes 0 and 1 and records IDs 1 and 2. The rooms must be filled
        // already.
        for (var i = 0; i < count; i++)
        {
            rooms[i].model.IsUnlocked = true;
            player.Detail.roomIDUlockedCollection.Add(i + 1);
        }
    }

    private static string GameAssetsText(string asset) => Kelvane.Zombie.Data.GameAssets.Default.LoadText(asset);

    /// <summary>Stands in for loading: fills the rooms, then applies the test's progress.</summary>
    public sealed class FillRoomsCommand : Command
    {
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;

        public override void Execute()
        {
            // Filling clears the collection, so a change of progress made any earlier would be
            // lost.
            FillNewGameRooms(rooms, player);
            pendingProgress?.Invoke(rooms, player);
        }
    }

    private sealed class TowerContext(ContextView view) : GameContext(view)
    {
        protected override void mapBindings()
        {
            // The base bindings must exist before the start signal is unbound and bound again.
            // InSequence makes the layout wait until the rooms are filled, because
            // CreateRoomCommand reads them.
            base.mapBindings();
            commandBinder.Unbind<StartSignal>();
            commandBinder.Bind<StartSignal>().To<FillRoomsCommand>().To<CreateRoomCommand>().InSequence().Once();
        }
    }

    private sealed class TowerRoot : ContextView
    {
        protected override void Awake()
        {
            base.Awake();
            context = new TowerContext(this);
        }
    }
}
