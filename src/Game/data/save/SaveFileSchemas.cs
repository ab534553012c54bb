using System.Buffers.Binary;
using Google.FlatBuffers;
using Kelvane.Zombie.SaveData;

namespace Kelvane.Zombie.Model;

/// <summary>
/// Checks that bytes are a whole buffer of one of the three save tables before any accessor reads them:
/// size and root offset, the FlatBuffers verifier over every field, and the fields the readers cannot
/// do without (a file of our writer always holds them).
/// </summary>
public static class SaveFileSchemas
{
    // Root offset, the root table's vtable offset and the smallest vtable.
    private const int SmallestBuffer = 12;

    public static bool IsSound<T>(byte[] bytes) where T : struct, IFlatbufferObject => IsSound(typeof(T), bytes);

    public static bool IsSound(Type rootType, byte[] bytes)
    {
        // A finished buffer is padded to its largest alignment, at least 4.
        if (bytes.Length < SmallestBuffer || bytes.Length % 4 != 0)
        {
            return false;
        }

        var root = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        if (root < 4 || root > bytes.Length - 4 || root % 4 != 0)
        {
            return false;
        }

        var buffer = new ByteBuffer(bytes);
        try
        {
            if (rootType == typeof(PlayerSaveData))
            {
                return Verify(buffer, PlayerSaveDataVerify.Verify) && IsComplete(PlayerSaveData.GetRootAsPlayerSaveData(buffer));
            }

            if (rootType == typeof(RoomDetailSaveData))
            {
                return Verify(buffer, RoomDetailSaveDataVerify.Verify) && IsComplete(RoomDetailSaveData.GetRootAsRoomDetailSaveData(buffer));
            }

            if (rootType == typeof(WeaponNAbilitySaveData))
            {
                return Verify(buffer, WeaponNAbilitySaveDataVerify.Verify);
            }
        }
        catch (Exception)
        {
            // The runtime verifier itself can throw on hostile offsets.
            return false;
        }

        throw new ArgumentException("Not a save table: " + rootType.Name);
    }

    private static bool Verify(ByteBuffer buffer, VerifyTableAction action) =>
        new Verifier(buffer).VerifyBuffer(null, false, action);

    private static bool IsComplete(PlayerSaveData root)
    {
        if (root.Detail is not { } detail
            || root.GlobalBonus is not { } bonus
            || root.Vehicle == null
            || root.TabBonus == null
            || root.PlayerOtherInformation is not { } other
            || root.PlayerSettingsConfig == null
            || root.Tutorial == null
            || root.ExtraInformationForAnalytic == null)
        {
            return false;
        }

        return detail.Diamond.HasValue && detail.Gas.HasValue && detail.Survivor.HasValue
            && detail.PreviousSurvivor.HasValue && detail.TotalGasSinceLasTimeReset.HasValue
            && detail.SessionGasEarning.HasValue && detail.TotalLifeTimeGas.HasValue
            && detail.GasPerSecond.HasValue && detail.PreviousSurvivorFromLastTimeRestart.HasValue
            && bonus.TotalSurivorProfitBonus.HasValue && bonus.CoffeeTimeGasProduced.HasValue
            && other.TotalDiamondsSpent.HasValue;
    }

    // A room's profit bonus may be missing (it reads as unusable and is rebuilt); the other numbers may not.
    private static bool IsComplete(RoomDetailSaveData root)
    {
        for (var i = 0; i < root.DataLength; i++)
        {
            if (root.Data(i) is not { } room
                || !room._roomRevenue.HasValue
                || !room.CurentRoomRevenue.HasValue
                || !room.NextUpgradePrice.HasValue
                || !room.RoomRevenuePerSecond.HasValue)
            {
                return false;
            }
        }

        return true;
    }
}
