using System.Globalization;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie.Offers;

/// <summary>Where a pack view sits: in slot 1 or slot 2 of the preview page, or on the detail page.</summary>
public enum PackViewType
{
    PreviewSlot1Pack = 0,
    PreviewSlot2Pack = 1,
    DetailPack = 2,
}

/// <summary>
/// What the pack views of one popup share: the views of each place, the one each place shows now, the slot whose
/// offer the detail page shows and the popup that buys and grants.
/// </summary>
public sealed class PackViewSet
{
    public readonly List<PackView> listSlot1PreviewObj = new();
    public readonly List<PackView> listSlot2PreviewObj = new();
    public readonly List<PackView> listDetaiviewObj = new();
    public PackView? previewSlot1Pack;
    public PackView? previewSlot2Pack;
    public PackView? detailPack;
    public SlotView? slotView;
    public SaleOffPopUpMediator shop = null!;

    public List<PackView> ListOf(PackViewType type) => type switch
    {
        PackViewType.PreviewSlot1Pack => listSlot1PreviewObj,
        PackViewType.PreviewSlot2Pack => listSlot2PreviewObj,
        _ => listDetaiviewObj,
    };
}

/// <summary>
/// One offer's contents in pictures, in a slot of the preview page or large on the detail page. The detail page's view
/// buys its pack and, on success, grants what the pack holds.
/// </summary>
public abstract class PackView
{
    public Node obj = null!;
    public VariableShopOfferItemRawData? data;
    public PackViewType packViewType;
    public PackViewSet views = null!;

    protected SaleOffPopUpMediator Shop => views.shop;

    protected PlayerOtherInformation Info => Shop.playerData.OtherInfo;

    protected bool IsDetail => packViewType == PackViewType.DetailPack;

    /// <summary>A sprite the art set has, else the stand-in drawn until it has it.</summary>
    public static string SpriteOr(string? name, string fallback) => name != null && SpriteRegistry.Has(name) ? name : fallback;

    public void SetPackViewType(PackViewSet set, PackViewType type)
    {
        views = set;
        packViewType = type;
        set.ListOf(type).Add(this);
    }

    /// <summary>Shows this view in its place, the place's other views hidden.</summary>
    public virtual void Init(VariableShopOfferItemRawData data)
    {
        this.data = data;
        foreach (var other in views.ListOf(packViewType))
        {
            other.Disable();
        }

        switch (packViewType)
        {
            case PackViewType.DetailPack:
                views.detailPack = this;
                SetAvailableBuyingTime();
                break;
            case PackViewType.PreviewSlot2Pack:
                views.previewSlot2Pack = this;
                break;
            default:
                views.previewSlot1Pack = this;
                break;
        }

        Enable();
    }

    public abstract void SetGrayScale();

    public abstract void SetNormal();

    private int Bought => views.slotView?.GetBoughtTime(Shop) ?? 0;

    /// <summary>The detail page's buy button: with diamonds at once, through the store, or to the shop when short.</summary>
    public void OnBuy()
    {
        if (data == null || Bought >= data.Avaiablebuytime)
        {
            return;
        }

        if (data.PRICETYPE != PriceType.Diamond)
        {
            // The contents follow when the store credits the pack (the crediting adds the pack's diamonds itself).
            Shop.store.BuyProductID(data.Storepackid);
            return;
        }

        if (Wallet.CoversDiamonds(Shop.playerData, new BigDouble(data.Pricecost)))
        {
            Shop.changeDiamondSignal.Dispatch(new BigDouble(-data.Pricecost));
            OnBuySuccess();
            return;
        }

        Shop.popupController.Open(GamePopup.Shop);
        Shop.Dispatch(GameEvent.OnDontEnoughDiamond);
    }

    /// <summary>Counts the purchase on its slot and refreshes what is left; a diamond purchase raises event 119.</summary>
    public virtual void OnBuySuccess()
    {
        if (data == null)
        {
            return;
        }

        views.slotView?.BuySuccess(Shop);
        SetAvailableBuyingTime();
        if (data.PRICETYPE == PriceType.Diamond)
        {
            Shop.Dispatch(GameEvent.OnBuyVariableShopDiamondItemsSuccess, data);
        }
    }

    public void SetAvailableBuyingTime()
    {
        if (data == null)
        {
            return;
        }

        var bought = Bought;
        var detail = Shop.view.detailView;
        detail.SetAvailableBuyingTime((data.Avaiablebuytime - bought).ToString(CultureInfo.InvariantCulture) + "/"
            + data.Avaiablebuytime.ToString(CultureInfo.InvariantCulture) + " Available");
        if (bought >= data.Avaiablebuytime)
        {
            views.slotView?.SetStatus(Shop);
        }

        SetStatus();
        detail.SetStatus(bought);
    }

    public void SetStatus()
    {
        if (data == null)
        {
            return;
        }

        if (Bought < data.Avaiablebuytime)
        {
            SetNormal();
        }
        else
        {
            SetGrayScale();
        }
    }

    /// <summary>Adds the pack's chests to the unopened ones and opens them one after another after 1.5 s.</summary>
    public void DoOpenChests()
    {
        if (data == null)
        {
            return;
        }

        Info.totalNormalChestNotOpened += data.Commondchest;
        Info.totalRareChestNotOpened += data.Rarechest;
        Info.totalLegendaryChestNotOpened += data.Legendarychest;
        Shop.openMultiChestsSignal.Dispatch(SaleOffPopUpMediator.ChestOpenDelay);
    }

    public void Enable() => obj.SetActive(true);

    public void Disable() => obj.SetActive(false);

    protected static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected static string ChestSprite(Dictionary<int, string> table, int count, string fallback) =>
        SpriteOr(table.GetValueOrDefault(count), fallback);
}

/// <summary>The starter pack: its chests, once.</summary>
public sealed class StartedView : PackView
{
    public override void SetGrayScale()
    {
    }

    public override void SetNormal()
    {
    }

    public override void OnBuySuccess()
    {
        base.OnBuySuccess();
        Info.boughtStarterPack = true;
        DoOpenChests();
    }
}

/// <summary>A legendary chest pack: legendary chests with rare ones and diamonds.</summary>
public sealed class LegendaryChestView : PackView
{
    public Label rareChestText = null!;
    public Label diamondText = null!;
    public SpriteRenderer legendaryChest = null!;
    public Color chestColor = Color.White;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        rareChestText.Text = N(data.Rarechest);
        diamondText.Text = N(data.Diamond);
        var big = obj.Parent?.Name == SaleOffLayout.DetailName;
        legendaryChest.SpriteName = ChestSprite(big ? VariableShopStringValue.bigLegendaryChestSprite : VariableShopStringValue.smallLegendaryChestSprite,
            data.Legendarychest, "chest_legendary");
    }

    public override void SetGrayScale() => SaleOffPopUpView.SetGrayScale(legendaryChest, chestColor);

    public override void SetNormal() => SaleOffPopUpView.SetNormal(legendaryChest, chestColor);

    public override void OnBuySuccess()
    {
        base.OnBuySuccess();
        DoOpenChests();
    }
}

/// <summary>A rare chest pack: rare chests with common ones and diamonds.</summary>
public sealed class RareChestView : PackView
{
    public Label commonChestText = null!;
    public Label diamondText = null!;
    public SpriteRenderer rareChest = null!;
    public Color chestColor = Color.White;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        commonChestText.Text = N(data.Commondchest);
        diamondText.Text = N(data.Diamond);
        var big = obj.Parent?.Name == SaleOffLayout.DetailName;
        rareChest.SpriteName = ChestSprite(big ? VariableShopStringValue.bigRareChestSprite : VariableShopStringValue.smallRareChestSprite,
            data.Rarechest, "chest_rare");
    }

    public override void SetGrayScale() => SaleOffPopUpView.SetGrayScale(rareChest, chestColor);

    public override void SetNormal() => SaleOffPopUpView.SetNormal(rareChest, chestColor);

    public override void OnBuySuccess()
    {
        base.OnBuySuccess();
        DoOpenChests();
    }
}

/// <summary>A diamond pack in its slot: the diamonds it holds.</summary>
public sealed class DiamondPreviewView : PackView
{
    public Label diamond = null!;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        diamond.Text = N(data.Diamond);
    }

    public override void SetGrayScale()
    {
    }

    public override void SetNormal()
    {
    }
}

/// <summary>A diamond pack on the detail page: its discount and its diamonds' picture. The crediting adds the diamonds.</summary>
public sealed class DiamondDetailView : PackView
{
    public Label discountText = null!;
    public SpriteRenderer diamond = null!;
    public Label diamondCount = null!;
    public Color diamondColor = Color.White;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        discountText.Text = N(data.Saleoffpercentage) + "%";
        diamond.SpriteName = SpriteOr(VariableShopStringValue.diamondSprite.GetValueOrDefault(data.Diamond), IconName.Diamond);
        diamondCount.Text = N(data.Diamond);
    }

    public override void SetGrayScale() => SaleOffPopUpView.SetGrayScale(diamond, diamondColor);

    public override void SetNormal() => SaleOffPopUpView.SetNormal(diamond, diamondColor);
}

/// <summary>A full-blueprint pack: every blueprint of the room it names, which then builds with blueprints.</summary>
public sealed class FullBluePrintView : PackView
{
    public static int roomId;

    public Label roomText = null!;

    public override void Init(VariableShopOfferItemRawData data)
    {
        roomId = Info.slot1RoomId;
        base.Init(data);
        roomText.Text = "Room " + N(roomId);
    }

    public override void SetGrayScale()
    {
    }

    public override void SetNormal()
    {
    }

    public override void OnBuySuccess()
    {
        base.OnBuySuccess();
        // Granted from the saved room, so a crediting that arrives before the page was shown opens the right room.
        roomId = Info.slot1RoomId;
        if (BluePrintBoxDraw.RoomAt(Shop.rooms, roomId - 1) is not { } room)
        {
            Debugger.LogWarning("Full-blueprint pack: room " + N(roomId) + " is not in the room list; nothing granted.");
            return;
        }

        var n = room.model.UnlockCondition.BlueprintNumber;
        room.model.BluePrint.Data = Enumerable.Range(1, n).ToList();
        room.model.IsAbleToBuildWithBluePrint = true;
        Shop.Dispatch(GameEvent.OpenBluePrintBox);
    }
}

/// <summary>A toolbox pack: its toolboxes.</summary>
public sealed class BluePrintView : PackView
{
    public Label quantityText = null!;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        quantityText.Text = N(data.Blueprints);
    }

    public override void SetGrayScale()
    {
    }

    public override void SetNormal()
    {
    }

    public override void OnBuySuccess()
    {
        if (data != null)
        {
            Shop.changeToolBoxSignal.Dispatch(data.Blueprints);
        }

        base.OnBuySuccess();
    }
}

/// <summary>A card pack in slot 2: the offered weapon, its rarity and the cards the pack holds.</summary>
public sealed class WeaponPreview : PackView
{
    public Label rarityTypeText = null!;
    public Label quantityText = null!;
    public SpriteRenderer weaponIcon = null!;
    public Label weaponName = null!;
    public int quantity;
    public WeaponData? weaponData;

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        weaponData = SaleOffPopUpMediator.FindWeapon(Info.slot2WeaponName);
        quantity = SaleOffPopUpMediator.CardQuantity(data);
        WeaponPackFace.Show(data, weaponData, quantity, rarityTypeText, quantityText, weaponIcon, weaponName);
    }

    public override void SetGrayScale() => WeaponPackFace.Grey(weaponIcon, weaponName, rarityTypeText);

    public override void SetNormal() => WeaponPackFace.Normal(data, weaponIcon, weaponName, rarityTypeText);
}

/// <summary>A card pack on the detail page: the weapon of slot 2's preview with its level and card progress.</summary>
public sealed class WeaponDetailView : PackView
{
    public Label rarityTypeText = null!;
    public Label quantityText = null!;
    public SpriteRenderer weaponIcon = null!;
    public Label weaponName = null!;
    public int quantity;
    public WeaponData? weaponData;
    public WeaponSmallView weaponSmallView = new();

    public override void Init(VariableShopOfferItemRawData data)
    {
        base.Init(data);
        TakeWeapon(data);
        WeaponPackFace.Show(data, weaponData, quantity, rarityTypeText, quantityText, weaponIcon, weaponName);
        RefreshSmallView();
    }

    public override void SetGrayScale()
    {
        WeaponPackFace.Grey(weaponIcon, weaponName, rarityTypeText);
        weaponSmallView.SetGrayScale();
    }

    public override void SetNormal()
    {
        WeaponPackFace.Normal(data, weaponIcon, weaponName, rarityTypeText);
        weaponSmallView.SetNormal();
    }

    public override void OnBuySuccess()
    {
        if (data == null)
        {
            return;
        }

        // A crediting may arrive before this page was ever shown: the weapon then comes from the saved offer.
        if (weaponData == null || !ReferenceEquals(views.detailPack, this))
        {
            TakeWeapon(data);
        }

        base.OnBuySuccess();
        var name = weaponData?.Name ?? Info.slot2WeaponName;
        if (!string.IsNullOrEmpty(name))
        {
            Shop.changeWeaponAndAbilityCardQuantitySignal.Dispatch(name, quantity);
        }

        RefreshSmallView();
    }

    private void TakeWeapon(VariableShopOfferItemRawData record)
    {
        if (views.previewSlot2Pack is WeaponPreview { weaponData: not null } preview && ReferenceEquals(preview.data, record))
        {
            weaponData = preview.weaponData;
            quantity = preview.quantity;
            return;
        }

        weaponData = SaleOffPopUpMediator.FindWeapon(Info.slot2WeaponName);
        quantity = SaleOffPopUpMediator.CardQuantity(record);
    }

    private void RefreshSmallView()
    {
        weaponSmallView.node.SetActive(weaponData != null);
        if (weaponData != null)
        {
            weaponSmallView.Init(weaponData);
        }
    }
}

/// <summary>The face both card-pack views share: icon, name, rarity in its colour and the card count.</summary>
internal static class WeaponPackFace
{
    // Light enough to read on a greyed box.
    public static readonly Color GreyName = Color.FromHex("#d9d9d9");

    public static void Show(VariableShopOfferItemRawData data, WeaponData? weapon, int quantity, Label rarityTypeText, Label quantityText,
        SpriteRenderer weaponIcon, Label weaponName)
    {
        var rarity = VariableShopData.RarityOf(data.TYPEOFPACK);
        rarityTypeText.Text = VariableShopStringValue.weaponText.GetValueOrDefault(rarity, "");
        rarityTypeText.Color = RarityValue.color.GetValueOrDefault(rarity, Color.White);
        quantityText.Text = quantity.ToString(CultureInfo.InvariantCulture);
        weaponIcon.SpriteName = PackView.SpriteOr(weapon?.image, InventoryItemView.WeaponDefault);
        weaponName.Text = weapon?.DisplayName ?? "";
    }

    public static void Grey(SpriteRenderer weaponIcon, Label weaponName, Label rarityTypeText)
    {
        SaleOffPopUpView.SetGrayScale(weaponIcon, Color.White);
        weaponName.Color = GreyName;
        rarityTypeText.Color = Color.White;
    }

    public static void Normal(VariableShopOfferItemRawData? data, SpriteRenderer weaponIcon, Label weaponName, Label rarityTypeText)
    {
        SaleOffPopUpView.SetNormal(weaponIcon, Color.White);
        weaponName.Color = Color.White;
        if (data != null)
        {
            rarityTypeText.Color = RarityValue.color.GetValueOrDefault(VariableShopData.RarityOf(data.TYPEOFPACK), Color.White);
        }
    }
}
