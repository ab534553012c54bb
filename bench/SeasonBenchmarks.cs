using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The main screen with its UI and the season popup open, 40 waves won. <see cref="LadderScrollFrame"/> drags the
/// ladder 9 units and runs a frame, back and forth over all 100 waves, so its ten elements are recycled along the way;
/// <see cref="LadderStillFrame"/> is the same frame without the drag.
/// </summary>
[MemoryDiagnoser]
public class SeasonBenchmarks
{
    private const float Step = 9f;
    private const float End = -1485f;

    private HeadlessHost host = null!;
    private LadderScroll scroll = null!;
    private float x;
    private float direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: true);
        var context = MainScreenFixture.LoadSeasonScreen(host);
        var binder = context.injectionBinder;
        var player = binder.GetInstance<IPlayerData>();
        var detail = player.Detail;
        detail.seasonWaveStar = Enumerable.Repeat(3, 40).ToList();
        detail.currentSeasonWave = 41;
        detail.currentChooseWave = 41;
        var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        popup.view.Apear(true);
        host.RunSeconds(2f);
        scroll = popup.view.waveListScrollView;
        x = scroll.content.LocalPosition.X;
        for (var i = 0; i < 400; i++)
        {
            LadderScrollFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void LadderScrollFrame()
    {
        x += direction * Step;
        if (x <= End || x >= 0f)
        {
            x = Math.Clamp(x, End, 0f);
            direction = -direction;
        }

        scroll.MoveTo(x);
        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void LadderStillFrame() => host.World.Step(HeadlessHost.FrameSeconds);
}
