/*
 * Gives the per-season, per-league multiplier rows their own GoogleSheet type.
 */
namespace Kelvane.Database.Google;

public sealed class LeagueUpgradeFactor : GoogleSheet<LeagueUpgradeFactorRawData>
{
}
