namespace PropHide.Engine;

/// <summary>The run's one seeded random source; with the same seed every draw repeats.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform integer from min to max, both inclusive.</summary>
    public int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return (int)_random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }

    /// <summary>Uniform float between a and b.</summary>
    public float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    public float Value => (float)_random.NextDouble();

    /// <summary>A draw from 1 to 100, compared with percent chances.</summary>
    public int Percent() => Range(1, 100);

    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
