using Kiro;
using static ModelKit;
using static UnitShape;

/// <summary>
/// Buildings fill most of a hex. Roofs and flags take the side colour; a unit standing on a
/// building stands at its height, so each keeps a clear roof at that height in the middle.
/// </summary>
internal static class BuildingModels
{
    private static void Base(UnitShape s, float y = 0.02f) =>
        s.Detail.Up(0, 0, 0, 0.44f, 0.42f, y, 6, Concrete);

    private static void Flag(UnitShape s, float x, float y, float z, float pole)
    {
        s.Detail.Up(x, y, z, 0.008f, 0.006f, pole, 4, Metal);
        s.Body.Box(x + 0.06f, y + pole - 0.04f, z, 0.12f, 0.07f, 0.006f, Full);
    }

    private static void House(UnitShape s, float x, float z, float w, float d, float h, bool body)
    {
        var k = body ? s.Body : s.Detail;
        k.Box(x, h / 2, z, w, h, d, body ? Shade : Wall);
        s.Body.Box(x, h + 0.008f, z, w + 0.02f, 0.016f, d + 0.02f, Full);
        s.Detail.Box(x, h * 0.6f, z + d / 2 + 0.001f, w * 0.6f, h * 0.2f, 0.003f, Window);
    }

    internal static void Headquarters(UnitShape s)
    {
        Base(s);
        // a wide block with roof at 0.5, a taller tower at the back and the flag on it
        s.Detail.Box(0, 0.25f, 0.02f, 0.44f, 0.48f, 0.36f, Wall);
        s.Body.Box(0, 0.5f, 0.02f, 0.46f, 0.03f, 0.38f, Full);
        s.Detail.Box(0, 0.3f, 0.201f, 0.34f, 0.05f, 0.003f, Window);
        s.Detail.Box(0, 0.16f, 0.201f, 0.34f, 0.05f, 0.003f, Window);
        s.Detail.Box(0, 0.36f, -0.24f, 0.16f, 0.72f, 0.12f, Wall);
        s.Body.Up(0, 0.72f, -0.24f, 0.1f, 0f, 0.1f, 4, Shade);
        Flag(s, 0.0f, 0.82f, -0.24f, 0.16f);
        foreach (var x in new[] { -0.3f, 0.3f }) s.Body.Box(x, 0.14f, 0.12f, 0.1f, 0.28f, 0.2f, Shade);
    }

    /// <summary>A city of level 0 to 3: more and taller buildings round a roof at 0.35.</summary>
    internal static void City(UnitShape s, int level)
    {
        // everything in the body: level models swap the body mesh only
        s.Body.Up(0, 0, 0, 0.44f, 0.42f, 0.02f, 6, Shade);
        s.Body.Box(0, 0.175f, 0, 0.24f, 0.35f, 0.24f, Shade);
        for (var f = 0.08f; f < 0.32f; f += 0.09f) s.Body.Box(0, f, 0, 0.246f, 0.03f, 0.246f, Dim);
        s.Body.Box(0, 0.355f, 0, 0.26f, 0.014f, 0.26f, Full);
        var spots = new[] { (-0.26f, -0.16f), (0.26f, 0.16f), (0.24f, -0.2f), (-0.24f, 0.2f), (0f, -0.33f), (0f, 0.33f) };
        var count = 2 + level;
        for (var i = 0; i < Math.Min(count, spots.Length); i++)
        {
            var (x, z) = spots[i];
            var h = 0.16f + 0.1f * ((i + level) % 3) + 0.06f * level;
            s.Body.Box(x, h / 2, z, 0.14f, h, 0.14f, Shade);
            s.Body.Box(x, h + 0.006f, z, 0.15f, 0.012f, 0.15f, Full);
            // window bands on every face
            for (var f = 0.1f; f < h - 0.04f; f += 0.09f)
                s.Body.Box(x, f, z, 0.146f, 0.03f, 0.146f, Dim);
        }
        if (level >= 3) s.Body.Up(-0.26f, 0.16f + 0.1f * 0 + 0.18f + 0.1f, -0.16f, 0.02f, 0f, 0.2f, 4, Dim);
    }

    internal static void Factory(UnitShape s)
    {
        Base(s);
        s.Detail.Box(0, 0.2f, 0, 0.5f, 0.4f, 0.42f, Wall);
        // sawtooth roof rows and two chimneys at the rim
        for (var i = 0; i < 3; i++)
            s.Body.Wedge(-0.17f + 0.17f * i, 0.4f, 0, 0.44f, 0.08f, 0.17f, Full, MathF.PI / 2);
        s.Detail.Box(0, 0.12f, 0.211f, 0.2f, 0.2f, 0.003f, Metal);
        foreach (var (x, z) in new[] { (-0.3f, -0.22f), (0.28f, -0.26f) })
        {
            s.Detail.Up(x, 0, z, 0.04f, 0.03f, 0.7f, 6, ModelKit.Rgb(150, 90, 70));
            s.Body.Up(x, 0.6f, z, 0.041f, 0.041f, 0.04f, 6, Full);
        }
    }

    internal static void Airport(UnitShape s)
    {
        // a runway slab with markings, a control tower and a hangar at the rim
        s.Detail.Box(0, 0.1f, 0, 0.3f, 0.2f, 0.9f, Concrete);
        s.Detail.Box(0, 0.201f, 0, 0.22f, 0.002f, 0.86f, ModelKit.Rgb(80, 80, 86));
        foreach (var z in new[] { -0.3f, -0.1f, 0.1f, 0.3f }) s.Detail.Box(0, 0.203f, z, 0.02f, 0.002f, 0.1f, Paint);
        s.Detail.Up(0.3f, 0, -0.12f, 0.04f, 0.035f, 0.4f, 6, Wall);
        s.Body.Up(0.3f, 0.4f, -0.12f, 0.07f, 0.06f, 0.06f, 6, Full);
        s.Detail.Up(0.3f, 0.41f, -0.12f, 0.072f, 0.072f, 0.03f, 6, Glass);
        s.Body.Box(-0.3f, 0.1f, 0.1f, 0.16f, 0.2f, 0.26f, Full);
        s.Detail.Box(-0.3f, 0.08f, 0.231f, 0.12f, 0.15f, 0.003f, Track);
    }

    internal static void AircraftPlant(UnitShape s)
    {
        Base(s);
        // a big round-roofed assembly hall with a jet on display at the front
        s.Detail.Box(0, 0.15f, -0.06f, 0.56f, 0.3f, 0.36f, Wall);
        s.Body.B.Add(MeshShapes.Cylinder(0.18f, 0.58f, 10),
            System.Numerics.Matrix4x4.CreateRotationZ(MathF.PI / 2) * System.Numerics.Matrix4x4.CreateTranslation(0.29f, 0.26f, -0.06f), Full);
        s.Detail.Box(0, 0.12f, 0.121f, 0.3f, 0.22f, 0.004f, Track);
        s.Body.Fore(0, 0.05f, 0.16f, 0.02f, 0.02f, 0.18f, 6, Deep);
        s.Body.Flat(0.05f, Deep, new(0, 0.3f), new(-0.1f, 0.2f), new(0.1f, 0.2f));
        s.Body.Flat(0.049f, Deep, new(0, 0.3f), new(0.1f, 0.2f), new(-0.1f, 0.2f));
    }

    internal static void Port(UnitShape s)
    {
        // a quay slab, a warehouse at the back and a harbour crane at the water edge
        s.Detail.Box(0, 0.1f, -0.05f, 0.7f, 0.2f, 0.6f, Concrete);
        s.Detail.Box(0, 0.201f, 0.24f, 0.7f, 0.004f, 0.02f, Warn);
        s.Detail.Box(-0.2f, 0.28f, -0.22f, 0.26f, 0.16f, 0.2f, Wall);
        s.Body.Wedge(-0.2f, 0.36f, -0.22f, 0.28f, 0.06f, 0.22f, Full, MathF.PI / 2);
        s.Body.Box(0.2f, 0.26f, -0.2f, 0.18f, 0.12f, 0.16f, Full);
        s.Detail.Up(0.24f, 0.2f, 0.16f, 0.02f, 0.02f, 0.36f, 4, Warn);
        s.Detail.Fore(0.24f, 0.54f, -0.02f, 0.015f, 0.015f, 0.36f, 4, Warn, 0.15f);
        s.Detail.Box(0.24f, 0.44f, 0.3f, 0.006f, 0.14f, 0.006f, Gun);
    }

    internal static void Shipyard(UnitShape s)
    {
        // a slipway with a hull on it under a gantry crane
        s.Detail.Box(0, 0.15f, 0, 0.64f, 0.3f, 0.66f, Concrete);
        s.Detail.Box(0, 0.301f, 0, 0.26f, 0.004f, 0.66f, ModelKit.Rgb(90, 90, 96));
        s.Body.Box(0, 0.35f, 0.02f, 0.14f, 0.1f, 0.4f, Full);
        s.Body.Wedge(0, 0.3f, 0.27f, 0.14f, 0.1f, 0.1f, Full, MathF.PI);
        foreach (var x in new[] { -0.26f, 0.26f })
            s.Detail.Box(x, 0.5f, -0.08f, 0.03f, 0.4f, 0.03f, Warn);
        s.Detail.Box(0, 0.71f, -0.08f, 0.58f, 0.04f, 0.05f, Warn);
        s.Detail.Box(0.08f, 0.6f, -0.08f, 0.005f, 0.18f, 0.005f, Gun);
        s.Body.Box(-0.22f, 0.38f, 0.24f, 0.14f, 0.16f, 0.12f, Shade);
    }
}
