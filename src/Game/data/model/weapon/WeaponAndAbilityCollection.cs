/*
 * Holds the weapon, active ability and passive ability lists, looks cards up by name across them
 * and sets their roomIdEquip back to 0. The first instance built registers itself in
 * ServiceLocator and creates the lists; a later one takes its lists from the registered instance.
 * Card state is therefore shared, and a reset through one instance shows in the others.
 */
using Kelvane.Utils;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The single place through which cards are found by name. Every instance shares the lists of the
/// registered one, so loaders and readers that build their own see the same cards.
/// </summary>
public partial class WeaponAndAbilityCollection : IWeaponAndAbilityCollection
{
    public WeaponAndAbilityCollection()
    {
        if (ServiceLocator.IsSet<WeaponAndAbilityCollection>())
        {
            // The lists are taken once, here: assigning a new list to a property of one instance
            // later does not reach the others.
            var registered = ServiceLocator.Get<WeaponAndAbilityCollection>();
            weaponCollection = registered.weaponCollection;
            activeAbilityCollection = registered.activeAbilityCollection;
            passiveAbilityCollection = registered.passiveAbilityCollection;
            return;
        }

        ServiceLocator.Set(this);
        weaponCollection = new WeaponCollection();
        activeAbilityCollection = new ActiveAbilityCollection();
        passiveAbilityCollection = new PassiveAbilityCollection();
    }

    public WeaponCollection weaponCollection { get; set; }
    public ActiveAbilityCollection activeAbilityCollection { get; set; }
    public PassiveAbilityCollection passiveAbilityCollection { get; set; }

    /// <summary>
    /// Searches weapons, then passive abilities, then active ones, so the first match wins when a
    /// name is duplicated. The match is case-sensitive; a null or unknown name gives null.
    /// </summary>
    public IWeaponAndAbility? FindByName(string? name)
    {
        if (name == null)
        {
            return null;
        }

        foreach (var card in weaponCollection.data)
        {
            if (string.Equals(card.Name, name, StringComparison.Ordinal))
            {
                return card;
            }
        }

        foreach (var card in passiveAbilityCollection.data)
        {
            if (string.Equals(card.Name, name, StringComparison.Ordinal))
            {
                return card;
            }
        }

        foreach (var card in activeAbilityCollection.data)
        {
            if (string.Equals(card.Name, name, StringComparison.Ordinal))
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>
    /// Resets just the card FindByName returns, so a later duplicate keeps its value, and an
    /// unknown name changes nothing.
    /// </summary>
    public void ResetByName(string? name)
    {
        var card = FindByName(name);
        if (card != null)
        {
            card.roomIdEquip = 0;
        }
    }

    public void ResetAll()
    {
        foreach (var card in weaponCollection.data)
        {
            card.roomIdEquip = 0;
        }

        foreach (var card in activeAbilityCollection.data)
        {
            card.roomIdEquip = 0;
        }

        foreach (var card in passiveAbilityCollection.data)
        {
            card.roomIdEquip = 0;
        }
    }
}
