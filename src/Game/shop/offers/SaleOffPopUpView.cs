/*
 * Shows two timed offers as slots on a preview page and one of them large on a detail page.
 * InitPack must come first, since it hands the shared pack set to the pack views and hides them. A
 * slot's Init then stores its offer, picks the pack view for the kind and fills in texts, art and
 * colours. The detail page copies its offer and time text from a slot, so that slot has to be
 * filled before the detail Init runs. On both pages the sold-out look follows from comparing the
 * purchases so far with the offer's limit.
 */
using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.Offers;

/// <summary>The sale-off popup's scene objects: the preview page with two slots and the detail page.</summary>
public class SaleOffPopUpView : View
{
    /// <summary>
    /// Multiplied into a sprite as its tint, this darkens the picture to a bit under half
    /// brightness.
    /// </summary>
    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f, 1f);

    public Node previewViewObj = null!;
    public Node detailViewObj = null!;
    public VariableShopSlot1View slot1View = new();
    public VariableShopSlot2View slot2View = new();
    public VariableShopOfferDetailView detailView = new();
    /// <summary>
    /// One set serves both slots and the detail page, so a change to it is seen by all their pack
    /// views.
    /// </summary>
    public PackViewSet packs = new();
    public Button btnGoToNextDay = null!;
    public Button btnDailyReward = null!;
    public Label typeOfPlayerText = null!;

    /// <summary>The slot whose offer the detail page shows.</summary>
    public SlotView? selectedSlot;

    /// <summary>
    /// Switches both nodes together, as DoOpenDetailView does in reverse, so that one page shows at
    /// a time; neither method fills in any content.
    /// </summary>
    public void DoOpenPreviewView()
    {
        previewViewObj.SetActive(true);
        detailViewObj.SetActive(false);
    }

    public void DoOpenDetailView()
    {
        previewViewObj.SetActive(false);
        detailViewObj.SetActive(true);
    }

    /// <summary>Tags every pack view of the slots and the detail page with its place.</summary>
    public void InitPack(SaleOffPopUpMediator shop)
    {
        // The shop goes in first, so the set already carries it when InitPacks hands the set to
        // the views.
        packs.shop = shop;
        detailView.InitPacks(packs);
        slot1View.InitPacks(packs);
        slot2View.InitPacks(packs);
    }

    /// <summary>
    /// Takes only the alpha from the normal colour, so a half-transparent sprite stays
    /// half-transparent while grey. The colour itself is lost from the sprite, which is why callers
    /// keep it and pass it again to SetNormal.
    /// </summary>
    public static void SetGrayScale(SpriteRenderer sprite, Color normal) => sprite.Color = Grey.WithAlpha(normal.A);

    public static void SetNormal(SpriteRenderer sprite, Color normal) => sprite.Color = normal;
}

/// <summary>One offer slot of the preview page.</summary>
public abstract class SlotView
{
    public Label timeRemain = null!;
    public SpriteRenderer backGroundSprite = null!;
    public SpriteRenderer card = null!;
    /// <summary>
    /// The tint SetNormal restores and SetGrayScale takes its alpha from; Init has to set it before
    /// the status is applied.
    /// </summary>
    public Color backGroundColor = Color.White;
    public Label title = null!;
    public Label contents = null!;
    public Label getNowSprite = null!;
    public Button btnSlot = null!;
    public bool beenInit;
    /// <summary>
    /// Kept besides the label because the detail page copies it when it opens.
    /// </summary>
    public string timeRemainString = "";
    public VariableShopOfferItemRawData? data;

    /// <summary>The slot's pack view now showing.</summary>
    public PackView? packView;

    public abstract int SlotNumber { get; }

    /// <summary>Purchases of the slot's offer so far.</summary>
    public int GetBoughtTime(SaleOffPopUpMediator shop) => shop.BoughtTime(SlotNumber);

    /// <summary>Counts one purchase of the slot's offer.</summary>
    public void BuySuccess(SaleOffPopUpMediator shop)
    {
        // The counts live in the player's data, not in the view, so they outlast a refill of the
        // slot. Counting does not redraw anything: SetStatus has to follow for the slot to turn
        // sold out.
        var info = shop.playerData.OtherInfo;
        if (SlotNumber == 1)
        {
            info.slot1BoughtTime += 1;
        }
        else
        {
            info.slot2BoughtTime += 1;
        }
    }

    /// <summary>
    /// Implementations tag each of their pack views with the slot's place and disable it, so
    /// nothing shows until Init chooses one.
    /// </summary>
    public abstract void InitPacks(PackViewSet set);

    /// <summary>The slot's pack view for a kind of pack, or null for a kind without one.</summary>
    public abstract PackView? PackOf(TypeOfPack type);

    /// <summary>
    /// Fills the slot from an offer and can be called again for the next one. SetStatus comes last
    /// because it tints the pack view, background and card that the earlier steps have chosen.
    /// </summary>
    public void Init(VariableShopOfferItemRawData record, SaleOffPopUpMediator shop)
    {
        if (PackOf(record.TYPEOFPACK) is { } pack)
        {
            pack.Init(record);
            packView = pack;
        }
        else
        {
            // A kind with no view here, such as a weapon pack in slot 1, hides the former view;
            // clearing the field keeps later status changes from tinting it.
            packView?.Disable();
            packView = null;
        }

        beenInit = true;
        data = record;
        title.Text = PackText.Title(record);
        contents.Text = PackText.Contents(record, shop.playerData.OtherInfo);
        backGroundColor = PackText.BoxColor(record.TYPEOFPACK);
        // The pack's picture shows what is inside; the detail page lists it in words.
        var art = PackArt.Box(record, shop.playerData.OtherInfo, big: false);
        backGroundSprite.SpriteName = art ?? UiSprites.White;
        if (art != null)
        {
            // The kind's box colour is meant for the plain white sprite; a real picture gets a
            // white tint so its own colours come through.
            backGroundColor = Color.White;
        }

        PackArt.ShowCard(card, PackArt.Card(record, shop.playerData.OtherInfo, big: false));
        // The words stand in for the picture and show only when there is none.
        contents.Node.SetActive(art == null);
        SetStatus(shop);
    }

    public void SetStatus(SaleOffPopUpMediator shop)
    {
        if (data == null)
        {
            return;
        }

        // With a limit of 2, counts 0 and 1 leave the slot open and 2 sells it out; a limit of 0
        // is sold out from the start.
        if (shop.BoughtTime(SlotNumber) < data.Avaiablebuytime)
        {
            SetNormal();
        }
        else
        {
            SetGrayScale();
        }
    }

    /// <summary>
    /// Changes only through SetGrayScale and SetNormal, so it reflects the last status applied and
    /// not a purchase counted since.
    /// </summary>
    public bool SoldOut { get; private set; }

    public void SetGrayScale()
    {
        SoldOut = true;
        SaleOffPopUpView.SetGrayScale(backGroundSprite, backGroundColor);
        packView?.SetGrayScale();
        SaleOffPopUpView.SetGrayScale(card, Color.White);
        getNowSprite.Text = "SOLD OUT";
        getNowSprite.Color = Color.FromHex("#d23c3c");
        getNowSprite.Node.LocalScale = new System.Numerics.Vector2(0.72f, 0.72f);
    }

    /// <summary>
    /// Undoes each change SetGrayScale makes, including the smaller label scale; a new sold-out
    /// effect needs its counterpart here.
    /// </summary>
    public void SetNormal()
    {
        SoldOut = false;
        SaleOffPopUpView.SetNormal(backGroundSprite, backGroundColor);
        packView?.SetNormal();
        SaleOffPopUpView.SetNormal(card, Color.White);
        getNowSprite.Text = "GET NOW";
        getNowSprite.Color = Color.FromHex("#2e8b57");
        getNowSprite.Node.LocalScale = System.Numerics.Vector2.One;
    }

    public void SetTimeRemain(double days)
    {
        timeRemainString = FormatTimeRemain(days);
        timeRemain.Text = timeRemainString;
    }

    /// <summary>"2D 11H" above a day, "4H" above an hour, else "59Min"; a hair is taken off so a whole hour reads one less.</summary>
    public static string FormatTimeRemain(double days)
    {
        // The floor of 0 makes an overdue offer read "0Min" instead of a negative time. The amount
        // taken off is about 0.09 seconds: 2.5 days reads "2D 11H", exactly 1 day "23H" and
        // exactly 1 hour "59Min".
        var span = TimeSpan.FromDays(Math.Max(0.0, days - (double)1e-6f));
        if (span.TotalDays > 1)
        {
            return ((int)span.TotalDays).ToString(CultureInfo.InvariantCulture) + "D " + span.Hours.ToString(CultureInfo.InvariantCulture) + "H";
        }

        if (span.TotalHours > 1)
        {
            return span.Hours.ToString(CultureInfo.InvariantCulture) + "H";
        }

        return span.Minutes.ToString(CultureInfo.InvariantCulture) + "Min";
    }
}

/// <summary>Slot 1: starter, chest, diamond and full-blueprint packs, every 3 days.</summary>
public sealed class VariableShopSlot1View : SlotView
{
    public StartedView startedView = new();
    public LegendaryChestView legendaryChestView = new();
    public RareChestView rareChestView = new();
    public DiamondPreviewView diamondView = new();
    public FullBluePrintView fullBluePrintView = new();

    public override int SlotNumber => 1;

    public override void InitPacks(PackViewSet set)
    {
        foreach (var view in new PackView[] { startedView, legendaryChestView, rareChestView, diamondView, fullBluePrintView })
        {
            view.SetPackViewType(set, PackViewType.PreviewSlot1Pack);
            view.Disable();
        }
    }

    /// <summary>
    /// Size plays no part: types 2, 10 and 18 share the legendary chest view. Weapon and toolbox
    /// kinds match nothing here and give null.
    /// </summary>
    public override PackView? PackOf(TypeOfPack type) =>
        type.IsStartedPack() ? startedView
        : type.IsLegendaryChestPack() ? legendaryChestView
        : type.IsRareChestPack() ? rareChestView
        : type.IsDiamondPack() ? diamondView
        : type.IsFullBluePrintPack() ? fullBluePrintView
        : null;
}

/// <summary>Slot 2: weapon card and toolbox packs, every day.</summary>
public sealed class VariableShopSlot2View : SlotView
{
    public WeaponPreview weaponPreview = new();
    public BluePrintView bluePrintView = new();

    public override int SlotNumber => 2;

    public override void InitPacks(PackViewSet set)
    {
        foreach (var view in new PackView[] { weaponPreview, bluePrintView })
        {
            view.SetPackViewType(set, PackViewType.PreviewSlot2Pack);
            view.Disable();
        }
    }

    /// <summary>
    /// The three weapon rarities share one view, so types 5, 6 and 7 and their larger sizes all
    /// give weaponPreview.
    /// </summary>
    public override PackView? PackOf(TypeOfPack type) =>
        type.IsWeaponPack() ? weaponPreview
        : type.IsBluePrintPack() ? bluePrintView
        : null;
}

/// <summary>The detail page: one offer large, its price, what is left of it and the buy and back buttons.</summary>
public class VariableShopOfferDetailView
{
    public static readonly Color PriceShort = Color.FromHex("#ff3631");

    public Button btnBuy = null!;
    public Button btnBack = null!;
    public Label title = null!;
    public Label contents = null!;
    public Label priceText = null!;
    public Label buyingTimeAvailable = null!;
    public Label timeRemainText = null!;
    public Node diamonIcon = null!;
    public SpriteRenderer detailBackGround = null!;
    public SpriteRenderer card = null!;
    public Color detailColor = Color.White;
    public Node soldOutPrite = null!;
    /// <summary>
    /// These are instances separate from the slots' pack views, so a slot can keep its own view
    /// filled while the detail page shows the same kind.
    /// </summary>
    public WeaponDetailView weaponView = new();
    public FullBluePrintView fullBluePrintView = new();
    public BluePrintView bluePrintView = new();
    public StartedView startView = new();
    public DiamondDetailView diamondView = new();
    public LegendaryChestView legendaryChestView = new();
    public RareChestView rareChestView = new();
    public VariableShopOfferItemRawData? data;

    /// <summary>
    /// Must run before Init; the DetailPack tag sets these views apart from the slots' views of the
    /// same classes.
    /// </summary>
    public void InitPacks(PackViewSet set)
    {
        foreach (var view in new PackView[] { weaponView, fullBluePrintView, bluePrintView, startView, diamondView, legendaryChestView, rareChestView })
        {
            view.SetPackViewType(set, PackViewType.DetailPack);
            view.Disable();
        }
    }

    /// <summary>The detail page's pack view for a kind of pack, or null for a kind without one.</summary>
    public PackView? PackOf(TypeOfPack type) =>
        type.IsWeaponPack() ? weaponView
        : type.IsFullBluePrintPack() ? fullBluePrintView
        : type.IsBluePrintPack() ? bluePrintView
        : type.IsStartedPack() ? startView
        : type.IsDiamondPack() ? diamondView
        : type.IsLegendaryChestPack() ? legendaryChestView
        : type.IsRareChestPack() ? rareChestView
        : null;

    /// <summary>Shows <paramref name="slot"/>'s offer large: its texts, its pack view, its price and what is left of it.</summary>
    public void Init(SlotView slot, SaleOffPopUpMediator shop)
    {
        // A slot not yet filled has no offer; the page then keeps its former texts and the methods
        // below return early.
        data = slot.data;
        if (data == null)
        {
            return;
        }

        shop.view.packs.slotView = slot;
        // A copy taken on opening: a later SetTimeRemain on the slot changes the slot's own label,
        // not this one.
        timeRemainText.Text = slot.timeRemainString;
        title.Text = PackText.Title(data);
        contents.Text = PackText.Contents(data, shop.playerData.OtherInfo);
        SaleOffLayout.PlaceDetailContents(contents, data.TYPEOFPACK.IsWeaponPack());
        detailColor = PackText.BoxColor(data.TYPEOFPACK);
        var art = PackArt.Box(data, shop.playerData.OtherInfo, big: true);
        detailBackGround.SpriteName = art ?? UiSprites.White;
        if (art != null)
        {
            detailColor = Color.White;
        }

        PackArt.ShowCard(card, PackArt.Card(data, shop.playerData.OtherInfo, big: true));
        if (PackOf(data.TYPEOFPACK) is { } pack)
        {
            pack.Init(data);
        }
        else
        {
            // With no view for this kind, the detail views in the shared set are hidden so that an
            // earlier offer's pack does not stay on the page.
            foreach (var view in shop.view.packs.listDetaiviewObj)
            {
                view.Disable();
            }

            shop.view.packs.detailPack = null;
        }

        InitButtonBuy(shop.playerData);
        // Has to follow the choice of detailColor above, since the status tints the background
        // with it.
        SetStatus(shop.BoughtTime(slot.SlotNumber));
    }

    public void SetStatus(int bought)
    {
        if (data == null)
        {
            return;
        }

        if (bought < data.Avaiablebuytime)
        {
            SetNormal();
        }
        else
        {
            SetGrayScale();
        }
    }

    /// <summary>
    /// Works from the diamonds held at the moment of the call, so it must run again after the
    /// balance changes for the price colour to be right.
    /// </summary>
    public void InitButtonBuy(IPlayerData player)
    {
        if (data == null)
        {
            return;
        }

        // VariableShopData.Init fills this table by pack kind, with a bare number for diamond
        // prices and a dollar amount for the others; a kind not in it gives an empty price.
        priceText.Text = VariableShopStringValue.priveOfIAPPack.TryGetValue(data.TYPEOFPACK, out var price) ? price : "";
        var diamond = data.PRICETYPE == PriceType.Diamond;
        diamonIcon.SetActive(diamond);
        // Only a diamond price can turn red, because a store price is not paid from the player's
        // diamonds.
        priceText.Color = diamond && !Wallet.CoversDiamonds(player, new Kelvane.Big.BigDouble(data.Pricecost)) ? PriceShort : Color.White;
    }

    public bool SoldOut { get; private set; }

    /// <summary>
    /// Removes the buy button altogether, so a sold-out offer can be viewed here but not bought
    /// from this page.
    /// </summary>
    public void SetGrayScale()
    {
        SoldOut = true;
        SaleOffPopUpView.SetGrayScale(detailBackGround, detailColor);
        SaleOffPopUpView.SetGrayScale(card, Color.White);
        soldOutPrite.SetActive(true);
        btnBuy.Node.SetActive(false);
    }

    public void SetNormal()
    {
        SoldOut = false;
        SaleOffPopUpView.SetNormal(detailBackGround, detailColor);
        SaleOffPopUpView.SetNormal(card, Color.White);
        soldOutPrite.SetActive(false);
        btnBuy.Node.SetActive(true);
    }

    public void SetAvailableBuyingTime(string text) => buyingTimeAvailable.Text = text;
}

/// <summary>A card pack's weapon on the detail page: its level and card progress.</summary>
public class WeaponSmallView
{
    public const string FullBarSprite = "item_levelBar_full_green";
    public const float BarWidth = 16f;

    public Node node = null!;
    public SpriteRenderer icon = null!;
    public Label levelText = null!;
    public Label progressText = null!;
    public SpriteRenderer progressBar = null!;
    public float barValue;

    /// <summary>
    /// Remembers which of the two bar colours Init chose, so SetNormal can bring it back after
    /// greying.
    /// </summary>
    private Color _barColor = Color.White;

    public void Init(WeaponData weapon)
    {
        icon.SpriteName = PackView.SpriteOr(weapon.image, InventoryItemView.WeaponDefault);
        var needed = CardsNeeded(weapon);
        levelText.Text = "Level " + weapon.Level.ToString(CultureInfo.InvariantCulture);
        progressText.Text = weapon.Cards.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        barValue = BarValue(weapon.Level, weapon.Cards, needed);
        // The drawn width never drops to zero, while barValue keeps the exact share, 0 included.
        progressBar.Node.LocalScale = new System.Numerics.Vector2(Math.Max(barValue, 0.001f), 1f);
        // Green means the cards suffice for the next level. It also applies when needed is 0,
        // which matches the full bar that BarValue gives then, unless the level is 0.
        _barColor = weapon.Cards >= needed ? Color.FromHex("#4fd67a") : Color.FromHex("#4fa3d6");
        progressBar.Color = _barColor;
    }

    public void SetGrayScale()
    {
        SaleOffPopUpView.SetGrayScale(icon, Color.White);
        SaleOffPopUpView.SetGrayScale(progressBar, _barColor);
    }

    public void SetNormal()
    {
        SaleOffPopUpView.SetNormal(icon, Color.White);
        SaleOffPopUpView.SetNormal(progressBar, _barColor);
    }

    /// <summary>Cards over cards needed; 0 for a weapon not owned yet, and full when no more cards are needed.</summary>
    public static float BarValue(int level, int cards, int needed)
    {
        if (level == 0)
        {
            return 0f;
        }

        return needed <= 0 ? 1f : Math.Clamp((float)cards / needed, 0f, 1f);
    }

    private static int CardsNeeded(WeaponData weapon)
    {
        // The entry at the current level is the cost of leaving it, so level 3 reads list[3]. A
        // level past the end or a rarity without a list gives 0, which callers take as nothing
        // more to collect.
        var list = ConfigReader.ReadCardLevelData().GetValueOrDefault(weapon.rarityType);
        return list != null && weapon.Level >= 0 && weapon.Level < list.Count ? list[weapon.Level] : 0;
    }
}
