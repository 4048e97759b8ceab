using System.Numerics;

/// <summary>
/// The one layout of the hex grid in the scene: where a hex stands under the map root, and the
/// direction to each of its six neighbours. Everything that places hexes, units or marks uses it.
/// </summary>
public static class HexBoard
{
    /// <summary>Distance between the centres of two neighbouring columns.</summary>
    public const float ColumnPitch = 0.78125f;

    /// <summary>Height of one terrain height step.</summary>
    public const float HeightStep = 0.125f;

    /// <summary>Height of a hex model's top above its origin (hex models are one unit tall).</summary>
    public const float TopY = 1f;

    /// <summary>Hex (x, z) at the given height, in the map root's frame; odd columns sit half a hex lower.</summary>
    public static Vector3 HexOrigin(int x, int z, int height) =>
        new(x * ColumnPitch, HeightStep * height, -z - (((x % 2) + 2) % 2) * 0.5f);

    /// <summary>The column and row of the hex whose centre lies nearest to a point in the map root's frame (heights ignored).</summary>
    public static (int x, int z) Nearest(Vector3 local)
    {
        var x = (int)MathF.Round(local.X / ColumnPitch);
        var z = (int)MathF.Round(-local.Z - (((x % 2) + 2) % 2) * 0.5f);
        return (x, z);
    }

    /// <summary>The top centre of a hex, where units and marks stand.</summary>
    public static Vector3 HexTop(int x, int z, int height) => HexOrigin(x, z, height) + new Vector3(0, TopY, 0);

    /// <summary>
    /// Offset from a hex's centre to the centre of its neighbour in direction d (0 = up the map, then
    /// clockwise every 60°, the order of <see cref="MapData.hexofs"/>); the same for either column parity.
    /// </summary>
    public static Vector3 NeighbourOffset(int d)
    {
        var o = MapData.hexofs[0][((d % 6) + 6) % 6];
        return HexOrigin(o.x, o.z, 0) - HexOrigin(0, 0, 0);
    }

    /// <summary>The map's extent in the map root's frame: the centre of hex (0, 0) to that of the far corner.</summary>
    public static Vector2 Extent(int mapx, int mapz) => new((mapx - 1) * ColumnPitch, 1 - mapz);

    /// <summary>
    /// How high a unit stands on hex (x, z) above the map root, before the hex top: the terrain
    /// height, the roof of a building it stands on (buildings themselves stand on the ground), its
    /// own lift and its lift on that terrain.
    /// </summary>
    public static float UnitHeight(GameData gd, Unit unit, int x, int z)
    {
        var chip = gd.map.GetMap(x, z);
        var y = HeightStep * chip.height;
        if (!unit.enable) return y;
        if (!unit.info.building)
            foreach (var other in gd.units)
                if (other != unit && other.enable && other.info.building && other.x == x && other.z == z && !other.carried)
                    y += other.info.height;
        y += unit.info.hofs;
        if (chip.type >= 0 && chip.type < unit.info.hexofs.Length) y += unit.info.hexofs[chip.type];
        return y;
    }
}
