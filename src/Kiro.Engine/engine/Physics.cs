/*
 * Finds which colliders a world-space ray meets, for picking. Colliders enter and leave the engine
 * state's list through Register, and both Physics queries walk that list, skipping layers outside
 * the mask. For each collider left, Collider.Raycast carries the ray into the object's own space,
 * lets the box or mesh test it there, and carries the hit back to world space. Distances are
 * therefore comparable between objects of different scale, which the nearest-hit choice and the
 * sorting rely on.
 */
using System.Numerics;

namespace Kiro;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Throws on a default hit, such as the one left by a miss, because Collider is then null;
    /// check the returned bool first.
    /// </summary>
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A shape that ray casts can hit (picking); it does not collide with anything.</summary>
public abstract class Collider : Component
{
    /// <summary>The hit in world space, or false.</summary>
    public bool Raycast(in Ray worldRay, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = Transform.LocalToWorld;
        // A matrix flattened by a zero scale has no inverse, so such an object cannot be hit.
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(worldRay.Origin, inv);
        var d = Vector3.TransformNormal(worldRay.Direction, inv);
        if (d.LengthSquared() < 1e-20f) return false;
        var local = new Ray(o, d);
        if (!LocalRaycast(local, out var t, out var n)) return false;
        // The local distance is only good for finding the point on the local ray. Under a uniform
        // scale of 2, a hit 3 local units away is 6 world units away, so the distance is measured
        // again between world points.
        var p = Vector3.Transform(local.GetPoint(t), m);
        var dist = Vector3.Distance(worldRay.Origin, p);
        if (dist > maxDistance) return false;
        var wn = Vector3.TransformNormal(n, m);
        hit = new RaycastHit { Collider = this, Point = p, Distance = dist, Normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY };
        return true;
    }

    /// <summary>Hit distance along a ray in the object's own space.</summary>
    protected abstract bool LocalRaycast(in Ray ray, out float distance, out Vector3 normal);

    internal override void Register(EngineState s, bool on)
    {
        if (on) s.Colliders.Add(this); else s.Colliders.Remove(this);
    }
}

/// <summary>A box in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool LocalRaycast(in Ray ray, out float distance, out Vector3 normal)
    {
        var b = new Bounds(Center - Size * 0.5f, Center + Size * 0.5f);
        normal = Vector3.UnitY;
        if (!b.IntersectRay(ray, out distance)) return false;
        var p = ray.GetPoint(distance) - Center;
        var h = Size * 0.5f;
        // Dividing by the half size makes the face that was hit the one with a ratio near 1,
        // whatever the proportions. With Size (4, 2, 2) and p (1.5, 1, 0.2) the ratios are 0.75, 1
        // and 0.2, giving +y although x is the larger coordinate. The floor of 1e-6 avoids
        // dividing by zero on a flat box.
        var ax = MathF.Abs(p.X / MathF.Max(h.X, 1e-6f));
        var ay = MathF.Abs(p.Y / MathF.Max(h.Y, 1e-6f));
        var az = MathF.Abs(p.Z / MathF.Max(h.Z, 1e-6f));
        normal = ax >= ay && ax >= az ? new Vector3(MathF.Sign(p.X), 0, 0)
            : ay >= az ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
        return true;
    }
}

/// <summary>Exact triangles of a mesh (by default the mesh of the object's <see cref="MeshRenderer"/>).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        // The renderer is looked up at each read, so a mesh swapped there is followed; setting
        // null returns to this fallback.
        get => _mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        set => _mesh = value;
    }

    protected override bool LocalRaycast(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        var m = Mesh;
        return m != null && m.Raycast(ray, out distance, out normal);
    }
}

/// <summary>Ray casts against every running collider whose layer is in the mask.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The nearest hit, or false.</summary>
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var list = EngineState.Current.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Layer n is tested against bit n: layer 3 needs the bit of value 8.
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            // Without the found test no hit would be accepted, as the default hit has distance 0.
            // On equal distances the earlier collider in the list stays.
            if (c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit, nearest first, appended to <paramref name="results"/>; returns how many.</summary>
    public static int RaycastAll(in Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var start = results.Count;
        var list = EngineState.Current.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h)) results.Add(h);
        }
        // Sorts only the hits added by this call, leaving the caller's earlier entries in place.
        // The sort is not stable, so hits at equal distance may come in either order.
        results.Sort(start, results.Count - start, HitComparer.Instance);
        return results.Count - start;
    }

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        internal static readonly HitComparer Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
