/*
 * Walks the rooms in order and gives each a weapon. The room's weapon name is looked up in the
 * config sheet: a match joins the controller's weapon collection and is set up from its row,
 * otherwise an alarm clock is spawned that is neither collected nor set up. Both kinds are then
 * handed to the HUD view for placing. The paths built here are those WeaponTemplates registers.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Arms the battle's rooms: one weapon object per unlocked room, placed in the room stack.</summary>
public static class BattleWeaponSetup
{
    public const string AlarmClock = "AlarmClock";

    public static void CreateRoomWeapons(IBattleController controller, int unlockedRooms, RoomViewModelCollection rooms, IWeaponAndAbilityCollection cards)
    {
        // Without a registered mediator the weapons are still created, just not placed.
        var view = ServiceLocator.IsSet<HUDBattleRoomMediator>() ? ServiceLocator.Get<HUDBattleRoomMediator>().view : null;
        view?.PrepareForCreatingWeapon(unlockedRooms);
        var sheet = ConfigReader.ReadWeaponAbilityData().Rows;
        for (var i = 0; i < unlockedRooms && i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            var w = room.WeaponName;
            BaseWeaponEntity weapon;
            var row = IsCard(w) ? Array.Find(sheet, r => r.Name == w) : null;
            if (row != null)
            {
                weapon = WeaponFactory.CreateWeaponEntity(TemplatePath(row.Name), Vector3.Zero);
                controller.WeaponCollection.Add(weapon);
                // A card missing from the collection counts as level 1.
                weapon.SetupData(row, room, cards.FindByName(w)?.Level ?? 1);
            }
            else
            {
                if (IsCard(w))
                {
                    Debugger.LogError("No weapon row named " + w + "; the room gets the alarm clock's empty stand.");
                }

                weapon = WeaponFactory.CreateWeaponEntity(TemplatePath(AlarmClock), Vector3.Zero);
            }

            var roomView = weapon.Node.GetComponent<BattleRoomView>();
            if (view != null && roomView != null)
            {
                view.PlaceRoom(roomView, i);
            }
        }
    }

    /// <summary>"Battle/Weapon/" + the trimmed name + "Weapon".</summary>
    public static string TemplatePath(string name) =>
        BattlePrefabName.WEAPON_PREFABS_FOLDER + name.Trim() + BattlePrefabName.WEAPON_POST_FIX;

    /// <summary>
    /// Null, empty, "Empty" and names of one or two characters mean no weapon, so no error is
    /// logged for them.
    /// </summary>
    private static bool IsCard(string? name) => !string.IsNullOrEmpty(name) && name != "Empty" && name.Length > 2;
}
