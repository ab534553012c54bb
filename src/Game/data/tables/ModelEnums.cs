namespace Kelvane.Zombie.Model;

public enum BonusType
{
    Profit = 0,
    CollectingTimeSpeed = 1,
    AtkDmg = 2,
    AtkSpeed = 3,
}

/// <summary>Currency of a price (shop items, room upgrades and unlocks).</summary>
public enum PaymentType : byte
{
    Gas = 0,
    Survivor = 1,
    Diamond = 2,
}

/// <summary>What buying a shop item does.</summary>
public enum ItemType : byte
{
    AutoCollectProduction = 0,
    CollectSurvivorWithoutRestart = 1,
    ProfitBonus = 2,
    LoadingTimeBonus = 3,
    SurvivorProductiveBonus = 4,
    RoomLeveUpBonus = 5,
    MoveClock = 6,
    CarUpgrade = 7,
    TapUpgrade = 8,
    ThreeBoxes = 9,
    SpecialBluePrintBox = 10,
    OneBox = 11,
    RateDisplay = 12,
    Chest = 13,
}
