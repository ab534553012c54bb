/*
 * Gives RankTiersRewardRawData rows their own GoogleSheet type, adding no members.
 */
namespace Kelvane.Database.Google;

public sealed class RankTiersReward : GoogleSheet<RankTiersRewardRawData>
{
}
