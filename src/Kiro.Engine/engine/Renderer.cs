using System.Numerics;

namespace Kiro;

/// <summary>Something the backend draws in 3D while it is enabled and active; filtered by camera layer masks.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Drawn after the opaque pass, far to near, when true or when the material is transparent.</summary>
    public virtual bool IsTransparent => Material?.Transparent == true;

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void Register(EngineState s, bool on)
    {
        if (on) s.Renderers.Add(this); else s.Renderers.Remove(this);
    }

    /// <summary>Every running renderer, in enabling order (for drawing backends).</summary>
    public static IReadOnlyList<Renderer> All => EngineState.Current.Renderers;
}

/// <summary>Draws a <see cref="Mesh"/> with the object's world placement.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Per-object tint multiplied with the material colour (white: none).</summary>
    public Color Tint { get; set; } = Color.white;

    public override Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}

/// <summary>
/// Draws a sprite as a flat quad in the object's local x-y plane (facing -z), sized by the
/// sprite's world size and pivot, tinted by <see cref="Color"/>. Always blended.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    /// <summary>Turn the quad to face the main camera every frame.</summary>
    public bool Billboard { get; set; }

    public override bool IsTransparent => true;

    /// <summary>The quad's corners in local space: min and max of x and y.</summary>
    public Vector4 LocalRect
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.WorldSize;
            var x0 = -Sprite.Pivot.X * size.X;
            var y0 = -Sprite.Pivot.Y * size.Y;
            return new Vector4(x0, y0, x0 + size.X, y0 + size.Y);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = LocalRect;
            return new Bounds(new Vector3(r.X, r.Y, 0), new Vector3(r.Z, r.W, 0)).Transformed(Transform.LocalToWorld);
        }
    }
}
