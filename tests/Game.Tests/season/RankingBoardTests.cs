/*
 * Runs the ranking popup against a real loopback server, with RankingBoard supplying the tower,
 * the server and the player. A test first pushes extra players, then opens the popup, and then
 * scrolls, searches for the player or switches to the tier tab. Entries collect in the player's
 * listUserLeaderBoard, while the popup shows them through a fixed set of recycled rows. The flags
 * check, checkScoller and checkWhenClickBtn tell when a page has settled, whether paging goes on
 * and whether a search is running, so the tests wait on them.
 */
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;

namespace Shelter.Game.Tests.Season;

/// <summary>The ranking popup's board and tier tab against the loopback server and its computer rivals.</summary>
public sealed class RankingBoardTests
{
    private static RankingTiersPopupMediator Ranking => RankingBoard.Ranking;

    [Fact]
    public void The_rank_button_opens_the_board_on_the_players_league_with_header_and_marked_rows()
    {
        using var board = new RankingBoard(stars: 5);
        board.AddPlayers(1, _ => 300);
        // The name is emptied after the board was built, because the constructor sets it to Zoe
        // and pushes it.
        board.Detail.playerName = "";
        board.OpenRanking();
        var view = Ranking.view;

        // Badge names count leagues from 1 but LeagueName counts from 0, so league 1 pairs
        // icon_rank_1 with LeagueName(0).
        Assert.Equal("icon_rank_1", view.iconRank.Name);
        Assert.Equal(RankingTiersPopupView.LeagueName(0) + " ranking", view.txtLeagueRank.Text);
        Assert.Equal(board.Detail.currentRank.ToString(CultureInfo.InvariantCulture), view.yourRank.Text);
        Assert.Equal("5", view.totalStar.Text);
        // An empty name is replaced on screen and in the model.
        Assert.Equal((RankingTiersPopupView.DefaultName, RankingTiersPopupView.DefaultName), (view.playerName.Text, board.Detail.playerName));
        // The board has 22 entries, made of 20 rivals, one added player and Zoe, yet only twenty
        // rows are built.
        Assert.Equal(Enumerable.Range(1, 20), Ranking.listItems.Select(r => r.index));

        var rows = Ranking.listItems;
        Assert.Equal("300", rows[0].txtTotalStar.Text);
        Assert.True(rows[0].cellTheFirstRanking.ActiveSelf);
        Assert.True(rows[1].cellTheSecondRanking.ActiveSelf);
        Assert.True(rows[2].cellTheThirdRanking.ActiveSelf);
        Assert.True(rows[3].cellOtherRanking.ActiveSelf);
        // Rank text is fully opaque for the first three places and fades to 0.7 from the fourth.
        Assert.Equal((1f, 0.7f), (rows[2].txtRank.Color.A, rows[3].txtRank.Color.A));
        // A full 300 stars below league 10 shows the next league's badge.
        Assert.Equal(("icon_rank_2", true), (rows[0].iconRankUp.Name, rows[0].iconRankUp.Node.ActiveSelf));
        Assert.False(rows[1].iconRankUp.Node.ActiveSelf);
    }

    [Fact]
    public void Scrolling_recycles_twenty_rows_numbered_across_pages_until_a_page_brings_no_new_row()
    {
        // 20 rivals, 60 players of distinct scores and the player: four pages and one without a new row.
        using var board = new RankingBoard(stars: 1);
        // Scores run from 299 down to 63 in steps of four, so no two of the added players tie.
        board.AddPlayers(60, i => 299 - i * 4);
        board.OpenRanking();
        var seen = new HashSet<int>();

        board.ScrollToTheEnd(() =>
        {
            var rows = Ranking.listItems;
            // The row count stays at twenty while scrolling, because rows are renumbered instead
            // of added, and their list order must keep following the numbers.
            Assert.Equal(RankingTiersPopupMediator.MAX_ELE, rows.Count);
            Assert.Equal(Enumerable.Range(rows[0].index, 20), rows.Select(r => r.index));
            foreach (var row in rows.Where(r => r.Node.ActiveSelf))
            {
                // Each drawn row shows the entry of its number, at its number's place.
                var entry = board.Detail.listUserLeaderBoard[row.index - 1];
                Assert.Equal(entry.rank.ToString(CultureInfo.InvariantCulture), row.txtRank.Text);
                Assert.Equal(UIRankItemElementView.GetYPosOfItem(row.index), row.Node.LocalPosition.Y);
                seen.Add(row.index);
            }
        });

        var held = board.Detail.listUserLeaderBoard;
        // 20 rivals, 60 added players and Zoe make 81. Distinct ids show that merging pages
        // duplicated nobody, and ranks 1 to 81 show that nobody was skipped.
        Assert.Equal(81, held.Count);
        Assert.Equal(held.Count, held.Select(r => r.id).Distinct().Count());
        Assert.Equal(Enumerable.Range(1, 81), held.Select(r => r.rank));
        Assert.False(Ranking.checkScoller);
        Assert.Equal(81, board.Detail.totalUser);
        Assert.Contains(81, seen);
        // Once paging has ended, jumping to the top and far past the bottom must not ask for
        // another page.
        var asked = board.PagesAsked;
        board.Tower.Host.RunSeconds(1f);
        Ranking.view.rankingCollection.MoveTo(0f);
        Ranking.view.rankingCollection.MoveTo(1000f);
        board.Tower.Host.RunSeconds(1f);
        Assert.Equal(asked, board.PagesAsked);
    }

    [Fact]
    public void The_current_rank_button_pages_down_to_the_player_and_centres_the_row()
    {
        using var board = new RankingBoard(stars: 10);
        // The lowest added score is 63, so Zoe with 10 stars ranks below all sixty and the search
        // has to load further pages to find her.
        board.AddPlayers(60, i => 299 - i * 4);
        board.OpenRanking();

        Ranking.OnBtnCurrentRankClick();
        board.Tower.Host.RunUntil(() => !Ranking.checkWhenClickBtn, 30f);

        var held = board.Detail.listUserLeaderBoard;
        // The position r counts from 0 while row numbers count from 1, hence r + 1 below.
        var r = held.FindIndex(s => s.id == "player-zoe");
        Assert.True(r > 6, "the player stands below the first page");
        var you = Assert.Single(Ranking.listItems, row => row.iconYou.ActiveSelf);
        Assert.Equal(r + 1, you.index);
        Assert.True(you.effectYou.ActiveSelf);
        // The content offset leaves two rows above the player, or six when the player is among the
        // last entries. With 81 users, r = 70 gives 68 * 4.7 = 319.6, and r = 80 gives 74 * 4.7 =
        // 347.8.
        var y = r <= board.Detail.totalUser - 3 ? (r - 2) * 4.7f : (r - 6) * 4.7f;
        Assert.Equal(y, Ranking.view.rankingCollection.content.LocalPosition.Y, 3);
        Assert.False(Ranking.view.loading.ActiveSelf);
        Assert.True(Ranking.check);
    }

    [Fact]
    public void A_current_rank_search_ends_when_a_page_brings_no_new_row_and_places_a_missing_player_at_the_top()
    {
        // The player has stars on this device that were never pushed, below a board of 25 rows tied at one score.
        using var board = new RankingBoard(stars: 0);
        board.AddPlayers(25, _ => 8);
        board.OpenRanking();
        // Set only after the popup is open, because opening it pushes the score and would put this
        // star on the board.
        board.Detail.seasonWaveStar = new List<int> { 1 };

        Ranking.OnBtnCurrentRankClick();
        board.Tower.Host.RunUntil(() => !Ranking.checkWhenClickBtn, 30f);
        // Counted as soon as the search ends, so the five seconds that follow would reveal a
        // search that keeps asking.
        var asked = board.PagesAsked;
        board.Tower.Host.RunSeconds(5f);

        Assert.False(Ranking.checkWhenClickBtn);
        Assert.Equal(asked, board.PagesAsked);
        Assert.False(Ranking.view.loading.ActiveSelf);
        Assert.Equal(Enumerable.Range(1, 20), Ranking.listItems.Select(r => r.index));
        Assert.Equal(0f, Ranking.view.rankingCollection.content.LocalPosition.Y);
    }

    [Fact]
    public void A_page_that_gives_up_hides_the_loading_panel_lets_the_board_scroll_and_says_so()
    {
        using var board = new RankingBoard(stars: 1);
        board.AddPlayers(30, i => 200 - i);
        // The popup has to open while the server can still be reached, since its first rows come
        // from there.
        board.OpenRanking();
        // The server goes away: every further page runs out of sends.
        HTTPRequestManagerAway();
        board.Tower.Host.RunSeconds(1f);
        Ranking.ImportElement();

        var scroll = Ranking.view.rankingCollection;
        // Scrolls on until the board asks for a page, which the loading panel reveals. The limit
        // of 300 ends the loop if no page is ever asked for, and the assertion after it then
        // fails.
        for (var y = 0f; y < 300f && !Ranking.view.loading.ActiveSelf; y += 3f)
        {
            scroll.MoveTo(y);
        }

        Assert.True(Ranking.view.loading.ActiveSelf);
        Assert.False(Ranking.check);
        board.Tower.Host.RunUntil(() => !Ranking.view.loading.ActiveSelf, 20f);
        // While the page was outstanding check was false; giving up must set it again, or the
        // board would stay blocked.
        Assert.True(Ranking.check, $"search {Ranking.checkWhenClickBtn} active {Ranking.Node.ActiveInHierarchy} note {Ranking.view.note.ActiveSelf}");
        Assert.True(Ranking.view.rankingCollection.Scrollable);
        Assert.True(Ranking.view.note.ActiveSelf);
        Assert.Equal(RankingTiersPopupMediator.GaveUpNotice, Ranking.view.noteText.Text);
        board.Tower.Host.RunSeconds(3f);
        Assert.False(Ranking.view.note.ActiveSelf);
    }

    /// <summary>
    /// Only the client's base address moves; the loopback server keeps running, and disposing the
    /// board clears the address.
    /// </summary>
    private static void HTTPRequestManagerAway() => Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");

    [Fact]
    public void The_tier_tab_shows_ten_leagues_of_seven_bands_and_marks_the_players_band_in_their_league_only()
    {
        using var board = new RankingBoard(stars: 1);
        board.OpenRanking();
        // League and rank are set after opening, because the answer to a push overwrites both. The
        // tier rows are then laid out from these values.
        board.Detail.leagueId = 3;
        board.Detail.currentRank = 51;
        Ranking.ImportTierElement();
        Ranking.view.toggleGroupButton.ActiveRankingTiersView();

        var tiers = Ranking.listItemsTier;
        // Ten leagues with one heading and seven bands each make 80 rows.
        Assert.Equal(80, tiers.Count);
        for (var i = 0; i < 80; i++)
        {
            // Row 19 gives league 19 / 8 + 1 = 3 and band 19 % 8 = 3, at height -5.3 * 19 - 2.5 =
            // -103.2. It is the one row marked as the player's, since rank 51 falls in band 3.
            var league = i / 8 + 1;
            var band = i % 8;
            var row = tiers[i];
            Assert.Equal(-5.3f * i - 2.5f, row.Node.LocalPosition.Y, 3);
            if (band == 0)
            {
                Assert.True(row.cellGoldTier.ActiveSelf);
                Assert.Equal("icon_rank_" + league, row.iconRank.Name);
                Assert.Equal(RankingTiersPopupView.LeagueName(league - 1), row.txtLeague.Text);
                continue;
            }

            var reward = ConfigReader.ReadSeasonBattleRewardsData(league, board.Detail.seasonId);
            Assert.Equal(RankBands.Amount(reward, band).ToString(CultureInfo.InvariantCulture), row.txtTotalDiamond.Text);
            Assert.Equal(Localization.Get("TID_POPUP_TEXT_RANK") + RankBands.Label(band), row.txtRankDetail.Text);
            Assert.Equal(league == 3 && band == 3, row.iconYou.ActiveSelf);
        }

        // The tab opens scrolled to the player's league: the heading of league 3 is row 16, so the
        // offset is 16 * 5.3 = 84.8.
        Assert.Equal((3 * 8 - 8) * 5.3f, Ranking.view.rankingTierCollection.content.LocalPosition.Y, 3);
        Assert.False(Ranking.view.rankingCollection.Node.ActiveSelf);
    }

    // Rank -> band (0: none), label.
    [Theory]
    [InlineData(-3, 0, "")]
    [InlineData(0, 0, "")]
    [InlineData(1, 1, " 1 - 10")]
    [InlineData(10, 1, " 1 - 10")]
    [InlineData(50, 2, " 11 - 50")]
    [InlineData(51, 3, " 51 - 100")]
    [InlineData(101, 4, " 101 - 500")]
    [InlineData(501, 5, " 501 - 2000")]
    [InlineData(2001, 6, " 2001 - 10000")]
    [InlineData(10000, 6, " 2001 - 10000")]
    [InlineData(10001, 7, " 10000+")]
    public void Ranks_fall_in_the_bands_their_labels_name(int rank, int band, string label)
    {
        // The cases sit on both sides of the band edges: 50 still belongs to band 2 and 51 starts
        // band 3. Ranks of 0 and below have no band and an empty label.
        Assert.Equal((band, label), (RankBands.Of(rank), RankBands.Label(RankBands.Of(rank))));
    }
}
