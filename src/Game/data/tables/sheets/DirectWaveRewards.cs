/*
 * Fixes GoogleSheet's row type to DirectWaveRewardsRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class DirectWaveRewards : GoogleSheet<DirectWaveRewardsRawData>
{
}
