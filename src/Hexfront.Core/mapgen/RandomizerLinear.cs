/// <summary>A linear congruential source (31-bit draws). Not used by the map generator.</summary>
public sealed class RandomizerLinear : IRandomizer
{
    /// <summary>
    /// Just above the largest draw, 2147483647, so the quotient stays below 1.
    /// </summary>
    private const double Divisor = 2147483647.1;

    private uint x;

    public RandomizerLinear(int seed) => x = (uint)seed;

    public RandomizerLinear() => x = (uint)Environment.TickCount64;

    private uint Next()
    {
        x = unchecked(x * 1103515245u + 12345u);
        // Drops the top bit from the result only; x keeps all 32 bits for the next step.
        return x & 2147483647u;
    }

    public int Range(int min, int max)
    {
        // Draws even for an empty range, so the sequence advances by one on every call.
        var v = (int)(Next() / Divisor * ((double)max - min) + min);
        return max > min ? v : min;
    }

    public double Range(double min, double max) => (max - min) * (Next() / Divisor) + min;

    public double Value() => Next() / Divisor;
}
