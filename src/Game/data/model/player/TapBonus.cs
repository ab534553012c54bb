/*
 * Plain state without logic; numbers start at 0, data at null.
 */
namespace Kelvane.Zombie.Model;

/// <summary>The tap upgrade.</summary>
public partial class TapBonus
{
    public int Level;
    public float ProfitBonus;
    public int TotalTapSinceGameStart;
    public Dictionary<string, string>? data;
}
