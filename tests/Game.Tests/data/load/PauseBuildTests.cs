/*
 * Saves the same progress in two ways and checks that both leave the same files, bytes and
 * renames. One way gives the models and callbacks to ProgressSave, which is built and then
 * finished; the other makes each part by hand and commits them together through LocalSaveFiles.
 * Each writes to its own in-memory file system, while the models and the tick value are shared, so
 * a difference can only come from how the save is made.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;
using Shelter.Game.Tests.Data.Save;

namespace Shelter.Game.Tests.Data.Load;

public class PauseBuildTests
{
    private const string Folder = "/save";
    private const long Ticks = 638_000_000_000_000_000L;

    [Fact]
    public void APauseBuiltBesideTheWriterLeavesTheFilesAndRenamesOfOneBuiltStepByStep()
    {
        var player = SaveModels.LatePlayer();
        var cards = SaveModels.Cards(20, owned: true);
        var rooms = new RoomDataCollection { data = SaveModels.LateRooms(15) };
        var buttons = new ButtonEnableData();
        buttons.UnlockAllButton();
        var level = rooms.data[0].Level;

        // As a pause's own steps: a room changed for the save alone, and put back once its file is made.
        void Before() => rooms.data[0].Level = 999;
        void After(ISaveGame tagged)
        {
            rooms.data[0].Level = level;
            tagged.Save(buttons, ButtonEnableData.SaveKey);
            tagged.Save(true, SaveGame.AlreadyOpenedGameKey);
        }

        // A function, so that the bytes are made when it is called: between Before and After, room
        // 0 is written with level 999 instead of its real one.
        ArraySegment<byte> Rooms() => SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(rooms);

        var beside = new RenameLog();
        var store = new SaveFileStore(beside);
        var save = new ProgressSave(new LocalSaveFiles(store, Folder), new SaveGame(store, Folder));
        save.Build(Ticks, player, cards, Rooms, _ => Before(), s => After(s.Tagged));
        save.Finish(Ticks);
        Assert.Empty(save.Failures);
        Assert.True(save.Committed);

        var serial = new RenameLog();
        var serialStore = new SaveFileStore(serial);
        var tagged = new TaggedSaveBatch(new SaveGame(serialStore, Folder));
        tagged.Save(Ticks, SaveGame.LastTimePlayedKey);
        tagged.Save(player, SaveGame.PlayerDataKey);
        // ToArray copies each segment, so the list keeps its own bytes whatever a later build
        // does.
        var own = new List<(LocalSaveFile, byte[])>
        {
            (LocalSaveFile.Player, SaveManager.BuildBuffer<PlayerData, PlayerSaveData>(player).ToArray()),
            (LocalSaveFile.Weapons, SaveManager.BuildBuffer<WeaponAndAbilityCollection, WeaponNAbilitySaveData>(cards).ToArray()),
        };
        Before();
        own.Add((LocalSaveFile.Rooms, Rooms().ToArray()));
        After(tagged);
        Assert.True(new LocalSaveFiles(serialStore, Folder).WriteAndCommit(own, tagged.PrepareWrites(), Ticks).Committed);

        // Comparing the sorted paths first catches a file that only one side has, and keeps the
        // lookup in the loop from missing.
        Assert.Equal(serial.Files.Keys.Order(), beside.Files.Keys.Order());
        foreach (var (path, bytes) in serial.Files)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(beside.Files[path]), path);
        }

        // Not sorted, unlike the paths: the order of the renames must match too.
        Assert.Equal(serial.Renames, beside.Renames);
    }

    /// <summary>
    /// Notes each move or exchange before passing it on, so one that then throws is still listed;
    /// the differing signs keep the two kinds apart.
    /// </summary>
    private sealed class RenameLog : MemorySaveFileSystem
    {
        public List<string> Renames { get; } = new();

        public override void Move(string source, string destination, bool overwrite)
        {
            Renames.Add(source + " > " + destination);
            base.Move(source, destination, overwrite);
        }

        public override bool TryExchange(string first, string second)
        {
            Renames.Add(first + " <> " + second);
            return base.TryExchange(first, second);
        }
    }
}
