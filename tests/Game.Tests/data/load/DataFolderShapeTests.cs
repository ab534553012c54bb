/*
 * Puts links, pipes, folders, huge files and malformed JSON where the game expects its own files,
 * and checks that a start still completes. Place makes the shape, a start follows, and the tests
 * look at the loaded gas, the log, the notice and the files left in the folder. SaveTwice leaves
 * gas 200 in the last save and 100 in the one before, so the gas tells which of them loaded. Most
 * tests then start the device again, to see that new progress was saved or that a warning does not
 * return. Later tests cover a disk that refuses writes and the removal of left-over temporary
 * files.
 */
using System.Diagnostics;
using System.Text.Json;
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils.Notificiation;
using Kelvane.Zombie;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>Odd things found in the data folder, as a careless user or a crashing machine leaves them, each through a real start.</summary>
public sealed class DataFolderShapeTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>Puts a shape in place of <paramref name="name"/>: text, or "link to /dev/zero", "pipe", "folder", "9 MiB".</summary>
    private void Place(string name, string shape)
    {
        var path = device.PathOf(name);
        // Does nothing when the file is not there, so a shape can also be placed under a name that
        // has not been written yet.
        File.Delete(path);
        switch (shape)
        {
            case "link to /dev/zero":
                // This device never reports an end, so code that reads the file until it ends
                // would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "pipe":
                // Opening a pipe for reading normally blocks until something opens it for writing,
                // so a careless read would hang the start. The command exists on Unix systems
                // only.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    // Waits until the pipe has been made, so that the game cannot start before it
                    // is there.
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                // The inner folder makes the outer one non-empty, so a plain delete cannot clear
                // it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "9 MiB":
                using (var big = File.Create(path))
                {
                    // Sets the size to 9437184 bytes without writing any contents; the file reads
                    // as zeros.
                    big.SetLength(9 * 1024 * 1024);
                }

                break;
            default:
                File.WriteAllText(path, shape);
                break;
        }
    }

    /// <summary>
    /// Each value is JSON that parses but is no usable preference. 3000000000, for one, is above
    /// the 2147483647 that an int can hold, and 1.5 is not a whole number. The Replace in the first
    /// row turns its key into "int", which leaves a string under an int.
    /// </summary>
    public static TheoryData<string> OddPreferenceValues => new()
    {
        """{"string":"x"}""".Replace("string", "int", StringComparison.Ordinal),
        """{"int":3000000000}""",
        """{"int":1.5}""",
        """{"int":null}""",
        """{"float":"abc"}""",
        """{"string":5}""",
        """{"float":true}""",
        """{"bool":true}""",
        """{}""",
        """5""",
        """[{"int":1}]""",
    };

    [Theory]
    [MemberData(nameof(OddPreferenceValues))]
    public void APreferenceOfTheWrongTypeIsDroppedWithOneWarningAndTheRestLoads(string value)
    {
        // The value is joined in as raw JSON, beside three good entries of different types that
        // must survive it.
        File.WriteAllText(device.PathOf("preferences.json"),
            "{\"Odd\":" + value + ",\"Kept\":{\"int\":7},\"Name\":{\"string\":\"n\"},\"Ratio\":{\"float\":0.5}}");

        // The preferences are read as the host starts, before the run listens to the log.
        var warnings = new List<string>();
        EngineLog.Sink = (level, text) => warnings.Add(text);
        using (var run = device.Start())
        {
            Assert.True(run.Report.Completed);
            Assert.False(Preferences.HasKey("Odd"));
            Assert.Equal((7, "n", 0.5f), (Preferences.GetInt("Kept"), Preferences.GetString("Name"), Preferences.GetFloat("Ratio")));
            Assert.Single(warnings, w => w.Contains("'Odd'", StringComparison.Ordinal));
            // One bad entry must not condemn the file: nothing is set aside, and the good entries
            // stay where they are.
            Assert.Empty(device.FilesNamed("preferences.json" + SaveFileStore.UnreadableSuffix));
            run.PauseFor(TimeSpan.FromSeconds(1));
            run.Quit();
        }

        // The value is gone from the file; the next start warns no more.
        warnings.Clear();
        // Set again because the first run took over listening to the log when it started.
        EngineLog.Sink = (level, text) => warnings.Add(text);
        using var next = device.Start();
        Assert.Equal(7, Preferences.GetInt("Kept"));
        Assert.DoesNotContain(warnings, w => w.Contains("'Odd'", StringComparison.Ordinal));
    }

    /// <summary>What the game must do with each odd shape of each file it reads: load and say so, never crash.</summary>
    public static TheoryData<string, string, string> OddFiles => new()
    {
        { "preferences.json", "link to /dev/zero", "aside" },
        { "preferences.json", "9 MiB", "aside" },
        { "preferences.json", "pipe", "aside" },
        { GameSettings.SettingsFileName, """{"serverUrl":5}""", "\"serverUrl\" holds a JSON number" },
        { GameSettings.SettingsFileName, """{"serverUrl":null,"securePrefsSalt":["x"]}""", "\"serverUrl\" holds a JSON null" },
        { GameSettings.SettingsFileName, "link to /dev/zero", "cannot be read" },
        { GameSettings.SettingsFileName, "9 MiB", "cannot be read" },
        { DesktopNotificationPlugin.FileName, "[null]", "read" },
        { DesktopNotificationPlugin.FileName, """[{"Id":"x"}]""", "aside" },
        { DesktopNotificationPlugin.FileName, """[{"Id":3000000000}]""", "aside" },
        { DesktopNotificationPlugin.FileName, """{"Id":4}""", "aside" },
        { DesktopNotificationPlugin.FileName, "link to /dev/zero", "aside" },
        { DesktopNotificationPlugin.FileName, "pipe", "aside" },
        { PurchaseLedger.FileName, "[null]", "aside" },
        { PurchaseLedger.FileName, """[{"transactionId":"t1","productId":null,"price":null,"time":null}]""", "read" },
        { PurchaseLedger.FileName, """[{"transactionId":"t1","credited":"yes"}]""", "aside" },
        { PurchaseLedger.FileName, """[{"transactionId":5}]""", "aside" },
        { PurchaseLedger.FileName, """{"transactionId":"t1"}""", "aside" },
        { PurchaseLedger.FileName, "link to /dev/zero", "aside" },
        { PurchaseLedger.FileName, "9 MiB", "aside" },
        { LocalGameServices.FileName, "{\"local-a\":null,\"" + LocalGameServices.DefaultAccountId() + "\":[null,\"ACH_1\"]}", "read" },
        { LocalGameServices.FileName, """{"local-a":5}""", "aside" },
        { LocalGameServices.FileName, "[1]", "aside" },
        { LocalGameServices.FileName, "link to /dev/zero", "aside" },
        { SaveGame.SystemInfoKey, "not a value", "read" },
        { SaveGame.SystemInfoKey, "folder", "aside" },
        { SaveGame.SystemInfoKey, "link to /dev/zero", "read" },
        { SaveGame.ServerFile, "garbage", "local" },
        { SaveGame.ServerFile, "", "local" },
        { SaveGame.ServerFile, "link to /dev/zero", "local" },
        { SaveGame.ServerFile, "9 MiB", "local" },
        { SaveGame.ServerFile, "stored: {\"Document\":5}", "local" },
        { SaveGame.ServerFile, "stored: {\"message\":{\"Detail\":{\"Level\":\"x\"}}}", "local" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void EveryFileTheGameReadsHoldsAgainstOddShapes(string name, string shape, string held)
    {
        SaveRoundTripTests.SaveTwice(device);
        // With this prefix the rest of the text is saved through SaveGame itself. The file is then
        // well formed on the outside, and only the stored document is odd.
        if (shape.StartsWith("stored: ", StringComparison.Ordinal))
        {
            new SaveGame(SaveFileStore.Default, device.Folder).Save(shape["stored: ".Length..], SaveGame.ServerDataKey);
        }
        else
        {
            Place(name, shape);
        }

        // Sets the preference that allows server data, so that the start has a reason to look at
        // the server file. The file is edited as JSON while no game is running.
        if (name == SaveGame.ServerFile)
        {
            var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(device.PathOf("preferences.json")))!;
            // The @ only lets a C# keyword be used as a name; the entry is written as {"int":1}.
            prefs[PreferenceKeys.AllowUsingServerData] = JsonSerializer.SerializeToElement(new { @int = 1 });
            File.WriteAllText(device.PathOf("preferences.json"), JsonSerializer.Serialize(prefs));
        }

        using (var run = device.Start())
        {
            // Runs one second past the delay of the social start, so that the achievements are
            // there to be asked for in the next check.
            run.Host.RunSeconds(Kelvane.Zombie.GameRoot.SocialStartDelaySeconds + 1f);
            // True for one row only: the readable achievements file, which lists ACH_1 beside a
            // null under the default account. In every other row the achievement must be locked.
            Assert.True(LocalGameServices.Instance.IsUnlocked("ACH_1") == (held == "read" && name == LocalGameServices.FileName));
            var settings = GameSettings.Load(device.Folder, null, false);
            Assert.True(run.Report.Completed);
            Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
            Assert.Equal(new BigDouble(200), run.Player.Detail.gas);
            // Warnings and errors are joined because the rows fix the text of a message and not
            // its level.
            var lines = run.Warnings.Concat(run.Errors).ToList();
            // The expected outcome is a keyword or a piece of log text. "aside" wants a renamed
            // copy in the folder, "local" the notice about server progress, and "read" nothing
            // beyond the common checks. Other text must appear in exactly one log line, with the
            // settings still choosing the local server.
            switch (held)
            {
                case "aside":
                    Assert.NotEmpty(Directory.GetFileSystemEntries(device.Folder, name + SaveFileStore.UnreadableSuffix + "*"));
                    break;
                case "local":
                    Assert.Equal(LoadReport.ServerProgressNotice, run.Report.Notice);
                    break;
                case "read":
                    break;
                default:
                    Assert.Single(lines, l => l.Contains(held, StringComparison.Ordinal));
                    Assert.True(settings.StartsLocalServer);
                    break;
            }

            run.PauseFor(TimeSpan.FromSeconds(1));
            // Changed after the pause, so the next start finds 300 only if Quit saved it.
            run.Player.Detail.gas = new BigDouble(300);
            run.Quit();
        }

        using var next = device.Start();
        Assert.Equal(new BigDouble(300), next.Player.Detail.gas);
    }

    public static TheoryData<string, string> OddSaveFiles => new()
    {
        { SaveManager.PlayerDataFile, "link to /dev/zero" },
        { SaveManager.PlayerDataFile, "9 MiB" },
        { SaveManager.RoomDataFile, "link to /dev/zero" },
        { SaveManager.WeaponAndAbilityFile, "9 MiB" },
        { LocalSaveFiles.GenerationFile, "link to /dev/zero" },
        { LocalSaveFiles.GenerationFile, "9 MiB" },
        { "/" + SaveGame.MainFile, "link to /dev/zero" },
        { "/" + SaveGame.MainFile, "9 MiB" },
    };

    [Theory]
    [MemberData(nameof(OddSaveFiles))]
    public void AnEndlessOrHugeSaveFileIsReadOnlyToABoundAndTreatedAsDamaged(string name, string shape)
    {
        SaveRoundTripTests.SaveTwice(device);
        Place(name, shape);

        using (var run = device.Start())
        {
            Assert.True(run.Report.Completed);
            Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
            // Either save may load, depending on the file that was hit: a spoiled player file
            // forces the older one, while the tagged file leaves the last one in use.
            Assert.True(run.Player.Detail.gas == new BigDouble(100) || run.Player.Detail.gas == new BigDouble(200));
            // The progress files say that the save that loads is older; the tagged file's previous generation holds only flags.
            Assert.Equal(name.EndsWith(SaveGame.MainFile, StringComparison.Ordinal) ? null : LoadReport.RecoveredNotice, run.Report.Notice);
            // Accepts three wordings, since an endless file, a huge one and one full of zeros can
            // be refused at different points.
            Assert.Contains(run.Warnings.Concat(run.Errors), e => e.Contains("larger than", StringComparison.Ordinal)
                || e.Contains("damaged", StringComparison.Ordinal) || e.Contains("reads as empty", StringComparison.Ordinal));
            run.Player.Detail.gas = new BigDouble(300);
            run.Quit();
        }

        Assert.NotEmpty(device.FilesNamed(name + SaveFileStore.UnreadableSuffix));

        using var next = device.Start();
        Assert.Equal(new BigDouble(300), next.Player.Detail.gas);
        // The sound save made by Quit has replaced the damaged one, so there is nothing left to
        // tell.
        Assert.Null(next.Report.Notice);
    }

    /// <summary>Ways the last save can be unusable while the one before it is sound.</summary>
    public static TheoryData<string, string> Rollbacks => new()
    {
        { "room file of the save before, sound but not the last save's", "roomdata.flatbuffers does not match" },
        { "garbage record", "savegeneration.json is damaged" },
        { "empty record", "savegeneration.json is damaged" },
        { "missing record", "savegeneration.json is missing" },
        { "record is a pipe", "savegeneration.json is damaged" },
        { "record is a folder", "savegeneration.json is not a regular file" },
        { "damaged player file", "playerdata.flatbuffers does not match" },
    };

    [Theory]
    [MemberData(nameof(Rollbacks))]
    public void LoadingTheSaveBeforeTheLastIsToldOnceAndTheLogNamesTheFile(string how, string logged)
    {
        SaveRoundTripTests.SaveTwice(device);
        var record = LocalSaveFiles.GenerationFile.TrimStart('/');
        switch (how)
        {
            case "room file of the save before, sound but not the last save's":
                // The copied file is whole in itself. Only the comparison with the record can show
                // that it belongs to the other save.
                File.Copy(device.PathOf(SaveManager.RoomDataFile + SaveFileStore.BackupSuffix), device.PathOf(SaveManager.RoomDataFile), overwrite: true);
                break;
            case "garbage record":
                Place(record, "{\"Generation\": garbage");
                break;
            case "empty record":
                Place(record, "");
                break;
            case "missing record":
                File.Delete(device.PathOf(record));
                break;
            case "record is a pipe":
                Place(record, "pipe");
                break;
            case "record is a folder":
                Place(record, "folder");
                break;
            // Stands for "damaged player file": the first 16 bytes are overwritten and the length
            // stays as it was.
            default:
                var bytes = File.ReadAllBytes(device.PathOf(SaveManager.PlayerDataFile));
                bytes.AsSpan(0, 16).Fill(0x5A);
                File.WriteAllBytes(device.PathOf(SaveManager.PlayerDataFile), bytes);
                break;
        }

        using (var run = device.Start())
        {
            run.Host.RunSeconds(2f);
            Assert.Equal(new BigDouble(100), run.Player.Detail.gas);
            Assert.Equal(new[] { LoadReport.RecoveredNotice }, run.Notices);
            // Both texts must be in the same problem line, so that the line naming the file also
            // says which save was loaded instead.
            Assert.Contains(run.Report.Problems, p => p.Contains(logged, StringComparison.Ordinal) && p.Contains("the save before it is loaded", StringComparison.Ordinal));
            run.Quit();
        }

        using var next = device.Start();
        Assert.Equal(new BigDouble(100), next.Player.Detail.gas);
        // The second start loads the same gas 100 but is silent, because the run before has
        // already told the player and saved again.
        Assert.Empty(next.Notices);
    }

    [Fact]
    public void ACutOffSaveIsNoRollbackAndIsNotTold()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            run.Player.Detail.gas = new BigDouble(200);
            // Only the record's temporary file fails; the other files of the second save can still
            // be written. Gas 100 on the next start shows that a save does not count until its
            // record is in place.
            device.Disk.FailWrites = path => path.EndsWith(LocalSaveFiles.GenerationFile + SaveFileStore.TempSuffix, StringComparison.Ordinal);
            run.PauseAndKill();
        }

        device.Disk.FailWrites = null;
        using var next = device.Start();
        Assert.Equal(new BigDouble(100), next.Player.Detail.gas);
        // Told apart from the rollbacks above: there a completed save was lost, here the second
        // save was never completed.
        Assert.Null(next.Report.Notice);
    }

    [Theory]
    [InlineData(SaveManager.PlayerDataFile)]
    [InlineData(SaveManager.RoomDataFile)]
    [InlineData(LocalSaveFiles.GenerationFile)]
    public void ADamagedFileThatCannotBeSetAsideLoadsTheSoundSaveReadOnlyAndIsNeverWrittenOver(string name)
    {
        SaveRoundTripTests.SaveTwice(device);
        var path = device.PathOf(name);
        var damaged = File.ReadAllBytes(path);
        // The record may be shorter than 16 bytes, and a longer span would throw.
        damaged.AsSpan(0, Math.Min(16, damaged.Length)).Fill(0x5A);
        File.WriteAllBytes(path, damaged);
        // Taken after the damage, so the damaged file is itself among the bytes that must not
        // change. Files that do not exist are left out.
        var before = LocalSaveFiles.StoreFileNames.SelectMany(n => new[] { n, n + SaveFileStore.BackupSuffix }).Select(device.PathOf)
            .Where(File.Exists).ToDictionary(f => f, File.ReadAllBytes);

        // As a read-only folder: every rename and every write of the save files fails.
        device.Disk.Full();
        using (var run = device.Start())
        {
            // Runs for longer than one banner stays up, so that the second notice can follow the
            // first.
            run.Host.RunSeconds(LoadDataCommand.BannerSeconds + 1f);
            Assert.True(run.Report.Completed);
            Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
            Assert.Equal(new BigDouble(100), run.Player.Detail.gas);
            Assert.Equal(12, run.Player.Detail.level);
            Assert.Equal(new[] { LoadReport.RecoveredNotice, SaveHealth.CannotSaveNotice }, run.Notices);
            run.Player.Detail.gas = new BigDouble(300);
            run.PauseFor(TimeSpan.FromSeconds(5));
            // A second pause fails to save as well, and the check below shows that the notice
            // about it is not repeated.
            run.PauseFor(TimeSpan.FromSeconds(5));
            Assert.Equal(new[] { LoadReport.RecoveredNotice, SaveHealth.CannotSaveNotice }, run.Notices);
            run.Quit();
        }

        foreach (var (file, bytes) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }

        // Setting aside needs a rename, which this disk refuses, so no copy under the other name
        // may exist.
        Assert.Empty(device.FilesNamed(name + SaveFileStore.UnreadableSuffix));
    }

    [Fact]
    public void TemporaryFilesOfAnEarlierRunsWritesAreRemovedAtStartAndNothingElse()
    {
        SaveRoundTripTests.SaveTwice(device);
        // The names to be removed are a game file's name plus ".tmp", in some cases with eight
        // lower-case hexadecimal digits between them.
        string[] ours = ["preferences.json.0123abcd.tmp", "notifications.json.deadbeef.tmp", "playerdata.flatbuffers.tmp", "data.kelvane.tmp", "savegeneration.json.tmp"];
        // Near misses that must stay: a foreign name, upper-case digits, seven digits instead of
        // eight, and a further ending after ".tmp".
        string[] theirs = ["notes.tmp", "preferences.json.0123ABCD.tmp", "preferences.json.0123abc.tmp", "playerdata.flatbuffers.tmp.keep"];
        foreach (var name in ours.Concat(theirs))
        {
            File.WriteAllText(device.PathOf(name), "left over");
        }

        // A folder whose name has the eight digits and the ending must stay too, as only files are
        // cleaned up.
        Directory.CreateDirectory(device.PathOf("photos.01234567.tmp"));
        using var run = device.Start();

        Assert.All(ours, name => Assert.False(File.Exists(device.PathOf(name)), name));
        Assert.All(theirs, name => Assert.True(File.Exists(device.PathOf(name)), name));
        Assert.True(Directory.Exists(device.PathOf("photos.01234567.tmp")));
        Assert.Equal(new BigDouble(200), run.Player.Detail.gas);
    }

    [Fact]
    public void AWriteThatFailsOnAFullDiskLeavesNoTemporaryFile()
    {
        // Uses a folder of its own and no game start, so that any temporary file found at the end
        // comes from this write.
        var folder = device.PathOf("full");
        Directory.CreateDirectory(folder);
        var prefs = new FilePreferences(Path.Combine(folder, "preferences.json"));
        prefs.SetInt("a", 1);
        prefs.Save();

        // A folder in the target's place makes the rename fail after the temporary file was written.
        File.Delete(Path.Combine(folder, "preferences.json"));
        Directory.CreateDirectory(Path.Combine(folder, "preferences.json"));
        prefs.SetInt("a", 2);
        // Accepts any kind of IOException. The failure must reach the caller, and the temporary
        // file must be gone all the same.
        Assert.ThrowsAny<IOException>(prefs.Save);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }
}
