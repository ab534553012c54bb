/*
 * Drives the season panel of the battle-mode popup from a leaderboard push to a finished screen.
 * Opening or refilling the popup calls StartPush, which shows the spinner and dispatches the push;
 * the result returns as a game event, either to pushUserDataSuccess, which fills the panel through
 * Init or settles a reward, or to noCallBack, which shows the unreachable face. The fills leave
 * flags that OnRankBattleClick reads later to decide between notice, settlement and entry. What is
 * owed is kept as two list lengths in the player's detail: totalSeasons grows on entry,
 * totalDiamonds on settlement, and a longer totalSeasons means an unsettled reward.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The battle-mode popup's season faces: each showing pushes the season score and the answer picks the face
/// (locked before normal wave 30, a running season, between seasons, or the server unreachable); the rank battle
/// opens the season popup once the end-of-season reward is settled.
/// </summary>
public partial class BattleModePopupMediator
{
    /// <summary>
    /// Compared with totalOfWinningBattle + 1, the wave now being played: 28 wins give wave 29 and
    /// stay locked, 29 wins give 30 and unlock.
    /// </summary>
    public const int UnlockWave = 30;
    /// <summary>
    /// Appended to totalDiamonds to mark a season as settled; the checks in this class read only
    /// that list's count, not the amount.
    /// </summary>
    public const int SeasonRewardEntry = 500;
    public const float SpinDegreesPerSecond = 500f;
    public const string LockedText = "UNLOCK AT FORTRESS DEFENSE WAVE 30";
    public const string UnreachableText = "Can not connect to server";
    public const string NextSeasonNotice = "Please wait for the next season \ncoming up soon";
    public const string DefaultBanner = "Default";
    public const float NoticeRise = 7.5f;

    /// <summary>The running season's remaining time as last shown; the season screens show the same text.</summary>
    public static string currentTime = "";

    /// <summary>
    /// The text is static and outlives a popup instance, so its reset is registered with
    /// GameStatics.
    /// </summary>
    static BattleModePopupMediator() => GameStatics.Register(() => currentTime = "");

    [Inject] public PushLeaderboardSignal pushLeaderboardSignal { get; set; } = null!;

    /// <summary>The last fill showed a running season: the rank battle may be entered.</summary>
    public bool isChangeView;

    /// <summary>The pending push was started to settle a season reward.</summary>
    public bool checkPush;

    /// <summary>The last fill came from a server answer: outside a season the rank battle shows the notice.</summary>
    public bool checkShowNoti;

    /// <summary>
    /// Seconds left in the season as CheckTick last received them; it is a snapshot and is not
    /// counted down here.
    /// </summary>
    public long timedelay;
    public long totalTick;

    /// <summary>The art names on show: banner and title (the shell draws them with its own sprites).</summary>
    public string BannerArt { get; private set; } = "";

    public string TitleArt { get; private set; } = "";

    /// <summary>Which face the last fill chose.</summary>
    public SeasonFace Face { get; private set; } = SeasonFace.Loading;

    private Label? _lettering;
    private Node? _localNotice;

    partial void RegisterSeasonFaces()
    {
        totalTick = DateTime.UtcNow.Ticks;
        Listen(view.btnRankBattle, OnRankBattleClick);
        // Pressing hides the flash; the click that follows lights it again while a season is
        // running.
        ListenPress(view.btnRankBattle, () => view.flashRank.SetActive(false));
        Listen(view.btnCollect, OnCollectClick);
        Listen(GameEvent.PushAllLeaderboardSuccessful, pushUserDataSuccess);
        Listen(GameEvent.NoCallBack, noCallBack);
        // This static hook holds on to the popup through its lambda, so the next line clears it
        // when the popup is removed.
        SeasonScreens.ShowBattleMode = pos => view.Apear(pos);
        ReleaseOnRemove(() => SeasonScreens.ShowBattleMode = null);
        // Must be built before the SetTitle call below, because SetTitle writes the lettering only
        // when the label exists.
        _lettering = UiBuild.Text(UiBuild.Child(view.titleShowdown.Node, "Lettering"), "", 2.2f, UiBuild.TextLight,
            SortingLayer.Popup, view.titleShowdown.OrderInLayer + 2);
        // The longest season names ("Mother's Day Monster") are drawn smaller rather than past the plate.
        _lettering.MaxWidth = view.titleShowdown.Size.X - 1.5f;
        // Until a season answer names its title, the plate carries the default one (the locked face shows it too).
        SetTitle("mode_1_title");
        // The title art carries the season's lettering; the showdown line goes below it, above the time.
        view.lblShowDown.Node.LocalPosition = new Vector2(view.lblShowDown.Node.LocalPosition.X, -0.6f);
        UiBuild.Text(UiBuild.Child(view.nextSeason, "Caption", 0f, 2.6f), "NEXT SEASON IN", 1.8f, UiBuild.TextLight, SortingLayer.Popup, 5);
        _localNotice = UiBuild.Child(view.form, "LocalNotice", 0f, -23.5f);
        UiBuild.Text(_localNotice, "Local season: kept by the game server on this computer", 1.7f, Color.FromHex("#7a4b00"), SortingLayer.Popup, 4,
            TextAlignment.Center, 44f);
    }

    partial void OpenSeasonFaces()
    {
        // The flag chooses the event a push answer raises. False gives
        // PushAllLeaderboardSuccessful, the one this popup listens to; with true the answer would
        // pass by and leave the spinner on.
        playerData.Detail.isPushScore = false;
        StartPush();
    }

    partial void InitNewSeasonFaces()
    {
        playerData.Detail.isPushScore = false;
        StartPush();
    }

    /// <summary>
    /// Clears checkPush so that the answer refills the panel instead of settling a reward. The rank
    /// button stays disabled until a fill calls EnableButtons, and the state is set before the
    /// dispatch so an answer finds it ready.
    /// </summary>
    private void StartPush()
    {
        view.objRank.SetActive(false);
        view.loading.SetActive(true);
        checkPush = false;
        view.btnRankBattle.Interactable = false;
        view.form.SetActive(true);
        _localNotice?.SetActive(Kelvane.HTTP.GameServerConnection.LocalServerAnswers);
        Face = SeasonFace.Loading;
        pushLeaderboardSignal.Dispatch();
    }

    protected override void Update()
    {
        if (view.loading.ActiveInHierarchy)
        {
            view.iconLoading.Node.LocalRotation += SpinDegreesPerSecond * Time.DeltaTime;
        }
    }

    /// <summary>
    /// Serves two kinds of push, told apart by checkPush: a plain refresh ends in Init, while one
    /// started by the collect button or by a rank battle with a reward owed goes on to settlement.
    /// </summary>
    public void pushUserDataSuccess()
    {
        view.loading.SetActive(false);
        if (!checkPush)
        {
            view.form.SetActive(true);
            Init();
            return;
        }

        var detail = playerData.Detail;
        // Zero means no finished season is recorded; PushLeaderboardCommand.Apply fills the old
        // fields when the season changes. The reward screen is told whether the league number
        // rose, so old league 2 and new league 3 pass true.
        if (detail.oldSeasonId != 0)
        {
            // The reward popups come with the ranking screens; until then the reward stays owed and this popup stays.
            if (SeasonScreens.ShowSeasonReward is { } show && show(detail.oldLeagueId < detail.leagueId))
            {
                view.Disapear(SlideDistance);
            }
            else
            {
                Init();
            }

            return;
        }

        // No finished season is recorded: the reward counts as settled and nothing is paid.
        detail.totalDiamonds.Add(SeasonRewardEntry);
        // Equal counts mean nothing older is owed, so the running season is entered at once: 3
        // seasons and 2 diamonds become 3 and 3, then 4 and 3. With 3 and 1 the result is 3 and 2,
        // and the flag stays set for another settlement.
        if (detail.totalSeasons.Count == detail.totalDiamonds.Count)
        {
            detail.totalSeasons.Add(true);
            detail.lastSeasonCollectReward = false;
        }

        OpenSeasonPopup();
    }

    /// <summary>
    /// Raised right after the third send, without waiting for its answer. A late answer can still
    /// raise the success event, and Init then replaces the unreachable face.
    /// </summary>
    public void noCallBack()
    {
        view.loading.SetActive(false);
        view.form.SetActive(true);
        InitNoCallBack();
    }

    public int getTotalStar()
    {
        var total = playerData.Detail.seasonWaveStar.Sum();
        Debugger.Log("Season1_" + total);
        return total;
    }

    /// <summary>
    /// Picks the face in a fixed order: wave lock first, then off-season, then running season.
    /// Nodes keep their state between fills, so each branch must set both what it shows and what an
    /// earlier face may have left on.
    /// </summary>
    public void Init()
    {
        var detail = playerData.Detail;
        view.objRank.SetActive(true);
        getTotalStar();
        EnableButtons();
        checkShowNoti = true;
        view.titleShowdown.Node.SetActive(true);
        view.flashRank.SetActive(false);
        SetCurrentWave();
        if (detail.totalOfWinningBattle + 1 < UnlockWave)
        {
            Face = SeasonFace.Locked;
            view.lblLock.Text = LockedText;
            view.btnCollect.Node.SetActive(false);
            view.imgBattleModeBlack.Node.SetActive(true);
            view.lockSeason.Node.SetActive(true);
            view.imgBattleMode.Node.SetActive(false);
            view.lblTime.Node.SetActive(false);
            view.txtTime.Node.SetActive(false);
            view.nextSeason.SetActive(false);
            isChangeView = false;
            SetAlpha(view.imgOffSeason, 0f);
            dispatcher.Dispatch((int)GameEvent.OnEndSeason);
            return;
        }

        view.lblLock.Text = "";
        // Seconds between two server values, not the device clock. The developer's day-back
        // control lowers currentTime by 86400, which lengthens this by one day.
        var remaining = detail.nextTime - detail.currentTime;
        // A season id of -1 stands for the gap between seasons.
        if (detail.seasonId == -1)
        {
            Face = SeasonFace.OffSeason;
            dispatcher.Dispatch((int)GameEvent.OnEndSeason);
            if (!detail.lastSeasonCollectReward)
            {
                // Left set for the next season, where it makes the first rank battle settle what
                // is owed or restart the ladder before entry.
                detail.lastSeasonCollectReward = true;
            }

            // Collecting is offered only while a reward is owed, for example 3 seasons against 2
            // diamonds.
            view.btnCollect.Node.SetActive(detail.totalSeasons.Count > detail.totalDiamonds.Count);
            SetTitle("mode_1_title");
            view.titleShowdown.Node.SetActive(false);
            SetAlpha(view.imgOffSeason, 1f);
            view.imgBattleModeBlack.Node.SetActive(true);
            view.nextSeason.SetActive(true);
            view.lockSeason.Node.SetActive(false);
            view.imgBattleMode.Node.SetActive(false);
            view.lblTime.Node.SetActive(false);
            view.txtTime.Node.SetActive(false);
            isChangeView = false;
            // With no time left the countdown is hidden; SetTimeRemaining would otherwise show
            // "less 1m" for zero or a negative value.
            if (remaining < 1)
            {
                view.nextSeason.SetActive(false);
                return;
            }

            view.txtTimeRemain.Text = SetTimeRemaining(remaining);
            return;
        }

        Face = SeasonFace.Season;
        // Has to run before the time text is made below, since it stores the seconds in timedelay.
        CheckTick(remaining);
        isChangeView = true;
        view.flashRank.SetActive(true);
        // Apply sets isChangeVer when the id moves away from any season other than -1, so a direct
        // change of season is also treated as a fresh one.
        if (detail.isChangeVer)
        {
            detail.lastSeasonCollectReward = true;
        }

        if (detail.lastSeasonCollectReward)
        {
            dispatcher.Dispatch((int)GameEvent.OnNewSeason);
        }

        SetAlpha(view.imgOffSeason, 0f);
        view.btnCollect.Node.SetActive(false);
        view.imgBattleMode.Node.SetActive(true);
        view.lblTime.Node.SetActive(true);
        view.txtTime.Node.SetActive(true);
        view.imgBattleModeBlack.Node.SetActive(false);
        view.lockSeason.Node.SetActive(false);
        view.nextSeason.SetActive(false);
        currentTime = SetTimeRemaining(timedelay);
        view.txtTime.Text = currentTime;
    }

    /// <summary>
    /// Reuses the lock plate for the connection text. Clearing checkShowNoti and isChangeView makes
    /// a rank tap neither promise a next season nor enter one.
    /// </summary>
    public void InitNoCallBack()
    {
        Face = SeasonFace.Unreachable;
        view.objRank.SetActive(true);
        getTotalStar();
        checkShowNoti = false;
        EnableButtons();
        view.flashRank.SetActive(false);
        SetCurrentWave();
        view.btnCollect.Node.SetActive(false);
        view.imgBattleModeBlack.Node.SetActive(true);
        view.lockSeason.Node.SetActive(true);
        view.lblLock.Text = UnreachableText;
        view.imgBattleMode.Node.SetActive(false);
        view.lblTime.Node.SetActive(false);
        view.txtTime.Node.SetActive(false);
        view.titleShowdown.Node.SetActive(false);
        view.nextSeason.SetActive(false);
        isChangeView = false;
        SetAlpha(view.imgOffSeason, 0f);
    }

    /// <summary>The season's art by its banner, its title, the remaining seconds and the "Showdown" line.</summary>
    public void CheckTick(long seconds)
    {
        // The title may be set twice and the last one wins: an unknown banner gets the mode_1
        // picture but the season's own name, while "Default" keeps both the mode_1 picture and
        // title.
        var detail = playerData.Detail;
        var banner = detail.banner;
        var art = BannerSprite(banner);
        SetBanner(art ?? "mode_1");
        if (art == null)
        {
            SetTitle("mode_1_title");
        }

        if (banner != DefaultBanner)
        {
            SetTitle(convertNameToSpriteName(detail.curSeasonName));
        }

        timedelay = seconds;
        view.lblShowDown.Text = "Showdown " + detail.seasonId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"mode_2" to "mode_13" for the season banners; null for "Default" and any other name.</summary>
    public static string? BannerSprite(string banner) => banner switch
    {
        "Halloween" => "mode_2",
        "TurkeyInvasion" => "mode_3",
        "SantaSlay" => "mode_4",
        "NewYearBlowout" => "mode_5",
        "ZombieCarnival" => "mode_6",
        "LuckOfTheDieRish" => "mode_7",
        "AprilFoolSlay" => "mode_8",
        "MotherDayMonster" => "mode_9",
        "JuneBugHunt" => "mode_10",
        "IndependenceDay" => "mode_11",
        "Heatwave" => "mode_12",
        "BackToDrool" => "mode_13",
        _ => null,
    };

    /// <summary>
    /// Shows the two largest units and drops the rest: 93784 gives "1D 2H", 7384 gives "2H 3M", 150
    /// gives "2M" and 59 gives "less 1m".
    /// </summary>
    public static string SetTimeRemaining(long t)
    {
        var days = t / 86400;
        var hours = t % 86400 / 3600;
        var minutes = t % 3600 / 60;
        if (t >= 86400)
        {
            return days.ToString(CultureInfo.InvariantCulture) + "D " + hours.ToString(CultureInfo.InvariantCulture) + "H";
        }

        if (t % 86400 >= 3600)
        {
            return hours.ToString(CultureInfo.InvariantCulture) + "H " + minutes.ToString(CultureInfo.InvariantCulture) + "M";
        }

        if (t % 3600 >= 60)
        {
            return minutes.ToString(CultureInfo.InvariantCulture) + "M";
        }

        return "less 1m";
    }

    /// <summary>
    /// Trimming first keeps outer spaces from becoming hyphens, and inner apostrophes survive:
    /// "*Mother's Day Monster*" becomes "mother's-day-monster".
    /// </summary>
    public static string convertNameToSpriteName(string name) =>
        name.Trim('*', ' ', '\'').ToLowerInvariant().Replace(" ", "-", StringComparison.Ordinal);

    public void OnRankBattleClick()
    {
        var detail = playerData.Detail;
        var unlocked = detail.totalOfWinningBattle + 1 >= UnlockWave;
        if (isChangeView)
        {
            view.flashRank.SetActive(true);
        }
        else if (unlocked && checkShowNoti)
        {
            ShowNotice();
        }

        // Set on every tap, even one that goes no further; the settlement branch below turns it
        // back off so that its answer reaches this popup.
        detail.isPushScore = true;
        if (!unlocked || !isChangeView)
        {
            return;
        }

        // A fresh season with an older reward owed is not entered yet: the push settles it first,
        // and pushUserDataSuccess continues from there.
        if (detail.totalSeasons.Count > detail.totalDiamonds.Count && detail.lastSeasonCollectReward)
        {
            detail.isPushScore = false;
            view.loading.SetActive(true);
            checkPush = true;
            pushLeaderboardSignal.Dispatch();
            return;
        }

        // First entry into a fresh season: the flag is cleared so that later taps don't restart
        // the ladder, and the added entry marks this season as owed.
        if (detail.lastSeasonCollectReward)
        {
            detail.lastSeasonCollectReward = false;
            detail.totalSeasons.Add(true);
            PushLeaderboardCommand.RestartLadder(detail);
        }
        else if (detail.totalSeasons.Count == detail.totalDiamonds.Count)
        {
            // Ladder progress is kept here; only the missing entry is added, so counts of 3 and 3
            // become 4 and 3. If totalSeasons is already longer, the season was entered before and
            // the popup simply opens.
            detail.totalSeasons.Add(true);
            detail.lastSeasonCollectReward = false;
        }

        OpenSeasonPopup();
    }

    /// <summary>
    /// Does not check that a reward is owed; it relies on Init showing the button only then.
    /// </summary>
    public void OnCollectClick()
    {
        playerData.Detail.isPushScore = false;
        checkPush = true;
        pushLeaderboardSignal.Dispatch();
    }

    private void OpenSeasonPopup()
    {
        if (ServiceLocator.IsSet<SeasonBattlePopupMediator>())
        {
            ServiceLocator.Get<SeasonBattlePopupMediator>().view.Apear(true);
        }

        view.Disapear(-SlideDistance);
    }

    private void ShowNotice()
    {
        var note = view.note;
        if (note.GetComponent<Label>() is { } text)
        {
            text.Text = NextSeasonNotice;
        }

        var y = view.btnCollect.Node.WorldPosition.Y;
        note.WorldPosition = new Vector2(0f, y + NoticeRise);
        note.SetActive(true);
        // Stops the tweens of an earlier tap before the scale is reset, so an old shrink can't
        // hide the restarted notice.
        Tweens.Kill(note);
        note.LocalScale = Vector2.One;
        note.TweenScale(0.5f, 1.5f).SetEase(Ease.InBack).OnComplete(() => note.SetActive(false));
        note.TweenLocalMove(new Vector2(note.LocalPosition.X, 12f), 1f).SetDelay(1f);
    }

    private void EnableButtons()
    {
        view.btnRankBattle.Interactable = true;
        view.btnNormalBattle.Interactable = true;
        view.btnCollect.Interactable = true;
    }

    private void SetBanner(string art)
    {
        BannerArt = art;
        var (sprite, color) = SeasonArt.Look(art);
        view.imgBattleMode.SpriteName = sprite;
        view.imgBattleMode.Color = color;
    }

    /// <summary>
    /// TitleArt is recorded even when the lettering label has not been built.
    /// </summary>
    private void SetTitle(string art)
    {
        TitleArt = art;
        if (_lettering != null)
        {
            _lettering.Text = SeasonArt.Lettering(art);
        }
    }

    /// <summary>
    /// Keeps the sprite's red, green and blue, so the off-season picture is shown or hidden by
    /// transparency alone.
    /// </summary>
    private static void SetAlpha(SpriteRenderer sprite, float alpha)
    {
        var c = sprite.Color;
        sprite.Color = new Color(c.R, c.G, c.B, alpha);
    }
}

/// <summary>The faces of the battle-mode popup's season panel.</summary>
public enum SeasonFace
{
    /// <summary>
    /// Holds from StartPush until a success or no-answer event fills the panel.
    /// </summary>
    Loading,
    Locked,
    OffSeason,
    Season,
    Unreachable,
}
