namespace Kelvane.Zombie.Model;

/// <summary>
/// The store transactions whose diamonds are in the progress being played. A save writes them into its record,
/// which commits the files holding those diamonds, so that after a kill the save that loads says by itself which
/// transactions it already holds: each is credited exactly once, whenever the run ended.
/// </summary>
public static class CreditedPurchases
{
    private static readonly HashSet<string> Ids = new(StringComparer.Ordinal);

    static CreditedPurchases() => GameStatics.Register(Clear);

    public static bool Contains(string transactionId) => Ids.Contains(transactionId);

    public static void Add(string transactionId) => Ids.Add(transactionId);

    /// <summary>In order, for the save's record.</summary>
    public static List<string> All() => Ids.Order(StringComparer.Ordinal).ToList();

    /// <summary>The transactions of the save that loads; none when it holds no record of them.</summary>
    public static void Replace(IEnumerable<string>? loaded)
    {
        Clear();
        Ids.UnionWith(loaded?.Where(id => !string.IsNullOrEmpty(id)) ?? []);
    }

    /// <summary>The progress being played is not the local save's (a new game).</summary>
    public static void Clear() => Ids.Clear();
}
