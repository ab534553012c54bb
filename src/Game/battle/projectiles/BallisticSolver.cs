using System.Numerics;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// Firing solutions for thrown arcs in the x-y plane (x lateral, y up). Gravity pulls along -y with the returned
/// strength; a peak height is absolute. An operation that finds no arc says so and leaves its outputs at zero.
/// </summary>
public static class BallisticSolver
{
    /// <summary>
    /// An arc of fixed lateral speed that meets a target moving at constant velocity, peaking at
    /// <paramref name="maxHeight"/> half-way. Fails when the target outruns the shot (the impact point is then the
    /// target's own point) or the peak is not above both ends (the impact point still holds).
    /// </summary>
    public static bool SolveArcLateral(Vector3 start, float lateralSpeed, Vector3 target, Vector3 targetVelocity, float maxHeight,
        out Vector3 fireVelocity, out float gravity, out Vector3 impactPoint)
    {
        fireVelocity = Vector3.Zero;
        gravity = 0f;
        impactPoint = target;
        if (lateralSpeed <= 0f)
        {
            return false;
        }

        var dx = target.X - start.X;
        var vx = targetVelocity.X;
        var n = SolveQuadric(vx * vx - lateralSpeed * lateralSpeed, 2f * dx * vx, dx * dx, out var t0, out var t1);
        var valid0 = n > 0 && t0 > 0;
        var valid1 = n > 1 && t1 > 0;
        if (!valid0 && !valid1)
        {
            return false;
        }

        var t = (float)(valid0 && valid1 ? Math.Min(t0, t1) : valid0 ? t0 : t1);
        impactPoint = target + targetVelocity * t;
        return Arc(start, impactPoint, maxHeight, t, out fireVelocity, out gravity);
    }

    /// <summary>An arc of fixed lateral speed to a fixed point, peaking at <paramref name="maxHeight"/>.</summary>
    public static bool SolveArcLateral(Vector3 start, float lateralSpeed, Vector3 target, float maxHeight, out Vector3 fireVelocity, out float gravity)
    {
        fireVelocity = Vector3.Zero;
        gravity = 0f;
        var distance = MathF.Abs(target.X - start.X);
        if (lateralSpeed <= 0f || distance == 0f)
        {
            return false;
        }

        return Arc(start, target, maxHeight, distance / lateralSpeed, out fireVelocity, out gravity);
    }

    /// <summary>
    /// Arcs of fixed launch speed under a fixed gravity that meet a target moving at constant velocity: 0, 1 or 2
    /// solutions, the flatter (earlier) first.
    /// </summary>
    public static int SolveArc(Vector3 start, float projectileSpeed, Vector3 target, Vector3 targetVelocity, float gravity,
        out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        var aim = target;
        var count = 0;

        // The target moves while the shot flies: refine the meeting point from the flight time of the flat arc.
        for (var i = 0; i < 12; i++)
        {
            count = SolveFixed(start, projectileSpeed, aim, gravity, out s0, out s1);
            if (count == 0 || s0.X == 0f)
            {
                break;
            }

            var time = (aim.X - start.X) / s0.X;
            var next = target + targetVelocity * time;
            if (Vector3.DistanceSquared(next, aim) < 1e-6f)
            {
                aim = next;
                break;
            }

            aim = next;
        }

        return count == 0 ? 0 : SolveFixed(start, projectileSpeed, aim, gravity, out s0, out s1);
    }

    private static int SolveFixed(Vector3 start, float speed, Vector3 target, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        var dx = target.X - start.X;
        var x = MathF.Abs(dx);
        var y = target.Y - start.Y;
        var speed2 = speed * speed;
        var root = speed2 * speed2 - gravity * (gravity * x * x + 2f * y * speed2);
        if (speed <= 0f || root < 0f || (x == 0f && y == 0f))
        {
            return 0;
        }

        root = MathF.Sqrt(root);
        var low = MathF.Atan2(speed2 - root, gravity * x);
        var high = MathF.Atan2(speed2 + root, gravity * x);
        var side = dx < 0f ? -1f : 1f;
        s0 = new Vector3(side * MathF.Cos(low) * speed, MathF.Sin(low) * speed, 0f);
        s1 = new Vector3(side * MathF.Cos(high) * speed, MathF.Sin(high) * speed, 0f);
        return low != high ? 2 : 1;
    }

    // Through start at 0, the peak at t/2 and the end at t.
    private static bool Arc(Vector3 start, Vector3 end, float peak, float t, out Vector3 fireVelocity, out float gravity)
    {
        fireVelocity = Vector3.Zero;
        gravity = 0f;
        var a = start.Y;
        var c = end.Y;
        if (t <= 0f || !float.IsFinite(t) || peak <= MathF.Max(a, c))
        {
            return false;
        }

        var lateral = (end.X - start.X) / t;
        gravity = -4f * (a - 2f * peak + c) / (t * t);
        fireVelocity = new Vector3(lateral, -(3f * a - 4f * peak + c) / t, 0f);
        return true;
    }

    /// <summary>Real roots of c0 x² + c1 x + c2 = 0, the smaller first.</summary>
    public static int SolveQuadric(double c0, double c1, double c2, out double s0, out double s1)
    {
        s0 = double.NaN;
        s1 = double.NaN;
        if (Math.Abs(c0) < 1e-12)
        {
            if (Math.Abs(c1) < 1e-12)
            {
                return 0;
            }

            s0 = -c2 / c1;
            return 1;
        }

        var p = c1 / (2 * c0);
        var q = c2 / c0;
        var d = p * p - q;
        if (d < 0)
        {
            return 0;
        }

        if (d == 0)
        {
            s0 = -p;
            return 1;
        }

        var sq = Math.Sqrt(d);
        s0 = Math.Min(-p - sq, -p + sq);
        s1 = Math.Max(-p - sq, -p + sq);
        return 2;
    }
}
