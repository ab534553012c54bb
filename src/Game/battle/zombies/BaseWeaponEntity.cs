namespace Kelvane.Zombie.Battle;

/// <summary>A room's battle weapon: what zombies and the outcome commands need of it.</summary>
public abstract class BaseWeaponEntity : TimeScaleIndependentUpdate
{
    /// <summary>Damage this weapon has dealt in the battle.</summary>
    public double TotalDamage;

    /// <summary>Stops the weapon where it is when the battle ends.</summary>
    public abstract void ChangeToEndGameState();
}
