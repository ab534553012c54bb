using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Puffs smoke over the shown page's weapon or ability slot when a card goes in or comes out.</summary>
public class InventoryPantryMediator : EventMediator
{
    [Inject] public InventoryPantryView view { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.UseWeaponAndAbility, PlaySmoke);
        Listen(GameEvent.RemoveWeaponOrAbility, PlaySmoke);
    }

    public void PlaySmoke(object? payload)
    {
        if (!view.isShown || payload is not IWeaponAndAbility card)
        {
            return;
        }

        (card.isWeapon ? view.WeaponSmoke : view.AbilitySmoke).Play();
    }
}
