using System.Collections;
using BenchmarkDotNet.Attributes;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Bench;

/// <summary>
/// The weapons' steady battle frame with all four skills in use: an acid pool always burning, the chopper's volleys,
/// a freeze every 4 s and a gust every 2 s over the same 100 zombies.
/// </summary>
[MemoryDiagnoser]
public class SkillBattleBenchmarks
{
    private readonly WeaponBattleBenchmarks fight = new();

    /// <summary>With or without the gust, whose push is a tween per zombie.</summary>
    [Params(true, false)]
    public bool Gust { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        fight.Setup();
        var world = fight.Controller.battleRoot!.Parent!;
        var runner = new BattleRoutineRunner { contextView = world };
        runner.PostConstruct();
        var sheet = ConfigReader.ReadActiveAbilityData().Rows;
        var gust = Slot<GustSkill>(world, sheet, "Gust");
        var freeze = Slot<FreezeSkill>(world, sheet, "Freeze");
        var acid = Slot<AtrociousAcidSkill>(world, sheet, "AtrociousAcid");
        var chopper = Slot<CrazyChopperSkill>(world, sheet, "CrazyChopper");
        if (Gust)
        {
            runner.StartCoroutine(Every(2f, gust));
        }

        runner.StartCoroutine(Every(4f, freeze));
        runner.StartCoroutine(Every(10f, acid));
        runner.StartCoroutine(Every(7f, chopper));
        fight.Host.Step(1200);
    }

    private static T Slot<T>(Node world, ActiveAbilityRawData[] sheet, string name)
        where T : BaseSkill, new()
    {
        var slot = Templates.Instantiate(BattlePrefabName.ACTIVE_SKILL_UI, world);
        var skill = slot.AddComponent<T>();
        skill.Initial(Array.Find(sheet, r => r.Name == name)!, slot.GetComponent<ActiveAbilityUIHUD>()!.skillUIHUD, false, 1, 1);
        return skill;
    }

    private static IEnumerator Every(float seconds, BaseSkill skill)
    {
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            skill.ActiveSkill();
            yield return wait;
        }
    }

    [Benchmark]
    public void BattleFrameWithSkills() => fight.Host.Step();
}
