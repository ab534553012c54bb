using System.Collections;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The tutorial's zombie: walks in from the right, stops in the middle and waits there to be tapped.</summary>
public class TutorialWalker : Walker
{
    public const float StopDistance = 0.1f;

    /// <summary>True once it stands in the middle for good.</summary>
    public bool IsWaiting { get; private set; }

    public override void Appear()
    {
        IsWaiting = false;
        From(false);
    }

    protected override void Step()
    {
        if (IsWaiting || obj == null)
        {
            return;
        }

        if (obj.LocalPosition.Length() < StopDistance)
        {
            obj.LocalPosition = System.Numerics.Vector2.Zero;
            IsWaiting = true;
            return;
        }

        // Never steps past the middle, however long the frame: the step that would cross it lands on it. (Shown
        // again after a hiding, it may come back from either end.)
        var before = obj.LocalPosition.X;
        base.Step();
        var after = obj.LocalPosition.X;
        if (before != 0f && (after == 0f || before > 0f != after > 0f))
        {
            obj.LocalPosition = new System.Numerics.Vector2(0f, obj.LocalPosition.Y);
            IsWaiting = true;
        }
    }
}

/// <summary>Connects the tutorial zombie to taps; hides it while the rooms show their level-up or add-friend panels.</summary>
public class TutorialWalkerMediator : EventMediator
{
    [Inject] public TutorialWalker view { get; set; } = null!;
    [Inject] public TapOnZombieSignal tapSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public bool isDestroy;

    private static readonly WaitForSeconds HitPauseWait = new(WalkerMediator.HitPauseSeconds);

    public override void OnRegister()
    {
        Listen(GameEvent.RoomUIAddFriendState, disableKillZombie);
        Listen(GameEvent.RoomUILevelUpState, disableKillZombie);
        Listen(GameEvent.RoomUINormalState, enableKillZombie);
        Listen(view.zombieDieSignal, OnZombieDie);
        isDestroy = false;
        Listen(view.walkerItem, OnClick);
    }

    public void disableKillZombie()
    {
        if (isDestroy)
        {
            return;
        }

        view.obj.SetActive(false);
        view.isStopped = true;
    }

    public void enableKillZombie()
    {
        if (isDestroy)
        {
            return;
        }

        view.obj.SetActive(true);
        view.isStopped = false;
    }

    public void OnZombieDie()
    {
        isDestroy = true;
        view.Destroy();
    }

    public void OnClick()
    {
        if (isDestroy || !view.IsAlive)
        {
            return;
        }

        tapSignal.Dispatch(view);
        if (isDestroy || view.Node.IsDestroying)
        {
            return;
        }

        var b = view.TotalTap - view.Data.TapToKill + Walker.LastBarState;
        if (b <= Walker.LastBarState)
        {
            try
            {
                view.spHeathBar.SpriteName = Walker.BarSprite(b);
            }
            catch (Exception)
            {
                // The bar is decoration.
            }
        }

        routineRunner.StartCoroutine(Hit());
    }

    private IEnumerator Hit()
    {
        view.isStopped = true;
        view.StartHitEffects();
        yield return HitPauseWait;
        view.isStopped = false;
    }
}
