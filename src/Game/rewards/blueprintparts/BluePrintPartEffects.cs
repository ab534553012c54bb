using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The blueprint part effects: a short burst over a found slot (gold for a new part, grey-blue for a duplicate) and a
/// glow over a completed sheet. Each template is made the first time it is asked for.
/// </summary>
public static class BluePrintPartEffects
{
    public const float BurstSeconds = 0.6f;

    private static readonly Color NewPart = Color.FromHex("#ffd54a");
    private static readonly Color Duplicated = Color.FromHex("#9fb7cc");

    public static void Ensure(string template)
    {
        if (Templates.Has(template))
        {
            return;
        }

        var duplicated = template.EndsWith(BluePrintPartView.DuplicatedSuffix, StringComparison.Ordinal);
        var full = template == ResourceConfig.FXBluePrintFull;
        Templates.Register(template, () => Build(template, full ? 2.2f : 1.4f, duplicated ? Duplicated : NewPart));
    }

    private static Node Build(string template, float size, Color color)
    {
        var node = new Node(template[(template.LastIndexOf('/') + 1)..]);
        var glow = node.AddComponent<SpriteRenderer>();
        glow.SpriteName = UiSprites.Glow;
        glow.Size = new System.Numerics.Vector2(size * 6f, size * 6f);
        glow.Color = color.WithAlpha(0.85f);
        glow.OrderInLayer = 12;
        node.AddComponent<BluePrintPartBurst>();
        return node;
    }
}

/// <summary>Grows and fades its effect each time it is spawned.</summary>
public sealed class BluePrintPartBurst : Component
{
    protected override void OnEnable()
    {
        Tweens.Kill(Node);
        Node.LocalScale = new System.Numerics.Vector2(0.4f);
        Node.TweenScale(1.2f, BluePrintPartEffects.BurstSeconds).SetEase(Ease.OutQuad);
    }
}
