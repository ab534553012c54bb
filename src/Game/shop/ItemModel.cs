/*
 * Plain data holders for the shop: an item row with its price and effect, a named list of such
 * rows, and a container with one list per kind of item. Nothing here computes or checks a value;
 * the strings and lists start out empty rather than null, so a reader that comes before a load
 * finds no items.
 */
using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>One shop catalogue item of "Data/Item".</summary>
public partial class ItemData
{
    public int ID { get; set; }
    public List<int> RoomID { get; set; } = new();
    public string Description { get; set; } = string.Empty;
    public PaymentType paymentType { get; set; }
    public double Price { get; set; }
    public BigDouble BigPrice { get; set; } = BigDouble.ZERO;
    public ItemType ItemType { get; set; }
    public float ItemValue { get; set; }
    public string Icon { get; set; } = string.Empty;
}

public partial class ListItemData : List<ItemData>
{
}

/// <summary>The shop's item lists, replaced at every load.</summary>
public partial class TotalItemData
{
    public ListItemData DiamondItemCollection { get; set; } = new();
    public ListItemData GasItemCollection { get; set; } = new();
    public ListItemData SurvivorItemCollection { get; set; } = new();
    public ListItemData ChestItemCollection { get; set; } = new();
    public ListItemData CarUpgradeItemCollection { get; set; } = new();
    /// <summary>
    /// Diamond, gas, survivor and chest items have this second list beside the first; car upgrades
    /// do not.
    /// </summary>
    public ListItemData DiamondOrginalItemCollection { get; set; } = new();
    public ListItemData GasOrginalItemCollection { get; set; } = new();
    public ListItemData SurvivorOrginalItemCollection { get; set; } = new();
    public ListItemData ChestOrginalItemCollection { get; set; } = new();
}
