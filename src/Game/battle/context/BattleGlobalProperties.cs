using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>Battle-wide modifiers that passive abilities adjust.</summary>
public class AdditionalData
{
    public float damage = 1f;
    public float attackSpeed = 1f;
    public float zombieSpeed = 1f;
    public float zombieHP = 1f;
    public int additionalBattleHealth;
}

public interface IBattleGlobalProperties
{
    AdditionalData additionalData { get; set; }
}

/// <summary>Made with each battle context, so every battle starts from the default modifiers.</summary>
public class BattleGlobalProperties : IBattleGlobalProperties
{
    public AdditionalData additionalData { get; set; } = new();

    [PostConstruct]
    public void PostConstruct()
    {
        additionalData = new AdditionalData();
        ServiceLocator.Set<IBattleGlobalProperties>(this);
    }
}
