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
    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f, 1f);

    public Node previewViewObj = null!;
    public Node detailViewObj = null!;
    public VariableShopSlot1View slot1View = new();
    public VariableShopSlot2View slot2View = new();
    public VariableShopOfferDetailView detailView = new();
    public Button btnGoToNextDay = null!;
    public Button btnDailyReward = null!;
    public Label typeOfPlayerText = null!;

    /// <summary>The slot whose offer the detail page shows.</summary>
    public SlotView? selectedSlot;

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

    public static void SetGrayScale(SpriteRenderer sprite, Color normal) => sprite.Color = Grey.WithAlpha(normal.A);

    public static void SetNormal(SpriteRenderer sprite, Color normal) => sprite.Color = normal;
}

/// <summary>One offer slot of the preview page.</summary>
public abstract class SlotView
{
    public Label timeRemain = null!;
    public SpriteRenderer backGroundSprite = null!;
    public SpriteRenderer card = null!;
    public Color backGroundColor = Color.White;
    public Label title = null!;
    public Label contents = null!;
    public Label getNowSprite = null!;
    public Button btnSlot = null!;
    public bool beenInit;
    public string timeRemainString = "";
    public VariableShopOfferItemRawData? data;

    public abstract int SlotNumber { get; }

    public void Init(VariableShopOfferItemRawData record, SaleOffPopUpMediator shop)
    {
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
            backGroundColor = Color.White;
        }

        PackArt.ShowCard(card, PackArt.Card(record, shop.playerData.OtherInfo, big: false));
        contents.Node.SetActive(art == null);
        SetStatus(shop);
    }

    public void SetStatus(SaleOffPopUpMediator shop)
    {
        if (data == null)
        {
            return;
        }

        if (shop.BoughtTime(SlotNumber) < data.Avaiablebuytime)
        {
            SetNormal();
        }
        else
        {
            SetGrayScale();
        }
    }

    public bool SoldOut { get; private set; }

    public void SetGrayScale()
    {
        SoldOut = true;
        SaleOffPopUpView.SetGrayScale(backGroundSprite, backGroundColor);
        SaleOffPopUpView.SetGrayScale(card, Color.White);
        getNowSprite.Text = "SOLD OUT";
        getNowSprite.Color = Color.FromHex("#d23c3c");
        getNowSprite.Node.LocalScale = new System.Numerics.Vector2(0.72f, 0.72f);
    }

    public void SetNormal()
    {
        SoldOut = false;
        SaleOffPopUpView.SetNormal(backGroundSprite, backGroundColor);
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
    public override int SlotNumber => 1;
}

/// <summary>Slot 2: weapon card and toolbox packs, every day.</summary>
public sealed class VariableShopSlot2View : SlotView
{
    public override int SlotNumber => 2;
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
    public WeaponSmallView weaponSmallView = new();
    public VariableShopOfferItemRawData? data;

    public void Init(SlotView slot, SaleOffPopUpMediator shop)
    {
        data = slot.data;
        if (data == null)
        {
            return;
        }

        timeRemainText.Text = slot.timeRemainString;
        title.Text = PackText.Title(data);
        contents.Text = PackText.Contents(data, shop.playerData.OtherInfo);
        detailColor = PackText.BoxColor(data.TYPEOFPACK);
        var art = PackArt.Box(data, shop.playerData.OtherInfo, big: true);
        detailBackGround.SpriteName = art ?? UiSprites.White;
        if (art != null)
        {
            detailColor = Color.White;
        }

        PackArt.ShowCard(card, PackArt.Card(data, shop.playerData.OtherInfo, big: true));
        var weapon = data.TYPEOFPACK.IsWeaponPack() ? SaleOffPopUpMediator.FindWeapon(shop.playerData.OtherInfo.slot2WeaponName) : null;
        weaponSmallView.node.SetActive(weapon != null);
        if (weapon != null)
        {
            weaponSmallView.Init(weapon);
        }

        InitButtonBuy(shop.playerData);
        var bought = shop.BoughtTime(slot.SlotNumber);
        SetAvailableBuyingTime((data.Avaiablebuytime - bought).ToString(CultureInfo.InvariantCulture) + "/"
            + data.Avaiablebuytime.ToString(CultureInfo.InvariantCulture) + " Available");
        if (bought < data.Avaiablebuytime)
        {
            SetNormal();
        }
        else
        {
            SetGrayScale();
        }
    }

    public void InitButtonBuy(IPlayerData player)
    {
        if (data == null)
        {
            return;
        }

        priceText.Text = VariableShopStringValue.priveOfIAPPack.TryGetValue(data.TYPEOFPACK, out var price) ? price : "";
        var diamond = data.PRICETYPE == PriceType.Diamond;
        diamonIcon.SetActive(diamond);
        priceText.Color = diamond && player.Detail.diamond < new Kelvane.Big.BigDouble(data.Pricecost) ? PriceShort : Color.White;
    }

    public bool SoldOut { get; private set; }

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
    public Label levelText = null!;
    public Label progressText = null!;
    public SpriteRenderer progressBar = null!;
    public float barValue;

    public void Init(WeaponData weapon)
    {
        var needed = CardsNeeded(weapon);
        levelText.Text = "Level " + weapon.Level.ToString(CultureInfo.InvariantCulture);
        progressText.Text = weapon.Cards.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        barValue = BarValue(weapon.Level, weapon.Cards, needed);
        progressBar.Node.LocalScale = new System.Numerics.Vector2(Math.Max(barValue, 0.001f), 1f);
        progressBar.Color = weapon.Cards >= needed ? Color.FromHex("#4fd67a") : Color.FromHex("#4fa3d6");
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
        var list = ConfigReader.ReadCardLevelData().GetValueOrDefault(weapon.rarityType);
        return list != null && weapon.Level >= 0 && weapon.Level < list.Count ? list[weapon.Level] : 0;
    }
}
