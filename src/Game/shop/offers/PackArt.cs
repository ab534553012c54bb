using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Offers;

/// <summary>
/// The picture of a pack: its box, and for a weapon pack the weapon's own card laid on it; a full-blueprint pack's box
/// is its room's sheet.
/// </summary>
public static class PackArt
{
    /// <summary>The box sprite of the pack, small for a slot or big for the detail page; null when the registry has none.</summary>
    public static string? Box(VariableShopOfferItemRawData r, PlayerOtherInformation info, bool big)
    {
        var t = r.TYPEOFPACK;
        var boxes = big ? VariableShopStringValue.bigPackBoxSprite : VariableShopStringValue.smallPackBoxSprite;
        if (!boxes.TryGetValue(t, out var box))
        {
            return null;
        }

        var name = t.IsFullBluePrintPack() ? string.Format(CultureInfo.InvariantCulture, box, info.slot1RoomId) : box;
        return SpriteRegistry.Has(name) ? name : null;
    }

    /// <summary>The card picture of a weapon pack ("small_title_"/"big_title_" + the weapon); null for other packs.</summary>
    public static string? Card(VariableShopOfferItemRawData r, PlayerOtherInformation info, bool big)
    {
        if (!r.TYPEOFPACK.IsWeaponPack() || string.IsNullOrEmpty(info.slot2WeaponName))
        {
            return null;
        }

        var card = (big ? VariableShopStringValue.BIG_TITLE_SPRITE : VariableShopStringValue.SMALL_TITLE_SPRITE) + info.slot2WeaponName;
        return SpriteRegistry.Has(card) ? card : null;
    }

    /// <summary>Shows <paramref name="card"/> on its renderer, or hides the renderer when there is none.</summary>
    public static void ShowCard(SpriteRenderer renderer, string? card)
    {
        renderer.Node.SetActive(card != null);
        renderer.SpriteName = card ?? UiSprites.White;
    }
}
