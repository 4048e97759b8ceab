namespace Kiro.UI;

/// <summary>Fades a subtree and switches its input: alpha multiplies down the tree; a group that does not block ray casts lets touches through its whole subtree; a group that is not interactable makes its selectables ignore input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>False when this group or any group above it (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips the children of its element to its rectangle, for drawing and for touches.</summary>
public sealed class Mask : Component
{
}
