/*
 * Describes one weapon: its texts and image, home room, unlock point, rarity, and base and upgrade
 * figures for direct and area damage. The row stores the figures without combining them. Through
 * ICardRow it can be handled by the same code as PassiveAbilityRawData.
 */
namespace Kelvane.Database.Google;

public sealed class WeaponRawData : ICardRow
{
    private string name = "";
    private string displayname = "";
    private string description = "";
    private int defaultroom;
    private int unlockat;
    /// <summary>
    /// Damage figures are double, while speed, critical rate and range are float, so a product of
    /// the two kinds is a double.
    /// </summary>
    private double basedamage;
    private float attackspeed;
    private float criticalrate;
    private float baseattackrange;
    private RarityType raritytype;
    private double baseareadamage;
    private double upgradedamage;
    private double upgradeareadamage;
    private string image = "";
    /// <summary>
    /// Kept separately from defaultroom: changing the room number does not update this name, so set
    /// both when a weapon moves.
    /// </summary>
    private string defaultroomname = "";

    public string Name { get => name; set => name = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public string Description { get => description; set => description = value; }
    public int Defaultroom { get => defaultroom; set => defaultroom = value; }
    public int Unlockat { get => unlockat; set => unlockat = value; }
    public double Basedamage { get => basedamage; set => basedamage = value; }
    public float Attackspeed { get => attackspeed; set => attackspeed = value; }
    public float Criticalrate { get => criticalrate; set => criticalrate = value; }
    public float Baseattackrange { get => baseattackrange; set => baseattackrange = value; }
    public RarityType RARITYTYPE { get => raritytype; set => raritytype = value; }
    public double Baseareadamage { get => baseareadamage; set => baseareadamage = value; }
    public double Upgradedamage { get => upgradedamage; set => upgradedamage = value; }
    public double Upgradeareadamage { get => upgradeareadamage; set => upgradeareadamage = value; }
    public string Image { get => image; set => image = value; }
    public string Defaultroomname { get => defaultroomname; set => defaultroomname = value; }
}
