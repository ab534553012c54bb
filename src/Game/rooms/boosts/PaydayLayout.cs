/*
 * Builds the node trees of three payday popups, a HUD count-down label and an add-friend info
 * panel, then hands the finished labels and buttons to the view components placed on them. Text
 * known in advance is localised while the tree is built. Labels with changing values start empty
 * and are stored in view fields, so other code can fill them. Positions are relative to the parent
 * node, and the number after the layer rises from a backing to what sits on it.
 */
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the payday popups, the HUD label and the add-friend info panel.</summary>
public static class PaydayLayout
{
    /// <summary>
    /// These constants hold localisation keys, not display text; each passes through
    /// Localization.Get when its node is built.
    /// </summary>
    public const string StartTitleKey = "TID_PAYDAY_START_TITLE";
    public const string StartInfoKey = "TID_PAYDAY_START_INFO";
    public const string FinishTitleKey = "TID_PAYDAY_FINISH_TITLE";
    public const string FinishInfoKey = "TID_PAYDAY_FINISH_INFO";
    public const string MoreTimeKey = "TID_PAYDAY_MORE_TIME";
    public const string AddFriendsKey = "TID_PAYDAY_ADD_FRIENDS";
    /// <summary>
    /// Used both as the label's starting height and as its placement's restY, so the two agree.
    /// </summary>
    public const float LabelY = -21.5f;

    public static void BuildPopups(Node panel)
    {
        BuildExtendTime(panel);
        BuildStart(panel);
        BuildFinish(panel);
    }

    /// <summary>
    /// Makes its own panel and ribbon instead of calling PopupFrame, which takes a title up front.
    /// That leaves the header as a label the view can fill later.
    /// </summary>
    private static void BuildExtendTime(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = Child(panel, "FacebookExtendTimePopup");
        Sprite(popup, UiSprites.PopupPanel, 44f, 38f, L);
        popup.AddComponent<HitArea>();
        // At 17.8 with a height of 6.4 the ribbon spans 14.6 to 21, so it rises 2 units over the
        // panel's top edge at 19.
        var ribbon = Child(popup, "Title", 0f, 17.8f);
        Sprite(ribbon, UiSprites.PopupTitle, 32f, 6.4f, L, 2);
        var view = popup.AddComponent<UIFacebookExtendTimePopupView>();
        view.lbHeader = Text(Child(ribbon, "Text"), "", 3.2f, TextLight, L, 3);
        Sprite(Child(popup, "Icon", 0f, 8f), IconName.Friend, 8f, 8f, L, 2);
        view.lbCountDown = Text(Child(popup, "CountDown", 0f, 1f), "", 4.2f, TextDark, L, 2);
        view.lbMiddleInfo = Text(Child(popup, "Info", 0f, -5f), "", 2.8f, TextDark, L, 2, TextAlignment.Center, 38f);
        var button = Child(popup, "Button", 0f, -12.5f);
        view.btnAwesome = Button(button, UiSprites.ButtonGreen, 26f, 7f, L, 2);
        view.lbBtnTitle = Text(Child(button, "Caption"), "", 3f, TextLight, L, 3);
    }

    private static void BuildStart(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "PaydayStartPopup", 44f, 38f, Localization.Get(StartTitleKey));
        var view = popup.AddComponent<PaydayPopupStartView>();
        // The panel reaches 22 to the right and 19 up, so the button's centre lies 1.6 units in
        // from both edges.
        ShellLayout.CloseButton(popup, 20.4f, 17.4f);
        Text(Child(popup, "Info", 0f, 8f), Localization.Get(StartInfoKey), 2.8f, TextDark, L, 2, TextAlignment.Center, 38f);
        view.timeText = Text(Child(popup, "Time", 0f, 0f), "", 4.2f, TextDark, L, 2);
        var button = Child(popup, "Activate", 0f, -11f);
        view.btnActivate = Button(button, UiSprites.ButtonGreen, 28f, 7f, L, 2);
        // The icon spans -13 to -8 on a button whose left edge is -14. The caption moves 2 units
        // right to make room for it.
        Sprite(Child(button, "Icon", -10.5f, 0f), IconName.Video, 5f, 5f, L, 3);
        Text(Child(button, "Caption", 2f, 0f), Localization.Get("TID_TEXT_CLICKTWADS"), 3f, TextLight, L, 3);
    }

    private static void BuildFinish(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "PaydayFinishPopup", 44f, 38f, Localization.Get(FinishTitleKey));
        var view = popup.AddComponent<PaydayPopupFinishView>();
        Text(Child(popup, "Info", 0f, 8f), Localization.Get(FinishInfoKey), 2.8f, TextDark, L, 2, TextAlignment.Center, 38f);
        view.timeText = Text(Child(popup, "Time", 0f, 0f), "", 4.2f, TextDark, L, 2);
        // The caption is fixed text given to the Button call, so the view keeps the button but no
        // caption label.
        view.btnAweSome = Button(Child(popup, "Awesome", 0f, -11f), UiSprites.ButtonGreen, 24f, 7f, L, 2, Localization.Get("TID_TEXT_AWESOME"), 3f);
    }

    /// <summary>The time-left label under the top HUD; tapping it asks for more time.</summary>
    public static void BuildCountDownLabel(Node topAnchor)
    {
        // A HUD badge: under every popup.
        const SortingLayer L = SortingLayer.UI;
        // With a width of 25 the label runs from 0.3 to 25.3, wholly to the right of the anchor.
        var node = Child(topAnchor, "FacebookCountDown", 12.8f, LabelY);
        Sprite(node, UiSprites.Counter, 25f, 4.6f, L, 0);
        // halfHeight comes from the 4.6 height of the counter sprite above; change both together.
        node.AddComponent(new FriendsTimePlacement { restY = LabelY, halfHeight = 4.6f / 2f });
        Sprite(Child(node, "Icon", -10.2f, 0f), IconName.Friend, 3.8f, 3.8f, L, 1);
        var view = node.AddComponent<UIFacebookCountDownView>();
        view.lbCountDown = Text(Child(node, "Text", 1.8f, 0f), "", 2.1f, TextLight, L, 2);
        // The button component sits on the label's own node rather than on a child, so the label
        // as a whole is the button.
        view.btnExtendTime = node.AddComponent<Button>();
    }

    /// <summary>The add-friend mode's info panel, above the screen until that mode slides it in.</summary>
    public static void BuildAddFriendInfo(Node ui)
    {
        const SortingLayer L = SortingLayer.TopBar;
        var node = Child(ui, "AddFriendStateInfo", 0f, AddFriendStateInfo.HiddenY);
        Sprite(node, UiSprites.Counter, 40f, 9f, L, 0);
        var info = node.AddComponent<AddFriendStateInfo>();
        // The count-down, the payday text and the more-time button hang under this node, so one
        // SetActive call shows or hides them together.
        info.active = Child(node, "Active");
        info.countDown = Text(Child(info.active, "CountDown", -6f, 1.6f), "", 3f, TextLight, L, 2);
        info.payDay = Text(Child(info.active, "PayDay", -6f, -2f), "", 2.4f, TextLight, L, 2);
        info.moreTimeButton = Button(Child(info.active, "MoreTime", 12f, 0f), UiSprites.ButtonGreen, 13f, 6f, L, 2, Localization.Get(MoreTimeKey), 2.2f);
        info.inActive = Child(node, "InActive");
        Text(Child(info.inActive, "Text"), Localization.Get(AddFriendsKey), 2.6f, TextLight, L, 2, TextAlignment.Center, 36f);
        // The two halves share the same place in the panel, so the invitation to add friends
        // starts hidden while the active half shows.
        info.inActive.SetActive(false);
    }
}
