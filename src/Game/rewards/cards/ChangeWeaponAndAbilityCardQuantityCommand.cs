using Kelvane.Database.Google;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Counts cards in: a card never owned reaches level 1, cards go up to the cap of the card's level and
/// rarity, and the cards above it are paid in diamonds.
/// </summary>
public class ChangeWeaponAndAbilityCardQuantityCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public string name { get; set; } = null!;
    [Inject] public int quantity { get; set; }
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityCollection { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;

    /// <summary>Diamonds paid for each card above the cap.</summary>
    public static int DiamondsPerExtraCard(RarityType rarity) => rarity switch
    {
        RarityType.Common => 10,
        RarityType.Rare => 40,
        RarityType.Legendary => 450,
        _ => 0,
    };

    public override void Execute()
    {
        var item = weaponAndAbilityCollection.FindByName(name);
        if (item == null)
        {
            Debugger.LogWarning("No card named " + name + "; " + quantity + " cards ignored");
            return;
        }

        if (item.Cards == 0 && item.Level == 0)
        {
            item.Level = 1;
            item.isNew = true;
            dispatcher.Dispatch(GameEvent.OnUnlockWeaponOrAbiltiy);
        }

        var cap = ZombieMath.MaxCardOfRarityAtLevel(item.rarityType, item.Level);
        var held = item.Cards;
        if (held + quantity > cap)
        {
            item.Cards = cap;
            changeDiamondSignal.Dispatch(new BigDouble((double)(held + quantity - cap) * DiamondsPerExtraCard(item.rarityType)));
        }
        else
        {
            item.Cards = held + quantity;
        }

        dispatcher.Dispatch(GameEvent.OnCardQuantityChange, name);
    }
}
