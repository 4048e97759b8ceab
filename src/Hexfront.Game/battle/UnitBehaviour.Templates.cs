using Kiro;

/// <summary>The unit model templates, filled once at start-up.</summary>
public partial class UnitBehaviour : Component
{
    /// <summary>Unit models by unit id, or unit id + level digit for units with level models; absent when it did not load.</summary>
    public static Dictionary<string, Template?> modelPrefab = new(StringComparer.Ordinal);
}
