using System.Globalization;
using System.Numerics;
using System.Text;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The map editor: a map in the battle's presentation, painted with the right mouse button using
/// one of four tools (terrain, height, building with its side, mobile unit with its side), picked
/// with the middle button (eyedropper), saved as indented JSON under its name in the data folder.
/// </summary>
public partial class EditViewController : ViewController
{
    public enum Mode { HexType = 0, HexHeight = 1, Unit = 2, Mobile = 3 }

    public const string TemplateName = "Edit";

    // ---- set by the layout ----
    public Transform? baseField;
    public List<Material> materials = new();
    public DragPinchScaling? pinchInput;
    public Image? colorButton;
    public Image? heightButton;
    public Text? unitButton;
    public Text? mobileButton;
    public Text? statusText;
    public Text? titleText;
    public GameObject?[] toolButtons = new GameObject?[4];
    public Camera? camera3D;
    public GameObject? world;

    // ---- state ----
    public GameData? gameData;
    public string savemap = "";
    public MapGameObjects? mapObjects;
    public List<UnitBehaviour?> unitObjects = new();
    public int currentHex;
    public int currentHt = 1;
    public int currentUnit;
    public int currentMobile;
    public Mode mode = Mode.HexType;
    public float mapHeight = HexBoard.HeightStep;
    public static readonly string[] unitids = { "", "HQ", "CT", "FC", "AF", "AP", "WF", "WP" };
    public static readonly Color[] sidecol = { Color.white, Color.black, new(1, 0, 0), new(0, 1, 0), new(1, 0.92f, 0.016f) };

    /// <summary>Mobile unit kinds the unit tool cycles through: every unit of the catalogue that is not a building.</summary>
    public static List<string> MobileIds() => UnitInfo.unitDB.Values.Where(u => !u.building).Select(u => u.id).ToList();

    protected override void Start()
    {
        base.Start();
        savemap = JsonOperation.getString(args, "name", "") ?? "";
        if (!MapDraft.IsValidName(savemap))
        {
            Log.Error("editor: not a map name: " + savemap);
            savemap = "untitled";
        }
        var from = JsonOperation.getString(args, "from", null);
        JsonDict? data = null;
        if (from != null) data = Load_2(from);
        else if (LocalFile.Load(MapDraft.FileName(savemap)) is { } bytes)
        {
            data = JsonReader.Parse(Encoding.UTF8.GetString(bytes)) as JsonDict;
            if (data == null) Log.Error("editor: " + MapDraft.FileName(savemap) + " is not a map; a new map is opened instead");
        }
        // a name with no saved map yet: a new map to paint
        data ??= MapDraft.NewMap(JsonOperation.getInt(args, "width", 24), JsonOperation.getInt(args, "height", 20),
            JsonOperation.getInt(args, "armies", 2), TerrainLetter("Plain"));
        // the battle's low sun, so heights and slopes read the same as in play
        var sun = Vector3.Normalize(new Vector3(-0.6f, -0.45f, 0.65f));
        RenderSettings.LightDirection = baseField != null ? Vector3.Normalize(baseField.TransformDirection(sun)) : sun;
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        if (!Load(data))
        {
            Log.Error("editor: the map could not be loaded; a new map is opened instead");
            Load(MapDraft.NewMap(24, 20, 2, TerrainLetter("Plain")));
        }
        ShowTools();
        Status(Text("EDIT_HELP"));
    }

    protected override void OnDestroy()
    {
        if (world != null && !world.IsDestroyed) GameObject.Destroy(world);
        base.OnDestroy();
    }

    /// <summary>The map of a text resource (a mission, for one), or null.</summary>
    public JsonDict? Load_2(string name) =>
        GameResource.IsValidMissionId(name) ? JsonReader.Parse(TextResource.Load("Data/" + name)) as JsonDict : null;

    /// <summary>Shows the map and its units; false when the rules refuse it (the old map stays).</summary>
    public bool Load(JsonDict data)
    {
        var gd = new GameData();
        if (!gd.Load(data, false, 1)) return false;
        gameData = gd;
        Rebuild();
        if (pinchInput != null)
        {
            var ext = HexBoard.Extent(gd.map.mapx, gd.map.mapz);
            pinchInput.SetAreaSize(Vector2.Zero, ext);
            // zoomed out all the way, the whole map shows between the bars
            pinchInput.scaleMax = Math.Max(pinchInput.scaleMin + 1, Math.Max((Math.Abs(ext.Y) / 2 + 1f) * 1.45f, (ext.X / 2 + 1f) * Screen.Height / Math.Max(1, Screen.Width)));
            pinchInput.crntScale = pinchInput.scaleMax;
            pinchInput.SetCameraTarget(baseField!.TransformPoint(new Vector3(ext.X / 2, 0, ext.Y / 2)), 0);
        }
        currentUnit %= Math.Max(1, 8 * SideCount);
        currentMobile %= Math.Max(1, MobileIds().Count * Math.Max(1, SideCount - 1));
        UpdateTitle();
        return true;
    }

    private int SideCount => gameData?.armys.Length ?? 1;

    // Every hex and unit object made again from the game state.
    private void Rebuild()
    {
        foreach (var ub in unitObjects)
            if (ub != null && !ub.IsDestroyed) ub.DestroyUnit();
        unitObjects.Clear();
        mapObjects?.DestroyObjects();
        if (baseField == null || gameData == null) return;
        BuildMaterials();
        mapObjects = new MapGameObjects(baseField, gameData.map);
        foreach (var u in gameData.units) unitObjects.Add(u.enable && u.parentId < 0 ? CreateUnitObject(u) : null);
    }

    private void BuildMaterials()
    {
        BattleModels.SideMaterials(GameData.m_colors, materials);
        UnitBehaviour.materials = materials;
    }

    private UnitBehaviour? CreateUnitObject(Unit u)
    {
        if (baseField == null || gameData == null) return null;
        var colour = u.side > 0 && u.side < gameData.armys.Length ? gameData.armys[u.side].color : 0;
        if (colour < 0 || colour >= GameData.m_colors.Length) colour = 0;
        var ub = UnitBehaviour.CreateUnit(u, colour, baseField, camera3D?.Transform);
        SetUnitPos(ub, u);
        return ub;
    }

    /// <summary>Puts a unit's object on its hex, turned by its facing, on the roof of a building it stands on.</summary>
    public void SetUnitPos(int uid, int x, int z, int r)
    {
        if (gameData == null || uid < 0 || uid >= unitObjects.Count || unitObjects[uid] is not { } ub) return;
        var u = gameData.units[uid];
        ub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r * MathF.PI / 180f);
        ub.Transform.LocalPosition = HexBoard.HexOrigin(x, z, 0) + new Vector3(0, HexBoard.UnitHeight(gameData, u, x, z) + HexBoard.TopY, 0);
    }

    private void SetUnitPos(UnitBehaviour ub, Unit u)
    {
        ub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, u.r * MathF.PI / 180f);
        ub.Transform.LocalPosition = HexBoard.HexOrigin(u.x, u.z, 0) + new Vector3(0, HexBoard.UnitHeight(gameData!, u, u.x, u.z) + HexBoard.TopY, 0);
    }

    /// <summary>The number after <paramref name="type"/> in an object's name (or its nearest ancestor's that has one), -1 when none.</summary>
    public static int GetTypeId(GameObject? obj, string type)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            if (!name.StartsWith(type, StringComparison.Ordinal)) continue;
            return int.TryParse(name.AsSpan(type.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;
        }
        return -1;
    }

    public static int GetHexId(GameObject? obj) => GetTypeId(obj, "HEX");

    private static string Text(string key) => TextData.Text(key);

    private static string TerrainLetter(string res)
    {
        for (var i = 0; i < MapData.hexInfo.Length; i++)
            if (JsonOperation.getString(MapData.hexInfo[i].m_data, "res", "") == res && i < MapData.mapc2i.Length)
                return MapData.mapc2i[i].ToString();
        return MapData.mapc2i.Length > 0 ? MapData.mapc2i[0].ToString() : "P";
    }

    public void Status(string text)
    {
        if (statusText != null) statusText.Value = text;
    }

    private void UpdateTitle()
    {
        if (titleText == null || gameData == null) return;
        var t = gameData.map.Title;
        titleText.Value = string.Format(CultureInfo.InvariantCulture, "{0}   {1} × {2}   {3}", savemap, gameData.map.mapx, gameData.map.mapz,
            t.Length > 0 ? t : "");
    }
}
