/*
 * Animates small coloured shapes by elapsed frame time: a pooled burst, a breathing light and
 * looping sparks. Each component records its shapes' starting values once, then works out every
 * frame from those and not from the last frame, so changes don't pile up. The burst also resets
 * when it enters or leaves the pool, and can return itself there when its time is up.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A short effect of shapes that grow and fade; pooled, it starts over each time it is spawned and, when asked,
/// goes back to the pool by itself at its end.
/// </summary>
public sealed class BurstEffect : Component, IPoolable
{
    private readonly List<(Node Node, IColored Part, Vector2 Scale, float Alpha)> parts = new();
    private float time;

    public float Lifetime { get; set; } = 0.4f;
    public float Growth { get; set; } = 1.8f;
    public float Rise { get; set; }
    public bool AutoDespawn { get; set; } = true;

    public void OnSpawned()
    {
        time = 0f;
        Collect();
        Apply(0f);
    }

    public void OnDespawned()
    {
        Apply(0f);
    }

    protected override void Awake() => Collect();

    protected override void Update()
    {
        time += Time.DeltaTime;
        var t = Math.Min(1f, time / Lifetime);
        Apply(t);
        // The IsSpawned check keeps a node that the pool did not hand out from being despawned.
        // Without AutoDespawn the burst stays in place, fully transparent.
        if (t >= 1f && AutoDespawn && NodePool.Shared.IsSpawned(Node))
        {
            NodePool.Shared.Despawn(Node);
        }
    }

    private void Collect()
    {
        // Runs from both Awake and OnSpawned, but only the first capture counts: a later one could
        // take faded colours and grown scales as the base.
        if (parts.Count > 0)
        {
            return;
        }

        foreach (var child in Node.Children)
        {
            if (child.GetComponent<IColored>() is { } part)
            {
                parts.Add((child, part, child.LocalScale, part.Color.A));
            }
        }
    }

    private void Apply(float t)
    {
        // OutQuad grows fast, then slows: at t = 0.5 it gives 0.75, so Growth 1.8 means 1.6 times
        // the size, at half the alpha.
        var grow = 1f + (Growth - 1f) * Easing.Evaluate(Ease.OutQuad, t);
        foreach (var (node, part, scale, alpha) in parts)
        {
            node.LocalScale = scale * grow;
            part.Color = part.Color.WithAlpha(alpha * (1f - t));
        }

        Node.LocalScale = Vector2.One;
        if (Rise != 0f && parts.Count > 0)
        {
            foreach (var (node, _, _, _) in parts)
            {
                // Rise replaces the part's y instead of adding to it, so rising parts start from
                // 0.
                node.LocalPosition = new Vector2(node.LocalPosition.X, Rise * t);
            }
        }
    }
}

/// <summary>A soft light that breathes slowly; the ambience of a built floor.</summary>
public sealed class AmbientFlicker : Component
{
    private IColored? light;
    private float baseAlpha;
    private float phase;

    public float Speed { get; set; } = 1.3f;
    public float Depth { get; set; } = 0.35f;

    protected override void Awake()
    {
        light = Node.GetComponentInChildren<IColored>(includeInactive: true);
        baseAlpha = light?.Color.A ?? 0f;
        // Gives lights different starting points so they need not breathe in step; a negative hash
        // is fine for the sine.
        phase = Node.GetHashCode() % 100 / 10f;
    }

    protected override void Update()
    {
        if (light == null)
        {
            return;
        }

        phase += Time.DeltaTime * Speed;
        // Alpha swings between the base and base * (1 - Depth), which is 65% of it at the default
        // depth.
        light.Color = light.Color.WithAlpha(baseAlpha * (1f - Depth * (0.5f + 0.5f * MathF.Sin(phase))));
    }
}

/// <summary>Little sparks that rise and loop while shown (full room, first auto-collect).</summary>
public sealed class Sparkles : Component
{
    private readonly List<(Node Node, IColored Part, Vector2 Start, float Offset)> sparks = new();
    private float time;

    public float Height { get; set; } = 4f;
    public float Period { get; set; } = 1.2f;

    protected override void Awake()
    {
        var k = 0;
        foreach (var child in Node.Children)
        {
            if (child.GetComponent<IColored>() is { } part)
            {
                // Offsets of 0, 0.37, 0.74 and so on spread the sparks over the cycle; only the
                // fraction matters, so 1.11 acts as 0.11.
                sparks.Add((child, part, child.LocalPosition, k++ * 0.37f));
            }
        }
    }

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        time += Time.DeltaTime;
        foreach (var (node, part, start, offset) in sparks)
        {
            var t = (time / Period + offset) % 1f;
            node.LocalPosition = start + new Vector2(0f, Height * t);
            // The sine is 0 at both ends of the cycle, which hides the jump from the top back to
            // the start.
            part.Color = part.Color.WithAlpha(MathF.Sin(t * MathF.PI));
        }
    }
}
