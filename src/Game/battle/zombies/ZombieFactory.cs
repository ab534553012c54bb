using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Spawns battle zombies from their templates in the pool.</summary>
public static class ZombieFactory
{
    public const string BossSuffix = "_Boss";

    private static readonly string[] Names = Enum.GetNames<ZombieCodeName>();
    private static readonly List<Sortable> Renderers = new();

    // Built once: a spawn asks for its template's path every time.
    private static readonly string[] Paths = Array.ConvertAll(Names, n => BattlePrefabName.ZOMBIE_PREFABS_FOLDER + n);
    private static readonly string[] BossPaths = Array.ConvertAll(Paths, p => p + BossSuffix);

    /// <summary>Zombies created so far; later zombies draw behind earlier ones.</summary>
    public static int totalCreation;

    static ZombieFactory() => GameStatics.Register(() => totalCreation = 0);

    public static string MemberName(ZombieCodeName name) => Names[(int)name];

    /// <summary>Spawn numbers whose names are kept; far beyond the largest wave of the sheets.</summary>
    public const int KeptSpawnNames = 10_000;

    private static readonly List<string>[] SpawnNames = Array.ConvertAll(Names, _ => new List<string>());

    /// <summary>
    /// The kind's member name followed by the spawn number ("Tank7"). Kept once built, so the zombies of a wave are
    /// named without building strings from the second battle on.
    /// </summary>
    public static string SpawnName(ZombieCodeName name, int number)
    {
        if (number < 0 || number >= KeptSpawnNames)
        {
            return MemberName(name) + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var kept = SpawnNames[(int)name];
        while (kept.Count <= number)
        {
            kept.Add(MemberName(name) + kept.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return kept[number];
    }

    public static string TemplatePath(ZombieCodeName name, bool isBoss) => (isBoss ? BossPaths : Paths)[(int)name];

    public static BaseZombieEntity CreateZombie(ZombieCodeName name, bool isBoss, float upgradeFactor, ZombieRawData config, Node? parent, Vector2 pos, float upgradeLeagueFactor)
    {
        var node = NodePool.Shared.Spawn(TemplatePath(name, isBoss), parent);
        node.WorldPosition = pos;
        var zombie = node.GetComponent<BaseZombieEntity>()
            ?? throw new InvalidOperationException($"Template {TemplatePath(name, isBoss)} carries no battle zombie.");
        zombie.Initial(config, upgradeFactor, isBoss, upgradeLeagueFactor);
        var n = totalCreation;
        SetDepth(node, -(n + 1));
        totalCreation = n + 1;
        return zombie;
    }

    public static void RemoveZombie()
    {
    }

    // Each spawn sets the order afresh from the template's own order, so a reused zombie does not sink a little
    // deeper with every life.
    private static void SetDepth(Node zombie, int depth)
    {
        var animator = zombie.Find(ZombieArt.NodeName) ?? zombie;
        Renderers.Clear();
        animator.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var r in Renderers)
        {
            r.OrderInLayer = BaseOrderOf(r).Order + depth;
        }

        Renderers.Clear();
    }

    /// <summary>
    /// Notes the template's drawing order of each renderer under <paramref name="animator"/>, as the zombie's art is
    /// built: a pooled zombie's first life (in the middle of a fight) then adds nothing.
    /// </summary>
    public static void KeepBaseOrders(Node animator)
    {
        Renderers.Clear();
        animator.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var r in Renderers)
        {
            BaseOrderOf(r);
        }

        Renderers.Clear();
    }

    private static BaseOrder BaseOrderOf(Sortable r)
    {
        var baseOrder = r.Node.GetComponent<BaseOrder>() ?? r.Node.AddComponent<BaseOrder>();
        if (!baseOrder.Captured)
        {
            baseOrder.Captured = true;
            baseOrder.Order = r.OrderInLayer;
        }

        return baseOrder;
    }

    /// <summary>The drawing order a renderer had in its template.</summary>
    private sealed class BaseOrder : Component
    {
        public bool Captured;
        public int Order;
    }
}

/// <summary>The flyers' Bezier paths of the battle scene.</summary>
public class BattleWavePointManager : Component
{
    public readonly List<BezierPath> pathManager = new();

    protected override void Awake()
    {
        if (!ServiceLocator.IsSet<BattleWavePointManager>())
        {
            ServiceLocator.Set(this);
        }
    }

    public BezierPath? GetRandomPath() =>
        pathManager.Count == 0 ? null : pathManager[SeededRandom.Current.Range(0, pathManager.Count)];
}
