/*
 * Gives a set of component types empty Start and Update overrides. They derive from Component
 * directly, so a search for BaseWeaponEntity, as in WeaponFactory, does not find them, and a
 * weapon template needs a BaseWeaponEntity kind beside them. WeaponTemplates attaches none of
 * them.
 */
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

// Scene components kept for the weapon templates that carry them. They hold nothing and do nothing; the battle's
// weapons are the BaseWeaponEntity kinds.

public class NeedleEifleWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class RadioWaveWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class SeedsSplitterWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class SniperRifleWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class ButcherKnifeWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class CocktailWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class CrossbowWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class DumbbellsWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

public class ExpiredCannedWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>
/// The template node for the FelixHammer card bears this same name, but the component on it is
/// NormalWeapon.
/// </summary>
public class FelixHammerWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>
/// The ZapGun card's template fires through ThunderBoltWeapon, so changes to that weapon belong
/// there.
/// </summary>
public class ZapGunWeapon : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}

/// <summary>
/// Takes no part in targeting, which runs through BaseWeaponAI and MinMaxWeaponAI.
/// </summary>
public class WeaponAIManager : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
