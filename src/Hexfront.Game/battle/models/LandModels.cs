using Kiro;
using static ModelKit;
using static UnitShape;

/// <summary>Foot soldiers and ground vehicles. Everything faces +z and stands on y = 0.</summary>
internal static class LandModels
{
    // A soldier facing +z: boots, legs in a stride (or one knee down), a side-coloured tunic with a
    // pack on the back, arms reaching forward to the weapon, a face under a side-coloured helmet.
    // Sizes are before the foot soldiers' enlargement.
    private static void Figure(UnitShape s, float x, float z, bool kneel = false)
    {
        var hip = kneel ? 0.06f : 0.1f;
        if (kneel)
        {
            // the front leg's thigh forward and shin down, the back knee on the ground
            s.Body.Box(x + 0.022f, hip - 0.005f, z + 0.04f, 0.034f, 0.03f, 0.08f, Deep);
            s.Body.Box(x + 0.022f, hip / 2, z + 0.075f, 0.032f, hip, 0.03f, Deep);
            s.Body.Box(x - 0.022f, 0.018f, z - 0.03f, 0.034f, 0.036f, 0.08f, Deep);
            s.Detail.Box(x + 0.022f, 0.01f, z + 0.085f, 0.036f, 0.02f, 0.05f, Track);
            s.Detail.Box(x - 0.022f, 0.012f, z - 0.075f, 0.034f, 0.024f, 0.03f, Track);
        }
        else
        {
            foreach (var (lx, lz) in new[] { (0.022f, 0.022f), (-0.022f, -0.022f) })
            {
                s.Body.Box(x + lx, 0.02f + (hip - 0.02f) / 2, z + lz, 0.034f, hip - 0.02f, 0.036f, Deep);
                s.Detail.Box(x + lx, 0.01f, z + lz + 0.008f, 0.036f, 0.02f, 0.052f, Track);
            }
        }
        const float chest = 0.1f;
        s.Body.Box(x, hip + chest / 2, z, 0.1f, chest, 0.062f, Full);
        s.Body.Box(x, hip + 0.06f, z - 0.048f, 0.072f, 0.07f, 0.036f, Deep); // pack
        // arms from the shoulders forward and down to the hands
        foreach (var side in new[] { -1f, 1f })
            s.Body.B.Add(MeshShapes.Box(new System.Numerics.Vector3(0.028f, 0.08f, 0.028f)),
                System.Numerics.Matrix4x4.CreateTranslation(0, -0.04f, 0) * System.Numerics.Matrix4x4.CreateRotationX(-1.0f)
                * System.Numerics.Matrix4x4.CreateTranslation(x + side * 0.062f, hip + chest - 0.012f, z + 0.01f), Shade);
        s.Detail.Up(x, hip + chest, z + 0.004f, 0.03f, 0.028f, 0.042f, 6, Skin);
        s.Body.Up(x, hip + chest + 0.03f, z, 0.05f, 0.026f, 0.034f, 8, Shade);
    }

    // A rifle held across the front of a figure at (x, z), muzzle forward and a little up.
    private static void Rifle(UnitShape s, float x, float z, bool kneel = false) =>
        s.Detail.Fore(x + 0.04f, (kneel ? 0.06f : 0.1f) + 0.07f, z + 0.0f, 0.01f, 0.008f, 0.2f, 4, Gun, 0.2f, -0.15f);

    internal static void Infantry(UnitShape s)
    {
        foreach (var (x, z) in new[] { (-0.12f, -0.07f), (0.12f, -0.07f), (0f, 0.1f) })
        {
            Figure(s, x, z);
            Rifle(s, x, z);
        }
    }

    internal static void Engineer(UnitShape s)
    {
        Figure(s, -0.1f, 0.04f);
        Figure(s, 0.1f, -0.06f, kneel: true);
        // a shovel in the standing one's hands, a tool crate with a warning stripe by the kneeling one
        s.Detail.Fore(-0.06f, 0.03f, 0.09f, 0.008f, 0.008f, 0.2f, 4, Wood, 1.1f);
        s.Detail.Box(-0.06f, 0.02f, 0.1f, 0.05f, 0.04f, 0.012f, Metal);
        s.Detail.Box(0.02f, 0.03f, 0.13f, 0.12f, 0.06f, 0.08f, Warn);
        s.Body.Box(0.02f, 0.061f, 0.13f, 0.124f, 0.01f, 0.084f, Deep);
        s.Detail.Fore(0.14f, 0.13f, -0.05f, 0.01f, 0.008f, 0.18f, 4, Gun, 0.2f, -0.15f);
    }

    internal static void AntiTank(UnitShape s)
    {
        Figure(s, -0.09f, -0.02f, kneel: true);
        Figure(s, 0.11f, -0.08f);
        Rifle(s, 0.11f, -0.08f);
        // the launcher tube on the kneeling soldier's right shoulder, the warhead at its mouth
        s.Body.Fore(-0.04f, 0.168f, -0.13f, 0.02f, 0.018f, 0.26f, 8, Dim);
        s.Detail.Fore(-0.04f, 0.168f, 0.13f, 0.024f, 0f, 0.05f, 6, Warn);
        s.Detail.Box(0.12f, 0.03f, 0.09f, 0.09f, 0.06f, 0.07f, Wood);
    }

    private static void Tracks(UnitShape s, float w, float len, float h, float x0 = 0)
    {
        foreach (var x in new[] { -w / 2, w / 2 })
        {
            s.Detail.Box(x0 + x, h / 2, 0, 0.08f, h, len, Track);
            s.Detail.Wheel(x0 + x, h / 2, -len / 2 + 0.02f, h / 2, 0.082f, Track);
            s.Detail.Wheel(x0 + x, h / 2, len / 2 - 0.02f, h / 2, 0.082f, Track);
        }
    }

    private static void Wheels(UnitShape s, float w, float r, params float[] zs)
    {
        foreach (var z in zs)
        {
            s.Detail.Wheel(-w / 2, r, z, r, 0.05f, Track);
            s.Detail.Wheel(w / 2, r, z, r, 0.05f, Track);
        }
    }

    // A truck chassis with a cab at the front; the bed is left for the caller.
    private static void TruckBase(UnitShape s, float len = 0.56f)
    {
        Wheels(s, 0.26f, 0.055f, -len / 2 + 0.1f, -len / 2 + 0.22f, len / 2 - 0.1f);
        s.Body.Box(0, 0.085f, 0, 0.24f, 0.04f, len, Deep);
        s.Body.Box(0, 0.16f, len / 2 - 0.08f, 0.24f, 0.12f, 0.15f, Full);
        s.Detail.Box(0, 0.18f, len / 2 - 0.003f, 0.2f, 0.05f, 0.01f, Glass);
    }

    internal static void Supply(UnitShape s)
    {
        TruckBase(s);
        s.Body.Box(0, 0.17f, -0.08f, 0.25f, 0.14f, 0.34f, Shade);
        // crates stacked on the open tail
        s.Detail.Box(-0.05f, 0.28f, -0.14f, 0.1f, 0.08f, 0.1f, Wood);
        s.Detail.Box(0.06f, 0.28f, -0.02f, 0.1f, 0.08f, 0.1f, Wood);
        s.Detail.Box(0.0f, 0.35f, -0.08f, 0.08f, 0.06f, 0.08f, Canvas);
    }

    internal static void Recon(UnitShape s)
    {
        Wheels(s, 0.26f, 0.06f, -0.13f, 0.13f);
        s.Body.Box(0, 0.11f, 0, 0.24f, 0.08f, 0.4f, Full);
        s.Body.Wedge(0, 0.15f, 0.14f, 0.24f, 0.05f, 0.12f, Shade);
        s.Detail.Box(0, 0.17f, 0.06f, 0.2f, 0.04f, 0.01f, Glass);
        // gunner ring and machine gun at the back
        s.Body.Up(0, 0.15f, -0.08f, 0.06f, 0.06f, 0.03f, 8, Deep);
        s.Detail.Fore(0, 0.2f, -0.1f, 0.01f, 0.01f, 0.18f, 4, Gun);
    }

    internal static void Carrier(UnitShape s)
    {
        Tracks(s, 0.3f, 0.5f, 0.09f);
        s.Body.Box(0, 0.16f, -0.03f, 0.32f, 0.14f, 0.44f, Full);
        s.Body.Wedge(0, 0.09f, 0.25f, 0.32f, 0.14f, 0.12f, Shade, MathF.PI);
        s.Body.Box(0, 0.24f, -0.1f, 0.22f, 0.03f, 0.2f, Shade);
        s.Detail.Up(0.08f, 0.24f, 0.06f, 0.035f, 0.035f, 0.03f, 6, Metal);
        s.Detail.Box(0, 0.15f, -0.256f, 0.14f, 0.09f, 0.01f, Metal);
    }

    internal static void AntiAir(UnitShape s)
    {
        Tracks(s, 0.3f, 0.46f, 0.09f);
        s.Body.Box(0, 0.15f, 0, 0.3f, 0.1f, 0.42f, Full);
        s.Body.Box(0, 0.23f, -0.02f, 0.2f, 0.08f, 0.2f, Shade);
        // twin cannon pointing steeply up and forward
        foreach (var x in new[] { -0.05f, 0.05f })
            s.Detail.Fore(x, 0.25f, 0.02f, 0.014f, 0.012f, 0.3f, 5, Gun, 0.9f);
        s.Detail.Box(0, 0.29f, -0.1f, 0.1f, 0.04f, 0.01f, Metal);
    }

    internal static void Artillery(UnitShape s)
    {
        Wheels(s, 0.28f, 0.08f, 0.02f);
        s.Body.Box(0, 0.1f, 0.03f, 0.22f, 0.06f, 0.14f, Full);
        s.Body.Box(0, 0.16f, 0.1f, 0.24f, 0.12f, 0.02f, Shade); // gun shield
        // trails spread to the back, a long barrel raised high
        s.Body.BoxTurned(-0.07f, 0.05f, -0.16f, 0.03f, 0.03f, 0.3f, 0.3f, Deep);
        s.Body.BoxTurned(0.07f, 0.05f, -0.16f, 0.03f, 0.03f, 0.3f, -0.3f, Deep);
        s.Detail.Fore(0, 0.14f, -0.02f, 0.03f, 0.022f, 0.44f, 6, Gun, 0.5f);
    }

    internal static void Tank(UnitShape s)
    {
        Tracks(s, 0.32f, 0.52f, 0.1f);
        s.Body.Box(0, 0.15f, 0, 0.34f, 0.08f, 0.48f, Full);
        s.Body.Wedge(0, 0.11f, 0.27f, 0.34f, 0.08f, 0.08f, Shade, MathF.PI);
        s.Body.Up(0, 0.19f, -0.03f, 0.12f, 0.1f, 0.08f, 8, Shade);
        s.Detail.Fore(0, 0.235f, 0.06f, 0.02f, 0.018f, 0.3f, 6, Gun);
        s.Detail.Up(-0.04f, 0.27f, -0.06f, 0.03f, 0.03f, 0.02f, 6, Metal);
    }

    internal static void HeavyTank(UnitShape s)
    {
        Tracks(s, 0.4f, 0.6f, 0.12f);
        s.Body.Box(-0.2f, 0.11f, 0, 0.03f, 0.07f, 0.58f, Deep);
        s.Body.Box(0.2f, 0.11f, 0, 0.03f, 0.07f, 0.58f, Deep);
        s.Body.Box(0, 0.18f, 0, 0.4f, 0.1f, 0.56f, Full);
        s.Body.Wedge(0, 0.13f, 0.31f, 0.4f, 0.1f, 0.08f, Shade, MathF.PI);
        // angular turret, long thick gun with a muzzle brake
        s.Body.Box(0, 0.27f, -0.06f, 0.26f, 0.1f, 0.26f, Shade);
        s.Body.Wedge(0, 0.22f, 0.1f, 0.26f, 0.1f, 0.07f, Deep, MathF.PI);
        s.Detail.Fore(0, 0.28f, 0.08f, 0.028f, 0.026f, 0.36f, 6, Gun);
        s.Detail.Fore(0, 0.28f, 0.42f, 0.038f, 0.038f, 0.05f, 6, Gun);
    }

    internal static void MissileAA(UnitShape s)
    {
        TruckBase(s, 0.6f);
        s.Body.Box(0, 0.14f, -0.1f, 0.24f, 0.06f, 0.36f, Shade);
        s.Body.Up(0, 0.17f, -0.1f, 0.07f, 0.07f, 0.04f, 8, Deep);
        // two long white missiles on a raised rail
        foreach (var x in new[] { -0.06f, 0.06f })
        {
            s.Detail.Fore(x, 0.24f, -0.26f, 0.026f, 0.026f, 0.34f, 6, Paint, 0.5f);
            s.Detail.Fore(x, 0.24f + 0.34f * MathF.Sin(0.5f), -0.26f + 0.34f * MathF.Cos(0.5f), 0.026f, 0f, 0.06f, 6, ModelKit.Rgb(200, 60, 50), 0.5f);
        }
        s.Body.Box(0, 0.22f, -0.18f, 0.18f, 0.03f, 0.08f, Deep);
    }

    internal static void Rocket(UnitShape s)
    {
        TruckBase(s, 0.6f);
        s.Body.Box(0, 0.13f, -0.1f, 0.24f, 0.06f, 0.36f, Shade);
        // a pod of six tubes tilted up, the tube mouths dark
        var pitch = 0.45f;
        var pod = s.Body;
        pod.B.Add(MeshShapes.Box(new System.Numerics.Vector3(0.22f, 0.12f, 0.3f)),
            System.Numerics.Matrix4x4.CreateRotationX(-pitch) * System.Numerics.Matrix4x4.CreateTranslation(0, 0.26f, -0.1f), Full);
        var fwd = new System.Numerics.Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
        var upv = new System.Numerics.Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch));
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 2; j++)
            {
                var p = new System.Numerics.Vector3(-0.07f + 0.07f * i, 0.26f, -0.1f) + fwd * 0.151f + upv * (j == 0 ? -0.03f : 0.03f);
                s.Detail.Fore(p.X, p.Y, p.Z, 0.022f, 0.022f, 0.005f, 6, Track, pitch);
            }
    }
}
