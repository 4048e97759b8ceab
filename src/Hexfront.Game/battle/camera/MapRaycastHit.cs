using System.Numerics;
using Kiro;

/// <summary>What lies under a screen point: a UI element, a 3D object (with its world point), or nothing.</summary>
public readonly struct MapRaycastHit
{
    public readonly GameObject? gameObject;
    public readonly Vector2 screenPosition;
    public readonly Vector3 worldPosition;
    public readonly bool isWorld;

    public MapRaycastHit(GameObject? go, Vector2 screen, Vector3 world, bool isWorld)
    {
        gameObject = go;
        screenPosition = screen;
        worldPosition = world;
        this.isWorld = isWorld;
    }

    public bool IsEmpty => gameObject == null;
}
