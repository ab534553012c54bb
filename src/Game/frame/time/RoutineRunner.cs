using System.Collections;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public interface IRoutineRunner
{
    RoutineHandle StartCoroutine(IEnumerator routine);
    RoutineHandle StartCoroutine(string methodName);
    void StopCoroutine(string methodName);
    void StopCoroutine(IEnumerator routine);
    void StopCoroutine(RoutineHandle routine);
}

/// <summary>The component that hosts routines for objects that cannot run them themselves.</summary>
public class RoutineRunnerBehaviour : Component
{
}

public class RoutineRunner : IRoutineRunner
{
    [Inject(ContextKeys.ContextView)] public Node contextView { get; set; } = null!;

    public RoutineRunnerBehaviour mb = null!;

    [PostConstruct]
    public void PostConstruct()
    {
        mb = contextView.AddComponent<RoutineRunnerBehaviour>();
        ServiceLocator.Set(this);
    }

    public RoutineHandle StartCoroutine(IEnumerator routine) => mb.StartRoutine(routine);

    // The host component declares no routines of its own, so a routine asked for by name never exists.
    public RoutineHandle StartCoroutine(string methodName)
    {
        Debugger.LogError($"RoutineRunner has no routine named \"{methodName}\".");
        return default;
    }

    public void StopCoroutine(string methodName)
    {
    }

    public void StopCoroutine(IEnumerator routine) => mb.StopRoutine(routine);

    public void StopCoroutine(RoutineHandle routine) => mb.StopRoutine(routine);
}
