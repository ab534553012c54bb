/*
 * Describes one passive ability: its texts, unlock point, bonus kind, rarity, two bonuses with
 * their upgrade amounts, and a level limit. Setters store what they are given, and the row
 * computes nothing. Through ICardRow it can be handled by the same code as WeaponRawData.
 */
namespace Kelvane.Database.Google;

public sealed class PassiveAbilityRawData : ICardRow
{
    private string name = "";
    private string displayname = "";
    private string description = "";
    private int unlockat;
    private PassiveBonusType passivebonustype;
    private RarityType raritytype;
    /// <summary>
    /// The two starting bonuses and their two upgrade amounts are stored apart; combining them, and
    /// stopping at maxlevel, is left to the reader of the row.
    /// </summary>
    private float firstbonus;
    private float secondbonus;
    private float firstupgradebonus;
    private float secondupgradebonus;
    private int maxlevel;

    public string Name { get => name; set => name = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public string Description { get => description; set => description = value; }
    public int Unlockat { get => unlockat; set => unlockat = value; }
    public PassiveBonusType PASSIVEBONUSTYPE { get => passivebonustype; set => passivebonustype = value; }
    public RarityType RARITYTYPE { get => raritytype; set => raritytype = value; }
    public float Firstbonus { get => firstbonus; set => firstbonus = value; }
    public float Secondbonus { get => secondbonus; set => secondbonus = value; }
    public float Firstupgradebonus { get => firstupgradebonus; set => firstupgradebonus = value; }
    public float Secondupgradebonus { get => secondupgradebonus; set => secondupgradebonus = value; }
    public int Maxlevel { get => maxlevel; set => maxlevel = value; }
}
