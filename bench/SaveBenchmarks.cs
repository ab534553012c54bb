using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;
using Shelter.Engine.Services;

namespace Shelter.Bench;

/// <summary>
/// What a pause writes and a start reads back for a late-game state: 15 rooms built, every card owned.
/// The memory case is the save code alone; the disk case adds the temporary file, flush and renames.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int CardsPerKind = 30;
    private const long Ticks = 638_000_000_000_000_000L;

    private string folder = null!;
    private SaveFileStore store = null!;
    private SaveGame saveGame = null!;
    private PlayerData player = null!;
    private RoomDataCollection rooms = null!;
    private WeaponAndAbilityCollection cards = null!;
    private ButtonEnableData buttons = null!;
    private readonly byte[] floorBytes = new byte[512];
    private FilePreferences preferences = null!;
    private int pauses;

    [Params(false, true)]
    public bool OnDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        folder = Path.Combine(Path.GetTempPath(), "shelter-save-bench-" + Guid.NewGuid().ToString("N"));
        store = new SaveFileStore(OnDisk ? DiskSaveFileSystem.Instance : new MemoryFiles());
        saveGame = new SaveGame(store, folder);
        player = LatePlayer();
        rooms = new RoomDataCollection { data = LateRooms() };
        cards = AllCardsOwned();
        buttons = new ButtonEnableData();
        buttons.UnlockAllButton();
        Directory.CreateDirectory(folder);
        preferences = new FilePreferences(Path.Combine(folder, "preferences.json"));
        preferences.SetString("PlayerGas", "9.9E+51");
        WriteAll();
        WholePause();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What a pause writes: the three files, the tagged entries in one write and the generation record, flushed together; the record is renamed last.</summary>
    [Benchmark]
    public void WriteAll()
    {
        var files = new LocalSaveFiles(store, folder);
        var (own, tagged) = BuildPause();
        var (errors, committed) = files.WriteAndCommit(own, tagged.PrepareWrites(), Ticks);
        if (!committed || errors.Any(e => e != null))
        {
            throw new InvalidOperationException("The save was not written whole.");
        }
    }

    /// <summary>
    /// A whole pause as the game makes it: the save files' bytes and the tagged values built here, the preferences'
    /// pending changes taken; the tagged file's merge, the generation record and the batch (the five save files and
    /// "preferences.json", one flush for all) on the background writer; measured until the writer is done.
    /// </summary>
    [Benchmark]
    public void WholePause()
    {
        var save = StartPause();
        BackgroundWriter.WaitIdle();
        if (!save.Committed || save.WriteFailed)
        {
            throw new InvalidOperationException("The save was not written whole.");
        }
    }

    /// <summary>The floor of any atomic save: one small file written to a temporary name, flushed, renamed over the old one.</summary>
    [Benchmark]
    public void OneFlushedWriteAndRename() => store.Write(folder + "/floor.bin", floorBytes, _ => true);

    // What a pause builds, one after the other: the three files' bytes and the tagged values.
    private ((LocalSaveFile, byte[])[] Own, TaggedSaveBatch Tagged) BuildPause()
    {
        var own = new (LocalSaveFile, byte[])[]
        {
            (LocalSaveFile.Player, SaveManager.BuildBuffer<PlayerData, PlayerSaveData>(player).ToArray()),
            (LocalSaveFile.Weapons, SaveManager.BuildBuffer<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(cards).ToArray()),
            (LocalSaveFile.Rooms, SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(rooms).ToArray()),
        };
        var tagged = new TaggedSaveBatch(saveGame);
        tagged.Save(Ticks, SaveGame.LastTimePlayedKey);
        tagged.Save(player, SaveGame.PlayerDataKey);
        tagged.Save(buttons, ButtonEnableData.SaveKey);
        tagged.Save("Done", SaveGame.TutorialStepKey);
        tagged.Save(true, SaveGame.AlreadyOpenedGameKey);
        return (own, tagged);
    }

    /// <summary>
    /// What the main thread does in <see cref="WholePause"/>, as the game's pause: the player's tagged entry and the
    /// card file made on the writer's helpers beside the rest; the writer's part is left to the caller.
    /// </summary>
    public ProgressSave StartPause()
    {
        var save = new ProgressSave(new LocalSaveFiles(store, folder), saveGame);
        preferences.SetInt("PlayerLevel", ++pauses);
        save.Build(Ticks, player, cards, () => SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(rooms), null, s =>
        {
            s.Tagged.Save(buttons, ButtonEnableData.SaveKey);
            s.Tagged.Save("Done", SaveGame.TutorialStepKey);
            s.Tagged.Save(true, SaveGame.AlreadyOpenedGameKey);
        });
        save.FinishInBackground(Ticks, preferences);
        return save;
    }

    [Benchmark]
    public int ReadAll()
    {
        var loadedPlayer = SaveManager.LoadData<PlayerData, PlayerSaveData>(store, folder + SaveManager.PlayerDataFile)!;
        var loadedRooms = SaveManager.LoadData<RoomDataCollection, RoomDetailSaveData>(store, folder + SaveManager.RoomDataFile)!;
        SaveManager.LoadData<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(store, folder + SaveManager.WeaponAndAbilityFile);
        var opened = saveGame.Load<bool>(SaveGame.AlreadyOpenedGameKey);
        var ticks = saveGame.Load<long>(SaveGame.LastTimePlayedKey);
        var step = saveGame.Load<string>(SaveGame.TutorialStepKey);
        var loadedButtons = ButtonEnableData.Load(saveGame);
        return loadedPlayer.Detail.level + loadedRooms.data.Count + (opened ? 1 : 0) + (int)(ticks & 1) + step.Length
            + (loadedButtons.battleButton ? 1 : 0);
    }

    private static PlayerData LatePlayer()
    {
        var player = new PlayerData();
        var d = player.Detail;
        d.level = 87;
        d.gas = new BigDouble(4.2, 45);
        d.diamond = new BigDouble(1.25, 3);
        d.survivor = new BigDouble(7.5, 12);
        d.totalLifeTimeGas = new BigDouble(9.9, 51);
        d.totalGasSinceLastTimeReset = new BigDouble(3.3, 47);
        d.boughtItemIDCollection = Enumerable.Range(1, 40).ToList();
        d.roomIDUlockedCollection = Enumerable.Range(1, 15).ToList();
        d.seasonWaveStar = Enumerable.Range(0, 60).Select(i => i % 4).ToList();
        d.totalSeasons = [true, true, false, true];
        d.totalDiamonds = [500, 500, 500];
        d.listTotalRewards = [10, 20, 30];
        d.totalFriends = 5;
        d.friendIDs = ["f1", "f2", "f3", "f4", "f5"];
        d.playerName = "Survivor";
        player.OtherInfo.PlayerID = "g0123456789";
        player.OtherInfo.TotalBlueBoxOpened = 90;
        player.OtherInfo.TotalDiamondsSpent = new BigDouble(2.0, 4);
        return player;
    }

    private static List<RoomData> LateRooms()
    {
        var rooms = new List<RoomData>();
        for (var id = 1; id <= 15; id++)
        {
            rooms.Add(new RoomData
            {
                ID = id,
                IsUnlocked = true,
                IsFirstTimeUnlocked = false,
                AutoCollectProduction = true,
                Level = 100 + id,
                DoubleProfitUpgradeTime = 3,
                RoomRevenue = new BigDouble(1.7, 20 + id),
                CurrentRoomRevenue = new BigDouble(3.1, 19 + id),
                NextUpgradePrice = new BigDouble(2.2, 22 + id),
                TotalLoadingTime = 2.5 * id,
                CurrentLoadingTime = 0.75,
                WeaponName = "Weapon" + id,
                AbilityName = "Passive" + id,
                BluePrint = new BluePrintCollection { Data = [1, 2, 3, 4, 5] },
            });
        }

        return rooms;
    }

    private static WeaponAndAbilityCollection AllCardsOwned()
    {
        var cards = new WeaponAndAbilityCollection();
        for (var i = 0; i < CardsPerKind; i++)
        {
            cards.weaponCollection.data.Add(new WeaponData("Weapon" + i, new WeaponRawData { Name = "Weapon" + i }) { Cards = i, Level = 1 + (i % 10), roomIdEquip = i % 16 });
            cards.activeAbilityCollection.data.Add(new ActiveAbilityData("Active" + i, new ActiveAbilityRawData { Name = "Active" + i }) { Cards = i, Level = 1 + (i % 10) });
            cards.passiveAbilityCollection.data.Add(new PassiveAbilityData("Passive" + i, new PassiveAbilityRawData { Name = "Passive" + i }) { Cards = i, Level = 1 + (i % 10), roomIdEquip = i % 16 });
        }

        return cards;
    }

    private sealed class MemoryFiles : ISaveFileSystem
    {
        private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

        public bool FileExists(string path) => files.ContainsKey(path);

        public byte[] ReadAllBytes(string path) => files[path];

        public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data) => files[path] = data.ToArray();

        public void Move(string source, string destination, bool overwrite)
        {
            files.Remove(source, out var bytes);
            files[destination] = bytes!;
        }

        public void Delete(string path) => files.Remove(path);

        public void CreateDirectory(string path)
        {
        }
    }
}

/// <summary>
/// The main thread's part of a pause (<see cref="SaveBenchmarks.StartPause"/>): one pause per iteration, the
/// background writer left to finish between iterations.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[InvocationCount(1)]
public class PauseMainThreadBenchmarks
{
    private readonly SaveBenchmarks pause = new() { OnDisk = true };

    [GlobalSetup]
    public void Setup() => pause.Setup();

    [GlobalCleanup]
    public void Cleanup() => pause.Cleanup();

    [IterationCleanup]
    public void WaitForTheWriter() => BackgroundWriter.WaitIdle();

    [Benchmark]
    public void PauseMainThread() => pause.StartPause();
}
