/*
 * Gives the card needs of one level per rarity. ConfigReader.BuildCardLevelData goes by row order
 * and does not read Level, so rows must be sorted.
 */
namespace Kelvane.Database.Google;

public sealed class CardLevelDataRawData
{
    private int level;
    private int commoncard;
    private int rarecard;
    private int legendarycard;

    public int Level { get => level; set => level = value; }
    public int Commoncard { get => commoncard; set => commoncard = value; }
    public int Rarecard { get => rarecard; set => rarecard = value; }
    public int Legendarycard { get => legendarycard; set => legendarycard = value; }
}
