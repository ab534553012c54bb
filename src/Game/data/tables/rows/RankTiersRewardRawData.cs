/*
 * Pairs a tier with a rank limit and a reward, all zero until set.
 */
namespace Kelvane.Database.Google;

public sealed class RankTiersRewardRawData
{
    private int tier;
    /// <summary>
    /// A long, so narrowing it to int would corrupt ranks above 2,147,483,647.
    /// </summary>
    private long maxrank;
    private int reward;

    public int Tier { get => tier; set => tier = value; }
    public long Maxrank { get => maxrank; set => maxrank = value; }
    public int Reward { get => reward; set => reward = value; }
}
