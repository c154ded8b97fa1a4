namespace Curbside.Engine;

/// <summary>The one source of uniform random numbers; seed it to repeat a run.</summary>
public sealed class Rng(int seed)
{
    private Random _random = new(seed);

    public int Seed { get; private set; } = seed;

    /// <summary>Numbers drawn since the last seeding: none means the next ones follow from <see cref="Seed"/> alone.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public int Between(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Between(float min, float max) => min + Fraction * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Fraction
    {
        get
        {
            Draws++;
            return (float)_random.NextDouble();
        }
    }
}
