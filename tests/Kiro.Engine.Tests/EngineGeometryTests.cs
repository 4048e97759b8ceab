/*
 * Checks the engine's geometry through its public calls: generated meshes, transforms, Euler
 * angles, camera projection, ray picking and static batching. Each test builds a small scene in
 * code and compares the results with values worked out by hand. Space is left-handed with y up,
 * and screen points are pixels with y up on a 1280×720 screen. Objects join engine-wide state such
 * as Renderer.All and the colliders Physics searches, so the constructor starts the headless
 * engine before a test adds anything.
 */
using System.Numerics;
using Kiro;

public class EngineGeometryTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every
    /// case.
    /// </summary>
    public EngineGeometryTests() => Headless.Start();

    /// <summary>
    /// A name added here needs its own arm in Shape, because the discard arm returns the wedge for
    /// anything it doesn't know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "hex", "box", "cylinder", "cone", "wedge" };

    private static Mesh Shape(string name) => name switch
    {
        "hex" => MeshShapes.HexPrism(0.52f, 0.58f, -1, 1),
        "box" => MeshShapes.Box(new Vector3(1, 2, 3)),
        "cylinder" => MeshShapes.Cylinder(0.5f, 1f, 8),
        "cone" => MeshShapes.Cone(0.5f, 1f, 8),
        _ => MeshShapes.Wedge(new Vector3(1, 1, 2)),
    };

    // Culling drops faces that wind the wrong way, so every face must wind counter-clockwise as seen
    // from outside; in this left-handed space that makes the numeric cross product point inwards.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void SolidsWindFrontFacesOutwardWithOutwardNormals(string name)
    {
        var m = Shape(name);
        // The centre serves as the inside point, so it must lie strictly behind the plane of each
        // face. A concave solid could fail even with correct winding.
        var c = m.Bounds.Center;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var d = m.Vertices[m.Indices[i + 2]];
            var centroid = (a + b + d) / 3;
            var outward = centroid - c;
            // The comparison is strict, so a degenerate triangle, whose cross product is zero,
            // fails as well.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, d - a), outward) < 0, $"{name} triangle {i / 3} winds inwards");
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], outward) > 0, $"{name} triangle {i / 3} normal points inwards");
        }
    }

    [Fact]
    public void HexCornersTileTheMapGrid()
    {
        // column pitch 0.78125 and row pitch 1 with odd columns half a row lower share edges exactly
        var m = MeshShapes.HexPrism(0.78125f / 1.5f, 0.5f / MathF.Sin(MathF.PI / 3), 0, 1);
        var neighbour = new Vector3(0.78125f, 0, -0.5f);
        // With corners every 60° from +x, the corner (0.5208, 0) meets the neighbour's (-0.2604,
        // 0.5): 0.78125 - 0.2604 = 0.5208 and 0.5 - 0.5 = 0. Vertices are counted rather than
        // corners, so repeats at one corner add up and two is only a lower bound.
        var shared = m.Vertices.Count(v => m.Vertices.Any(w => Vector3.Distance(v, w + neighbour) < 1e-4f));
        Assert.True(shared >= 2);
    }

    [Fact]
    public void TransformsComposeAndLookAtAimsPlusZ()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale acts first, then rotation, then translation: (0,0,1) becomes (0,0,2), then
        // (2,0,0), then (12,0,0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position); // +90° about y turns +z into +x
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A vector takes scale and rotation but no translation, hence length 2; a direction takes
        // rotation only and stays at length 1.
        AssertNear(new Vector3(2, 0, 0), parent.Transform.TransformVector(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(1, 0, 0), parent.Transform.TransformDirection(new Vector3(0, 0, 1)));
        // Setting the world position solves for the local one: (10,4,0) - (10,0,0) = (0,4,0),
        // which the turn about y leaves alone, and halving for the scale gives (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);

        child.Transform.LookAt(new Vector3(10, 4, -5));
        AssertNear(new Vector3(0, 0, -1), child.Transform.Forward);
        AssertNear(Vector3.UnitY, child.Transform.Up);
        AssertNear(new Vector3(-1, 0, 0), child.Transform.Right);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    [InlineData(90, 0, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        // Rotations are compared, not angles, because several angle triples can describe one
        // rotation, as at x = 90.
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void CameraProjectsAndPicksConsistently()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>(c => c.FieldOfView = 45);
        camGo.Transform.Position = new Vector3(0, 10, -10);
        camGo.Transform.LookAt(Vector3.Zero);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        // Z is the depth in front of the camera: the origin lies straight ahead at √(10² + 10²) ≈
        // 14.142.
        Assert.Equal(MathF.Sqrt(200), centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 640); // +x is to the right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > 360); // farther is higher up

        var box = new GameObject("target");
        box.Transform.Position = new Vector3(3, 0, 2);
        box.AddComponent<BoxCollider>();
        var hidden = new GameObject("other") { Layer = 5 };
        hidden.Transform.Position = new Vector3(3, 0.6f, 2);
        hidden.AddComponent<BoxCollider>();
        var screen = cam.WorldToScreenPoint(new Vector3(3, 0.5f, 2));
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The mask has every bit set except bit 5, so the ray passes through the object on layer
        // 5. The same ray without a mask stops at that object first.
        Assert.True(Physics.Raycast(ray, out var hit, layerMask: ~(1 << 5)));
        Assert.Same(box, hit.GameObject);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(hidden, hit.GameObject);

        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        var o = cam.WorldToScreenPoint(camGo.Transform.Position + camGo.Transform.Forward * 3 + camGo.Transform.Up * 5);
        Assert.Equal(720, o.Y, 2); // half height 5 reaches the top edge
        // Switching to orthographic changes both directions of the mapping, so the screen point
        // and the ray are worked out afresh. Mask 1 admits layer 0 only.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(cam.WorldToScreenPoint(new Vector3(3, 0.5f, 2)).X, cam.WorldToScreenPoint(new Vector3(3, 0.5f, 2)).Y)), out hit, layerMask: 1));
        Assert.Same(box, hit.GameObject);
    }

    [Fact]
    public void MeshColliderHitsTheTrianglesNotTheBox()
    {
        var go = new GameObject("cone");
        // The collider is given no mesh of its own; the renderer's mesh is the only one on this
        // object.
        go.AddComponent<MeshRenderer>(r => r.Mesh = MeshShapes.Cone(1, 2, 16));
        go.AddComponent<MeshCollider>();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0.5f, -5), Vector3.UnitZ), out var hit));
        // A quarter of the way up, the cone's radius is about 0.75, so the hit comes near 4.25.
        // Its bounding box would be hit at exactly 4, which the strict lower limit rules out.
        Assert.True(hit.Distance > 4 && hit.Distance < 4.5f);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.9f, 1.9f, -5), Vector3.UnitZ), out _)); // inside the bounds, outside the cone
    }

    [Fact]
    public void StaticBatchMergesMapMeshesAndGivesThemBack()
    {
        var map = new GameObject("Map");
        var mesh = MeshShapes.HexPrism(0.5f, 0.57f, 0, 1);
        var green = new Material("g", new Color(0, 1, 0));
        var glass = new Material("t", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        for (var i = 0; i < 3; i++)
        {
            var hex = new GameObject("HEX" + i, map.Transform);
            hex.Transform.LocalPosition = new Vector3(i, 0, 0);
            hex.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = i == 2 ? glass : green; });
            hex.AddComponent<BoxCollider>();
        }
        // This is HEX1's renderer, one of the two opaque ones. It is fetched before the merge so
        // that its state can be checked after Clear.
        var hidden = map.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
        StaticBatch.Build(map);
        var running = Renderer.All.OfType<MeshRenderer>().ToList();
        Assert.Equal(2, running.Count); // one batch plus the transparent hex
        var batch = running.Single(r => r.Name == StaticBatch.BatchName);
        Assert.Equal(mesh.Vertices.Length * 2, batch.Mesh!.Vertices.Length);
        // The material's colour is carried in the vertex colours of the batch.
        Assert.Equal(new Color32(0, 255, 0, 255), batch.Mesh.Colors![0]);
        Assert.True(Physics.Raycast(new Ray(new Vector3(1, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("HEX1", hit.GameObject.Name); // picking still finds the hex itself

        StaticBatch.Clear(map);
        Assert.Equal(3, Renderer.All.Count);
        Assert.True(hidden.Enabled);
    }

    /// <summary>
    /// The tolerance is on the distance as a whole and absorbs the rounding of the trigonometry.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
