/*
 * Checks how wave data becomes a battle's zombies: sheet columns of letter-and-count entries go
 * through ConfigReader, and the resulting wave is compared as text, as totals and as counts per
 * kind. The other tests cover the end of the wave table, a season's row and the gap between
 * spawns. GameStatics is reset before and after each test, so no static state of one leaks into
 * the next.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleWaveTests : IDisposable
{
    public BattleWaveTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    private static List<string> L(params string[] entries) => entries.ToList();

    /// <summary>
    /// The letter picks the kind, the number the count and a capital a boss: a3 with B1 gives three
    /// Type1 and one boss Type2, 4 in all. Malformed or unknown entries (x, b2x, q3, c-1) are
    /// skipped, and the first column that yields nothing ends the wave, so the b4 behind an empty
    /// column is not read.
    /// </summary>
    public static TheoryData<List<string>, List<string>, List<string>, string, int> Rows => new()
    {
        // sub-wave columns -> the waves' elements ("|" between sub-waves), total
        { L("a3", "B1"), L(), L(), "Type1 Type1 Type1 Type2!", 4 },
        { L("c2", "C1"), L(), L(), "Type3 Type3 Type3!", 3 },
        { L("a1"), L(), L("b4"), "Type1", 1 },
        { L("a1", "x", "", "b1"), L("p1"), L(), "Type1 Type2 | Godzilla", 3 },
        { L("a1", "b2x", "q3", "c-1", "d1"), L(), L(), "Type1 Skater", 2 },
        { L("b"), L("a1"), L(), "", 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void SheetRowsBecomeSubWavesOfSingleZombies(List<string> s1, List<string> s2, List<string> s3, string expected, int total)
    {
        var wave = ConfigReader.BuildWaveConfig(1.5f, ChestType.Rare, s1, s2, s3);
        var text = string.Join(" | ", wave.SubWaveCollection.Select(sub =>
            string.Join(" ", sub.SubWaveElementCollection.Select(e => e.ZombieName + (e.IsBoss ? "!" : "")))));
        Assert.Equal(expected, text);
        Assert.Equal(total, wave.TotalZombie);
        Assert.Equal(wave.SubWaveCollection.Sum(s => s.TotalZombieType), wave.TotalZombie);
        Assert.Equal(wave.SubWaveCollection.Count, wave.TotalSubWave);
    }

    [Fact]
    public void TheCompositionCountsKindsInOrderOfFirstAppearanceAndBossesApart()
    {
        // Type1 adds up over both sub-waves, 3 + 1 = 4, while the boss Type2 and the plain one
        // stay separate keys.
        var wave = ConfigReader.BuildWaveConfig(1f, ChestType.Common, L("a3", "B1"), L("a1", "b1"));
        var counts = wave.QuantityOfZombie();
        Assert.Equal(new[] { "Type1", "Type2!", "Type2" }, wave.zombieTypeList.Select(e => e.ZombieName + (e.IsBoss ? "!" : "")));
        Assert.Equal(new[] { 4, 1, 1 }, wave.zombieTypeList.Select(e => counts[e]));
        Assert.Same(counts, wave.QuantityOfZombie());
    }

    [Fact]
    public void AWavePastTheSheetIsNothingAndASeasonWaveReadsItsSeasonsRow()
    {
        Assert.Null(ConfigReader.ReadWaveConfig(ConfigReader.TotalWave()));
        Assert.NotNull(ConfigReader.ReadWaveConfig(0));
        Assert.Equal(100, ConfigReader.SeasonWaveRow(0, 2));
    }

    [Theory]
    [InlineData(40, 0.555f)]
    [InlineData(10, 1.08f)]
    public void ZombiesOfASubWaveComeAtAGapSetByTheWavesSize(int zombies, float gap) =>
        Assert.Equal(gap, BattleController.SpawnGapFor(zombies), 3);
}
