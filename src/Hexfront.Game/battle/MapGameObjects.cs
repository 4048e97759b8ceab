using System.Globalization;
using System.Numerics;
using Kiro;

/// <summary>
/// The battle map in the scene: one object per hex under the map root, the blinking cursor and the
/// marks of the current selection. The marks are kept in a pool: a new selection shows and moves
/// sprites that exist instead of creating and destroying them.
/// </summary>
public partial class MapGameObjects
{
    /// <summary>Mark sprites by map bit (1 move, 2 attack, 4 eject, 8 caution); set by the battle screen.</summary>
    public static List<Sprite?> hexImages = new();

    public const int MarkKinds = 4;

    public readonly int mapx, mapz;
    public float brink;
    public readonly GameObject?[] hex;
    public SpriteRenderer? cursor;
    public readonly List<SpriteRenderer>[] blinkList = new List<SpriteRenderer>[MarkKinds];
    public readonly Transform baseField;
    private readonly MapData map;
    // marks not in use, switched off, ready for the next selection
    private readonly List<SpriteRenderer> spare = new();
    // the hexes sit under one container at the map root's origin, in square regions each merged
    // into its own batch: regions off screen are culled whole instead of the whole map being drawn
    private readonly GameObject hexRoot;
    private readonly GameObject[] regions;
    private readonly int regionsX;
    // the tile each hex was built with, all walls on: what its neighbours measure their walls against
    private readonly Mesh?[] tiles;

    /// <summary>Hexes along each side of a merged region.</summary>
    public const int RegionSize = 4;

    public MapGameObjects(Transform baseField, MapData map)
    {
        this.baseField = baseField;
        this.map = map;
        for (var i = 0; i < MarkKinds; i++) blinkList[i] = new List<SpriteRenderer>();
        brink = 0;
        mapx = map.mapx;
        mapz = map.mapz;
        hex = new GameObject?[mapx * mapz];
        hexRoot = new GameObject("Hexes", baseField) { Layer = baseField.GameObject.Layer };
        regionsX = (mapx + RegionSize - 1) / RegionSize;
        var regionsZ = (mapz + RegionSize - 1) / RegionSize;
        regions = new GameObject[regionsX * regionsZ];
        for (var i = regions.Length - 1; i >= 0; i--)
            regions[i] = new GameObject("Region" + i.ToString(CultureInfo.InvariantCulture), hexRoot.Transform) { Layer = hexRoot.Layer };
        // nearest rows (the bottom of the screen) first, in the batches too: what they hide behind
        // them is then rejected by the depth test instead of being shaded and painted over
        for (var z = mapz - 1; z >= 0; z--)
            for (var x = 0; x < mapx; x++)
                hex[x + z * mapx] = Build(RegionOf(x, z).Transform, map, x, z);
        tiles = new Mesh?[hex.Length];
        for (var i = 0; i < hex.Length; i++) tiles[i] = hex[i]?.GetComponent<MeshRenderer>()?.Mesh;
        for (var z = 0; z < mapz; z++)
            for (var x = 0; x < mapx; x++) HideWalls(x, z);
        for (var i = regions.Length - 1; i >= 0; i--) StaticBatch.Build(regions[i]);
        cursor = MakeGridSprite(0);
        if (cursor != null)
        {
            cursor.GameObject.Name = "Cursor";
            cursor.GameObject.SetActive(false);
        }
    }

    /// <summary>Removes every object this map made (hexes, cursor, marks), for a map built again in its place.</summary>
    public void DestroyObjects()
    {
        if (!hexRoot.IsDestroyed) GameObject.Destroy(hexRoot);
        if (cursor != null && !cursor.IsDestroyed) GameObject.Destroy(cursor.GameObject);
        foreach (var list in blinkList)
            foreach (var m in list)
                if (!m.IsDestroyed) GameObject.Destroy(m.GameObject);
        foreach (var m in spare)
            if (!m.IsDestroyed) GameObject.Destroy(m.GameObject);
    }

    /// <summary>Local origin of hex (x, z) of the map: the map frame.</summary>
    public static Vector3 GetLoaclPotision(MapData data, int x, int z) => HexBoard.HexOrigin(x, z, data.GetMap(x, z).height);

    private static GameObject? Build(Transform parent, MapData map, int x, int z)
    {
        var kind = map.GetMap(x, z).type;
        var template = kind >= 0 && kind < hexPrefabs.Count ? hexPrefabs[kind] : null;
        if (template == null) return null;
        var go = template.Instantiate(parent);
        go.Layer = parent.GameObject.Layer;
        go.Name = "HEX" + map.GetHexId(x, z).ToString(CultureInfo.InvariantCulture);
        go.Transform.LocalPosition = GetLoaclPotision(map, x, z);
        WayModels.AddWays(go, map, x, z);
        return go;
    }

    // Leaves out the walls of hex (x, z) that its neighbours hide, from the tile it was built with.
    private void HideWalls(int x, int z)
    {
        var i = x + z * mapx;
        if (hex[i]?.GetComponent<MeshRenderer>() is { } r && tiles[i] is { } tile)
            r.Mesh = HexWalls.Without(tile, HexWalls.Hidden(map, x, z, TileAt));
    }

    private Mesh? TileAt(int x, int z) => tiles[x + z * mapx];

    /// <summary>Builds hex <paramref name="hid"/> again, after its terrain changed.</summary>
    public void CreateHex(Transform field, MapData data, int hid)
    {
        if (hid < 0 || hid >= hex.Length) return;
        _ = field;
        if (hex[hid] is { } old) GameObject.Destroy(old);
        var p = data.HexIdToHexPos(hid);
        var region = RegionOf(p.x, p.z);
        hex[hid] = Build(region.Transform, data, p.x, p.z);
        tiles[hid] = hex[hid]?.GetComponent<MeshRenderer>()?.Mesh;
        HideWalls(p.x, p.z);
        StaticBatch.Build(region);
    }

    private GameObject RegionOf(int x, int z) => regions[x / RegionSize + z / RegionSize * regionsX];

    public GameObject? GetHexObject(int hid) => hid >= 0 && hid < hex.Length ? hex[hid] : null;

    private Vector3 SpritePos(int index)
    {
        var p = index >= 0 && index < hex.Length ? map.HexIdToHexPos(index) : new MapData.HexPos(0, 0, 0);
        return GetLoaclPotision(map, p.x, p.z) + new Vector3(0, HexBoard.TopY + 0.001f, 0);
    }

    /// <summary>A flat hexagon over hex <paramref name="index"/>.</summary>
    public SpriteRenderer? MakeGridSprite(int index)
    {
        if (hexSpritePrefabs == null) return null;
        var go = hexSpritePrefabs.Instantiate(baseField);
        go.Layer = baseField.GameObject.Layer;
        go.Name = "SPR" + index.ToString(CultureInfo.InvariantCulture);
        go.Transform.LocalPosition = SpritePos(index);
        return go.GetComponent<SpriteRenderer>();
    }

    public void DrawCursorHex(int hexid)
    {
        if (cursor == null) return;
        if (hexid < 0 || hexid >= hex.Length)
        {
            cursor.GameObject.SetActive(false);
            return;
        }
        cursor.Transform.LocalPosition = SpritePos(hexid);
        cursor.GameObject.SetActive(true);
    }

    /// <summary>Shows the marks of <paramref name="mask"/> found in <paramref name="fillmap"/>; a mask of 0 only clears them.</summary>
    public void DrawHexArea(byte[] fillmap, int mask)
    {
        foreach (var list in blinkList)
        {
            foreach (var s in list)
            {
                s.GameObject.SetActive(false);
                spare.Add(s);
            }
            list.Clear();
        }
        if ((mask & 0xff) == 0) return;
        var n = Math.Min(fillmap.Length, hex.Length);
        for (var index = 0; index < n; index++)
        {
            var b = mask & fillmap[index];
            if (b == 0) continue;
            for (var i = 0; i < MarkKinds; i++)
            {
                if ((b & (1 << i)) == 0) continue;
                var s = TakeMark(index);
                if (s == null) return;
                s.Color = new Color(1, 1, 1, 0);
                var bit = 1 << i;
                s.Sprite = bit < hexImages.Count ? hexImages[bit] : null;
                s.GameObject.SetActive(true);
                blinkList[i].Add(s);
            }
        }
    }

    private SpriteRenderer? TakeMark(int index)
    {
        if (spare.Count == 0) return MakeGridSprite(index);
        var s = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        s.GameObject.Name = "SPR" + index.ToString(CultureInfo.InvariantCulture);
        s.Transform.LocalPosition = SpritePos(index);
        return s;
    }

    /// <summary>Marks that exist, shown or spare (the pool never shrinks during a battle).</summary>
    public int MarkObjectCount => spare.Count + blinkList.Sum(l => l.Count);

    /// <summary>The blink step, once per frame: the cursor on a 2-second triangle, marks never below a quarter.</summary>
    public void Update(float dt)
    {
        brink += dt;
        while (brink > 2) brink -= 2;
        if (cursor != null && cursor.GameObject.ActiveSelf)
            cursor.Color = new Color(1, 1, 1, brink <= 1 ? brink : 2 - brink);
        for (var i = 0; i < MarkKinds; i++)
        {
            var list = blinkList[i];
            if (list.Count == 0) continue;
            var a = brink + i;
            while (a > 2) a -= 2;
            var alpha = (a <= 1 ? a : 2 - a) * 0.75f + 0.25f;
            var c = new Color(1, 1, 1, alpha);
            foreach (var s in list) s.Color = c;
        }
    }
}
