using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>The player's league and season, as the season tables are read for them.</summary>
public static class SeasonPlayer
{
    public static (int leagueId, int seasonId) LeagueAndSeason()
    {
        if (!ServiceLocator.IsSet<IPlayerData>())
        {
            return (1, 1);
        }

        var detail = ServiceLocator.Get<IPlayerData>().Detail;
        return (detail.leagueId, detail.seasonId);
    }
}
