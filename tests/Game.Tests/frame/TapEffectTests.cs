/*
 * Checks that a tap glow taken from the node pool plays the same fade on each reuse and goes back
 * to the pool by itself. The test registers a template, spawns it three times, records the glow's
 * alpha over 24 frames per run and compares the curves.
 */
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Frame;

public class TapEffectTests
{
    [Fact]
    public void APooledTapGlowFadesTheSameWayEveryTimeItComesBackAndReturnsToThePool()
    {
        Kelvane.Zombie.GameStatics.ResetAll();
        using var host = new HeadlessHost();
        const string template = "Test/TapGlow";
        Templates.Register(template, () =>
        {
            var node = new Node("TapGlow");
            var fx = node.AddComponent<TapEffect>();
            fx.glow = node.AddComponent(new SpriteRenderer { SpriteName = "glow" });
            return node;
        });

        var scene = new Scene("Test");
        var root = scene.Add(new Node("Root"));
        host.LoadScene(scene, additive: true);
        var fades = new List<float[]>();
        Node? first = null;
        for (var run = 0; run < 3; run++)
        {
            var node = NodePool.Shared.Spawn(template, root);
            first ??= node;
            // Without the same object coming back, equal curves would say nothing about leftover
            // state.
            Assert.Same(first, node);
            var glow = node.GetComponent<SpriteRenderer>()!;
            var alphas = new float[24];
            for (var f = 0; f < alphas.Length; f++)
            {
                host.Step();
                alphas[f] = glow.Color.A;
            }

            Assert.Equal(1, NodePool.Shared.CountFree(template));
            Assert.False(node.ActiveSelf);
            fades.Add(alphas);
        }

        // Proves that the ninth frame is in mid-fade, since three constant curves would be equal
        // too.
        Assert.InRange(fades[0][8], 0.05f, 0.95f);
        Assert.Equal(fades[0], fades[1]);
        Assert.Equal(fades[0], fades[2]);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
