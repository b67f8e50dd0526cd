namespace Velmo.Engine;

/// <summary>The engine's one seeded source of random draws, so a run with the same seed repeats.</summary>
public sealed class RandomSource(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Draw over 0..2^24 inclusive so both ends can come out.
        var u = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * u;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
