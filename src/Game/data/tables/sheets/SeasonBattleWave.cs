/*
 * Gives the season wave rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleWave : GoogleSheet<SeasonBattleWaveRawData>
{
}
