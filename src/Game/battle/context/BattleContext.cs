/*
 * Wires one battle together and sets it going. BattleGameRoot builds a BattleContext on itself as
 * it wakes, and mapBindings tells the injector, the command binder and the mediation binder what
 * belongs to the battle. StartSignal then runs StartBattleCommand, whose injected properties bring
 * the singletons into being. From there the controller's own post-construct step schedules the
 * set-up of the fight.
 */
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle's context: its singletons, signals and HUD mediators. It binds nothing of the game's own.</summary>
public class BattleContext : SignalContext
{
    public BattleContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        var binder = injectionBinder;
        binder.Bind<IBattleTimeController>().To<BattleTimeController>().ToSingleton();
        binder.Bind<IBattleController>().To<BattleController>().ToSingleton();
        binder.Bind<IBattleRoutineRunner>().To<BattleRoutineRunner>().ToSingleton();
        binder.Bind<IBattleGlobalProperties>().To<BattleGlobalProperties>().ToSingleton();
        binder.Bind<BattleSignalManager>().ToSingleton();
        // Bound under the base type, so code that asks for BaseWeaponAI receives the
        // MinMaxWeaponAI instance without naming it.
        binder.Bind<BaseWeaponAI>().To<MinMaxWeaponAI>().ToSingleton();
        binder.Bind<BattleCameraUIController>().ToSingleton();

        var commands = commandBinder;
        commands.Bind<StartSignal>().To<StartBattleCommand>();
        commands.Bind<ZombieReachedTargetSignal>().To<ZombieReachedTargetCommand>().Pooled();
        commands.Bind<ZombieDieSignal>().To<ZombieDieCommand>().Pooled();
        commands.Bind<BattleEndSignal>().To<BattleEndCommand>();
        commands.Bind<CameraShakingSignal>().To<CameraShakingCommand>().Pooled();
        commands.Bind<BattleFinishedSignal>().To<BattleFinishedCommand>();
        commands.Bind<LockedSkillClickSignal>().To<LockedSkillClickCommand>().Pooled();

        var mediation = mediationBinder;
        mediation.Bind<HUDBattleInfoView>().To<HUDBattleInfoMediator>();
        mediation.Bind<QuitBattleConfirmPopupView>().To<QuitBattleConfirmPopupMediator>();
        mediation.Bind<HUDBattleRoomView>().To<HUDBattleRoomMediator>();
        mediation.Bind<HUDActiveAbilityView>().To<HUDActiveAbilityMediator>();
    }
}

/// <summary>Creates the battle singletons; each starts its own work when it is built.</summary>
public class StartBattleCommand : Command
{
    /// <summary>
    /// These properties look unused but do the command's work: resolving them constructs the
    /// singletons. The controller, the global properties and the signal manager also register
    /// themselves in the service locator at that point, so dropping a property can leave a later
    /// lookup without its service.
    /// </summary>
    [Inject] public IBattleTimeController timeController { get; set; } = null!;
    [Inject] public IBattleController battleController { get; set; } = null!;
    [Inject] public IBattleRoutineRunner battleRoutineRunner { get; set; } = null!;
    [Inject] public BattleSignalManager battleSignalManager { get; set; } = null!;
    [Inject] public IBattleGlobalProperties battleGlobaProperties { get; set; } = null!;
    [Inject] public BaseWeaponAI weaponAI { get; set; } = null!;
    [Inject] public BattleCameraUIController cameraUIController { get; set; } = null!;

    /// <summary>
    /// Empty because the injection that precedes it has already built what the battle needs.
    /// </summary>
    public override void Execute()
    {
    }
}

/// <summary>The battle context template's root: builds the battle context on itself when created.</summary>
public class BattleGameRoot : ContextView
{
    protected override void Awake()
    {
        base.Awake();
        context = new BattleContext(this);
    }
}
