/*
 * Moves a card into a room while keeping two records in step: the card's roomIdEquip and the
 * room's own slot, held by its view or, without one, by a name in its model. Execute first checks
 * the card and the room, then releases the card the target holds, empties the room the new card
 * came from, and finally fills the target. The events for the new card go out last, when both
 * records agree.
 */
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Puts a card into a room: a room holds one weapon and one ability (active or passive), and a card sits in
/// at most one room.
/// </summary>
public class EquipWeaponAndAbilityCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public string name { get; set; } = null!;
    [Inject] public int roomId { get; set; }
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityCollection { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomModelCollection { get; set; } = null!;

    public override void Execute()
    {
        var item = weaponAndAbilityCollection.FindByName(name);
        if (item == null)
        {
            Debugger.LogWarning("No card named " + name + "; nothing equipped");
            return;
        }

        // Room numbers start at 1 and 0 marks an unequipped card, so with 4 rooms 1 to 4 pass.
        if (roomId < 1 || roomId > roomModelCollection.Count)
        {
            Debugger.LogWarning("No room " + roomId + " to equip " + name + " to");
            return;
        }

        var target = roomModelCollection[roomId - 1];
        // Only a card of the same kind is displaced; a new weapon leaves the room's ability alone.
        var replaced = item.isWeapon ? HeldWeapon(target) : HeldAbility(target);
        if (replaced != null)
        {
            replaced.roomIdEquip = 0;
            dispatcher.Dispatch(GameEvent.OnCardQuantityChange, replaced.Name);
        }

        // Searched before the target is filled, since afterwards the target itself would hold this
        // name. Moving A from room 1 to room 2, which holds B, sets B to 0, empties room 1, then
        // puts A in room 2.
        var holder = roomModelCollection.FindByWeaponOrAbilityName(name);
        if (holder != null)
        {
            if (item.isWeapon)
            {
                RemoveWeapon(holder);
            }
            else
            {
                RemoveAbility(holder);
            }
        }

        // Must follow the removal, which resets the held card's roomIdEquip to 0 and would wipe
        // out the new number.
        item.roomIdEquip = roomId;
        if (item.isWeapon)
        {
            EquipWeapon(target, item);
        }
        else
        {
            EquipAbility(target, item);
        }

        dispatcher.Dispatch(GameEvent.UseWeaponAndAbility, item);
        dispatcher.Dispatch(GameEvent.OnCardQuantityChange, name);
    }

    // A room whose view is not built yet keeps its cards by name only.
    private IWeaponAndAbility? HeldWeapon(RoomViewModel room) =>
        room.view != null ? room.view.weaponModel : weaponAndAbilityCollection.FindByName(room.model?.WeaponName);

    private IWeaponAndAbility? HeldAbility(RoomViewModel room) =>
        room.view != null ? room.view.abilityModel : weaponAndAbilityCollection.FindByName(room.model?.AbilityName);

    private void RemoveWeapon(RoomViewModel room)
    {
        if (room.view is RoomView view)
        {
            // The card is reset while the view still refers to it, before the view is told to let
            // go.
            view.weaponModel?.roomIdEquip = 0;
            view.RemoveWeapon();
            return;
        }

        // The lookup needs the stored name, so the name is cleared afterwards.
        weaponAndAbilityCollection.FindByName(room.model.WeaponName)?.roomIdEquip = 0;
        room.model.WeaponName = string.Empty;
    }

    private void RemoveAbility(RoomViewModel room)
    {
        if (room.view is RoomView view)
        {
            view.abilityModel?.roomIdEquip = 0;
            view.RemoveAbility();
            return;
        }

        // Same order as for weapons: find the card by its name first, then empty the name.
        weaponAndAbilityCollection.FindByName(room.model.AbilityName)?.roomIdEquip = 0;
        room.model.AbilityName = string.Empty;
    }

    private static void EquipWeapon(RoomViewModel room, IWeaponAndAbility item)
    {
        if (room.view is RoomView view)
        {
            view.EquipWeapon(item);
            return;
        }

        // Without a view the name alone records the weapon, and HeldWeapon later finds the card
        // through it.
        room.model.WeaponName = item.Name;
    }

    private static void EquipAbility(RoomViewModel room, IWeaponAndAbility item)
    {
        if (room.view is RoomView view)
        {
            view.EquipAbility(item);
            return;
        }

        room.model.AbilityName = item.Name;
    }
}
