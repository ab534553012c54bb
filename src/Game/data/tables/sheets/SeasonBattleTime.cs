/*
 * Gives the season date rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleTime : GoogleSheet<SeasonBattleTimeRawData>
{
}
