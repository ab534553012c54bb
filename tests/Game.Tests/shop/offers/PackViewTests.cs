/*
 * Checks the views that draw a pack in its slot and on the detail page, and what a purchase
 * grants. Begin starts a game and opens the popup; Offer then forces a chosen kind into its slot
 * and opens its detail page. Purchases go through the buy button for diamond packs and through a
 * store crediting for the others. The results are read from the player's saved information, the
 * weapon's cards, the room and the views' active flags and colours.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Shop.Offers;

/// <summary>The sale-off popup's pack views: one per kind, shown alone in its place, buying and granting its pack.</summary>
public sealed class PackViewTests : IDisposable
{
    /// <summary>
    /// Saved as slot 2's weapon, so a card pack's grant can be measured on a known weapon.
    /// </summary>
    private const string Weapon = "WaterHose";
    /// <summary>
    /// Counted from 1, while RoomAt takes an index from 0; the room is therefore looked up as
    /// FullRoom - 1.
    /// </summary>
    private const int FullRoom = 3;
    private readonly Device device = new() { Now = new DateTime(2024, 3, 10, 16, 0, 0, DateTimeKind.Utc).ToLocalTime() };
    /// <summary>
    /// Unset until Begin, which is why Dispose still tests it for null.
    /// </summary>
    private GameRun run = null!;

    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private static SaleOffPopUpMediator Shop => ServiceLocator.Get<SaleOffPopUpMediator>();

    private PlayerOtherInformation Info => run.Player.OtherInfo;

    private void Begin()
    {
        run = device.Start();
        run.Host.RunSeconds(1f);
        run.Get<IPopupController>().Open(GamePopup.SaleOff);
        run.Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Throws when the sheet has no row for the kind, so a missing row stops the test at once.
    /// </summary>
    private static VariableShopOfferItemRawData Row(TypeOfPack type) =>
        ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK == type);

    /// <summary>Puts <paramref name="type"/>'s row in its slot and opens its detail page.</summary>
    private (VariableShopOfferItemRawData Record, SlotView Slot) Offer(TypeOfPack type)
    {
        var record = Row(type);
        var slot = record.Slotnumber;
        // Weapon and room are set whatever the kind, and before Init, so that a view needing
        // either finds it.
        Info.slot2WeaponName = Weapon;
        Info.slot1RoomId = FullRoom;
        if (slot == 1)
        {
            Info.variableShopSlot1Type = (int)type;
            // A count left over from before could make the pack look sold out, so it starts from
            // 0.
            Info.slot1BoughtTime = 0;
        }
        else
        {
            Info.variableShopSlot2Type = (int)type;
            Info.slot2BoughtTime = 0;
        }

        // The offer data comes first, then the view is filled from the same record, and the click
        // opens the detail page for it.
        Shop.variableShopOfferData.SetSlotData(record, slot);
        SlotView slotView = slot == 1 ? Shop.view.slot1View : Shop.view.slot2View;
        slotView.Init(record, Shop);
        slotView.btnSlot.Click();
        return (record, slotView);
    }

    private static WeaponData Find(string name) => SaleOffPopUpMediator.FindWeapon(name)!;

    /// <summary>
    /// Kind, then the view type expected in the slot, then the one on the detail page. Diamond and
    /// weapon packs use different types in the two places; the rest share one.
    /// </summary>
    public static TheoryData<TypeOfPack, Type, Type> Kinds => new()
    {
        { TypeOfPack.StarterPack, typeof(StartedView), typeof(StartedView) },
        { TypeOfPack.MediumLegendaryChest, typeof(LegendaryChestView), typeof(LegendaryChestView) },
        { TypeOfPack.SmallRareChest, typeof(RareChestView), typeof(RareChestView) },
        { TypeOfPack.SmallDiamondPack, typeof(DiamondPreviewView), typeof(DiamondDetailView) },
        { TypeOfPack.SmallBluePrintFull, typeof(FullBluePrintView), typeof(FullBluePrintView) },
        { TypeOfPack.MediumBluePrintPack, typeof(BluePrintView), typeof(BluePrintView) },
        { TypeOfPack.MediumRareSpecific, typeof(WeaponPreview), typeof(WeaponDetailView) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindShowsItsOwnViewAloneInEachPlaceAndItsPurchaseGrantsItsContents(TypeOfPack type, Type preview, Type detail)
    {
        Begin();
        var (record, slotView) = Offer(type);
        var packs = Shop.view.packs;
        // Slot 1 and slot 2 have separate lists of previews. Keeping the active ones and asking
        // for a single result shows both that the right view is on and that the others are off.
        var shownPreviews = packs.ListOf(record.Slotnumber == 1 ? PackViewType.PreviewSlot1Pack : PackViewType.PreviewSlot2Pack).Where(v => v.obj.ActiveSelf).ToList();
        Assert.Equal(preview, Assert.Single(shownPreviews).GetType());
        Assert.Same(slotView.packView, shownPreviews[0]);
        var shownDetail = Assert.Single(packs.listDetaiviewObj, v => v.obj.ActiveSelf);
        Assert.Equal(detail, shownDetail.GetType());
        Assert.Same(packs.detailPack, shownDetail);
        Assert.Equal(record.Avaiablebuytime + "/" + record.Avaiablebuytime + " Available", Shop.view.detailView.buyingTimeAvailable.Text);

        var detailBefore = run.Player.Detail;
        // Copied as plain numbers before the purchase, so later changes to the player do not alter
        // them.
        var chests = (Info.totalNormalChestNotOpened, Info.totalRareChestNotOpened, Info.totalLegendaryChestNotOpened);
        var toolboxes = detailBefore.toolbox;
        var cards = Find(Weapon).Cards;
        var raised = new List<object?>();
        // Collects each raised event, so the diamond branch can demand exactly one and the store
        // branch none.
        run.Get<IEventDispatcher>().AddListener((int)Kelvane.Zombie.Common.GameEvent.OnBuyVariableShopDiamondItemsSuccess, p => raised.Add(p));
        if (record.PRICETYPE == PriceType.Diamond)
        {
            // Exactly the price, so a correct payment leaves 0.
            detailBefore.diamond = new BigDouble(record.Pricecost);
            Shop.view.detailView.btnBuy.Click();
            Assert.Equal(0, Math.Round(BigDouble.ToDouble(run.Player.Detail.diamond), 3));
            Assert.Same(record, Assert.Single(raised));
        }
        else
        {
            var diamonds = BigDouble.ToDouble(detailBefore.diamond);
            Shop.OnIAPService(new IAPProduct { productID = record.Storepackid });
            Assert.Empty(raised);
            // The crediting adds a pack's diamonds; the view adds none of its own.
            Assert.Equal(diamonds, BigDouble.ToDouble(run.Player.Detail.diamond));
        }

        Assert.Equal(1, slotView.GetBoughtTime(Shop));
        var chestPack = type.IsChestPack();
        // The grants are checked for every kind, not just the matching one, so a pack that also
        // gives something foreign to it fails.
        Assert.Equal(chestPack ? (chests.Item1 + record.Commondchest, chests.Item2 + record.Rarechest, chests.Item3 + record.Legendarychest) : chests,
            (Info.totalNormalChestNotOpened, Info.totalRareChestNotOpened, Info.totalLegendaryChestNotOpened));
        Assert.Equal(type.IsBluePrintPack() ? toolboxes + record.Blueprints : toolboxes, run.Player.Detail.toolbox);
        Assert.Equal(type.IsWeaponPack() ? cards + SaleOffPopUpMediator.CardQuantity(record) : cards, Find(Weapon).Cards);
        var room = BluePrintBoxDraw.RoomAt(run.Get<RoomViewModelCollection>(), FullRoom - 1)!.model;
        Assert.Equal(type.IsFullBluePrintPack(), room.IsAbleToBuildWithBluePrint);
        if (type.IsFullBluePrintPack())
        {
            // The blueprints are numbered from 1 without gaps: a room that needs 4 must hold 1, 2,
            // 3, 4.
            Assert.Equal(Enumerable.Range(1, room.UnlockCondition.BlueprintNumber), room.BluePrint.Data);
        }
    }

    [Fact]
    public void ASoldOutCardPackTurnsItsViewsGreyAndItsRarityTextWhiteAndBackInItsColour()
    {
        Begin();
        var (record, slotView) = Offer(TypeOfPack.MediumRareSpecific);
        var preview = Shop.view.slot2View.weaponPreview;
        var detail = Shop.view.detailView.weaponView;
        var rare = RarityValue.color[RarityType.Rare];
        Assert.Equal(rare, preview.rarityTypeText.Color);
        Assert.Equal(Color.White, preview.weaponIcon.Color);

        Shop.SellOut(2);
        // Going back and clicking the slot again opens the detail page anew, so both places are
        // drawn in the sold-out state.
        Shop.OnButtonBackClick();
        slotView.btnSlot.Click();
        Assert.Equal(Color.White, preview.rarityTypeText.Color);
        Assert.Equal(SaleOffPopUpView.Grey, preview.weaponIcon.Color);
        Assert.Equal(SaleOffPopUpView.Grey, detail.weaponIcon.Color);
        Assert.Equal(SaleOffPopUpView.Grey, detail.weaponSmallView.icon.Color);
        Assert.StartsWith("0/" + record.Avaiablebuytime, Shop.view.detailView.buyingTimeAvailable.Text);

        // Sold out, the buy button does nothing.
        run.Player.Detail.diamond = new BigDouble(100000);
        var cards = Find(Weapon).Cards;
        // Calls the view directly instead of the button, so the view itself has to refuse.
        detail.OnBuy();
        Assert.Equal(cards, Find(Weapon).Cards);

        // The colours follow from the count each time the status is set, so a count back at 0 must
        // restore them.
        Info.slot2BoughtTime = 0;
        slotView.SetStatus(Shop);
        Assert.Equal(rare, preview.rarityTypeText.Color);
        Assert.Equal(Color.White, preview.weaponIcon.Color);
    }

    [Fact]
    public void ACardPackCreditedBeforeItsDetailPageWasShownGrantsTheSavedWeapon()
    {
        Begin();
        var record = Row(TypeOfPack.MediumRareSpecific);
        Info.slot2WeaponName = Weapon;
        Info.variableShopSlot2Type = (int)record.TYPEOFPACK;
        Shop.variableShopOfferData.SetSlotData(record, 2);
        // The slot is not clicked here, so the detail page is not opened for this pack and the
        // weapon has to come from the saved name.
        Shop.view.slot2View.Init(record, Shop);
        run.Get<IPopupController>().CloseCurrentPopup(true);
        run.Host.RunSeconds(0.5f);
        var cards = Find(Weapon).Cards;

        // Enters where a completed purchase does, with the popup already closed.
        Shop.OnBuySuccess(2, record);
        Assert.Equal(cards + SaleOffPopUpMediator.CardQuantity(record), Find(Weapon).Cards);
        Assert.Equal(1, Info.slot2BoughtTime);
    }

    [Theory]
    [InlineData(TypeOfPack.MediumRareSpecific)]
    [InlineData(TypeOfPack.MediumBluePrintPack)]
    public void TheRewardCardShowsWhatABoughtPackGave(TypeOfPack type)
    {
        Begin();
        var (record, _) = Offer(type);
        run.Player.Detail.diamond = new BigDouble(record.Pricecost);
        Shop.view.detailView.btnBuy.Click();
        // Gives the reward screen time to appear and fill in its card before it is looked up.
        run.Host.RunSeconds(3.5f);
        var reward = GameWorld.Current.FindObjectsOfType<VariableShopOfferRewardView>().Single().chestRewardItemView;
        if (type.IsWeaponPack())
        {
            Assert.True(reward.CardObj.ActiveSelf);
            Assert.False(reward.BluePrintObj.ActiveSelf);
            Assert.Equal(Find(Weapon).DisplayName, reward.card.lbName.Text);
            Assert.Equal("+" + SaleOffPopUpMediator.CardQuantity(record), reward.card.lbValue.Text);
        }
        else
        {
            Assert.True(reward.BluePrintObj.ActiveSelf);
            Assert.False(reward.CardObj.ActiveSelf);
            Assert.Equal(record.Blueprints.ToString(System.Globalization.CultureInfo.InvariantCulture), reward.bluePrint.lbNormalValue.Text);
            // The card shows two numbers: what the pack gave, and the player's total with that
            // already added.
            Assert.Equal(run.Player.Detail.toolbox.ToString(System.Globalization.CultureInfo.InvariantCulture), reward.bluePrint.lbCurrentNormal.Text);
            Assert.False(reward.bluePrint.uniqueObj.ActiveSelf);
        }
    }
}
