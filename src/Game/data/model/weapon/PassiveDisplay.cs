/*
 * Gives the caption texts; WeaponData looks for two of them inside a passive card's bonus names to
 * choose which bonus applies.
 */
namespace Kelvane.Zombie.Model;

/// <summary>Captions of the passive ability bonuses.</summary>
public static class PassiveDisplay
{
    public static readonly string Damage = "DMG";
    public static readonly string AttackSpeed = "ATK SPD";
    public static readonly string ZombieHp = "Z HP";
    public static readonly string ZombieSpeed = "Z SPD";
    public static readonly string Prenalty = "Z TRAPS";
}
