using System.Collections;
using System.Numerics;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.Controller;

/// <summary>Counts a tap on a zombie and puffs smoke over it.</summary>
public class TapOnZombieCommand : Command
{
    public const float PuffRise = 3f;
    public const float PuffSeconds = 2f;

    [Inject] public IZombie zombie { get; set; } = null!;
    [Inject] public IRoutineRunner routine { get; set; } = null!;

    public override void Execute()
    {
        // A zombie that is already dead (two taps in one frame, or one on its way out) pays nothing twice.
        if (!zombie.IsAlive)
        {
            Fail();
            return;
        }

        zombie.TotalTap += 1;
        var at = zombie.obj.WorldPosition + new Vector2(0f, PuffRise);
        var puff = NodePool.Shared.Spawn(ResourceConfig.FXZombieTap, zombie.obj.Parent);
        puff.WorldPosition = at;
        puff.SetActive(true);
        routine.StartCoroutine(ReturnPuff(puff));
    }

    public override void Restore() => zombie = null!;

    private static readonly WaitForSeconds PuffWait = new(PuffSeconds);

    private static IEnumerator ReturnPuff(Node puff)
    {
        yield return PuffWait;
        NodePool.Shared.Despawn(puff);
    }
}

/// <summary>Decides between a hit and a kill; a kill fires the zombie's die signal, announces it and counts it.</summary>
public class KillZombieCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IZombie zombie { get; set; } = null!;
    [Inject] public ZombieConfig zombieData { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void Execute()
    {
        if (zombie.IsAlive)
        {
            soundEngine.PlaySFX(SoundFxName.HittingZombie, false, 1f);
            return;
        }

        if (zombie.Data.Type == ZombieType.Fly)
        {
            playerData.OtherInfo.TotalFlyingZombieKilled += 1;
            dispatcher.Dispatch(GameEvent.KilledFlyingZombie);
        }

        soundEngine.PlaySFX(SoundFxName.ZombieDie, false, 1f);
        zombie.zombieDieSignal.Dispatch();
        dispatcher.Dispatch(GameEvent.KilledZombie, zombie);

        // Counted after the announcement: listeners see the count without this kill.
        playerData.OtherInfo.LifeTimeZombiesKilled += 1;
    }

    public override void Restore() => zombie = null!;
}
