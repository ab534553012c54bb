using Kelvane.Big;
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

public class ZombieReachedTargetSignal : Signal<BaseZombieEntity> { }

public class ZombieDieSignal : Signal<BaseZombieEntity> { }

public class BattleEndSignal : Signal<bool> { }

public class BattleFinishedSignal : Signal<bool, BigDouble, int> { }

public class CameraShakingSignal : Signal<int> { }

public class LockedSkillClickSignal : Signal { }

/// <summary>Announces the outcome; the battle HUD listens to the signal itself.</summary>
public class BattleFinishedCommand : Command
{
    public override void Execute()
    {
    }
}

/// <summary>The battle camera listens to the signal itself.</summary>
public class CameraShakingCommand : Command
{
    public override void Execute()
    {
    }
}

/// <summary>The active-ability HUD listens to the signal itself.</summary>
public class LockedSkillClickCommand : Command
{
    public override void Execute()
    {
    }
}

/// <summary>The battle's signals for code outside injection.</summary>
public class BattleSignalManager
{
    [Inject] public ZombieReachedTargetSignal ZombieReachedTargetSignal { get; set; } = null!;
    [Inject] public CameraShakingSignal cameraShakingSignal { get; set; } = null!;
    [Inject] public ZombieDieSignal zombieDieSignal { get; set; } = null!;
    [Inject] public LockedSkillClickSignal lockedSkillClickSignal { get; set; } = null!;
    [Inject] public BattleEndSignal battleEndSignal { get; set; } = null!;

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set(this);
}
