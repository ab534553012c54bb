/*
 * Runs the daily calendar from its timing to the payout. Loaded data leads, after a delay, to
 * Init, which builds the cells and then checks whether today's reward is due; a first won battle
 * repeats that check. WaitToOpen opens the popup and starts the cell's animation, which ends in
 * GetReward, while Close credits a cell whose animation has not finished. The player's
 * currentDailyReward is both the number of cells collected and the index of the next one. The
 * static DailyRewardItemView.gotReward is shared by mediator and cells and keeps the two payout
 * paths from both paying.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The calendar's scene objects.</summary>
public class DailyRewardPopupView : View
{
    public Label lbTimeLeft = null!;
    public Node content = null!;
    public Node diamondEffect = null!;
    public Node diamondInTopBar = null!;
    public Node btnClose = null!;

    /// <summary>A diamond flying from a world position to the top bar's diamond counter.</summary>
    public void GetDiamond(float x, float y)
    {
        // One node serves each flight, so a flight still running is stopped and the scale reset
        // before the new one starts.
        var fx = diamondEffect;
        Tweens.Kill(fx);
        fx.LocalScale = Vector2.One;
        fx.WorldPosition = new Vector2(x, y);
        fx.SetActive(true);
        fx.TweenScale(1.2f, 0.15f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // Move and shrink run side by side for one second; the short pulse to 0.64 and back
            // marks the arrival. With the opening 0.15 s the whole flight takes 1.3 s.
            fx.TweenMove(diamondInTopBar.WorldPosition, 1f);
            fx.TweenScale(8f / 15f, 1f).OnComplete(() =>
                fx.TweenScale(0.64f, 0.05f).OnComplete(() =>
                    fx.TweenScale(8f / 15f, 0.1f).OnComplete(() => fx.SetActive(false))));
        });
    }
}

/// <summary>
/// The monthly calendar of 24 daily rewards. Once a day, for a player who has won a battle, it opens by itself on a
/// quiet screen and pays the next cell; closing it before the cell has paid credits that cell at once.
/// </summary>
public class DailyRewardPopupMediator : PopupMediator
{
    public const int QUANTITY_OF_ITEM = 24;
    /// <summary>
    /// Step between columns along x; HSPACE is the step between rows along y. Cell 5 is in column
    /// 1, row 1, so it sits at (-4.8 + 12.25, 20.9 - 7.6) = (7.45, 13.3).
    /// </summary>
    public const float VSPACE = 12.25f;
    public const float HSPACE = 7.6f;
    public static readonly Vector2 START_POSITION = new(-4.8f, 20.9f);
    public const float RightColumnsShift = 0.64361f;
    public const float InitDelay = 1f;
    public const string DayLeftKey = "TID_POPUP_DAILY_REWARD_DAY_LEFT";
    /// <summary>
    /// 86,400 seconds of 10,000,000 ticks each.
    /// </summary>
    public const long TicksPerDay = 864_000_000_000L;

    [Inject] public DailyRewardPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routine { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestSignal { get; set; } = null!;

    /// <summary>
    /// Cells in sheet order, so currentDailyReward can index the list directly. It can hold fewer
    /// than 24 cells, or none before the first Rebuild, so check the count before indexing.
    /// </summary>
    public readonly List<DailyRewardItemView> itemList = new();
    public DailyRewardsRawData[] data = Array.Empty<DailyRewardsRawData>();

    private RoutineHandle _countDown;

    public override GamePopup Name => GamePopup.DailyReward;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(GameEvent.LoadDataSuccess, () => routine.StartCoroutine(InitAfter(InitDelay)));
        view.btnClose.SetActive(false);
        if (GameWorld.Current.FindWithTag(GameObjectTag.DiamondIcon) is { } counter)
        {
            view.diamondInTopBar = counter;
        }

        Listen(GameEvent.FirstWinBattle, CheckIfCanGetReward);
        ReleaseOnRemove(() =>
        {
            // Only this instance's own registration is removed; a mediator that has registered
            // since then stays in place.
            if (ServiceLocator.IsSet<DailyRewardPopupMediator>() && ReferenceEquals(ServiceLocator.Get<DailyRewardPopupMediator>(), this))
            {
                ServiceLocator.Unset<DailyRewardPopupMediator>();
            }
        });
    }

    /// <summary>Opens the calendar by hand (the offers' daily-reward button).</summary>
    public void OpenByHand() => popupController.Open(GamePopup.DailyReward);

    /// <summary>
    /// Whole days counted from tick zero, so two moments share a number only within one calendar
    /// day: 23:59 and 00:01 differ although two minutes apart.
    /// </summary>
    public static long DayNumber(long ticks) => ticks / TicksPerDay;

    /// <summary>
    /// Zero ticks stand for never collected.
    /// </summary>
    public static bool CollectedToday(long lastTicks, long nowTicks) => lastTicks != 0 && DayNumber(lastTicks) == DayNumber(nowTicks);

    /// <summary>A new calendar month since the last collection: year and month both count.</summary>
    public static bool IsNewMonth(long lastTicks, DateTime now)
    {
        // The clamp keeps a damaged saved value from making the DateTime constructor throw. Zero
        // becomes the first month of year 1, which counts as a new month against any present date.
        var last = new DateTime(Math.Clamp(lastTicks, 0L, DateTime.MaxValue.Ticks));
        return last.Year != now.Year || last.Month != now.Month;
    }

    private static DateTime Now => KelvaneDateTime.NowTime;

    private bool CollectedToday() => CollectedToday(playerData.Detail.lastTimeGetDailyReward, Now.Ticks);

    /// <summary>
    /// Starts the count again at the first cell in a new month. It has to run before
    /// currentDailyReward is read as an index, as Rebuild and WaitToOpen do; the last collection
    /// time is left as it is.
    /// </summary>
    private void MonthTest()
    {
        if (IsNewMonth(playerData.Detail.lastTimeGetDailyReward, Now))
        {
            playerData.Detail.currentDailyReward = 0;
        }
    }

    private IEnumerator InitAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Init();
    }

    public void Init()
    {
        // The cells come first, because the check can start a routine that looks up today's cell
        // in itemList.
        Rebuild();
        CheckIfCanGetReward();
    }

    /// <summary>Builds the 24 cells from the sheet and the player's collections.</summary>
    public void Rebuild()
    {
        data = ConfigReader.ReadDailyRewards().Rows.ToArray();
        DailyRewardLayout.RegisterTemplate();
        MonthTest();
        var now = Now;
        var g = DateTime.DaysInMonth(now.Year, now.Month);
        var l = now.Day;
        var c = playerData.Detail.currentDailyReward;
        var e = CollectedToday() ? 1 : 0;
        // Index of today's cell, collected or not. With 5 collected and the last one today, c = 5
        // and e = 1 give t = 4; with none collected today, t = 5. Cells before t were collected on
        // earlier days.
        var t = c - e;
        // Rebuild can run again, so the old nodes are destroyed and the list emptied; otherwise
        // indexes would still lead to the old cells.
        foreach (var old in itemList)
        {
            Node.Destroy(old.Node);
        }

        itemList.Clear();
        for (var i = 0; i < QUANTITY_OF_ITEM && i < data.Length; i++)
        {
            var node = Templates.Instantiate(ResourceConfig.DailyRewardItem, view.content);
            node.LocalPosition = START_POSITION + new Vector2(VSPACE * (i % 4), -HSPACE * (i / 4));
            var cell = node.GetComponent<DailyRewardItemView>()!;
            cell.changeDiamondSignal = changeDiamondSignal;
            cell.playerData = playerData;
            cell.openMultiChestSignal = openMultiChestSignal;
            // The two right-hand columns have their fade and time label moved a little to the
            // left.
            if (i % 4 >= 2)
            {
                Shift(cell.impossibleFade, -RightColumnsShift);
                Shift(cell.TimeGroup, -RightColumnsShift);
            }

            // Equals i - t: 0 for today's cell, negative for earlier ones, and otherwise the days
            // until the cell can be collected at one a day.
            var daysToGet = i - c + e;
            cell.Init(data[i], daysToGet, i < t);
            // g - l + 1 is the number of days left, today included. On day 28 of 30 that is 3, so
            // cells 0, 1 and 2 days away lose the fade and one 3 days away keeps it.
            if (daysToGet < g - l + 1)
            {
                cell.impossibleFade.SetActive(false);
            }

            // Needs the fade already decided and the time group already set by Init, since it lays
            // out the icon from both.
            cell.SetActiveSomething();
            itemList.Add(cell);
        }

        if (e == 1)
        {
            // currentDailyReward already points at the next day's cell here, and Close hands that
            // cell to OnClosePopup. The flag stops it from being paid a day early.
            DailyRewardItemView.gotReward = true;
            if (t >= 0 && t < itemList.Count)
            {
                itemList[t].ShowCollected();
            }
        }
    }

    public void CheckIfCanGetReward()
    {
        if (!CollectedToday() && playerData.Detail.totalOfWinningBattle > 0)
        {
            routine.StartCoroutine(WaitToOpen());
        }
    }

    private IEnumerator WaitToOpen()
    {
        // The month reset comes before r is read, so r is the index of the cell to pay in the
        // current month.
        MonthTest();
        var r = playerData.Detail.currentDailyReward;
        yield return new WaitForSeconds(1f);
        // Waits until no popup is open and the game is in its normal state, looking again each
        // frame.
        while (popupController.currentPopup != null || gameState.currentState != GameState.Normal)
        {
            yield return null;
        }

        if (!Node.ActiveSelf)
        {
            yield return new WaitForSeconds(1f);
            // A popup that opened during that second (the bonus wheel's owed free spin) is not pushed aside.
            while (popupController.currentPopup != null || gameState.currentState != GameState.Normal)
            {
                yield return null;
            }
        }

        popupController.Open(GamePopup.DailyReward);
        // With all 24 cells collected (r = 24) the calendar only opens to be looked at; no cell is
        // animated or paid.
        if (r > QUANTITY_OF_ITEM - 1)
        {
            view.btnClose.SetActive(true);
            yield break;
        }

        // Cleared before the half-second pause, so closing the popup during that pause already
        // credits the cell. The test after the pause then sees the flag set and skips the
        // animation.
        DailyRewardItemView.gotReward = false;
        yield return new WaitForSeconds(0.5f);
        if (!DailyRewardItemView.gotReward && r < itemList.Count)
        {
            var cell = itemList[r];
            cell.TodayReward();
            if (cell.data.REWARDTYPE == DailyRewardType.Diamond)
            {
                // The diamond's flight starts together with the cell's animation but pays nothing
                // itself; GetReward does that at the animation's end.
                var p = cell.icon.Node.WorldPosition;
                view.GetDiamond(p.X, p.Y);
            }

            view.btnClose.SetActive(true);
        }
    }

    public override void Open()
    {
        base.Open();
        view.btnClose.SetActive(true);
        var now = Now;
        // Ends an earlier countdown first, so that two routines do not write the same label.
        StopRoutine(_countDown);
        // Counts the days after today: 30 - 28 = 2 on day 28 of a 30-day month. The rest of today
        // is shown as the clock part.
        _countDown = StartRoutine(CountDown(DateTime.DaysInMonth(now.Year, now.Month) - now.Day, view.lbTimeLeft));
    }

    public override void Close()
    {
        base.Close();
        StopRoutine(_countDown);
        var current = playerData.Detail.currentDailyReward;
        // Once all 24 cells are collected, or the list is shorter than the count, there is no cell
        // to credit.
        if (current < QUANTITY_OF_ITEM && current < itemList.Count)
        {
            itemList[current].OnClosePopup();
        }
    }

    private static IEnumerator CountDown(int dayLeft, Label label)
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            // Taken from the clock on each pass rather than counted down, so uneven waits do not
            // add up to an error.
            var left = TimeSpan.FromSeconds(86400) - Now.TimeOfDay;
            label.Text = string.Format(CultureInfo.InvariantCulture, Localization.Get(DayLeftKey), DayLeftText(dayLeft, left));
            if (left <= TimeSpan.Zero)
            {
                yield break;
            }

            yield return second;
        }
    }

    /// <summary>"3days & 04H 05M 06S": the days left in the month and the time to midnight.</summary>
    public static string DayLeftText(int dayLeft, TimeSpan toMidnight) =>
        dayLeft.ToString(CultureInfo.InvariantCulture) + "day" + (dayLeft < 2 ? "" : "s") + " & " +
        ((int)toMidnight.TotalHours).ToString("00", CultureInfo.InvariantCulture) + "H " +
        toMidnight.Minutes.ToString("00", CultureInfo.InvariantCulture) + "M " +
        toMidnight.Seconds.ToString("00", CultureInfo.InvariantCulture) + "S";

    private static void Shift(Node node, float dx) => node.LocalPosition += new Vector2(dx, 0f);
}

/// <summary>One cell of the calendar: its day, its reward and whether it is collected, to come or out of reach.</summary>
public class DailyRewardItemView : View
{
    public const string TimeRemainOneKey = "TID_DAILY_REWARD_TIMEREMAIN_1";
    public const string TimeRemainManyKey = "TID_DAILY_REWARD_TIMEREMAIN_2";
    public static readonly Color CollectedOrder = Color.FromRgba(24, 131, 14, 255);
    public const float CollectedAlpha = 0.5f;

    /// <summary>Today's cell has been credited, or the calendar counts it as credited.</summary>
    public static bool gotReward;

    /// <summary>
    /// The flag is static and outlives the cells, so GameStatics gets a callback that puts it back
    /// to false.
    /// </summary>
    static DailyRewardItemView() => GameStatics.Register(() => gotReward = false);

    public Label lbOrder = null!;
    public Label lbQuantity = null!;
    public Label lbTimeRemain = null!;
    public SpriteRenderer icon = null!;
    public Node checkIcon = null!;
    public Node dotEffect = null!;
    public Node impossibleFade = null!;
    public DailyRewardsRawData data = null!;

    // Handed over by the calendar when it builds the cell.
    public ChangeDiamondSignal changeDiamondSignal = null!;
    public IPlayerData playerData = null!;
    public OpenMultiChestsSignal openMultiChestSignal = null!;

    public Node TimeGroup => lbTimeRemain.Node.Parent!;

    /// <summary>
    /// Fills a freshly built cell. The position changes below are added to what is there, so a
    /// second call on the same cell would shift its icon and quantity again.
    /// </summary>
    public void Init(DailyRewardsRawData row, int daysToGet, bool gotIt)
    {
        data = row;
        lbOrder.Text = row.Day.ToString(CultureInfo.InvariantCulture);
        lbQuantity.Text = row.Quantity.ToString(CultureInfo.InvariantCulture);
        checkIcon.SetActive(gotIt);
        // Today's cell and collected cells show no waiting time, so the singular text chosen below
        // for values under 2 is only seen for exactly one day.
        TimeGroup.SetActive(daysToGet != 0 && !gotIt);
        lbTimeRemain.Text = daysToGet > 1
            ? string.Format(CultureInfo.InvariantCulture, Localization.Get(TimeRemainManyKey), daysToGet)
            : Localization.Get(TimeRemainOneKey);
        // A type not listed here gets the diamond's look.
        var (sprite, scale) = row.REWARDTYPE switch
        {
            DailyRewardType.CommonChest => (IconName.commonChest, 1.3f),
            DailyRewardType.RareChest => (IconName.rareChest, 1.3f),
            DailyRewardType.LegendaryChest => (IconName.legendaryChest, 1.2f),
            _ => (IconName.Diamond, 0.65f),
        };
        icon.SpriteName = sprite;
        icon.Node.LocalScale = new Vector2(scale);
        if (row.REWARDTYPE == DailyRewardType.CommonChest)
        {
            icon.Node.LocalPosition += new Vector2(0f, 0.7f);
        }

        if (row.REWARDTYPE != DailyRewardType.Diamond)
        {
            lbQuantity.Node.LocalPosition += new Vector2(-1f, 0f);
        }

        if (gotIt)
        {
            SetAlpha(icon.Node, CollectedAlpha);
            lbOrder.Color = CollectedOrder;
        }
    }

    public void SetActiveSomething()
    {
        // An out-of-reach cell shows no waiting time. Where the time does show, the icon moves
        // down and shrinks to a tenth smaller to make room for it.
        if (impossibleFade.ActiveSelf)
        {
            TimeGroup.SetActive(false);
        }

        if (TimeGroup.ActiveSelf)
        {
            icon.Node.LocalPosition += new Vector2(0f, -2.3f);
            icon.Node.LocalScale *= 0.9f;
        }
    }

    /// <summary>The collected look: check icon and a faded icon.</summary>
    public void ShowCollected()
    {
        checkIcon.SetActive(true);
        checkIcon.LocalScale = Vector2.One;
        SetAlpha(icon.Node, CollectedAlpha);
        lbOrder.Color = CollectedOrder;
    }

    public void TodayReward()
    {
        var node = icon.Node;
        // Kept because the resting scale differs by reward type; the icon returns to it after
        // growing.
        var s = node.LocalScale;
        node.TweenScale(s * 1.2f, 0.33f).OnComplete(() =>
        {
            checkIcon.LocalScale = new Vector2(0.5f);
            checkIcon.SetActive(true);
            dotEffect.SetActive(true);
            checkIcon.TweenScale(1.2f, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                checkIcon.TweenScale(1f, 0.5f);
                node.TweenScale(s, 0.5f).OnComplete(() =>
                    node.TweenFade(CollectedAlpha, 0.5f).OnComplete(() =>
                    {
                        lbOrder.Color = CollectedOrder;
                        dotEffect.SetActive(false);
                        // Credit comes last, after 0.33 + 0.5 + 0.5 + 0.5 = 1.83 s. A popup closed
                        // before then is credited through OnClosePopup instead.
                        GetReward();
                    }));
            });
        });
    }

    /// <summary>Credits the cell; a cell already credited today pays nothing again.</summary>
    public void GetReward()
    {
        if (gotReward)
        {
            return;
        }

        // Set before the signals go out, so a call to GetReward made while they are handled pays
        // nothing.
        gotReward = true;
        var other = playerData.OtherInfo;
        switch (data.REWARDTYPE)
        {
            case DailyRewardType.Diamond:
                changeDiamondSignal.Dispatch(new BigDouble(data.Quantity));
                break;
            case DailyRewardType.CommonChest:
                // The counter is raised before the signal because OpenMultiChestsCommand starts
                // only when a counter is above zero. A run already under way reads the counters
                // again before each chest and picks these up too.
                other.totalNormalChestNotOpened += data.Quantity;
                openMultiChestSignal.Dispatch(0.3f);
                break;
            case DailyRewardType.RareChest:
                other.totalRareChestNotOpened += data.Quantity;
                openMultiChestSignal.Dispatch(0.3f);
                break;
            case DailyRewardType.LegendaryChest:
                other.totalLegendaryChestNotOpened += data.Quantity;
                openMultiChestSignal.Dispatch(0.3f);
                break;
            default:
                // An unknown type pays nothing and leaves the count and the collection time
                // unchanged.
                return;
        }

        // Count and time change together: the count moves on to the next cell, and the time makes
        // CollectedToday true until midnight.
        playerData.Detail.currentDailyReward += 1;
        playerData.Detail.lastTimeGetDailyReward = KelvaneDateTime.NowTicks;
    }

    private static void SetAlpha(Node node, float alpha)
    {
        // Inactive children are included, so parts shown later already have the right alpha.
        foreach (var s in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            s.Color = s.Color.WithAlpha(alpha);
        }

        foreach (var t in node.GetComponentsInChildren<Label>(includeInactive: true))
        {
            t.Color = t.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The popup closes: a cell still waiting for its animation is credited at once.</summary>
    public void OnClosePopup()
    {
        if (gotReward)
        {
            return;
        }

        // Both nodes that TodayReward animates are stopped first; otherwise its remaining steps
        // would go on changing the check, glow and icon after the cell is settled here.
        Tweens.Kill(icon.Node);
        Tweens.Kill(checkIcon);
        GetReward();
        dotEffect.SetActive(false);
        ShowCollected();
    }
}

/// <summary>The cell's mediator: the cell needs nothing from the context beyond its injections.</summary>
public class DailyRewardItemMediator : Mediator
{
}
