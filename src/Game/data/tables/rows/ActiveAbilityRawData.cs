/*
 * Holds one active ability card as plain values. Code that treats all card kinds alike sees it
 * through ICardRow, which exposes just five of these columns and only for reading; the times,
 * abilities and upgrade values need the concrete type.
 */
namespace Kelvane.Database.Google;

public sealed class ActiveAbilityRawData : ICardRow
{
    /// <summary>
    /// Text starts as an empty string, so an unset column reads as empty and not null; unset
    /// numbers read as 0.
    /// </summary>
    private string name = "";
    private string displayname = "";
    private string description = "";
    private int unlockat;
    private float baseability;
    private float activetime;
    private float cooldown;
    private RarityType raritytype;
    private float upgradeability;
    private float upradeactivetime;
    private float upradecooldown;
    private int maxlevel;
    private string abilityname = "";

    public string Name { get => name; set => name = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public string Description { get => description; set => description = value; }
    public int Unlockat { get => unlockat; set => unlockat = value; }
    public float Baseability { get => baseability; set => baseability = value; }
    public float Activetime { get => activetime; set => activetime = value; }
    public float Cooldown { get => cooldown; set => cooldown = value; }
    /// <summary>
    /// ICardRow declares this member under the same capitals, so renaming it here alone stops the
    /// class from implementing the interface.
    /// </summary>
    public RarityType RARITYTYPE { get => raritytype; set => raritytype = value; }
    public float Upgradeability { get => upgradeability; set => upgradeability = value; }
    public float Upradeactivetime { get => upradeactivetime; set => upradeactivetime = value; }
    public float Upradecooldown { get => upradecooldown; set => upradecooldown = value; }
    public int Maxlevel { get => maxlevel; set => maxlevel = value; }
    public string Abilityname { get => abilityname; set => abilityname = value; }
}
