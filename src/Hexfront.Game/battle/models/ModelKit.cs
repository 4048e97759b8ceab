using System.Numerics;
using Kiro;

/// <summary>
/// Shorthands over the mesh builder for the battle models. Forward is +z, up is +y, the ground
/// (a hex top) is y = 0. Colours are vertex colours; on a tinted body they shade the side colour.
/// </summary>
internal sealed class ModelKit
{
    internal readonly MeshBuilder B = new();

    // Shades of the side colour: the material multiplies them.
    internal static readonly Color32 Full = new(255, 255, 255, 255);
    internal static readonly Color32 Shade = new(200, 200, 200, 255);
    internal static readonly Color32 Deep = new(140, 140, 140, 255);
    internal static readonly Color32 Dim = new(80, 80, 80, 255);

    internal static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    internal void Box(float x, float y, float z, float sx, float sy, float sz, Color32 c) =>
        MeshShapes.AddBox(B, new Vector3(x, y, z), new Vector3(sx, sy, sz), c);

    /// <summary>A box turned <paramref name="yaw"/> radians about its upright axis.</summary>
    internal void BoxTurned(float x, float y, float z, float sx, float sy, float sz, float yaw, Color32 c)
    {
        var tmp = new MeshBuilder();
        MeshShapes.AddBox(tmp, Vector3.Zero, new Vector3(sx, sy, sz), Full);
        B.Add(tmp.ToMesh("part"), Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y, z), c);
    }

    /// <summary>An upright frustum standing at (x, y, z).</summary>
    internal void Up(float x, float y, float z, float r0, float r1, float h, int seg, Color32 c) =>
        MeshShapes.AddCylinder(B, Matrix4x4.CreateTranslation(x, y, z), r0, r1, h, seg, c);

    /// <summary>A frustum lying along +z from (x, y, z), pitched up by <paramref name="pitch"/> radians.</summary>
    internal void Fore(float x, float y, float z, float r0, float r1, float len, int seg, Color32 c, float pitch = 0, float yaw = 0) =>
        MeshShapes.AddCylinder(B, Matrix4x4.CreateRotationX(MathF.PI / 2 - pitch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y, z), r0, r1, len, seg, c);

    /// <summary>A wheel: a short cylinder on the x axis centred at (x, y, z).</summary>
    internal void Wheel(float x, float y, float z, float r, float w, Color32 c) =>
        MeshShapes.AddCylinder(B, Matrix4x4.CreateTranslation(0, -w / 2, 0) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, z), r, r, w, 8, c);

    /// <summary>A ramp: full height at the back, sloping to nothing at the front, turned by yaw.</summary>
    internal void Wedge(float x, float y, float z, float sx, float sy, float sz, Color32 c, float yaw = 0) =>
        MeshShapes.AddWedge(B, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y, z), new Vector3(sx, sy, sz), c);

    /// <summary>A flat polygon at height y from x-z corners (counter-clockwise seen from above).</summary>
    internal void Flat(float y, Color32 c, params Vector2[] corners)
    {
        Span<Vector3> p = stackalloc Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++) p[i] = new Vector3(corners[i].X, y, corners[i].Y);
        B.Polygon(p, c);
    }

    internal Mesh Done(string name) => B.ToMesh(name);
}
