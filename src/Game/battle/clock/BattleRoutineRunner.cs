using System.Collections;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

public interface IBattleRoutineRunner
{
    RoutineHandle StartCoroutine(IEnumerator method);

    RoutineHandle StartCoroutine(string method);

    void StopCoroutine(string method);

    void StopCoroutine(IEnumerator routine);

    void StopCoroutine(RoutineHandle routine);

    void StopAll();

    IEnumerator TimeScaleIndependentWaitForSeconds(float seconds);

    /// <summary>A reusable wait on the battle clock, for a routine that waits again and again.</summary>
    BattleWait NewWait();
}

/// <summary>Host of the battle's routines; its waits run on the battle clock.</summary>
public class BattleRoutineRunnerBehaviour : TimeScaleIndependentUpdate
{
}

/// <summary>Runs the battle's routines on a host added to the battle context's object, so they end with it.</summary>
public class BattleRoutineRunner : IBattleRoutineRunner
{
    [Inject(ContextKeys.ContextView)] public Node contextView { get; set; } = null!;

    public BattleRoutineRunnerBehaviour host { get; private set; } = null!;

    [PostConstruct]
    public void PostConstruct()
    {
        host = contextView.AddComponent<BattleRoutineRunnerBehaviour>();
        ServiceLocator.Set<IBattleRoutineRunner>(this);
    }

    public RoutineHandle StartCoroutine(IEnumerator method) => host.StartRoutine(method);

    // The host declares no routines of its own, so a name never matches one.
    public RoutineHandle StartCoroutine(string method)
    {
        Debugger.LogError("BattleRoutineRunner: no routine named " + method);
        return default;
    }

    public void StopCoroutine(string method)
    {
    }

    public void StopCoroutine(IEnumerator routine) => host.StopRoutine(routine);

    public void StopCoroutine(RoutineHandle routine) => host.StopRoutine(routine);

    public void StopAll() => host.StopAllRoutines();

    public IEnumerator TimeScaleIndependentWaitForSeconds(float seconds)
    {
        yield return host.TimeScaleIndependentWaitForSeconds(seconds);
    }

    public BattleWait NewWait() => new(host);
}
