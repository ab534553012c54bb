/*
 * Turns an offer record into the words and the box colour shown for it. Title and BoxColor each
 * pick one answer from the pack's type, while Contents gathers a line for each thing the pack
 * holds, taking the room and the weapon from the player's saved offer.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Offers;

/// <summary>What a pack shows in words: its title and contents, and the colour standing in for its box picture.</summary>
public static class PackText
{
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Title(VariableShopOfferItemRawData r)
    {
        var t = r.TYPEOFPACK;
        // The first test that matches wins, so the order matters for a type that passes more than
        // one; a type that passes none shows its enum name. The weapon text is indexed directly,
        // so weaponText needs an entry for the rarity of each weapon pack.
        return t.IsStartedPack() ? "Starter pack"
            : t.IsFullBluePrintPack() ? "Full blueprints"
            : t.IsLegendaryChestPack() ? "Legendary chests"
            : t.IsRareChestPack() ? "Rare chests"
            : t.IsDiamondPack() ? "Diamonds"
            : t.IsWeaponPack() ? VariableShopStringValue.weaponText[VariableShopData.RarityOf(t)]
            : t.IsBluePrintPack() ? "Toolboxes"
            : t.ToString();
    }

    public static string Contents(VariableShopOfferItemRawData r, PlayerOtherInformation info)
    {
        var t = r.TYPEOFPACK;
        var lines = new List<string>();
        // The blocks are independent and their order is the order of the lines. A chest pack with
        // 3 rare chests, 1 common chest and 50 diamonds gives "3 rare chests", "1 common chest"
        // and "50 diamonds".
        if (t.IsChestPack())
        {
            Add(lines, r.Legendarychest, "legendary chest");
            Add(lines, r.Rarechest, "rare chest");
            Add(lines, r.Commondchest, "common chest");
        }

        if ((t.IsChestPack() || t.IsDiamondPack()) && r.Diamond > 0)
        {
            lines.Add(N(r.Diamond) + " diamonds");
        }

        if (t.IsDiamondPack() && r.Saleoffpercentage > 0)
        {
            lines.Add(N(r.Saleoffpercentage) + "% off");
        }

        if (t.IsFullBluePrintPack())
        {
            lines.Add("every blueprint of room " + N(info.slot1RoomId));
        }

        if (t.IsWeaponPack())
        {
            var weapon = SaleOffPopUpMediator.FindWeapon(info.slot2WeaponName);
            // An unknown weapon, or one with an empty display name, is shown by its saved name.
            var name = weapon is { DisplayName.Length: > 0 } ? weapon.DisplayName : info.slot2WeaponName;
            lines.Add(N(SaleOffPopUpMediator.CardQuantity(r)) + " cards of " + name);
        }

        if (t.IsBluePrintPack())
        {
            lines.Add(N(r.Blueprints) + " toolboxes");
        }

        // A pack that matches no block gives an empty text, not null.
        return string.Join("\n", lines);
    }

    private static void Add(List<string> lines, int n, string what)
    {
        // A count of zero adds no line, so absent chests are not mentioned.
        if (n > 0)
        {
            lines.Add(N(n) + " " + what + (n > 1 ? "s" : ""));
        }
    }

    /// <summary>
    /// Legendary and rare weapon packs share the colour of the chest packs of their rarity; types
    /// that match no test get the grey at the end.
    /// </summary>
    public static Color BoxColor(TypeOfPack t) =>
        t.IsStartedPack() ? Color.FromHex("#e8a33d")
        : t.IsLegendaryChestPack() || t.IsLegendarySpecificPack() ? Color.FromHex("#c77dff")
        : t.IsRareChestPack() || t.IsRareSpecificPack() ? Color.FromHex("#4fa3d6")
        : t.IsDiamondPack() ? Color.FromHex("#5fd3e0")
        : t.IsFullBluePrintPack() || t.IsBluePrintPack() ? Color.FromHex("#6c8cbf")
        : Color.FromHex("#9aa39a");
}
