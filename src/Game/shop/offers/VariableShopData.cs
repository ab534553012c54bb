using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie.Offers;

/// <summary>The offer catalogue and the weighted choice of a slot's next offer.</summary>
public class VariableShopData
{
    public const double TIME_TO_REFRESH_SLOT_1 = 3.0;
    public const double TIME_TO_REFRESH_SLOT_2 = 1.0;

    public TypeOfPlayer typeOfPlayer;
    public IPlayerData playerData = null!;
    public List<VariableShopOfferItemRawData> totalListPack = new();
    private List<VariableShopOfferItemRawData> _iapListpack = new();
    private VariableShopOfferItemRawData? _slot1Data;
    private VariableShopOfferItemRawData? _slot2Data;

    /// <summary>Draws u and picks rooms and weapons; the game's shared random source unless a test sets one.</summary>
    public IRandomSource random = null!;

    public void Init() => Init(ConfigReader.ReadVariableShopOfferData().Rows);

    public void Init(IEnumerable<VariableShopOfferItemRawData> rows)
    {
        totalListPack = rows.ToList();
        _iapListpack = totalListPack.Where(r => r.PRICETYPE == PriceType.IAP).ToList();
        foreach (var row in totalListPack)
        {
            VariableShopStringValue.priveOfIAPPack[row.TYPEOFPACK] = row.PRICETYPE == PriceType.Diamond
                ? row.Pricecost.ToString(CultureInfo.InvariantCulture)
                : IAPPrice(row.Pricecost);
        }
    }

    private static string IAPPrice(float cost) => "$" + cost.ToString("0.00", CultureInfo.InvariantCulture);

    public VariableShopOfferItemRawData? GetSlot1Data() => _slot1Data;

    public VariableShopOfferItemRawData? GetSlot2Data() => _slot2Data;

    public List<VariableShopOfferItemRawData> GetIAPListPack() => _iapListpack;

    public void SetSlotData(VariableShopOfferItemRawData? record, int slot)
    {
        if (slot == 1)
        {
            _slot1Data = record;
        }
        else
        {
            _slot2Data = record;
        }
    }

    /// <summary>Chooses and records a new offer for the slot; resets its bought count.</summary>
    public VariableShopOfferItemRawData? GetNewSlotData(int slot)
    {
        var info = playerData.OtherInfo;
        typeOfPlayer = TypeOfPlayerMethods.Of(info.totalMoneyUsed);
        var record = GetSlotDataByType(slot);
        SetSlotData(record, slot);
        if (slot == 1)
        {
            info.slot1BoughtTime = 0;
            if (record != null && record.TYPEOFPACK.IsFullBluePrintPack())
            {
                info.slot1RoomId = GetRoomId();
            }
        }
        else
        {
            info.slot2BoughtTime = 0;
            if (record != null && record.TYPEOFPACK.IsWeaponPack())
            {
                SetWeaponData(RarityOf(record.TYPEOFPACK));
            }
        }

        return record;
    }

    public static RarityType RarityOf(TypeOfPack type) =>
        type.IsCommonSpecificPack() ? RarityType.Common : type.IsRareSpecificPack() ? RarityType.Rare : RarityType.Legendary;

    /// <summary>The first row of that kind in sheet order, any slot.</summary>
    public VariableShopOfferItemRawData? GetSlotDataByType(TypeOfPack typeOfPack) => totalListPack.Find(r => r.TYPEOFPACK == typeOfPack);

    private static float Rate(VariableShopOfferItemRawData row, bool useFirst) =>
        row.Apprearrate.Count == 0 ? 0f : useFirst ? row.Apprearrate[0] : row.Apprearrate[^1];

    /// <summary>
    /// The weighted walk: each candidate adds its rate times the spending factor, scaled up by 1 / (1 - p) for the
    /// current kind's rate p, with no normalisation; u past the sum takes the last candidate.
    /// </summary>
    public VariableShopOfferItemRawData? GetSlotDataByType(int slotNum)
    {
        var info = playerData.OtherInfo;
        if (!info.boughtStarterPack && slotNum == 1 && GetSlotDataByType(TypeOfPack.StarterPack) is { } starter)
        {
            info.boughtStarterPack = true;
            return starter;
        }

        var u = random.Range(0f, 1f);
        var candidates = totalListPack.Where(r => r.Slotnumber == slotNum && r.TYPEOFPACK != TypeOfPack.StarterPack
            && (int)r.TYPEOFPACK != info.variableShopSlot1Type && (int)r.TYPEOFPACK != info.variableShopSlot2Type).ToList();
        if (candidates.Count == 0)
        {
            // A sheet too small to avoid the current kinds still gives the slot an offer.
            candidates = totalListPack.Where(r => r.Slotnumber == slotNum && r.TYPEOFPACK != TypeOfPack.StarterPack).ToList();
            if (candidates.Count == 0)
            {
                return null;
            }
        }

        var useFirst = ZombieMath.GetMinRoomImpossibleBuildWithBluePrint() < 16 && playerData.Detail.maxTotalRoomUnlock > 8;
        var current = slotNum == 1 ? info.variableShopSlot1Type : info.variableShopSlot2Type;
        var p = 0f;
        if (current > 0 && GetSlotDataByType((TypeOfPack)current) is { } currentRow)
        {
            p = Rate(currentRow, useFirst);
        }

        // A current kind that took every chance (p = 1) would divide by zero: its share is then not handed on.
        var scale = p < 1f ? p : 0f;
        var s = 0f;
        foreach (var row in candidates)
        {
            var w = Rate(row, useFirst) * row.Factor(typeOfPlayer);
            s = s + w + scale * (w / (1f - scale));
            if (u <= s)
            {
                return row;
            }
        }

        return candidates[^1];
    }

    /// <summary>The first room from the 10th on not yet buildable by blueprints; a random one of 10-15 when all are.</summary>
    public int GetRoomId()
    {
        var m = ZombieMath.GetMinRoomImpossibleBuildWithBluePrint();
        return m == 16 ? random.Range(10, 16) : m;
    }

    /// <summary>Picks an unlocked weapon of the rarity for slot 2; the earliest one of the rarity when none is unlocked yet.</summary>
    public bool SetWeaponData(RarityType rarityType)
    {
        var weapons = ServiceLocator.Get<WeaponAndAbilityCollection>().weaponCollection.data
            .Where(w => w.rarityType == rarityType).ToList();
        var unlocked = weapons.Where(w => w.unlockAt <= playerData.Detail.maxTotalRoomUnlock).ToList();
        if (unlocked.Count > 0)
        {
            playerData.OtherInfo.slot2WeaponName = unlocked[random.Range(0, unlocked.Count)].Name;
            return true;
        }

        if (weapons.Count > 0)
        {
            playerData.OtherInfo.slot2WeaponName = weapons.OrderBy(w => w.unlockAt).First().Name;
            return true;
        }

        return false;
    }
}
