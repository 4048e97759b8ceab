using Kiro;

/// <summary>The hex templates the battle builds its map from, filled once at start-up.</summary>
public partial class MapGameObjects
{
    public const float UNIT_X_OFFSET = HexBoard.ColumnPitch;
    public const float UNIT_Z_OFFSET = 0.5f;
    public static float mapHeight = HexBoard.HeightStep;

    /// <summary>One template per hex kind, in the order of the master "Hex" list; absent when it did not load.</summary>
    public static List<Template?> hexPrefabs = new();

    /// <summary>The flat hexagon laid over hexes for the cursor and the marks.</summary>
    public static Template? hexSpritePrefabs;
}
