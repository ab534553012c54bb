/*
 * Gives names to the numeric codes used with the game's sheets and maps each rarity to its frame
 * sprite. The numbers are written out, so members can be reordered in the source, but renumbering
 * one changes what an already stored number means.
 */
namespace Kelvane.Database.Google;

public enum RarityType : byte
{
    Common = 0,
    Rare = 1,
    Legendary = 2,
    Empty = 3,
}

/// <summary>
/// Shares its three numbers with RarityType, which adds Empty as 3.
/// </summary>
public enum ChestType
{
    Common = 0,
    Rare = 1,
    Legendary = 2,
}

public enum PassiveBonusType : byte
{
    Damage = 0,
    DamageNAttackSpeed = 1,
    ZombieSpeed = 2,
    DamageNZombieSpeed = 3,
    AttackSpeed = 4,
    AttackSpeedNZombieSpeed = 5,
    PernaltyZombie = 6,
    ZombieHP = 7,
}

/// <summary>
/// Chests start at 1 here, so a cast from ChestType is off by one: ChestType.Rare is 1, which is
/// CommonChest here.
/// </summary>
public enum DailyRewardType
{
    Diamond = 0,
    CommonChest = 1,
    RareChest = 2,
    LegendaryChest = 3,
}

public enum ZombieType : byte
{
    Normal = 0,
    Boss = 1,
}

/// <summary>
/// The first two numbers are swapped against BonusType in the model namespace, where Profit is 0,
/// so convert by name and not by cast.
/// </summary>
public enum RoomAchievementType : byte
{
    CollectingTimeSpeed = 0,
    Profit = 1,
    AtkDmg = 2,
    AtkSpeed = 3,
}

/// <summary>
/// The numbers are not consecutive and none is 0, so a default value matches no member.
/// </summary>
public enum BattleBonusRewardType
{
    CommonChest = 60,
    Diamonds = 170,
    BigTime = 252,
    RareChest = 308,
    LegendaryChest = 345,
}

public enum PriceType
{
    IAP = 0,
    Diamond = 1,
}

/// <summary>
/// Sizes run in three blocks of eight in the same order, so adding 8 gives the next size:
/// SmallRareChest 3, MediumRareChest 11, BigRareChest 19.
/// </summary>
public enum TypeOfPack
{
    StarterPack = 0,
    SmallBluePrintFull = 1,
    SmallLegendaryChest = 2,
    SmallRareChest = 3,
    SmallDiamondPack = 4,
    SmallLegendarySpecific = 5,
    SmallRareSpecific = 6,
    SmallCommonSpecific = 7,
    SmallBluePrintPack = 8,
    MediumBluePrintFull = 9,
    MediumLegendaryChest = 10,
    MediumRareChest = 11,
    MediumDiamondPack = 12,
    MediumLegendarySpecific = 13,
    MediumRareSpecific = 14,
    MediumCommonSpecific = 15,
    MediumBluePrintPack = 16,
    BigBluePrintFull = 17,
    BigLegendaryChest = 18,
    BigRareChest = 19,
    BigDiamondPack = 20,
    BigLegendarySpecific = 21,
    BigRareSpecific = 22,
    BigCommonSpecific = 23,
    BigBluePrintPack = 24,
    SteelPack = 25,
    GoldPack = 26,
}

public static class DatabaseEnum
{
    public static readonly IReadOnlyDictionary<RarityType, string> raritySprite = new Dictionary<RarityType, string>
    {
        [RarityType.Common] = "item_frame_silver",
        [RarityType.Rare] = "item_frame_gold",
        [RarityType.Legendary] = "item_frame_purple",
        [RarityType.Empty] = "metalFrame",
    };
}
