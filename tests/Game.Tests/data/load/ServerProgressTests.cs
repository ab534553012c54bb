/*
 * Checks which progress a start loads when a server copy exists, either pulled or stored earlier
 * and chosen through a preference. Most tests hand the loader a PulledProgress by replacing the
 * static ServerProgress.FromHolder, which Dispose puts back. Its values differ from those of
 * SaveRoundTripTests.Play, so the asserted gas, levels and cards tell the two sources apart. Pull
 * has to come before device.Start, because the source is read during the start.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

public sealed class ServerProgressTests : IDisposable
{
    private readonly Device device = new();
    private readonly Func<ServerDataResponse, IServerProgress?> reader = ServerProgress.FromHolder;

    public void Dispose()
    {
        ServerProgress.FromHolder = reader;
        device.Dispose();
    }

    private sealed class PulledProgress : IServerProgress
    {
        public int Version { get; init; } = 2;
        public long LastTimePlayed { get; init; }
        public bool FailOnCards { get; init; }
        public string? DeviceId { get; init; }
        public bool TutorialDone { get; init; } = true;

        public void ReAssignData(IPlayerData playerData, RoomViewModelCollection roomViewModels)
        {
            var first = roomViewModels[0].model;
            first.IsUnlocked = true;
            first.Level = 30;
            // A negative revenue no game should hold; the load is expected to turn it into zero.
            first.CurrentRoomRevenue = new BigDouble(-50);
        }

        public PlayerDetail SetPlayerDetail() => new() { gas = new BigDouble(5000), level = 9, roomIDUlockedCollection = new List<int> { 1 } };

        public PlayerOtherInformation SetPlayerOtherInformation() => new();

        public ExtraInformationForAnalytic SetExtraInformationForAnalytic() => new();

        public GlobalBonus SetBonus() => new();

        public Vehicle SetVehicle() => new();

        public TapBonus SetTapBonus() => new();

        /// <summary>
        /// IsDone is true here whatever TutorialDone says. A run that ends up with IsDone false
        /// therefore got it from the load, not from this object.
        /// </summary>
        public TutorialProgression SetTutorial() => new() { IsDone = true };

        public void SetWeaponNAbilityData(IPlayerData playerData, WeaponAndAbilityCollection collection, RoomViewModelCollection roomViewModels)
        {
            // The card is changed before the exception, so a failing copy is already half applied.
            // The test for it expects the card's old values 7, 3 and 1 back.
            collection.weaponCollection.data[0].SetData(99, 9, 0);
            if (FailOnCards)
            {
                throw new FormatException("broken inventory");
            }
        }
    }

    /// <summary>
    /// Answers for the holder registered in the ServiceLocator and gives null for any other, so the
    /// copy reaches the game only if the loader passes that holder.
    /// </summary>
    private void Pull(PulledProgress progress) => ServerProgress.FromHolder = holder => holder == ServiceLocator.Get<ServerDataResponse>() ? progress : null;

    private void PlayAndQuit()
    {
        using var run = device.Start();
        SaveRoundTripTests.Play(run, 100);
        run.Quit();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PulledProgressReplacesTheLocalOneWithItsTimeAway(bool localSaveFirst)
    {
        if (localSaveFirst)
        {
            PlayAndQuit();
        }

        // The time is in ticks on the device's clock, 600 seconds back, which is what the report
        // must count as time away.
        Pull(new PulledProgress { LastTimePlayed = device.Now.AddSeconds(-600).Ticks });
        using var run = device.Start();

        Assert.Equal(LoadSource.ServerProgress, run.Report.Source);
        Assert.Equal(600, run.Report.SecondsAway);
        Assert.Equal(new BigDouble(5000), run.Player.Detail.gas);
        Assert.Equal(30, run.Rooms[0].model.Level);
        Assert.Equal(BigDouble.ZERO, run.Rooms[0].model.CurrentRoomRevenue);
        Assert.Equal(99, run.Cards.weaponCollection.data[0].Cards);
        Assert.Equal(LoadDataCommand.TutorialDone, SaveGame.Instance.Load<string>(SaveGame.TutorialStepKey));
        Assert.True(ServiceLocator.Get<ButtonEnableData>().levelUpButton);
        // One room built: the battle button's own rule keeps it locked whatever the load unlocked.
        Assert.False(ServiceLocator.Get<ButtonEnableData>().battleButton);
        Assert.True(SaveGame.Instance.Load<bool>(SaveGame.AlreadyOpenedGameKey));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.Version2Data));
    }

    /// <summary>
    /// The tutorial resumes when the copy was pushed by this device and also says that the tutorial
    /// is not done. Failing either condition marks it done and enables the level up button.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void OnlyThisDevicesOwnPushFromItsRunningTutorialResumesTheTutorial(bool ownPush, bool copySaysDone, bool resumes)
    {
        var step = TutorialController.SaveNameOf("Collect70GasStep");
        string deviceId;
        using (var first = device.Start())
        {
            deviceId = first.Host.Device.UniqueIdentifier;
            // The running step is kept in the device's own save. The pulled copy carries no step
            // name, so a resumed tutorial has to take it from here.
            SaveGame.Instance.Save(step, SaveGame.TutorialStepKey);
            first.Quit();
        }

        Pull(new PulledProgress { DeviceId = ownPush ? deviceId : "another-device", TutorialDone = copySaysDone });
        using var run = device.Start();

        Assert.Equal(LoadSource.ServerProgress, run.Report.Source);
        Assert.Equal(resumes ? step : LoadDataCommand.TutorialDone, SaveGame.Instance.Load<string>(SaveGame.TutorialStepKey));
        Assert.Equal(!resumes, ServiceLocator.Get<ButtonEnableData>().levelUpButton);
        Assert.Equal(!resumes, run.Player.Tutorial.IsDone);
    }

    [Fact]
    public void ProgressThatCannotBeAppliedLeavesTheLocalProgressAndCards()
    {
        PlayAndQuit();
        Pull(new PulledProgress { FailOnCards = true });
        using var run = device.Start();

        Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
        Assert.Equal(new BigDouble(100), run.Player.Detail.gas);
        Assert.Equal((7, 3, 1), (run.Cards.weaponCollection.data[0].Cards, run.Cards.weaponCollection.data[0].Level, run.Cards.weaponCollection.data[0].roomIdEquip));
        // The player is told once that the server copy could not be used, although the local
        // progress loaded normally.
        Assert.Equal(new[] { LoadReport.ServerProgressNotice }, run.Notices);
    }

    [Fact]
    public void TheServerChoiceWithNothingStoredLoadsTheLocalProgressAndIsForgotten()
    {
        PlayAndQuit();
        using (var prefs = new FilePreferencesScope(device))
        {
            // The choice is set without any stored copy behind it. The start must fall back to the
            // local save and clear the key, so the choice is not tried again.
            prefs.Store.SetInt(PreferenceKeys.AllowUsingServerData, 1);
        }

        using var run = device.Start();

        Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
        Assert.Equal(new BigDouble(100), run.Player.Detail.gas);
        Assert.False(Preferences.HasKey(PreferenceKeys.AllowUsingServerData));
    }

    /// <summary>The device's preferences file, edited between runs.</summary>
    private sealed class FilePreferencesScope : IDisposable
    {
        public FilePreferencesScope(Device device) => Store = new FilePreferences(device.PathOf("preferences.json"));

        public FilePreferences Store { get; }

        /// <summary>
        /// Edits reach the disk here, so the scope has to be closed before the next start reads the
        /// file.
        /// </summary>
        public void Dispose() => Store.Save();
    }

    [Fact]
    public void StoredServerProgressChosenOnTheDeviceIsAppliedAtTheNextStart()
    {
        using (var run = device.Start())
        {
            SaveRoundTripTests.Play(run, 555);
            var document = Kelvane.Zombie.Service.Server.ProgressDocument.Build(run.Player, run.Cards, run.Rooms);
            var envelope = "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"data\":{\"info\":" + document + "}}}";
            var pulled = Kelvane.HTTP.ResponseJson.Map<PlayerDataResponse>(envelope);
            Assert.True(pulled.IsUsable("the test"));
            // The stored copy and the preference belong together: the preference alone makes the
            // start load the local save, as the test above shows.
            SaveGame.Instance.Save(pulled.ToStoredJson(), SaveGame.ServerDataKey);
            Preferences.SetInt(PreferenceKeys.AllowUsingServerData, 1);
            // Changed after the document was built, so the sources differ: 555 means the stored
            // copy was loaded, 100 the local save.
            run.Player.Detail.gas = new BigDouble(100);
            run.Quit();
        }

        device.Now = device.Now.AddMinutes(5);
        using var next = device.Start();

        Assert.Equal(LoadSource.ServerProgress, next.Report.Source);
        Assert.Equal(new BigDouble(555), next.Player.Detail.gas);
        Assert.Equal(15, next.Rooms[1].model.Level);
        // The five minutes run from the moment the document was built, as the clock was not moved
        // during the first run.
        Assert.Equal(300, next.Report.SecondsAway);
        Assert.False(Preferences.HasKey(PreferenceKeys.AllowUsingServerData));
        Assert.Empty(next.Errors);
    }
}
