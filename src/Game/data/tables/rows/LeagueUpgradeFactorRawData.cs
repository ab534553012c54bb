/*
 * Carries one multiplier for a season and league, the same two fields that
 * SeasonBattleRewardRawData has, and stores each value as given without checking it.
 */
namespace Kelvane.Database.Google;

public sealed class LeagueUpgradeFactorRawData
{
    private string seasonname = "";
    private int league;
    private float leagueupgradefactormultiplier;

    public string Seasonname { get => seasonname; set => seasonname = value; }
    public int League { get => league; set => league = value; }
    public float Leagueupgradefactormultiplier { get => leagueupgradefactormultiplier; set => leagueupgradefactormultiplier = value; }
}
