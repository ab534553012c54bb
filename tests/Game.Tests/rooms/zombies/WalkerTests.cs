/*
 * Covers the zombies that walk the street below the tower. WalkerTests runs them in a
 * ZombieSession and checks spawning, taps, kills, pooling, movement and the two static rules for
 * the health bar and the gas reward; where the kind or side of a walker matters, its random draws
 * are scripted. WalkerStreetTests builds floors, scrolls the tower and then reads the draw list,
 * to see where walkers stand on the screen and what a tap really hits. Time passes when the host
 * is stepped, so a test has to run it before it looks for a result that takes time.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using static Shelter.Game.Tests.Rooms.Zombies.ZombieSession;

namespace Shelter.Game.Tests.Rooms.Zombies;

public sealed class WalkerTests
{
    private static string Clip(SoundFxName name) => SoundEngine.ClipName(name);

    [Fact]
    public void WalkersComeOneAtATimeUpToTheCapAndAKillByTapsPaysAndBringsTheNextOne()
    {
        // Entry 1 is the pig; without it, the sounds, kills and gas seen here can come from
        // walkers alone.
        using var s = new ZombieSession(t => t.Zombie.RemoveAt(1));
        var host = s.Host;

        // The spawn waits are real seconds: a faster game does not bring walkers sooner.
        Time.TimeScale = 2f;
        var spawnedAt = new List<float>();
        for (var n = 1; n <= 3; n++)
        {
            s.RunUntilWalkers(n, 8f);
            spawnedAt.Add(Time.RealtimeSinceStartup);
        }

        Time.TimeScale = 1f;
        // Another 30 s would be enough for several more walkers, so a count still at 3 shows that
        // the cap holds and that spawning has stopped.
        host.RunSeconds(30f);
        Assert.Equal(3, s.Walkers.Count);
        Assert.False(s.Controller.isWalkerGenerationStarted);
        // Three spawn times give two gaps. Each must be 5 to 7 real seconds, with 0.05 s of
        // tolerance, even though the game ran at double speed.
        Assert.All(spawnedAt.Zip(spawnedAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 4.95f, 7.05f));

        // The last one out is drawn on top, so it is never hidden behind another.
        var walker = s.Walkers[^1];
        var node = walker.obj;
        var killed = new List<object?>();
        // Starting at -1 tells a listener that never ran apart from one that ran and read 0.
        var countSeenByListener = -1;
        s.Dispatcher.AddListener(GameEvent.KilledZombie, p =>
        {
            killed.Add(p);
            countSeenByListener = s.Counters.LifeTimeZombiesKilled;
        });
        // The list begins with the bar before any tap, so three taps give four names.
        var bars = new List<string> { walker.spHeathBar.SpriteName };
        var sounds = s.Sounds.Count;
        for (var tap = 0; tap < 3; tap++)
        {
            s.Tap(walker);
            bars.Add(walker.spHeathBar.SpriteName);
            host.RunSeconds(0.35f);
        }

        Assert.Equal(new[] { "zombieHPbar_state1", "zombieHPbar_state2", "zombieHPbar_state3", "zombieHPbar_state4" }, bars);
        // Other sounds may play in between, so the list is cut to what came after the first tap
        // and filtered to hits and deaths before the order is compared.
        var played = s.Sounds.Skip(sounds).Where(n => n == Clip(SoundFxName.HittingZombie) || n == Clip(SoundFxName.ZombieDie)).ToList();
        Assert.Equal(new[] { Clip(SoundFxName.HittingZombie), Clip(SoundFxName.HittingZombie), Clip(SoundFxName.ZombieDie) }, played);
        Assert.Equal(new object?[] { walker }, killed);
        // The event goes out before the counter is raised: the listener still reads 0 for the
        // first kill, and the counter is 1 afterwards.
        Assert.Equal(0, countSeenByListener);
        Assert.Equal(1, s.Counters.LifeTimeZombiesKilled);
        Assert.Equal(new BigDouble(20), s.Gas);
        Assert.Contains("20", host.VisibleTexts());
        // The killed walker's node goes back to the pool and is not destroyed, and both counts
        // drop to 2, which makes room under the cap for another.
        Assert.Equal(1, NodePool.Shared.CountFree(ZombieController.SlowTemplate));
        Assert.Equal(2, s.Walkers.Count);
        Assert.Equal(2, s.Controller.totalWalkerOnScreen);

        // Puffs go back 2 s after their taps.
        host.RunSeconds(2f);
        Assert.Equal(3, NodePool.Shared.CountFree(ResourceConfig.FXZombieTap));

        // The kill starts spawning again, and the next walker comes within the longest wait of 7
        // s. It takes the same node out of the pool, which is then empty.
        s.RunUntilWalkers(3, 7.1f);
        Assert.Same(node, s.Walkers[^1].obj);
        Assert.Equal(0, NodePool.Shared.CountFree(ZombieController.SlowTemplate));
    }

    /// <summary>
    /// One kind, one tap and a cap of 1 leave a single walker, so any second payment, kill event or
    /// pooled node would show in the counts.
    /// </summary>
    [Fact]
    public void ADeadWalkerTakesNoMoreTapsAndIsNotPaidOrPooledTwiceNorAreTheZombiesStartedTwice()
    {
        using var s = new ZombieSession(t =>
        {
            t.Zombie = new List<ZombieData> { Kind(ZombieController.Fast, taps: 1) };
            t.TotalWalkerOnScreen = 1;
        });
        s.RunUntilWalkers(1, 8f);
        var walker = s.Walkers[0];
        var kills = s.Record(GameEvent.KilledZombie);

        // A second start would double every spawn and reward: it is refused.
        s.Controller.GenerateZombie();
        s.Host.RunSeconds(0.5f);
        Assert.Single(s.Warnings, w => w.Contains("already out"));
        s.Tap(walker);
        Assert.Equal("zombieHPbar_state4", walker.spHeathBar.SpriteName);

        // Two more taps on the same frame's dead walker: straight through the signal, and on its (pooled) button.
        s.Run.Get<TapOnZombieSignal>().Dispatch(walker);
        // Click calls the button directly, without the hit test, so it reaches a walker that is
        // already back in the pool. The dead walker has to refuse it by itself.
        walker.walkerItem.Click();
        Assert.Single(kills);
        Assert.Equal(1, s.Counters.LifeTimeZombiesKilled);
        // One early kill of a Fast walker pays 30; a second payment would make it 60.
        Assert.Equal(new BigDouble(30), s.Gas);
        Assert.Equal(1, NodePool.Shared.CountFree(ZombieController.FastTemplate));
        Assert.Equal(1, walker.TotalTap);
    }

    [Fact]
    public void AWalkerShowsItsStepsAsItWalksAndStandsStillWhileAHitStopsIt()
    {
        using var s = new ZombieSession(t =>
        {
            t.Zombie.RemoveAt(1);
            t.TotalWalkerOnScreen = 1;
        });
        s.RunUntilWalkers(1, 8f);
        var walker = s.Walkers[0];
        var picture = walker.spWalker.Node.Find("Figure")!.GetComponent<SpriteRenderer>()!;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        // Fifty steps gather the different pictures shown. At least three are needed to call it a
        // walk, and each name has to exist in the registry.
        for (var i = 0; i < 50; i++)
        {
            s.Host.Step();
            shown.Add(picture.SpriteName);
        }

        Assert.True(shown.Count >= 3, "the walk showed " + string.Join(", ", shown));
        Assert.All(shown, name => Assert.True(SpriteRegistry.Has(name), name));

        s.Tap(walker);
        // Picture and position are taken right after the tap. Both must be unchanged 0.25 s later
        // and different at 0.75 s, so the stop ends somewhere between the two.
        var held = picture.SpriteName;
        var at = walker.obj.LocalPosition;
        s.Host.RunSeconds(0.25f);
        Assert.Equal(held, picture.SpriteName);
        Assert.Equal(at, walker.obj.LocalPosition);
        s.Host.RunSeconds(0.5f);
        Assert.NotEqual(at, walker.obj.LocalPosition);
        Assert.NotEqual(held, picture.SpriteName);
    }

    [Fact]
    public void AWalkerFromTheRightPacesToTheLeftEndAndTurnsThereWithItsAppearSoundOnce()
    {
        // The first draw picks the kind and the second the side: 0.7 puts the walker on the right.
        var random = new ScriptedRandom(0.1f, 0.7f);
        using var s = new ZombieSession(t =>
        {
            t.Zombie.RemoveAt(1);
            t.TotalWalkerOnScreen = 1;
        }, random);
        s.RunUntilWalkers(1, 8f);
        var walker = s.Walkers[0];
        // It starts at 46 and may already have taken a few steps when the test first sees it,
        // hence the range down to 45.5.
        Assert.InRange(walker.obj.LocalPosition.X, 45.5f, 46f);
        Assert.Equal(new Vector2(-46f, 0f), walker.nextPos);
        Assert.Equal(Walker.BodyScale, walker.spWalker.Node.LocalScale.X);

        var start = Time.TimeSinceStart;
        s.Host.RunUntil(() => walker.nextPos.X > 0f, 12f);
        // From 46 to -46 is 92 units, so about 9.2 s means a speed of 10 units per second.
        Assert.InRange(Time.TimeSinceStart - start, 9.1f, 9.35f);
        // The body is mirrored by the sign of its horizontal scale: positive while walking left,
        // negative once it has turned right.
        Assert.Equal(-Walker.BodyScale, walker.spWalker.Node.LocalScale.X);
        Assert.InRange(walker.obj.LocalPosition.X, -46.01f, -45.99f);
        s.Host.RunSeconds(5f);
        // Five seconds after the turn it must be well away from the left end, so it really walks
        // back and does not just face the other way.
        Assert.True(walker.obj.LocalPosition.X > -40f);

        // One appear sound when the template is made, one when the walker first comes inside the screen.
        Assert.Equal(2, s.Sounds.Count(n => n == Clip(SoundFxName.ZombieAppear)));
    }

    [Fact]
    public void AKindsDrawIsAnAbsoluteRateAndAKindWithoutTemplateIsSkippedWithOneWarning()
    {
        // Kind draws 0.9 (above 0.5 + 0.3 + 0.1: nothing), 0.6 (Fast), 0.1 (Slow), 0.85 (the kind without a template);
        // each walker made also draws its side.
        var random = new ScriptedRandom(0.9f, 0.6f, 0.5f, 0.1f, 0.5f, 0.85f);
        using var s = new ZombieSession(t =>
        {
            t.Zombie = new List<ZombieData>
            {
                Kind(ZombieController.Slow, rate: 0.5f),
                Kind(ZombieController.Fast, rate: 0.3f),
                Kind("Runner", rate: 0.1f),
            };
            t.TotalWalkerOnScreen = 5;
        }, random);
        // Nothing may appear before the shortest wait of 5 s is over. With the next run, 21.1 s
        // have passed, enough for all four kind draws.
        s.Host.RunSeconds(4.9f);
        Assert.Empty(s.Walkers);
        s.Host.RunSeconds(16.2f);
        // The draw is held against the running sum of the rates: 0.6 lies between 0.5 and 0.8 and
        // gives Fast, 0.1 lies below 0.5 and gives Slow. The rates are not scaled up to 1, so a
        // draw above their sum brings no walker.
        Assert.Equal(new[] { ZombieController.Fast, ZombieController.Slow }, s.Walkers.Select(w => w.Data.Name));
        // The kind without a template must not count as a walker on screen, or it would use up a
        // place under the cap.
        Assert.Equal(2, s.Controller.totalWalkerOnScreen);
        Assert.Single(s.Warnings, w => w.Contains("\"Runner\""));
        // The replaced list has no flying kind, which is reported once as well.
        Assert.Single(s.Warnings, w => w.Contains("flying"));
    }

    /// <summary>
    /// The state is 4 minus the taps still needed, held between 1 and 4. With 5 taps to kill that
    /// is -1, 0, 1, 2, 3, 4, shown as 1, 1, 1, 2, 3, 4; with 1 tap the bar starts at 3.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 2, 3, 4 })]
    [InlineData(1, new[] { 3, 4 })]
    [InlineData(5, new[] { 1, 1, 1, 2, 3, 4 })]
    public void TheHealthBarStepsToItsLastStateAtTheKillAndNeverLeavesItsFourStates(int tapToKill, int[] states)
    {
        // Counts from no taps up to the killing tap, so there is one state more than there are
        // taps.
        var seen = Enumerable.Range(0, tapToKill + 1).Select(taps => Walker.BarState(taps, tapToKill)).ToArray();
        Assert.Equal(states, seen);
    }

    /// <summary>
    /// Early kills pay round amounts by kind, and an unknown name pays the same 10 as VerySlow.
    /// Later, the walkers pay a multiple of the 7.5 passed in: 60 for Fast, 37.5 for Slow and 22.5
    /// for VerySlow.
    /// </summary>
    [Theory]
    [InlineData("Fast", true, 30)]
    [InlineData("Slow", true, 20)]
    [InlineData("VerySlow", true, 10)]
    [InlineData("Other", true, 10)]
    [InlineData("Pig", true, 100)]
    [InlineData("Fast", false, 8 * 7.5)]
    [InlineData("Slow", false, 5 * 7.5)]
    [InlineData("VerySlow", false, 3 * 7.5)]
    [InlineData("Pig", false, 301)]
    public void AKillPaysByKindEarlyOrLate(string name, bool early, double expected)
    {
        var amount = ZombieController.GasReward(name, early, new BigDouble(1503.4), new BigDouble(7.5));
        Assert.Equal(expected, BigDouble.ToDouble(amount), 9);
    }

    [Fact]
    public void TheTutorialZombieDiesOnOneTapForAHundredGasAndLeavesNothingBehind()
    {
        // Normal spawning is left off, so the tutorial zombie is alone on screen and Single finds
        // it.
        using var s = new ZombieSession(start: false);
        s.Controller.GenerateTutorialZombie();
        var zombie = (Walker)s.Controller.zombiesOnScreen.Single();
        // One tap is left to the kill, so the bar starts at state 3.
        Assert.Equal("zombieHPbar_state3", zombie.spHeathBar.SpriteName);
        s.Tap(zombie);
        s.Host.Step();
        Assert.Equal(new BigDouble(100), s.Gas);
        Assert.Contains("100", s.Host.VisibleTexts());
        // Unlike a normal walker, which goes back to the pool, this one's node is destroyed.
        Assert.True(zombie.obj.IsDestroyed);
        Assert.Empty(s.Controller.zombiesOnScreen);

        // Its reward does not come again with the next kill.
        s.Controller.GenerateZombie();
        s.RunUntilWalkers(1, 8f);
        var walker = s.Walkers[0];
        for (var i = 0; i < 3; i++)
        {
            s.Tap(walker);
            s.Host.RunSeconds(0.35f);
        }

        // The tutorial's 100 plus 20 for the walker. If the tutorial reward were still pending,
        // the second kill would pay it again.
        Assert.Equal(120, BigDouble.ToDouble(s.Gas), 9);
    }
}

public sealed class WalkerStreetTests
{
    // Every button unlocked and shown, then the first floors built one by one.
    private static void UnlockAndBuild(ZombieSession s, int floors)
    {
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        var signals = ServiceLocator.Get<SignalManager>();
        for (var i = 0; i < floors; i++)
        {
            // Gas is handed out before every click, so that the price of the floor never stops the
            // build.
            signals.changeGasSignal.Dispatch(new BigDouble(1e6), true);
            ((RoomView)s.Run.Rooms[i].view!).btnBuildFloor.Click();
            s.Host.RunSeconds(0.5f);
        }
    }

    [Fact]
    public void WithFogAwayRunningATapAnywhereInAFloorsRoomCollectsAndTheFogButtonKeepsItsOwnFace()
    {
        // No zombies: a flying one passing over a room takes its taps by right.
        using var s = new ZombieSession(start: false);
        var host = s.Host;
        UnlockAndBuild(s, 6);

        s.Run.Get<FogAwayActiveSignal>().Dispatch(false, ZombieGameConstant.FogAwaySecond);
        host.RunSeconds(1f);
        ((FogAwayFinishPopupMediator)ServiceLocator.Get<IPopupController>().currentPopup!).view.btnAwesome.Click();
        host.RunSeconds(5f);
        var fog = ServiceLocator.Get<FogAwayMediator>().view;
        // A visible double icon confirms that fog away is running; without it the taps below would
        // prove nothing about the fog button.
        Assert.True(fog.doubleIcon.ActiveInHierarchy);

        // At the street and at the top floors: the button's own face takes a tap, and so does every point of every
        // room on the screen, its right side by the button included.
        var middle = host.World.ScreenSize / 2f;
        // The negative drag brings the street into view, the positive one the top floors.
        foreach (var drag in new[] { -900f, 900f })
        {
            host.Drag(middle, middle + new Vector2(0f, drag), 20);
            host.RunSeconds(2f);
            host.TapPoint(fog.btnFogAway.Node);
            // The list is built anew after the scroll and the tap, so the hit areas match what is
            // now on the screen.
            var list = host.RefreshDrawList();
            var bar = list.Commands.ToArray().First(c => c.Source?.Node == host.Find("GameRoot/UI/BottomAnchor/BottomBar/Background")).ScreenRect;
            var topHud = host.Find("GameRoot/UI/TopAnchor")!;
            var checkedRooms = 0;
            foreach (var room in s.Run.Rooms.Take(6).Select(r => (RoomView)r.view!))
            {
                var target = list.HitTargets.Single(h => h.Area.Node == room.roomUI.Node);
                // Tries a grid of points one unit apart over the inside of the room and turns each
                // into a screen position through the room's own hit area.
                for (var x = FloorLayout.InnerLeft; x <= FloorLayout.InnerRight; x += 1f)
                {
                    for (var y = -FloorLayout.InnerHeight / 2f; y <= FloorLayout.InnerHeight / 2f; y += 1f)
                    {
                        var at = Vector2.Transform(new Vector2(x, y), target.LocalToScreen);
                        if (at.Y < 0f || at.Y > host.World.ScreenSize.Y || bar.Contains(at) || list.HitTest(at) is not { } top || top.Area.Node.IsChildOf(topHud))
                        {
                            // Off the screen or under the top and bottom bars: not a place a player can tap this room.
                            continue;
                        }

                        // The hit test returns the topmost area, so a fog button reaching over a
                        // room fails here, with the name of the node that took the tap.
                        Assert.True(top.Area.Node.IsChildOf(room.Node), $"A tap at {x}, {y} in {room.Node.Name} lands on {top.Area.Node.Path}.");
                        checkedRooms++;
                    }
                }
            }

            // Points off the screen or under a bar are skipped, so without this count the test
            // would pass even if no room were in view.
            Assert.True(checkedRooms > 100, "no room was in view");
        }
    }

    // Floors built, then the scroll: left where the build put it (the top of the tower), dragged to the street, or
    // dragged to the top; and whether the street is then in view by a walker's height above the bottom bar.
    [Theory]
    [InlineData(0, "built", true)]
    [InlineData(1, "built", true)]
    [InlineData(1, "street", true)]
    [InlineData(1, "top", true)]
    [InlineData(2, "built", false)]
    [InlineData(2, "street", true)]
    [InlineData(6, "street", true)]
    [InlineData(6, "top", false)]
    public void AWalkerStandsOnTheStreetClearOfTheBottomBarWheneverTheStreetIsInView(int floors, string scroll, bool inView)
    {
        using var s = new ZombieSession();
        var host = s.Host;
        UnlockAndBuild(s, floors);

        s.RunUntilWalkers(1, 10f);
        var middle = host.World.ScreenSize / 2f;
        if (scroll != "built")
        {
            host.Drag(middle, middle + new Vector2(0f, scroll == "street" ? -900f : 900f), 20);
        }

        host.RunSeconds(3f);
        var walker = s.Walkers[0];
        // Moves the walker to the middle of the street, where it is clear of the side edges. Its
        // height is what the test examines, so that stays as the game set it.
        walker.obj.LocalPosition = new Vector2(0f, walker.obj.LocalPosition.Y);
        var list = host.RefreshDrawList();
        var commands = list.Commands.ToArray();
        // First throws if the node was not drawn, so a missing bar, sidewalk or street fails the
        // test at once.
        Rect RectOf(Node? node) => commands.First(c => c.Source?.Node == node).ScreenRect;
        var tower = ServiceLocator.Get<RoomHUDMediator>().view.tower;
        var bar = RectOf(host.Find("GameRoot/UI/BottomAnchor/BottomBar/Background"));
        var sidewalk = RectOf(tower.Find("Sidewalk"));
        var street = RectOf(tower.Find("Street"));
        var parts = commands.Where(c => c.Source?.Node is { } n && n.IsChildOf(walker.obj)).Select(c => c.ScreenRect).ToList();
        Assert.NotEmpty(parts);
        // Screen Y grows downwards, so the smallest Y is the walker's top and the largest Y plus
        // height is its feet.
        var top = parts.Min(r => r.Y);
        var bottom = parts.Max(r => r.Y + r.Height);

        // Never over the tower's ground or its rooms, and never below the street's far side.
        Assert.True(top >= sidewalk.Y, $"the walker's top {top} is above the sidewalk at {sidewalk.Y}");
        Assert.True(bottom <= street.Y + street.Height, $"the walker's feet {bottom} are below the street");
        // The street counts as in view when the space from the sidewalk's top to the bar's top is
        // at least the walker's height. This checks the expected value in the row against the real
        // layout.
        Assert.Equal(inView, bar.Y - sidewalk.Y >= bottom - top);
        // With too little street in view, the walker may stand behind the bar, so the tap below is
        // not asked of it.
        if (!inView)
        {
            return;
        }

        // In full view above the bar, and a tap on it reaches it.
        Assert.True(bottom <= bar.Y, $"the walker's feet {bottom} are under the bottom bar at {bar.Y}");
        var taps = walker.TotalTap;
        host.Tap(walker.walkerItem.Node);
        Assert.Equal(taps + 1, walker.TotalTap);
    }

    [Fact]
    public void WalkersKeepToTheStreetWhenTheTowerIsScrolledAndATapOnOneAtTheRightEdgeHitsIt()
    {
        using var s = new ZombieSession();
        var host = s.Host;
        UnlockAndBuild(s, 6);

        var tower = ServiceLocator.Get<RoomHUDMediator>().view.tower;
        s.RunUntilWalkers(1, 10f);
        var walker = s.Walkers[0];
        // The walker's height relative to the tower: if it stays the same while the tower scrolls,
        // the walker moves along with the street.
        float Gap() => walker.obj.WorldPosition.Y - tower.WorldPosition.Y;

        // Scrolled all the way down to the street, then up to the top floors.
        var middle = host.World.ScreenSize / 2f;
        host.Drag(middle, middle + new Vector2(0f, -900f), 20);
        host.RunSeconds(2f);
        var atStreet = Gap();
        var towerAtStreet = tower.WorldPosition.Y;
        host.Drag(middle, middle + new Vector2(0f, 900f), 20);
        host.RunSeconds(2f);
        // Guards the comparison that follows: if the drag had moved nothing, the gap would be
        // equal for no good reason.
        Assert.True(MathF.Abs(tower.WorldPosition.Y - towerAtStreet) > 5f, "the tower did not scroll");
        Assert.Equal(atStreet, Gap(), 2);

        // Back on the street, a walker by the right edge takes the tap; nothing else opens.
        host.Drag(middle, middle + new Vector2(0f, -900f), 20);
        host.RunSeconds(2f);
        walker.obj.LocalPosition = new Vector2(22f, walker.obj.LocalPosition.Y);
        // One step lets the new position take effect before the tap is aimed at it.
        host.Step();
        var taps = walker.TotalTap;
        host.Tap(walker.walkerItem.Node);
        Assert.Equal(taps + 1, walker.TotalTap);
        Assert.Null(s.Popups.currentPopup);
    }
}
