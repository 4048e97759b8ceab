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
    //   z0  P0  R0  P0  P0
    //   z1  P0  R0  B0  W0
    //   z2  P0  P0  R2  P0      a city at (0, 2), a factory at (3, 0)
    private static MapData Map(string row0 = "P0R0P0P0", string row1 = "P0R0B0W0", string row2 = "P0P0R2P0")
    {
        var map = new MapData();
        var dict = new JsonDict
        {
            ["map"] = new List<object?> { "**00010203", "00" + row0, "01" + row1, "02" + row2 },
            ["unit"] = new List<object?>
            {
                new JsonDict { ["t"] = "CT", ["s"] = 0L, ["x"] = 0L, ["z"] = 2L },
                new JsonDict { ["t"] = "FC", ["s"] = 1L, ["x"] = 3L, ["z"] = 0L },
            },
        };
        Assert.True(map.LoadMap(dict), map.LastError);
        return map;
    }

    [Theory]
    // odd column 1: up (1,0) road, up-right (2,1) bridge, down-right (2,2) road, down-left (0,2) city
    [InlineData(1, 1, new[] { 0, 1, 2, 4 })]
    // the top end of the road: down-right to the bridge and down
    [InlineData(1, 0, new[] { 2, 3 })]
    // the bridge: the factory up-right, roads down, down-left and up-left; not the water or the plain
    [InlineData(2, 1, new[] { 1, 3, 4, 5 })]
    // a building gets the stubs toward the ways beside it, and nothing toward another building or plain land
    [InlineData(0, 2, new[] { 1 })]
    [InlineData(3, 0, new[] { 4 })]
    // plain land and water have no ways
    [InlineData(0, 0, new int[0])]
    [InlineData(3, 1, new int[0])]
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
    public void Strips_meet_at_the_shared_edge_at_one_height_and_hexes_that_look_alike_share_a_mesh()
    {
        // (2,1) bridge at height 0 and (2,2) road at height 2 below it
        var map = Map();
        var upper = HexObject(map, 2, 2, out _);
        var lower = HexObject(map, 2, 1, out _);
        WayModels.AddWays(upper, map, 2, 2);
        WayModels.AddWays(lower, map, 2, 1);
        // world heights of the strips' tops at the shared edge (direction 3 from the bridge, 0 from the road)
        var fromLower = EdgeTop(lower.GetComponent<MeshRenderer>()!.Mesh!, 3) + 0 * HexBoard.HeightStep;
        var fromUpper = EdgeTop(upper.GetComponent<MeshRenderer>()!.Mesh!, 0) + 2 * HexBoard.HeightStep;
        Assert.Equal(fromUpper, fromLower, 3);
        Assert.True(fromLower > WayModels.SurfaceY + HexBoard.HeightStep, "the lower strip should climb to the higher one");

        // two road hexes with the same arms get the same mesh
        var twin = Map(row0: "P0R0P0P0", row1: "P0R0B0W0", row2: "P0P0R2P0");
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
