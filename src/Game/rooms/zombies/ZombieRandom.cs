namespace Kelvane.Zombie;

/// <summary>
/// The one random source of the main-screen zombies: kinds, sides, waits, the pig's height, rewards and the edge a
/// hidden zombie comes back at. Seed it for a repeatable session; a test may replace it with a scripted one.
/// </summary>
public class ZombieRandom
{
    private static ZombieRandom _shared = new();

    private readonly Random _random;

    static ZombieRandom() => GameStatics.Register(() => _shared = new ZombieRandom());

    public ZombieRandom()
    {
        _random = new Random();
    }

    public ZombieRandom(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>The source every zombie draw uses.</summary>
    public static ZombieRandom Shared
    {
        get => _shared;
        set => _shared = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts the shared source again from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _shared = new ZombieRandom(seed);

    /// <summary>A float from 0 to 1, both ends possible.</summary>
    public virtual float Value() => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
