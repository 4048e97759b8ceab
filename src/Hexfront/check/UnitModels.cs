/*
 * Puts together four low-detail unit meshes from boxes, cylinders and wedges. Each method fills a
 * fresh MeshBuilder and turns it into one mesh, so the calls share nothing but the three vertex
 * colours. Y points up and the front of a model faces +Z; parts overlap or touch so that no gaps
 * show.
 */
using System.Numerics;
using Kiro;

/// <summary>Small unit models of the check scene, each one merged mesh in white (the material gives the army colour).</summary>
internal static class UnitModels
{
    /// <summary>
    /// White adds no tint, so these parts show the material's colour as it is; the two greys set
    /// details apart from it.
    /// </summary>
    private static readonly Color32 Body = new(255, 255, 255, 255);
    private static readonly Color32 Dark = new(110, 110, 115, 255);
    private static readonly Color32 Light = new(210, 210, 215, 255);

    internal static Mesh Tank()
    {
        var b = new MeshBuilder();
        MeshShapes.AddBox(b, new Vector3(0, 0.08f, 0), new Vector3(0.46f, 0.1f, 0.56f), Dark);         // tracks
        MeshShapes.AddBox(b, new Vector3(0, 0.17f, 0), new Vector3(0.4f, 0.12f, 0.5f), Body);          // hull
        MeshShapes.AddCylinder(b, Matrix4x4.CreateTranslation(0, 0.23f, -0.02f), 0.14f, 0.12f, 0.1f, 10, Body); // turret
        // The matrices apply left to right: the quarter turn first lays the upright cylinder along
        // +Z, then the move places it. It runs from z = 0.02 to 0.36, past the tracks' front at
        // 0.28.
        MeshShapes.AddCylinder(b, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.28f, 0.02f), 0.025f, 0.025f, 0.34f, 6, Light); // barrel
        return b.ToMesh("tank");
    }

    internal static Mesh Truck()
    {
        var b = new MeshBuilder();
        MeshShapes.AddBox(b, new Vector3(0, 0.16f, -0.06f), new Vector3(0.3f, 0.18f, 0.38f), Body);
        MeshShapes.AddBox(b, new Vector3(0, 0.2f, 0.19f), new Vector3(0.28f, 0.22f, 0.14f), Light);
        // The turn points each wheel's axis towards -X, so starting 0.03 further along +X centres
        // its 0.06 width on x: for -0.16 it spans -0.13 to -0.19.
        foreach (var (x, z) in new[] { (-0.16f, -0.15f), (0.16f, -0.15f), (-0.16f, 0.15f), (0.16f, 0.15f) })
            MeshShapes.AddCylinder(b, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x + 0.03f, 0.07f, z), 0.06f, 0.06f, 0.06f, 8, Dark);
        return b.ToMesh("truck");
    }

    internal static Mesh Plane()
    {
        var b = new MeshBuilder();
        MeshShapes.AddCylinder(b, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.45f, -0.25f), 0.06f, 0.05f, 0.46f, 8, Body); // fuselage
        // Starts where the fuselage ends, at -0.25 + 0.46 = 0.21, with the same radius of 0.05,
        // and narrows to a point.
        MeshShapes.AddCylinder(b, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.45f, 0.21f), 0.05f, 0f, 0.12f, 8, Light);   // nose
        MeshShapes.AddWedge(b, Matrix4x4.CreateTranslation(0, 0.43f, 0), new Vector3(0.62f, 0.04f, 0.2f), Body);   // wings
        MeshShapes.AddWedge(b, Matrix4x4.CreateTranslation(0, 0.46f, -0.22f), new Vector3(0.06f, 0.14f, 0.12f), Light); // fin
        MeshShapes.AddBox(b, new Vector3(0, 0.45f, -0.24f), new Vector3(0.26f, 0.02f, 0.08f), Body);  // tail plane
        return b.ToMesh("plane");
    }

    internal static Mesh Ship()
    {
        var b = new MeshBuilder();
        MeshShapes.AddBox(b, new Vector3(0, 0.06f, -0.04f), new Vector3(0.26f, 0.1f, 0.5f), Body);
        // The half turn reverses the wedge front to back; 0.01 is the height of the hull box's
        // underside.
        MeshShapes.AddWedge(b, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.01f, 0.31f), new Vector3(0.26f, 0.1f, 0.14f), Body);
        MeshShapes.AddBox(b, new Vector3(0, 0.15f, -0.06f), new Vector3(0.16f, 0.09f, 0.2f), Light);
        MeshShapes.AddCylinder(b, Matrix4x4.CreateTranslation(0, 0.19f, -0.1f), 0.03f, 0.03f, 0.12f, 6, Dark);
        return b.ToMesh("ship");
    }
}
