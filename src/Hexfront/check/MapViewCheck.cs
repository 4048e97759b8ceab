/*
 * Turns the launcher words into a mission id and a crowd size, loads that mission and lays out its
 * hexes, then its units, under one upright map root. Build does this in a single pass whose order
 * matters: the hexes are batched once all of them stand, mission units go down before the crowd so
 * that taken hexes are known, and the camera is framed from the map's size. From then on the drag
 * controller on the root moves the view, and its click handler reads the hex id back from the
 * HexTag put on each hex.
 */
using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// A mission's map seen as the battle sees it: hexes and units from the battle's templates in the
/// map frame, a top-down orthographic camera and the map camera controller, so one can drag
/// (left button), zoom (wheel) and tap (the hex id is logged). `--map-view [MISSION]`, m05 by default.
/// </summary>
public sealed class MapViewCheck : ICheckScene
{
    public string Flag => "--map-view";
    public string Usage => "--map-view [ID] [--crowd N]  a mission map (default m05) under the battle camera: drag, wheel zoom, tap logs the hex; --crowd: fill free hexes up to N units";
    public IReadOnlyList<LaunchOption> Options { get; } = new[] { new LaunchOption("--map-view", "ID", ValueOptional: true), new LaunchOption("--crowd", "N") };

    public const string DefaultMission = "m05";

    public void Build(IReadOnlyList<string> args)
    {
        var mission = MissionArg(args);
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -0.45f, 1f));
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var cat = BattleTemplates.Registered;
        var game = new GameData();
        // A missing map or a failed load ends the build here, with the lighting set but no map,
        // camera or controller made.
        if (GameResource.LoadMap(mission) is not { } dict || !game.Load(dict, false, 1))
        {
            Log.Error("map view: mission " + mission + " could not be loaded");
            return;
        }
        var map = game.map;

        // the map plane stands upright facing the camera: local -z (down the map) is world -y
        var root = new GameObject("Map");
        root.Transform.EulerAnglesWorld = new Vector3(-90, 0, 0);
        // the hexes in one container drawn as one merged batch, as the battle draws them
        var hexRoot = new GameObject("Hexes", root.Transform);
        for (var z = 0; z < map.mapz; z++)
            for (var x = 0; x < map.mapx; x++)
            {
                var chip = map.GetMap(x, z);
                // The chip type is an index into the prefab list; a type outside it, or one with
                // no prefab, leaves a gap without collider or tag.
                if (MapGameObjects.hexPrefabs.ElementAtOrDefault(chip.type) is not { } hexTemplate) continue;
                var hex = hexTemplate.Instantiate(hexRoot.Transform);
                hex.Transform.LocalPosition = HexBoard.HexOrigin(x, z, chip.height);
                WayModels.AddWays(hex, map, x, z);
                var hid = map.GetHexId(x, z);
                hex.Name = "Hex " + hid.ToString(CultureInfo.InvariantCulture);
                // slightly wider than the pitch so a drag never falls through a gap between neighbours
                hex.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.5f, 0); b.Size = new Vector3(1.04f, 1f, 1.02f); });
                hex.AddComponent<HexTag>(t => t.hid = hid);
            }
        // Must come after the loops, when all hexes and their way models are already under the
        // container.
        StaticBatch.Build(hexRoot);

        var taken = new HashSet<int>();
        var shown = 0;
        void Show(UnitInfo info, int x, int z, int colour, int level)
        {
            // Units with lvres have one model per level, so id TNK at level 2 looks up "TNK2"; the
            // others use the bare id.
            var key = info.lvres ? info.id + level.ToString(CultureInfo.InvariantCulture) : info.id;
            var chip = map.GetMap(x, z);
            var sea = info.type?.category == UnitType.Category.Sea;
            // A hex's top is 1 above its origin, so a unit stands at 1 plus its own offset; a ship
            // with offset 0 sits at 0.9, a little sunk into the water.
            var lift = 1f + info.hofs + (sea ? -0.1f : 0);
            // Leaving before the count and the taken set change keeps a hex without a model free
            // for the crowd.
            if (UnitBehaviour.modelPrefab.GetValueOrDefault(key) is not { } template) return;
            var model = template.Instantiate(root.Transform);
            model.Transform.LocalPosition = HexBoard.HexOrigin(x, z, chip.height) + new Vector3(0, lift, 0);
            model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            shown++;
            taken.Add(map.GetHexId(x, z));
            // A colour outside the palette leaves the model with its template's material.
            if (colour >= 0 && colour < cat.SideColors.Count)
                BattleModels.ApplySideMaterial(model, BattleModels.SideMaterial(cat.SideColors[colour]));
        }
        foreach (var u in game.units)
        {
            if (!u.enable || u.carried || !map.IsOnMap(u.x, u.z)) continue;
            // A side with an army entry uses that army's colour; otherwise, as for side 0, the
            // side number itself serves as the palette index.
            Show(u.info, u.x, u.z, u.side > 0 && u.side < game.armys.Length ? game.armys[u.side].color : u.side, u.lv);
        }
        // a crowd for measuring: free hexes filled in a fixed stride with units of both first armies
        var want = CrowdArg(args);
        var land = new[] { "INF", "TNK", "ART", "APC", "RCN", "HTK", "ENG", "ATI", "SUP", "AAG", "SAM", "RKT", "THL", "ATH", "FTR", "BMB" };
        var water = new[] { "DST", "SUB", "BSH", "CVN", "LND" };
        var cells = map.mapx * map.mapz;
        // Mission units already shown count towards the wanted number, and without --crowd that
        // number is 0, so the loop doesn't run. A full map ends it early after one try per cell.
        for (var k = 0; k < cells && shown < want; k++)
        {
            // 7919 is prime, so the stride reaches every cell once unless the cell count is a
            // multiple of it. On a 20x15 map, k = 0, 1, 2, 3 gives 0, 119, 238, 57, which spreads
            // units over the map. The long product can't overflow.
            var hid = (int)((k * 7919L) % cells);
            if (taken.Contains(hid)) continue;
            // Undoes row-by-row numbering: 119 on a map 20 wide is x 19, z 5. It has to agree with
            // GetHexId, whose ids fill the taken set.
            var (x, z) = (hid % map.mapx, hid / map.mapx);
            var wet = (JsonOperation.getString(map.GetMap(x, z).info.m_data, "res", "") ?? "") is "Water" or "Shoal";
            var kinds = wet ? water : land;
            // Even k takes army 1 and odd k army 2; if the mission lacks that army, its number is
            // used as the colour index.
            var army = game.armys.Length > 1 + k % 2 ? game.armys[1 + k % 2].color : 1 + k % 2;
            if (UnitInfo.unitDB.GetValueOrDefault(kinds[k % kinds.Length]) is { } info) Show(info, x, z, army, 0);
        }

        EventSystem.Ensure();
        var max = HexBoard.Extent(map.mapx, map.mapz);
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.Orthographic = true; c.NearClip = 0.3f; c.FarClip = 200; c.BackgroundColor = new Color(0.14f, 0.2f, 0.3f);
        });
        var ctl = root.AddComponent<DragPinchScaling>(d => { d.targetCamera = cam; d.targetPlane = root.Transform; });
        ctl.SetAreaSize(Vector2.Zero, max);
        // Half the rows plus half a hex, held within the controller's limits: 16 rows ask for 8.5.
        ctl.crntScale = MathF.Min(ctl.scaleMax, MathF.Max(ctl.scaleMin, map.mapz / 2f + 0.5f));
        // The map's middle is worked out in the root's own frame and then turned to world space,
        // because the root is rotated; the camera backs off from it along world z.
        var look = root.Transform.TransformPoint(new Vector3(max.X / 2, 0, max.Y / 2));
        camGo.Transform.Position = look - new Vector3(0, 0, ctl.centerDepth);
        ctl.clickEvents.Add(hit =>
        {
            // The tag is searched upwards from the hit object, so a hit on a child of a hex still
            // finds its id.
            var tag = hit.gameObject?.GetComponentInParent<HexTag>();
            Console.WriteLine(tag != null ? "tap hex " + tag.hid.ToString(CultureInfo.InvariantCulture) : "tap " + hit.gameObject?.Name);
        });
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "map view {0} {1}x{2} hexes, {3} units", mission, map.mapx, map.mapz, game.units.Count));
        if (want > 0) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "map view shows {0} units", shown));
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        renderers.RemoveAll(r => !r.Enabled);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "map view draws {0} meshes, {1} triangles",
            renderers.Count, renderers.Sum(r => r.Mesh?.TriangleCount ?? 0)));
    }

    // --crowd N: show at least that many units, filling free hexes (for measuring frame time).
    public static int CrowdArg(IReadOnlyList<string> args)
    {
        // NumberStyles.None accepts bare digits only, so "-5" or "1,000" gives 0, as does a
        // missing value. Larger numbers are capped at 2000.
        var i = args.ToList().IndexOf("--crowd");
        if (i >= 0 && i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return Math.Min(n, 2000);
        return 0;
    }

    public static string MissionArg(IReadOnlyList<string> args)
    {
        // All-digit words are passed over because they are the --crowd value: "--crowd 40 m07"
        // skips the first two and tests m07. The first valid id wins, and an invalid one is logged
        // and passed over.
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal) || a.All(char.IsAsciiDigit)) continue;
            if (GameResource.IsValidMissionId(a)) return a;
            Log.Warning("map view: ignoring mission name " + a);
        }
        return DefaultMission;
    }

    private static GameObject? Place(string path, GameObject parent, Vector3 at)
    {
        var t = Assets.LoadTemplate(path);
        if (t == null) return null;
        var go = t.Instantiate(parent.Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    private sealed class HexTag : Component
    {
        public int hid;
    }
}
