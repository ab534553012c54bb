using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;

namespace Kelvane.Zombie;

/// <summary>
/// One save of the whole progress. Each step runs on its own: a failure is logged with its step and the
/// remaining steps still run. The three files are committed together once all of them are written.
/// </summary>
public sealed class ProgressSave
{
    private readonly LocalSaveFiles files;

    public ProgressSave(LocalSaveFiles files)
    {
        this.files = files;
    }

    /// <summary>Steps that failed in this save.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>Saving waits for a finished load: an unfinished one would replace the save on disk with nothing.</summary>
    public static bool Allowed(LoadReport report, string moment)
    {
        if (report.Completed)
        {
            return true;
        }

        Debugger.LogError("The progress was not saved on " + moment + ": the load at start did not finish, and the save on disk stays as it is.");
        return false;
    }

    public void Step(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Failures.Add(what);
            Debugger.LogError("Saving failed at " + what + ": " + e);
        }
    }

    public void WritePlayer(IPlayerData player) =>
        Write(LocalSaveFile.Player, () => SaveManager.BuildBuffer<PlayerData, PlayerSaveData>((PlayerData)player));

    public void WriteWeapons(IWeaponAndAbilityCollection cards) =>
        Write(LocalSaveFile.Weapons, () => SaveManager.BuildBuffer<WeaponAndAbilityCollection, WeaponNAbilitySaveData>((WeaponAndAbilityCollection)cards));

    /// <summary>Every room, built or not, with its ID taken from its table row.</summary>
    public void WriteRooms(RoomViewModelCollection rooms) => Write(LocalSaveFile.Rooms, () =>
    {
        var collection = new RoomDataCollection();
        foreach (var pair in rooms)
        {
            pair.model.ID = pair.model.Info.ID;
            collection.data.Add((RoomData)pair.model);
        }

        return SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(collection);
    });

    public void Commit(long ticks) => Step("committing the save", () => files.Commit(ticks));

    private void Write(LocalSaveFile file, Func<ArraySegment<byte>> build)
    {
        var path = files.PathOf(file);
        try
        {
            if (!files.Write(file, build()))
            {
                Failures.Add(path);
            }
        }
        catch (Exception e)
        {
            files.MarkFailed();
            Failures.Add(path);
            Debugger.LogError("Saving " + path + " failed: " + e);
        }
    }
}
