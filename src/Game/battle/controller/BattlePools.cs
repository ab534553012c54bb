using System.Collections;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// Sizes the pools a fight takes its shots, hit effects and zombies from before the fight starts, so the first
/// battle of a session does not build them mid-fight each time more are out at once than ever before. The nodes
/// are built a few a frame during the ready count-down; a pool that already holds enough (a later battle) builds
/// nothing.
/// </summary>
public static class BattlePools
{
    /// <summary>Free shots kept for each weapon (a long fight peaks at about 10 of the fastest weapon).</summary>
    public const int ShotsPerWeapon = 16;

    /// <summary>Free nodes kept for each hit effect.</summary>
    public const int NodesPerEffect = 24;

    /// <summary>Free zombies kept for each kind in the wave, or the wave's count of the kind when smaller.</summary>
    public const int ZombiesPerKind = 16;

    /// <summary>Nodes built in one frame.</summary>
    public const int BuiltPerFrame = 12;

    private static readonly string AcidShot = WeaponTemplates.ProjectileName(WeaponName.AcidRain);

    private static readonly string[] Effects =
    {
        WeaponTemplates.ExplosionPath, WeaponTemplates.SparkPath, WeaponTemplates.SplatPath, WeaponTemplates.FirePath,
    };

    /// <summary>Each pool the fight uses and how many free nodes it should hold, in a fixed order.</summary>
    public static List<(string Template, int Count)> Plan(IReadOnlyList<BaseWeaponEntity> weapons, WaveConfig? wave)
    {
        var plan = new List<(string Template, int Count)>();
        void Want(string template, int count)
        {
            if (!Templates.Has(template))
            {
                return;
            }

            var at = plan.FindIndex(p => p.Template == template);
            if (at < 0)
            {
                plan.Add((template, count));
            }
            else if (plan[at].Count < count)
            {
                plan[at] = (template, count);
            }
        }

        for (var i = 0; i < weapons.Count; i++)
        {
            if (weapons[i] is not RoomJetWeapon && !string.IsNullOrEmpty(weapons[i].projectTile))
            {
                Want(BattlePrefabName.PROJECTILE_FOLDER + weapons[i].projectTile, ShotsPerWeapon);
            }

            // The acid rain's shots each leave a cloud, which drifts across the field for seconds after.
            if (weapons[i].projectTile == AcidShot)
            {
                Want(BattlePrefabName.PROJECTILE_FOLDER + WeaponTemplates.AcidCloudName, ShotsPerWeapon);
            }
        }

        foreach (var effect in Effects)
        {
            Want(effect, NodesPerEffect);
        }

        if (wave != null)
        {
            var kinds = new List<(SubWaveElement Kind, int Count)>();
            foreach (var sub in wave.SubWaveCollection)
            {
                foreach (var element in sub.SubWaveElementCollection)
                {
                    var at = kinds.FindIndex(k => k.Kind.IsSameKind(element));
                    if (at < 0)
                    {
                        kinds.Add((element, 1));
                    }
                    else
                    {
                        kinds[at] = (kinds[at].Kind, kinds[at].Count + 1);
                    }
                }
            }

            foreach (var (kind, count) in kinds)
            {
                Want(ZombieFactory.TemplatePath(kind.ZombieName, kind.IsBoss), Math.Min(count, ZombiesPerKind));
            }
        }

        return plan;
    }

    /// <summary>Builds what the pools lack, <see cref="BuiltPerFrame"/> nodes a frame.</summary>
    public static IEnumerator Reserve(List<(string Template, int Count)> plan)
    {
        // The fight's pooled nodes all go under its root: its child list is sized for every one of them out at once.
        var total = 0;
        foreach (var (_, count) in plan)
        {
            total += count;
        }

        GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG)?.ReserveChildren(total);
        if (ServiceLocator.IsSet<GameObjectManager>())
        {
            // Each of them joins the battle's ticked entities at its first use.
            ServiceLocator.Get<GameObjectManager>().ReserveObjects(total);
        }

        var built = 0;
        foreach (var (template, count) in plan)
        {
            while (NodePool.Shared.CountFree(template) < count)
            {
                NodePool.Shared.Prewarm(template, 1);
                if (++built % BuiltPerFrame == 0)
                {
                    yield return null;
                }
            }
        }

        // All of them out at once are drawn too: the draw list's buffers grow now rather than mid-fight.
        var more = NodePool.Shared.FreeDrawables();
        GameWorld.Current.DrawListBuilder.Reserve(more);
    }
}
