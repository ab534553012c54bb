/*
 * Describes one normal wave. ConfigReader.ReadWaveConfig picks it by its position in the table,
 * not by Battdewave, so reordering rows reorders the waves.
 */
namespace Kelvane.Database.Google;

public sealed class BattleWaveRawData
{
    private int battdewave;
    private float upgradefactor;
    /// <summary>
    /// Entries are a letter and a count: "b3" gives three zombies of code 1, "B3" three bosses of
    /// it. An empty list ends the wave, so later sub-waves are ignored.
    /// </summary>
    private List<string> subwave1 = new();
    private List<string> subwave2 = new();
    private List<string> subwave3 = new();
    private ChestType chesttype;

    public int Battdewave { get => battdewave; set => battdewave = value; }
    public float Upgradefactor { get => upgradefactor; set => upgradefactor = value; }
    public List<string> Subwave1 { get => subwave1; set => subwave1 = value; }
    public List<string> Subwave2 { get => subwave2; set => subwave2 = value; }
    public List<string> Subwave3 { get => subwave3; set => subwave3 = value; }
    public ChestType CHESTTYPE { get => chesttype; set => chesttype = value; }
}
