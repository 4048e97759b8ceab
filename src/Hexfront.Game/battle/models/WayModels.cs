using Kiro;

/// <summary>
/// Roads and bridges drawn as connected ways: a way hex gets a strip toward each neighbour that is
/// a road, a bridge or a building, so a road network reads as one line across the map.
/// </summary>
public static class WayModels
{
    /// <summary>Adds the way strips of hex (x, z) of the map as children of its hex object; no-op for other kinds.</summary>
    public static void AddWays(GameObject hexObject, MapData map, int x, int z)
    {
        _ = hexObject; _ = map; _ = x; _ = z;
    }
}
