using Kiro;

/// <summary>
/// Which map an arcade seed gives: the map of that seed when it can be played, else of the first
/// seed after it that can (two distinct headquarters that can reach each other). Every way into an
/// arcade battle asks this one function, so a seed always means the same map. Needs the master data.
/// </summary>
public static class ArcadeMaps
{
    /// <summary>The generator holding the arcade map of <paramref name="seed"/> (its <c>Seed</c> is the seed used), or null when no seed nearby gives one.</summary>
    public static MapGenerator? Generate(int seed)
    {
        var g = new MapGenerator();
        bool found;
        // the skipped seeds' warnings say nothing the caller does not learn from the seed it gets
        using (Log.Capture()) found = g.GeneratePlayableMap(seed, ArcadeMapCheck.HeadquartersConnected);
        return found ? g : null;
    }
}
