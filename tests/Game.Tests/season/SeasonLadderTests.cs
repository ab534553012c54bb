using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

public sealed class SeasonLadderTests
{
    private static TowerFixture Tower(int won, int chosen = 0)
    {
        var tower = new TowerFixture((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 1);
            player.Detail.seasonWaveStar = Enumerable.Range(0, won).Select(i => 3 - i % 3).ToList();
            player.Detail.currentSeasonWave = won + 1;
            player.Detail.currentChooseWave = chosen == 0 ? Math.Min(won + 1, 100) : chosen;
        }, shell: true);
        SeasonTestSupport.ShareSignals(tower);
        tower.Dispatcher.Dispatch((int)GameEvent.LoadDataSuccess);
        return tower;
    }

    private static SeasonBattlePopupMediator Popup => ServiceLocator.Get<SeasonBattlePopupMediator>();

    [Fact]
    public void Opening_lays_the_ladder_out_at_the_chosen_wave()
    {
        using var tower = Tower(0);
        Popup.view.Apear(true);
        tower.Host.RunSeconds(1.2f);

        Assert.True(Popup.Node.ActiveInHierarchy);
        Assert.Equal(Enumerable.Range(-4, 10), Popup.view.listWaveElement.Select(e => e.waveNum));
        Assert.Equal(5, Popup.view.listWaveElement.Count(e => !e.Node.ActiveSelf));
    }
}

internal static class SeasonTestSupport
{
    /// <summary>The game context's shared signals and models as the started game registers them.</summary>
    public static void ShareSignals(TowerFixture tower) => ServiceLocator.Set(new SignalManager
    {
        playerData = tower.Player,
        dispatcher = tower.Dispatcher,
        routineRunner = tower.Get<IRoutineRunner>(),
        pushLeaderboardSignal = tower.Get<PushLeaderboardSignal>(),
    });

}
