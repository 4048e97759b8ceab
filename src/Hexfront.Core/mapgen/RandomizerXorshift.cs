/// <summary>
/// Marsaglia's xorshift128. The map generator draws everything from this one, so its exact
/// sequence is part of every generated map.
/// </summary>
public sealed class RandomizerXorshift : IRandomizer
{
    // Not 2^32: keeps r / divisor strictly below 1 for r = 2^32 - 1.
    private const double Divisor = 4294967295.1;

    private uint x, y, z, w;

    public RandomizerXorshift(int seed) => Init((uint)seed);

    public RandomizerXorshift() => Init((uint)Environment.TickCount64);

    private void Init(uint seed)
    {
        x = 123456789;
        y = 362436069;
        z = 521288629;
        w = seed;
        Next();
        var n = w % 10 + 4;
        for (var i = 0; i <= n; i++) Next();
    }

    private uint Next()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    public int Range(int min, int max)
    {
        // Widened so that a span beyond int.MaxValue neither wraps nor answers min.
        var span = (long)max - min;
        if (span <= 0) return min;
        return (int)(min + (long)(Next() % (ulong)span));
    }

    public double Range(double min, double max) => (max - min) * (Next() / Divisor) + min;

    public double Value() => Next() / Divisor;

    /// <summary>The four state words, for tests.</summary>
    internal (uint x, uint y, uint z, uint w) State => (x, y, z, w);
}
