/*
 * Compares the names shown to the player across the weapon sheet, the item sheet and the localized
 * texts, so that renaming something in one place without the others fails. It reads the game's
 * data as it stands and builds no input of its own.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Tables;

/// <summary>The names the tables give the player agree with each other and read as words.</summary>
public sealed class ShownNameTests
{
    [Fact]
    public void EveryWeaponsShownNameSpellsItsCodeNameAsWords()
    {
        foreach (var row in ConfigReader.ReadWeaponAbilityData().Rows)
        {
            var joined = row.Displayname.Replace(" ", "", StringComparison.Ordinal);
            // The sheet's one clipped code name, "SniperRifl", shows in full.
            Assert.True(joined == row.Name || joined == row.Name + "e", $"{row.Name} shows as \"{row.Displayname}\".");
            Assert.StartsWith(row.Displayname + ":", row.Description, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheTapUpgradeHasOneNameInTheShopAndInItsRewardPopup()
    {
        // The popup text has the form name, colon, explanation, and the part before the first
        // colon is the name.
        var popupName = Localization.Get("TID_REWARDING_DESCRIPTION_ALMIGHTYFINGER").Split(':')[0];
        var items = Kelvane.Zombie.Data.GameAssets.Default.LoadSheet<Item>().Rows.Where(i => i.ITEMTYPE == ItemType.TapUpgrade).ToList();
        // Without this check the loop would pass on a sheet with no tap upgrade at all.
        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            // An item worth 5 must read as the popup name followed by x5.
            Assert.Equal(popupName + " x" + item.Itemvalue.ToString(CultureInfo.InvariantCulture), item.Description);
        }
    }
}
