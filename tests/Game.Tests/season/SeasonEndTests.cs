using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;

namespace Shelter.Game.Tests.Season;

/// <summary>A season that ends while the player is on the season screens, against the loopback server.</summary>
public sealed class SeasonEndTests
{
    private static BattleModePopupMediator BattleMode => ServiceLocator.Get<BattleModePopupMediator>();

    [Fact]
    public void A_season_that_ends_while_the_ranking_is_looked_at_still_pays_its_reward_before_the_next_ladder()
    {
        using var board = new RankingBoard(stars: 3);
        var detail = board.Detail;
        detail.totalOfWinningBattle = 40;
        // The player entered the season on show; the server has since moved on to the next one.
        detail.totalSeasons = new List<bool> { true };
        var running = detail.seasonId;
        var ended = running % 12 + 1;
        detail.seasonId = ended;
        detail.currentRank = 7;
        detail.curSeasonName = "Night Of Fear";

        board.OpenRanking();
        Assert.Equal((ended, running), (detail.oldSeasonId, detail.seasonId));

        RankingBoard.Ranking.OnBtnBackClick();
        board.Tower.Host.RunUntil(() => BattleMode.Face == SeasonFace.Season && BattleMode.view.btnRankBattle.Interactable, 15f);
        Assert.True(BattleMode.Node.ActiveSelf, "the battle-mode popup settles the ended season before its ladder is shown again");
        Assert.False(ServiceLocator.Get<SeasonBattlePopupMediator>().Node.ActiveSelf);

        BattleMode.OnRankBattleClick();
        var reward = ServiceLocator.Get<SeasonRankRewardPopupMediator>();
        board.Tower.Host.RunUntil(() => reward.Node.ActiveSelf, 15f);
        Assert.Equal("Night Of Fear - FINISHED", reward.view.lblHeader.Text);
        Assert.Equal("YOUR RANK: 7", reward.view.lblYourRank.Text);

        // The player's tap on Collect pays the band's diamonds and settles the season.
        double Diamonds() => Math.Round(Kelvane.Big.BigDouble.ToDouble(detail.diamond));
        var before = Diamonds();
        board.Tower.Host.RunSeconds(1.5f);
        board.Tower.Host.Tap(reward.view.btnCollect.Node);
        board.Tower.Host.RunSeconds(1.5f);
        Assert.True(reward.totalAmount > 0);
        Assert.Equal(before + reward.totalAmount, Diamonds());
        Assert.Equal(new[] { BattleModePopupMediator.SeasonRewardEntry }, detail.totalDiamonds);
        Assert.False(reward.Node.ActiveSelf);
        Assert.True(BattleMode.Node.ActiveSelf);
    }
}
