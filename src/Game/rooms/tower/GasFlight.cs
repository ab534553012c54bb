using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The gas icon's flight from a floor to the HUD counter. At its end the icon goes back to the pool and the pulse on
/// the counter shows, then returns by itself.
/// </summary>
public sealed class GasFlight : Component
{
    public const float Overshoot = 0.4f;
    public const float Period = 0.3f;

    private Vector2 from;
    private Vector2 to;
    private float duration;
    private float time;
    private Node? pulse;
    private bool flying;

    public void Fly(Vector2 target, float seconds, Node arrivalPulse)
    {
        from = Node.WorldPosition;
        to = target;
        duration = seconds;
        time = 0f;
        pulse = arrivalPulse;
        flying = true;
    }

    protected override void Update()
    {
        if (!flying)
        {
            return;
        }

        time += Time.DeltaTime;
        var t = Math.Min(1f, time / duration);
        Node.WorldPosition = Vector2.Lerp(from, to, Easing.Evaluate(Ease.OutBack, t, Overshoot, Period));
        if (t < 1f)
        {
            return;
        }

        flying = false;
        NodePool.Shared.Despawn(Node);
        pulse?.SetActive(true);
        pulse = null;
    }
}
