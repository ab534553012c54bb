/*
 * Fills a popup with one room's level, bonuses and achievements, and moves it between built rooms
 * on a swipe. The mediator creates the achievement items once, when the load event finds the
 * configuration ready, and Fill then only re-marks them and writes the texts. Two panels take
 * turns: OnSwipe slides the visible one out and the other in, exchanges their fields and fills the
 * incoming one. RoomView.currentRoomView is the shared record of which room is displayed; Open
 * reads it, and OnSwipe reads and replaces it. The tower node is inactive from Open until Close.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The room information popup: one room's panel, its twin for the swipe, and the achievement grid.</summary>
public class RoomInforView : View
{
    public RoomInfoPantryView pantry = null!;
    /// <summary>
    /// Waits off screen until a swipe brings it in. OnSwipe exchanges this reference with pantry,
    /// so neither field is tied to a fixed node.
    /// </summary>
    public RoomInfoPantryView nextPantry = null!;
    public string itemTemplate = ResourceConfig.ItemRoomAchievementTemplate;
    public Node content = null!;
    public Button btnBack = null!;
    public Label lbAchievementHeader = null!;
    public ScrollView scrollableArea = null!;
}

/// <summary>One room's panel: name, picture, level and profit, and its other bonuses.</summary>
public class RoomInfoPantryView : Component
{
    public Label lbRoomInfo = null!;
    public Label lbRoomName = null!;
    public Label lbSpeedBonus = null!;
    public Label lbDameBonus = null!;
    public Label lbFireRateBonus = null!;
    public FloorArt roomBackGround = null!;
}

/// <summary>One achievement of the grid, reached or still locked.</summary>
public class RoomAchievementItemView : View
{
    public const string LevelFormat = "level {0}";
    public const string ReachedBackground = "achievement_bg_unlocked";
    public const string ReachedFrame = "achievement_frame_unlocked";
    public const string LockedBackground = "achievement_bg_locked";
    public const string LockedFrame = "achievement_frame_locked";

    /// <summary>The icons by sprite index; each locked variant sits right before its icon.</summary>
    public static readonly string[] IconSprites =
    {
        IconName.LevelRewardMoreProfit, IconName.LevelRewardMoreProfit,
        IconName.LevelRewardTimeFaster, IconName.LevelRewardTimeFaster,
        IconName.LevelRewardAtkDame, IconName.LevelRewardAtkDame,
        IconName.LevelRewardAtkSpeed, IconName.LevelRewardAtkSpeed,
    };

    public static readonly Color LockedTint = new(0.35f, 0.35f, 0.38f, 1f);

    public Label lbLevel = null!;
    public Label lbBonus = null!;
    public SpriteRenderer icon = null!;
    public SpriteRenderer backGround = null!;
    public SpriteRenderer border = null!;
    public IRoomLeveUpAchievement? data;
    /// <summary>
    /// Index of the reached icon in IconSprites, set by Init; Mark derives the locked index by
    /// subtracting one.
    /// </summary>
    public int iconSpriteId;

    /// <summary>Whether the item shows as reached.</summary>
    public bool IsReached { get; private set; }

    /// <summary>
    /// Needs data to be assigned first, and has to run before Mark, which relies on the icon index
    /// chosen here. Without data the item keeps its template look.
    /// </summary>
    public void Init()
    {
        if (data == null)
        {
            return;
        }

        lbBonus.Text = data.Display;
        var type = (int)data.BonusType;
        if (type is >= 0 and <= 3)
        {
            // Each bonus type owns two neighbouring entries and the odd one is the reached icon:
            // type 2 gives 2 * 2 + 1 = 5, with its locked entry at 4. A type outside 0 to 3 leaves
            // the icon unchanged.
            iconSpriteId = type * 2 + 1;
            icon.SpriteName = IconSprites[iconSpriteId];
        }

        lbLevel.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, data.Level);
    }

    /// <summary>
    /// Can be called repeatedly, since it sets sprites and tint for both outcomes; Fill does so for
    /// every room displayed.
    /// </summary>
    public void Mark(bool reached)
    {
        IsReached = reached;
        var index = reached ? iconSpriteId : iconSpriteId - 1;
        // An item whose index stayed 0 yields -1 when locked, so the sprite is left alone instead
        // of reading outside the array.
        if (index >= 0 && index < IconSprites.Length)
        {
            icon.SpriteName = IconSprites[index];
        }

        // The locked variant of an icon is the icon greyed out.
        icon.Color = reached ? Color.White : LockedTint;
        backGround.SpriteName = reached ? ReachedBackground : LockedBackground;
        border.SpriteName = reached ? ReachedFrame : LockedFrame;
    }
}

/// <summary>The item's mediator has nothing to do: the popup fills its items.</summary>
public class RoomAchievementItemMediator : Mediator
{
}

/// <summary>Shows the current room's level, bonuses and achievements; a swipe moves to the neighbouring built room.</summary>
public class RoomInforMediator : PopupMediator
{
    public const float VSPACE = 17.5f;
    public const float HSPACE = 21.5f;
    public const float RowLength = 22f;
    public const float WideAspect = 0.68f;
    public const float SlideSeconds = 0.33f;
    public const string InfoKey = "TID_ROOM_INFO_INFO";
    public const string HeaderKey = "TID_ROOM_INFO_ACHIEVEMENT_HEADER";
    public const string Percent = "%";

    [Inject] public RoomInforView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public RoomLevelUpAchievementConfig achievementConfig { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    /// <summary>
    /// X is replaced in BuildGrid once the column count is known; only Y keeps its initial value.
    /// </summary>
    public Vector2 START_POSITION = new(0f, -11.35f);
    /// <summary>
    /// Held in the order of the configuration entries, because Fill pairs items with entries by
    /// position.
    /// </summary>
    public List<RoomAchievementItemView> achievementItem = new();
    public Node? roomHUDView;
    public Vector2 pantryPos;
    public float screenWith;

    /// <summary>
    /// True between Open and Close; OnSwipe ignores swipes otherwise, so a closed popup cannot
    /// change the current room.
    /// </summary>
    private bool shown;

    /// <summary>How far the grid scrolls.</summary>
    public float ContentLength { get; private set; }
    /// <summary>
    /// Keeps a repeated load event from adding a second set of items.
    /// </summary>
    private bool gridBuilt;

    public override GamePopup Name => GamePopup.RoomInfo;

    /// <summary>Columns of the grid for a screen of that width over height.</summary>
    public static int ColumnsFor(float aspect) => aspect > WideAspect ? 4 : 3;

    /// <summary>
    /// Wires the button and events, then parks the second panel. The tower node is looked up once
    /// here and may be null, hence the conditional calls in Open and Close.
    /// </summary>
    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnBack, () => popupController.CloseCurrentPopup(true));
        roomHUDView = GameWorld.Current.FindObjectOfType<RoomHUDView>()?.Node;
        Listen(GameEvent.LoadDataSuccess, BuildGrid);
        Listen(GameEvent.OnSwipe, OnSwipe);
        pantryPos = view.pantry.Node.WorldPosition;
        // Falls back to the layout's width while the swipe listener has no positive width yet.
        screenWith = SwipeListener.screenWith > 0f ? SwipeListener.screenWith : MainScreenLayout.ScreenWorldWidth;
        view.nextPantry.Node.WorldPosition = pantryPos + new Vector2(screenWith, 0f);
    }

    public override void Open()
    {
        // With no current room the popup still opens, with the panel's previous texts.
        if (RoomView.currentRoomView is { roomModel: { } room })
        {
            Fill(view.pantry, room);
        }

        PopupController.OpenWithoutAnimate(Node);
        shown = true;
        roomHUDView?.SetActive(false);
    }

    public override void Close()
    {
        roomHUDView?.SetActive(true);
        shown = false;
        base.Close();
    }

    /// <summary>Lays the achievements out in rows of three or four by the screen's shape.</summary>
    public void BuildGrid()
    {
        // The flag is set only after the configuration is found, so an event that comes too early
        // leaves the grid to a later one.
        if (gridBuilt || achievementConfig.SingleRoom is not { } entries)
        {
            return;
        }

        gridBuilt = true;
        var size = GameWorld.Current.ScreenSize;
        // A zero screen height counts as aspect 0 and gives three columns.
        var c = ColumnsFor(size.Y > 0 ? size.X / size.Y : 0f);
        // Centres the columns around x = 0: three columns start at -17.5, four at -26.25.
        START_POSITION.X = (1 - c) * 0.5f * VSPACE;
        var n = entries.Count;
        // The content length is how far the grid scrolls: one row step for every row below the first.
        ContentLength = (n - 1) / c * RowLength;
        var viewport = view.scrollableArea.ViewportSize;
        view.scrollableArea.ContentSize = new Vector2(viewport.X, viewport.Y + ContentLength);
        var k = 0;
        foreach (var pair in entries)
        {
            var node = Templates.Instantiate(view.itemTemplate, view.content);
            // Column is k % c and row is k / c, going downwards. Division truncates toward zero,
            // so with 3 columns k = 4 gives column 1 and -4 / 3 = -1, one row down.
            node.LocalPosition = START_POSITION + new Vector2(VSPACE * (k % c), HSPACE * (-k / c));
            var item = node.GetComponent<RoomAchievementItemView>()!;
            item.data = pair.Value;
            achievementItem.Add(item);
            item.Init();
            k++;
        }
    }

    /// <summary>
    /// Writes the room's figures to the given panel, while the item marks and the header belong to
    /// the popup as a whole. It must therefore be called with the panel that is, or is becoming,
    /// the visible one.
    /// </summary>
    public void Fill(RoomInfoPantryView panel, IRoomData room)
    {
        var profit = ZombieMath.ConvertToWackyString(room.ProfitBonus * 100, 2) + Percent;
        panel.lbRoomInfo.Text = Localization.Format(InfoKey, room.Level, profit);
        panel.lbSpeedBonus.Text = PercentOf(room.LoadingTimeBonus);
        panel.lbDameBonus.Text = PercentOf(room.AtkDmgBonus);
        panel.lbFireRateBonus.Text = PercentOf(room.AtkSpeedBonus);
        panel.lbRoomName.Text = Localization.Get(room.Info.DisplayName);
        panel.roomBackGround.SpriteName = FloorArt.BuiltSprite(room.Info.ID);

        var reached = 0;
        var k = 0;
        if (achievementConfig.SingleRoom is { } entries)
        {
            foreach (var pair in entries)
            {
                var isReached = room.Level >= pair.Value.Level;
                // Before BuildGrid has run there are no items to mark, yet the entries are still
                // counted for the header.
                if (k < achievementItem.Count)
                {
                    achievementItem[k].Mark(isReached);
                }

                reached += isReached ? 1 : 0;
                k++;
            }
        }

        // After the loop k is the total number of entries, so the header reads reached out of
        // total, or 0 out of 0 without configuration.
        view.lbAchievementHeader.Text = Localization.Format(HeaderKey, reached, k);
    }

    /// <summary>Slides to the next built room (a swipe to the left) or the previous one, wrapping round.</summary>
    public void OnSwipe(object? payload)
    {
        if (!shown || payload is not float x || RoomView.currentRoomView is not { } current)
        {
            return;
        }

        var from = view.pantry.Node;
        var to = view.nextPantry.Node;
        // Stops a slide still running from an earlier swipe, which would otherwise keep moving the
        // same nodes.
        Tweens.Kill(from);
        Tweens.Kill(to);
        // The incoming panel is placed on the side it enters from: right for a positive x, left
        // otherwise.
        to.WorldPosition = new Vector2(x > 0 ? screenWith : -screenWith, to.WorldPosition.Y);
        from.TweenMove(new Vector2(x > 0 ? -screenWith : screenWith, from.WorldPosition.Y), SlideSeconds).SetEase(Ease.OutBack);
        to.TweenMove(new Vector2(0f, to.WorldPosition.Y), SlideSeconds).SetEase(Ease.OutBack);
        (view.pantry, view.nextPantry) = (view.nextPantry, view.pantry);

        var u = playerData.Detail.totalRoomIDUnlocked;
        if (u <= 0)
        {
            return;
        }

        // Adding u before the remainder keeps the index from going negative: with 5 rooms, going
        // back from room 0 gives (0 - 1 + 5) % 5 = 4, and going on from room 4 gives 10 % 5 = 0.
        var next = (current.RoomID + (x > 0 ? 1 : -1) + u) % u;
        if (next < roomViewModels.Count && roomViewModels[next].view is RoomView target)
        {
            RoomView.currentRoomView = target;
            // The fields have already been exchanged, so view.pantry is the panel sliding in.
            Fill(view.pantry, roomViewModels[next].model);
        }
    }

    /// <summary>
    /// Turns a fraction into a percentage: a bonus of 0.25 is formatted from 25.
    /// </summary>
    private static string PercentOf(double bonus) => ZombieMath.ConvertToWackyString(new BigDouble(bonus * 100), 2) + Percent;
}
