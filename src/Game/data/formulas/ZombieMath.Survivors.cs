using Kelvane.Big;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>Earlier and open forms of the survivor formula; the game's flows use <see cref="NumberOfSurvivorCanBeCollected(IPlayerData)"/>.</summary>
public static partial class ZombieMath
{
    /// <summary>
    /// How far the car takes survivors on moving on: its distance factor times 600, as the single-precision
    /// product the survivor formula multiplies by.
    /// </summary>
    public static double CarTravelDistance(IPlayerData player) => CarTravelDistance(player.Car.DistanceBonus);

    public static double CarTravelDistance(float distanceBonus) => (double)(distanceBonus * CarSurvivorFactor);

    /// <summary>The survivor formula with every input given: gas since the last reset, the car's distance and the survivors gathered so far.</summary>
    public static BigDouble NumberOfSurvivorCanBeCollected(BigDouble totalGasSinceLastTimeReset, double carTravelDistance,
        double totalSurvivorSinceGameStarted)
    {
        var collected = new BigDouble(carTravelDistance) * BigDouble.Pow(totalGasSinceLastTimeReset / PowerOfTwelve, SurvivorExponent)
                        - totalSurvivorSinceGameStarted;
        return collected < 0 ? BigDouble.ZERO : collected.RoundSmall(RoundingExponent);
    }

    /// <summary>
    /// The formula before the survivors already gathered were counted: every moving on pays on the gas since
    /// the last reset alone.
    /// </summary>
    public static BigDouble OLD_NumberOfSurvivorCanBeCollected(IPlayerData player) =>
        NumberOfSurvivorCanBeCollected(player.Detail.totalGasSinceLastTimeReset, CarTravelDistance(player), 0.0);
}
