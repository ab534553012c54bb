using Google.FlatBuffers;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>The player of the local save as read at the start of the load, before any source is applied.</summary>
public sealed record LocalPlayer(PlayerData? Player, LoadSource Source, long LastTimePlayed, bool FromFiles, Exception? Error)
{
    public ProgressSummary? Summary => Player is { } p ? new ProgressSummary(p.Detail.level, p.Detail.totalLifeTimeGas, LastTimePlayed) : null;
}

public partial class LoadDataCommand
{
    private bool? taggedFileDamaged;

    private bool ReadAlreadyOpened()
    {
        var opened = TryLoadTagged<bool>(SaveGame.AlreadyOpenedGameKey, out var flag) && flag;

        // A lost or damaged entry must not turn an existing save into a new game written over it.
        return opened || localSave.WasFound(LocalSaveFile.Player) || saveGame.Exists(SaveGame.PlayerDataKey);
    }

    /// <summary>
    /// The player of the local save: the player file whenever one exists (even when the preferences that say so
    /// were lost), else the older tagged entry. Null player with the reason when nothing readable is there.
    /// </summary>
    public LocalPlayer ReadLocalPlayer()
    {
        var fromFiles = Preferences.GetInt(PreferenceKeys.FirstLoadFlatBuffers, 0) != 0 || localSave.WasFound(LocalSaveFile.Player);
        try
        {
            var loaded = fromFiles ? ReadPlayerFile() : null;
            if (loaded != null)
            {
                return new LocalPlayer(loaded, LoadSource.LocalFiles, localSave.LastTimePlayed ?? ReadLastTimePlayed(), fromFiles, null);
            }

            loaded = ReadTaggedPlayer();
            if (loaded == null)
            {
                return new LocalPlayer(null, LoadSource.LocalTaggedEntries, 0, fromFiles, new SaveFileUnreadableException(SaveGame.PlayerDataKey, null));
            }

            loaded.Bonus.CoffeeTimeGasProduced = BigDouble.ZERO;
            return new LocalPlayer(loaded, LoadSource.LocalTaggedEntries, ReadLastTimePlayed(), fromFiles, null);
        }
        catch (Exception e)
        {
            return new LocalPlayer(null, LoadSource.LocalTaggedEntries, 0, fromFiles, e);
        }
    }

    /// <summary>A new game on a device with no save.</summary>
    private AppliedProgress NewGame(GameTables tables)
    {
        FirstTimeOpenGame(tables.Rooms, tables.UnlockConditions);
        return new AppliedProgress(LoadSource.FirstTime, 0);
    }

    /// <summary>
    /// Applies server progress (pulled, or stored when the player chose it). Null when there is none usable or
    /// it fails to apply: the device's own progress then loads, rather than a blank model saved over it.
    /// </summary>
    public AppliedProgress? ApplyServerProgress(IServerProgress? pulled)
    {
        Preferences.DeleteKey(PreferenceKeys.AllowUsingServerData);
        var response = pulled ?? StoredServerProgress();
        if (response == null)
        {
            loadReport.Problem("No usable server progress is stored; the progress on this device is loaded.");
            loadReport.Notice = LoadReport.ServerProgressNotice;
            return null;
        }

        try
        {
            response.ReAssignData(playerData, roomViewModels);
            playerData.Detail = response.SetPlayerDetail();
            playerData.OtherInfo = response.SetPlayerOtherInformation();
            playerData.ExtraInfoForAnalytic = response.SetExtraInformationForAnalytic();
            playerData.Bonus = response.SetBonus();
            playerData.Car = response.SetVehicle();
            playerData.Tap = response.SetTapBonus();
            playerData.Tutorial = response.SetTutorial();
            response.SetWeaponNAbilityData(playerData, ServiceLocator.Get<WeaponAndAbilityCollection>(), roomViewModels);
        }
        catch (Exception e)
        {
            loadReport.Problem("The server progress could not be applied: " + e);
            loadReport.Notice = LoadReport.ServerProgressNotice;
            RestoreCardsFromFile();
            return null;
        }

        if (TutorialStepToResume(response) is { } step)
        {
            // The tutorial goes on from the step this device saved; its buttons stay as the tutorial left them.
            playerData.Tutorial.IsDone = false;
            Debugger.Log("The server's copy was pushed during this device's tutorial; the tutorial resumes at " + step);
        }
        else
        {
            SaveTagged(TutorialDone, SaveGame.TutorialStepKey);
            var buttons = LoadButtonRecord(unlockWhenUnreadable: true);
            EnableAllButton(buttons);
            Register(buttons);
            SaveButtons(buttons);
        }

        if (response.Version < 2 || !Preferences.HasKey(PreferenceKeys.Version2Data))
        {
            PostProcessVersion2Data();
            Preferences.SetInt(PreferenceKeys.Version2Data, 1);
        }

        var seconds = response.LastTimePlayed == 0 ? 0 : SecondsAwaySince(response.LastTimePlayed, KelvaneDateTime.NowTime);
        Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
        SaveTagged(true, SaveGame.AlreadyOpenedGameKey);
        return new AppliedProgress(LoadSource.ServerProgress, seconds);
    }

    /// <summary>Puts the local player's parts into the model; a save that cannot be read starts a new game instead.</summary>
    public AppliedProgress ApplyLocalSave(LocalPlayer? local, GameTables tables)
    {
        local ??= ReadLocalPlayer();
        if (local.Player is not { } loaded)
        {
            return NewGameAfterUnreadableSave(tables, local.Error ?? new SaveFileUnreadableException(SaveGame.PlayerDataKey, null));
        }

        try
        {
            var seconds = SecondsAwaySince(local.LastTimePlayed, KelvaneDateTime.NowTime);
            playerData.Detail = loaded.Detail;
            playerData.Bonus = loaded.Bonus;
            playerData.Car = loaded.Car;
            playerData.Tap = loaded.Tap;
            playerData.OtherInfo = loaded.OtherInfo;
            playerData.Settings = loaded.Settings;
            playerData.Tutorial = loaded.Tutorial;
            playerData.ExtraInfoForAnalytic = loaded.ExtraInfoForAnalytic;
            if (playerData.Detail.totalRoomIDUnlocked <= 8)
            {
                playerData.OtherInfo.FirstTimeUnlocked9thRoom = true;
            }

            return new AppliedProgress(local.Source, seconds)
            {
                SavedRooms = local.FromFiles ? ReadRoomFile() ?? new List<RoomData>() : null,
                MigrateAfterRooms = !local.FromFiles,
            };
        }
        catch (Exception e)
        {
            return NewGameAfterUnreadableSave(tables, e);
        }
    }

    /// <summary>
    /// The chain step saved on this device when the server's copy is this device's own push made while that
    /// tutorial ran (the step is saved the moment each step starts, so a crash that loses the local save keeps
    /// it); null when the copy is to be taken as past the tutorial.
    /// </summary>
    private string? TutorialStepToResume(IServerProgress response)
    {
        if (response.TutorialDone || response.DeviceId != EngineServices.Device.UniqueIdentifier)
        {
            return null;
        }

        return TryLoadTagged<string>(SaveGame.TutorialStepKey, out var step) && step != null && TutorialController.ChainSteps.ContainsKey(step)
            ? step
            : null;
    }

    private IServerProgress? StoredServerProgress()
    {
        if (!TryLoadTagged<string>(SaveGame.ServerDataKey, out var json) || string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return ServerProgress.FromJson(json);
        }
        catch (Exception e)
        {
            loadReport.Problem("The stored server progress cannot be read: " + e.Message);
            return null;
        }
    }

    private PlayerData? ReadPlayerFile()
    {
        var bytes = localSave[LocalSaveFile.Player];
        if (bytes == null)
        {
            return null;
        }

        try
        {
            var loaded = new PlayerData();
            loaded.LoadFromFlatBuffersData(loaded.ToFlatBuffersData(new ByteBuffer(bytes)));
            return loaded;
        }
        catch (Exception e)
        {
            loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Player) + " cannot be read: " + e.Message);
            return null;
        }
    }

    private List<RoomData>? ReadRoomFile()
    {
        var bytes = localSave[LocalSaveFile.Rooms];
        if (bytes == null)
        {
            if (localSave.WasFound(LocalSaveFile.Player))
            {
                loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Rooms) + " is missing or unreadable; every room starts from its defaults.");
            }

            return null;
        }

        try
        {
            var rooms = new RoomDataCollection();
            rooms.LoadFromFlatBuffersData(rooms.ToFlatBuffersData(new ByteBuffer(bytes)));
            return rooms.data;
        }
        catch (Exception e)
        {
            loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Rooms) + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The older form of the player, or its previous generation when that entry is damaged.</summary>
    private PlayerData? ReadTaggedPlayer() => TryLoadTagged<PlayerData>(SaveGame.PlayerDataKey, out var player) ? player : null;

    private long ReadLastTimePlayed() => TryLoadTagged<long>(SaveGame.LastTimePlayedKey, out var ticks) ? ticks : 0;

    /// <summary>
    /// Reads a tagged entry. An entry that is damaged, or missing from a damaged file, is read from the file's
    /// previous generation instead; the damaged file stays in place until the next save sets it aside.
    /// </summary>
    private bool TryLoadTagged<T>(string identifier, out T value)
    {
        if (saveGame is not SaveGame tagged)
        {
            value = saveGame.Load<T>(identifier);
            return saveGame.Exists(identifier);
        }

        var status = tagged.TryLoad(identifier, out value);
        if (status is SaveReadStatus.Loaded or SaveReadStatus.LoadedFromBackup)
        {
            return true;
        }

        var main = identifier.StartsWith(SaveGame.MainFile + SaveGame.TagSeparator, StringComparison.Ordinal);
        if (!main || (status == SaveReadStatus.Missing && !TaggedFileDamaged()))
        {
            return false;
        }

        var previous = SaveGame.MainFile + SaveFileStore.BackupSuffix + identifier[SaveGame.MainFile.Length..];
        var found = tagged.TryLoad(previous, out value) == SaveReadStatus.Loaded;
        loadReport.Problem("Save entry " + identifier + " cannot be read; " + (found
            ? "the entry of the previous save is used."
            : "the previous save has none either."));
        return found;
    }

    private bool TaggedFileDamaged()
    {
        taggedFileDamaged ??= SaveFileStore.Default.ReadCurrent(TaggedFilePath) is { } bytes && TaggedSaveFile.Parse(bytes).IsDamaged;
        return taggedFileDamaged.Value;
    }

    private static string TaggedFilePath => Path.Combine(SaveManager.persistentDataPath, SaveGame.MainFile);
}
