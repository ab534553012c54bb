/*
 * Runs a battle zombie's life as states over a shared BaseZombieEntity. Walking leads to the
 * reached-target state, which passes straight on to the walk over the gate, and that ends by
 * despawning the node. A push enters MoveBackState, whose tween callbacks, not its Update, bring
 * the zombie back to walking. The idle and stun states never leave by themselves.
 */
using Kelvane.StateKit;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Standing: a new life before <see cref="BaseZombieEntity.Go"/>, and the field frozen after the battle ended.</summary>
public class ZombieIdleState : SKState<BaseZombieEntity>
{
    public override void Update(float deltaTime)
    {
    }
}

public class ZombieWalkingState : SKState<BaseZombieEntity>
{
    public override void Begin()
    {
        var animator = _context.zombieAnimation;
        if (animator != null)
        {
            animator.Stop();
            animator.Play();
        }

        // Called on every entry, also after a push, so a kind with once-per-life set-up needs its
        // own flag, as KamikazeZombie has.
        _context.OnStartWalking();
    }

    public override void Update(float deltaTime) => _context.OnWalking();
}

public class ZombieStunState : SKState<BaseZombieEntity>
{
    /// <summary>
    /// Pausing holds the current frame, and the empty Update holds the position because OnWalking
    /// is not called.
    /// </summary>
    public override void Begin() => _context.zombieAnimation?.Pause();

    public override void Update(float deltaTime)
    {
    }
}

/// <summary>Passed the gate: no longer alive, counted once by the reached-target command, then walks on over the gate.</summary>
public class ZombieReachedTargetState : SKState<BaseZombieEntity>
{
    public override void Begin()
    {
        // Marked first, so the hook and the signal's listeners already find the zombie counted as
        // dead.
        _context.MaskAsDeath();
        _context.OnZombieReachedTheFortressGate();
        if (ServiceLocator.IsSet<BattleSignalManager>())
        {
            ServiceLocator.Get<BattleSignalManager>().ZombieReachedTargetSignal.Dispatch(_context);
        }

        // Comes last, after the signal; without a signal manager the zombie still walks on.
        _machine.ChangeState<MoveOverTheFortressState>();
    }

    public override void Update(float deltaTime)
    {
    }
}

public class MoveOverTheFortressState : SKState<BaseZombieEntity>
{
    public float movingTime;

    /// <summary>
    /// Restarts the count when the state is entered again.
    /// </summary>
    public override void Begin() => movingTime = 0f;

    public override void Update(float deltaTime)
    {
        movingTime += deltaTime;
        _context.OnWalking();
        var gate = ServiceLocator.IsSet<IBattleController>() ? ServiceLocator.Get<IBattleController>().FortressGroundGate : null;
        // Without a controller or a gate, X 0 serves as the limit.
        var gateX = gate?.WorldPosition.X ?? 0f;
        // Tests the right edge, so the whole mesh must be past. With the gate at -20 and a half
        // width of 3, a zombie centred at -22 stays and one at -24 goes.
        if (_context.MeshBounds.Right < gateX)
        {
            NodePool.Shared.Despawn(_context.Node);
        }
    }
}

/// <summary>Pushed back by a gust; flyers drift back onto their path afterwards.</summary>
public class MoveBackState : SKState<BaseZombieEntity>
{
    public override void Begin()
    {
        var zombie = _context;
        var flyer = zombie as FlyingZombieWithPath;
        if (zombie.IsFlying)
        {
            // Otherwise the path mover and the push tween would both write the position.
            flyer?.path?.Pause();
        }

        var node = zombie.Node;
        // Kept for the flyer's return. With x 12 and moveBack 5 the push ends at 17; a walker goes
        // on from there, while a flyer drifts back to 12 over 4 seconds.
        var x = node.LocalPosition.X;
        Tweens.To(() => node.LocalPosition.X, v => node.LocalPosition = new System.Numerics.Vector2(v, node.LocalPosition.Y), x + zombie.moveBack, 0.5f)
            .SetEase(Ease.OutBack).SetTarget(node)
            .OnComplete(() =>
            {
                // A zombie frozen during its push stays frozen where the push left it.
                if (zombie.currentHP <= 0 || zombie.IsStun)
                {
                    return;
                }

                if (!zombie.IsFlying)
                {
                    zombie.stateMachine.ChangeState<ZombieWalkingState>();
                    return;
                }

                // The paused path continues from where it was left, so the flyer returns to its
                // old X before Resume.
                Tweens.To(() => node.LocalPosition.X, v => node.LocalPosition = new System.Numerics.Vector2(v, node.LocalPosition.Y), x, 4f)
                    .SetEase(Ease.InSine).SetTarget(node)
                    .OnComplete(() =>
                    {
                        // The zombie may have died during the drift; its path then stays paused
                        // and it does not walk again.
                        if (zombie.currentHP > 0)
                        {
                            flyer?.path?.Resume();
                            zombie.stateMachine.ChangeState<ZombieWalkingState>();
                        }
                    });
            });
    }

    public override void Update(float deltaTime)
    {
    }
}
