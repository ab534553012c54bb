using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Zombies;

/// <summary>
/// The real game from a new start with a zombie table of the test's own, a seeded random source, and the zombies let
/// out as the tutorial's end does.
/// </summary>
public sealed class ZombieSession : IDisposable
{
    private readonly Device _device = new();
    private readonly Action<object?> _logWarning = Kelvane.Debugger.LogWarning;

    public ZombieSession(Action<ZombieConfig>? table = null, ZombieRandom? random = null, bool start = true)
    {
        Run = _device.Start();
        ZombieRandom.Shared = random ?? new ZombieRandom(1234);
        Configure(Config, table ?? (_ => { }));
        Warnings = new List<string>();
        Kelvane.Debugger.LogWarning = m => Warnings.Add(m?.ToString() ?? "");
        if (start)
        {
            Controller.GenerateZombie();
            Host.RunUntil(() => Controller.IsSetUp, 2f);
        }
    }

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public List<string> Warnings { get; }

    public ZombieController Controller => ServiceLocator.Get<ZombieController>();

    public ZombieConfig Config => Run.Get<ZombieConfig>();

    public IEventDispatcher Dispatcher => Run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);

    public IPopupController Popups => Run.Get<IPopupController>();

    public PlayerOtherInformation Counters => Run.Player.OtherInfo;

    public BigDouble Gas => Run.Player.Detail.gas;

    public List<string> Sounds => Host.Audio.Sounds.Select(s => s.Name).ToList();

    public List<Walker> Walkers => Controller.zombiesOnScreen.OfType<Walker>().Where(w => w is not FlyPig).ToList();

    public FlyPig? Pig => Controller.flyZombieObj?.GetComponent<FlyPig>();

    public TripleRewardPopupView Popup => Host.World.Find("GameRoot/UI/PopupPanel/TripleRewardPopup")!.GetComponent<TripleRewardPopupView>()!;

    public static ZombieData Kind(string name, int taps = 3, float rate = 1f, float speed = 2f, ZombieType type = ZombieType.Walker, params Reward[] rewards) =>
        new()
        {
            Name = name,
            Type = type,
            TapToKill = taps,
            AppearRate = rate,
            Speed = speed,
            Reward = rewards.Length > 0 ? rewards.ToList() : new List<Reward> { Pays(RewardType.Gas, 1f) },
        };

    public static Reward Pays(RewardType type, float rate, int bonus = 0) => new() { RewardType = type, DropRate = rate, RewardBonus = bonus };

    /// <summary>Three slow walkers at most, one every 5 to 7 s, and a pig every 30 s that stays 10 s.</summary>
    public static void Configure(ZombieConfig config, Action<ZombieConfig> change)
    {
        config.WalkerTimeAppearMin = 5;
        config.WalkerTimeAppearMax = 8;
        config.TotalWalkerOnScreen = 3;
        config.FlyingZombieTimeAppear = 30;
        config.FlyingZombieTimeOnScreen = 10;
        config.Zombie = new List<ZombieData>
        {
            Kind(ZombieController.Slow),
            Kind(ZombieController.Pig, taps: 1, rate: 0f, type: ZombieType.Fly),
        };
        change(config);
    }

    /// <summary>Online as far as the internet test can tell, with the local video network filling loads or not.</summary>
    public void Online(bool videos)
    {
        Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");
        LocalRewardedVideo.Instance.Availability = videos ? LocalVideoAvailability.Available : LocalVideoAvailability.Unavailable;
    }

    /// <summary>Runs until the walker is well inside the screen and nothing covers it, then taps it as a player would.</summary>
    public void Tap(Walker walker)
    {
        Host.RunUntil(() => MathF.Abs(walker.obj.WorldPosition.X) < 15f && Clear(walker.walkerItem.Node), 20f);
        Host.Tap(walker.walkerItem.Node);
    }

    private bool Clear(Node node)
    {
        try
        {
            Host.TapPoint(node);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void TapPig()
    {
        var pig = Pig!;
        Host.RunUntil(() => MathF.Abs(pig.obj.WorldPosition.X) < 20f, 20f);
        Host.Tap(pig.flyPigItem.Node);
    }

    /// <summary>Runs until <paramref name="count"/> walkers are out.</summary>
    public void RunUntilWalkers(int count, float timeout = 40f) => Host.RunUntil(() => Walkers.Count >= count, timeout);

    /// <summary>Records the events raised from now on, in order.</summary>
    public List<GameEvent> Record(params GameEvent[] events) => Dispatcher.Record(events);

    public void Dispose()
    {
        Run.Dispose();
        _device.Dispose();
        Kelvane.Debugger.LogWarning = _logWarning;
    }
}

/// <summary>A random source that hands out the test's values first, then the seeded ones.</summary>
public sealed class ScriptedRandom(params float[] values) : ZombieRandom(99)
{
    private readonly Queue<float> _values = new(values);

    public Queue<int> Ints { get; } = new();

    public override float Value() => _values.Count > 0 ? _values.Dequeue() : base.Value();

    public override int Range(int min, int max) => Ints.Count > 0 ? Ints.Dequeue() : base.Range(min, max);
}
