using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.DevTests;

/// <summary>The arc through a peak height that carries a body from a start to a target at a lateral speed.</summary>
public static class BallisticArc
{
    /// <summary>False when there is none (no lateral distance, or a peak below either end).</summary>
    public static bool Solve(Vector2 start, float lateralSpeed, Vector2 target, float peakHeight, out Vector2 velocity, out float gravity)
    {
        velocity = Vector2.Zero;
        gravity = 0f;
        var lateral = target.X - start.X;
        if (lateralSpeed <= 0f || MathF.Abs(lateral) < 1e-5f || peakHeight < MathF.Max(start.Y, target.Y))
        {
            return false;
        }

        var time = MathF.Abs(lateral) / lateralSpeed;
        gravity = -4f * (start.Y - 2f * peakHeight + target.Y) / (time * time);
        velocity = new Vector2(MathF.Sign(lateral) * lateralSpeed, -(3f * start.Y - 4f * peakHeight + target.Y) / time);
        return true;
    }
}

/// <summary>Walks left and right between x = -16 and x = 24.</summary>
public class MovementTesting : Component
{
    public float speed = 2f;
    public float sign = 1f;
    public float moveSpeed;

    protected override void Update()
    {
        moveSpeed = speed * sign;
        var position = Node.LocalPosition + new Vector2(moveSpeed * Time.DeltaTime, 0f);
        Node.LocalPosition = position;
        if (position.X > 24f)
        {
            sign = -1f;
        }
        else if (position.X < -16f)
        {
            sign = 1f;
        }
    }
}

/// <summary>Hops to random points on ballistic arcs.</summary>
public class MovingAroundTesting : Component
{
    public Vector2 lastPos;
    public Vector2 impulse;
    public float gravity;
    public Vector2 nextPos;
    public float sign = 1f;
    public float time;

    protected override void Start()
    {
        lastPos = Node.LocalPosition;
        Hop();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (Vector2.Distance(Node.LocalPosition, nextPos) <= 1f && time > 0.5f)
        {
            time = 0f;
            Hop();
        }

        Step(Time.DeltaTime);
    }

    /// <summary>One integration step: keep the last displacement, add the impulse and gravity, face the motion.</summary>
    public void Step(float dt)
    {
        var position = Node.LocalPosition;
        var next = position + (position - lastPos) + impulse * dt + new Vector2(0f, -gravity) * dt * dt;
        lastPos = position;
        Node.LocalPosition = next;
        var moved = next - position;
        Node.LocalRotation = MathF.Atan2(moved.Y, moved.X) * 57.29578f;
        impulse = Vector2.Zero;
    }

    private void Hop()
    {
        var position = Node.LocalPosition;
        nextPos = position + new Vector2(Random.Shared.Next(-10, 10), sign * 10f);
        if (nextPos.Y > 40f)
        {
            sign = -1f;
        }
        else if (nextPos.Y < -34f)
        {
            sign = 1f;
        }

        if (BallisticArc.Solve(position, Random.Shared.Next(6, 10), nextPos, nextPos.Y + 4f, out var velocity, out var arcGravity))
        {
            lastPos = position;
            impulse = Vector2.Zero;
            gravity = arcGravity;
            impulse += velocity;
        }
    }
}

/// <summary>Aims at its first wave point when it starts; nothing moves it afterwards.</summary>
public class GrenadeMovementTesting : Component
{
    public List<Node> wavePoints = new();
    public Node? explosionObj;
    public int wavePointIndex;
    public List<Vector2> wavePoint = new();
    public bool isStopped;
    public Vector2 lastPos;
    public Vector2 impulse;
    public float gravity;
    public Node? groundGate;

    protected override void Start()
    {
        groundGate = GameWorld.Current.FindWithTag("GroundGate");
        lastPos = Node.LocalPosition;
        if (wavePoints.Count > 0 && BallisticArc.Solve(Node.LocalPosition, 15f, wavePoints[0].LocalPosition, 30f, out var velocity, out var arcGravity))
        {
            impulse = velocity;
            gravity = arcGravity;
        }
    }
}

/// <summary>
/// A body on a thrown arc: position Verlet with gravity along -y, stepped each frame at a speed of 1; the impulse
/// added before a step becomes velocity once. It removes itself below y = -35.
/// </summary>
public class BallisticMotion : Component
{
    public const float FloorY = -35f;

    public float speed = 1f;
    public float gravity;
    public Vector2 lastPos;
    public Vector2 impulse;

    /// <summary>Places the body and takes the position as its last one, so it starts at rest.</summary>
    public void Initialize(Vector2 position, float gravity)
    {
        Node.LocalPosition = position;
        lastPos = position;
        this.gravity = gravity;
    }

    public void AddImpulse(Vector2 value) => impulse += value;

    protected override void Update() => Step(Time.DeltaTime * speed);

    public void Step(float dt)
    {
        var position = Node.LocalPosition;
        var next = position + (position - lastPos) + impulse * dt + new Vector2(0f, -gravity) * dt * dt;
        lastPos = position;
        Node.LocalPosition = next;
        impulse = Vector2.Zero;
        if (next.Y < FloorY)
        {
            Node.Destroy(Node);
        }
    }
}

/// <summary>Throws a projectile on an arc at <see cref="target"/> each time the key A goes down.</summary>
public class TestParobalMovement : Component
{
    public Node? target;
    public float gravity = 0.48f;
    public Vector3 velocity = new(1f, 1f, 1f);
    public float speed = 3f;
    public float maxHeight = 10f;
    public Func<Node>? projectile;
    private Vector2 _startPosition;

    protected override void Start() => _startPosition = Node.LocalPosition;

    protected override void Update()
    {
        if (target == null || !Input.GetKeyDown(Key.A))
        {
            return;
        }

        if (BallisticArc.Solve(Node.LocalPosition, speed, target.LocalPosition, maxHeight, out var arcVelocity, out var arcGravity))
        {
            var body = projectile?.Invoke() ?? new Node("Projectile");
            if (body.Parent == null && Node.Parent is { } parent)
            {
                body.SetParent(parent);
            }
            else if (body.Parent == null)
            {
                Node.Scene?.Add(body);
            }

            var mover = body.GetComponent<BallisticMotion>() ?? body.AddComponent<BallisticMotion>();
            mover.Initialize(Node.LocalPosition, arcGravity);
            mover.AddImpulse(arcVelocity);
        }
    }
}

/// <summary>Steps a battle scene wave by wave; the wave number is kept in the preference "NextWave".</summary>
public class TestNextWave : Component
{
    public const string NextWaveKey = "NextWave";
    public const int LastWave = 30;

    public Func<Node>? context;
    public Node? currentContext;
    public Shelter.Engine.UI.Button? btn;
    public int currentWave;
    public string nextWave = string.Empty;

    protected override void Start()
    {
        if (!Preferences.HasKey(NextWaveKey))
        {
            Preferences.SetInt(NextWaveKey, 0);
        }

        currentWave = Preferences.GetInt(NextWaveKey);
        nextWave = (currentWave + 1).ToString(CultureInfo.InvariantCulture);
        if (btn != null)
        {
            btn.Clicked += Btn_OnClick;
        }
    }

    public void Btn_OnClick()
    {
        if (ServiceLocator.IsSet<IBattleController>())
        {
            var controller = ServiceLocator.Get<IBattleController>();
            controller.StopAutoGenerateZombie();
            controller.battleRoot = null;
        }

        if (ServiceLocator.IsSet<IBattleRoutineRunner>())
        {
            ServiceLocator.Get<IBattleRoutineRunner>().StopAll();
        }

        if (currentContext != null)
        {
            Node.Destroy(currentContext);
            currentContext = null;
        }

        ServiceLocator.ResetAll();
        if (currentWave > LastWave)
        {
            currentWave = 0;
        }

        currentWave++;
        Preferences.SetInt(NextWaveKey, currentWave);
        nextWave = (currentWave + 1).ToString(CultureInfo.InvariantCulture);
        StartRoutine(CreateContext());
    }

    private IEnumerator CreateContext()
    {
        yield return null;
        if (context != null)
        {
            currentContext = context();
        }
    }
}
