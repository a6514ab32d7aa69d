/*
 * Supplies repeatable pseudo-random numbers to the drawing code. The helpers all advance one
 * 64-bit state through Next, so the seed and the order of calls together fix every value.
 */
namespace PimboJigsaw.Assets;

/// <summary>Small deterministic random source (xorshift64*), independent of the runtime's Random.</summary>
sealed class Rng
{
    ulong _s;

    public Rng(ulong seed)
    {
        _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        // Xorshift can't leave a zero state, so zero is replaced.
        if (_s == 0) _s = 1;
        for (var i = 0; i < 4; i++) Next();
    }

    public ulong Next()
    {
        _s ^= _s >> 12;
        _s ^= _s << 25;
        _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);

    public float R(float a, float b) => a + (b - a) * F();

    public int I(int n) => (int)((Next() >> 33) % (ulong)n);

    public bool Chance(float p) => F() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[I(items.Count)];
}
