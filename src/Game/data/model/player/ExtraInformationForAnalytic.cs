/*
 * Holds one purchase count per kind of offer in plain public fields that start at 0; nothing here
 * raises or checks them, so that is left to callers.
 */
namespace Kelvane.Zombie.Model;

/// <summary>Purchase counters by kind, kept for analytics.</summary>
public partial class ExtraInformationForAnalytic
{
    public int LuckyWheelBought;
    public int YoloBought;
    public int CoffeeBought;
    public int AlmightyFingerBought;
    public int CarUpgradeBought;
    public int BlueprintsBought;
    public int UniqueBlueprintBought;
    public int Move4hoursBought;
    public int Move24hoursBought;
    public int CollectWithoutRestartingBought;
    public int PermanentProfitx3Bought;
    public int Move7daysBought;
}
