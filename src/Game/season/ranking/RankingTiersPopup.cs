/*
 * Runs the ranking popup: the view shows the header and slides in and out, while the mediator
 * fills the league board and the tier tab and asks for further pages. Opening goes through
 * ShowFromSeasonPopup, which shows the view first and then imports both sets of rows. The board
 * moves twenty row views around as its content scrolls; the tier tab keeps eighty fixed rows.
 * Scrolling near the last loaded row, or searching for the player's own rank, dispatches a page
 * request, and loadLeaderboardSuccess or OnPageGaveUp ends the wait. The check flags decide which
 * of these steps may run.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The two tabs of the ranking popup, in their order.</summary>
public enum RankingTabDefine : byte
{
    /// <summary>
    /// The values are also positions in the toggle group's arrays, so they must stay 0 and 1 in the
    /// order the layout fills them.
    /// </summary>
    SeasonRanking = 0,
    RankingTiers = 1,
}

/// <summary>The tab buttons of the ranking popup: one tab selected at a time, each change raised.</summary>
public sealed class RankingViewToggleGroup : Component
{
    public Button[] tabs = Array.Empty<Button>();
    public Node[] selected = Array.Empty<Node>();

    public RankingTabDefine Current { get; private set; }

    public event Action<RankingViewToggleGroup>? Changed;

    public RankingViewToggleGroup ToggleGroup => this;

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy per pass is needed: a handler capturing i itself would see its final value,
            // tabs.Length, on every click.
            var tab = (RankingTabDefine)i;
            tabs[i].Clicked += () => Select(tab);
        }

        ServiceLocator.Set(this);
    }

    public void ShowTab(RankingTabDefine tabName, bool show) => GetTabObj(tabName).SetActive(show);

    public Node GetTabObj(RankingTabDefine tabName) => tabs[(int)tabName].Node;

    public void ShowAllTabs(bool show)
    {
        foreach (var tab in tabs)
        {
            tab.Node.SetActive(show);
        }
    }

    public void ActiveSeasonRankingView() => Select(RankingTabDefine.SeasonRanking);

    public void ActiveRankingTiersView() => Select(RankingTabDefine.RankingTiers);

    /// <summary>
    /// Raises Changed even when the tab was already selected. Reopening the popup relies on that to
    /// bring the board area back into view. Current and the marks are set first, so listeners read
    /// the new state.
    /// </summary>
    public void Select(RankingTabDefine tab)
    {
        Current = tab;
        for (var i = 0; i < selected.Length; i++)
        {
            selected[i].SetActive(i == (int)tab);
        }

        Changed?.Invoke(this);
    }
}

/// <summary>The ranking popup: its header, the league board of recycled rows and the tier tab.</summary>
public class RankingTiersPopupView : View
{
    public const float SlideX = 70f;
    public const float PopupY = 1.7f;
    public const float SlideSeconds = 0.5f;
    public const string DefaultName = "Survivor";

    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public RankingViewToggleGroup toggleGroupButton = null!;
    public Button backButton = null!;
    public Button btnCurrentRank = null!;
    public BoardScroll rankingCollection = null!;
    public BoardScroll rankingTierCollection = null!;
    public Label txtTime = null!;
    public Label playerName = null!;
    public Label totalStar = null!;
    public Label yourRank = null!;
    public Label txtHeader = null!;
    public Node loading = null!;
    public Node iconLoading = null!;
    public Label txtLeagueRank = null!;
    public LeagueBadge iconRank = null!;
    public Func<Node, UIRankItemElementView> cellRankingElement = null!;
    public Func<Node, UIRankTierItemElementView> cellRankingTierElement = null!;
    public Node localNotice = null!;
    public Node note = null!;
    public Label noteText = null!;

    public void Apear()
    {
        // Stops a slide-out still under way, whose completion would otherwise switch the reopened
        // popup off.
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(-SlideX, PopupY);
        Node.LocalScale = Vector2.One;
        Node.SetActive(true);
        // The slide starts after a wait as long as itself, so the popup stands in place 1 second
        // after the call.
        Node.TweenLocalMove(new Vector2(0f, PopupY), SlideSeconds).SetEase(Ease.OutBack).SetDelay(SlideSeconds);
        if (ServiceLocator.IsSet<RankingTiersPopupMediator>())
        {
            popupController.currentPopup = ServiceLocator.Get<RankingTiersPopupMediator>();
        }

        Init();
    }

    public void Disapear()
    {
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(0f, PopupY);
        // The node stays active until the slide has ended, as switching it off now would make it
        // vanish at once.
        Node.TweenLocalMove(new Vector2(-SlideX, PopupY), SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
        if (ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            ServiceLocator.Get<SeasonBattlePopupMediator>().view.Return(true);
        }
    }

    /// <summary>The header: league badge and name, rank, stars, name, season and time left; the board's tab at its top.</summary>
    public void Init()
    {
        var detail = playerData.Detail;
        iconRank.Name = LeagueBadge.Prefix + detail.leagueId.ToString(CultureInfo.InvariantCulture);
        // League ids start at 1 and table rows at 0; an id outside the table gives just "
        // ranking".
        txtLeagueRank.Text = LeagueName(detail.leagueId - 1) + " ranking";
        yourRank.Text = detail.currentRank.ToString(CultureInfo.InvariantCulture);
        txtHeader.Text = detail.seasonNameHeader;
        totalStar.Text = getTotalStar().ToString(CultureInfo.InvariantCulture);
        if (detail.playerName.Length == 0)
        {
            // Written back to the player's data and not merely shown, so later readers of
            // playerName get the default too.
            detail.playerName = DefaultName;
        }

        playerName.Text = detail.playerName;
        txtTime.Text = BattleModePopupMediator.currentTime;
        localNotice.SetActive(Kelvane.HTTP.GameServerConnection.LocalServerAnswers);
        note.SetActive(false);
        // Raises Changed, which lets the mediator show the board area and hide the tiers.
        toggleGroupButton.ActiveSeasonRankingView();
        rankingCollection.Place(0f);
    }

    /// <summary>
    /// The header's star count. The rank search compares Detail.totalStar with the board instead.
    /// </summary>
    public int getTotalStar() => playerData.Detail.seasonWaveStar.Sum();

    /// <summary>The name of row <paramref name="row"/> of the league table; empty past it.</summary>
    public static string LeagueName(int row)
    {
        var rows = ConfigReader.ReadLeagueInfoData().Rows;
        return row >= 0 && row < rows.Length ? rows[row].Name : "";
    }
}

public class RankingTiersPopupMediator : PopupMediator
{
    /// <summary>
    /// A first row above this scene height moves to the bottom. It lies (19 - 18) / 0.34, about 2.9
    /// board units, above the top edge, and half a row is 2.15, so the row is fully out of sight.
    /// </summary>
    public const float MAX_Y_POS = 19f;
    /// <summary>
    /// A last row below this moves to the top: (-15 - 18) / 0.34 is about 97 board units under the
    /// top edge, far below the 36 shown.
    /// </summary>
    public const float MIN_Y_POS = -15f;
    public const int MAX_ELE = 20;
    /// <summary>
    /// Ten leagues of eight rows, a header and seven bands each.
    /// </summary>
    public const int MAX_ELE_TIER = 80;
    public const string Down = "down";
    public const float SpinDegreesPerSecond = 500f;
    public const string GaveUpNotice = "The board could not be loaded";
    public const float NoticeSeconds = 2.5f;

    /// <summary>
    /// The recycling bounds are scene heights: the board's top edge stands at this height and a board unit (a row is
    /// 4.7 apart) is <see cref="SceneScale"/> of a scene unit, so the 20 rows always cover the board shown.
    /// </summary>
    public const float SceneTop = 18f;

    public const float SceneScale = 0.34f;

    [Inject] public RankingTiersPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public GetLeaderboardSignal getLeaderboardSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public LeaderboardPageGaveUpSignal pageGaveUpSignal { get; set; } = null!;

    /// <summary>
    /// Kept from top to bottom with consecutive row numbers. Recycling looks only at the two ends
    /// and counts on from their index, so any change must keep that order.
    /// </summary>
    public List<UIRankItemElementView> listItems = new();
    public List<UIRankTierItemElementView> listItemsTier = new();
    /// <summary>
    /// While false, OnScroll does nothing: during a page request, and while setPositionElement
    /// places the board.
    /// </summary>
    public bool check;
    /// <summary>
    /// True while the player's own rank is being searched for; a loaded page then continues the
    /// search instead of redrawing the rows.
    /// </summary>
    public bool checkWhenClickBtn;
    /// <summary>
    /// False once a page brought no new row, which stops further requests by scrolling until the
    /// next ImportElement.
    /// </summary>
    public bool checkScoller;
    /// <summary>
    /// Set once the rows have been imported; before that a tab change has no rows to put back to
    /// the top.
    /// </summary>
    public bool checkChangeTab;

    // Rows held when the last page was asked for: a page that adds none ends the current-rank search.
    private int _heldBeforePage;

    public override GamePopup Name => GamePopup.RankingTiers;

    /// <summary>
    /// Each subscription and global entry is paired with a release, so a removed mediator is no
    /// longer called through the tabs, the scroll area or SeasonScreens.
    /// </summary>
    public override void OnRegister()
    {
        RegisterPopup(popupController);
        ServiceLocator.Set(this);
        ReleaseOnRemove(() => ServiceLocator.Unset<RankingTiersPopupMediator>());
        Listen(view.backButton, OnBtnBackClick);
        Listen(view.btnCurrentRank, OnBtnCurrentRankClick);
        Listen(GameEvent.LoadLeaderboardSuccess, loadLeaderboardSuccess);
        Listen(pageGaveUpSignal, OnPageGaveUp);
        view.toggleGroupButton.Changed += OnTabChanged;
        ReleaseOnRemove(() => view.toggleGroupButton.Changed -= OnTabChanged);
        view.rankingCollection.Scrolled += OnScroll;
        ReleaseOnRemove(() => view.rankingCollection.Scrolled -= OnScroll);
        check = true;
        checkScoller = true;
        checkWhenClickBtn = false;
        SeasonScreens.ShowRanking = ShowFromSeasonPopup;
        ReleaseOnRemove(() => SeasonScreens.ShowRanking = null);
    }

    /// <summary>
    /// Apear comes first: it fills the header and selects the board tab, and the imports then draw
    /// the rows from the current player data.
    /// </summary>
    private bool ShowFromSeasonPopup()
    {
        view.Apear();
        ImportElement();
        ImportTierElement();
        return true;
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
    }

    protected override void Update()
    {
        if (view.loading.ActiveInHierarchy)
        {
            view.iconLoading.LocalRotation += SpinDegreesPerSecond * Time.DeltaTime;
        }
    }

    private PlayerDetail Detail => playerData.Detail;

    /// <summary>
    /// Puts the board back to rows 1 to 20 at the top. The row views are created at the first
    /// opening and reused afterwards.
    /// </summary>
    public void ImportElement()
    {
        var detail = Detail;
        checkScoller = true;
        view.rankingCollection.Scrollable = true;
        if (listItems.Count == 0)
        {
            for (var k = 0; k < MAX_ELE; k++)
            {
                var row = view.cellRankingElement(view.rankingCollection.content);
                // Set by hand because Init, called just below, already reads the player data.
                row.playerData = playerData;
                listItems.Add(row);
            }
        }

        for (var k = 0; k < listItems.Count; k++)
        {
            listItems[k].Init(k + 1);
        }

        SetContentLength(detail.totalUser < 100);
        checkChangeTab = true;
        view.rankingCollection.Place(0f);
        Debugger.Log("Player Name : " + detail.playerName);
        Debugger.Log("Player Star : " + detail.totalStar);
    }

    /// <summary>
    /// With 100 users this is 98 * 4.7 = 460.6, plus 2 if extra is set. Fewer than two users give a
    /// negative length, which MaxOffset turns into no scrolling.
    /// </summary>
    private void SetContentLength(bool extra) =>
        view.rankingCollection.contentLength = ((Detail.totalUser - 2) * UIRankItemElementView.Spacing) + (extra ? 2f : 0f);

    /// <summary>The scene height of a board row: the recycling bounds are measured in it.</summary>
    public float SceneY(UIRankItemElementView row) =>
        SceneTop + ((view.rankingCollection.content.LocalPosition.Y + row.Node.LocalPosition.Y) * SceneScale);

    public void OnScroll(BoardScroll? scroll)
    {
        // The first opening places the board before any row exists, and that raises Scrolled; the
        // ends of an empty list could not be read below.
        if (!check || listItems.Count == 0)
        {
            return;
        }

        // The log writes only with cheats on; the line is not even made otherwise, so scrolling allocates nothing.
        var log = GlobalSettings.allowCheat;
        if (log)
        {
            Debugger.Log("list item count : " + listItems.Count);
        }

        // The moved row lands 20 * 4.7 = 94 units lower. From just over 2.9 above the edge that is
        // about 91 below it, still inside the lower bound of 97, so the second loop does not send
        // it straight back. A long jump repeats the step until the top row fits.
        while (SceneY(listItems[0]) > MAX_Y_POS)
        {
            var first = listItems[0];
            listItems.RemoveAt(0);
            first.Init(listItems[^1].index + 1);
            listItems.Add(first);
        }

        while (SceneY(listItems[^1]) < MIN_Y_POS)
        {
            var last = listItems[^1];
            listItems.RemoveAt(listItems.Count - 1);
            last.Init(listItems[0].index - 1);
            listItems.Insert(0, last);
            if (log)
            {
                Debugger.Log("list item index : " + listItems[0].index);
            }
        }

        AddItem();
    }

    /// <summary>
    /// Asks for the next page as soon as one of the twenty rows carries the last known number. Rows
    /// reach well below the visible part, so this usually happens before the player sees the end.
    /// </summary>
    private void AddItem()
    {
        var detail = Detail;
        if (!checkScoller || detail.listUserLeaderBoard.Count == 0)
        {
            return;
        }

        foreach (var row in listItems)
        {
            if (row.index == detail.totalUser)
            {
                getItems(detail.listUserLeaderBoard[^1].score);
                return;
            }
        }
    }

    /// <summary>
    /// Asks for the page after the given score, which callers take from the last held entry. Cover
    /// and scroll lock stay until a page arrives or the request gives up.
    /// </summary>
    public void getItems(int sco)
    {
        view.loading.SetActive(true);
        onStopScroll();
        // Noted before the dispatch, so the answer is measured against the count from before the
        // request.
        _heldBeforePage = Detail.listUserLeaderBoard.Count;
        getLeaderboardSignal.Dispatch(sco, Down);
    }

    private void onStopScroll()
    {
        view.rankingCollection.Scrollable = false;
        check = false;
    }

    public void loadLeaderboardSuccess()
    {
        var detail = Detail;
        var held = detail.listUserLeaderBoard.Count;
        // The search needs no redraw per page: it either asks again or ends in SetCurrentScroll,
        // which draws the rows. The cover stays up in between.
        if (checkWhenClickBtn)
        {
            detail.totalUser = held;
            SetContentLength(false);
            // A page without a new row while the player's stars lie below the last row: nothing more will come.
            if (held == 0 || detail.totalStar >= detail.listUserLeaderBoard[^1].score || held <= _heldBeforePage)
            {
                SetCurrentScroll();
            }
            else
            {
                getItems(detail.listUserLeaderBoard[^1].score);
            }

            return;
        }

        view.loading.SetActive(false);
        // Nothing beyond the known rows came, so the end is reached. With 50 known, a list of 50
        // stops the paging, while a list of 80 raises the total to 80 and lets scrolling go on.
        if (detail.totalUser >= held)
        {
            checkScoller = false;
            SetContentLength(true);
        }
        else
        {
            detail.totalUser = held;
            SetContentLength(false);
        }

        // The rows that now have data are drawn at once; every element keeps its row number.
        foreach (var row in listItems)
        {
            row.Init(row.index);
        }

        view.rankingCollection.Scrollable = true;
        check = true;
    }

    // The page requests gave up: scrolling works again and a notice says the board could not be loaded.
    private void OnPageGaveUp()
    {
        // Ignores a failure that this popup is not waiting for, such as one arriving after it was
        // closed.
        if (!Node.ActiveInHierarchy || !view.loading.ActiveSelf)
        {
            return;
        }

        view.loading.SetActive(false);
        checkWhenClickBtn = false;
        view.rankingCollection.Scrollable = true;
        check = true;
        var note = view.note;
        view.noteText.Text = GaveUpNotice;
        // Ends the timer of an earlier notice, which would otherwise hide this one too soon.
        Tweens.Kill(note);
        note.SetActive(true);
        note.LocalScale = Vector2.One;
        // The scale is already 1, so nothing visibly changes; the tween serves as a timer that
        // hides the notice after 2.5 seconds.
        note.TweenScale(1f, NoticeSeconds).OnComplete(() => note.SetActive(false));
    }

    public void OnBtnCurrentRankClick()
    {
        checkWhenClickBtn = true;
        view.rankingCollection.Scrollable = false;
        AddItemWhenBtnCurrentRankClick(Detail.totalStar);
    }

    /// <summary>
    /// Relies on the list running from high to low scores: stars at or above the last score mean
    /// the player should be among the rows already held, so no page is needed.
    /// </summary>
    public void AddItemWhenBtnCurrentRankClick(int star)
    {
        var list = Detail.listUserLeaderBoard;
        if (list.Count == 0 || star >= list[^1].score)
        {
            SetCurrentScroll();
            return;
        }

        getItems(list[^1].score);
    }

    /// <summary>
    /// Ends the search, found or not, and undoes its locks. FindIndex gives -1 for a missing
    /// player, which becomes 0 and shows the top of the board.
    /// </summary>
    public void SetCurrentScroll()
    {
        view.loading.SetActive(false);
        checkWhenClickBtn = false;
        check = true;
        view.rankingCollection.Scrollable = true;
        var id = playerData.OtherInfo.PlayerID;
        var r = Detail.listUserLeaderBoard.FindIndex(s => string.Equals(s.id, id, StringComparison.Ordinal));
        setPositionElement(Math.Max(r, 0));
    }

    /// <summary>
    /// Takes a position in the list, counted from 0, so the player's row number is one higher. It
    /// renumbers the rows around it and moves the content to match.
    /// </summary>
    public void setPositionElement(int currentRank)
    {
        var r = currentRank;
        var total = Detail.totalUser;
        // Three cases. Up to 6 the board shows its top. With r = 20 of 100, rows start at 17 and y
        // is 18 * 4.7 = 84.6, which puts row 19 on top and the player's row 21 third. Near the
        // end, r = 99 starts at 93 and puts row 94 on top, the player's row 100 seventh.
        var first = r <= 6 ? 1 : r <= total - 3 ? r - 3 : r - 6;
        for (var k = 0; k < listItems.Count; k++)
        {
            listItems[k].Init(first + k);
        }

        var y = r <= 6 ? 0f : r <= total - 3 ? (r - 2) * UIRankItemElementView.Spacing : (r - 6) * UIRankItemElementView.Spacing;
        // The rows are already where they belong: placing the board must not recycle them again.
        check = false;
        // Place and not MoveTo, because the offset for the last rows may exceed MaxOffset and
        // would be cut back.
        view.rankingCollection.Place(y);
        check = true;
    }

    public void OnTabChanged(RankingViewToggleGroup group)
    {
        var tiers = group.Current == RankingTabDefine.RankingTiers;
        view.rankingCollection.Node.SetActive(!tiers);
        view.btnCurrentRank.Node.SetActive(!tiers);
        view.rankingTierCollection.Node.SetActive(tiers);
        if (!tiers)
        {
            if (checkChangeTab)
            {
                setPositionElement(0);
            }

            return;
        }

        // Brings the player's league header to the top: league 3 gives (24 - 8) * 5.3 = 84.8, the
        // offset of row 16.
        view.rankingTierCollection.Place(((Detail.leagueId * 8) - 8) * UIRankTierItemElementView.Spacing);
    }

    /// <summary>
    /// Runs at each opening, since season, league and rank may have changed. Rows are created and
    /// placed once and only refilled afterwards.
    /// </summary>
    public void ImportTierElement()
    {
        var detail = Detail;
        for (var i = 0; i < MAX_ELE_TIER; i++)
        {
            if (listItemsTier.Count <= i)
            {
                var created = view.cellRankingTierElement(view.rankingTierCollection.content);
                created.Node.LocalPosition = UIRankTierItemElementView.PositionOf(i);
                listItemsTier.Add(created);
            }

            var row = listItemsTier[i];
            // Row 9 gives league 2 and band 1. A remainder of 0 is a header, whose call takes the
            // league counted from 0, unlike the band rows.
            var league = (i / 8) + 1;
            var band = i % 8;
            if (band == 0)
            {
                row.InitLeague(i / 8);
            }
            else
            {
                row.Init(band, league, ConfigReader.ReadSeasonBattleRewardsData(league, detail.seasonId), detail);
            }
        }

        view.rankingTierCollection.contentLength = ((MAX_ELE_TIER - 2) * UIRankTierItemElementView.Spacing) + 2f;
    }

    public void OnBtnBackClick() => view.Disapear();

    public void OnBtnCloseClick()
    {
        PopupController.CloseWithAnimate(Node);
        Buttons.OpenAllButton(true);
    }

    public int getTotalStar() => Detail.seasonWaveStar.Sum();
}

/// <summary>One row of the league board.</summary>
public class UIRankItemElementView : View
{
    public const float Spacing = 4.7f;
    public const float X = 22.2f;
    public const float Top = 3f;
    public const float OthersAlpha = 0.7f;

    [Inject] public IPlayerData playerData { get; set; } = null!;

    public Node cellTheFirstRanking = null!;
    public Node cellTheSecondRanking = null!;
    public Node cellTheThirdRanking = null!;
    public Node cellOtherRanking = null!;
    public Node iconYou = null!;
    public Label txtRank = null!;
    public Label txtPlayerName = null!;
    public Label txtTotalStar = null!;
    public LeagueBadge iconRankUp = null!;
    public Node effectYou = null!;
    public int ranking;
    public int index;
    public ScoreData? score;

    /// <summary>
    /// Row 1 stands at -3, row 2 at -7.7 and row 20 at -92.3; y falls as the number grows.
    /// </summary>
    public static float GetYPosOfItem(int rank) => (-Spacing * (rank - 1)) - Top;

    /// <summary>
    /// Draws row number n, counted from 1. Number and position are set even without data, because
    /// recycling measures hidden rows too and a later page redraws them by their index.
    /// </summary>
    public void Init(int n)
    {
        index = n;
        var detail = playerData.Detail;
        var list = detail.listUserLeaderBoard;
        // Both limits count: totalUser is what the board currently admits, and the list may be
        // longer or shorter than that.
        var held = n >= 1 && n <= detail.totalUser && n - 1 < list.Count;
        if (held)
        {
            var entry = list[n - 1];
            // A recycled row may still be dimmed from a rank below third, so full strength is
            // restored first.
            SetAlpha(1f);
            txtRank.Text = RankText.Of(entry.rank);
            ranking = entry.rank;
            score = entry;
            txtTotalStar.Text = RankText.Of(entry.score);
            txtPlayerName.Text = entry.name ?? "";
        }

        Node.SetActive(true);
        cellTheFirstRanking.SetActive(ranking == 1);
        cellTheSecondRanking.SetActive(ranking == 2);
        cellTheThirdRanking.SetActive(ranking == 3);
        cellOtherRanking.SetActive(ranking is < 1 or > 3);
        if (ranking is < 1 or > 3)
        {
            SetAlpha(OthersAlpha);
        }

        Node.LocalPosition = new Vector2(X, GetYPosOfItem(n));
        // An unheld row still carries the entry it showed before, so it is hidden rather than left
        // with stale texts.
        if (!held || score == null)
        {
            Node.SetActive(false);
            return;
        }

        var you = string.Equals(score.id, playerData.OtherInfo.PlayerID, StringComparison.Ordinal);
        iconYou.SetActive(you);
        effectYou.SetActive(you);
        // League 10 has no next badge to show. In league 4 a score of exactly 300 shows the badge
        // of league 5.
        var rankUp = score.score == 300 && detail.leagueId < 10;
        iconRankUp.Node.SetActive(rankUp);
        if (rankUp)
        {
            // The cached text is the same string object each time, and LeagueBadge compares by
            // reference, so redrawing an unchanged badge costs nothing.
            iconRankUp.Name = RankText.Badge(detail.leagueId + 1);
        }
    }

    private void SetAlpha(float alpha)
    {
        txtRank.Color = new Color(1f, 1f, 1f, alpha);
        txtPlayerName.Color = new Color(1f, 1f, 1f, alpha);
    }
}

public class UIRankItemElementMediator : Mediator
{
}

/// <summary>One row of the tier tab: a league's header or one of its seven bands.</summary>
public class UIRankTierItemElementView : View
{
    public const float Spacing = 5.3f;
    public const float X = 22.4f;
    public const float Top = 2.5f;

    public Node cellTheFirstTier = null!;
    public Node cellTheSecondTier = null!;
    public Node cellTheThirdTier = null!;
    public Node cellOtherTier = null!;
    public Node cellGoldTier = null!;
    public Node totalDiamonds = null!;
    public Label txtLeague = null!;
    public Label txtTotalDiamond = null!;
    public Label txtRankDetail = null!;
    public Node iconYou = null!;
    public Node effectYou = null!;
    public LeagueBadge iconRank = null!;

    public static Vector2 PositionOf(int i) => new(X, (-Spacing * i) - Top);

    /// <summary>
    /// Takes the league counted from 0: 2 shows the badge icon_rank_3 and the name in table row 2.
    /// Every part is set on or off, so the row's former state does not matter.
    /// </summary>
    public void InitLeague(int n)
    {
        iconYou.SetActive(false);
        effectYou.SetActive(false);
        txtRankDetail.Node.SetActive(false);
        totalDiamonds.SetActive(false);
        txtLeague.Node.SetActive(true);
        cellGoldTier.SetActive(true);
        cellTheFirstTier.SetActive(false);
        cellTheSecondTier.SetActive(false);
        cellTheThirdTier.SetActive(false);
        cellOtherTier.SetActive(false);
        iconRank.Node.SetActive(true);
        iconRank.Name = LeagueBadge.Prefix + (n + 1).ToString(CultureInfo.InvariantCulture);
        txtLeague.Text = RankingTiersPopupView.LeagueName(n);
    }

    /// <summary>
    /// Fills a band row; a missing reward row shows 0 diamonds, as RankBands.Amount returns that
    /// for null.
    /// </summary>
    public void Init(int band, int league, SeasonBattleRewardRawData? row, PlayerDetail detail)
    {
        iconYou.SetActive(false);
        effectYou.SetActive(false);
        cellGoldTier.SetActive(false);
        txtLeague.Node.SetActive(false);
        iconRank.Node.SetActive(false);
        txtRankDetail.Node.SetActive(true);
        totalDiamonds.SetActive(true);
        cellTheFirstTier.SetActive(band == 1);
        cellTheSecondTier.SetActive(band == 2);
        cellTheThirdTier.SetActive(band == 3);
        cellOtherTier.SetActive(band > 3);
        txtRankDetail.Text = RankBands.Text(band);
        txtTotalDiamond.Text = RankBands.Amount(row, band).ToString(CultureInfo.InvariantCulture);
        // Rank 73 falls in band 3, so only that row of the player's own league is marked. A rank
        // of 0 gives band 0, which no row has, so nothing is marked.
        if (league == detail.leagueId && RankBands.Of(detail.currentRank) == band)
        {
            iconYou.SetActive(true);
            effectYou.SetActive(true);
        }
    }
}

public class UIRankTierItemElementMediator : Mediator
{
}
