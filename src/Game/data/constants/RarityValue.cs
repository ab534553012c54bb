/*
 * Maps the Common, Rare and Legendary rarities to a card colour and a word in two letterings.
 * Indexing a rarity without an entry throws KeyNotFoundException, so a new one needs a line in all
 * three tables.
 */
using Kelvane.Database.Google;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Colours and words of card rarities, as the card views show them.</summary>
public static class RarityValue
{
    public static readonly IReadOnlyDictionary<RarityType, Color> color = new Dictionary<RarityType, Color>
    {
        [RarityType.Common] = Color.FromRgba(161, 208, 126, 255),
        [RarityType.Rare] = Color.FromRgba(238, 197, 65, 255),
        [RarityType.Legendary] = Color.FromRgba(255, 127, 237, 255),
    };

    public static readonly IReadOnlyDictionary<RarityType, string> text = new Dictionary<RarityType, string>
    {
        [RarityType.Common] = "Common",
        [RarityType.Rare] = "Rare",
        [RarityType.Legendary] = "Legendary",
    };

    /// <summary>
    /// Stored rather than derived from text, so changing a word there leaves this table as it is.
    /// </summary>
    public static readonly IReadOnlyDictionary<RarityType, string> textUpper = new Dictionary<RarityType, string>
    {
        [RarityType.Common] = "COMMON",
        [RarityType.Rare] = "RARE",
        [RarityType.Legendary] = "LEGEDARY",
    };
}
