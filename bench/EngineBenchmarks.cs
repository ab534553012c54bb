/*
 * Builds one synthetic scene and times its frame in three ways: logic alone, draw list alone, and
 * both together. Setup deals five roles to the nodes in turn, so each load is spread evenly over
 * ten groups, two of them under the UI camera. Tweens and routines never finish, which keeps the
 * load constant however many frames are run. The benchmarks share the one world, so each stepping
 * benchmark sets the draw list switch itself before its step.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shelter.Engine;

namespace Shelter.Bench;

/// <summary>
/// One frame of a scene with 1,000 nodes (sprites, 200 labels, 200 updating components),
/// 200 running tweens and 200 running routines, on a world camera and a UI camera.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        _world = new GameWorld();
        GameWorld.Current = _world;
        var scene = new Scene("Bench");
        var root = scene.Add(new Node("Root"));
        root.AddChild(new Node("Camera")).AddComponent(new Camera { OrthographicSize = 480 });
        var ui = root.AddChild(new Node("UI"));
        ui.AddComponent(new Camera { IsUi = true, Depth = 1 });
        _world.LoadScene(scene, additive: false);

        // One wait object serves all the ticking routines, so their yields allocate nothing.
        var wait = new WaitForSeconds(0.1f);
        var index = 0;
        for (var g = 0; g < 10; g++)
        {
            var group = (g < 2 ? ui : root).AddChild(new Node("Group" + g) { LocalPosition = new Vector2(g * 10, 0) });
            for (var i = 0; i < 100; i++, index++)
            {
                var node = group.AddChild(new Node("N" + i) { LocalPosition = new Vector2(i * 3, i * 2) });
                node.AddComponent(new SpriteRenderer { SpriteName = "sprite", OrderInLayer = i % 7 });
                // The remainder picks the role: 0 label, 1 spinner, 2 tween, 3 routine, and 4
                // stays a plain sprite. Over 1,000 nodes that makes 200 of each.
                if (index % 5 == 0)
                {
                    node.AddComponent(new Label { Text = "Label " + index, OrderInLayer = 10 });
                }

                if (index % 5 == 1)
                {
                    node.AddComponent<Spinner>();
                }

                if (index % 5 == 2)
                {
                    // Without endless loops a one-second tween would be over after about 60 frames
                    // and the later frames would measure less work.
                    node.TweenLocalMove(node.LocalPosition + new Vector2(0, 40), 1f).SetLoops(-1, LoopType.Yoyo);
                }

                if (index % 5 == 3)
                {
                    var runner = node.AddComponent<Spinner>();
                    // Disabled so that this spinner only hosts a routine and does not add to the
                    // 200 updating ones. Index 3 runs EveryFrame and index 8 runs Ticker, so each
                    // kind gets 100 nodes.
                    runner.Enabled = false;
                    runner.StartRoutine(index % 2 == 0 ? Ticker(wait) : EveryFrame());
                }
            }
        }

        // Twenty frames cover a third of a second, enough for the 0.1 s waits to expire and
        // restart before measuring.
        for (var i = 0; i < 20; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineStatics.ResetAll();

    [Benchmark(Description = "Engine frame (no draw list)")]
    public void EngineFrame()
    {
        _world.BuildsDrawList = false;
        _world.Step(1f / 60f);
    }

    [Benchmark(Description = "Draw list build")]
    public void DrawListBuild() => _world.DrawListBuilder.Build(_world.DrawList);

    [Benchmark(Description = "Full frame with draw list")]
    public void FullFrame()
    {
        _world.BuildsDrawList = true;
        _world.Step(1f / 60f);
    }

    private static IEnumerator Ticker(WaitForSeconds wait)
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return wait;
        }
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Node.LocalRotation += 90f * Time.DeltaTime;
    }
}
