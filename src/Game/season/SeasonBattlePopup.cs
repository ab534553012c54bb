/*
 * Runs the season screen: the view slides the popup in and out and holds a short row of wave
 * elements, while the mediator reacts to buttons, scrolling and server events. Both work on the
 * same PlayerDetail, where the won waves' stars, the current wave and the chosen wave must agree;
 * InitCurrentWave brings them in line before it draws. The ladder has to be built by
 * OnLoadDataSuccess before it can show anything. A click on the rank button pushes the score if
 * there is one, then asks for a page, then opens the ranking through a SeasonScreens hook.
 */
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

/// <summary>Raised when a leaderboard page was asked for four times and no answer came.</summary>
public class LeaderboardPageGaveUpSignal : Signal { }

/// <summary>
/// Where the season screens hand over to screens built elsewhere: the battle-mode popup, the ranking popup and the
/// rule popup. Until a screen sets its hook, that road opens nothing.
/// </summary>
public static class SeasonScreens
{
    /// <summary>
    /// Hands Reset to GameStatics when the class is first used, so the hooks, being static, can be
    /// dropped together with the game's other static state.
    /// </summary>
    static SeasonScreens() => GameStatics.Register(Reset);

    /// <summary>Slides the battle-mode popup in from the given side (x -70 or 70).</summary>
    public static Action<int>? ShowBattleMode { get; set; }

    /// <summary>Shows the ranking popup with the rows loaded; false when there is none, so the season popup stays.</summary>
    public static Func<bool>? ShowRanking { get; set; }

    /// <summary>Shows the rule popup; false when there is none.</summary>
    public static Func<bool>? ShowRule { get; set; }

    /// <summary>
    /// Shows the end-of-season reward popup (the promotion one when true); false when there is none, so the reward
    /// stays owed.
    /// </summary>
    public static Func<bool, bool>? ShowSeasonReward { get; set; }

    public static void Reset()
    {
        ShowBattleMode = null;
        ShowRanking = null;
        ShowRule = null;
        ShowSeasonReward = null;
    }
}

/// <summary>The season screen: its name and time, the ladder of the season's waves and the battle, rank, rule and back buttons.</summary>
public class SeasonBattlePopupView : View
{
    public const int LadderElements = 10;
    public const float SlideX = 70f;
    public const float PopupY = 1.7f;
    public const float SlideSeconds = 0.5f;
    /// <summary>
    /// Distance from the middle, to either side, past which OnScroll moves an element to the other
    /// end of the ladder.
    /// </summary>
    public const float RecycleBound = 100f;

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public Func<Node, WaveElementView> waveElementPrefab = null!;
    public List<WaveElementView> listWaveElement = new();
    public LadderScroll waveListScrollView = null!;
    public Button btnBack = null!;
    public Button btnSeasonRank = null!;
    public Button btnSeasonrule = null!;
    public Button btnBattle = null!;
    public Label txtTime = null!;
    public Label txtHeader = null!;
    public Node note = null!;
    public Label noteText = null!;
    public Node loading = null!;
    public Node iconLoading = null!;
    public Node currentReward = null!;
    public Node nextReward = null!;
    public Button btnNextWave = null!;
    public Button btnPreviousWave = null!;
    public Node localNotice = null!;

    /// <summary>
    /// Appends to the list without clearing it, so a second call would double the ladder; the
    /// mediator guards against that by looking at the count first.
    /// </summary>
    public void Init()
    {
        for (var i = 0; i < LadderElements; i++)
        {
            listWaveElement.Add(waveElementPrefab(waveListScrollView.content));
        }
    }

    public void Apear(bool checkSetCurrentWave)
    {
        var detail = playerData.Detail;
        if (detail.playerName == PlayerDetail.DefaultPlayerName)
        {
            // The name prompt lies over the popup, which opens behind it all the same.
            PlayerNameRequestView.Ask(explain: true);
        }

        // The flag for an ended season is cleared here, which is why Return has to test it before
        // it calls this method.
        detail.isChangeVer = false;
        txtTime.Text = BattleModePopupMediator.currentTime;
        txtHeader.Text = detail.seasonNameHeader;
        localNotice.SetActive(Kelvane.HTTP.GameServerConnection.LocalServerAnswers);
        SlideIn(SlideX);
        // The view can appear before its mediator has registered itself; the current popup is then
        // left as it was.
        if (ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            popupController.currentPopup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        }

        if (checkSetCurrentWave)
        {
            InitCurrentWave();
        }
    }

    /// <summary>
    /// Back on the season popup from a screen above it. A season that ended meanwhile (a push met the next one) is
    /// settled on the battle-mode popup first, which shows its reward before the next ladder; false then.
    /// </summary>
    public bool Return(bool checkSetCurrentWave)
    {
        // With no battle-mode hook set there is nowhere to settle the ended season, so the popup
        // appears as usual and the flag is cleared on the way.
        if (playerData.Detail.isChangeVer && SeasonScreens.ShowBattleMode is { } battleMode)
        {
            Node.SetActive(false);
            battleMode(-(int)SlideX);
            return false;
        }

        Apear(checkSetCurrentWave);
        return true;
    }

    /// <summary>
    /// The buttons go off before the slide so that no click lands on a leaving popup. They stay off
    /// until InitCurrentWave or ShowSeasonRule turns them on.
    /// </summary>
    public void Disapear()
    {
        SetButtons(false);
        SlideOut(SlideX);
    }

    /// <summary>
    /// Leaves to the left, where Disapear leaves to the right; ShowSeasonRule brings the popup back
    /// from that same side.
    /// </summary>
    public void DismissSeasonRule()
    {
        SetButtons(false);
        SlideOut(-SlideX);
    }

    public void ShowSeasonRule()
    {
        SetButtons(true);
        SlideIn(-SlideX);
        if (ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            popupController.currentPopup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        }
    }

    /// <summary>
    /// Repairs the wave numbers, then lays the ladder out around the chosen wave. The elements must
    /// exist already, since an empty list draws nothing.
    /// </summary>
    public void InitCurrentWave()
    {
        SetButtons(true);
        var detail = playerData.Detail;
        Debugger.Log("playerData.Detail.seasonWaveStar.Count : " + detail.seasonWaveStar.Count);
        Debugger.Log("(playerData.Detail.currentChooseWave : " + detail.currentChooseWave);
        Debugger.Log("(playerData.Detail.currentSeasonWave : " + detail.currentSeasonWave);
        var won = detail.seasonWaveStar.Count;
        // Together the two tests mean "not exactly one past the won waves". With 4 waves won, a
        // stored current wave of 3 or 7 becomes 5, and 5 stays.
        if (won >= detail.currentSeasonWave || won + 1 < detail.currentSeasonWave)
        {
            detail.currentSeasonWave = won + 1;
        }

        if (detail.currentChooseWave > detail.currentSeasonWave)
        {
            detail.currentChooseWave = detail.currentSeasonWave;
        }

        // When the last wave is won the current wave is one past the end, so the choice needs this
        // second cap: with 20 waves all won, current is 21 and a choice of 21 becomes 20.
        if (detail.currentChooseWave > ConfigReader.ReadSeasonBattleMaxWave())
        {
            detail.currentChooseWave = ConfigReader.ReadSeasonBattleMaxWave();
        }

        var c = detail.currentChooseWave;
        // A glide still running would pull the content away from the place set below.
        Tweens.Kill(waveListScrollView.content);
        for (var i = 0; i < listWaveElement.Count; i++)
        {
            // Ten consecutive waves in rising order, the chosen one at index 5: choice 8 gives
            // waves 3 to 12, choice 1 gives -4 to 5. OnScroll relies on this order.
            listWaveElement[i].Init(i + c - 5, true, false);
        }

        // Wave 1 sits at offset 0 and each further wave moves the content one spacing to the left,
        // so wave 4 needs minus three spacings.
        waveListScrollView.MoveTo((1 - c) * WaveElementView.Spacing);
    }

    public void SetReward(DirectWaveRewardsRawData? rewardData, Node reward, bool isCurrent)
    {
        if (rewardData == null)
        {
            reward.SetActive(false);
            return;
        }

        reward.SetActive(true);
        reward.GetComponent<SeasonWaveRewardView>()?.Init(rewardData, isCurrent, false);
    }

    public void SetButtons(bool enabled)
    {
        btnBack.Interactable = enabled;
        btnBattle.Interactable = enabled;
        btnSeasonRank.Interactable = enabled;
        btnSeasonrule.Interactable = enabled;
    }

    private void SlideIn(float from)
    {
        // A slide-out still in progress would go on moving the node and hide it at its end, so it
        // is stopped before the new slide starts.
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(from, PopupY);
        Node.LocalScale = Vector2.One;
        // The delay is as long as a slide-out, so a popup leaving at the same time is gone before
        // this one moves in; the whole entry takes one second.
        Node.TweenLocalMove(new Vector2(0f, PopupY), SlideSeconds).SetEase(Ease.OutBack).SetDelay(SlideSeconds)
            .OnStart(() => Node.SetActive(true));
        Node.SetActive(true);
    }

    private void SlideOut(float to)
    {
        Tweens.Kill(Node);
        Node.LocalPosition = new Vector2(0f, PopupY);
        // The node is hidden on completion and not at once, or the slide would not be seen.
        Node.TweenLocalMove(new Vector2(to, PopupY), SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
    }
}

public class SeasonBattlePopupMediator : PopupMediator
{
    public const int FirstPageScore = 301;
    public const string Down = "down";
    public const float SpinDegreesPerSecond = 500f;
    public const float MoveSeconds = 0.5f;
    public const string LockedWaveNotice = "You must complete lower levels\n to unlock this level";

    [Inject] public SeasonBattlePopupView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IBattleGameBridge battleBridge { get; set; } = null!;
    [Inject] public GetLeaderboardSignal getLeaderboardSignal { get; set; } = null!;
    [Inject] public PushLeaderboardSignal pushLeaderboardSignal { get; set; } = null!;
    [Inject] public LeaderboardPageGaveUpSignal pageGaveUpSignal { get; set; } = null!;

    /// <summary>
    /// Keeps the time text of the season popup as it read at the last click on the rank button. It
    /// is static, so it outlives the mediator until GameStatics clears it.
    /// </summary>
    public static string currentTime = "";

    /// <summary>
    /// Tells whether the answer to a score push should lead on to a page request.
    /// pushUserDataSuccess reads it, so that a push made for another reason does not open the
    /// ranking.
    /// </summary>
    public bool checkPushDataWhenEndBattle;

    static SeasonBattlePopupMediator() => GameStatics.Register(() => currentTime = "");

    public override GamePopup Name => GamePopup.SeasonBattleReady;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        // The view finds its mediator through the locator when it sets the current popup; the
        // entry is taken out again on removal so that no dead mediator is found.
        ServiceLocator.Set(this);
        ReleaseOnRemove(() => ServiceLocator.Unset<SeasonBattlePopupMediator>());
        Debugger.Log("Text current time : " + currentTime);
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.LoadingSuccess, loadLeaderboardSuccesss);
        Listen(GameEvent.PushAllLeaderboardSuccess, pushUserDataSuccess);
        Listen(GameEvent.NoCallBack, OnNoAnswer);
        Listen(pageGaveUpSignal, OnNoAnswer);
        Listen(view.btnBack, OnBack);
        Listen(view.btnSeasonRank, OnSeasonRankClick);
        Listen(view.btnSeasonrule, OnSeasonRuleClick);
        Listen(view.btnBattle, Battle);
        view.btnNextWave.Node.SetActive(false);
        view.btnPreviousWave.Node.SetActive(false);
        // This handler is attached directly and not through Listen, so it needs its own release on
        // the next line; without it the scroll view would keep calling a removed mediator.
        view.waveListScrollView.Scrolled += OnScroll;
        ReleaseOnRemove(() => view.waveListScrollView.Scrolled -= OnScroll);
        // A popup built after the game data was loaded builds its ladder at once.
        OnLoadDataSuccess();
    }

    public void OnLoadDataSuccess()
    {
        // The event and OnRegister can both lead here; whichever comes second finds the ladder
        // built and leaves it alone.
        if (view.listWaveElement.Count > 0)
        {
            return;
        }

        // The way from the first wave to the last, one spacing less than the number of waves: 20
        // waves give 19 spacings.
        view.waveListScrollView.contentLength = (ConfigReader.ReadSeasonBattleMaxWave() * (int)WaveElementView.Spacing) - (int)WaveElementView.Spacing;
        // Set before the elements are made, so that they find the player's data when they draw.
        WaveElementView.playerData = playerData;
        view.Init();
    }

    protected override void Update()
    {
        if (view.loading.ActiveInHierarchy)
        {
            view.iconLoading.LocalRotation += SpinDegreesPerSecond * Time.DeltaTime;
        }
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
    }

    /// <summary>
    /// Returns null when the wave is not among those on the ladder at the moment, which is normal
    /// after scrolling; callers then skip the redraw.
    /// </summary>
    public WaveElementView? ElementOf(int wave)
    {
        foreach (var element in view.listWaveElement)
        {
            if (element.waveNum == wave)
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>
    /// With check true the ladder moves to the wave even past the last one. Otherwise the wave must
    /// lie within the maximum, and isMove decides between moving the choice there and merely
    /// redrawing that element.
    /// </summary>
    public void MoveToChooseWave(int waveNum, bool check, bool isMove)
    {
        var detail = playerData.Detail;
        detail.isUpEffectNewWave = false;
        var c0 = detail.currentChooseWave;
        if (check || waveNum <= ConfigReader.ReadSeasonBattleMaxWave())
        {
            if (check || isMove)
            {
                Tweens.Kill(view.waveListScrollView.content);
                view.waveListScrollView.Glide((1 - waveNum) * WaveElementView.Spacing, MoveSeconds);
                // The choice is stored before the redraws, so the new element can show itself as
                // chosen and the old one, c0, as no longer chosen.
                detail.currentChooseWave = waveNum;
                ElementOf(waveNum)?.InitAgain();
                if (c0 != waveNum)
                {
                    ElementOf(c0)?.InitAgain();
                }
            }
            else
            {
                Tweens.Kill(view.waveListScrollView.content);
                ElementOf(waveNum)?.InitAgain();
            }
        }

        RedrawCurrentWave(detail, waveNum, c0);
    }

    public void MoveToChooseWaveWithReward(int waveNum)
    {
        var detail = playerData.Detail;
        var c0 = detail.currentChooseWave;
        // The ladder moves on if the current wave directly follows the chosen one and the chosen
        // one is not the last: choice 4 with current 5 moves, choice 2 with current 5 stays. The
        // wave left behind is redrawn with its reward either way.
        if (detail.currentSeasonWave == c0 + 1 && c0 < ConfigReader.ReadSeasonBattleMaxWave())
        {
            Tweens.Kill(view.waveListScrollView.content);
            view.waveListScrollView.Glide((1 - waveNum) * WaveElementView.Spacing, MoveSeconds);
            detail.currentChooseWave = waveNum;
            ElementOf(waveNum)?.InitAgain();
        }

        ElementOf(c0)?.InitAgainWithReward();
        if (detail.currentSeasonWave != waveNum && detail.currentSeasonWave != c0)
        {
            ElementOf(detail.currentSeasonWave)?.InitAgain();
        }
    }

    // The current wave's ring and disc follow the choice; its element is redrawn unless it was just drawn.
    private void RedrawCurrentWave(PlayerDetail detail, int waveNum, int c0)
    {
        var s = detail.currentSeasonWave;
        if (s < ConfigReader.ReadSeasonBattleMaxWave() && s != waveNum && s != c0)
        {
            ElementOf(s)?.InitAgain();
        }
    }

    /// <summary>Recycles the elements that left the ladder's bounds to the other end, keeping consecutive waves.</summary>
    public void OnScroll(LadderScroll? scroll)
    {
        var list = view.listWaveElement;
        if (list.Count == 0)
        {
            return;
        }

        var content = view.waveListScrollView.content.LocalPosition.X;
        // An element's place on screen is its own position plus the content's. The loop covers a
        // fast scroll that carries several elements out at once, and relies on Init to put the
        // element at its new wave's place. With waves 3 to 12, the element of wave 3 becomes wave
        // 13.
        while (list[0].Node.LocalPosition.X + content < -SeasonBattlePopupView.RecycleBound)
        {
            var first = list[0];
            list.RemoveAt(0);
            var wave = list[^1].waveNum + 1;
            list.Add(first);
            first.Init(wave, false, false);
        }

        // The mirror case: with waves 4 to 13, the element of wave 13 moves to the front as wave
        // 3.
        while (list[^1].Node.LocalPosition.X + content > SeasonBattlePopupView.RecycleBound)
        {
            var last = list[^1];
            list.RemoveAt(list.Count - 1);
            var wave = list[0].waveNum - 1;
            list.Insert(0, last);
            last.Init(wave, false, false);
        }
    }

    public void ShowNotification()
    {
        var note = view.note;
        view.noteText.Text = LockedWaveNotice;
        note.LocalPosition = new Vector2(0f, 7f);
        note.SetActive(true);
        // Stops the tweens of an earlier notice, whose completion would otherwise hide the one
        // just shown.
        Tweens.Kill(note);
        note.LocalScale = Vector2.One;
        note.TweenScale(0.5f, 1.5f).SetEase(Ease.InBack).OnComplete(() => note.SetActive(false));
        note.TweenLocalMove(new Vector2(note.LocalPosition.X, 12f), 1f).SetDelay(2f);
    }

    public void Battle()
    {
        // Switched off first so that a second click cannot start another battle; onEndBattle
        // switches it on again. The battle kind is set before the start because the battle may
        // read it at once.
        view.btnBattle.Interactable = false;
        BattleController.isNormalBattle = false;
        battleBridge.BattleStart();
    }

    public void onEndBattle()
    {
        view.btnNextWave.Interactable = false;
        view.btnPreviousWave.Interactable = false;
        view.btnSeasonRank.Interactable = false;
        playerData.Detail.checkLoadData = false;
        view.btnBattle.Interactable = true;
        dispatcher.Dispatch((int)GameEvent.InGamePopupOpen);
        // Passing false also clears the push flag, redraws the ladder with the battle's result and
        // turns the wave and rank buttons on again.
        pushItem(false);
    }

    public void OnSeasonRankClick()
    {
        var detail = playerData.Detail;
        view.loading.SetActive(true);
        detail.checkLoadData = false;
        currentTime = view.txtTime.Text;
        view.btnSeasonRank.Interactable = false;
        detail.checkLoadRewards = true;
        detail.listUserLeaderBoard = new List<ScoreData>();
        // Without stars there is no score to report, so the page is asked for directly. Otherwise
        // the score goes first and the page follows on its answer, so that the board can include
        // it.
        if (getTotalStar() == 0)
        {
            getLeaderboardSignal.Dispatch(FirstPageScore, Down);
        }
        else
        {
            // Set before the dispatch, since the answer's handler looks at it.
            checkPushDataWhenEndBattle = true;
            pushLeaderboardSignal.Dispatch();
        }
    }

    public void pushUserDataSuccess()
    {
        if (checkPushDataWhenEndBattle)
        {
            getLeaderboardSignal.Dispatch(FirstPageScore, Down);
        }
    }

    public void loadLeaderboardSuccesss()
    {
        var detail = playerData.Detail;
        // Lowers the total to the rows that really came: 50 announced and 37 loaded gives 37. A
        // total at or below the row count is kept.
        if (detail.listUserLeaderBoard.Count < detail.totalUser)
        {
            detail.totalUser = detail.listUserLeaderBoard.Count;
        }

        view.loading.SetActive(false);
        detail.checkLoadData = true;
        if (SeasonScreens.ShowRanking is { } show && show())
        {
            view.Disapear();
            return;
        }

        // No ranking popup here yet: the rows stay loaded and the season popup stays.
        view.btnSeasonRank.Interactable = true;
    }

    // The requests gave up: nothing more will come, so the rank button works again.
    private void OnNoAnswer()
    {
        // The loading node marks a rank request in progress; with it hidden, a failure of some
        // other request changes nothing here.
        if (view.loading.ActiveSelf)
        {
            view.loading.SetActive(false);
            view.btnSeasonRank.Interactable = true;
        }
    }

    public void OnSeasonRuleClick()
    {
        if (SeasonScreens.ShowRule is { } show && show())
        {
            view.DismissSeasonRule();
        }
    }

    public void OnBack()
    {
        // Leaves to the right while the battle-mode popup is told to come in from the left.
        view.Disapear();
        SeasonScreens.ShowBattleMode?.Invoke(-(int)SeasonBattlePopupView.SlideX);
    }

    /// <summary>
    /// With true it sends the score and returns, leaving the buttons as they are; the answer then
    /// carries on in pushUserDataSuccess. With false nothing is sent and the popup is made ready
    /// for use.
    /// </summary>
    public void pushItem(bool checkPushData)
    {
        checkPushDataWhenEndBattle = checkPushData;
        if (checkPushData)
        {
            pushLeaderboardSignal.Dispatch();
            return;
        }

        view.btnNextWave.Interactable = true;
        view.btnPreviousWave.Interactable = true;
        view.btnSeasonRank.Interactable = true;
        view.InitCurrentWave();
    }

    public int getTotalStar() => playerData.Detail.seasonWaveStar.Sum();

    public void OnNextWave()
    {
        var detail = playerData.Detail;
        if (ConfigReader.ReadSeasonWaveConfig(detail.currentSeasonWave + 1) == null || detail.currentSeasonWave == ConfigReader.ReadSeasonBattleMaxWave())
        {
            return;
        }

        DisableForEdit(detail);
        detail.currentSeasonWave += 1;
        // Current wave and star list grow together, the skipped wave counting as won with one
        // star. With current 5 and 4 entries the result is 6 and 5, so InitCurrentWave finds
        // nothing to repair.
        detail.seasonWaveStar.Add(1);
        pushItem(false);
    }

    public void OnPreviousWave()
    {
        var detail = playerData.Detail;
        if (detail.currentSeasonWave < 2)
        {
            return;
        }

        DisableForEdit(detail);
        // Must run before the current wave is lowered, because the test reads it: at current 5 it
        // drops wave 4, the one being taken back.
        detail.listTotalRewards.RemoveAll(w => w == detail.currentSeasonWave - 1);
        detail.currentSeasonWave -= 1;
        detail.seasonWaveStar.RemoveAt(detail.seasonWaveStar.Count - 1);
        // Covers a list that was one entry too long: 5 entries at current 5 become 4 and 4, and
        // this second removal leaves 3, one below the current wave as InitCurrentWave expects.
        if (detail.seasonWaveStar.Count == detail.currentSeasonWave && detail.seasonWaveStar.Count > 0)
        {
            detail.seasonWaveStar.RemoveAt(detail.seasonWaveStar.Count - 1);
        }

        pushItem(false);
    }

    /// <summary>
    /// Blocks further clicks while the waves are edited; pushItem(false), called at the end of both
    /// edits, turns the buttons on again.
    /// </summary>
    private void DisableForEdit(PlayerDetail detail)
    {
        view.btnNextWave.Interactable = false;
        view.btnPreviousWave.Interactable = false;
        view.btnSeasonRank.Interactable = false;
        detail.checkLoadData = false;
    }
}
