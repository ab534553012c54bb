/*
 * Follows the gas counter through the opening story of a tutorial run by the rectangles it draws.
 * GasCounterDrawn collects them, once while the story waits and once after a tap in the middle of
 * the screen has moved it on.
 */
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Tutorial;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>The gas counter a new game's story brings in: out of sight until then, whole once it has slid in.</summary>
public sealed class CounterSlideInTests
{
    private static List<Rect> GasCounterDrawn(GameRun run)
    {
        var found = new List<Rect>();
        foreach (ref readonly var cmd in run.Host.RefreshDrawList().Commands)
        {
            // Fully faded pieces do not count, so a counter that is hidden by its alpha yields an
            // empty list.
            if (cmd.Source is Component c && c.Node.Path.Contains("GasSlot/Gas", StringComparison.Ordinal) && cmd.Color.A > 0.01f)
            {
                found.Add(cmd.ScreenRect);
            }
        }

        return found;
    }

    [Fact]
    public void TheGasCounterWaitsWhollyOutOfSightAndSlidesInWhole()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var screen = run.Host.World.ScreenSize;
        run.Host.RunSeconds(1f);
        Assert.Equal(StoryName.GameIntroduction, TutorialSession.Panel.CurrentStory!.Name);

        var waiting = GasCounterDrawn(run);
        // Being beyond one edge is enough for a piece. An empty list passes as well, so the
        // counter may also wait undrawn.
        Assert.All(waiting, r => Assert.True(r.XMax <= 0f || r.X >= screen.X || r.YMax <= 0f || r.Y >= screen.Y,
            $"a piece of the waiting gas counter is on screen at {r}"));

        run.Host.TapScreen(screen / 2f);
        run.Host.RunSeconds(1f);
        var shown = GasCounterDrawn(run);
        // Assert.All accepts an empty list, so this check is what proves that the counter has come
        // in at all.
        Assert.NotEmpty(shown);
        Assert.All(shown, r => Assert.True(r.X >= 0f && r.XMax <= screen.X && r.Y >= 0f && r.YMax <= screen.Y,
            $"the gas counter is cut at {r}"));
    }
}
