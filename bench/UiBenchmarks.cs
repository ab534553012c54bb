using BenchmarkDotNet.Attributes;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Bench;

/// <summary>
/// The main screen with the top HUD, the bottom bar and one popup open: a frame's draw list, with the room tower
/// behind it (the whole screen) and without it (the UI shell alone).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Tower { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        _host = new HeadlessHost();
        SaveOptions.Current = new SaveOptions { DataFolder = _host.DataPath };
        GameScenes.Launch(_host.World);
        _host.RunUntil(() => _host.World.Scenes.Count == 2, 2f);
        _host.Step();
        var signals = ServiceLocator.Get<SignalManager>();
        signals.playerData.Detail.gas = new BigDouble(2_354_120);
        signals.playerData.OtherInfo.AlReadyOpenedGame = true;
        signals.dispatcher.Dispatch(GameEvent.LoadDataSuccess);
        signals.popupController.Open(GamePopup.RateUs);
        _host.RunSeconds(2f);
        _host.World.Find("GameRoot/" + RoomTowerLayout.TowerName)!.SetActive(Tower);
        _host.World.BuildsDrawList = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        _host.World.DrawListBuilder.Build(_host.World.DrawList);
        return _host.World.DrawList.Count;
    }
}
