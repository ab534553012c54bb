/*
 * Holds one calendar cell; ConfigReader.ReadDailyRewards keeps no field for this sheet and calls
 * Load each time.
 */
namespace Kelvane.Database.Google;

public sealed class DailyRewardsRawData
{
    private int day;
    private DailyRewardType rewardtype;
    private int quantity;

    public int Day { get => day; set => day = value; }
    public DailyRewardType REWARDTYPE { get => rewardtype; set => rewardtype = value; }
    public int Quantity { get => quantity; set => quantity = value; }
}
