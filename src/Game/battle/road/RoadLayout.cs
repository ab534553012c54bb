/*
 * Builds the node trees for the battle entry screens once, in code, and hangs a view component on
 * each with references to the parts it drives. Build is the entry point: it looks up existing
 * nodes under the UI root, adds to those it finds, and then creates a separate overlay with its
 * own camera. The private builders follow one pattern: frame first, then children, then the view.
 * ZombieAvaLayout makes the avatar cells, which the ready popup requests later through a factory
 * delegate. Draw order inside a popup comes from the integer passed to each sprite, text or
 * button.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the room screen's road into a battle: the bottom bar's battle button, the battle-mode, ready and
/// all-won popups, and, on an overlay camera above the battle's own HUD, the chest popup and the bonus wheel.
/// </summary>
public static class RoadLayout
{
    /// <summary>
    /// Looked up relative to the UI root, so it has to match the node names there. On a mismatch
    /// the battle button gets no view, and no error is raised.
    /// </summary>
    public const string SlotPath = "BottomAnchor/BottomBar/Buttons/battle";
    public const string OverlayName = "RoadOverlay";

    /// <summary>Above the battle's camera and HUD (20, 21) and below its splash (30).</summary>
    public const float OverlayDepth = 25f;

    private static readonly Color Amber = Color.FromHex("#b86a00");

    public static void Build(Node root)
    {
        // Runs before the root check, so the developer steps are registered even when there is no
        // UI root and nothing is built.
        RoadDevSteps.RegisterAll();
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return;
        }

        // The slot and the popup panel are optional, each skipped on its own if missing. The slot
        // must already carry a Button: it is only looked up here, and the view would be given null
        // without it.
        if (ui.Find(SlotPath) is { } slot)
        {
            var badge = Sprite(Child(slot, "New", 2.2f, 2.2f), UiSprites.Star, 2.4f, 2.4f, SortingLayer.UI, 5).Node;
            slot.AddComponent(new BattleButtonView { btnBattle = slot.GetComponent<Button>()!, objNew = badge });
        }

        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildBattleMode(popups);
            BuildReady(popups);
            BuildFinishAll(popups);
            BuildDormant(popups);
        }

        // The overlay hangs on the root beside the UI, not inside it, because it is drawn by its
        // own camera at OverlayDepth.
        var overlay = Child(root, OverlayName);
        var camera = overlay.AddComponent<Camera>();
        camera.IsUi = true;
        camera.Depth = OverlayDepth;
        // Taking the UI camera's size keeps one unit equally large on both cameras, so overlay
        // layouts can use the same measures. The constant serves when the UI root has no camera.
        camera.OrthographicSize = ui.GetComponent<Camera>()?.OrthographicSize ?? LoadingGameRoot.NormalCameraSize;
        OpenChestLayout.Build(overlay);
        BattleBonusGiftLayout.Build(Child(overlay, "BonusWheel"));
    }

    /// <summary>
    /// The popup offers two cards, Normal and Rank, with the collect button below them. The
    /// overlapping parts of the Rank card are all created here and handed to the view, while those
    /// that must not show at first are switched off.
    /// </summary>
    private static void BuildBattleMode(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "BattleModePopup", 48f, 52f, Localization.Get("TID_POPUP_BATTLE_MODE_HEADER"));
        var form = Child(popup, "Form");
        var wave = Text(Child(form, "CurrentWave", 0f, 16f), "", 3.4f, Amber, L, 3);
        var normal = Child(form, "Normal", 0f, 7f);
        // The glow lies at order 1 behind the button at order 2 and is taller, 14 against 9, so
        // 2.5 units show above and below it. A smaller glow would vanish behind the button.
        var flashNormal = Sprite(Child(normal, "Flash"), UiSprites.Glow, 40f, 14f, L, 1).Node;
        flashNormal.SetActive(false);
        var btnNormal = Button(normal, UiSprites.ButtonGreen, 40f, 9f, L, 2, Localization.Get("TID_BTN_NORMAL_BATTLE"), 3.2f);
        Sprite(Child(normal, "Icon", -16f, 0f), UiSprites.Battle, 4.6f, 4.6f, L, 4);

        var rank = Child(form, "Rank", 0f, -9f);
        var flashRank = Sprite(Child(rank, "Flash"), UiSprites.Glow, 40f, 14f, L, 1).Node;
        flashRank.SetActive(false);
        // The stack on the Rank card depends on these orders: banner and off-season picture at 2,
        // the translucent black covers at 3, title at 4, texts and clock at 5, spinner at 6. A
        // cover raised above 4 would darken the title and the texts as well.
        var mode = Sprite(Child(rank, "Banner"), UiSprites.PopupTitle, 36f, 12f, L, 2);
        var black = Sprite(Child(rank, "Black"), UiSprites.White, 36f, 12f, L, 3);
        black.Color = new Color(0f, 0f, 0f, 0.55f);
        var off = Sprite(Child(rank, "OffSeason"), UiSprites.PopupTitle, 36f, 12f, L, 2);
        var lockCover = Sprite(Child(rank, "Lock"), UiSprites.White, 36f, 12f, L, 3);
        lockCover.Color = new Color(0f, 0f, 0f, 0.4f);
        var title = Sprite(Child(rank, "Title", 0f, 2f), UiSprites.PopupTitle, 20f, 4f, L, 4);
        var showDown = Text(Child(rank, "ShowDown", 0f, 2f), "", 2.6f, TextLight, L, 5);
        // Two lines under the title, clear of it and inside the banner.
        var lblLock = Text(Child(rank, "LockText", 0f, -2.8f), "", 2.2f, TextLight, L, 5, TextAlignment.Center, 34f);
        var clock = Sprite(Child(rank, "Clock", -6f, -3.5f), IconName.CoffeeTime, 2.5f, 2.5f, L, 5);
        var txtTime = Text(Child(rank, "Time", 1f, -3.5f), "", 2.2f, TextLight, L, 5);
        // Shares the row at y -3.5 with the clock and the time text, so it starts hidden to keep
        // the two from being drawn over each other.
        var next = Child(rank, "NextSeason", 0f, -3.5f);
        var txtRemain = Text(next, "", 2.2f, TextLight, L, 5);
        next.SetActive(false);
        // Order 0 puts this plate beneath the banner of the same 36 by 12 size, so the whole card
        // takes the click while the banner stays the visible face.
        var btnRank = Button(Child(rank, "RankButton"), UiSprites.White, 36f, 12f, L, 0);
        var btnCollect = Button(Child(form, "Collect", 0f, -19f), UiSprites.ButtonBlue, 20f, 6f, L, 2, Localization.Get("TID_BTN_COLLECT"), 2.6f);
        // A child of the popup, not of the form, so hiding the form leaves it alone. Order 8 is
        // the highest used in this popup.
        var note = Child(popup, "Note", 0f, 0f);
        Text(note, "", 2.4f, TextLight, L, 8);
        note.SetActive(false);
        var loading = Child(rank, "Loading");
        var spinner = Sprite(loading, IconName.LuckyWheel, 4f, 4f, L, 6);
        loading.SetActive(false);
        // The close button sits 1.6 units in from the frame's right and top edges: 48 / 2 - 1.6 =
        // 22.4 and 52 / 2 - 1.6 = 24.4. The other close buttons here follow the same sum, so
        // resizing a frame means moving its button.
        var close = ShellLayout.CloseButton(popup, 22.4f, 24.4f);
        // Developer controls; the mediator hides them, a developer step shows them (cheats only).
        var hidden = Child(popup, "DeveloperButtons", 0f, -24f);
        // The initializer is evaluated before AddComponent is called, so the view has its
        // references by the time it is attached. The developer buttons are created inside it, 12
        // units apart and 11 wide, which leaves gaps of 1.
        popup.AddComponent(new BattleModePopupView
        {
            btnClose = close.closeItem,
            btnNormalBattle = btnNormal,
            btnRankBattle = btnRank,
            btnCollect = btnCollect,
            btnNextDay = Button(Child(hidden, "NextDay", -14f, 0f), UiSprites.ButtonGrey, 11f, 3.6f, L, 6, "Next day", 1.6f),
            btnPreviousDay = Button(Child(hidden, "PreviousDay", -2f, 0f), UiSprites.ButtonGrey, 11f, 3.6f, L, 6, "Previous day", 1.6f),
            btnUpdateTimeServer = Button(Child(hidden, "UpdateTime", 10f, 0f), UiSprites.ButtonGrey, 11f, 3.6f, L, 6, "Update time", 1.6f),
            lblCurrentWave = wave,
            lblShowDown = showDown,
            lblLock = lblLock,
            txtTime = txtTime,
            txtTimeRemain = txtRemain,
            imgBattleMode = mode,
            titleShowdown = title,
            imgBattleModeBlack = black,
            imgOffSeason = off,
            lockSeason = lockCover,
            lblTime = clock,
            iconLoading = spinner,
            nextSeason = next,
            flashNomal = flashNormal,
            flashRank = flashRank,
            note = note,
            loading = loading,
            form = form,
            objRank = rank,
        });
    }

    private static void BuildReady(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "BattleReadyPopup", 50f, 56f, "");
        // The frame gets an empty title, and its label is fetched for the view to fill in. This
        // relies on PopupFrame naming the node Title/Text; renaming it there makes this line
        // throw.
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        Text(Child(popup, "RewardText", -6f, 16f), Localization.Get("TID_POPUP_BATTLE_READY_REWARD"), 2.8f, TextDark, L, 3);
        var chest = Sprite(Child(popup, "RewardChest", 12f, 16f), IconName.commonChest, 8f, 8f, L, 3);
        Text(Child(popup, "ZombiesText", 0f, 9f), Localization.Get("TID_POPUP_BATTLE_READY_ZOMBIES"), 2.4f, TextDark, L, 3);
        var list = Child(popup, "ZombieList", 0f, 6f);
        var back = list.AddComponent<SlicedSprite>();
        back.SpriteName = UiSprites.White;
        back.Color = Color.FromHex("#3b2a17");
        // With the pivot at the top middle, a change of height extends the background downward
        // from y 6 and leaves its top edge under the heading.
        back.Pivot = new Vector2(0.5f, 1f);
        back.SortingLayer = SortingLayerNames.Of(L);
        back.OrderInLayer = 2;
        var start = Button(Child(popup, "Start", 0f, -21f), UiSprites.ButtonGreen, 24f, 7f, L, 3, Localization.Get("TID_BTN_START_BATTLE"), 3.2f);
        var nextWave = Button(Child(popup, "NextWave", 20f, -21f), UiSprites.ButtonGrey, 5f, 5f, L, 3, ">", 3f);
        var previousWave = Button(Child(popup, "PreviousWave", -20f, -21f), UiSprites.ButtonGrey, 5f, 5f, L, 3, "<", 3f);
        ShellLayout.CloseButton(popup, 23.4f, 26.4f);
        // The cell template is a factory: each call builds a new cell under the given parent.
        // Starting at order 4, a cell uses orders 4 to 6 and so stays above the list background at
        // 2.
        popup.AddComponent(new BattleReadyPopupView
        {
            btnBattle = start,
            zombieListContent = list,
            zombieListBackground = back,
            zombieAvaTemplate = parent => ZombieAvaLayout.Build<ZombieAvaItemElementView>(parent, L, 4),
            lbHeader = header,
            rewardChestType = chest,
            btnNextWave = nextWave,
            btnPreviousWave = previousWave,
        });
    }

    private static void BuildFinishAll(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "FinishAllBattlePopup", 44f, 30f, Localization.Get("TID_POPUP_FINISH_ALL_BATTLE_HEADER"));
        Text(Child(popup, "Content", 0f, -1f), Localization.Get("TID_POPUP_FINISH_ALL_BATTLE"), 2.8f, TextDark, L, 3, TextAlignment.Center, 38f);
        ShellLayout.CloseButton(popup, 20.4f, 13.4f);
        popup.AddComponent<FinishAllBattlePopupView>();
    }

    // The cool-down screen and the two result screens that nothing opens: registered, with plain faces.
    private static void BuildDormant(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var started = ShellLayout.PopupFrame(popups, "BattleStartedPopup", 44f, 32f, Localization.Get("TID_POPUP_BATTLE_MODE_HEADER"));
        var timeLeft = Text(Child(started, "TimeLeft", 0f, 4f), "", 2.6f, TextDark, L, 3, TextAlignment.Center, 38f);
        var watch = Button(Child(started, "WatchAd", -10f, -8f), UiSprites.ButtonBlue, 18f, 6f, L, 3, Localization.Get("TID_BUTTON_WATCH_VIDEO"), 2.2f);
        var wait = Button(Child(started, "Wait", 10f, -8f), UiSprites.ButtonGrey, 18f, 6f, L, 3, Localization.Get("TID_BTN_BACK"), 2.2f);
        var startedClose = ShellLayout.CloseButton(started, 20.4f, 14.4f);
        started.AddComponent(new BattleStartedPopupView { btnViewAds = watch, btnWait = wait, btnClose = startedClose.closeItem, lbTimeLeft = timeLeft });

        var result = ShellLayout.PopupFrame(popups, "BattleResultPopup", 44f, 32f, "");
        // Win and Lose stand in the same place, and each text node is the parent of its own
        // buttons, so switching one node off removes its text and buttons together. Button offsets
        // count from that parent: 4 - 11 puts them at y -7 in the popup.
        var winContent = Text(Child(result, "Win", 0f, 4f), Localization.Get("TID_BATTLE_WIN"), 3.2f, TextDark, L, 3).Node;
        var loseContent = Text(Child(result, "Lose", 0f, 4f), Localization.Get("TID_BATTLE_LOSE"), 3.2f, TextDark, L, 3).Node;
        result.AddComponent(new BattleResultPopupView
        {
            btnLetOpenIt = Button(Child(winContent, "LetOpenIt", 0f, -11f), UiSprites.ButtonGreen, 18f, 6f, L, 3, Localization.Get("TID_BTN_BONUS_WHEEL"), 2.2f),
            btnTryAgain = Button(Child(loseContent, "TryAgain", -10f, -11f), UiSprites.ButtonGreen, 18f, 6f, L, 3, Localization.Get("TID_BTN_START_BATTLE"), 2.2f),
            btnGiveUp = Button(Child(loseContent, "GiveUp", 10f, -11f), UiSprites.ButtonGrey, 18f, 6f, L, 3, Localization.Get("TID_BATTLE_LEAVE"), 2.2f),
            winContent = winContent,
            loseContent = loseContent,
        });

        var reward = ShellLayout.PopupFrame(popups, "BattleRewardPopup", 40f, 24f, Localization.Get("TID_BATTLE_WIN"));
        reward.AddComponent<BattleRewardPopupView>();
    }

}

/// <summary>A zombie avatar cell at full size; the popups scale it down.</summary>
public static class ZombieAvaLayout
{
    public const float Size = 17.5f;

    /// <summary>
    /// Builds one cell under the parent and returns its view. It takes three consecutive orders,
    /// for frame, picture and quantity, so callers must keep order to order + 2 free. The new()
    /// constraint lets the view be created here and filled before it is attached.
    /// </summary>
    public static T Build<T>(Node parent, SortingLayer layer, int order)
        where T : View, new()
    {
        var node = Child(parent, "ZombieAva");
        var frame = Sprite(node, ZombieAvaItemElementView.NormalFrame, Size, Size, layer, order);
        var ava = Sprite(Child(node, "Ava", 0f, 1.2f), "Zicon_Type1", Size * 0.72f, Size * 0.72f, layer, order + 1);
        var quantity = Text(Child(node, "Quantity", 4.2f, -5.6f), "", 6f, TextLight, layer, order + 2);
        var view = new T();
        // The two cell views declare their own ava, quantity and frame fields, so each needs its
        // own case. Another view type would still be attached, but without these references.
        switch (view)
        {
            case ZombieAvaItemElementView cell:
                (cell.ava, cell.quantity, cell.frame) = (ava, quantity, frame);
                break;
            case ZombiewAvaWithSeasonItemElementView cell:
                (cell.ava, cell.quantity, cell.frame) = (ava, quantity, frame);
                break;
        }

        node.AddComponent(view);
        return view;
    }
}
