using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>The real scenes booted headless, with the player data announced as loaded.</summary>
public sealed class ShellScene : IDisposable
{
    public ShellScene(Action<IPlayerData>? before = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost();
        SaveOptions.Current = new SaveOptions { DataFolder = Host.DataPath };
        EngineLog.Sink = (level, message) => Log.Add((level, message));
        // These scenes test the shell without the tutorial in front of it.
        TutorialLayout.ControllerDisabled = true;
        GameScenes.Launch(Host.World);
        Host.RunUntil(() => Host.World.Scenes.Count == 2, 2f);
        Host.Step();

        // A player past the tutorial: the load of a new game leaves every HUD button locked.
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        // The HUD buttons appeared at their start with the locked flags: bring them in as a loaded save's flags would.
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        // The start-up scene's slide-out sound belongs to the start, not to what the tests do.
        Host.Audio.Sounds.Clear();
        before?.Invoke(Player);
        Signals.dispatcher.AddListener(GameEvent.InGamePopupOpen, () => Events.Add(GameEvent.InGamePopupOpen));
        Signals.dispatcher.AddListener(GameEvent.InGamePopupClose, () => Events.Add(GameEvent.InGamePopupClose));
        Signals.dispatcher.AddListener(GameEvent.CloseButtonClick, () => Events.Add(GameEvent.CloseButtonClick));
        Signals.dispatcher.AddListener(GameEvent.CloseLuckyOverView, () => Events.Add(GameEvent.CloseLuckyOverView));
        Signals.dispatcher.AddListener(GameEvent.CloseFriend, () => Events.Add(GameEvent.CloseFriend));
        Signals.dispatcher.AddListener(GameEvent.MovingOnDiscard, () => Events.Add(GameEvent.MovingOnDiscard));
        // The start has already announced the new game's data; show the player the test made of it.
        Announce();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public List<GameEvent> Events { get; } = new();

    public List<(LogLevel Level, string Message)> Log { get; } = new();

    public SignalManager Signals => ServiceLocator.Get<SignalManager>();

    public IPlayerData Player => ServiceLocator.Get<IPlayerData>();

    public PopupController Popups => ServiceLocator.Get<PopupController>();

    public IEnumerable<string> Sounds => Host.Audio.Sounds.Select(s => s.Name);

    private void Announce()
    {
        var dispatcher = Signals.dispatcher;
        dispatcher.Dispatch(GameEvent.UpdateGas);
        dispatcher.Dispatch(GameEvent.UpdateSurvivor);
        dispatcher.Dispatch(GameEvent.UpdateDiamond);
        if (Player.Detail.level > 1)
        {
            dispatcher.Dispatch(GameEvent.PlayerLevelUp);
        }

        var hud = ServiceLocator.Get<PlayerInfoMediator>();
        if (Player.OtherInfo.AlReadyOpenedGame)
        {
            hud.ShowGasButton();
        }

        hud.playerView.levelProgressBar.Value = Player.Detail.nextLevelExp == 0 ? 0f : (float)Player.Detail.noOfTap / Player.Detail.nextLevelExp;
    }

    public Node Node(string path) => Host.Find("GameRoot/UI/" + path) ?? throw new InvalidOperationException("No node " + path);

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.ResetSink();
        GameStatics.ResetAll();
        SaveOptions.Current = SaveOptions.FromEnvironment();
    }
}

/// <summary>A popup that records what the controller asked of it.</summary>
public sealed class FakePopup(GamePopup name) : IPopupView
{
    public List<string> Calls { get; } = new();

    public GamePopup Name { get; } = name;

    public void Open() => Calls.Add("open");

    public void Close() => Calls.Add("close");
}
