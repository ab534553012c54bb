/*
 * Gives the engine tests a component that logs its life-cycle calls, an empty component to start
 * routines on, a loaded scene with a root node, and an iterator that logs each resume. Probe and
 * Record can write to the same list, which lets a test check the order of both in one comparison.
 * Test collections run one after another, because the tests set static state such as
 * Time.TimeScale and EngineLog.Sink.
 */
using System.Collections;
using Shelter.Engine;
using Shelter.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Shelter.Engine.Tests;

/// <summary>Records life-cycle calls into a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> Log { get; set; } = new();

    public string Id { get; set; } = "p";

    /// <summary>
    /// Runs after the Update entry is logged. The action may set this property to null while it
    /// runs, to act only once.
    /// </summary>
    public Action? OnUpdateAction { get; set; }

    protected override void Awake() => Log.Add(Id + ".Awake");

    protected override void OnEnable() => Log.Add(Id + ".OnEnable");

    protected override void Start() => Log.Add(Id + ".Start");

    protected override void Update()
    {
        Log.Add(Id + ".Update");
        OnUpdateAction?.Invoke();
    }

    protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");

    protected override void OnDisable() => Log.Add(Id + ".OnDisable");

    protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");

    protected override void OnApplicationPause(bool paused) => Log.Add(Id + ".Pause(" + paused + ")");

    protected override void OnApplicationQuit() => Log.Add(Id + ".Quit");
}

/// <summary>A plain component to run routines on.</summary>
internal sealed class Runner : Component
{
}

internal static class Scenes
{
    /// <summary>A loaded scene with one root.</summary>
    public static Node Root(this HeadlessHost host, string name = "Root")
    {
        // Each call loads a new scene beside those already there, so two calls in one test give
        // two separate roots.
        var scene = new Scene("Test");
        var root = scene.Add(new Node(name));
        host.LoadScene(scene, additive: true);
        return root;
    }

    /// <summary>
    /// Logs nothing until it is first advanced. If run to its end, n yields give n + 2 entries,
    /// each named after the runtime type of the yielded value or "null".
    /// </summary>
    public static IEnumerator Record(List<string> log, string tag, params object?[] yields)
    {
        log.Add(tag + ":start");
        foreach (var y in yields)
        {
            yield return y;
            log.Add(tag + ":after " + (y?.GetType().Name ?? "null"));
        }

        log.Add(tag + ":end");
    }
}
