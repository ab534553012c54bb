/*
 * Plays battles headless through BattleFixture and checks what the spawn loop and the end of a
 * wave produce. One test plays a whole wave twice with one seed and compares the results; the
 * other steps the host frame by frame and records when and where zombies appear. Each battle is
 * built, started and disposed inside its test, so no state passes between runs.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleSessionTests
{
    /// <summary>
    /// Record equality compares the fields one by one, so a single Assert.Equal covers the whole
    /// result, the frame count included.
    /// </summary>
    private sealed record Outcome(int Health, int Spawned, int Killed, int Wins, int Losses, BigDouble Gas, double Reward, int Frames);

    private static Outcome Play(int wave, int seed)
    {
        using var battle = new BattleFixture(wave: wave, seed: seed);
        battle.Start();
        var frames = battle.PlayToOutcome();
        var c = battle.Controller;
        var detail = battle.Player.Detail;
        return new Outcome(c.BattleHealth, c.TotalZombieGenerated, c.TotalKilledZombie, detail.totalOfWinningBattle,
            detail.totalOfLosingBattle, battle.Bridge.TotalGas, c.BattleGasReward, frames);
    }

    [Theory]
    [InlineData(17, 42)]
    [InlineData(48, 5)]
    public void AWholeWavePlaysToTheSameOutcomeEveryRunWithOneSeed(int wave, int seed)
    {
        var first = Play(wave, seed);
        Assert.Equal(first, Play(wave, seed));
        // Arrivals decide while the rooms have no weapons: ten of them take the gate.
        Assert.Equal(0, first.Health);
        Assert.Equal((wave, 1), (first.Wins, first.Losses));
    }

    [Fact]
    public void ZombiesEnterOffTheRightEdgeAtTheGapsOfTheirWave()
    {
        using var battle = new BattleFixture(wave: 0, seed: 11);
        battle.Start();
        var c = battle.Controller;
        var camera = battle.Host.World.FindWithTag(BattleConstant.BATTLE_CAMERA_TAG)!.GetComponent<Camera>()!;
        var rightEdge = camera.Position.X + camera.HalfExtents.X;
        var spawnFrames = new List<int>();
        var lanes = new List<float>();
        for (var frame = 0; spawnFrames.Count < 5 && frame < 3000; frame++)
        {
            // The generated total exceeds the recorded count only in the frame a new zombie
            // arrives, and the newest is last in the collection. It is measured before the next
            // step can move it.
            if (c.ZombieCollection.Count > 0 && c.TotalZombieGenerated > spawnFrames.Count)
            {
                var zombie = c.ZombieCollection[^1];
                spawnFrames.Add(frame);
                lanes.Add(zombie.MeshBounds.Left - rightEdge);
            }

            battle.Host.Step();
        }

        // 3 battle seconds before the first (150 steps of 0.02), then 1.78 battle seconds plus 0.1 s between zombies.
        Assert.InRange(spawnFrames[0], 150, 153);
        var gaps = spawnFrames.Zip(spawnFrames.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 95, 97));
        Assert.Equal(0f, lanes[0], 3);
        // Lanes lie on multiples of 10 from 0 to 90 beyond the camera's right edge, with 0.01 of
        // slack for float error.
        Assert.All(lanes, l => Assert.True(l >= -0.01f && l <= 90.01f && MathF.Abs(l / 10f - MathF.Round(l / 10f)) < 0.01f, $"lane {l}"));
        Assert.Equal(new[] { "Type10", "Type11", "Type12", "Type13", "Type14" }, battle.Host.World.FindObjectsOfType<BaseZombieEntity>().Select(z => z.Node.Name).Order());
    }
}
