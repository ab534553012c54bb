using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>The targeting rule every weapon shares.</summary>
public abstract class BaseWeaponAI
{
    // Answers are handed out in these buffers: valid until the next call, so a search allocates nothing. Sized for
    // a crowded street up front, so a new crowd does not grow them in the middle of a fight.
    public const int BufferCapacity = 128;
    protected readonly List<BaseZombieEntity> inRange = new(BufferCapacity);
    protected readonly List<BaseZombieEntity> answer = new(BufferCapacity);

    public event Action<BaseWeaponEntity>? OnFire;

    public abstract void NextShoot(BaseWeaponEntity weapon, List<BaseZombieEntity>? targets);

    public abstract IBattleController battleController { get; set; }

    /// <summary>
    /// True when the damage the zombie's attackers can still deal before it reaches the gate covers its hit points.
    /// A zombie that does not move is doomed by any attacker with positive damage.
    /// </summary>
    public virtual bool ZombieCanBeKilledByCurrentAttackers(BaseZombieEntity zombie)
    {
        var attackers = zombie.Attackers;
        if (attackers == null)
        {
            return false;
        }

        var gateX = battleController.FortressGroundGate?.WorldPosition.X ?? 0f;
        var d = MathF.Abs(zombie.Node.WorldPosition.X - gateX);
        var v = zombie.currentSpeed;
        var timeLeft = v > 0f ? d / v : float.PositiveInfinity;
        var sum = 0.0;
        for (var i = 0; i < attackers.Count; i++)
        {
            var a = attackers[i];
            if (a?.Properties == null)
            {
                continue;
            }

            sum += a.Properties.Damage * ShotsIn(timeLeft, a.Properties.ReloadTime);
        }

        return sum >= zombie.currentHP;
    }

    /// <summary>Whole reloads in a time, floored and saturated to the 32-bit range; never NaN.</summary>
    public static int ShotsIn(float time, float reloadTime)
    {
        var q = time / reloadTime;
        if (float.IsNaN(q) || q >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return q <= int.MinValue ? int.MinValue : (int)MathF.Floor(q);
    }

    /// <summary>
    /// Living zombies within the weapon's horizontal reach that have come onto the street (up to its far end, the spawn
    /// point), in spawn order. Zombies still walking in from beyond the view are not shot at, so every hit is seen.
    /// </summary>
    public virtual List<BaseZombieEntity> FindAllEnemyInAttackRange(BaseWeaponEntity weapon)
    {
        inRange.Clear();
        var zombies = battleController.ZombieCollection;
        var x = weapon.Node.WorldPosition.X;
        var range = weapon.Properties?.AttackRange ?? 0f;
        for (var i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            var zx = z.Node.WorldPosition.X;
            if (z.currentHP > 0 && zx <= BattleFraming.StreetEnd && MathF.Abs(zx - x) <= range)
            {
                inRange.Add(z);
            }
        }

        return inRange;
    }

    /// <summary>The zombie on the street nearest the weapon; the earlier one on a tie.</summary>
    public virtual BaseZombieEntity? FindTheNearestEnemy(BaseWeaponEntity weapon)
    {
        BaseZombieEntity? best = null;
        var bestDistance = float.PositiveInfinity;
        var p = weapon.Node.WorldPosition;
        var zombies = battleController.ZombieCollection;
        for (var i = 0; i < zombies.Count; i++)
        {
            var q = zombies[i].Node.WorldPosition;
            if (q.X > BattleFraming.StreetEnd)
            {
                continue;
            }

            var dx = q.X - p.X;
            var dy = q.Y - p.Y;
            var distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = zombies[i];
            }
        }

        return best;
    }

    public abstract List<BaseZombieEntity>? FindTarget(BaseWeaponEntity weapon, BaseZombieEntity? pivot);

    public void StartFireEvent(BaseWeaponEntity weapon) => NextShoot(weapon, FindTarget(weapon, null));

    protected void RaiseOnFire(BaseWeaponEntity weapon) => OnFire?.Invoke(weapon);
}

/// <summary>The first living, not yet doomed zombie in range; the nearest of all when every one in range is doomed.</summary>
public class MinMaxWeaponAI : BaseWeaponAI
{
    [Inject] public override IBattleController battleController { get; set; } = null!;

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set<BaseWeaponAI>(this);

    public override void NextShoot(BaseWeaponEntity weapon, List<BaseZombieEntity>? targets) => weapon.StartShoot(targets);

    public override List<BaseZombieEntity>? FindTarget(BaseWeaponEntity weapon, BaseZombieEntity? pivot)
    {
        if (weapon.Properties == null || !weapon.Properties.IsNeededToFindTarget)
        {
            return null;
        }

        var listed = FindAllEnemyInAttackRange(weapon);
        answer.Clear();
        for (var i = 0; i < listed.Count; i++)
        {
            var z = listed[i];
            if (z.currentHP > 0 && !ZombieCanBeKilledByCurrentAttackers(z))
            {
                answer.Add(z);
                return answer;
            }
        }

        if (listed.Count > 0)
        {
            var nearest = FindTheNearestEnemy(weapon);
            if (nearest != null)
            {
                answer.Add(nearest);
            }
        }

        return answer;
    }
}
