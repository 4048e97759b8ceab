/// <summary>
/// A seeded random source. Integer ranges exclude their upper bound; an empty or reversed
/// integer range answers its lower bound.
/// </summary>
public interface IRandomizer
{
    int Range(int min, int max);

    double Range(double min, double max);

    /// <summary>A double in [0, 1).</summary>
    double Value();
}
