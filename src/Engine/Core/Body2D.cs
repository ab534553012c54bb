using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// Moves its node through the world at <see cref="Velocity"/> world units per scaled second, every frame,
/// until the velocity is set back to zero. No forces or collisions: a flying icon needs only the motion.
/// </summary>
public sealed class Body2D : Component
{
    /// <summary>World units per scaled second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Stops the motion where the node is.</summary>
    public void Stop() => Velocity = Vector2.Zero;

    protected override void Update()
    {
        if (Velocity != Vector2.Zero)
        {
            Node.WorldPosition += Velocity * Time.DeltaTime;
        }
    }
}
