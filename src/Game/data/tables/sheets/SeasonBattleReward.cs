/*
 * Gives the season payout rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleReward : GoogleSheet<SeasonBattleRewardRawData>
{
}
