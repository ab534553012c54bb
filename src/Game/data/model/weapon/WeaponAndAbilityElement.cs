using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>Base of the three card kinds over their sheet row type.</summary>
public abstract class WeaponAndAbilityElement<T> where T : class
{
    public abstract string Name { get; set; }
    public abstract int Cards { get; set; }
    public abstract int Level { get; set; }
    public abstract string image { get; set; }
    public abstract T? Data { get; set; }
    public abstract int roomIdEquip { get; set; }
    public abstract RarityType rarityType { get; set; }
}
