/*
 * Builds small weapon, room and player files in memory with the generated table code, without
 * going through the game's models or SaveManager. FlatBuffers cannot nest the writing of one
 * object in another, so strings, child tables and vectors are finished before the table that
 * refers to them is started. The big numbers are the exception: they are inline structs and are
 * created while their table is open. Each method uses its own builder and returns just the
 * finished bytes.
 */
using Google.FlatBuffers;
using Kelvane.Zombie.SaveData;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>Small buffers of the three save tables built with the table accessors alone.</summary>
internal static class RawBuffers
{
    /// <summary>
    /// Fills the weapon vector alone; the vectors for the other card kinds are left out of the
    /// file.
    /// </summary>
    public static byte[] Weapons(params (string Name, int Cards, int Level, int Room)[] cards)
    {
        var builder = new FlatBufferBuilder(64);
        // The name is an argument, so it is written before the call starts the entry's table.
        var offsets = cards.Select(c => WeaponOrAbilityInfo.CreateWeaponOrAbilityInfo(builder, builder.CreateString(c.Name), c.Cards, c.Level, c.Room)).ToArray();
        var weapons = WeaponNAbilitySaveData.CreateWeaponVector(builder, offsets);
        builder.Finish(WeaponNAbilitySaveData.CreateWeaponNAbilitySaveData(builder, weapons).Value);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Rooms get the IDs 1 to count in order; a count of zero gives a file with an empty vector.
    /// </summary>
    public static byte[] Rooms(int count)
    {
        var builder = new FlatBufferBuilder(64);
        var rooms = new Offset<RoomDataTable>[count];
        for (var i = 0; i < count; i++)
        {
            // Has to be written before the table is started, because the builder refuses to create
            // a string inside an open table.
            var name = builder.CreateString("Empty");
            RoomDataTable.StartRoomDataTable(builder);
            RoomDataTable.AddID(builder, i + 1);
            RoomDataTable.AddLevel(builder, 1);
            RoomDataTable.AddProfitBonus(builder, FlatBigDouble.CreateFlatBigDouble(builder, 1, 0));
            // The pair is a numerator and a power of ten, so 2 and 3 mean 2000.
            RoomDataTable.Add_roomRevenue(builder, FlatBigDouble.CreateFlatBigDouble(builder, 2, 3));
            RoomDataTable.AddCurentRoomRevenue(builder, FlatBigDouble.CreateFlatBigDouble(builder, 0, long.MinValue));
            RoomDataTable.AddNextUpgradePrice(builder, FlatBigDouble.CreateFlatBigDouble(builder, 4, 1));
            RoomDataTable.AddRoomRevenuePerSecond(builder, FlatBigDouble.CreateFlatBigDouble(builder, 5, 2));
            RoomDataTable.AddWeaponName(builder, name);
            rooms[i] = RoomDataTable.EndRoomDataTable(builder);
        }

        var vector = RoomDetailSaveData.CreateDataVector(builder, rooms);
        builder.Finish(RoomDetailSaveData.CreateRoomDetailSaveData(builder, vector).Value);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Fills all eight child tables of the root, with the level as the one value the caller
    /// chooses.
    /// </summary>
    public static byte[] Player(int level)
    {
        var builder = new FlatBufferBuilder(64);
        var provider = builder.CreateString("_ID_");
        PlayerDetailData.StartPlayerDetailData(builder);
        PlayerDetailData.AddProvider(builder, provider);
        PlayerDetailData.AddLevel(builder, level);
        PlayerDetailData.AddDiamond(builder, FlatBigDouble.CreateFlatBigDouble(builder, 5, 1));
        PlayerDetailData.AddGas(builder, Zero(builder));
        PlayerDetailData.AddSurvivor(builder, Zero(builder));
        PlayerDetailData.AddPreviousSurvivor(builder, Zero(builder));
        PlayerDetailData.AddTotalGasSinceLasTimeReset(builder, Zero(builder));
        PlayerDetailData.AddSessionGasEarning(builder, Zero(builder));
        PlayerDetailData.AddTotalLifeTimeGas(builder, Zero(builder));
        PlayerDetailData.AddGasPerSecond(builder, Zero(builder));
        PlayerDetailData.AddPreviousSurvivorFromLastTimeRestart(builder, Zero(builder));
        // Ending this table here is what allows the next one to be started.
        var detail = PlayerDetailData.EndPlayerDetailData(builder);

        GlobalBonusData.StartGlobalBonusData(builder);
        GlobalBonusData.AddTotalSurivorProfitBonus(builder, Zero(builder));
        GlobalBonusData.AddCoffeeTimeGasProduced(builder, Zero(builder));
        var bonus = GlobalBonusData.EndGlobalBonusData(builder);

        var vehicle = VehicleData.CreateVehicleData(builder, builder.CreateString("Car"), builder.CreateString("Rustbucket 4x4"), 1, 1f);
        // Written without values, yet the root still refers to it, so a reader finds a table full
        // of defaults and not a missing one.
        var tap = TabBonusData.CreateTabBonusData(builder);
        PlayerOtherInformationData.StartPlayerOtherInformationData(builder);
        PlayerOtherInformationData.AddTotalDiamondsSpent(builder, Zero(builder));
        var other = PlayerOtherInformationData.EndPlayerOtherInformationData(builder);
        var settings = PlayerSettingsConfigData.CreatePlayerSettingsConfigData(builder, true, true, true);
        var tutorial = TutorialProgressionData.CreateTutorialProgressionData(builder);
        var extra = ExtraInformationForAnalyticData.CreateExtraInformationForAnalyticData(builder);
        builder.Finish(PlayerSaveData.CreatePlayerSaveData(builder, detail, bonus, vehicle, tap, other, settings, tutorial, extra).Value);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Zero is stored as numerator 0 with the lowest possible exponent. Call it directly as the
    /// argument of an Add method on the open table: the builder only accepts a struct that was
    /// written last, so one result cannot be kept and used for two fields.
    /// </summary>
    private static Offset<FlatBigDouble> Zero(FlatBufferBuilder builder) => FlatBigDouble.CreateFlatBigDouble(builder, 0, long.MinValue);
}
