using Google.FlatBuffers;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>How far a save is: the level and the lifetime gas, and when it was made (ticks, 0 when unknown).</summary>
public readonly record struct ProgressSummary(int Level, BigDouble LifetimeGas, long LastTimePlayed);

/// <summary>The progress of the save on this device that the next load will take, read without choosing or moving any save file.</summary>
public static class LocalProgress
{
    /// <summary>The save the load will take: the player file of the chosen save, else the older "PL" entry; null when there is none.</summary>
    public static ProgressSummary? Peek(LocalSaveFiles files, ISaveGame saveGame)
    {
        // Read before the game's model exists (the start-up check), the first player read would register itself as
        // the model: it is only a holder here, so the registration is undone.
        var modelExists = ServiceLocator.IsSet<IPlayerData>();
        try
        {
            return PeekSave(files, saveGame);
        }
        finally
        {
            if (!modelExists)
            {
                ServiceLocator.Unset<IPlayerData>();
            }
        }
    }

    private static ProgressSummary? PeekSave(LocalSaveFiles files, ISaveGame saveGame)
    {
        var (bytes, ticks) = files.Peek();
        var player = bytes != null ? FromFile(bytes) : null;
        try
        {
            if (player == null && saveGame.Exists(SaveGame.PlayerDataKey))
            {
                player = saveGame.Load<PlayerData>(SaveGame.PlayerDataKey);
            }

            if (player == null)
            {
                return null;
            }

            ticks ??= saveGame.Exists(SaveGame.LastTimePlayedKey) ? saveGame.Load<long>(SaveGame.LastTimePlayedKey) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return new ProgressSummary(player.Detail.level, player.Detail.totalLifeTimeGas, ticks.Value);
    }

    /// <summary>The level and lifetime gas text of a new game, sent when the device holds no save that loads.</summary>
    public const int NewGameLevel = 1;

    public const string NewGameGas = "0";

    /// <summary>
    /// The level and lifetime gas text that the start-up check sends to the server: those the last pause stored in
    /// the preferences, or, when they are missing or unreadable, those of the save that will load. When the save
    /// that will load is behind the preferences (the last one is damaged and an older one loads), its own are sent,
    /// and when no save can be read at all, a new game's: the server's copy of the lost progress is then pulled
    /// instead of being judged behind (and replaced by the new game's first push). False when neither exists.
    /// </summary>
    public static bool ForHighestCheck(out int level, out string gas)
    {
        level = Preferences.GetInt(PreferenceKeys.PlayerLevel, 0);
        gas = Preferences.HasKey(PreferenceKeys.PlayerGas) ? Preferences.GetString(PreferenceKeys.PlayerGas) : string.Empty;
        var save = Peek(LocalSaveFiles.Default(), new SaveGame());
        if (level >= 1 && ZombieMath.TryToBigDouble(gas, out var stored))
        {
            if (save is not { } loads)
            {
                Debugger.LogWarning("No save on this device can be read; the start-up check uses a new game's level and gas.");
                (level, gas) = (NewGameLevel, NewGameGas);
            }
            else if (loads.Level < level || loads.LifetimeGas < stored)
            {
                Debugger.LogWarning("The save that will load is behind the level and gas of the last pause; the start-up check uses those of the save that will load.");
                level = loads.Level;
                gas = loads.LifetimeGas.ToString();
            }

            return true;
        }

        if (save is null)
        {
            return false;
        }

        Debugger.LogWarning("The level and gas of the last pause are missing from the preferences; the start-up check uses those of the save on this device.");
        level = save.Value.Level;
        gas = save.Value.LifetimeGas.ToString();
        return true;
    }

    private static PlayerData? FromFile(byte[] bytes)
    {
        try
        {
            var player = new PlayerData();
            player.LoadFromFlatBuffersData(player.ToFlatBuffersData(new ByteBuffer(bytes)));
            return player;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
