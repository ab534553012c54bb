using System.Globalization;

namespace Kelvane.Zombie;

/// <summary>Number texts of the board, made once per number, so recycled rows redraw without allocating.</summary>
public static class RankText
{
    private static readonly Dictionary<int, string> Texts = new();
    private static readonly Dictionary<int, string> Badges = new();

    public static string Of(int n)
    {
        if (!Texts.TryGetValue(n, out var text))
        {
            text = n.ToString(CultureInfo.InvariantCulture);
            Texts[n] = text;
        }

        return text;
    }

    /// <summary>The badge art name of a league: "icon_rank_" and the league.</summary>
    public static string Badge(int league)
    {
        if (!Badges.TryGetValue(league, out var text))
        {
            text = LeagueBadge.Prefix + Of(league);
            Badges[league] = text;
        }

        return text;
    }
}
