/*
 * Describes one room: its id and texts, loading time, selling and upgrade prices, payment kind and
 * two multipliers. It only stores these figures; working out a price or damage for a given level
 * is left to the code that reads the row.
 */
using Kelvane.Zombie.Model;

namespace Kelvane.Database.Google;

public sealed class RoomInfoRawData
{
    private int id;
    private string displayname = "";
    private string description = "";
    private int baseloadingtime;
    /// <summary>
    /// Prices are double while the per-level increase and damage multiplier are float; mixing them
    /// in a product widens to double, and putting the result back in a float needs a cast.
    /// </summary>
    private double basesellingprice;
    private double upgradestartingprice;
    private PaymentType paymenttype;
    private float priceupgradeincreasingperlevel;
    private float weapondamagemultiplier;

    public int ID { get => id; set => id = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public string Description { get => description; set => description = value; }
    public int Baseloadingtime { get => baseloadingtime; set => baseloadingtime = value; }
    public double Basesellingprice { get => basesellingprice; set => basesellingprice = value; }
    public double Upgradestartingprice { get => upgradestartingprice; set => upgradestartingprice = value; }
    public PaymentType PAYMENTTYPE { get => paymenttype; set => paymenttype = value; }
    public float Priceupgradeincreasingperlevel { get => priceupgradeincreasingperlevel; set => priceupgradeincreasingperlevel = value; }
    public float Weapondamagemultiplier { get => weapondamagemultiplier; set => weapondamagemultiplier = value; }
}
