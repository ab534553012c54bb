/*
 * Gives LeagueInfoRawData rows, each an id and a name, their own GoogleSheet type.
 */
namespace Kelvane.Database.Google;

public sealed class LeagueInfo : GoogleSheet<LeagueInfoRawData>
{
}
