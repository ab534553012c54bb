using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>One weapon or ability card. Stats are derived on demand from the card's sheet row and level.</summary>
public partial interface IWeaponAndAbility
{
    string DisplayName { get; }
    string Name { get; set; }
    string Description { get; }

    /// <summary>Spare cards towards the next level.</summary>
    int Cards { get; set; }

    /// <summary>0 = not owned.</summary>
    int Level { get; set; }
    string image { get; set; }

    /// <summary>ID (1-based number) of the room the card is equipped to; 0 = not equipped.</summary>
    int roomIdEquip { get; set; }
    RarityType rarityType { get; set; }
    bool isWeapon { get; }
    bool isActiveAbility { get; }
    bool isPassiveAbility { get; }
    double atk { get; set; }
    double speed { get; set; }
    double areaDame { get; set; }
    float firstBonus { get; set; }
    float secondBonus { get; set; }
    string? firstBonusName { get; }
    string? secondBonusName { get; }
    float ability { get; set; }
    float activeTime { get; set; }
    float coolDown { get; set; }
    string? abilityName { get; set; }
    int unlockAt { get; }
    bool isNew { get; set; }
    double baseDamage { get; }
    double baseSpeed { get; }
}
