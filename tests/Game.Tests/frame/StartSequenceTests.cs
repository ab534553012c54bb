/*
 * Starts the game's real scenes on a HeadlessHost and checks what the start sequence registers,
 * stores and signals. The constructor launches the game and runs it until the loading and main
 * scenes are both present, so a test begins with a running game. Tests then move time on through
 * the host and look at the services, preferences and save file. Since nearly everything lives in
 * statics, setup and teardown reset both the game's and the wiring's.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Frame;

/// <summary>Boots the real scenes headless, as the desktop app does, and checks the start order and life cycle.</summary>
public sealed class StartSequenceTests : IDisposable
{
    private readonly HeadlessHost host;

    public StartSequenceTests()
    {
        GameStatics.ResetAll();
        WiringStatics.ResetAll();
        host = new HeadlessHost();
        // Needs the host's data path, and has to be set before Launch so that saves go to the
        // host's folder.
        SaveOptions.Current = new SaveOptions { DataFolder = host.DataPath };
        GameScenes.Launch(host.World);
        host.RunUntil(() => host.World.Scenes.Count == 2, 2f);
    }

    public void Dispose()
    {
        // The host goes first, so the running game is shut down before the statics it uses are
        // cleared.
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
        SaveOptions.Current = SaveOptions.FromEnvironment();
    }

    /// <summary>
    /// Looked up on every use, because the manager belongs to the current launch and Get throws
    /// while none is registered.
    /// </summary>
    private static SignalManager Signals => ServiceLocator.Get<SignalManager>();

    [Fact]
    public void MainSceneLoadsBehindTheStartupSceneAndTheStartSequenceRegistersItsServices()
    {
        Assert.Equal(new[] { GameScenes.LoadingSceneName, GameScenes.MainSceneName }, host.World.Scenes.Select(s => s.Name));
        Assert.False(GlobalSettings.allowCheat);
        Assert.True(ServiceLocator.IsSet<AdMediation>());
        Assert.True(ServiceLocator.IsSet<GoogleAdMobService>());
        Assert.True(ServiceLocator.IsSet<GameGlobalState>());
        Assert.True(ServiceLocator.IsSet<Kelvane.Zombie.RoutineRunner>());
        Assert.True(ServiceLocator.IsSet<ISocialService>());
        Assert.True(ServiceLocator.IsSet<ServerDataResponse>());
        Assert.True(ServiceLocator.IsSet<ExtraInformationManager>());
        // Both spellings must name one signal object, or listeners on one would miss a dispatch on
        // the other.
        Assert.Same(Signals.openMultiChestSinal, Signals.openMultiChestSignal);

        var root = host.World.FindObjectOfType<GameRoot>()!;
        var timer = root.context!.injectionBinder.GetInstance<IGameTimer>();
        Assert.IsType<GameLoop>(timer);
        Assert.NotNull(root.context.injectionBinder.GetInstance<GameObjectRoot>().zombie);
    }

    [Fact]
    public void StartStoresTheClockADayAheadAndRunsOnlyOnce()
    {
        var expected = host.Clock.Now.AddHours(24);
        var stored = KelvaneDateTime.ReadTimestamp(DateTime.MinValue);
        // The clock may have moved on since the value was stored, hence the second of tolerance.
        Assert.InRange((stored - expected).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));

        // Overwrites the stored time as a marker: a second run of the start would replace the 0
        // with a new timestamp.
        Preferences.SetString(KelvaneDateTime.CurrentTimeKey, "0");
        var root = host.World.FindObjectOfType<GameRoot>()!;
        root.context!.injectionBinder.GetInstance<StartSignal>().Dispatch();
        Assert.Equal("0", Preferences.GetString(KelvaneDateTime.CurrentTimeKey));
    }

    [Fact]
    public void DeviceDescriptionIsWrittenOnceAfterTheSocialStart()
    {
        var saveGame = SaveGame.Instance;
        Assert.False(saveGame.Exists(GameRoot.SystemInfoId));

        // Half a second more than the delay makes sure the delayed start has run.
        host.RunSeconds(GameRoot.SocialStartDelaySeconds + 0.5f);

        var json = saveGame.Load<string>(GameRoot.SystemInfoId);
        Assert.StartsWith("{\"sys_os\":\"Android\",\"sys_uid\":", json);
        Assert.True(ServiceLocator.Get<ISocialService>().IsLogin);
    }

    [Fact]
    public void BackKeyPauseResumeAndQuitReachTheirSignals()
    {
        var seen = new List<string>();
        Signals.BackButtonSignal.AddListener(() => seen.Add("back"));
        Signals.pauseSignal.AddListener(() => seen.Add("pause"));
        Signals.resumeSingal.AddListener(s => seen.Add("resume " + s));
        Signals.QuitGameSignal.AddListener(() => seen.Add("quit"));

        host.PressKey(Key.Escape);
        // Lets a frame handle the key before the game is paused.
        host.Step();
        host.Pause();
        host.Resume(TimeSpan.FromSeconds(90.6));
        host.Step();
        host.Quit();

        // The 90.6 seconds away arrive as 90, cut off rather than rounded, and the order of the
        // list is part of the check.
        Assert.Equal(new[] { "back", "pause", "resume 90", "quit" }, seen);
    }
}
