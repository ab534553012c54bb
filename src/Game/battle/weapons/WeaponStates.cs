using Kelvane.StateKit;

namespace Kelvane.Zombie.Battle;

/// <summary>A short wait before the first reload.</summary>
public class WeaponIdleState : SKState<BaseWeaponEntity>
{
    public const float WaitTime = 0.1f;

    public float time;

    public override void Begin() => time = 0f;

    public override void Update(float deltaTime)
    {
        time += deltaTime;
        if (time > WaitTime)
        {
            _machine.ChangeState<WeaponReloadState>();
        }
    }
}

/// <summary>
/// Counts battle time up to the reload time. The test comes before the step, so the step of the tick that fires
/// already counts towards the next reload.
/// </summary>
public class WeaponReloadState : SKState<BaseWeaponEntity>
{
    public float reloadCountDown;

    public override void Begin()
    {
        _context.IsAbleToShoot = false;
        reloadCountDown = 0f;
    }

    public override void Reason()
    {
        var reload = _context.Properties?.ReloadTime ?? float.PositiveInfinity;
        if (reloadCountDown >= reload)
        {
            _machine.ChangeState<WeaponFireState>();
        }
    }

    public override void Update(float deltaTime) => reloadCountDown += deltaTime;
}

/// <summary>Fires once on entry and goes straight back to reloading.</summary>
public class WeaponFireState : SKState<BaseWeaponEntity>
{
    public override void Begin()
    {
        _context.IsAbleToShoot = true;
        _machine.ChangeState<WeaponReloadState>();
    }

    public override void Update(float deltaTime)
    {
    }
}

/// <summary>The battle is over: the weapon stands still.</summary>
public class WeaponEndGameState : SKState<BaseWeaponEntity>
{
    public override void Update(float deltaTime)
    {
    }
}
