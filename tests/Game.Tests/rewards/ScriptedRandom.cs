using Kelvane.Zombie;

namespace Shelter.Game.Tests.Rewards;

/// <summary>A random source that hands out scripted draws in order; each draw says what it expects to be.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<object> _draws = new();

    public ScriptedRandom(params object[] draws)
    {
        foreach (var d in draws)
        {
            _draws.Enqueue(d);
        }
    }

    public int Left => _draws.Count;

    public float Value => (float)_draws.Dequeue();

    public int Range(int minInclusive, int maxExclusive)
    {
        var v = (int)_draws.Dequeue();
        Assert.InRange(v, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return v;
    }

    public float Range(float min, float max)
    {
        var v = (float)_draws.Dequeue();
        Assert.InRange(v, min, max);
        return v;
    }

    public void Reseed(int seed)
    {
    }
}
