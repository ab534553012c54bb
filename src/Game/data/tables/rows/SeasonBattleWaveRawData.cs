/*
 * Describes one wave of a season: its number, upgrade factor and two lists of strings.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleWaveRawData
{
    private string seasonname = "";
    private int wave;
    private float upgradefactor;
    /// <summary>
    /// Each row starts with its own empty lists, but the setter keeps the reference it gets, so
    /// rows given one list share its changes.
    /// </summary>
    private List<string> subwave1 = new();
    private List<string> subwave2 = new();

    public string Seasonname { get => seasonname; set => seasonname = value; }
    public int Wave { get => wave; set => wave = value; }
    public float Upgradefactor { get => upgradefactor; set => upgradefactor = value; }
    public List<string> Subwave1 { get => subwave1; set => subwave1 = value; }
    public List<string> Subwave2 { get => subwave2; set => subwave2 = value; }
}
