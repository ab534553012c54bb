/*
 * Checks what a tap on a built floor does: how it is counted, what it pays, when it can win a
 * toolbox and when it raises the player's level. The tests build a tower with two rooms through
 * one helper, tap by calling the room's mediator directly, and then compare the player's data, the
 * raised events and the played sounds. Game time moves only when a test runs the host, which is
 * what makes the limit of taps per second testable.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms;

public sealed class TapAndPlayerLevelTests
{
    /// <summary>
    /// The defaults give no tap bonus and a threshold of 1000, far above the taps made here, so no
    /// level-up disturbs the counts. The caller's change runs last and can therefore override both.
    /// </summary>
    private static TowerFixture Tower(float tapBonus = 0f, bool tutorialDone = true, Action<IPlayerData>? more = null) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 2);
            player.Detail.nextLevelExp = 1000;
            player.Tap.Level = tapBonus > 0 ? 1 : 0;
            player.Tap.ProfitBonus = tapBonus;
            more?.Invoke(player);
        }, tutorialDone);

    private static void TapFloor(TowerFixture tower, int index) => tower.Mediator(index).NormalState();

    private static string Clip(SoundFxName name) => SoundEngine.ClipName(name);

    [Fact]
    public void AtMostTenTapsCountPerSecondOfGameTimeAcrossAllRooms()
    {
        using var tower = Tower();
        var detail = tower.Player.Detail;
        tower.Host.RunSeconds(1.1f);
        // Eleven taps alternate between two rooms without game time passing. A limit kept per room
        // would let them all through, with six and five taps, so a count of 10 shows that the
        // limit is shared.
        for (var i = 0; i < 11; i++)
        {
            TapFloor(tower, i % 2);
        }

        Assert.Equal(10, detail.noOfTap);
        Assert.Equal(10, tower.Player.OtherInfo.LifeTimeTap);
        // Without the tap upgrade a counted tap earns nothing and sounds WrongTap. The eleventh is
        // dropped before that, which is why there are ten sounds and not eleven.
        Assert.Equal(10, tower.Sounds.Count(s => s == Clip(SoundFxName.WrongTap)));

        // Half a second after the burst a tap is still refused. After another 0.6 s, 1.1 s in
        // total, the next one counts again.
        tower.Host.RunSeconds(0.5f);
        TapFloor(tower, 0);
        Assert.Equal(10, detail.noOfTap);
        tower.Host.RunSeconds(0.6f);
        TapFloor(tower, 1);
        Assert.Equal(11, detail.noOfTap);
        Assert.Equal(11, tower.Player.Tap.TotalTapSinceGameStart);
    }

    [Fact]
    public void WithTheTapUpgradeATapPaysItsGasWithAFloatingLabelAndDrawsAToolboxChance()
    {
        ShellTemplates.RegisterAll();
        using var tower = Tower(tapBonus: 1f);
        var draws = 0;
        // Replacing the random draw makes the result fixed and counts how often a tap asks for
        // one. The value 1 wins no toolbox.
        ToolboxBonusCommand.Draw = () =>
        {
            draws++;
            return 1f;
        };
        var room = tower.Room(1);
        // The expected amount comes from the same formula as the game's, so this test checks that
        // the tap pays and shows it, not the formula itself.
        var gas = ZombieMath.PerTapProductionBonus(room, tower.Player);
        Assert.True(gas > 0);

        TapFloor(tower, 1);
        Assert.Equal(gas, tower.Player.Detail.gas);
        Assert.Equal(1, draws);
        Assert.Contains(Clip(SoundFxName.ClickOnButton), tower.Sounds);
        var label = tower.View(1).Node.GetComponentsInChildren<GasEffect>().Single();
        Assert.Equal(AmountTexts.Of(gas), label.textGas!.Text);

        // Coffee time multiplies the tap.
        tower.Player.Bonus.IsCoffeeTimeActivated = true;
        tower.Host.RunSeconds(1.1f);
        TapFloor(tower, 1);
        // The wallet holds both taps: the first paid gas, the second gas times
        // CoffeTimeProfitBonus.
        Assert.Equal(gas + gas * (double)ZombieGameConstant.CoffeTimeProfitBonus, tower.Player.Detail.gas);

        // A tap that rounds to nothing refuses, but its toolbox chance was drawn.
        tower.Player.Bonus.IsCoffeeTimeActivated = false;
        tower.Player.Tap.ProfitBonus = 1e-9f;
        // Emptying the host's own list leaves only the refused tap's sound for the exact
        // comparison below. The fixture's Sounds property returns a copy, so clearing that would
        // have no effect.
        tower.Host.Audio.Sounds.Clear();
        var before = tower.Player.Detail.gas;
        TapFloor(tower, 1);
        Assert.Equal(before, tower.Player.Detail.gas);
        // One draw for each of the three taps, including the one that paid nothing.
        Assert.Equal(3, draws);
        Assert.Equal(new[] { Clip(SoundFxName.WrongTap) }, tower.Sounds);
    }

    /// <summary>
    /// A draw of 0 wins once the tutorial is done and 0.9999 does not. Before the tutorial ends
    /// even a draw of 0 gives no toolbox and raises no event.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1)]
    [InlineData(true, 0.9999f, 0)]
    [InlineData(false, 0f, 0)]
    public void TheRandomToolboxComesOnlyAfterTheTutorial(bool tutorialDone, float draw, int expected)
    {
        using var tower = Tower(tapBonus: 1f, tutorialDone: tutorialDone);
        ToolboxBonusCommand.Draw = () => draw;
        var won = new List<object?>();
        tower.Dispatcher.AddListener(GameEvent.GetOneToolBox, p => won.Add(p));
        TapFloor(tower, 0);
        Assert.Equal(expected, tower.Player.Detail.toolbox);
        Assert.Equal(expected, won.Count);
        if (expected > 0)
        {
            var box = Assert.IsType<GetOneToolBox>(won[0]);
            Assert.Equal((Localization.Get(TapCommand.TapToolboxText), TapCommand.TapToolboxRate), (box.name, box.rate));
        }
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(9, 5)]
    public void TheTapThatReachesTheThresholdRaisesThePlayerLevelAndPaysDiamonds(int level, int diamonds)
    {
        // The player starts two taps short of the threshold: the first tap makes 20 and changes
        // nothing else, the second reaches 21, raises the level and sets the count back to 0.
        using var tower = Tower(more: player =>
        {
            player.Detail.level = level;
            player.Detail.nextLevelExp = 21;
            player.Detail.noOfTap = 19;
            player.OtherInfo.LifeTimeZombiesKilled = 3;
        });
        ServiceLocator.Set(new QXDiamondConfig());
        var levelUps = tower.Record(GameEvent.PlayerLevelUp);
        var detail = tower.Player.Detail;

        TapFloor(tower, 0);
        Assert.Equal((level, 20), (detail.level, detail.noOfTap));
        tower.Host.RunSeconds(0.1f);
        TapFloor(tower, 0);

        Assert.Equal((level + 1, 0), (detail.level, detail.noOfTap));
        // The next threshold is worked out from the new level and from the 3 zombies killed that
        // were set above.
        Assert.Equal(ZombieMath.NextLevelExp(level + 1, 3, PlayerLevelUpCommand.ExpFactor), detail.nextLevelExp);
        Assert.Equal(new BigDouble(diamonds), detail.diamond.RoundSmall(ZombieMath.RoundingExponent));
        Assert.Single(levelUps);
        Assert.Contains(Clip(SoundFxName.GameLevelUp), tower.Sounds);
    }
}
