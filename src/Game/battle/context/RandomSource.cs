using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The game's source of random draws; a seed makes a run repeatable (tests, recordings).</summary>
public interface IRandomSource
{
    /// <summary>A uniform value in [0, 1).</summary>
    float Value { get; }

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    void Reseed(int seed);
}

/// <summary>The shared random source, registered in the service locator for code outside injection.</summary>
public class SeededRandom : IRandomSource
{
    private Random _random;

    static SeededRandom() => GameStatics.Register(() => Fallback = new SeededRandom(Environment.TickCount));

    public SeededRandom()
        : this(Environment.TickCount)
    {
    }

    public SeededRandom(int seed) => _random = new Random(seed);

    /// <summary>Used when no source is registered (a battle entity outside a game, in a tool or benchmark).</summary>
    public static IRandomSource Fallback { get; private set; } = new SeededRandom(Environment.TickCount);

    /// <summary>The registered source, else <see cref="Fallback"/>.</summary>
    public static IRandomSource Current => ServiceLocator.IsSet<IRandomSource>() ? ServiceLocator.Get<IRandomSource>() : Fallback;

    public float Value => (float)_random.NextDouble();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public void Reseed(int seed) => _random = new Random(seed);

    [PostConstruct]
    public void PostConstruct()
    {
        if (!ServiceLocator.IsSet<IRandomSource>())
        {
            ServiceLocator.Set<IRandomSource>(this);
        }
    }
}
