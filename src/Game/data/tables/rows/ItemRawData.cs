/*
 * Describes one item: its price with the payment type, its effect as an item type with a value,
 * and a list of room ids. Price is a double, so large amounts keep more digits than the float
 * Itemvalue.
 */
using Kelvane.Zombie.Model;

namespace Kelvane.Database.Google;

public sealed class ItemRawData
{
    private int id;
    private string description = "";
    private double price;
    private PaymentType paymenttype;
    private ItemType itemtype;
    private float itemvalue;
    private string icon = "";
    /// <summary>
    /// Starts empty, so it can be looped over when unset; the setter replaces the whole list.
    /// </summary>
    private List<int> roomid = new();

    public int ID { get => id; set => id = value; }
    public string Description { get => description; set => description = value; }
    public double Price { get => price; set => price = value; }
    public PaymentType PAYMENTTYPE { get => paymenttype; set => paymenttype = value; }
    public ItemType ITEMTYPE { get => itemtype; set => itemtype = value; }
    public float Itemvalue { get => itemvalue; set => itemvalue = value; }
    public string Icon { get => icon; set => icon = value; }
    public List<int> Roomid { get => roomid; set => roomid = value; }
}
