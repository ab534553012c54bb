using Kelvane.Utils;

namespace Kelvane.Zombie.Model;

/// <summary>Every weapon card, in Weapon sheet order. The first instance registers itself.</summary>
public partial class WeaponCollection
{
    public WeaponCollection()
    {
        if (!ServiceLocator.IsSet<WeaponCollection>())
        {
            ServiceLocator.Set(this);
        }
    }

    public List<WeaponData> data { get; set; } = new();
}

/// <summary>Every active ability card, in ActiveAbility sheet order. The first instance registers itself.</summary>
public partial class ActiveAbilityCollection
{
    public ActiveAbilityCollection()
    {
        if (!ServiceLocator.IsSet<ActiveAbilityCollection>())
        {
            ServiceLocator.Set(this);
        }
    }

    public List<ActiveAbilityData> data { get; set; } = new();
}

/// <summary>Every passive ability card, in PassiveAbility sheet order. The first instance registers itself.</summary>
public partial class PassiveAbilityCollection
{
    public PassiveAbilityCollection()
    {
        if (!ServiceLocator.IsSet<PassiveAbilityCollection>())
        {
            ServiceLocator.Set(this);
        }
    }

    public List<PassiveAbilityData> data { get; set; } = new();
}
