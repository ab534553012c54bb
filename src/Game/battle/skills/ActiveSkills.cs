using System.Collections;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Pushes every zombie back and frees the frozen.</summary>
public class GustSkill : BaseSkill
{
    public const string SmokeTemplate = "Battle/Skill/GustSmokeObj";
    public const float PushDelay = 0.5f;

    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    public override IEnumerator OnActiveSkill()
    {
        SpawnFx(SmokeTemplate, battleController.FortressGroundGate?.WorldPosition ?? default);
        yield return new WaitForSeconds(PushDelay);
        Push(Zombies, skillProperties.AbilityValue, battleController.PoolBin);
        yield return null;
    }

    /// <summary>Takes the freeze off every zombie present and pushes each of them back by <paramref name="distance"/>.</summary>
    public static void Push(List<BaseZombieEntity> collection, float distance, Node? poolBin)
    {
        var zombies = ZombieSnapshot.Take(collection);
        foreach (var zombie in zombies)
        {
            if (zombie.IsAlive && zombie.currentFxApplied != null)
            {
                FreezeSkill.ReturnEffect(zombie, poolBin);
                zombie.Go();
            }
        }

        foreach (var zombie in zombies)
        {
            if (zombie.IsAlive)
            {
                zombie.moveBack = distance;
                zombie.stateMachine.ChangeState<MoveBackState>();
            }
        }

        ZombieSnapshot.Return(zombies);
    }
}

/// <summary>Stuns every zombie on the ground for the ability's active time.</summary>
public class FreezeSkill : BaseSkill
{
    public const string TrapTemplate = "Battle/Skill/StaticTrapSkill";

    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    // Which activation holds each frozen zombie: a later freeze takes a zombie over and keeps it for its own full time.
    private static readonly Dictionary<BaseZombieEntity, object> Holders = new();

    public override void Initial(Database.Google.ActiveAbilityRawData rawData, SkillUIHUD UI, bool isLocked, int level, int roomLevel)
    {
        base.Initial(rawData, UI, isLocked, level, roomLevel);
        Holders.Clear();
    }

    public override IEnumerator OnActiveSkill()
    {
        var mine = new List<BaseZombieEntity>();
        var zombies = ZombieSnapshot.Take(Zombies);
        foreach (var zombie in zombies)
        {
            if (zombie.IsFlying || !zombie.IsAlive)
            {
                continue;
            }

            ReturnEffect(zombie, battleController.PoolBin);
            zombie.currentFxApplied = SpawnFx(TrapTemplate, zombie.Node.WorldPosition);
            zombie.Stun();
            Holders[zombie] = mine;
            mine.Add(zombie);
        }

        ZombieSnapshot.Return(zombies);
        yield return new WaitForSeconds(skillProperties.ActiveTime);
        foreach (var zombie in mine)
        {
            if (!Holders.TryGetValue(zombie, out var holder) || !ReferenceEquals(holder, mine))
            {
                // A gust freed it, or a newer freeze holds it.
                continue;
            }

            ReturnEffect(zombie, battleController.PoolBin);
            if (zombie.IsStun && zombie.IsAlive && Zombies.Contains(zombie))
            {
                zombie.Go();
            }
        }
    }

    /// <summary>Puts a zombie's freeze effect back into the pool and forgets it.</summary>
    public static void ReturnEffect(BaseZombieEntity zombie, Node? poolBin)
    {
        var fx = zombie.currentFxApplied;
        zombie.currentFxApplied = null;
        Holders.Remove(zombie);
        if (fx != null)
        {
            NodePool.Shared.Despawn(fx);
        }
    }

}

/// <summary>Speeds every weapon's reload up for a while; no slot carries it.</summary>
public class FocusFireSkill : BaseSkill
{
    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    public override IEnumerator OnActiveSkill()
    {
        foreach (var weapon in battleController.WeaponCollection)
        {
            if (weapon.Properties != null)
            {
                weapon.Properties.ReloadTime /= skillProperties.AbilityValue;
            }
        }

        yield return routineRunner.TimeScaleIndependentWaitForSeconds(skillProperties.ActiveTime);
        foreach (var weapon in battleController.WeaponCollection)
        {
            if (weapon.Properties != null)
            {
                weapon.Properties.ReloadTime *= skillProperties.AbilityValue;
            }
        }
    }
}
