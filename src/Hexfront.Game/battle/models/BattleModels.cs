using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>
/// Registers the battle's object templates, driven by the master data: "Prefabs/Hex/" + each hex
/// record's res, "Prefabs/UI/HexSprite", "Prefabs/Unit/" + each unit's res (res + 0 … 3 for level
/// models), and "Prefabs/Effect/" + every effect name the data can ask for.
/// <para>Tinting: a unit model is one <see cref="MeshRenderer"/> on its root, one draw. Its material's
/// texture is a two-texel palette, the side colour and white (<see cref="SideMaterial"/>): the parts
/// that take the side colour (white and greys that shade it) sample the first texel, the parts that
/// keep their own colours (tracks, glass, skin, walls) the second. The battle sets that renderer's
/// material, only through <see cref="ApplySideMaterial"/>. Level models differ in the root mesh only.</para>
/// </summary>
public static class BattleModels
{
    public const string HexPrefix = "Prefabs/Hex/";
    public const string UnitPrefix = "Prefabs/Unit/";
    public const string EffectPrefix = "Prefabs/Effect/";
    public const string HexSpritePath = "Prefabs/UI/HexSprite";

    private static readonly IReadOnlyDictionary<string, Action<UnitShape>> UnitBuilders =
        new Dictionary<string, Action<UnitShape>>(StringComparer.Ordinal)
        {
            ["HQ"] = BuildingModels.Headquarters,
            ["CT0"] = s => BuildingModels.City(s, 0), ["CT1"] = s => BuildingModels.City(s, 1),
            ["CT2"] = s => BuildingModels.City(s, 2), ["CT3"] = s => BuildingModels.City(s, 3),
            ["FC"] = BuildingModels.Factory, ["AP"] = BuildingModels.Airport, ["AF"] = BuildingModels.AircraftPlant,
            ["WP"] = BuildingModels.Port, ["WF"] = BuildingModels.Shipyard,
            ["INF"] = LandModels.Infantry, ["ENG"] = LandModels.Engineer, ["ATI"] = LandModels.AntiTank,
            ["SUP"] = LandModels.Supply, ["RCN"] = LandModels.Recon, ["APC"] = LandModels.Carrier,
            ["AAG"] = LandModels.AntiAir, ["ART"] = LandModels.Artillery, ["TNK"] = LandModels.Tank,
            ["HTK"] = LandModels.HeavyTank, ["SAM"] = LandModels.MissileAA, ["RKT"] = LandModels.Rocket,
            ["THL"] = AirSeaModels.TransportCopter, ["ATH"] = AirSeaModels.AttackCopter,
            ["FTR"] = AirSeaModels.Fighter, ["BMB"] = AirSeaModels.Bomber,
            ["LND"] = AirSeaModels.Landing, ["DST"] = AirSeaModels.Destroyer, ["SUB"] = AirSeaModels.Submarine,
            ["BSH"] = AirSeaModels.Battleship, ["CVN"] = AirSeaModels.AircraftCarrier,
        };

    /// <summary>What the last <see cref="Register()"/> registered, in master order.</summary>
    public sealed class Catalogue
    {
        public readonly List<string> Hexes = new();
        public readonly List<string> Units = new();
        public readonly List<string> Effects = new();
        /// <summary>Paths that had no model of their own and got a plain placeholder.</summary>
        public readonly List<string> Missing = new();
        public readonly List<Color> SideColors = new();
    }

    /// <summary>Registers everything for the game's master data ("Data/masterJson").</summary>
    public static Catalogue Register() => Register(JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict);

    /// <summary>Registers everything a master data root asks for; registering again replaces the same paths.</summary>
    public static Catalogue Register(JsonDict? master)
    {
        var cat = new Catalogue();
        if (master == null)
        {
            Log.Error("BattleModels: no master data");
            return cat;
        }
        foreach (var c in JsonOperation.getList(master, "Color") ?? new List<object?>())
            cat.SideColors.Add(ToColor(c as List<object?>, 255f));

        var hexList = JsonOperation.getList(master, "Hex") ?? new List<object?>();
        var colours = new Dictionary<string, Color32>(StringComparer.Ordinal);
        foreach (var rec in hexList)
            if (JsonOperation.getList(rec, "col") is { } col) colours.TryAdd(JsonOperation.getString(rec, "res", "") ?? "", ToColor32(col));
        foreach (var rec in hexList)
        {
            var res = JsonOperation.getString(rec, "res", "") ?? "";
            var path = HexPrefix + res;
            if (!cat.Hexes.Contains(path)) cat.Hexes.Add(path);
            if (!HexModels.Kinds.TryGetValue(res, out var kind))
            {
                Fallback(cat, path);
                continue;
            }
            var own = colours.GetValueOrDefault(res, HexModels.DefaultPlain);
            var top = kind.ground == null ? own
                : colours.GetValueOrDefault(kind.ground, kind.wet ? HexModels.DefaultWater : HexModels.DefaultPlain);
            Assets.RegisterTemplate(path, () => Hex(res, own, top));
        }
        Assets.RegisterTemplate(HexSpritePath, HexSprite);
        cat.Hexes.Add(HexSpritePath);

        var effects = new List<string>();
        var units = JsonOperation.getDictionary(master, "Unit") ?? new JsonDict();
        foreach (var (id, rec) in units)
        {
            var res = JsonOperation.getString(rec, "res", "") ?? "";
            var names = JsonOperation.getBool(rec, "lvres")
                ? Enumerable.Range(0, 4).Select(i => res + i.ToString(CultureInfo.InvariantCulture))
                : new[] { res };
            foreach (var name in names)
            {
                var path = UnitPrefix + name;
                if (cat.Units.Contains(path)) continue;
                cat.Units.Add(path);
                if (UnitBuilders.TryGetValue(name, out var build))
                {
                    var mark = MarkOf(master, rec);
                    Assets.RegisterTemplate(path, () => Unit(name, build, mark));
                }
                else Fallback(cat, path);
            }
            if ((JsonOperation.getDictionary(rec, "attack")?.Count ?? 0) > 0)
            {
                var shot = "shot" + (JsonOperation.getString(rec, "sef", null)
                    ?? JsonOperation.getInt(rec, "sse", 1).ToString(CultureInfo.InvariantCulture));
                if (!effects.Contains(shot)) effects.Add(shot);
            }
        }

        foreach (var shot in effects)
        {
            var path = EffectPrefix + shot;
            cat.Effects.Add(path);
            if (EffectModels.Shots.TryGetValue(shot, out var build)) Assets.RegisterTemplate(path, build);
            else Fallback(cat, path);
        }
        Assets.RegisterTemplate(EffectPrefix + "bomb", EffectModels.Bomb);
        cat.Effects.Add(EffectPrefix + "bomb");
        for (var i = 0; i < cat.SideColors.Count; i++)
        {
            var name = "bombdead" + i.ToString(CultureInfo.InvariantCulture);
            var colour = cat.SideColors[i];
            Assets.RegisterTemplate(EffectPrefix + name, () => EffectModels.BombDead(name, colour));
            cat.Effects.Add(EffectPrefix + name);
        }
        return cat;
    }

    // Texture coordinates of the palette's two texels: the side colour, and white.
    internal const float SideU = 0.25f, OwnU = 0.75f;

    /// <summary>The material of a side colour; a unit that has acted is drawn greyed and darker, still in its hue.</summary>
    public static Material SideMaterial(Color side, bool acted = false)
    {
        var c = new Color(side.r, side.g, side.b, 1f);
        if (acted)
        {
            var grey = 0.3f * side.r + 0.59f * side.g + 0.11f * side.b;
            // enough of the hue is kept that the ring still tells whose it is
            static float Dim(float v, float g) => (v * 0.7f + g * 0.3f) * 0.62f;
            c = new Color(Dim(side.r, grey), Dim(side.g, grey), Dim(side.b, grey), 1f);
        }
        var m = new Material(acted ? "side-acted" : "side", Color.white) { Texture = Palette(c) };
        m.SetColor(SideColorProperty, c);
        return m;
    }

    /// <summary>The colour a side material gives the side-coloured parts.</summary>
    public static Color SideColorOf(Material material) => material.GetColor(SideColorProperty);

    private const string SideColorProperty = "_SideColor";

    private static readonly Dictionary<Color32, Texture2D> Palettes = new();

    private static Texture2D Palette(Color c)
    {
        var key = new Color32((byte)Math.Clamp(c.r * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255 + 0.5f, 0, 255), 255);
        lock (Palettes)
        {
            if (Palettes.TryGetValue(key, out var t)) return t;
            t = Texture2D.Create("side", 2, 1, (x, _) => x == 0 ? key : new Color32(255, 255, 255, 255));
            t.PointFilter = true;
            Palettes[key] = t;
            return t;
        }
    }

    // The body and the detail as one mesh: each part's texture coordinate picks its palette texel.
    private static Mesh Merged(string name, Mesh body, Mesh detail)
    {
        var n = body.Vertices.Length;
        var uv = new System.Numerics.Vector2[n + detail.Vertices.Length];
        for (var i = 0; i < uv.Length; i++) uv[i] = new System.Numerics.Vector2(i < n ? SideU : OwnU, 0.5f);
        var white = new Color32(255, 255, 255, 255);
        return new Mesh(name,
            body.Vertices.Concat(detail.Vertices).ToArray(),
            body.Normals.Concat(detail.Normals).ToArray(),
            uv,
            body.Indices.Concat(detail.Indices.Select(i => i + n)).ToArray(),
            (body.Colors ?? Enumerable.Repeat(white, n).ToArray()).Concat(detail.Colors ?? Enumerable.Repeat(white, detail.Vertices.Length).ToArray()).ToArray());
    }

    /// <summary>Fills <paramref name="into"/> with two materials per colour of the table: the side colour, then its acted shade.</summary>
    public static void SideMaterials(IEnumerable<Color32> colours, List<Material> into)
    {
        into.Clear();
        foreach (var c in colours)
        {
            into.Add(SideMaterial(c));
            into.Add(SideMaterial(c, true));
        }
    }

    /// <summary>The renderer that takes the side colour: the one on the model's root.</summary>
    public static MeshRenderer? TintRenderer(GameObject model) => model.GetComponent<MeshRenderer>();

    /// <summary>
    /// Gives a unit model its side colour (or its acted grey): every part that shows the army's colour
    /// takes the material. The battle tints units only through this.
    /// </summary>
    public static void ApplySideMaterial(GameObject model, Material material)
    {
        if (TintRenderer(model) is { } r) r.Material = material;
    }

    private static GameObject Hex(string res, Color32 own, Color32 top)
    {
        var go = new GameObject("hex");
        var mesh = HexModels.Build(res, own, top);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = HexMaterial; });
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = new System.Numerics.Vector3(0, (HexModels.Bottom + 1f) / 2, 0);
            // a touch deeper than a row, so a pick on the seam between two rows always finds a hex
            c.Size = new System.Numerics.Vector3(HexModels.RadiusX * 2, 1f - HexModels.Bottom, 1.02f);
        });
        return go;
    }

    private static readonly Material HexMaterial = new("hex", Color.white);

    private static GameObject HexSprite()
    {
        var go = new GameObject("HexSprite");
        go.Transform.LocalEulerAngles = new System.Numerics.Vector3(90, 0, 0);
        go.AddComponent<SpriteRenderer>(r => r.Sprite = SharedHexSprite.Value);
        return go;
    }

    private static readonly Lazy<Sprite> SharedHexSprite = new(EffectModels.HexSprite);

    private static readonly Dictionary<string, Mesh> UnitMeshes = new(StringComparer.Ordinal);

    /// <summary>Where a unit's side mark goes: a band round a building, a ring on the ground (below a flyer), a long ring round a ship.</summary>
    internal readonly record struct Mark(bool Building, int Category, float Hover);

    private static Mark MarkOf(JsonDict master, object? rec)
    {
        var typeName = JsonOperation.getString(rec, "type", "") ?? "";
        foreach (var t in JsonOperation.getList(master, "UnitType") ?? new List<object?>())
            if (JsonOperation.getString(t, "name", "") == typeName)
                return new Mark(JsonOperation.getBool(t, "building"), JsonOperation.getInt(t, "category", 1), JsonOperation.getFloat(rec, "hofs", 0));
        return new Mark(false, 1, JsonOperation.getFloat(rec, "hofs", 0));
    }

    private static GameObject Unit(string name, Action<UnitShape> build, Mark mark)
    {
        Mesh mesh;
        lock (UnitMeshes)
        {
            if (!UnitMeshes.TryGetValue(name, out mesh!))
            {
                var s = Scaled(name, build);
                if (mark.Building) SideMarks.BuildingBand(s);
                else if (mark.Category == 3) SideMarks.UnitRing(s, 0, SideMarks.ShipAcross, SideMarks.ShipAlong);
                else SideMarks.UnitRing(s, mark.Category == 2 ? -mark.Hover : 0);
                mesh = Merged(name, s.Body.Done(name), s.Detail.Done(name + "-detail"));
                UnitMeshes[name] = mesh;
            }
        }
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = SideMaterial(Color.white); });
        go.AddComponent<MeshCollider>();
        return go;
    }

    // Foot soldiers are drawn larger than life so a squad reads at map zoom (the side mark is not).
    private static UnitShape Scaled(string name, Action<UnitShape> build)
    {
        var s = new UnitShape();
        build(s);
        if (name is not ("INF" or "ENG" or "ATI")) return s;
        var big = new UnitShape();
        var m = System.Numerics.Matrix4x4.CreateScale(1.5f);
        big.Body.B.Add(s.Body.Done(name), m, ModelKit.Full);
        big.Detail.B.Add(s.Detail.Done(name), m, ModelKit.Full);
        return big;
    }

    // A kind the models do not know yet still gets something to look at, but is listed and logged.
    private static void Fallback(Catalogue cat, string path)
    {
        cat.Missing.Add(path);
        Log.Error("BattleModels: no model for " + path + ", using a placeholder");
        Assets.RegisterTemplate(path, () =>
        {
            var go = new GameObject("placeholder");
            var box = MeshShapes.Box(new System.Numerics.Vector3(0.3f));
            go.AddComponent<MeshRenderer>(r => { r.Mesh = Merged("placeholder", box, new MeshBuilder().ToMesh("none")); r.Material = SideMaterial(Color.white); });
            return go;
        });
    }

    private static Color ToColor(List<object?>? rgb, float scale) => rgb is { Count: >= 3 }
        ? new Color(JsonOperation.objectToFloat(rgb[0], 0) / scale, JsonOperation.objectToFloat(rgb[1], 0) / scale, JsonOperation.objectToFloat(rgb[2], 0) / scale)
        : Color.white;

    private static Color32 ToColor32(List<object?>? rgb)
    {
        var c = ToColor(rgb, 1f);
        return new Color32((byte)Math.Clamp(c.r * 255, 0, 255), (byte)Math.Clamp(c.g * 255, 0, 255), (byte)Math.Clamp(c.b * 255, 0, 255), 255);
    }
}
