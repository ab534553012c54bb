namespace Kelvane.Zombie.Model;

/// <summary>The player's weapons, active abilities and passive abilities.</summary>
public partial interface IWeaponAndAbilityCollection
{
    WeaponCollection weaponCollection { get; set; }
    ActiveAbilityCollection activeAbilityCollection { get; set; }
    PassiveAbilityCollection passiveAbilityCollection { get; set; }

    /// <summary>The first weapon of that name, else the first passive ability, else the first active ability.</summary>
    IWeaponAndAbility? FindByName(string? name);

    void ResetByName(string? name);

    /// <summary>Unequips every card; cards and levels stay.</summary>
    void ResetAll();
}
