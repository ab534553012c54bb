/*
 * Describes one battle season: its id, name, start and end, banner and background.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleTimeRawData
{
    private int id;
    private string seasonname = "";
    /// <summary>
    /// Both dates stay as text and must be parsed before they are compared, since strings sort by
    /// character: "10/1" comes before "9/1".
    /// </summary>
    private string startdate = "";
    private string enddate = "";
    private string banner = "";
    private string background = "";

    public int ID { get => id; set => id = value; }
    public string Seasonname { get => seasonname; set => seasonname = value; }
    public string Startdate { get => startdate; set => startdate = value; }
    public string Enddate { get => enddate; set => enddate = value; }
    public string Banner { get => banner; set => banner = value; }
    public string Background { get => background; set => background = value; }
}
