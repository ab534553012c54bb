using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.Offers;

/// <summary>Builds the sale-off popup, its reward card and the bottom bar's offer button.</summary>
public static class SaleOffLayout
{
    public const string PopupName = "SaleOffPopUp";
    public const string SlotPath = "BottomAnchor/BottomBar/Buttons/variableShop";
    public const float Width = 54f;
    public const float Height = 62f;
    private const SortingLayer L = SortingLayer.Popup;

    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return;
        }

        SaleOffDevSteps.Register();
        if (ui.Find(SlotPath) is { } slot)
        {
            var button = slot.AddComponent<VariableShopOfferButtonView>();
            button.btnVariableShop = slot.GetComponent<Button>()!;
            button.newObj = Child(slot, "New", 2.2f, 2.2f);
            Sprite(button.newObj, UiSprites.White, 1.8f, 1.8f, SortingLayer.UI, 5).Color = Color.FromHex("#e0413c");
            Text(Child(button.newObj, "Mark"), "!", 1.5f, Color.White, SortingLayer.UI, 6);
        }

        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildPopup(popups);
            BuildReward(popups);
        }
    }

    private static void BuildPopup(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, PopupName, Width, Height, "Special offers");
        var view = popup.AddComponent<SaleOffPopUpView>();
        ShellLayout.CloseButton(popup, Width / 2f - 2.6f, Height / 2f - 2.6f);
        view.previewViewObj = Child(popup, "Preview");
        BuildSlot(view.previewViewObj, view.slot1View, -12.5f, "Every 3 days");
        BuildSlot(view.previewViewObj, view.slot2View, 12.5f, "Every day");
        view.btnDailyReward = Button(Child(view.previewViewObj, "DailyReward", 0f, -24f), UiSprites.ButtonBlue, 20f, 5.6f, L, 2,
            "Daily reward", 2.4f);
        view.btnGoToNextDay = Button(Child(popup, "NextDay", -Width / 2f + 7f, Height / 2f - 6.4f), UiSprites.ButtonGrey, 10f, 4f, L, 7,
            "Next day", 1.8f);
        view.typeOfPlayerText = Text(Child(popup, "TypeOfPlayer", 0f, -Height / 2f + 2f), "", 1.8f, TextDark, L, 3);
        view.detailViewObj = Child(popup, "Detail");
        BuildDetail(view.detailViewObj, view.detailView);
    }

    private static void BuildSlot(Node parent, SlotView slot, float x, string period)
    {
        var node = Child(parent, "Slot" + slot.SlotNumber, x, 2f);
        slot.btnSlot = Button(node, UiSprites.White, 23f, 40f, L, 1);
        node.GetComponent<SpriteRenderer>()!.Color = Color.FromHex("#f3ddb0");
        Text(Child(node, "Period", 0f, 17.5f), period, 1.8f, TextDark, L, 3);
        slot.backGroundSprite = Sprite(Child(node, "Box", 0f, 6f), UiSprites.White, 19f, 16f, L, 2);
        slot.card = Sprite(Child(slot.backGroundSprite.Node, "Card", 0f, -2.2f), UiSprites.White, 9f, 9f, L, 3);
        slot.title = Text(Child(node, "Title", 0f, 11.5f), "", 2.4f, TextDark, L, 4);
        slot.contents = Text(Child(node, "Contents", 0f, 4.5f), "", 1.8f, Color.White, L, 4, TextAlignment.Center, 18f);
        var clock = Child(node, "Clock", 0f, -6f);
        Sprite(clock, UiSprites.White, 14f, 4f, L, 2).Color = Color.FromHex("#3b2a17");
        slot.timeRemain = Text(Child(clock, "Time"), "", 2.2f, Color.White, L, 3);
        slot.getNowSprite = Text(Child(node, "GetNow", 0f, -12.9f), "GET NOW", 3f, Color.White, L, 4);
    }

    private static void BuildDetail(Node page, VariableShopOfferDetailView d)
    {
        d.detailBackGround = Sprite(Child(page, "Box", 0f, 8f), UiSprites.White, 44f, 30f, L, 1);
        d.card = Sprite(Child(d.detailBackGround.Node, "Card", 0f, -6f), UiSprites.White, 7.5f, 7.5f, L, 2);
        d.title = Text(Child(page, "Title", 0f, 19.5f), "", 3.2f, TextDark, L, 4);
        d.contents = Text(Child(page, "Contents", 0f, 10f), "", 2.4f, Color.White, L, 4, TextAlignment.Center, 40f);
        var clock = Child(page, "Clock", 13f, -4f);
        Sprite(clock, UiSprites.White, 14f, 4f, L, 2).Color = Color.FromHex("#3b2a17");
        d.timeRemainText = Text(Child(clock, "Time"), "", 2.2f, Color.White, L, 3);
        d.buyingTimeAvailable = Text(Child(page, "Available", -12f, -4f), "", 2.2f, TextDark, L, 3);
        var small = Child(page, "WeaponSmall", 0f, -10.5f);
        d.weaponSmallView.node = small;
        d.weaponSmallView.levelText = Text(Child(small, "Level", -12f, 0f), "", 2f, TextDark, L, 3);
        Sprite(Child(small, "BarBack", 4f, 0f), UiSprites.White, WeaponSmallView.BarWidth, 2f, L, 2).Color = Color.FromHex("#5a4630");
        var barHolder = Child(small, "BarHolder", 4f - WeaponSmallView.BarWidth / 2f, 0f);
        var bar = Child(barHolder, "Bar", WeaponSmallView.BarWidth / 2f, 0f);
        d.weaponSmallView.progressBar = Sprite(bar, UiSprites.White, WeaponSmallView.BarWidth, 2f, L, 3);
        d.weaponSmallView.progressText = Text(Child(small, "Progress", 4f, 0f), "", 1.6f, Color.White, L, 4);
        d.btnBuy = Button(Child(page, "Buy", 0f, -18f), UiSprites.ButtonGreen, 20f, 7f, L, 2);
        d.diamonIcon = Child(d.btnBuy.Node, "Diamond", -5f, 0f);
        Sprite(d.diamonIcon, IconName.Diamond, 3.4f, 3.4f, L, 4);
        d.priceText = Text(Child(d.btnBuy.Node, "Price", 1.5f, 0f), "", 3f, Color.White, L, 4);
        d.btnBack = Button(Child(page, "Back", -19f, -26f), UiSprites.ButtonGrey, 12f, 5f, L, 2, "Back", 2.4f);
        d.soldOutPrite = Child(page, "SoldOut", 0f, -18f);
        Sprite(d.soldOutPrite, UiSprites.White, 22f, 6f, L, 5).Color = Color.FromHex("#d23c3c");
        Text(Child(d.soldOutPrite, "Text"), "SOLD OUT", 3.2f, Color.White, L, 6);
    }

    private static void BuildReward(Node panel)
    {
        var node = Child(panel, "VariableShopOfferReward");
        var view = node.AddComponent<VariableShopOfferRewardView>();
        view.fadeScreen = Child(node, "Fade");
        view.btnFadeScreen = Button(view.fadeScreen, UiSprites.White, 400f, 400f, SortingLayer.Notification, 20);
        view.fadeSprite = view.fadeScreen.GetComponent<SpriteRenderer>()!;
        view.cardAnim = Child(view.fadeScreen, "Card");
        Sprite(view.cardAnim, UiSprites.White, 22f, 30f, SortingLayer.Notification, 21).Color = Color.FromHex("#3b2a17");
        view.cardText = Text(Child(view.cardAnim, "Text"), "", 3f, Color.White, SortingLayer.Notification, 22, TextAlignment.Center, 20f);
        view.cardAnim.SetActive(false);
    }
}
