/*
 * Registers builders for the shell's pooled effects and runs the spend animation. RegisterAll
 * pairs each effect name with a builder, which Templates can call to assemble the node, its
 * sprites and its component. The spend builders differ only in their icon. SpendEffect then
 * follows the pool's calls: spawning starts the tweens and despawning kills them.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>The pooled effect templates of the shell, registered once per run of the main scene.</summary>
public static class ShellTemplates
{
    public static void RegisterAll()
    {
        Register(ResourceConfig.TapEffect, BuildTapEffect);
        Register(ResourceConfig.GasEffect, BuildGasEffect);
        Register(ResourceConfig.FXSpendGas, () => BuildSpendEffect(IconName.Gas));
        Register(ResourceConfig.FXSpendDiamond, () => BuildSpendEffect(IconName.Diamond));
        Register(ResourceConfig.FXSpendSurvivor, () => BuildSpendEffect(IconName.Survivor));
    }

    private static void Register(string name, Func<Node> build)
    {
        // A name already registered keeps its first builder, so running RegisterAll again adds
        // nothing.
        if (!Templates.Has(name))
        {
            Templates.Register(name, build);
        }
    }

    private static Node BuildTapEffect()
    {
        var node = new Node("TapEffect");
        var fx = node.AddComponent<TapEffect>();
        fx.glow = Sprite(node, UiSprites.Glow, 8f, 8f, SortingLayer.SpecialFX);
        return node;
    }

    private static Node BuildGasEffect()
    {
        var node = new Node("GasEffect");
        var fx = node.AddComponent<GasEffect>();
        fx.glow = Sprite(Child(node, "Glow"), UiSprites.Glow, 10f, 6f, SortingLayer.SpecialFX);
        fx.icon = Sprite(Child(node, "Icon", -3.4f, 0f), IconName.Gas, 3.4f, 3.4f, SortingLayer.SpecialFX, 1);
        fx.textGas = Text(Child(node, "Text", 1.2f, 0f), "", 2.8f, TextLight, SortingLayer.SpecialFX, 2);
        return node;
    }

    private static Node BuildSpendEffect(string icon)
    {
        var node = new Node("SpendEffect");
        Sprite(Child(node, "Glow"), UiSprites.Glow, 9f, 9f, SortingLayer.TopBar, 6);
        // SpendEffect finds this child by the name "Icon"; renaming it here alone would leave the
        // fade but stop the drift.
        Sprite(Child(node, "Icon"), icon, 3.2f, 3.2f, SortingLayer.TopBar, 7);
        node.AddComponent<SpendEffect>();
        return node;
    }
}

/// <summary>The little burst at a counter when the player spends: it drifts down and fades while it is shown.</summary>
public class SpendEffect : Component, IPoolable
{
    public const float DriftUnits = 3f;
    public const float Seconds = 1.2f;

    public void OnSpawned() => Play();

    public void OnDespawned() => Tweens.Kill(Node);

    /// <summary>
    /// A reused node keeps the state of its last showing, so old tweens are killed, opacity returns
    /// to 1 and the icon to its centre before new tweens start. The icon then moves from (0, 0) to
    /// (0, -3) in 1.2 seconds while the whole node fades; the glow stays in place.
    /// </summary>
    private void Play()
    {
        Tweens.Kill(Node);
        Node.TweenFade(1f, 0f);
        Node.TweenFade(0f, Seconds);
        var child = Node.Find("Icon");
        if (child != null)
        {
            child.LocalPosition = Vector2.Zero;
            child.TweenLocalMove(new Vector2(0f, -DriftUnits), Seconds).SetEase(Ease.OutQuad);
        }
    }
}
