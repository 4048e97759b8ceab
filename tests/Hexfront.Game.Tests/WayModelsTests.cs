using System.Numerics;
using Kiro;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class WayModelsTests : IDisposable
{
    public WayModelsTests()
    {
        Headless.Start();
        var master = (JsonDict)JsonReader.Parse(TextResource.Load("Data/masterJson"))!;
        Assert.True(GameData.SetMasterData(master));
        BattleModels.Register(master);
    }

    public void Dispose() => Engine.Reset();

    // Columns 0..3, rows 0..2; two letters a hex: terrain and height.
    //   x:  0   1   2   3
    //   z0  P0  R0  P0  W0
    //   z1  P0  R0  P0  P0      a factory at (3, 1)
    //   z2  P0  P0  B0  R2      a city at (0, 2)
    private static MapData Map(params string[] rows)
    {
        if (rows.Length == 0) rows = new[] { "P0R0P0W0", "P0R0P0P0", "P0P0B0R2" };
        var map = new MapData();
        var lines = new List<object?> { "**" + string.Concat(Enumerable.Range(0, rows[0].Length / 2).Select(i => i.ToString("00"))) };
        for (var z = 0; z < rows.Length; z++) lines.Add(z.ToString("00") + rows[z]);
        var dict = new JsonDict
        {
            ["map"] = lines,
            ["unit"] = new List<object?>
            {
                new JsonDict { ["t"] = "CT", ["s"] = 0L, ["x"] = 0L, ["z"] = 2L },
                new JsonDict { ["t"] = "FC", ["s"] = 1L, ["x"] = 3L, ["z"] = 1L },
            },
        };
        Assert.True(map.LoadMap(dict), map.LastError);
        return map;
    }

    [Theory]
    // odd column 1: up (1,0) road, down-right (2,2) bridge, down-left (0,2) city; the plain around it not
    [InlineData(1, 1, new[] { 0, 2, 4 })]
    // the top end of the road: only down
    [InlineData(1, 0, new[] { 3 })]
    // the bridge: the factory up-right, the road down-right, the road up-left
    [InlineData(2, 2, new[] { 1, 2, 5 })]
    // the high road: the factory above it, the bridge to its left
    [InlineData(3, 2, new[] { 0, 5 })]
    // a building gets the stubs toward the ways beside it, and nothing toward plain land
    [InlineData(0, 2, new[] { 1 })]
    [InlineData(3, 1, new[] { 3, 4 })]
    // plain land and water have no ways
    [InlineData(0, 0, new int[0])]
    [InlineData(3, 0, new int[0])]
    public void A_way_runs_exactly_toward_its_road_bridge_and_building_neighbours(int x, int z, int[] expected)
    {
        var map = Map();
        Assert.Equal(expected, WayModels.WayDirections(map, x, z));

        var hex = HexObject(map, x, z, out var before);
        WayModels.AddWays(hex, map, x, z);
        var mesh = hex.GetComponent<MeshRenderer>()!.Mesh!;
        if (expected.Length == 0)
        {
            Assert.Same(before, mesh);
            return;
        }
        for (var d = 0; d < 6; d++)
            Assert.True(expected.Contains(d) == ReachesEdge(mesh, d), $"hex ({x},{z}) direction {d}: strip {(expected.Contains(d) ? "missing" : "unexpected")}");
    }

    [Fact]
    public void A_band_of_road_hexes_reads_as_lines_joined_up_without_small_triangles()
    {
        var map = Map("R0R0R0R0", "R0R0R0R0", "P0R0R0P0");
        var links = new HashSet<(int, int)>();
        for (var z = 0; z < map.mapz; z++)
            for (var x = 0; x < map.mapx; x++)
                foreach (var d in WayModels.WayDirections(map, x, z))
                {
                    var o = MapData.hexofs[x % 2][d];
                    int a = map.GetHexId(x, z), b = map.GetHexId(x + o.x, z + o.z);
                    links.Add((a, b));
                }
        // both ends agree on every strip
        Assert.All(links, l => Assert.Contains((l.Item2, l.Item1), links));
        // no three hexes joined to each other
        var ids = links.Select(l => l.Item1).Distinct().ToList();
        foreach (var a in ids)
            foreach (var b in ids)
                foreach (var c in ids)
                    Assert.False(links.Contains((a, b)) && links.Contains((b, c)) && links.Contains((c, a)), $"triangle {a} {b} {c}");
        // and still every way hex (and the buildings on the band's edge) is reached from the first
        var reached = new HashSet<int> { ids.Min() };
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (a, b) in links)
                if (reached.Contains(a) && reached.Add(b)) grew = true;
        }
        Assert.Equal(ids.Count, reached.Count);
    }

    [Fact]
    public void Strips_meet_at_the_shared_edge_at_one_height_and_hexes_that_look_alike_share_a_mesh()
    {
        // the bridge (2,2) at height 0 and the road (3,2) at height 2 beside it
        var map = Map();
        var upper = HexObject(map, 3, 2, out _);
        var lower = HexObject(map, 2, 2, out _);
        WayModels.AddWays(upper, map, 3, 2);
        WayModels.AddWays(lower, map, 2, 2);
        // world heights of the strips' tops at the shared edge (direction 2 from the bridge, 5 from the road)
        var fromLower = EdgeTop(lower.GetComponent<MeshRenderer>()!.Mesh!, 2) + 0 * HexBoard.HeightStep;
        var fromUpper = EdgeTop(upper.GetComponent<MeshRenderer>()!.Mesh!, 5) + 2 * HexBoard.HeightStep;
        Assert.Equal(fromUpper, fromLower, 3);
        Assert.True(fromLower > WayModels.SurfaceY + HexBoard.HeightStep, "the lower strip should climb to the higher one");

        // ways added twice to one object are not drawn twice
        var once = lower.GetComponent<MeshRenderer>()!.Mesh;
        WayModels.AddWays(lower, map, 2, 2);
        Assert.Same(once, lower.GetComponent<MeshRenderer>()!.Mesh);

        // two road hexes with the same arms get the same mesh
        var twin = Map();
        var a = HexObject(map, 1, 0, out _);
        var b = HexObject(twin, 1, 0, out _);
        WayModels.AddWays(a, map, 1, 0);
        WayModels.AddWays(b, twin, 1, 0);
        Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
    }

    private static GameObject HexObject(MapData map, int x, int z, out Mesh? before)
    {
        var res = JsonOperation.getString(map.GetMap(x, z).info.m_data, "res", "")!;
        var go = Assets.LoadTemplate(BattleModels.HexPrefix + res)!.Instantiate();
        before = go.GetComponent<MeshRenderer>()!.Mesh;
        return go;
    }

    // Is there strip geometry on the ground's surface along direction d, from the middle out to the shared edge?
    private static bool ReachesEdge(Mesh mesh, int d)
    {
        var off = HexBoard.NeighbourOffset(d);
        var dir = Vector3.Normalize(new Vector3(off.X, 0, off.Z));
        var half = new Vector3(off.X, 0, off.Z).Length() / 2;
        return mesh.Vertices.Any(v =>
        {
            var flat = new Vector3(v.X, 0, v.Z);
            var along = Vector3.Dot(flat, dir);
            var across = (flat - dir * along).Length();
            return v.Y >= WayModels.SurfaceY && along > half * 0.97f && across < 0.16f;
        });
    }

    // The height of a strip's top surface where it reaches the shared edge in direction d (railings not counted).
    private static float EdgeTop(Mesh mesh, int d)
    {
        var off = HexBoard.NeighbourOffset(d);
        var dir = Vector3.Normalize(new Vector3(off.X, 0, off.Z));
        var half = new Vector3(off.X, 0, off.Z).Length() / 2;
        return Enumerable.Range(0, mesh.Vertices.Length).Where(i =>
        {
            var flat = new Vector3(mesh.Vertices[i].X, 0, mesh.Vertices[i].Z);
            var along = Vector3.Dot(flat, dir);
            return mesh.Normals[i].Y > 0.9f && MathF.Abs(along - half) < 0.02f && (flat - dir * along).Length() < 0.15f;
        }).Min(i => mesh.Vertices[i].Y);
    }
}
