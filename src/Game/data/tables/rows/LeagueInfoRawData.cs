/*
 * Holds one league's id and name as a plain mutable row, without checking either.
 */
namespace Kelvane.Database.Google;

public sealed class LeagueInfoRawData
{
    private int id;
    private string name = "";

    public int Id { get => id; set => id = value; }
    public string Name { get => name; set => name = value; }
}
