/*
 * Pairs one prize with its rate; ConfigReader.BuildBattleBonusGiftDropRate maps the rows and
 * throws when a prize repeats.
 */
namespace Kelvane.Database.Google;

public sealed class BattleBonusGiftsRawData
{
    private BattleBonusRewardType battlebonusrewardtype;
    private float rate;

    public BattleBonusRewardType BATTLEBONUSREWARDTYPE { get => battlebonusrewardtype; set => battlebonusrewardtype = value; }
    public float Rate { get => rate; set => rate = value; }
}
