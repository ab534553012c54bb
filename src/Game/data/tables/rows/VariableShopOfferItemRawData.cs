/*
 * Describes one shop offer: the pack kind and slot, how much of each chest, card and currency it
 * holds, its price and discount, and the rates that go with it. The row is storage only, so
 * choosing an offer and charging for it happen in the code that reads it.
 */
namespace Kelvane.Database.Google;

public sealed class VariableShopOfferItemRawData
{
    private TypeOfPack typeofpack;
    private string description = "";
    private int slotnumber;
    private int avaiablebuytime;
    /// <summary>
    /// The nine contents counts from here to blueprints are plain ints, so an item left unset reads
    /// 0, the same as one set to 0.
    /// </summary>
    private int legendarychest;
    private int rarechest;
    private int commondchest;
    private int diamond;
    private int fullblurprintofnextroom;
    private int legendarycards;
    private int rarecards;
    private int commoncards;
    private int blueprints;
    private PriceType pricetype;
    /// <summary>
    /// Price and discount are independent: setting saleoffpercentage does not change pricecost.
    /// </summary>
    private float pricecost;
    private int saleoffpercentage;
    private int diamodsconverter;
    private string storepackid = "";
    /// <summary>
    /// Starts as an empty list, so check its Count before indexing; the setter swaps in the
    /// caller's list without copying it.
    /// </summary>
    private List<float> apprearrate = new();
    /// <summary>
    /// These three rates are single floats kept apart from the apprearrate list, and nothing here
    /// makes them add up to a fixed total.
    /// </summary>
    private float littlefishplayer;
    private float sharkplayer;
    private float whaleplayer;

    public TypeOfPack TYPEOFPACK { get => typeofpack; set => typeofpack = value; }
    public string Description { get => description; set => description = value; }
    public int Slotnumber { get => slotnumber; set => slotnumber = value; }
    public int Avaiablebuytime { get => avaiablebuytime; set => avaiablebuytime = value; }
    public int Legendarychest { get => legendarychest; set => legendarychest = value; }
    public int Rarechest { get => rarechest; set => rarechest = value; }
    public int Commondchest { get => commondchest; set => commondchest = value; }
    public int Diamond { get => diamond; set => diamond = value; }
    public int Fullblurprintofnextroom { get => fullblurprintofnextroom; set => fullblurprintofnextroom = value; }
    public int Legendarycards { get => legendarycards; set => legendarycards = value; }
    public int Rarecards { get => rarecards; set => rarecards = value; }
    public int Commoncards { get => commoncards; set => commoncards = value; }
    public int Blueprints { get => blueprints; set => blueprints = value; }
    public PriceType PRICETYPE { get => pricetype; set => pricetype = value; }
    public float Pricecost { get => pricecost; set => pricecost = value; }
    public int Saleoffpercentage { get => saleoffpercentage; set => saleoffpercentage = value; }
    public int Diamodsconverter { get => diamodsconverter; set => diamodsconverter = value; }
    public string Storepackid { get => storepackid; set => storepackid = value; }
    public List<float> Apprearrate { get => apprearrate; set => apprearrate = value; }
    public float Littlefishplayer { get => littlefishplayer; set => littlefishplayer = value; }
    public float Sharkplayer { get => sharkplayer; set => sharkplayer = value; }
    public float Whaleplayer { get => whaleplayer; set => whaleplayer = value; }
}
