using System.Collections;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>The skill classes by their full names; the slots find theirs here, never by searching the program.</summary>
public static class SkillRegistry
{
    public const string Namespace = "Kelvane.Zombie.Battle.";

    private static readonly Dictionary<string, Func<Node, BaseSkill>> Classes = new(StringComparer.Ordinal)
    {
        [Namespace + nameof(GustSkill)] = n => n.AddComponent<GustSkill>(),
        [Namespace + nameof(FreezeSkill)] = n => n.AddComponent<FreezeSkill>(),
        [Namespace + nameof(AtrociousAcidSkill)] = n => n.AddComponent<AtrociousAcidSkill>(),
        [Namespace + nameof(CrazyChopperSkill)] = n => n.AddComponent<CrazyChopperSkill>(),
        [Namespace + nameof(FocusFireSkill)] = n => n.AddComponent<FocusFireSkill>(),
    };

    /// <summary>Adds the class named <paramref name="fullName"/> to <paramref name="node"/>; null when no such skill exists.</summary>
    public static BaseSkill? Add(string fullName, Node node) => Classes.TryGetValue(fullName, out var add) ? add(node) : null;
}

/// <summary>Builds the battle's four fixed skill slots: live where an unlocked room carries the ability, else locked.</summary>
public static class SkillSlots
{
    public static readonly string[] Names = { "Gust", "Freeze", "AtrociousAcid", "CrazyChopper" };
    public const float SlotY = -14f;

    /// <summary>The names of <see cref="Names"/> that the unlocked rooms carry.</summary>
    public static HashSet<string> Available(int unlockedRooms, RoomViewModelCollection rooms)
    {
        var available = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < unlockedRooms && i < rooms.Count; i++)
        {
            var name = rooms[i].model.AbilityName;
            if (Array.IndexOf(Names, name) >= 0)
            {
                available.Add(name);
            }
        }

        return available;
    }

    public static BaseSkill[] Create(int unlockedRooms, RoomViewModelCollection rooms, IWeaponAndAbilityCollection cards)
    {
        var available = Available(unlockedRooms, rooms);
        var view = ServiceLocator.IsSet<HUDActiveAbilityMediator>() ? ServiceLocator.Get<HUDActiveAbilityMediator>().view : null;
        var xs = view?.abilitiesPosition[BattleConstant.MAX_ACTIVE_SKILL] ?? new List<float> { -19.5f, -6.5f, 6.5f, 19.5f };
        var slots = new Node[BattleConstant.MAX_ACTIVE_SKILL];
        var skills = new BaseSkill[BattleConstant.MAX_ACTIVE_SKILL];
        if (view != null)
        {
            view.activeAbilities = slots;
        }

        var sheet = ConfigReader.ReadActiveAbilityData().Rows;
        for (var i = 0; i < BattleConstant.MAX_ACTIVE_SKILL; i++)
        {
            var name = Names[i];
            var slot = Templates.Instantiate(BattlePrefabName.ACTIVE_SKILL_UI, view?.Node);
            var hud = slot.GetComponent<ActiveAbilityUIHUD>()!;
            slot.LocalPosition = new Vector2(xs[i], SlotY);
            var live = available.Contains(name);
            var skill = (live ? SkillRegistry.Add(SkillRegistry.Namespace + name + "Skill", slot) : null) ?? slot.AddComponent<BaseActiveSkill>();
            var row = Array.Find(sheet, r => r.Name == name) ?? new ActiveAbilityRawData { Name = name, Cooldown = 1f };

            // The collection should hold every active ability; a slot without its card is still built, at level 1.
            var level = cards.FindByName(name)?.Level ?? 1;
            skill.Initial(row, hud.skillUIHUD, !live, level, 1);
            slots[i] = slot;
            skills[i] = skill;
        }

        return skills;
    }
}
