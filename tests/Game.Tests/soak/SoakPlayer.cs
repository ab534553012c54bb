using System.Numerics;
using System.Text;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Tutorial;

namespace Shelter.Game.Tests.Soak;

/// <summary>A soak run that broke an invariant (or threw); the message names the seed, the step and the last actions.</summary>
public sealed class SoakFailure : Exception
{
    public SoakFailure(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Plays the real game from a new start, tutorial and lessons on, by pressing what a player can press (chosen by a
/// seeded draw), the back key, waits, swipes, now and then a minimise or a restart on the same data folder (a quit, or
/// a minimise after which the process dies; sometimes midway through a battle, a drive, a chest or a popup; sometimes
/// with the device's clock moved while the game was closed), and checks <see cref="SoakInvariants"/> after every step.
/// </summary>
public sealed class SoakPlayer : IDisposable
{
    public const int HistoryLength = 20;

    private readonly Random random;
    private readonly Queue<string> history = new();
    private readonly Dictionary<string, int> presses = new();
    private readonly Device device;

    /// <summary>A player of a new game, or of the game saved on <paramref name="device"/> (which it then owns).</summary>
    public SoakPlayer(int seed, Device? device = null)
    {
        this.device = device ?? new Device();
        this.device.Tutorial = true;
        Seed = seed;
        random = new Random(seed);
        State = new SoakState();
    }

    public int Seed { get; }

    public int Step { get; private set; }

    public long Frames { get; private set; }

    public int Restarts { get; private set; }

    public GameRun Run { get; private set; } = null!;


    internal SoakState State { get; }

    /// <summary>Every action taken, one line each (the same seed gives the same lines).</summary>
    public List<string> Log { get; } = new();

    /// <summary>Plays until <paramref name="frames"/> frames have run; throws <see cref="SoakFailure"/> on the first broken invariant.</summary>
    public void Play(long frames)
    {
        if (Run == null)
        {
            Start();
        }

        while (Frames < frames)
        {
            Step++;
            var action = Choose();
            Remember(action.Name);
            Guard(action.Name, action.Act);
            var broken = SoakInvariants.Check(this);
            if (broken != null)
            {
                throw Failure(broken);
            }
        }
    }

    /// <summary>Gas of a game started <see cref="PastTheTutorial"/> (a thousandth of it in diamonds).</summary>
    public const double Wallet = 1e7;

    /// <summary>A player past the tutorial with every HUD button unlocked and gas to build with (the later screens, sooner).</summary>
    public static SoakPlayer PastTheTutorial(int seed, string? server = null)
    {
        var device = new Device { Server = server };
        using (var first = device.StartTutorial())
        {
            first.Player.Detail.gas = new BigDouble(Wallet);
            first.Player.Detail.diamond = new BigDouble(Wallet / 1000);
            TutorialSession.Flags.UnlockAllButton();
            TutorialSession.Flags.Save();
            TutorialSession.Controller.SaveStep(TutorialController.DoneValue);
            first.Quit();
        }

        return new SoakPlayer(seed, device);
    }

    /// <summary>Starts the game on the device as a player does, with the game's own draws seeded.</summary>
    public void Start() => Guard("start", StartRun);

    /// <summary>Runs <paramref name="seconds"/> of game time, then checks the invariants: the first one broken, or null.</summary>
    public string? WaitAndCheck(float seconds)
    {
        RunFrames((int)(seconds * 60));
        return SoakInvariants.Check(this);
    }

    public void Dispose()
    {
        Run?.Dispose();
        device.Dispose();
    }

    /// <summary>Runs <paramref name="count"/> frames, watching the invariants that need every frame.</summary>
    internal void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Run.Host.Step();
            Frames++;
            State.AfterFrame(this);
        }
    }

    private (string Name, Action Act) Choose()
    {
        var pressables = Pressables.On(Run.Host);
        State.SawPressables(this, pressables.Count);
        if (Run.Web is { } web && random.NextDouble() < 0.01)
        {
            // The network drops and comes back: what is sent meanwhile (a push, a board, a sync) fails.
            var seconds = 1 + random.Next(40);
            return ($"the network drops for {seconds} s", () =>
            {
                web.Down = true;
                RunFrames(seconds * 60);
                web.Down = false;
            }
            );
        }

        if (MidWay() is { } midWay && random.NextDouble() < 0.01)
        {
            var kill = random.NextDouble() < 0.5;
            return (kill ? "minimise " + midWay + ", and the process is killed" : "restart " + midWay, () => Restart(kill, TimeSpan.Zero));
        }

        var roll = random.NextDouble();
        if (roll < 0.3 && Run.Host.World.FindObjectsOfType<LocalTextInput>().Any(t => t.Node.ActiveInHierarchy))
        {
            // A text field is up: replace its text with a name, sometimes too short or too long for it.
            var name = new string(Enumerable.Range(0, random.Next(2, 18)).Select(_ => (char)('a' + random.Next(26))).ToArray());
            return ($"type \"{name}\"", () =>
            {
                Run.Host.World.Input.TypeText(new string('\b', 32) + name);
                RunFrames(2);
            }
            );
        }

        var highlighted = Pressables.Highlighted(Run.Host, pressables);
        if (highlighted.Count > 0 && roll < 0.6)
        {
            var h = highlighted[random.Next(highlighted.Count)];
            return ($"tap the highlight on {h.Name} at ({h.Point.X:0},{h.Point.Y:0})", () => Tap(h.Point));
        }

        if (pressables.Count > 0 && roll < 0.68)
        {
            var p = LeastPressed(pressables);
            return ($"tap {p.Name} at ({p.Point.X:0},{p.Point.Y:0})", () => Tap(p.Point));
        }

        if (pressables.Count > 0 && roll < 0.70)
        {
            // An impatient double tap: the second lands while what the first opened or closed is still moving.
            var p = LeastPressed(pressables);
            var gap = 2 + random.Next(6);
            return ($"double tap {p.Name} at ({p.Point.X:0},{p.Point.Y:0}), {gap} frames apart", () => DoubleTap(p.Point, gap));
        }

        if (pressables.Count > 0 && roll < 0.72)
        {
            // A press held down while the game goes on, sometimes slid off before it is let go.
            var p = LeastPressed(pressables);
            var frames = 30 + random.Next(150);
            var slide = random.NextDouble() < 0.3 ? new Vector2(0, 120) : Vector2.Zero;
            return ($"hold {p.Name} at ({p.Point.X:0},{p.Point.Y:0}) for {frames} frames{(slide == Vector2.Zero ? "" : ", slid off")}", () => Hold(p.Point, frames, slide));
        }

        if (roll < 0.80)
        {
            return ("back key", () =>
            {
                Run.Host.World.Input.KeyDown(Key.Escape);
                RunFrames(1);
                Run.Host.World.Input.KeyUp(Key.Escape);
                RunFrames(20);
            }
            );
        }

        if (roll < 0.93)
        {
            var seconds = 0.5f + (float)random.NextDouble() * 3f;
            return ($"wait {seconds:0.0} s", () => RunFrames((int)(seconds * 60)));
        }

        if (roll < 0.96)
        {
            var seconds = 10 + random.Next(50);
            return ($"wait {seconds} s", () => RunFrames(seconds * 60));
        }

        if (roll < 0.985)
        {
            var up = random.NextDouble() < 0.5;
            return (up ? "swipe up" : "swipe down", () => Swipe(up));
        }

        if (roll < 0.993)
        {
            var minutes = random.Next(1, 8 * 60);
            return ($"minimise for {minutes} min", () =>
            {
                Run.PauseFor(TimeSpan.FromMinutes(minutes));
                RunFrames(30);
            }
            );
        }

        if (roll < 0.996)
        {
            return ("restart", () => Restart(kill: false, TimeSpan.Zero));
        }

        if (roll < 0.998)
        {
            return ("minimise, and the process is killed", () => Restart(kill: true, TimeSpan.Zero));
        }

        // The device's clock set back or on while the game was closed, across cool-downs, offers and a day's end.
        var hours = random.Next(-72, 73);
        return ($"restart with the device clock moved {hours} h", () => Restart(kill: false, TimeSpan.FromHours(hours)));
    }

    /// <summary>What the game is in the middle of, when a player leaving now would leave it half done; null when nothing is.</summary>
    private string? MidWay()
    {
        var state = ServiceLocator.IsSet<GameGlobalState>() ? ServiceLocator.Get<GameGlobalState>().currentState : GameState.Normal;
        return state switch
        {
            GameState.Battle => "mid-battle",
            GameState.MovingOnStart => "mid moving on",
            GameState.OpenChest => "mid chest opening",
            GameState.LuckyWheel => "mid lucky wheel",
            _ => ServiceLocator.IsSet<IPopupController>() && ServiceLocator.Get<IPopupController>().currentPopup is { } popup
                ? "with " + popup.Name + " open"
                : null,
        };
    }

    // Things pressed less often weigh more, so the player wanders into every screen instead of circling one.
    private Pressable LeastPressed(List<Pressable> pressables)
    {
        var weights = pressables.Select(p => 1.0 / (1 + presses.GetValueOrDefault(p.Name))).ToArray();
        var pick = random.NextDouble() * weights.Sum();
        var i = 0;
        while (i < weights.Length - 1 && (pick -= weights[i]) > 0)
        {
            i++;
        }

        presses[pressables[i].Name] = presses.GetValueOrDefault(pressables[i].Name) + 1;
        return pressables[i];
    }

    private void Tap(Vector2 point)
    {
        Run.Host.World.Input.PointerDown(point);
        RunFrames(1);
        Run.Host.World.Input.PointerUp(point);
        RunFrames(1 + random.Next(40));
    }

    private void Hold(Vector2 point, int frames, Vector2 slide)
    {
        Run.Host.World.Input.PointerDown(point);
        RunFrames(frames);
        if (slide != Vector2.Zero)
        {
            Run.Host.World.Input.PointerMove(point + slide);
            RunFrames(2);
        }

        Run.Host.World.Input.PointerUp(point + slide);
        RunFrames(1 + random.Next(40));
    }

    private void DoubleTap(Vector2 point, int gap)
    {
        Run.Host.World.Input.PointerDown(point);
        RunFrames(1);
        Run.Host.World.Input.PointerUp(point);
        RunFrames(gap);
        Tap(point);
    }

    private void Swipe(bool up)
    {
        var screen = Run.Host.Screen;
        var from = new Vector2(screen.X * 0.5f, screen.Y * (up ? 0.7f : 0.3f));
        var to = new Vector2(screen.X * 0.5f, screen.Y * (up ? 0.3f : 0.7f));
        Run.Host.World.Input.PointerDown(from);
        RunFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            Run.Host.World.Input.PointerMove(Vector2.Lerp(from, to, i / 10f));
            RunFrames(1);
        }

        Run.Host.World.Input.PointerUp(to);
        RunFrames(30);
    }

    /// <summary>
    /// Ends the run (a quit, or a minimise after which the process dies) and starts the game again on the same data
    /// folder, the device's clock moved by <paramref name="clockMoved"/>: the saved progress must come back as it was.
    /// </summary>
    private void Restart(bool kill, TimeSpan clockMoved)
    {
        var before = SoakProgress.Of(Run);
        // A decided battle's gas not yet paid (the player has not left its result) is paid by the quit's save, to the
        // whole unit as the gas counter pays it.
        BigDouble? gasAfterQuit = null;
        if (ServiceLocator.IsSet<IBattleGameBridge>() && ServiceLocator.Get<IBattleGameBridge>() is { IsFighting: true } battle
            && battle.TotalGas > BigDouble.ZERO)
        {
            gasAfterQuit = Run.Player.Detail.gas + battle.TotalGas;
        }

        // A bonus-wheel prize drawn but not yet credited is paid by the next start: then the progress grows by it.
        var prizeOwed = SaveGame.Instance.Exists(PendingBonusPrize.Key) && SaveGame.Instance.Load<string>(PendingBonusPrize.Key) is { Length: > 0 };
        var gasBefore = Run.Player.Detail.gas;
        if (kill)
        {
            Run.PauseAndKill();
        }
        else
        {
            Run.Quit();
        }

        Run.Dispose();
        device.Now += clockMoved;
        Restarts++;
        StartRun();
        var after = SoakProgress.Of(Run);
        if (gasAfterQuit is { } expected && Math.Abs(BigDouble.ToDouble(Run.Player.Detail.gas - expected)) <= 1.0)
        {
            before["gas"] = after["gas"];
        }

        // Time away makes gas; a clock set back makes none.
        if (clockMoved > TimeSpan.Zero && Run.Player.Detail.gas >= gasBefore)
        {
            before["gas"] = after["gas"];
        }

        var diff = prizeOwed ? null : SoakProgress.Diff(before, after);
        if (diff != null)
        {
            throw Failure("the saved progress after a restart differs from the progress before it: " + diff);
        }
    }

    private void StartRun()
    {
        Run = device.Start();
        // The game's own draws start from the seed too, so the same seed plays the same run.
        var seed = unchecked((Seed * 7919) + Restarts);
        ServiceLocator.Get<IRandomSource>().Reseed(seed);
        ZombieRandom.Seed(seed);
        MovingOnFinishedPopupMediator.ChestRandom = new Random(seed);
        var taps = new Random(seed);
        ToolboxBonusCommand.Draw = () => taps.NextSingle();
        State.Started(this);
        RunFrames(1);
    }

    private void Guard(string what, Action act)
    {
        try
        {
            act();
        }
        catch (SoakFailure)
        {
            throw;
        }
        catch (Exception e)
        {
            throw Failure($"'{what}' threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    private void Remember(string action)
    {
        var popup = ServiceLocator.IsSet<IPopupController>() ? ServiceLocator.Get<IPopupController>().currentPopup?.Name.ToString() : null;
        var state = ServiceLocator.IsSet<GameGlobalState>() ? ServiceLocator.Get<GameGlobalState>().currentState.ToString() : "?";
        var line = $"#{Step} f{Frames} [{state}{(popup == null ? "" : ", " + popup)}, gas {Run.Player.Detail.gas}]: {action}";
        Log.Add(line);
        history.Enqueue(line);
        if (history.Count > HistoryLength)
        {
            history.Dequeue();
        }
    }

    internal SoakFailure Failure(string what, Exception? inner = null)
    {
        var text = new StringBuilder();
        text.Append("Soak seed ").Append(Seed).Append(", step ").Append(Step).Append(" (frame ").Append(Frames)
            .Append(", restarts ").Append(Restarts).Append("): ").AppendLine(what);
        var flags = (Environment.GetEnvironmentVariable(SoakTests.StartVariable) == "played" ? " --played" : "")
            + (Run?.Web != null ? " --online" : "");
        text.AppendLine($"Replay: tools/soak.sh --seed {Seed} --frames {Frames + 1}{flags}");
        text.AppendLine("Last actions:");
        foreach (var line in history)
        {
            text.Append("  ").AppendLine(line);
        }

        return new SoakFailure(text.ToString(), inner);
    }
}
