/*
 * Holds the setup of one chest type. ConfigReader.ReadChestData scans the rows in order and
 * returns the first whose CHESTTYPE matches, so a second row of the same type is not reached that
 * way. It returns the row itself and not a copy, so writing to it changes the chest for later
 * callers until Reset.
 */
namespace Kelvane.Database.Google;

public sealed class ChestDataRawData
{
    /// <summary>
    /// A row whose type is never set keeps enum value 0 and therefore matches a search for chest
    /// type 0.
    /// </summary>
    private ChestType chesttype;
    /// <summary>
    /// Six separate columns and not a list, so code choosing one by number has to map that number
    /// to a property.
    /// </summary>
    private float diamonds1;
    private float diamonds2;
    private float diamonds3;
    private float diamonds4;
    private float diamonds5;
    private float diamonds6;
    /// <summary>
    /// The setters do not compare a minimum with its maximum, here or in the card type pairs below,
    /// so a reversed range is stored as given.
    /// </summary>
    private int minblueprint;
    private int totalitem;
    private int maxblueprint;
    private float oneuniqueblueprint;
    private int legendarycards;
    /// <summary>
    /// A float beside the int legendarycards, so fractions are kept.
    /// </summary>
    private float legendaryinlastcard;
    private int rarecards;
    private float rareinlastcard;
    private float commoninlastcard;
    private int mincardtype;
    private int maxcardtype;
    private int minraretype;
    private int maxraretype;
    private int minlegendarytype;
    private int maxlegendarytype;
    /// <summary>
    /// Starts empty, so check Count before indexing when the column may be unset.
    /// </summary>
    private List<float> blueprintprobability = new();

    public ChestType CHESTTYPE { get => chesttype; set => chesttype = value; }
    public float Diamonds1 { get => diamonds1; set => diamonds1 = value; }
    public float Diamonds2 { get => diamonds2; set => diamonds2 = value; }
    public float Diamonds3 { get => diamonds3; set => diamonds3 = value; }
    public float Diamonds4 { get => diamonds4; set => diamonds4 = value; }
    public float Diamonds5 { get => diamonds5; set => diamonds5 = value; }
    public float Diamonds6 { get => diamonds6; set => diamonds6 = value; }
    public int Minblueprint { get => minblueprint; set => minblueprint = value; }
    public int Totalitem { get => totalitem; set => totalitem = value; }
    public int Maxblueprint { get => maxblueprint; set => maxblueprint = value; }
    public float Oneuniqueblueprint { get => oneuniqueblueprint; set => oneuniqueblueprint = value; }
    public int Legendarycards { get => legendarycards; set => legendarycards = value; }
    public float Legendaryinlastcard { get => legendaryinlastcard; set => legendaryinlastcard = value; }
    public int Rarecards { get => rarecards; set => rarecards = value; }
    public float Rareinlastcard { get => rareinlastcard; set => rareinlastcard = value; }
    public float Commoninlastcard { get => commoninlastcard; set => commoninlastcard = value; }
    public int Mincardtype { get => mincardtype; set => mincardtype = value; }
    public int Maxcardtype { get => maxcardtype; set => maxcardtype = value; }
    public int Minraretype { get => minraretype; set => minraretype = value; }
    public int Maxraretype { get => maxraretype; set => maxraretype = value; }
    public int Minlegendarytype { get => minlegendarytype; set => minlegendarytype = value; }
    public int Maxlegendarytype { get => maxlegendarytype; set => maxlegendarytype = value; }
    public List<float> Blueprintprobability { get => blueprintprobability; set => blueprintprobability = value; }
}
