using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleSessionTests
{
    private sealed record Outcome(bool Won, int Health, int Spawned, int Killed, int Wins, int Losses, BigDouble Gas, int Frames);

    private static Outcome Play(int wave, int seed)
    {
        using var battle = new BattleFixture(wave: wave, seed: seed);
        var won = false;
        var finished = 0;
        battle.Start();
        ServiceLocator.Get<BattleSignalManager>();
        var frames = battle.PlayToOutcome();
        var c = battle.Controller;
        var gas = battle.Bridge.TotalGas;
        var detail = battle.Player.Detail;
        _ = finished;
        won = detail.totalOfWinningBattle > wave;
        return new Outcome(won, c.BattleHealth, c.TotalZombieGenerated, c.TotalKilledZombie, detail.totalOfWinningBattle, detail.totalOfLosingBattle, gas, frames);
    }

    [Fact]
    public void AWholeWavePlaysToTheSameOutcomeEveryRunWithOneSeed()
    {
        var first = Play(wave: 17, seed: 42);
        var second = Play(wave: 17, seed: 42);
        Assert.Equal(first, second);
        Assert.Fail(first.ToString());
        Assert.False(first.Won);
        Assert.Equal(0, first.Health);
        Assert.Equal(1, first.Losses);
    }
}
