/*
 * Times loading a saved game from disk and, separately, crediting rooms for time away. Setup
 * writes a save into a temporary folder by running the real load command on an empty one, editing
 * the result and saving it, then loads it back once as a check. Each load starts from PrepareRun,
 * which resets the shared statics and sets a manual clock, so the absence depends on SecondsAway
 * and not on the real time. The credit benchmark uses its own in-memory rooms and reads no save.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The load at start of a late-game save that was last played 4,000,000 s ago (the cap), and the credit
/// of the time away alone, for a short and for the longest absence.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    /// <summary>
    /// Both the time stamped into the save and the base of the load's clock: with SecondsAway at
    /// 10, the load believes it is 12:00:10.
    /// </summary>
    private static readonly DateTime SavedAt = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private string folder = null!;
    private string assets = null!;
    private RoomData[] rooms = null!;

    [Params(10, ZombieGameConstant.MaxTimeComeBack)]
    public int SecondsAway { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix keeps runs from sharing a folder, and Cleanup can delete it whole.
        folder = Path.Combine(Path.GetTempPath(), "shelter-load-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Taken before the first PrepareRun, which replaces GameAssets.Default and needs this root
        // to build the new instance.
        assets = GameAssets.Default.Root;
        EngineLog.Sink = static (_, _) => { };
        WriteLateGameSave();
        rooms = new RoomData[15];
        for (var i = 0; i < rooms.Length; i++)
        {
            rooms[i] = new RoomData { AutoCollectProduction = true, IsUnlocked = true };
            // Loading times rise from 2 to 352 in steps of 25, so a 10 s absence is shorter than
            // the loading time of all rooms but the first.
            rooms[i].TotalLoadingTime = 2 + (i * 25);
            rooms[i].RoomRevenue = BigDouble.create(4.4, 10 + i);
        }

        // Must follow the writing of the save. A load that took another source, saw another
        // absence or reported problems would give figures for different work, so the run stops
        // here instead.
        var check = LoadLateGameAtStart();
        if (check.Source != LoadSource.LocalFiles || check.SecondsAway != SecondsAway || check.Problems.Count > 0)
        {
            throw new InvalidOperationException($"The late-game save did not load as measured: {check.Source}, {check.SecondsAway} s, {string.Join("; ", check.Problems)}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineStatics.ResetAll();
        GameStatics.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Everything the load does, reading the tables from their files as a new process would.</summary>
    [Benchmark]
    public LoadReport LoadLateGameAtStart()
    {
        // Preparation and the building of the command are part of the measured time, as they must
        // be repeated for each load.
        PrepareRun(SavedAt.AddSeconds(SecondsAway));
        var command = NewCommand();
        command.Execute();
        return command.loadReport;
    }

    /// <summary>The credit of the time away to the 15 built rooms.</summary>
    [Benchmark]
    public BigDouble ApplyTimeAway()
    {
        var total = BigDouble.ZERO;
        foreach (var room in rooms)
        {
            // Apply changes the room, so revenue and loading time are put back first; otherwise
            // each call would continue from the previous one's result.
            room.CurrentRoomRevenue = BigDouble.ZERO;
            room.CurrentLoadingTime = 1;
            OfflineProduction.Apply(room, SecondsAway, boostedSeconds: 0);
            total += room.CurrentRoomRevenue;
        }

        return total;
    }

    private void PrepareRun(DateTime now)
    {
        GameStatics.ResetAll();
        EngineServices.DataFolder = folder;
        EngineServices.Clock = new ManualClock(now);
        EngineServices.Preferences = new MemoryPreferences();
        PreferenceKeys.MarkFlatBuffersSave();
        // A new instance holds no tables from the previous run, which is what makes each load read
        // the files again.
        GameAssets.Default = new GameAssets(assets);
    }

    /// <summary>
    /// Each collaborator is created anew, so no player, room or config state passes from one load
    /// to the next through them. Callers read the outcome from these same objects, such as
    /// loadReport or playerData.
    /// </summary>
    private static LoadDataCommand NewCommand() => new()
    {
        dispatcher = new EventDispatcher(),
        roomViewModels = new RoomViewModelCollection(),
        totalItemData = new TotalItemData(),
        dateTime = new KelvaneDateTime(),
        playerData = new PlayerData(),
        saveGame = new SaveGame(),
        globalGameConfig = new GlobalGameConfig(),
        routineRunner = new NoRoutines(),
        roomLevelUpAchievementConfig = new RoomLevelUpAchievementConfig(),
        fogAwaySignal = new FogAwayActiveSignal(),
        zombieConfig = new ZombieConfig(),
        getLuckySpinSignal = new GetLuckySpinSignal(),
        loadReport = new LoadReport(),
        saveHealth = new SaveHealth(),
    };

    /// <summary>A new game, then 15 rooms built high, automatic, with gas waiting, and every card owned and equipped.</summary>
    private void WriteLateGameSave()
    {
        PrepareRun(SavedAt);
        // The folder is still empty here, so this load yields the new game that the lines below
        // build up.
        var start = NewCommand();
        start.Execute();
        var player = start.playerData;
        player.Detail.level = 87;
        player.Detail.gas = BigDouble.create(3.2, 45);
        player.Detail.roomIDUlockedCollection = Enumerable.Range(1, 15).ToList();
        player.Bonus.IsFacebookFriendsActivated = false;
        foreach (var pair in start.roomViewModels)
        {
            var room = pair.model;
            room.IsUnlocked = true;
            room.AutoCollectProduction = true;
            room.Level = 300;
            room.CurrentRoomRevenue = BigDouble.create(1.5, 30);
            room.CurrentLoadingTime = 1;
        }

        var cards = ServiceLocator.Get<WeaponAndAbilityCollection>();
        var roomId = 1;
        foreach (var card in cards.weaponCollection.data)
        {
            // The first 15 cards go to rooms 1 to 15. From the 16th on, roomId stays at 16 and the
            // card gets 0.
            card.SetData(40, 8, roomId <= 15 ? roomId++ : 0);
        }

        var save = new ProgressSave(LocalSaveFiles.Default(), start.saveGame);
        // The same ticks go in here and into Finish, so the save carries a single time of last
        // play.
        save.Tagged.Save(SavedAt.Ticks, SaveGame.LastTimePlayedKey);
        save.WritePlayer(player);
        save.WriteWeapons(cards);
        save.WriteRooms(start.roomViewModels);
        save.Finish(SavedAt.Ticks);
        // Failed writes are collected rather than seen at each call, so they are checked once
        // after Finish.
        if (save.Failures.Count > 0)
        {
            throw new InvalidOperationException("The late-game save could not be written: " + string.Join(", ", save.Failures));
        }
    }

    /// <summary>
    /// Drops routines instead of running them, so work the load hands to a routine is not measured.
    /// The stop methods have nothing to do, since nothing was started.
    /// </summary>
    private sealed class NoRoutines : IRoutineRunner
    {
        public RoutineHandle StartCoroutine(IEnumerator routine) => default;

        public RoutineHandle StartCoroutine(string methodName) => default;

        public void StopCoroutine(string methodName)
        {
        }

        public void StopCoroutine(IEnumerator routine)
        {
        }

        public void StopCoroutine(RoutineHandle routine)
        {
        }
    }
}
