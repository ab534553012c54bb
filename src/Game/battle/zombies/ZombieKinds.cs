/*
 * Moves the walking, stomping, diving and path-flying zombies and decides when one has passed the
 * gate. OnInitial prepares a life's target, direction and speed; ZombieWalkingState then calls
 * OnStartWalking on entry and OnWalking on each update. A zombie that passes its target while in
 * that state changes to ZombieReachedTargetState, and MoveOverTheFortressState goes on calling
 * OnWalking, so the movement code also runs beyond the gate. Walkers step their own position along
 * movementDirection, while the path flyer leaves that to its BezierPathMover. The zombies are
 * pooled, so what one life changes must be set again or undone for the next.
 */
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Walks left along the street to the gate.</summary>
public class WalkingZombie : BaseZombieEntity
{
    public RectangleCollider? rect;
    public float targetPosition;

    public override void SetUpCollider()
    {
        // Looked up on the first life and kept for later ones.
        rect ??= Node.GetComponent<RectangleCollider>();
        col = rect;
        ShowColliderToDrawer();
    }

    public override void OnInitial()
    {
        targetPosition = GateX;
        // A unit vector, so the length of a step depends on speed and time alone.
        movementDirection = new Vector3(-1f, 0f, 0f);
    }

    public override void OnWalking()
    {
        var p = Node.LocalPosition;
        // At speed 10 and a deltaTime of 0.02 the step is 0.2, so a walker heading (-1, 0) goes
        // from X 5 to 4.8.
        var step = deltaTime * currentSpeed;
        Node.LocalPosition = new Vector2(p.X + movementDirection.X * step, p.Y + movementDirection.Y * step);
        // The state test keeps this to one change per crossing: MoveOverTheFortressState also
        // calls OnWalking, and without the test a zombie beyond the gate would enter the reached
        // state and send its signal again.
        if (HasPassedTarget() && stateMachine.currentState is ZombieWalkingState)
        {
            BeforeReachingTarget();
            stateMachine.ChangeState<ZombieReachedTargetState>();
        }
    }

    /// <summary>
    /// Strictly less: a zombie standing exactly on the target has not passed it. Kinds that end
    /// elsewhere override this.
    /// </summary>
    protected virtual bool HasPassedTarget() => Node.WorldPosition.X < targetPosition;

    /// <summary>
    /// Runs just before the state change, so a kind can let go of whatever must not act beyond the
    /// gate.
    /// </summary>
    protected virtual void BeforeReachingTarget()
    {
    }

    public override void OnZombieDeath() => Recycle();

    public override void OnZombieReachedTheFortressGate()
    {
    }

    public override void OnStartWalking()
    {
    }
}

/// <summary>A walker of its own templates (the heavy, slow kinds).</summary>
public class SlowZombie : WalkingZombie
{
}

/// <summary>Stomps: stands still from frame 5 to frame 9 of its "Running" clip, with smoke from frame 4.</summary>
public class GodzillaZombie : WalkingZombie
{
    public const string RunningClip = "Running";

    public Node? smokeFX;
    /// <summary>
    /// Speed the life began with; walking starts from it again after an interruption.
    /// </summary>
    public float originalSpeed;
    /// <summary>
    /// Speed held at frame 5, given back at frame 9.
    /// </summary>
    public float previousSpeed;
    /// <summary>
    /// Guards against attaching the handler twice. With two calls per frame and speed 6, the first
    /// call at frame 5 would save 6 and set 0, the second would save that 0, and frame 9 would
    /// restore 0.
    /// </summary>
    private bool _subscribed;

    // One handler for all of this pooled zombie's lives: a method group made afresh allocates on every spawn and death.
    private Action<SpriteAnimator, SpriteClip, int>? _onFrame;

    public override void OnInitial()
    {
        base.OnInitial();
        zombieAnimation ??= Node.GetComponentInChildren<SpriteAnimator>(true);
        zombieAnimation?.Play(RunningClip);
        Subscribe();
        // An earlier life may have ended between frames 4 and 9 with the smoke showing.
        smokeFX?.SetActive(false);
        // Reads currentSpeed, so this life's speed must be set before OnInitial runs.
        originalSpeed = currentSpeed;
        previousSpeed = currentSpeed;
    }

    public void AnimationEventHandler(SpriteAnimator animator, SpriteClip clip, int frame)
    {
        switch (frame)
        {
            case 4:
                smokeFX?.SetActive(true);
                break;
            case 5:
                previousSpeed = currentSpeed;
                currentSpeed = 0f;
                break;
            case 9:
                currentSpeed = previousSpeed;
                smokeFX?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// A push can interrupt the stomp while currentSpeed is 0; on the return to walking the zombie
    /// moves at once instead of waiting for frame 9.
    /// </summary>
    public override void OnStartWalking() => currentSpeed = originalSpeed;

    /// <summary>
    /// Beyond the gate the stomp no longer halts the zombie, as its frames stop reaching the
    /// handler.
    /// </summary>
    protected override void BeforeReachingTarget() => Unsubscribe();

    public override void OnZombieDeath()
    {
        Unsubscribe();
        base.OnZombieDeath();
    }

    private void Subscribe()
    {
        if (!_subscribed && zombieAnimation != null)
        {
            // The first subscription creates the delegate and stores it; Unsubscribe removes that
            // same instance.
            zombieAnimation.FrameEntered += _onFrame ??= AnimationEventHandler;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed && zombieAnimation != null)
        {
            zombieAnimation.FrameEntered -= _onFrame;
        }

        // Cleared even without an animator, so the next life can subscribe.
        _subscribed = false;
    }
}

/// <summary>Drops in from above and dives at a point over the gate.</summary>
public class KamikazeZombie : WalkingZombie
{
    public const float StartY = 8f;
    public const float AimAboveGate = 10f;

    /// <summary>
    /// The gate's own position, not the higher point the dive aims at; only its X decides whether
    /// the gate is passed.
    /// </summary>
    public Vector3 targetPos;
    public IBattleTimeController? timeController;
    /// <summary>
    /// True until the first walk of a life. Walking is entered again after a push, and a second
    /// set-up would lift the zombie back to StartY.
    /// </summary>
    public bool IsFirstWalking = true;
    public double botBorder = -36;

    public override void OnInitial()
    {
        IsFirstWalking = true;
        base.OnInitial();
        timeController = ServiceLocator.IsSet<IBattleTimeController>() ? ServiceLocator.Get<IBattleTimeController>() : null;
    }

    public override void OnStartWalking()
    {
        if (!IsFirstWalking)
        {
            return;
        }

        IsFirstWalking = false;
        var node = Node;
        node.LocalScale = new Vector2(0.5f);
        // Real time scaled by the battle speed, so the drop follows the battle clock (and holds while it is stopped).
        Tween? grow = null;
        // The callback refers to grow, so the variable is declared before the chain that fills it.
        // Reading BattleSpeed on each update lets a change of speed take hold in mid-growth;
        // without a time controller the factor is 1.
        grow = node.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled(true)
            .SetTimeScale(timeController?.BattleSpeed ?? 1f)
            .OnUpdate(() => grow!.SetTimeScale(timeController?.BattleSpeed ?? 1f));
        var p = node.WorldPosition;
        // Only the height is replaced; the spawn's X stays.
        node.WorldPosition = new Vector2(p.X, StartY);
        // Without a controller or a gate the dive aims relative to the world origin.
        var gate = Controller?.FortressGroundGate?.WorldPosition ?? Vector2.Zero;
        targetPos = new Vector3(gate, 0f);
        // Aimed once, after the move to StartY. From (1, 8) with the gate at (-20, -30) the aim is
        // (-20, -20), d is (-21, -28) with length 35, and the direction becomes (-0.6, -0.8).
        var d = new Vector2(gate.X, gate.Y + AimAboveGate) - node.WorldPosition;
        // Normalizing a zero vector gives NaN, which would spread into the position, so that case
        // heads left.
        var n = d.LengthSquared() > 0f ? Vector2.Normalize(d) : new Vector2(-1f, 0f);
        movementDirection = new Vector3(n, 0f);
    }

    /// <summary>
    /// A steep dive can fall below the lower border before it reaches the gate's X, so either limit
    /// counts as passed.
    /// </summary>
    protected override bool HasPassedTarget() => Node.WorldPosition.X < targetPos.X || Node.WorldPosition.Y < botBorder;
}

/// <summary>Flies a path of the battle scene; the path mover, not the zombie, moves it.</summary>
public class FlyingZombieWithPath : BaseZombieEntity
{
    public const float SpeedFactor = 1.5f;
    public const float DirectionSampleTime = 0.04f;
    public static readonly Vector2 StartPosition = new(76f, 56f);

    public BezierPathMover? path;
    public Vector3 prePos;
    public Vector3 curPos;
    /// <summary>
    /// Time gathered since the last direction sample.
    /// </summary>
    public float time;
    public RectangleCollider? rect;
    public float targetPosition;
    public IBattleTimeController? timeController;
    /// <summary>
    /// Battle speed last handed to the mover; OnWalking compares against it to notice a change.
    /// </summary>
    public float currentBattleSpeed;

    public override void SetUpCollider()
    {
        rect ??= Node.GetComponent<RectangleCollider>();
        col = rect;
        ShowColliderToDrawer();
    }

    public override void OnInitial()
    {
        timeController = ServiceLocator.IsSet<IBattleTimeController>() ? ServiceLocator.Get<IBattleTimeController>() : null;
        targetPosition = GateX;
        movementDirection = new Vector3(-1f, 0f, 0f);
        Node.WorldPosition = StartPosition;
        currentBattleSpeed = timeController?.BattleSpeed ?? 1f;
        path ??= Node.GetComponent<BezierPathMover>() ?? Node.AddComponent<BezierPathMover>();
        var manager = ServiceLocator.IsSet<BattleWavePointManager>() ? ServiceLocator.Get<BattleWavePointManager>() : null;
        var chosen = manager?.GetRandomPath();
        // Multiplies in place, so it relies on currentSpeed being set afresh for each life. A
        // speed of 4 becomes 6, and at battle speed 2 the mover gets 12.
        currentSpeed *= SpeedFactor;
        path.Speed = currentSpeed * currentBattleSpeed;
        // With no manager, or no paths in it, nothing is played.
        if (chosen != null)
        {
            path.Play(chosen);
        }

        // Tells MoveBackState to pause the path and drift back to it after a push.
        IsFlying = true;
    }

    public override void OnWalking()
    {
        var speed = timeController?.BattleSpeed ?? 1f;
        if (path != null && speed != currentBattleSpeed)
        {
            currentBattleSpeed = speed;
            // The mover's speed includes the battle speed, so a change has to be passed on while
            // it flies.
            path.Speed = currentSpeed * speed;
        }

        time += deltaTime;
        // Measures the heading from the movement the path caused; it does not steer the zombie.
        // From (10, 5) to (7, 9) the difference (-3, 4) gives (-0.6, 0.8), and a zombie that has
        // not moved keeps its old heading.
        if (time >= DirectionSampleTime)
        {
            var p = Node.WorldPosition;
            curPos = new Vector3(p, 0f);
            var d = curPos - prePos;
            movementDirection = d.LengthSquared() > 0f ? Vector3.Normalize(d) : movementDirection;
            prePos = curPos;
            time = 0f;
        }

        if (path is { IsFinished: true })
        {
            // Past its path's end it keeps flying left until it has passed the gate.
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector2(p.X - deltaTime * currentSpeed, p.Y);
        }

        // The same single-crossing guard as the walkers have, since this method also runs beyond
        // the gate.
        if (Node.WorldPosition.X < targetPosition && stateMachine.currentState is ZombieWalkingState)
        {
            stateMachine.ChangeState<ZombieReachedTargetState>();
        }
    }

    public override void OnZombieDeath()
    {
        // Stopped before recycling, so the mover does not go on moving a node that has been given
        // back.
        path?.Stop();
        Recycle();
    }

    public override void OnZombieReachedTheFortressGate()
    {
    }

    public override void OnStartWalking()
    {
    }
}
