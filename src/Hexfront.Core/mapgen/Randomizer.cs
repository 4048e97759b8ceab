/// <summary>The platform's seeded generator behind the common interface. Not used by the map generator.</summary>
public sealed class Randomizer : IRandomizer
{
    private readonly Random random;

    public Randomizer(int seed) => random = new Random(seed);

    public Randomizer() => random = new Random();

    public int Range(int min, int max) => max > min ? random.Next(min, max) : min;

    public double Range(double min, double max) => (max - min) * random.NextDouble() + min;

    public double Value() => random.NextDouble();
}
