using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

/// <summary>A season wave reward collected just before the game closes is still the player's at the next start.</summary>
public sealed class SeasonRewardSaveTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    private static int CommonChests(GameRun run) => run.Player.Detail.totalCommonChestOpened + run.Player.OtherInfo.totalNormalChestNotOpened;

    [Theory]
    [InlineData("quit")]
    [InlineData("pause and kill")]
    [InlineData("pause and play on")]
    public void ARewardCollectedAsTheGameClosesIsPaidByItsSave(string how)
    {
        int before;
        using (var run = device.StartWithFloors(1))
        {
            var detail = run.Player.Detail;
            detail.seasonWaveStar = Enumerable.Repeat(3, 20).ToList();
            detail.currentSeasonWave = 21;
            detail.currentChooseWave = 20;
            var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
            popup.view.Apear(true);
            run.Host.RunSeconds(1.5f);
            var twenty = popup.ElementOf(20)!;
            Assert.Equal(1, WaveElementView.RewardOf(20)!.Commonchest);
            before = CommonChests(run);

            // Collected: the wave is marked at once, the chest follows the collect effect half a second later.
            twenty.GetComponent<WaveElementMediator>()!.OnBtnRewardClick();
            run.Host.Step();
            Assert.Equal(new[] { 20 }, detail.listTotalRewards);
            switch (how)
            {
                case "quit":
                    run.Quit();
                    break;
                case "pause and kill":
                    run.PauseAndKill();
                    break;
                default:
                    // Paid by the pause's save, and not again when the effect ends.
                    run.PauseFor(TimeSpan.FromSeconds(5));
                    run.Host.RunSeconds(1f);
                    Assert.Equal(before + 1, CommonChests(run));
                    run.Quit();
                    break;
            }
        }

        using var again = device.Start();
        again.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { 20 }, again.Player.Detail.listTotalRewards);
        Assert.Equal(before + 1, CommonChests(again));
    }
}
