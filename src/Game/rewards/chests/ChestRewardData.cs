using Kelvane.Database.Google;

namespace Kelvane.Zombie;

/// <summary>What one opened chest held; the chest popup reveals it item by item.</summary>
public class ChestRewardData
{
    public int diamond;
    public int normailToolBox;
    public int uniqueToolBox;
    public OrderedDictionary<string, int> listCard;
    public ChestType chestType;
    public List<string> cardName = new();
    public List<int> cardQuantity = new();
    public bool isAfterBattle;

    public ChestRewardData(int diamond, int normalToolBox, int uniqueToolBox, OrderedDictionary<string, int> listCard, ChestType chestType, bool isAfterBattle)
    {
        this.diamond = diamond;
        normailToolBox = normalToolBox;
        this.uniqueToolBox = uniqueToolBox;
        this.listCard = listCard;
        this.chestType = chestType;
        this.isAfterBattle = isAfterBattle;
        foreach (var pair in listCard)
        {
            cardName.Add(pair.Key);
            cardQuantity.Add(pair.Value);
        }
    }

    /// <summary>Items in reveal order: the diamonds, the toolboxes (one item for both kinds), then each card.</summary>
    public int ItemCount => (diamond > 0 ? 1 : 0) + (normailToolBox > 0 || uniqueToolBox > 0 ? 1 : 0) + cardName.Count;

    /// <summary>
    /// The reward item's number of the k-th revealed item (1-based): 1 the diamonds, 2 the toolboxes,
    /// 3 and above card number - 3. Items the chest does not hold are skipped.
    /// </summary>
    public int ItemNumberOfTap(int k)
    {
        if (diamond > 0)
        {
            if (k == 1)
            {
                return 1;
            }

            k -= 1;
        }

        if (normailToolBox > 0 || uniqueToolBox > 0)
        {
            if (k == 1)
            {
                return 2;
            }

            k -= 1;
        }

        return k + 2;
    }
}
