using Kelvane.Utils;

namespace Kelvane.Zombie.Model;

/// <summary>All rooms in sheet order: position = room ID - 1. The first instance registers itself.</summary>
public partial class RoomViewModelCollection : List<RoomViewModel>
{
    public RoomViewModelCollection()
    {
        if (!ServiceLocator.IsSet<RoomViewModelCollection>())
        {
            ServiceLocator.Set(this);
        }
    }

    /// <summary>
    /// The first room holding the card as its weapon, else the first holding it as its ability.
    /// The no-card markers ("Empty", "empty", "") never name a room.
    /// </summary>
    public RoomViewModel? FindByWeaponOrAbilityName(string? name)
    {
        if (string.IsNullOrEmpty(name) || string.Equals(name, RoomData.EmptyCardName, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        foreach (var pair in this)
        {
            if (string.Equals(pair.model?.WeaponName, name, StringComparison.Ordinal))
            {
                return pair;
            }
        }

        foreach (var pair in this)
        {
            if (string.Equals(pair.model?.AbilityName, name, StringComparison.Ordinal))
            {
                return pair;
            }
        }

        return null;
    }
}
