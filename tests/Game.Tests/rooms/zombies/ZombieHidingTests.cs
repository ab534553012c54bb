/*
 * Checks how zombies on screen are hidden and brought back when the game changes mode, opens a
 * popup or moves on. Each hiding test builds a ZombieSession, runs the host until walkers are out,
 * raises the events of a mode change and steps the clock to see when the objects vanish and
 * return. The waits rest on the session's table: a walker every 5 to 7 seconds, three at most.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Shelter.Game.Tests.Rooms.Zombies;

public sealed class ZombieHidingTests
{
    /// <summary>Two of three walkers pacing (the third is due) and the pig flying.</summary>
    private static ZombieSession Street()
    {
        // The change runs after the session's defaults, so 60 replaces 10 seconds on screen and
        // the pig outlasts the wait of up to 16 seconds for walkers and the 8 hidden ones.
        var s = new ZombieSession(t => t.FlyingZombieTimeOnScreen = 60);
        s.Host.RunUntil(() => s.Pig != null, 11f);
        s.RunUntilWalkers(2, 16f);
        return s;
    }

    /// <summary>
    /// Takes the controller's list afresh and unfiltered, unlike Walkers, which drops any FlyPig.
    /// </summary>
    private static List<Node> Objects(ZombieSession s) => s.Controller.zombiesOnScreen.Select(z => z.obj).ToList();

    /// <summary>
    /// Assert.All passes on an empty list, so callers bring walkers out first.
    /// </summary>
    private static void AssertHidden(ZombieSession s) => Assert.All(Objects(s), o => Assert.False(o.ActiveSelf));

    private static void AssertShownAtTheEdges(ZombieSession s)
    {
        Assert.All(Objects(s), o => Assert.True(o.ActiveSelf));
        Assert.All(s.Walkers, w => Assert.InRange(MathF.Abs(w.obj.LocalPosition.X), 44f, 49f));
    }

    [Theory]
    [InlineData("coffee")]
    [InlineData("level-up")]
    [InlineData("chest")]
    public void ZombiesHideForAModeAndComeBackAtTheEdgesWhenItEnds(string mode)
    {
        using var s = Street();
        var state = s.Run.Get<IGlobalGameState>();
        // State is set before the event goes out, so a listener that reads it while handling the
        // event finds the new mode.
        void Change(GameState to)
        {
            state.currentState = to;
            s.Dispatcher.Dispatch(GameEvent.ChangeGameState, to);
        }

        switch (mode)
        {
            case "coffee":
                s.Run.Player.Bonus.IsCoffeeTimeActivated = true;
                Change(GameState.CoffeTime);
                s.Dispatcher.Dispatch(GameEvent.CoffeeTimeActivated);
                break;
            case "level-up":
                Change(GameState.LevelUp);
                break;
            default:
                Change(GameState.OpenChest);
                break;
        }

        // No step has run since the dispatch, so hiding has to happen within the event itself.
        AssertHidden(s);
        var pig = s.Pig!;
        Assert.False(pig.sound!.IsPlaying);

        // Nothing new comes while they hide, though the third walker is due.
        s.Host.RunSeconds(8f);
        Assert.Equal(2, s.Walkers.Count);

        if (mode == "coffee")
        {
            s.Run.Player.Bonus.IsCoffeeTimeActivated = false;
            Change(GameState.Normal);
            s.Dispatcher.Dispatch(GameEvent.CoffeeTimeFinished);
        }
        else
        {
            Change(GameState.Normal);
        }

        s.Host.Step();
        // One step puts the walkers back at the edges while they are still inactive; they are
        // shown only during the next 0.16 seconds, after the move.
        Assert.All(s.Walkers, w => Assert.InRange(MathF.Abs(w.obj.LocalPosition.X), 46f, 49f));
        AssertHidden(s);
        s.Host.RunSeconds(0.16f);
        AssertShownAtTheEdges(s);
        Assert.True(pig.sound!.IsPlaying);
    }

    [Fact]
    public void AnOpenPopupHoldsTheShowBackAndLevelUpModeCancelsAShowThatWaits()
    {
        using var s = Street();
        var state = s.Run.Get<IGlobalGameState>();
        s.Dispatcher.Dispatch(GameEvent.CoffeeTimeActivated);
        s.Popups.Open(GamePopup.NoInternet);
        s.Dispatcher.Dispatch(GameEvent.CoffeeTimeFinished);
        s.Host.RunSeconds(1f);
        AssertHidden(s);
        s.Popups.CloseCurrentPopup(true);
        s.Host.RunSeconds(0.2f);
        AssertShownAtTheEdges(s);

        state.currentState = GameState.LevelUp;
        s.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.LevelUp);
        s.Popups.Open(GamePopup.NoInternet);
        state.currentState = GameState.Normal;
        s.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
        // The popup is still open, so the show asked for by Normal is pending; entering LevelUp
        // again must drop it, or closing the popup would reveal zombies in the middle of the mode.
        state.currentState = GameState.LevelUp;
        s.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.LevelUp);
        s.Popups.CloseCurrentPopup(true);
        s.Host.RunSeconds(1f);
        AssertHidden(s);
        state.currentState = GameState.Normal;
        s.Dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
        s.Host.RunSeconds(0.2f);
        AssertShownAtTheEdges(s);
    }

    [Fact]
    public void NothingIsMadeFromTheStartOfAMovingOnUntilTheZombiesAreBackAfterIt()
    {
        using var s = new ZombieSession();
        s.RunUntilWalkers(1, 8f);
        s.Dispatcher.Dispatch(GameEvent.MovingOnStart);
        AssertHidden(s);

        // Long enough for a walker (5-7 s) and a pig (30 s + 10 s) to be due.
        s.Host.RunSeconds(45f);
        Assert.Single(s.Walkers);
        Assert.Null(s.Pig);

        s.Popups.previousPopup = new FinishedPopup();
        s.Dispatcher.Dispatch(GameEvent.InGamePopupClose);
        // The return takes about 4 seconds: still hidden at 3.9, shown by 4.1.
        s.Host.RunSeconds(3.9f);
        AssertHidden(s);
        Assert.Single(s.Walkers);
        s.Host.RunSeconds(0.2f);
        AssertShownAtTheEdges(s);
        s.RunUntilWalkers(2, 7.1f);
    }

    /// <summary>
    /// Only Name matters here: as previousPopup, MovingOnFinish makes the close event count as the
    /// end of the moving on.
    /// </summary>
    private sealed class FinishedPopup : IPopupView
    {
        public GamePopup Name => GamePopup.MovingOnFinish;

        public void Open()
        {
        }

        public void Close()
        {
        }
    }
}

public sealed class ZombieStartTests
{
    [Fact]
    public void ANewPlayersZombiesWaitForTheTutorial()
    {
        using var device = new Shelter.Game.Tests.Data.Load.Device();
        using var run = device.Start();
        run.Host.RunSeconds(15f);
        var controller = Kelvane.Utils.ServiceLocator.Get<Kelvane.Zombie.Controller.ZombieController>();
        Assert.False(controller.IsGenerating);
        Assert.Empty(controller.zombiesOnScreen);
    }
}
