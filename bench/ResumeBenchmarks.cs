/*
 * Times one resume command over 15 rooms that are built directly, with no host, scene or binder.
 * Setup fills the shared room collection and replaces the static log sink and clock. Each Resume
 * call then wires a fresh command by hand to the same long-lived player, rooms and stubs, executes
 * it and empties the rooms again. The nested stubs do nothing, so notification, video and
 * coroutine work stays out of the timing.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The whole resume step for 15 built rooms (notifications and the video network stubbed), after a short and
/// after the longest absence: the rooms are paid in closed form, so the length of the absence costs nothing.
/// </summary>
[MemoryDiagnoser]
public class ResumeBenchmarks
{
    private readonly PlayerData player = new();
    private readonly RoomViewModelCollection rooms = new();
    private readonly EventDispatcher dispatcher = new();
    private readonly KelvaneDateTime dateTime = new();
    private readonly NoNotifications notifications = new();
    private readonly NoVideos ads = new();
    private readonly NoRoutines runner = new();
    private readonly ViewVideoAdSkippedSignal skipped = new();

    /// <summary>
    /// BenchmarkDotNet measures Resume separately for each value. Attribute arguments must be
    /// compile-time constants, so MaxTimeComeBack has to remain a const.
    /// </summary>
    [Params(10, ZombieGameConstant.MaxTimeComeBack)]
    public int SecondsAway { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Swallows log lines so that writing them is not part of the measured time.
        EngineLog.Sink = static (_, _) => { };
        EngineServices.Clock = new ManualClock(new DateTime(2024, 6, 1, 20, 0, 0, DateTimeKind.Local));
        for (var i = 0; i < 15; i++)
        {
            // Every third room, starting with the first (i = 0, 3, 6, 9, 12), is manual, so 5
            // rooms are manual and 10 collect by themselves.
            var room = new RoomData { ID = i + 1, IsUnlocked = true, AutoCollectProduction = i % 3 != 0 };
            // Cycle lengths run from 2 for the first room to 2 + 14 * 25 = 352 for the last, so a
            // 10-second absence is longer than only the first room's cycle.
            room.TotalLoadingTime = 2 + (i * 25);
            room.RoomRevenue = BigDouble.create(4.4, 10 + i);
            rooms.Add(new RoomViewModel { model = room, view = new ShownGas() });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public int Resume()
    {
        var command = new ResumeCommand
        {
            dispatcher = dispatcher,
            roomViewModels = rooms,
            dateTime = dateTime,
            playerData = player,
            notificationService = notifications,
            adMediation = ads,
            routineRunner = runner,
            viewVideoAdSkippedSignal = skipped,
            totalDelayTime = SecondsAway,
        };
        command.Execute();
        // This loop runs inside the measured method, so its small cost is part of the result. Only
        // the waiting gas is put back; anything else the command changes in the player or rooms
        // carries into the next call.
        foreach (var pair in rooms)
        {
            // Keeps the waiting gas in the same range from one run to the next.
            pair.model.CurrentRoomRevenue = BigDouble.ZERO;
        }

        // Returning a value read from the player gives BenchmarkDotNet a result to consume.
        return player.Detail.luckySpinOfferTimeRemain;
    }

    /// <summary>
    /// Holds the last gas text in memory instead of drawing it, and has no room or card models to
    /// offer.
    /// </summary>
    private sealed class ShownGas : IRoomView
    {
        public string Text { get; private set; } = "";
        public IRoomData? roomModel => null;
        public IWeaponAndAbility? weaponModel => null;
        public IWeaponAndAbility? abilityModel => null;
        public void SetGasProduction(string text) => Text = text;
    }

    private sealed class NoNotifications : INotificationService
    {
        public void ShowMessage(int id, string message, string title, long delay, bool repeate) { }
        public void CancelMessage(int id) { }
        public void CancelAllMessage() { }
    }

    /// <summary>
    /// Reports no video as available and drops the callbacks, so none is ever invoked from here.
    /// </summary>
    private sealed class NoVideos : IAdMediation
    {
        public bool IsShowing { get; set; }
        public bool IsCompleted { get; set; }
        public void Initialize() { }
        public void OnVideoStarted(VideoStarted callback) { }
        public void OnVideoFinished(VideoFinished callback) { }
        public void ShowVideoAds(Zone zone) { }
        public bool IsVideoAdsAvaliable(Zone zone) => false;
        public void RequestVideoAds() { }
    }

    /// <summary>
    /// Routines are accepted but never advanced, so the body of an iterator passed here does not
    /// run.
    /// </summary>
    private sealed class NoRoutines : IRoutineRunner
    {
        public RoutineHandle StartCoroutine(IEnumerator routine) => default;
        public RoutineHandle StartCoroutine(string methodName) => default;
        public void StopCoroutine(string methodName) { }
        public void StopCoroutine(IEnumerator routine) { }
        public void StopCoroutine(RoutineHandle routine) { }
    }
}
