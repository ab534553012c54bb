/*
 * Describes one zombie kind: its names, icon, type, speed and size, and its health and gas reward
 * with an upgrade amount for each. Scaling by level is left to the reader of the row.
 */
namespace Kelvane.Database.Google;

public sealed class ZombieRawData
{
    private string codename = "";
    private string description = "";
    /// <summary>
    /// Health and gas figures are double, unlike the float speed and size, so large values keep
    /// about 15 significant digits instead of about 7.
    /// </summary>
    private double hp;
    private ZombieType zombietype;
    private float speed;
    private float size;
    private double upgradehp;
    private double gasreward;
    private double upgradegasreward;
    private string displayname = "";
    private string iconimage = "";

    public string Codename { get => codename; set => codename = value; }
    public string Description { get => description; set => description = value; }
    public double HP { get => hp; set => hp = value; }
    public ZombieType ZOMBIETYPE { get => zombietype; set => zombietype = value; }
    public float Speed { get => speed; set => speed = value; }
    public float Size { get => size; set => size = value; }
    public double Upgradehp { get => upgradehp; set => upgradehp = value; }
    public double Gasreward { get => gasreward; set => gasreward = value; }
    public double Upgradegasreward { get => upgradegasreward; set => upgradegasreward = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public string Iconimage { get => iconimage; set => iconimage = value; }
}
