/*
 * Checks what a start makes of a save that is damaged, cut off half way or short of one room. Most
 * tests save twice with different gas and room levels, spoil files on the device and start it
 * again, so that the loaded numbers show which save was taken. They also check what the player is
 * told, when the notice appears, and that the unreadable bytes are kept under another name. The
 * device and its folder are shared by all runs within a test, so the order of save, damage and
 * start matters.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Tutorial;

namespace Shelter.Game.Tests.Data.Load;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>Two pauses: the first with gas 100 and room 1 at level 10, the second with gas 200 and level 20.</summary>
    private void SaveTwice()
    {
        using var run = device.Start();
        SaveRoundTripTests.Play(run, 100);
        run.PauseFor(TimeSpan.FromSeconds(30));
        run.Player.Detail.gas = new BigDouble(200);
        run.Rooms[0].model.Level = 20;
        // The run ends with a pause and a kill, so the second save is the one made by this pause.
        run.PauseAndKill();
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndThePreviousSaveLoadsWhole()
    {
        SaveTwice();
        var damaged = File.ReadAllBytes(device.PathOf(SaveManager.PlayerDataFile));
        // Overwrites the first 16 bytes and keeps the length, so the damage cannot be seen from
        // the file's size.
        Array.Fill(damaged, (byte)0x5A, 0, 16);
        File.WriteAllBytes(device.PathOf(SaveManager.PlayerDataFile), damaged);

        using var run = device.Start();

        Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
        Assert.Equal(new BigDouble(100), run.Player.Detail.gas);
        Assert.Equal(10, run.Rooms[0].model.Level);
        Assert.Contains(run.Report.Problems, p => p.Contains("playerdata.flatbuffers is damaged", StringComparison.Ordinal));
        // Single also hands back the name it found, and the next check proves that the file set
        // aside holds the damaged bytes unchanged.
        var aside = Assert.Single(device.FilesNamed("playerdata.flatbuffers" + SaveFileStore.UnreadableSuffix));
        Assert.Equal(damaged, File.ReadAllBytes(device.PathOf(aside)));
        Assert.Equal(LoadReport.RecoveredNotice, run.Report.Notice);
        Assert.Equal(new[] { LoadReport.RecoveredNotice }, run.Notices);
        // The checks above look at what was reported; this one needs the text on the screen, so
        // the game runs on until the banner is up.
        run.Host.RunSeconds(1.5f);
        Assert.Contains(LoadReport.RecoveredNotice, run.Host.VisibleTexts());
    }

    [Fact]
    public void DuringTheLessonsTheNoticeOfADamagedSaveWaitsUntilTheStoryIsAway()
    {
        device.Tutorial = true;
        using (var run = device.StartTutorial())
        {
            run.Host.RunSeconds(1f);
            // This pause makes the first save and the kill below the second, which gives the
            // recovery an earlier generation to load.
            run.PauseFor(TimeSpan.FromSeconds(30));
            run.Player.Detail.gas = new BigDouble(200);
            run.PauseAndKill();
        }

        var damaged = File.ReadAllBytes(device.PathOf(SaveManager.PlayerDataFile));
        Array.Fill(damaged, (byte)0x5A, 0, 16);
        File.WriteAllBytes(device.PathOf(SaveManager.PlayerDataFile), damaged);

        using var again = device.StartTutorial();
        // Waits for the story panel, then runs 3 seconds more in which a notice that did not wait
        // would show itself.
        again.Host.RunUntil(() => TutorialSession.Panel.IsShowing, 5f);
        again.Host.RunSeconds(3f);
        // The story sits where the banner would: told now, the player would see nothing of it.
        Assert.True(TutorialSession.Panel.IsShowing);
        Assert.Empty(again.Notices);

        again.TapThroughStory();
        again.Host.RunSeconds(1.5f);
        Assert.Equal(new[] { LoadReport.RecoveredNotice }, again.Notices);
        Assert.Contains(LoadReport.RecoveredNotice, again.Host.VisibleTexts());
    }

    [Fact]
    public void WithNothingReadableANewGameStartsAndTheOldFilesStayKept()
    {
        SaveTwice();
        var originals = new Dictionary<string, byte[]>();
        // Both generations of both files are spoiled, since one sound generation of the progress
        // would be loaded instead of a new game.
        foreach (var name in new[] { "playerdata.flatbuffers", "playerdata.flatbuffers.bak", SaveGame.MainFile, SaveGame.MainFile + ".bak" })
        {
            var bytes = File.ReadAllBytes(device.PathOf(name));
            // Fills the whole file, not just its start, so that no part of it can be read.
            Array.Fill(bytes, (byte)0x55);
            File.WriteAllBytes(device.PathOf(name), bytes);
            originals[name] = bytes;
        }

        using (var run = device.Start())
        {
            Assert.Equal(LoadSource.NewGameAfterUnreadableSave, run.Report.Source);
            Assert.Equal(LoadReport.NewGameNotice, run.Report.Notice);
            Assert.Equal(1, run.Player.Detail.level);
            Assert.Equal(new[] { LoadReport.NewGameNotice }, run.Notices);
            // The pause and Quit make the new game save, which is what could write over the old
            // files.
            run.PauseFor(TimeSpan.FromSeconds(1));
            run.Quit();
        }

        // The new game's saves went to the usual names; the old bytes are still on the device.
        var kept = Directory.GetFiles(device.Folder, "*" + SaveFileStore.UnreadableSuffix + "*").Select(File.ReadAllBytes).ToList();
        foreach (var original in originals.Values)
        {
            // Compares the bytes themselves; comparing the arrays directly would only ask whether
            // they are the same object.
            Assert.Contains(kept, k => k.AsSpan().SequenceEqual(original));
        }
    }

    [Fact]
    public void ASaveCutOffBeforeAllItsFilesAreWrittenIsNotMixedWithTheOneBefore()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(30));
            run.Player.Detail.gas = new BigDouble(200);
            run.Rooms[0].model.Level = 20;

            // The room file cannot be written in the second save; the player file of that save is.
            device.Disk.FailWrites = path => path.EndsWith(SaveManager.RoomDataFile + SaveFileStore.TempSuffix, StringComparison.Ordinal);
            // The failing path is the temporary name, where the new room data is written first.
            // The room file of the first save is therefore still in place when the run is killed.
            run.PauseAndKill();
            Assert.Contains(run.Errors, e => e.Contains("roomdata.flatbuffers", StringComparison.Ordinal));
        }

        device.Disk.FailWrites = null;
        using var next = device.Start();

        // Gas and level must come from the same save: 100 with level 10. A mixture of the two
        // would show gas 200 with level 10.
        Assert.Equal(new BigDouble(100), next.Player.Detail.gas);
        Assert.Equal(10, next.Rooms[0].model.Level);
        // The second save was never completed, so falling back to the first counts as a normal
        // load and not as a recovery.
        Assert.Null(next.Report.Notice);
    }

    [Fact]
    public void ARoomMissingFromTheRoomFileStartsFromItsDefaultsAndTheRestLoads()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.Quit();
        }

        var rooms = new RoomDataCollection();
        // Reads the saved bytes into a collection that can be edited, so that room 2 can be taken
        // out and the rest written back as a well-formed file.
        rooms.LoadFromFlatBuffersData(rooms.ToFlatBuffersData(new Google.FlatBuffers.ByteBuffer(File.ReadAllBytes(device.PathOf(SaveManager.RoomDataFile)))));
        rooms.data.RemoveAll(r => r.ID == 2);
        File.WriteAllBytes(device.PathOf(SaveManager.RoomDataFile),
            SaveManager.BuildBuffer<RoomDataCollection, Kelvane.Zombie.SaveData.RoomDetailSaveData>(rooms).ToArray());

        // As a save from before the files were committed together.
        File.Delete(device.PathOf(LocalSaveFiles.GenerationFile));
        // The previous record has to go as well, or the start could still find one that does not
        // fit the rewritten room file.
        File.Delete(device.PathOf(LocalSaveFiles.GenerationFile + SaveFileStore.BackupSuffix));

        using var next = device.Start();

        Assert.Equal(LoadSource.LocalFiles, next.Report.Source);
        Assert.Equal(new BigDouble(100), next.Player.Detail.gas);
        Assert.Equal(10, next.Rooms[0].model.Level);
        // The built list still names room 2, so the tower counts it as built.
        Assert.Equal((1, true, 2), (next.Rooms[1].model.Level, next.Rooms[1].model.IsUnlocked, next.Rooms[1].model.ID));
        // Room 3 keeps its saved level, which shows that the gap does not shift or reset the rooms
        // after it.
        Assert.Equal(20, next.Rooms[2].model.Level);
        Assert.Contains(next.Report.Problems, p => p.Contains("Room 2 is missing", StringComparison.Ordinal));
    }
}
