/*
 * Runs the fetching animation of a label on a bare headless host and records the text after each
 * step. The game's statics are reset before the host is built and again after it is disposed.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Rooms.Boosts;

public sealed class FetchingTextTests : IDisposable
{
    private readonly HeadlessHost host;

    public FetchingTextTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Has no behaviour of its own; it is the component that the routine runs on.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    [Fact]
    public void The_fetching_text_counts_three_dots_then_starts_over_and_a_text_set_meanwhile_gets_its_dots()
    {
        var scene = new Scene("Test");
        var node = scene.Add(new Node("Watch"));
        host.LoadScene(scene, additive: true);
        var label = node.AddComponent(new Label { Text = "Wait" });
        node.AddComponent(new Runner()).StartRoutine(BoostPopup.AnimateFetchingText(label));
        var fetching = Localization.Get(BoostPopup.FetchingKey);
        var seen = new List<string>();
        for (var second = 1; second <= 9; second++)
        {
            host.RunSeconds(BoostPopup.FetchStepSeconds);
            seen.Add(label.Text);
            // The dot count carries on across the change: the fetching text already had one dot,
            // so X gets only the remaining two before the text starts over.
            if (second == 5)
            {
                label.Text = "X";
            }
        }

        Assert.Equal(
            new[] { "Wait.", "Wait..", "Wait...", fetching, fetching + ".", "X.", "X..", fetching, fetching + "." },
            seen);
    }
}
