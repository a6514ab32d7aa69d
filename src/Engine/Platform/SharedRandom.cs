namespace PimboJigsaw.Engine.Platform;

/// <summary>The one random generator the game draws from: unseeded in the game, seedable in tests.</summary>
public sealed class SharedRandom
{
    private Random _random;

    public SharedRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer with min ≤ r &lt; max (min when the range is empty).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Value() => (float)_random.NextDouble();
}
