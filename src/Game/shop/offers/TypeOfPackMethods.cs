/*
 * Sorts packs by kind and players by spending, for the popup's choice of views and the weighted
 * choice of offers. Tests built on Is take the small pack's number and accept its medium and large
 * counterparts too, so callers need not care about size. The spending class from Of then selects,
 * through Factor, the row value that scales an offer's rate.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Offers;

/// <summary>Pack kinds come in three sizes of eight kinds each (Small 1-8, Medium 9-16, Big 17-24).</summary>
public static class TypeOfPackMethods
{
    /// <summary>
    /// Type 13 against small 5 leaves 8 and passes; type 12 leaves 7 and fails.
    /// </summary>
    private static bool Is(TypeOfPack type, int small)
    {
        var d = (int)type - small;
        return d is 0 or 8 or 16;
    }

    public static bool IsStartedPack(this TypeOfPack type) => type == TypeOfPack.StarterPack;

    public static bool IsFullBluePrintPack(this TypeOfPack type) => Is(type, 1);

    public static bool IsLegendaryChestPack(this TypeOfPack type) => Is(type, 2);

    public static bool IsRareChestPack(this TypeOfPack type) => Is(type, 3);

    public static bool IsDiamondPack(this TypeOfPack type) => Is(type, 4);

    public static bool IsLegendarySpecificPack(this TypeOfPack type) => Is(type, 5);

    public static bool IsRareSpecificPack(this TypeOfPack type) => Is(type, 6);

    public static bool IsCommonSpecificPack(this TypeOfPack type) => Is(type, 7);

    public static bool IsBluePrintPack(this TypeOfPack type) => Is(type, 8);

    public static bool IsWeaponPack(this TypeOfPack type) =>
        type.IsLegendarySpecificPack() || type.IsRareSpecificPack() || type.IsCommonSpecificPack();

    public static bool IsChestPack(this TypeOfPack type) =>
        type.IsStartedPack() || type.IsLegendaryChestPack() || type.IsRareChestPack();
}

/// <summary>The spending class, from the money spent in the store.</summary>
public enum TypeOfPlayer
{
    LitteFish = 0,
    Shark = 1,
    Whale = 2,
}

public static class TypeOfPlayerMethods
{
    /// <summary>
    /// Exactly 0 gives LitteFish, 9.99 gives Shark and 10 gives Whale.
    /// </summary>
    public static TypeOfPlayer Of(float totalMoneyUsed) =>
        totalMoneyUsed == 0f ? TypeOfPlayer.LitteFish : totalMoneyUsed < 10f ? TypeOfPlayer.Shark : TypeOfPlayer.Whale;

    public static float Factor(this VariableShopOfferItemRawData row, TypeOfPlayer type) => type switch
    {
        TypeOfPlayer.LitteFish => row.Littlefishplayer,
        TypeOfPlayer.Shark => row.Sharkplayer,
        _ => row.Whaleplayer,
    };
}
