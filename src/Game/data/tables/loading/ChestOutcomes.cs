/*
 * Tests a chest row against the card pools by going through its outcomes, and reports the first
 * impossible one as a column and a message. FirstProblem works out which rarities the last card
 * can have, then loops over toolbox count, last card and distinct card count, passing each
 * rarity's numbers to Check. Null means that no combination fails.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Walks every way a generated chest can turn out (toolbox count, last-card roll, number of distinct cards) and
/// finds a row that would ask a card pool for more distinct cards than it holds, split fewer cards than distinct
/// cards (the split would never end), or drop cards of a rarity that gets no distinct card.
/// </summary>
internal static class ChestOutcomes
{
    public static (string Column, string Problem)? FirstProblem(ChestDataRawData row, IReadOnlyDictionary<RarityType, int> pools)
    {
        var diamondItem = row.CHESTTYPE == ChestType.Common ? 0 : 1;
        // N probabilities cover N box counts starting at the minimum: Minblueprint 1 with 3
        // entries gives 1 to 3, and an empty list leaves only the minimum.
        var maxBoxes = row.Minblueprint + Math.Max(0, row.Blueprintprobability.Count - 1);
        var lastCards = new List<RarityType>();
        if (row.Commoninlastcard > 0f)
        {
            lastCards.Add(RarityType.Common);
        }

        if (row.Rareinlastcard > 0f && row.Commoninlastcard < 100f)
        {
            lastCards.Add(RarityType.Rare);
        }

        // Legendary gets what the two percentages leave: 70 and 20 leave 10, while 70 and 30 rule
        // it out.
        if (row.Commoninlastcard + row.Rareinlastcard < 100f)
        {
            lastCards.Add(RarityType.Legendary);
        }

        for (var boxes = row.Minblueprint; boxes <= maxBoxes; boxes++)
        {
            foreach (var last in lastCards)
            {
                // Common cards fill the remaining slots: 20 items, 2 boxes, 1 diamond item, 3 rare
                // and 1 legendary leave 13, and a Rare last card turns that into 12 common and 4
                // rare.
                var common = row.Totalitem - boxes - diamondItem - row.Rarecards - row.Legendarycards;
                var rare = row.Rarecards;
                var legendary = row.Legendarycards;
                if (last != RarityType.Common)
                {
                    common--;
                    if (last == RarityType.Rare)
                    {
                        rare++;
                    }
                    else
                    {
                        legendary++;
                    }
                }

                if (common < 0)
                {
                    return ("totalitem", $"with {boxes} toolboxes the chest has room for {common} common cards");
                }

                for (var types = row.Mincardtype; types <= row.Maxcardtype; types++)
                {
                    var legendaryTypes = legendary >= 1 ? row.Maxlegendarytype : 0;
                    // Legendary types use up part of the rare cap, and common gets the rest: with
                    // caps 3 and 1 and 5 distinct cards, the split is 1 legendary, 2 rare and 2
                    // common.
                    var rareTypes = rare >= 1 ? row.Maxraretype - legendaryTypes : 0;
                    var commonTypes = types - rareTypes - legendaryTypes;
                    var problem = Check("maxcardtype", RarityType.Common, common, commonTypes, pools, boxes, types)
                                  ?? Check("maxraretype", RarityType.Rare, rare, rareTypes, pools, boxes, types)
                                  ?? Check("maxlegendarytype", RarityType.Legendary, legendary, legendaryTypes, pools, boxes, types);
                    if (problem != null)
                    {
                        return problem;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// A rarity with no cards and no types passes; pools must have an entry for the rarity, or the
    /// lookup throws.
    /// </summary>
    private static (string, string)? Check(string column, RarityType rarity, int count, int types,
        IReadOnlyDictionary<RarityType, int> pools, int boxes, int allTypes)
    {
        var when = $"with {boxes} toolboxes and {allTypes} distinct cards";
        if (count >= 1 && types <= 0)
        {
            return (column, $"{when}, {count} {rarity} cards get no distinct card and are lost");
        }

        if (types >= 1 && count < types)
        {
            return (column, $"{when}, {count} {rarity} cards cannot be split over {types} distinct cards");
        }

        if (types > pools[rarity])
        {
            return (column, $"{when}, the chest asks for {types} distinct {rarity} cards but a new player's pool has {pools[rarity]}");
        }

        return null;
    }
}
