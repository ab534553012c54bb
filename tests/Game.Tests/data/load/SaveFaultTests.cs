/*
 * Spoils saves in various ways and checks what the next start loads, logs and tells the player.
 * Most tests fill a run with SaveRoundTripTests.Play, end it, damage a file or make writes fail
 * through device.Disk, and start again on the same device. The choice between the local save and a
 * pulled server copy is tested twice: directly through ProgressSourceChoice, and through a whole
 * start with ServerProgress.FromHolder replaced. That delegate is static, so it is put back in
 * Dispose.
 */
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>Saves that must survive lost preferences, stale server copies, odd files and a data folder that refuses writes.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly Device device = new();
    /// <summary>
    /// xUnit builds a new instance for each case, so this holds the delegate as it was before the
    /// case replaced it.
    /// </summary>
    private readonly Func<ServerDataResponse, IServerProgress?> reader = ServerProgress.FromHolder;

    public void Dispose()
    {
        ServerProgress.FromHolder = reader;
        device.Dispose();
    }

    /// <summary>
    /// Level 12 and lifetime gas 300 are also what SaveRoundTripTests.Play leaves for a gas of 100.
    /// </summary>
    private static readonly ProgressSummary Local = new(12, new BigDouble(300), 1_000);

    /// <summary>
    /// A copy pushed by another device wins when it is higher in level or lifetime gas and lower in
    /// neither. Level 20 with gas 100 against 12 with 300 is ahead in one way and behind in the
    /// other, so the local save stays and the player is offered the choice. For a copy this device
    /// pushed itself, the time counts too: at level 13, a time of 999 against the local 1000 loses
    /// and 1001 wins.
    /// </summary>
    public static TheoryData<string, ProgressSummary, string?, ProgressSource, bool> Choices => new()
    {
        { "ahead in level", Local with { Level = 13 }, "other", ProgressSource.Server, false },
        { "ahead in gas", Local with { LifetimeGas = new BigDouble(301) }, "other", ProgressSource.Server, false },
        { "equal", Local, "other", ProgressSource.Local, false },
        { "behind", Local with { Level = 11, LifetimeGas = new BigDouble(100) }, "other", ProgressSource.Local, false },
        { "each ahead in one way", Local with { Level = 20, LifetimeGas = new BigDouble(100) }, "other", ProgressSource.Local, true },
        { "own older push, ahead", Local with { Level = 13, LastTimePlayed = 999 }, "this", ProgressSource.Local, false },
        { "own newer push, ahead", Local with { Level = 13, LastTimePlayed = 1_001 }, "this", ProgressSource.Server, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void APulledCopyReplacesTheLocalSaveOnlyWhenItIsAhead(string _, ProgressSummary pulled, string? pusher, ProgressSource source, bool offer)
    {
        // The first parameter just names the case. AlreadyOpened and Pulled are the same for every
        // row, so the summary and the pushing device alone decide the outcome.
        var choice = ProgressSourceChoice.Choose(new SourceFacts
        {
            AlreadyOpened = true,
            Pulled = true,
            PulledSummary = pulled,
            PulledDeviceId = pusher,
            Local = Local,
            DeviceId = "this",
        });

        Assert.Equal((source, offer), (choice.Source, choice.OfferChoice));
    }

    [Fact]
    public void WithThePreferencesLostTheStartUpCheckSendsTheSavesLevelAndGas()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseAndKill();
        }

        File.Delete(device.PathOf("preferences.json"));
        using var next = device.Start();
        // The keys are removed again after the start, so that nothing the start wrote there can
        // answer the check. Level and gas then have to come from the save.
        Preferences.DeleteKey(PreferenceKeys.PlayerLevel);
        Preferences.DeleteKey(PreferenceKeys.PlayerGas);

        Assert.True(LocalProgress.ForHighestCheck(out var level, out var gas));
        Assert.Equal((12, new BigDouble(300)), (level, BigDouble.Parse(gas)));
        // A gas text that is no number must not be sent on: the check falls back to the save's
        // lifetime gas, 100 * 3 = 300.
        Preferences.SetString(PreferenceKeys.PlayerGas, "not a number");
        Assert.True(LocalProgress.ForHighestCheck(out level, out gas));
        Assert.Equal((12, "300"), (level, gas));
    }

    /// <summary>A copy of the progress as the server would hand it back, pushed by <paramref name="pusher"/>.</summary>
    private static string Pushed(GameRun run, string pusher, int level, double lifetimeGas)
    {
        var detail = run.Player.Detail;
        // The live player is changed just long enough to build the document and then set back, so
        // the run's own save keeps its level and gas.
        var (oldLevel, oldGas) = (detail.level, detail.totalLifeTimeGas);
        (detail.level, detail.totalLifeTimeGas) = (level, new BigDouble(lifetimeGas));
        var document = ProgressDocument.Build(run.Player, run.Cards, run.Rooms);
        (detail.level, detail.totalLifeTimeGas) = (oldLevel, oldGas);
        var text = "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"deviceId\":\"" + pusher + "\",\"data\":{\"info\":" + document + "}}}";
        // The text takes the same mapping as a server answer. Checking it here makes a malformed
        // envelope fail at this point, and not later as a copy that was simply not chosen.
        Assert.True(ResponseJson.Map<PlayerDataResponse>(text).IsUsable("the test"));
        return ResponseJson.Map<PlayerDataResponse>(text).ToStoredJson();
    }

    /// <summary>
    /// The local save has level 12 and lifetime gas 300. The first copy, with 20 and 900, is ahead
    /// in both and still loses because this device pushed it before its last save. The third, with
    /// 20 and 50, is ahead in level alone, so the local save loads and the popup asks the player.
    /// </summary>
    [Theory]
    [InlineData("own older push ahead in level", true, 20, 900.0, false)]
    [InlineData("another device, behind", false, 5, 50.0, false)]
    [InlineData("another device, each ahead in one way", false, 20, 50.0, true)]
    public void APulledCopyThatIsNotAheadLeavesTheLocalSave(string _, bool ownPush, int level, double gas, bool popup)
    {
        string pulled;
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            pulled = Pushed(run, ownPush ? EngineServices.Device.UniqueIdentifier : "another-device", level, gas);
            // The run goes on after the push and then quits, which makes the local save the later
            // of the two. The case of the device's own older push depends on this.
            run.Host.Step(60);
            run.Quit();
        }

        // Has to be set before the start, since the source is chosen while the game loads.
        ServerProgress.FromHolder = _ => ServerProgress.FromJson(pulled);
        using var next = device.Start();
        next.Host.Step(10);

        Assert.Equal(LoadSource.LocalFiles, next.Report.Source);
        Assert.Equal((new BigDouble(100), 12), (next.Player.Detail.gas, next.Player.Detail.level));
        var controller = next.Get<IPopupController>();
        Assert.Equal(popup, controller.currentPopup is ProgressSyncPopupMediator);
    }

    /// <summary>
    /// The pause saves gas 100 and the kill saves 200, and the expected gas tells which of the two
    /// is loaded. Losing the player file or the generation file takes the game back to the earlier
    /// save, while losing the backup or the tagged file leaves the later one usable.
    /// </summary>
    [Theory]
    [InlineData(SaveManager.PlayerDataFile, 100.0)]
    [InlineData(SaveManager.PlayerDataFile + SaveFileStore.BackupSuffix, 200.0)]
    [InlineData(LocalSaveFiles.GenerationFile, 100.0)]
    [InlineData("/" + SaveGame.MainFile, 200.0)]
    public void AFolderWhereASaveFileShouldBeIsSetAsideAndTheGameLoadsAndSaves(string name, double expectedGas)
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            run.Player.Detail.gas = new BigDouble(200);
            run.PauseAndKill();
        }

        var path = device.PathOf(name);
        File.Delete(path);
        // The inner folder keeps this one from being empty, so a plain Directory.Delete would
        // throw. The game has to move it out of the way to write its file there again.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        using (var next = device.Start())
        {
            Assert.True(next.Report.Completed);
            Assert.Equal(new BigDouble(expectedGas), next.Player.Detail.gas);
            Assert.False(Directory.Exists(path));
            Assert.Single(Directory.GetDirectories(device.Folder, Path.GetFileName(path) + SaveFileStore.UnreadableSuffix + "*"));
            // A new value saved by the quit and read by the last run shows that the path is usable
            // again, not merely that an old copy could be loaded.
            next.Player.Detail.gas = new BigDouble(300);
            next.Quit();
            Assert.DoesNotContain(next.Errors, e => e.StartsWith("Saving", StringComparison.Ordinal));
        }

        using var last = device.Start();
        Assert.Equal(new BigDouble(300), last.Player.Detail.gas);
    }

    [Fact]
    public void AFullDataFolderIsToldOnceAndAgainWhenSavingWorksAgain()
    {
        using var run = device.Start();
        SaveRoundTripTests.Play(run, 100);
        device.Disk.Full();
        run.PauseFor(TimeSpan.FromSeconds(5));
        run.PauseFor(TimeSpan.FromSeconds(5));
        // Two saves failed, and the exact list allows one notice. Saying it at every pause would
        // fail here.
        Assert.Equal(new[] { SaveHealth.CannotSaveNotice }, run.Notices);

        device.Disk.FailWrites = null;
        run.PauseFor(TimeSpan.FromSeconds(5));
        run.PauseFor(TimeSpan.FromSeconds(5));
        run.Host.Step(30);
        Assert.Equal(new[] { SaveHealth.CannotSaveNotice, SaveHealth.SavingAgainNotice }, run.Notices);
    }

    [Fact]
    public void ANewGameOnAFullDataFolderSaysSoAndPlaysOn()
    {
        // The disk is full before the first start, so the very first save of the new game fails as
        // well.
        device.Disk.Full();
        using var run = device.Start();
        run.Host.Step(5);

        Assert.Equal(LoadSource.FirstTime, run.Report.Source);
        Assert.Equal(new[] { SaveHealth.CannotSaveNotice }, run.Notices);
        run.PauseFor(TimeSpan.FromSeconds(5));
        run.Host.Step(60);
        Assert.Equal(new[] { SaveHealth.CannotSaveNotice }, run.Notices);
    }

    [Fact]
    public void SoundFilesOfAnUnfinishedSaveAreSetAsideWithoutBeingCalledUnreadable()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            // Just the temporary copy of the generation file is refused. The other files can be
            // written with gas 200, but the save is never completed, so the next start must return
            // to gas 100 and treat the newer files as sound leftovers.
            device.Disk.FailWrites = path => path.EndsWith(LocalSaveFiles.GenerationFile + SaveFileStore.TempSuffix, StringComparison.Ordinal);
            run.Player.Detail.gas = new BigDouble(200);
            run.PauseAndKill();
        }

        device.Disk.FailWrites = null;
        using var next = device.Start();

        Assert.Equal(new BigDouble(100), next.Player.Detail.gas);
        Assert.DoesNotContain(next.Errors, e => e.Contains("flatbuffers", StringComparison.Ordinal));
        Assert.Contains(next.Warnings, w => w.Contains("playerdata.flatbuffers is sound, but belongs to a save that was cut off", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedTaggedFileIsSetAsideOnceWithoutTalkOfANewGame()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 100);
            run.PauseFor(TimeSpan.FromSeconds(5));
            run.PauseAndKill();
        }

        var tagged = device.PathOf(SaveGame.MainFile);
        var bytes = File.ReadAllBytes(tagged);
        // Bytes 1 to 12 are overwritten, while the first byte, the rest and the length stay, so
        // the file is damaged in part and not missing or empty.
        bytes.AsSpan(1, 12).Fill(0x55);
        File.WriteAllBytes(tagged, bytes);
        using var next = device.Start();
        // Two pauses save twice. If the damage were still in place after the first, a second file
        // would be set aside and the single match below would fail.
        next.PauseFor(TimeSpan.FromSeconds(5));
        next.PauseFor(TimeSpan.FromSeconds(5));

        Assert.Equal(LoadSource.LocalFiles, next.Report.Source);
        Assert.Single(device.FilesNamed(SaveGame.MainFile + SaveFileStore.UnreadableSuffix));
        Assert.DoesNotContain(next.Errors.Concat(next.Warnings), line => line.Contains("new game", StringComparison.OrdinalIgnoreCase));
        Assert.Single(next.Errors, e => e.StartsWith("Damaged entries skipped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[1, 2]", "not an object")]
    [InlineData(null, "is a folder")]
    public void SettingsThatAreNotAnObjectAreToldOnce(string? contents, string expected)
    {
        var path = device.PathOf(GameSettings.SettingsFileName);
        if (contents == null)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, contents);
        }

        var warnings = new List<string>();
        // The sink is static and takes every line whatever its level, so one extra message of any
        // kind breaks the count. It is reset in the finally block, or later tests would go on
        // writing to this list.
        EngineLog.Sink = (level, text) => warnings.Add(text);
        try
        {
            Assert.Null(GameSettings.ReadSetting(device.Folder, GameSettings.ServerUrlKey));
            // A second key is read so that the single warning proves it is given once for the
            // file, not once per key.
            Assert.Null(GameSettings.ReadSetting(device.Folder, "securePrefsSalt"));
        }
        finally
        {
            EngineLog.ResetSink();
        }

        Assert.Contains(expected, Assert.Single(warnings), StringComparison.Ordinal);
    }
}
