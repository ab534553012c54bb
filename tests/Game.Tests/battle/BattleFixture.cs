using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Battle;

/// <summary>The tower of a player with built rooms, headless, from which a battle is started as the battle button would.</summary>
public sealed class BattleFixture : IDisposable
{
    public BattleFixture(int rooms = 3, int wave = 0, int seed = 7, Action<IPlayerData>? progress = null, bool shell = false)
    {
        Tower = new TowerFixture((models, player) =>
        {
            TowerFixture.Build(models, player, rooms);
            player.Detail.totalOfWinningBattle = wave;
            progress?.Invoke(player);
        }, shell: shell);
        if (shell && !ServiceLocator.IsSet<SignalManager>())
        {
            // The game's start makes the shared signal bag; the season push of the battle-mode popup reads it.
            Shelter.Game.Tests.Season.SeasonTestSupport.ShareSignals(Tower);
        }

        Random.Reseed(seed);
    }

    public TowerFixture Tower { get; }

    public Shelter.Engine.Hosting.HeadlessHost Host => Tower.Host;

    public IPlayerData Player => Tower.Player;

    public IBattleGameBridge Bridge => Tower.Get<IBattleGameBridge>();

    public IRandomSource Random => Tower.Get<IRandomSource>();

    public IBattleController Controller => ServiceLocator.Get<IBattleController>();

    public bool InBattle => ServiceLocator.IsSet<IBattleController>();

    /// <summary>Starts a battle and runs until its controller has set up the wave.</summary>
    public void Start(bool normal = true)
    {
        BattleController.isNormalBattle = normal;
        Bridge.BattleStart();
        Host.RunUntil(() => InBattle && Controller.WaveData != null, 5f);
    }

    /// <summary>Frames until the battle's outcome is booked; returns how many.</summary>
    public int PlayToOutcome(float timeoutSeconds = 300f)
    {
        var frames = 0;
        while (!Controller.IsFinished)
        {
            Host.Step();
            frames++;
            if (frames > timeoutSeconds * 60)
            {
                throw new TimeoutException("The battle found no outcome.");
            }
        }

        return frames;
    }

    public T Find<T>()
        where T : class => Host.World.FindObjectOfType<T>()!;

    public void Dispose() => Tower.Dispose();
}
