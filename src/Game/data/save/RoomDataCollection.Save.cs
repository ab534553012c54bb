/*
 * Converts the room list to and from its FlatBuffers save table. Saving runs ToFlatBuffersOffset,
 * which has each room write itself through ToRoomDataTable and then collects the offsets in one
 * vector under the root. Loading runs LoadFromFlatBuffersData, which builds rooms through
 * FromRoomDataTable, sums their blueprint doublings and passes rooms and sum to
 * RepairBlueprintDoublings. That repair needs an IPlayerData already set in ServiceLocator, and it
 * goes by a room's place in the list, so both directions must keep the order.
 */
using Google.FlatBuffers;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.SaveData;

namespace Kelvane.Zombie.Model;

/// <summary>The room save file "roomdata.flatbuffers".</summary>
public partial class RoomDataCollection : SaveGameElement<RoomDetailSaveData>
{
    /// <summary>Exponents from here on mark a profit bonus that no purchase can give.</summary>
    public const long ImplausibleProfitExponent = 10000;

    /// <summary>Uniform factor in [0.8, 1.2] of the blueprint doubling repair.</summary>
    internal static Func<float> RepairFactor = () => 0.8f + (Random.Shared.NextSingle() * 0.4f);

    /// <summary>
    /// Negative on purpose: ReadProfitBonus accepts only numerators above zero, so this marker
    /// cannot be confused with a bonus it accepted.
    /// </summary>
    private static readonly BigDouble UnusableProfitBonus = new(-1.0);

    public override Offset<RoomDetailSaveData> ToFlatBuffersOffset(FlatBufferBuilder fbb)
    {
        // A null list is saved as an empty vector. Up to 64 offsets live on the stack; a longer
        // list uses the heap, so its length cannot exhaust the stack.
        var rooms = data ?? new List<RoomData>();
        Span<Offset<RoomDataTable>> offsets = rooms.Count <= 64 ? stackalloc Offset<RoomDataTable>[rooms.Count] : new Offset<RoomDataTable>[rooms.Count];
        // Each room table must be finished before StartVector, because a FlatBuffers builder
        // cannot nest one object inside another.
        for (var i = 0; i < rooms.Count; i++)
        {
            offsets[i] = rooms[i].ToRoomDataTable(fbb);
        }

        // Offsets are 4 bytes each with 4-byte alignment. The builder fills its buffer from the
        // end towards the front, so adding the last room first makes room 0 come out first when
        // read.
        fbb.StartVector(4, offsets.Length, 4);
        for (var i = offsets.Length - 1; i >= 0; i--)
        {
            fbb.AddOffset(offsets[i].Value);
        }

        return RoomDetailSaveData.CreateRoomDetailSaveData(fbb, fbb.EndVector());
    }

    /// <summary>
    /// Only wraps the bytes; fields are decoded when accessed. The buffer should have passed
    /// SaveFileSchemas.IsSound before this.
    /// </summary>
    public override RoomDetailSaveData ToFlatBuffersData(ByteBuffer bb) => RoomDetailSaveData.GetRootAsRoomDetailSaveData(bb);

    public override void LoadFromFlatBuffersData(RoomDetailSaveData root)
    {
        // Rooms are appended to a list that already exists; nothing here clears it.
        data ??= new List<RoomData>();
        var doublings = 0;
        for (var i = 0; i < root.DataLength; i++)
        {
            var room = RoomData.FromRoomDataTable(root.Data(i)!.Value);
            doublings += room.DoubleProfitUpgradeTime;
            data.Add(room);
        }

        // Without a player there are no box counts to judge by, so the rooms stay as they were
        // read.
        if (ServiceLocator.IsSet<IPlayerData>())
        {
            RepairBlueprintDoublings(ServiceLocator.Get<IPlayerData>(), data, doublings);
        }
        else
        {
            Debugger.LogWarning("Rooms loaded without a player; blueprint doublings were not checked.");
        }
    }

    /// <summary>Gives back blueprint doublings that saves of older versions lost, judged by the boxes opened.</summary>
    internal static void RepairBlueprintDoublings(IPlayerData player, List<RoomData> rooms, int doublings)
    {
        // A special box counts as ten. With 100 blue, 50 gas and 5 special boxes, boxes is 200 and
        // expected is 200 * 0.08 * 0.8 = 12.8: 12 doublings start the repair, 13 do not. With no
        // boxes, expected is 0 and nothing is repaired.
        var other = player.OtherInfo;
        var boxes = other.TotalBlueBoxOpened + other.TotalOneBoxGasOpened + (10 * other.TotalSpecialBoxOpened);
        var expected = (float)boxes * 0.08f * 0.8f;
        var repair = (float)doublings < expected;
        if (repair)
        {
            var detail = player.Detail;
            // Uses the lifetime total before the next line raises it by a tenth; swapping the two
            // lines would inflate this value too.
            detail.totalGasSinceLastTimeReset = detail.totalLifeTimeGas * new BigDouble(10_000_000.0);
            detail.totalLifeTimeGas = detail.totalLifeTimeGas * new BigDouble((double)1.1f);
        }

        // For 1150 boxes the basis is 1150 * 0.08 / 11.5 = 8. With a factor of 1, list positions 0
        // to 8 get 8 doublings, 9 to 13 get 4, and later ones 3.2, rounded to 3.
        var basis = (float)boxes * 0.08f / 11.5f;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            // Stands before the repair test because it applies to every load, repaired or not. It
            // needs at least 401 boxes and only ever grants the right.
            if (boxes > 400)
            {
                room.IsAbleToBuildWithBluePrint = true;
            }

            if (!repair)
            {
                continue;
            }

            // Drawn anew for each room, so rooms of the same tier can differ: a basis of 8 gives
            // about 6 to 10.
            var factor = RepairFactor();
            var value = i <= 8 ? basis * factor : i <= 13 ? basis * 0.5f * factor : basis / 2.5f * factor;
            // Replaces the stored count instead of adding to it. Halves go to the even neighbour,
            // so 2.5 becomes 2 and 3.5 becomes 4.
            room.DoubleProfitUpgradeTime = (int)Math.Round(value, MidpointRounding.ToEven);
        }
    }

    /// <summary>
    /// An exponent of 9999 still passes, 10000 does not. An absent bonus is an expected case, since
    /// SaveFileSchemas lets such a room through.
    /// </summary>
    internal static BigDouble ReadProfitBonus(RoomDataTable table)
    {
        // Play only ever multiplies the bonus by positive factors: NaN or a value at or below zero is damage too.
        if (table.ProfitBonus is not { } stored || stored.Exponent >= ImplausibleProfitExponent || !(stored.Numerator > 0))
        {
            return UnusableProfitBonus;
        }

        // An infinite loading time bonus discards the profit bonus as well, even when the stored
        // number itself passed the checks above.
        return double.IsPositiveInfinity(table.LoadingTimeBonus)
            ? UnusableProfitBonus
            : BigDouble.create(stored.Numerator, stored.Exponent);
    }
}

public partial class RoomData
{
    internal Offset<RoomDataTable> ToRoomDataTable(FlatBufferBuilder fbb)
    {
        // Fills the names in on the room itself, not just in the saved copy, so saving can change
        // a room whose names were null.
        AbilityName ??= EmptyCardName;
        WeaponName ??= EmptyCardName;
        LastAbilityName ??= EmptyCardName;
        LastWeaponName ??= EmptyCardName;
        // Strings and the blueprint vector are separate objects, so they must be built before
        // StartRoomDataTable; only their offsets are added inside the table.
        var ability = fbb.CreateString(AbilityName);
        var weapon = fbb.CreateString(WeaponName);
        var lastAbility = fbb.CreateString(LastAbilityName);
        var lastWeapon = fbb.CreateString(LastWeaponName);
        var parts = BluePrint?.Data;
        var blueprint = parts is { Count: > 0 } ? PlayerData.IntVector(fbb, parts) : default;

        RoomDataTable.StartRoomDataTable(fbb);
        RoomDataTable.AddID(fbb, ID);
        RoomDataTable.AddAutoCollectProduction(fbb, AutoCollectProduction);
        RoomDataTable.AddIsFirstTimeUnlocked(fbb, IsFirstTimeUnlocked);
        RoomDataTable.AddRateDisplay(fbb, RateDisplay);
        RoomDataTable.AddIsUnlocked(fbb, IsUnlocked);
        RoomDataTable.AddLevel(fbb, Level);
        RoomDataTable.AddLoadingTimeBonus(fbb, LoadingTimeBonus);
        RoomDataTable.AddLevelUpPriceReducePermanent(fbb, LevelUpPriceReducePermanent);
        RoomDataTable.AddLevelUpPriceReduceTemp(fbb, LevelUpPriceReduceTemp);
        // Big numbers are written between start and end, right inside their Add call, because
        // FlatBuffers stores a struct inline in its table.
        RoomDataTable.AddProfitBonus(fbb, PlayerData.Big(fbb, ProfitBonus));
        RoomDataTable.AddAtkDmgBonus(fbb, AtkDmgBonus);
        RoomDataTable.AddAtkSpeedBonus(fbb, AtkSpeedBonus);
        RoomDataTable.AddDoubleProfitUpgradeTime(fbb, DoubleProfitUpgradeTime);
        RoomDataTable.AddIsAbleToBuildWithBluePrint(fbb, IsAbleToBuildWithBluePrint);
        RoomDataTable.AddLevelUpPriceUpgradeBonus(fbb, LevelUpPriceUpgradeBonus);
        // Same condition as the one that built the vector, so a null or empty blueprint leaves the
        // field absent.
        if (parts is { Count: > 0 })
        {
            RoomDataTable.AddBluePrintCollectionData(fbb, blueprint);
        }

        RoomDataTable.AddIsGathered(fbb, IsGathered);
        RoomDataTable.AddCurrentLoadingTime(fbb, CurrentLoadingTime);
        RoomDataTable.AddNextLevelEffected(fbb, NextLevelEffected);
        RoomDataTable.AddPreviousLevelEffected(fbb, PreviousLevelEffected);
        RoomDataTable.AddActiveBluePrintEffect(fbb, ActiveBluePrintEffect);
        RoomDataTable.Add_roomRevenue(fbb, PlayerData.Big(fbb, RoomRevenue));
        RoomDataTable.AddCurentRoomRevenue(fbb, PlayerData.Big(fbb, CurrentRoomRevenue));
        RoomDataTable.Add_totalLoadingTime(fbb, TotalLoadingTime);
        RoomDataTable.AddNextUpgradePrice(fbb, PlayerData.Big(fbb, NextUpgradePrice));
        RoomDataTable.AddRoomRevenuePerSecond(fbb, PlayerData.Big(fbb, RoomRevenuePerSecond));
        RoomDataTable.AddAbilityName(fbb, ability);
        RoomDataTable.AddWeaponName(fbb, weapon);
        RoomDataTable.AddLastAbilityName(fbb, lastAbility);
        RoomDataTable.AddLastWeaponName(fbb, lastWeapon);
        return RoomDataTable.EndRoomDataTable(fbb);
    }

    internal static RoomData FromRoomDataTable(RoomDataTable table)
    {
        var room = new RoomData
        {
            ID = table.ID,
            IsFirstTimeUnlocked = table.IsFirstTimeUnlocked,
            AutoCollectProduction = table.AutoCollectProduction,
            RateDisplay = table.RateDisplay,
            IsUnlocked = table.IsUnlocked,

            // Level 1 and price factors of 1 are the lowest values play can give; a 0 read from an
            // absent field would make level-ups free.
            Level = Math.Max(1, table.Level),
            LoadingTimeBonus = table.LoadingTimeBonus,
            LevelUpPriceReducePermanent = PriceFactor(table.LevelUpPriceReducePermanent),
            LevelUpPriceReduceTemp = PriceFactor(table.LevelUpPriceReduceTemp),
            ProfitBonus = RoomDataCollection.ReadProfitBonus(table),
            AtkDmgBonus = table.AtkDmgBonus,
            AtkSpeedBonus = table.AtkSpeedBonus,
            DoubleProfitUpgradeTime = table.DoubleProfitUpgradeTime,
            IsAbleToBuildWithBluePrint = table.IsAbleToBuildWithBluePrint,
            LevelUpPriceUpgradeBonus = PriceFactor(table.LevelUpPriceUpgradeBonus),
            BluePrint = new BluePrintCollection { Data = PlayerData.IntList(table.GetBluePrintCollectionDataArray()) },
            IsGathered = table.IsGathered,
            CurrentLoadingTime = table.CurrentLoadingTime,
            NextLevelEffected = table.NextLevelEffected,
            PreviousLevelEffected = table.PreviousLevelEffected,
        };

        // These four numbers have no fallback: an absent one throws here. SaveFileSchemas.IsSound
        // rejects a file with such a room, so a new required field belongs in its IsComplete check
        // too.
        room.RoomRevenue = PlayerData.Big(table._roomRevenue!.Value);
        room.CurrentRoomRevenue = PlayerData.Big(table.CurentRoomRevenue!.Value);
        room.TotalLoadingTime = table._totalLoadingTime;
        room.NextUpgradePrice = PlayerData.Big(table.NextUpgradePrice!.Value);
        room.RoomRevenuePerSecond = PlayerData.Big(table.RoomRevenuePerSecond!.Value);
        room.AbilityName = table.AbilityName ?? EmptyCardName;
        room.WeaponName = table.WeaponName ?? EmptyCardName;
        room.LastAbilityName = table.LastAbilityName ?? EmptyCardName;
        room.LastWeaponName = table.LastWeaponName ?? EmptyCardName;
        return room;
    }

    /// <summary>A price factor as play gives it: at or below zero (or absent) level-ups would cost nothing, so it reads as 1.</summary>
    internal static float PriceFactor(float stored) => stored > 0f ? stored : 1f;
}
