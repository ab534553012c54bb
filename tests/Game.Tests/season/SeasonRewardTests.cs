/*
 * Drives the end-of-season popups through their mediators over a one-floor tower, with scripted
 * web replies instead of a server. Two tests share a path: stale season data goes into the
 * player's detail, the battle mode popup opens, and pressing rank battle must lead to the
 * promotion or the rank reward popup. The row test skips that path and fills the old league,
 * season and rank by hand before collecting. Popups slide in simulated time, so each click is
 * followed by RunSeconds before anything is asserted.
 */
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

/// <summary>The end-of-season reward popups reached from the battle-mode popup, and the rule popup.</summary>
public sealed class SeasonRewardTests : IDisposable
{
    private readonly TowerFixture _tower;

    /// <summary>
    /// Builds one floor with the shell, then sets the request root and shares the signals before
    /// LoadDataSuccess is dispatched, so whatever reacts to that event already finds both in place.
    /// </summary>
    public SeasonRewardTests()
    {
        _tower = new TowerFixture((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 1);
            player.Detail.playerName = "Zoe";
        }, shell: true);
        HTTPRequestManager.Configure(LeaderboardCommandTests.Root);
        SeasonTestSupport.ShareSignals(_tower);
        _tower.Dispatcher.Dispatch((int)GameEvent.LoadDataSuccess);
    }

    /// <summary>
    /// The request root is static and would outlive the fixture, so it is cleared here for the
    /// tests that run afterwards.
    /// </summary>
    public void Dispose()
    {
        HTTPRequestManager.Configure(null);
        _tower.Dispose();
    }

    private PlayerDetail Detail => _tower.Player.Detail;

    private static BattleModePopupMediator BattleMode => ServiceLocator.Get<BattleModePopupMediator>();

    private static SeasonRankRewardPopupMediator RankReward => ServiceLocator.Get<SeasonRankRewardPopupMediator>();

    private static SeasonUpRankRewardPopupMediator Promotion => ServiceLocator.Get<SeasonUpRankRewardPopupMediator>();

    /// <summary>
    /// Rounded to whole diamonds so the payout checks can compare exact doubles despite the
    /// conversion from BigDouble.
    /// </summary>
    private double Diamonds => Math.Round(BigDouble.ToDouble(Detail.diamond));

    // Season 6 ended in league 3 with rank 51; the server now answers season 7 in the given league.
    private void EndSeasonAndPressRankBattle(int newLeague)
    {
        // The stored season is 6 while the reply below says 7; that difference is what makes
        // season 6 count as finished.
        Detail.totalOfWinningBattle = 40;
        Detail.seasonId = 6;
        Detail.leagueId = 3;
        Detail.currentRank = 51;
        Detail.curSeasonName = "Night Of Fear";
        Detail.seasonWaveStar = new List<int> { 3, 3, 2 };
        Detail.totalSeasons = new List<bool> { true };
        // The reply has to be scripted before the popup opens, because the request can leave at
        // any moment after that. Its rank 12 differs from the stored 51, so a popup showing the
        // new rank would fail the label check.
        _tower.Host.Web.On("POST", "leaderboarddata").Reply(200, LeaderboardCommandTests.Season(7, league: newLeague, rank: 12));
        _tower.Get<IPopupController>().Open(GamePopup.BattleMode);
        _tower.Host.RunSeconds(1.5f);
        BattleMode.OnRankBattleClick();
        _tower.Host.RunSeconds(1.5f);
    }

    /// <summary>
    /// League 3 to 4 is a promotion and must show the promotion popup; staying in 3 must show the
    /// plain rank reward. In both cases the other reward popup and the battle mode popup have to be
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void After_a_season_end_the_rank_battle_leads_to_the_promotion_or_the_rank_reward(int newLeague, bool promoted)
    {
        EndSeasonAndPressRankBattle(newLeague);

        var shown = promoted ? (SeasonRewardPopupMediatorBase)Promotion : RankReward;
        var other = promoted ? (SeasonRewardPopupMediatorBase)RankReward : Promotion;
        Assert.True(shown.Node.ActiveSelf);
        Assert.False(other.Node.ActiveSelf);
        Assert.False(BattleMode.Node.ActiveSelf);
        var view = promoted ? (SeasonRankPopupRewardView)Promotion.view : RankReward.view;
        // The row is looked up with the finished league 3 and season 6, not with the season 7
        // reply. Rank 51 falls in the band 51 to 100, whose amount the label must show.
        var row = ConfigReader.ReadSeasonBattleRewardsData(3, 6)!;
        Assert.Equal("YOUR RANK: 51", view.lblYourRank.Text);
        Assert.Equal("Night Of Fear - FINISHED", view.lblHeader.Text);
        Assert.Equal(Localization.Get("TID_POPUP_TEXT_RANK") + " 51 - 100", view.lblRankInfo.Text);
        Assert.Equal(row.Endofseasonrewards51to100amount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.lblRewardInfo.Text);
        if (promoted)
        {
            // The badges name the league played and the one above it, whatever the new league is.
            Assert.Equal(("icon_rank_3", "icon_rank_4"), (Promotion.view.currentLeague.Name, Promotion.view.nextLeague.Name));
        }
    }

    [Fact]
    public void Collect_pays_once_settles_restarts_the_ladder_and_slides_the_battle_mode_back_in_to_push()
    {
        EndSeasonAndPressRankBattle(3);
        var amount = ConfigReader.ReadSeasonBattleRewardsData(3, 6)!.Endofseasonrewards51to100amount;
        var before = Diamonds;
        var paid = new List<object?>();
        ServiceLocator.Get<SignalManager>().dispatcher.AddListener((int)GameEvent.ShowDiamondRewarding, p => paid.Add(p));
        // Counted after the popups have opened, so the leaderboard request made on the way is not
        // mistaken for the push expected after collecting.
        var pushes = _tower.Host.Web.Sent.Count;
        // Both lists are filled again right before collecting, so finding them empty later shows
        // that the collect cleared them.
        Detail.seasonWaveStar = new List<int> { 3 };
        Detail.listTotalRewards = new List<int> { 10 };

        // The second click comes before a frame has run, while the popup is still up; the balance
        // and the single ShowDiamondRewarding payload below prove it pays nothing more.
        RankReward.OnBtnCollectClick();
        RankReward.OnBtnCollectClick();
        _tower.Host.RunSeconds(1.6f);

        Assert.Equal(before + amount, Diamonds);
        Assert.Equal(new object?[] { amount }, paid);
        Assert.Equal(new[] { 500 }, Detail.totalDiamonds);
        Assert.Equal((1, 1), (Detail.currentSeasonWave, Detail.currentChooseWave));
        Assert.Empty(Detail.seasonWaveStar);
        Assert.Empty(Detail.listTotalRewards);
        Assert.False(RankReward.Node.ActiveSelf);
        Assert.True(BattleMode.Node.ActiveSelf);
        // Zero is the resting position, checked to two decimals: the popup must have finished
        // sliding in, not merely be active.
        Assert.Equal(0f, BattleMode.Node.LocalPosition.X, 2);
        Assert.True(_tower.Host.Web.Sent.Count > pushes);
    }

    // League, season, rank -> the row read and the band's amount; a season outside the table pays 0.
    [Theory]
    [InlineData(3, 2, 51, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(10, 12, 10001, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 99, 5, false)]
    public void The_reward_row_follows_league_and_season_and_a_missing_row_pays_nothing(int league, int season, int rank, bool inTable)
    {
        // Ten leagues per season give a zero-based row: league 1 of season 1 is 1 + 10 - 11 = 0,
        // league 3 of season 2 is 12, league 10 of season 12 is 119. Season 99 gives 982, which
        // has no row.
        Assert.Equal(league + season * 10 - 11, ConfigReader.LeagueRow(league, season));
        Detail.oldLeagueId = league;
        Detail.oldSeasonId = season;
        Detail.oldRank = rank;
        var row = ConfigReader.ReadSeasonBattleRewardsData(league, season);
        Assert.Equal(inTable, row != null);
        var before = Diamonds;

        // The old values are set directly, so getCurrentRank must run before the collect to take
        // them up.
        RankReward.getCurrentRank();
        RankReward.OnBtnCollectClick();
        _tower.Host.RunSeconds(1.2f);

        var expected = RankBands.Amount(row, RankBands.Of(rank));
        Assert.Equal(expected, RankReward.totalAmount);
        Assert.Equal(before + expected, Diamonds);
        Assert.Equal(new[] { 500 }, Detail.totalDiamonds);
        // Rank 0 stands for no rank and leaves the label empty; the other ranks show the text of
        // their band.
        Assert.Equal(rank <= 0 ? "" : Localization.Get("TID_POPUP_TEXT_RANK") + RankBands.Label(RankBands.Of(rank)), RankReward.view.lblRankInfo.Text);
        // One case is pinned to a named column, because the expected amount otherwise comes from
        // the RankBands helper and a wrong band there could go unnoticed.
        if (league == 3 && season == 2)
        {
            Assert.Equal(ConfigReader.ReadSeasonBattleRewardsData(3, 2)!.Endofseasonrewards51to100amount, expected);
        }
    }

    [Fact]
    public void The_rule_popup_opens_from_the_season_popup_and_its_back_returns_there()
    {
        var season = ServiceLocator.Get<SeasonBattlePopupMediator>();
        var rule = ServiceLocator.Get<SeasonRulePopupMediator>();
        Detail.seasonNameHeader = "Santa Slay";
        season.view.Apear(true);
        _tower.Host.RunSeconds(1.2f);

        season.OnSeasonRuleClick();
        _tower.Host.RunSeconds(1.2f);
        Assert.True(rule.Node.ActiveSelf);
        Assert.False(season.Node.ActiveSelf);
        Assert.Equal("Santa Slay", rule.view.txtHeader.Text);
        Assert.Same(rule, _tower.Get<IPopupController>().currentPopup);

        // Going back must also leave the rank button clickable, so the season popup is usable
        // again and not just visible.
        rule.OnBack();
        _tower.Host.RunSeconds(1.2f);
        Assert.False(rule.Node.ActiveSelf);
        Assert.True(season.Node.ActiveSelf);
        Assert.True(season.view.btnSeasonRank.Interactable);
    }
}
