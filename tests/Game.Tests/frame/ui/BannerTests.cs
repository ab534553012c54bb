/*
 * Plays the game through a Device and judges the banners by what reaches the draw list, not by
 * node positions alone. WithFogAndFriends gives both tests the same start: a run with the fog-away
 * banner and the friends bonus showing. Drawn then picks a banner's commands out of the list,
 * Bounds merges them into one rectangle, and OnScreen and Overlap judge it. The order index
 * matters for the popup test, the rectangles for the stacking test. Each test disposes its run
 * before the Device it came from.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>The banners under the top bar against the popups and against each other, as they are drawn.</summary>
public sealed class BannerTests : IDisposable
{
    private const string Fog = "GameRoot/UI/FogAwayNotification";
    private const string Friends = "FacebookCountDown";
    private const string Hint = "GameRoot/RoomHUD/Instruction";
    private const string Notice = "GameRoot/UI/IngameNotification/Banner";
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>The drawn sprites and labels of a node's tree: their place in the drawing order and on screen.</summary>
    private static List<(int Index, Rect Rect)> Drawn(GameRun run, string path)
    {
        var list = run.Host.RefreshDrawList();
        var found = new List<(int, Rect)>();
        var i = 0;
        foreach (ref readonly var cmd in list.Commands)
        {
            // The path is matched as a substring, so the sprites and labels below the named node
            // are found too. Commands with an alpha of 0.01 or less are left out but still counted
            // in i, so indices from two calls can be compared as long as no frame runs between
            // them.
            if (cmd.Source is Component c && c.Node.Path.Contains(path, StringComparison.Ordinal) && cmd.Color.A > 0.01f)
            {
                found.Add((i, cmd.ScreenRect));
            }

            i++;
        }

        return found;
    }

    /// <summary>
    /// The list must not be empty, since Min and Max throw on an empty one. Where a banner may be
    /// missing, check Count first.
    /// </summary>
    private static Rect Bounds(List<(int Index, Rect Rect)> drawn)
    {
        var x = drawn.Min(d => d.Rect.X);
        var y = drawn.Min(d => d.Rect.Y);
        return new Rect(x, y, drawn.Max(d => d.Rect.XMax) - x, drawn.Max(d => d.Rect.YMax) - y);
    }

    /// <summary>
    /// Only the vertical range of the 960-high screen is checked: a rectangle that merely touches
    /// an edge, with YMax 0 or Y 960, counts as off screen.
    /// </summary>
    private static bool OnScreen(Rect r) => r.YMax > 0f && r.Y < 960f;

    /// <summary>
    /// The comparisons are strict, so banners whose edges just touch do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private GameRun WithFogAndFriends()
    {
        var run = device.StartWithFloors(1);
        // The bonus flag and its time are set before the event goes out, so that its handlers find
        // them in place.
        run.Player.Bonus.IsFacebookFriendsActivated = true;
        run.Player.Bonus.FacebookTimeRemain = 3600;
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch((int)GameEvent.FirstTimeAddFriendSuccess);
        run.Get<FogAwayActiveSignal>().Dispatch(false, ZombieGameConstant.FogAwaySecond);
        run.Host.RunSeconds(3f);
        return run;
    }

    [Theory]
    [InlineData(GamePopup.PlayerInfo, "PlayerInfoPopup")]
    [InlineData(GamePopup.DailyReward, "DailyRewardPopup")]
    [InlineData(GamePopup.CommingBack, "CommingBackPopup")]
    public void APopupIsDrawnOverEveryHudBanner(GamePopup popup, string name)
    {
        using var run = WithFogAndFriends();
        Assert.True(OnScreen(Bounds(Drawn(run, Fog))));
        Assert.NotEmpty(Drawn(run, Friends));

        run.Get<IPopupController>().Open(popup);
        run.Host.RunSeconds(1f);

        // The lowest index is the popup's rearmost piece, so a banner passes only if all its
        // pieces come before the whole popup. Min throws when the popup draws nothing, which fails
        // the test instead of letting it pass unproved.
        var first = Drawn(run, "PopupPanel/" + name).Min(d => d.Index);
        foreach (var banner in new[] { Fog, Friends, Hint })
        {
            Assert.All(Drawn(run, banner), d => Assert.True(d.Index < first, banner + " is drawn over " + name));
        }
    }

    [Fact]
    public void BannersSharingThePlaceUnderTheTopBarStackApartOrTakeTurns()
    {
        using var run = WithFogAndFriends();
        var fog = Bounds(Drawn(run, Fog));
        var hint = Bounds(Drawn(run, Hint));
        Assert.True(OnScreen(fog) && OnScreen(hint));
        Assert.False(Overlap(fog, hint), "the first floors' hint under the fog-away banner");
        Assert.False(Overlap(Bounds(Drawn(run, Friends)), hint), "the first floors' hint under the friends bonus's time");

        // Coffee time's banner holds for a while: the others make room for it, and come back after it.
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch((int)GameEvent.CoffeeTimeActivated);
        run.Host.RunSeconds(2f);
        var notice = Bounds(Drawn(run, Notice));
        Assert.True(OnScreen(notice));
        foreach (var other in new[] { Fog, Hint })
        {
            var drawn = Drawn(run, other);
            // Making room can mean not being drawn, being moved off screen or standing clear of
            // the notice. The count comes first because Bounds cannot take an empty list.
            Assert.True(drawn.Count == 0 || !OnScreen(Bounds(drawn)) || !Overlap(notice, Bounds(drawn)), other + " under coffee time's banner");
        }

        run.Host.RunSeconds(25f);
        // A leftover piece whose YMax is 5 or less is tolerated.
        Assert.DoesNotContain(Drawn(run, Notice), d => OnScreen(d.Rect) && d.Rect.YMax > 5f);
        Assert.Equal(fog.Y, Bounds(Drawn(run, Fog)).Y, 1);
        Assert.Equal(hint.Y, Bounds(Drawn(run, Hint)).Y, 1);
    }
}
