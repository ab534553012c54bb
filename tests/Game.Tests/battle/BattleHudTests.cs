/*
 * Drives the battle's on-screen controls by taps and keys and checks them against the controller
 * and the clock. Each test gets its own battle at wave 17, started in the constructor and disposed
 * afterwards. The views are looked up in the world when asked for, so they exist only once the
 * battle has started. Host time goes on while the battle clock is stopped, which is how the popup
 * can animate over a frozen field.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleHudTests : IDisposable
{
    private readonly BattleFixture battle = new(wave: 17);

    public BattleHudTests() => battle.Start();

    public void Dispose() => battle.Dispose();

    private HUDBattleInfoView Info => battle.Find<HUDBattleInfoView>();

    private QuitBattleConfirmPopupView Quit => battle.Find<QuitBattleConfirmPopupView>();

    private IBattleTimeController Clock => ServiceLocator.Get<IBattleTimeController>();

    [Fact]
    public void TheTopControlsWaitWhollyOutOfSightUntilTheySlideIn()
    {
        var zoom = battle.Find<BattleCameraScroll>().btnZoom.Node;
        var info = Info;
        var groups = new[] { info.battleSpeedObj, info.battleProgressBarObj, info.battleKillZombieNumberObj, info.battleQuitObj, zoom };
        // A control counts as seen if anything it or its children draw is not quite transparent
        // and reaches more than half a pixel below the screen's top edge. Returning the paths
        // makes a failure name the node at fault.
        List<string> Seen() => battle.Host.RefreshDrawList().Commands.ToArray()
            .Where(c => c.Source?.Node is { } n && groups.Any(g => n == g || n.IsChildOf(g)) && c.Color.A > 0.01f && c.ScreenRect.YMax > 0.5f)
            .Select(c => c.Source!.Node.Path).ToList();

        battle.Host.RunSeconds(1f);
        Assert.Empty(Seen());
        // The wait is built from the mediator's own delay plus time for the slide, so it follows
        // if the delay changes.
        battle.Host.RunSeconds(HUDBattleInfoMediator.ShowUIDelay + 1.5f);
        Assert.Contains(Seen(), p => p.Contains("Zoom", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSpeedButtonCyclesOneTwoFourAndTheGameClockFollows()
    {
        battle.Host.RunSeconds(5f);
        var button = battle.Find<ChangeBattleSpeed>();
        var seen = new List<(string, float, float)>();
        // The battle begins at speed 1, so three taps go through 2 and 4 and come back to 1. The
        // label, the battle clock and the engine's time scale are read right after each tap and
        // must agree.
        for (var i = 0; i < 3; i++)
        {
            battle.Host.Tap(button.btnButton.Node);
            seen.Add((button.speedText.Text, Clock.BattleSpeed, Time.TimeScale));
        }

        Assert.Equal(new[] { ("x2", 2f, 2f), ("x4", 4f, 4f), ("x1", 1f, 1f) }, seen);
    }

    [Fact]
    public void TheHealthCounterFillsAndEachArrivalTakesOneOff()
    {
        battle.Host.RunSeconds(2f);
        // In spite of the label's name it shows health left over starting health, not kills.
        Assert.Equal("10/10", Info.lbZombieKilled.Text);
        battle.Host.RunUntil(() => battle.Controller.BattleHealth == 9, 60f);
        Assert.Equal("9/10", Info.lbZombieKilled.Text);
    }

    [Fact]
    public void TheKillBarEasesInHalfASecondToTheShareKilledFromWhereItStands()
    {
        // Three zombies are killed below, so at least three must be on the street first.
        battle.Host.RunUntil(() => battle.Controller.ZombieCollection.Count > 2, 30f);
        var bar = Info.progressBar;
        var share = 1f / battle.Controller.WaveData!.TotalZombie;
        // Takes whichever zombie is first at the time. A dead one has to leave the collection, or
        // the next call would hit it again and the bar would not rise.
        void Kill() => battle.Controller.ZombieCollection[0].currentHP = 0;

        // In-out back passes its middle at half the way.
        Kill();
        battle.Host.Step(15);
        Assert.Equal(share * 0.5f, bar.Value, 1e-4f);
        battle.Host.Step(15);
        Assert.Equal(share, bar.Value, 1e-6f);

        Kill();
        battle.Host.Step(15);
        Assert.Equal(share * 1.5f, bar.Value, 1e-4f);
        Kill();
        battle.Host.Step(15);
        // The third kill came while the bar stood at 1.5 shares on its way to 2. The new half
        // second runs from there to 3, so its middle is (1.5 + 3) / 2 = 2.25.
        Assert.Equal(share * 2.25f, bar.Value, 1e-4f);
        battle.Host.Step(15);
        Assert.Equal(share * 3f, bar.Value, 1e-6f);
    }

    /// <summary>
    /// The name is to be read as a list: the No button, the backdrop and Escape each close the
    /// popup and set the clock going again.
    /// </summary>
    [Fact]
    public void TheQuitConfirmationFreezesTheFieldYetAnimatesAndNoBackdropOrEscapeClosesIt()
    {
        battle.Host.RunUntil(() => battle.Controller.ZombieCollection.Count > 1, 30f);
        battle.Host.RunSeconds(1f);
        var zombie = battle.Controller.ZombieCollection[0];

        void Open()
        {
            battle.Host.Tap(Info.btnQuit.Node);
            battle.Host.RunSeconds(0.7f);
            Assert.False(Quit.doing);
            Assert.True(Quit.popup.ActiveSelf);
            Assert.Equal(0f, Clock.BattleSpeed);
            Assert.Equal(0f, Time.TimeScale);
        }

        void Closed(string how)
        {
            battle.Host.RunSeconds(0.7f);
            Assert.False(Quit.popup.ActiveSelf, how);
            Assert.False(Quit.backGround.ActiveSelf, how);
            Assert.Equal(1f, Clock.BattleSpeed);
            Assert.Equal(1f, Time.TimeScale);
        }

        Open();
        var at = zombie.Node.WorldPosition;
        battle.Host.RunSeconds(1f);
        Assert.Equal(at, zombie.Node.WorldPosition);
        battle.Host.Tap(Quit.btnNo.Node);
        Closed("No");

        Open();
        battle.Host.PressKey(Key.Escape);
        Closed("Escape");

        Open();
        // A point near the lower left corner, outside the popup's own buttons, so the tap lands on
        // the backdrop.
        battle.Host.TapScreen(new Vector2(20f, 900f));
        Closed("backdrop");
        Assert.NotEqual(at, zombie.Node.WorldPosition);
    }

    [Fact]
    public void YesLeavesWithNoGasAndNothingCounted()
    {
        var gas = new List<BigDouble>();
        battle.Tower.Get<ChangeGasSignal>().AddListener((amount, _) => gas.Add(amount));
        battle.Host.RunUntil(() => battle.Controller.BattleHealth < 10, 60f);
        // A copy, because leaving the battle empties the street and these zombies are looked at
        // afterwards.
        var alive = battle.Controller.ZombieCollection.ToList();
        Assert.NotEmpty(alive);
        battle.Host.Tap(Info.btnQuit.Node);
        battle.Host.RunSeconds(0.7f);
        battle.Host.Tap(Quit.btnYes.Node);
        battle.Host.RunSeconds(1.5f);
        Assert.False(battle.Bridge.IsFighting);
        Assert.False(battle.InBattle);
        // Quitting still sends one gas change, of zero; an empty list would be wrong too.
        Assert.Equal(new[] { BigDouble.ZERO }, gas);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((17, 0), (battle.Player.Detail.totalOfWinningBattle, battle.Player.Detail.totalOfLosingBattle));
        // The zombies still on the street wait in the pool for the next battle.
        Assert.All(alive, z => Assert.False(z.Node.IsDestroyed || NodePool.Shared.IsSpawned(z.Node)));
    }
}
