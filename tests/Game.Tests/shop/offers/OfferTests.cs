/*
 * Checks the offer rules that can be worked out without starting a game: sorting kinds into
 * families, countdown texts, the card bar, sprite names, refresh points and the shipped sheet.
 * Most checks call static helpers with fixed inputs; the last reads the real sheet and store
 * configuration, so editing those files can make it fail.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop.Offers;

/// <summary>The variable shop's rules that need no running game.</summary>
public sealed class OfferRuleTests
{
    [Theory]
    [InlineData(TypeOfPack.StarterPack, "started")]
    [InlineData(TypeOfPack.MediumBluePrintFull, "full")]
    [InlineData(TypeOfPack.BigLegendaryChest, "legendarychest")]
    [InlineData(TypeOfPack.SmallRareChest, "rarechest")]
    [InlineData(TypeOfPack.BigDiamondPack, "diamond")]
    [InlineData(TypeOfPack.MediumLegendarySpecific, "weapon")]
    [InlineData(TypeOfPack.SmallCommonSpecific, "weapon")]
    [InlineData(TypeOfPack.BigBluePrintPack, "toolbox")]
    [InlineData(TypeOfPack.SteelPack, "")]
    [InlineData(TypeOfPack.GoldPack, "")]
    public void EachKindSatisfiesItsOwnPredicateInEverySize(TypeOfPack type, string kind)
    {
        // Gathers every predicate that matches instead of stopping at the first, so a kind that
        // falls into two families gives a joined text and fails.
        var found = new List<string>();
        if (type.IsStartedPack()) { found.Add("started"); }
        if (type.IsFullBluePrintPack()) { found.Add("full"); }
        if (type.IsLegendaryChestPack()) { found.Add("legendarychest"); }
        if (type.IsRareChestPack()) { found.Add("rarechest"); }
        if (type.IsDiamondPack()) { found.Add("diamond"); }
        if (type.IsWeaponPack()) { found.Add("weapon"); }
        if (type.IsBluePrintPack()) { found.Add("toolbox"); }
        Assert.Equal(kind, string.Join(",", found));
    }

    /// <summary>
    /// An exact amount shows the unit just below it: 2.5 days is 2 days 12 hours but reads 11H, and
    /// exactly one day reads 23H. One hour likewise drops to minutes, as 59Min.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2D 11H")]
    [InlineData(5.0 / 24, "4H")]
    [InlineData(30.0 / 1440, "29Min")]
    [InlineData(1.0, "23H")]
    [InlineData(1.0 / 24, "59Min")]
    [InlineData(59.0 / 1440, "58Min")]
    public void CountdownTexts(double days, string text) => Assert.Equal(text, SlotView.FormatTimeRemain(days));

    /// <summary>
    /// 5 cards of 10 needed gives 0.5. With 0 needed the bar is full, so that case must not reach
    /// the division.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0f)]
    [InlineData(2, 5, 10, 0.5f)]
    [InlineData(5, 7, 0, 1f)]
    public void WeaponBarIsEmptyForAnUnownedWeaponAndFullWhenNoMoreCardsAreNeeded(int level, int cards, int needed, float bar) =>
        Assert.Equal(bar, WeaponSmallView.BarValue(level, cards, needed));

    [Fact]
    public void FramesAndBoxesGoByFamily()
    {
        Assert.Equal("big_frame_steel", VariableShopStringValue.bigFrameSprite[TypeOfPack.MediumRareSpecific]);
        Assert.Equal("clock_gold", VariableShopStringValue.clockFrameSrite[TypeOfPack.SmallLegendaryChest]);
        Assert.Equal("small_started", VariableShopStringValue.smallPackBoxSprite[TypeOfPack.SteelPack]);
        Assert.Equal("big_started", VariableShopStringValue.bigPackBoxSprite[TypeOfPack.GoldPack]);
        Assert.Equal("big_room {0}", VariableShopStringValue.bigPackBoxSprite[TypeOfPack.SmallBluePrintFull]);
    }

    [Fact]
    public void RefreshPointsKeepTheirSinglePrecisionConstants()
    {
        // As parts of a day these are minus 7 hours and 8 hours, which agrees with a refresh at
        // 15:00 UTC.
        Assert.Equal(-0.29166666f, SaleOffPopUpMediator.PSTValue);
        Assert.Equal(0.33333334f, SaleOffPopUpMediator.refreshValue);
        // 5.9 is past that day's point at 5.333, so day 5 counts; 5.2 is before it, so the point
        // of day 4 does. The float third is widened to double because the comparison is exact.
        Assert.Equal(5.0 + (double)(1 / 3f), SaleOffPopUpMediator.LatestRefreshPoint(5.9));
        Assert.Equal(4.0 + (double)(1 / 3f), SaleOffPopUpMediator.LatestRefreshPoint(5.2));
    }

    [Fact]
    public void TheShippedSheetGivesEachSlotEnoughCandidatesAndSellsItsStorePacks()
    {
        var rows = ConfigReader.ReadVariableShopOfferData().Rows;
        Assert.Single(rows, r => r.TYPEOFPACK == TypeOfPack.StarterPack);
        // With one row per kind, a lookup by kind cannot be ambiguous.
        Assert.Equal(rows.Length, rows.Select(r => r.TYPEOFPACK).Distinct().Count());
        foreach (var slot in new[] { 1, 2 })
        {
            // Three leaves a choice of at least two once the current kind is ruled out.
            Assert.True(rows.Count(r => r.Slotnumber == slot && r.TYPEOFPACK != TypeOfPack.StarterPack) >= 3);
        }

        var config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "IAPConfig.json"));
        foreach (var r in rows.Where(r => r.PRICETYPE == PriceType.IAP))
        {
            // The quotes stop an ID from matching as part of a longer one.
            Assert.Contains("\"" + r.Storepackid + "\"", config);
        }
    }
}
