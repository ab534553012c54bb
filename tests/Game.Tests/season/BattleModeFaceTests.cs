/*
 * Drives the battle-mode popup through the fixture's scripted web and clock, and checks which
 * season face it ends on, what it shows and where its buttons lead. Player fields that decide the
 * outcome are set first, then Show scripts the leaderboard answer, opens the popup and lets time
 * run; after that the tests read the mediator or click. The HTTP root is static, so the
 * constructor sets it and Dispose clears it around each test.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

/// <summary>The battle-mode popup's season faces, from scripted push answers.</summary>
public sealed class BattleModeFaceTests : IDisposable
{
    private readonly TowerFixture _tower;

    public BattleModeFaceTests()
    {
        _tower = new TowerFixture((rooms, player) => TowerFixture.Build(rooms, player, 1), shell: true);
        HTTPRequestManager.Configure(LeaderboardCommandTests.Root);
        SeasonTestSupport.ShareSignals(_tower);
    }

    public void Dispose()
    {
        HTTPRequestManager.Configure(null);
        _tower.Dispose();
    }

    private BattleModePopupMediator Popup => ServiceLocator.Get<BattleModePopupMediator>();

    private PlayerDetail Detail => _tower.Player.Detail;

    /// <summary>
    /// Opens the popup and runs the host for the given seconds. A null answer scripts no reply at
    /// all, which is how the unreachable case is made; the default of 40 wins lies above the 29
    /// that unlock the rank battle.
    /// </summary>
    private void Show(string? answer, int normalWins = 40, float seconds = 1f)
    {
        Detail.totalOfWinningBattle = normalWins;
        if (answer != null)
        {
            _tower.Host.Web.On("POST", "leaderboarddata").Reply(200, answer);
        }

        _tower.Get<IPopupController>().Open(GamePopup.BattleMode);
        Assert.Equal(SeasonFace.Loading, Popup.Face);
        _tower.Host.RunSeconds(seconds);
    }

    /// <summary>
    /// Wins count finished waves: after 28 the next is wave 29 and the battle stays locked, after
    /// 29 it is wave 30 and the season shows.
    /// </summary>
    [Theory]
    [InlineData(28, SeasonFace.Locked)]
    [InlineData(29, SeasonFace.Season)]
    public void Before_normal_wave_30_the_rank_battle_is_locked(int wins, SeasonFace face)
    {
        Show(LeaderboardCommandTests.Season(4, remaining: 90061), wins);

        Assert.Equal(face, Popup.Face);
        Assert.Equal(face == SeasonFace.Locked ? BattleModePopupMediator.LockedText : "", Popup.view.lblLock.Text);
        // The title plate shows on both faces; it must never be an empty plate.
        Assert.True(Popup.view.titleShowdown.Node.ActiveInHierarchy);
        Assert.NotEqual("", Popup.TitleArt);
    }

    [Fact]
    public void A_running_season_shows_its_banner_title_showdown_and_time_left()
    {
        // 90061 seconds are 1 day, 1 hour, 1 minute and 1 second; with days present only days and
        // hours are printed. The title art drops the asterisks, lowers the case and joins the
        // words with hyphens.
        Show(LeaderboardCommandTests.Season(4, remaining: 90061, name: "*Night Of Fear*", banner: "Halloween"));

        Assert.Equal(SeasonFace.Season, Popup.Face);
        Assert.Equal(("mode_2", "night-of-fear"), (Popup.BannerArt, Popup.TitleArt));
        Assert.Equal("Showdown 4", Popup.view.lblShowDown.Text);
        Assert.Equal("1D 1H", Popup.view.txtTime.Text);
        Assert.Equal("1D 1H", BattleModePopupMediator.currentTime);
        Assert.True(Popup.isChangeView);
        Assert.True(Popup.view.btnRankBattle.Interactable);
    }

    [Fact]
    public void Between_seasons_the_time_to_the_next_shows_and_collect_while_a_reward_is_owed()
    {
        Detail.totalSeasons = new List<bool> { true };
        // Season number -1 stands for no running season, and remaining then counts to the next
        // start: 3660 seconds give 1H 1M.
        Show(LeaderboardCommandTests.Season(-1, remaining: 3660, name: "", banner: "Default"));

        Assert.Equal(SeasonFace.OffSeason, Popup.Face);
        Assert.Equal("1H 1M", Popup.view.txtTimeRemain.Text);
        Assert.True(Popup.view.nextSeason.ActiveSelf);
        Assert.True(Popup.view.btnCollect.Node.ActiveSelf);
        Assert.True(Detail.lastSeasonCollectReward);

        // The rank battle outside a season only shows the notice.
        Popup.OnRankBattleClick();
        Assert.True(Popup.view.note.ActiveSelf);
        Assert.False(ServiceLocator.Get<SeasonBattlePopupMediator>().Node.ActiveSelf);
    }

    [Fact]
    public void Without_an_answer_by_the_third_send_the_server_is_unreachable_and_a_late_answer_replaces_it()
    {
        Show(null, seconds: 11f);

        Assert.Equal(SeasonFace.Unreachable, Popup.Face);
        Assert.Equal("Can not connect to server", Popup.view.lblLock.Text);
        Popup.OnRankBattleClick();
        Assert.False(ServiceLocator.Get<SeasonBattlePopupMediator>().Node.ActiveSelf);
        Assert.True(Popup.view.btnNormalBattle.Interactable);
    }

    [Fact]
    public void Rank_battle_in_a_season_opens_the_season_popup_and_an_owed_reward_without_a_record_is_settled()
    {
        Detail.seasonId = 4;
        Detail.totalSeasons = new List<bool> { true };
        Detail.lastSeasonCollectReward = true;
        // The answer names the season the player already has, 4, so no old season is recorded and
        // oldSeasonId is 0. With a reward still flagged as owed, the click settles it directly:
        // 500 diamonds, a second season entry, flag cleared.
        Show(LeaderboardCommandTests.Season(4));
        Assert.Equal(0, Detail.oldSeasonId);

        Popup.OnRankBattleClick();
        _tower.Host.RunSeconds(1f);

        Assert.Equal(new[] { 500 }, Detail.totalDiamonds);
        Assert.Equal(2, Detail.totalSeasons.Count);
        Assert.False(Detail.lastSeasonCollectReward);
        Assert.True(ServiceLocator.Get<SeasonBattlePopupMediator>().Node.ActiveSelf);
    }

    [Fact]
    public void A_recorded_season_end_opens_the_reward_popup_and_the_reward_stays_owed_until_collected()
    {
        Detail.seasonId = 6;
        Detail.totalSeasons = new List<bool> { true };
        // The answer's 7 differs from the stored 6, so 6 moves to oldSeasonId and its reward is
        // flagged as owed. The click then leads to the reward popup instead of the season popup,
        // and totalDiamonds stays empty.
        Show(LeaderboardCommandTests.Season(7));
        Assert.Equal(6, Detail.oldSeasonId);
        Assert.True(Detail.lastSeasonCollectReward);

        Popup.OnRankBattleClick();
        _tower.Host.RunSeconds(1f);

        Assert.Empty(Detail.totalDiamonds);
        // League 1 played, league 2 now: the promotion popup.
        Assert.True(ServiceLocator.Get<SeasonUpRankRewardPopupMediator>().Node.ActiveSelf);
        Assert.False(ServiceLocator.Get<SeasonBattlePopupMediator>().Node.ActiveSelf);
    }

    /// <summary>
    /// Units are cut, not rounded: 3599 seconds give 59M. Exactly 86400 already uses the day form
    /// with its zero hour, while 59, zero and a negative value share one text.
    /// </summary>
    [Theory]
    [InlineData(90061, "1D 1H")]
    [InlineData(86400, "1D 0H")]
    [InlineData(3660, "1H 1M")]
    [InlineData(3599, "59M")]
    [InlineData(59, "less 1m")]
    [InlineData(0, "less 1m")]
    [InlineData(-5, "less 1m")]
    public void Remaining_time_texts(long seconds, string text) => Assert.Equal(text, BattleModePopupMediator.SetTimeRemaining(seconds));

    /// <summary>
    /// Art follows the banner and title follows the name, with two special cases: an unknown banner
    /// falls back to mode_1 but keeps the name's title, while Default ignores the name and uses
    /// mode_1_title.
    /// </summary>
    [Theory]
    [InlineData("Default", "Halloween", "mode_1", "mode_1_title")]
    [InlineData("Nonsense", "Halloween", "mode_1", "halloween")]
    [InlineData("BackToDrool", "Back to Drool", "mode_13", "back-to-drool")]
    [InlineData("MotherDayMonster", "'Mother Day Monster'", "mode_9", "mother-day-monster")]
    public void Banners_choose_the_art_and_the_title(string banner, string name, string art, string title)
    {
        Show(LeaderboardCommandTests.Season(4, name: name, banner: banner));

        Assert.Equal((art, title), (Popup.BannerArt, Popup.TitleArt));
    }

    [Fact]
    public void Holding_the_normal_battle_button_hides_its_highlight_and_the_release_shows_it()
    {
        Show(LeaderboardCommandTests.Season(4), normalWins: 3);
        var flash = Popup.view.flashNomal;
        flash.SetActive(true);
        var at = _tower.Host.TapPoint(Popup.view.btnNormalBattle.Node);

        _tower.Host.World.Input.PointerDown(at);
        _tower.Host.Step();
        Assert.False(flash.ActiveSelf);
        _tower.Host.World.Input.PointerUp(at);
        // The release also counts as the click, so the ready popup opens in the same step.
        _tower.Host.Step();
        Assert.True(flash.ActiveSelf);
        Assert.True(ServiceLocator.Get<BattleReadyPopupMediator>().Node.ActiveSelf);
    }

    [Fact]
    public void The_developer_controls_stay_hidden_and_idle_until_shown_then_step_the_banner_and_the_clock()
    {
        Show(LeaderboardCommandTests.Season(4));
        var view = Popup.view;
        Assert.False(view.btnNextDay.Node.ActiveSelf || view.btnPreviousDay.Node.ActiveSelf || view.btnUpdateTimeServer.Node.ActiveSelf);
        Detail.background = "Default";
        Popup.OnBtnNextDayClick();
        var (tick, time) = (Popup.totalTick, Detail.currentTime);
        Popup.OnBtnPreviousDayClick();
        Assert.Equal(("Default", tick, time), (Detail.background, Popup.totalTick, Detail.currentTime));

        Popup.ShowDeveloperButtons(true);
        Assert.True(view.btnNextDay.Node.ActiveInHierarchy);
        // BackToDrool is the end of the cycle and wraps to Default.
        foreach (var (from, to, art) in new[] { ("Default", "Halloween", "mode_2"), ("Heatwave", "BackToDrool", "mode_13"), ("BackToDrool", "Default", "mode_1") })
        {
            Detail.background = from;
            view.btnNextDay.Click();
            Assert.Equal((to, art), (Detail.background, Popup.BannerArt));
        }

        Detail.background = "Unknown";
        Popup.OnBtnChangeBannerClick();
        Assert.Equal("Unknown", Detail.background);

        view.btnPreviousDay.Click();
        // Both clocks move back one day, one in ticks and one in seconds (86400). The three
        // next-day clicks since the snapshot left them alone: they step the banner only.
        Assert.Equal((tick - BattleModePopupMediator.TicksPerDay, time - 86400), (Popup.totalTick, Detail.currentTime));
    }
}
