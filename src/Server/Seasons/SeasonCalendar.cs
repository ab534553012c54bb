namespace Shelter.Server.Seasons;

/// <summary>One season as the game's tables name it: id 1 to 12, its display name and art keys.</summary>
internal sealed record SeasonDefinition(int Id, string Name, string Banner, string Background);

/// <summary>Where the clock stands in the season cycle.</summary>
/// <param name="Number">Seasons started since the first one (0, 1, ...): the key of a board, since ids repeat.</param>
/// <param name="Season">The running season, or null between seasons.</param>
/// <param name="Now">The server's clock, in seconds.</param>
/// <param name="Next">The end of the running season, or the start of the next one, in seconds.</param>
internal sealed record SeasonMoment(long Number, SeasonDefinition? Season, long Now, long Next);

/// <summary>
/// The season cycle: the twelve seasons of the game's season table, one after another, each lasting the set length
/// and followed by the set gap, then from the first again. The first season began at <see cref="Anchor"/>.
/// </summary>
internal sealed class SeasonCalendar(TimeSpan length, TimeSpan gap, Func<DateTimeOffset> clock)
{
    public static readonly DateTimeOffset Anchor = new(2017, 10, 27, 0, 0, 0, TimeSpan.Zero);

    // The same ids, names and art keys as the game's season time table.
    public static readonly SeasonDefinition[] Seasons =
    [
        new(1, "Halloween", "Halloween", "Halloween"),
        new(2, "Turkey Invasion", "TurkeyInvasion", "TurkeyInvasion"),
        new(3, "Santa Slay", "SantaSlay", "SantaSlay"),
        new(4, "Zombie Carnival", "ZombieCarnival", "ZombieCarnival"),
        new(5, "New Year Blowout", "NewYearBlowout", "NewYearBlowout"),
        new(6, "Luck of the Die-rish", "LuckOfTheDieRish", "LuckOfTheDieRish"),
        new(7, "April Fool Slay", "AprilFoolSlay", "AprilFoolSlay"),
        new(8, "Mother's Day Monster", "MotherDayMonster", "MotherDayMonster"),
        new(9, "June Bug Hunt", "JuneBugHunt", "JuneBugHunt"),
        new(10, "Independence Day", "IndependenceDay", "IndependenceDay"),
        new(11, "Back to Drool", "BackToDrool", "BackToDrool"),
        new(12, "Heatwave", "Heatwave", "Heatwave"),
    ];

    public static SeasonDefinition ByNumber(long number) => Seasons[(int)(number % Seasons.Length)];

    public SeasonMoment Now()
    {
        var now = clock().ToUnixTimeSeconds();
        var anchor = Anchor.ToUnixTimeSeconds();
        var seasonSeconds = (long)length.TotalSeconds;
        var period = seasonSeconds + (long)gap.TotalSeconds;
        var since = Math.Max(0, now - anchor);
        var number = since / period;
        var start = anchor + number * period;
        return now < start + seasonSeconds
            ? new SeasonMoment(number, ByNumber(number), now, start + seasonSeconds)
            : new SeasonMoment(number, null, now, start + period);
    }
}
