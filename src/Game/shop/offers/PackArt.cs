using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie.Offers;

/// <summary>The picture of a pack: a weapon pack shows its weapon's card, a full-blueprint pack its room's sheet, every other pack its box.</summary>
public static class PackArt
{
    /// <summary>The sprite of the pack, small for a slot or big for the detail page; null when the registry has none.</summary>
    public static string? Of(VariableShopOfferItemRawData r, PlayerOtherInformation info, bool big)
    {
        var t = r.TYPEOFPACK;
        var boxes = big ? VariableShopStringValue.bigPackBoxSprite : VariableShopStringValue.smallPackBoxSprite;
        if (t.IsWeaponPack() && !string.IsNullOrEmpty(info.slot2WeaponName))
        {
            var card = (big ? VariableShopStringValue.BIG_TITLE_SPRITE : VariableShopStringValue.SMALL_TITLE_SPRITE) + info.slot2WeaponName;
            if (SpriteRegistry.Has(card))
            {
                return card;
            }
        }

        if (!boxes.TryGetValue(t, out var box))
        {
            return null;
        }

        var name = t.IsFullBluePrintPack() ? string.Format(CultureInfo.InvariantCulture, box, info.slot1RoomId) : box;
        return SpriteRegistry.Has(name) ? name : null;
    }
}
