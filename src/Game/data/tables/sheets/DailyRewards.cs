/*
 * Fixes GoogleSheet's row type to DailyRewardsRawData, adding no members itself.
 */
namespace Kelvane.Database.Google;

public sealed class DailyRewards : GoogleSheet<DailyRewardsRawData>
{
}
