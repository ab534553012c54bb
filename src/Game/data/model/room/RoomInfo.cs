using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>A room's static definition, one per RoomInfo sheet row; never changed after loading.</summary>
public partial class RoomInfo
{
    /// <summary>1-based room number; the room with ID n sits at list position n - 1.</summary>
    public int ID;
    public string DisplayName = string.Empty;
    public int BaseLoadingTime;
    public double BaseSellingPrice;
    public double UpgradeStartingPrice;
    public float PriceUpgradeIncreasingPerLevel;
    public PaymentType BaseUpgradePaymentType;
    public float WeaponDamageMultiplier;

    public static RoomInfo FromRow(RoomInfoRawData row) => new()
    {
        ID = row.ID,
        DisplayName = row.Displayname ?? string.Empty,
        BaseLoadingTime = row.Baseloadingtime,
        BaseSellingPrice = row.Basesellingprice,
        UpgradeStartingPrice = row.Upgradestartingprice,
        PriceUpgradeIncreasingPerLevel = row.Priceupgradeincreasingperlevel,
        BaseUpgradePaymentType = row.PAYMENTTYPE,
        WeaponDamageMultiplier = row.Weapondamagemultiplier,
    };
}
