using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.Utility;

/// <summary>
/// Every army colour on every terrain, seen from above as the battle sees the map: one row per
/// terrain kind (a squad on land, a ship on water), then rows of tanks on sand, cities on grass and
/// fighters over woods, one column per colour of the data (neutral first). The last column shows
/// the acted look. `--sides-check`; with --probe it prints where each cell lands on screen.
/// </summary>
public sealed class SidesCheck : ICheckScene
{
    public string Flag => "--sides-check";
    public string Usage => "--sides-check [--zoom N] [--fx]  every army colour on every terrain and the effects, top-down; N: half the view's height in hexes, --fx: centred on the effects (--probe: print cell positions)";
    public IReadOnlyList<LaunchOption> Options { get; } = new[] { new LaunchOption("--zoom", "N"), new LaunchOption("--fx"), new LaunchOption("--probe") };

    public void Build(IReadOnlyList<string> args)
    {
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var master = BattleTemplates.Master;
        var cat = BattleTemplates.Registered;
        var units = JsonOperation.getDictionary(master, "Unit") ?? new JsonDict();
        var hexes = JsonOperation.getList(master, "Hex") ?? new List<object?>();

        var rows = new List<(string hex, string unit)>();
        foreach (var h in hexes)
        {
            var res = JsonOperation.getString(h, "res", "") ?? "";
            var wet = res is "Water" or "Shoal";
            rows.Add((res, wet ? "DST" : "INF"));
        }
        rows.Add(("Desert", "TNK"));
        rows.Add(("Plain", "CT"));
        rows.Add(("Grove", "FTR"));

        var field = new GameObject("Field");
        var probe = new List<(string what, Vector3 at, Vector2 ring, Color colour)>();
        for (var r = 0; r < rows.Count; r++)
        {
            var (hex, id) = rows[r];
            var rec = JsonOperation.getDictionary(units, id);
            var res = (JsonOperation.getString(rec, "res", "") ?? "") + (JsonOperation.getBool(rec, "lvres") ? "1" : "");
            var type = JsonOperation.getString(rec, "type", "") ?? "";
            var hexRec = hexes.FirstOrDefault(h => JsonOperation.getString(h, "res", "") == hex);
            var lift = 1f + JsonOperation.getFloat(rec, "hofs", 0) + JsonOperation.getFloat(hexRec, "ofs." + type, 0);
            for (var c = 0; c <= cat.SideColors.Count; c++)
            {
                // columns run in pairs of rows so neighbouring cells touch as on the map
                var at = HexBoard.HexOrigin(c, r, 0);
                Place(BattleModels.HexPrefix + hex, field, at);
                var model = Place(BattleModels.UnitPrefix + res, field, at + new Vector3(0, lift, 0));
                if (model == null) continue;
                model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                var acted = c == cat.SideColors.Count;
                var colour = cat.SideColors[acted ? 1 : c];
                var material = BattleModels.SideMaterial(colour, acted);
                BattleModels.ApplySideMaterial(model, material);
                // the middle of the ring's colour band, as the model stands (ships' rings are long)
                var ring = type == "Sea" ? new Vector2(SideMarks.ShipAcross, SideMarks.ShipAlong) * SideMarks.BandMiddle
                    : id == "CT" ? Vector2.Zero : new Vector2(SideMarks.BandMiddle);
                var ground = at + new Vector3(0, lift - (type is "Air" or "Heli" ? JsonOperation.getFloat(rec, "hofs", 0) : 0), 0);
                probe.Add((hex + " " + id + " " + (acted ? "acted" : c.ToString(CultureInfo.InvariantCulture)), ground, ring, BattleModels.SideColorOf(material)));
            }
        }

        // two rows of effects at the battle's size: the shots and the hit between hex pairs, then a
        // destruction in every army colour
        var shots = cat.Effects.Where(e => !e.Contains("bombdead", StringComparison.Ordinal)).ToList();
        var deaths = cat.Effects.Where(e => e.Contains("bombdead", StringComparison.Ordinal)).ToList();
        var fxRow = rows.Count;
        for (var i = 0; i < shots.Count; i++)
        {
            var from = HexBoard.HexOrigin(2 * i, fxRow, 0);
            var to = HexBoard.HexOrigin(2 * i + 1, fxRow, 0);
            var moves = !shots[i].EndsWith("bomb", StringComparison.Ordinal) && !shots[i].Contains("shotl", StringComparison.Ordinal);
            var length = shots[i].EndsWith("bomb", StringComparison.Ordinal) ? 1f : 0.5f;
            Effect(field, shots[i], from, moves ? to : from, to, length);
        }
        for (var i = 0; i < deaths.Count; i++) Effect(field, deaths[i], HexBoard.HexOrigin(i, fxRow + 1, 0), null, null, 2f);
        var shown = rows.Count + 2;

        var width = cat.SideColors.Count * HexBoard.ColumnPitch;
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.Orthographic = true; c.OrthographicSize = ZoomArg(args) ?? shown / 2f + 0.6f; c.NearClip = 0.3f; c.FarClip = 100;
            c.BackgroundColor = new Color(0.14f, 0.2f, 0.3f);
        });
        // --fx centres the view on the effects
        var centre = args.Contains("--fx") ? new Vector3(width / 2, 1, -fxRow - 0.75f) : new Vector3(width / 2, 1, -(shown - 1) / 2f - 0.25f);
        camGo.Transform.Position = centre + new Vector3(0, 30, 0);
        // top-down with up the map (+z) at the top of the screen, as the battle's camera shows it
        camGo.Transform.LookAt(centre, Vector3.UnitZ);
        if (args.Contains("--probe")) camGo.AddComponent<Probe>(p => p.Cells = probe);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "sides {0} colours {1} rows", cat.SideColors.Count, rows.Count));
    }

    private static void Effect(GameObject field, string path, Vector3 at, Vector3? to, Vector3? aim, float length)
    {
        Place(BattleModels.HexPrefix + "Plain", field, at);
        if (aim is { } a && a != at) Place(BattleModels.HexPrefix + "Plain", field, a);
        var t = Assets.LoadTemplate(path);
        if (t == null) return;
        var go = t.Instantiate(field.Transform);
        go.SetActive(false);
        var lift = new Vector3(0, 1.25f, 0);
        new GameObject("Replay " + go.Name).AddComponent<EffectReplay>(r =>
        {
            r.Effect = go.Transform; r.From = at + lift; r.To = (to ?? at) + lift; r.Aim = (aim ?? at) + lift; r.Length = length;
        });
    }

    // --zoom N: the view's half height in hexes (the battle's zoom), within its limits.
    private static float? ZoomArg(IReadOnlyList<string> args)
    {
        var i = args.ToList().IndexOf("--zoom");
        if (i >= 0 && i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z) && z >= 1 && z <= 20) return z;
        return null;
    }

    private static GameObject? Place(string path, GameObject parent, Vector3 at)
    {
        var t = Assets.LoadTemplate(path);
        if (t == null) return null;
        var go = t.Instantiate(parent.Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    // Prints, once, where each cell's ground centre lands on screen (window pixels from the top-left), its side
    // colour and the on-screen radii of its ring's colour band (0 for a building).
    private sealed class Probe : Component
    {
        public List<(string what, Vector3 at, Vector2 ring, Color colour)> Cells = new();
        private bool _done;

        protected override void LateUpdate()
        {
            if (_done) return;
            _done = true;
            var cam = GetComponent<Camera>()!;
            foreach (var (what, at, ring, c) in Cells)
            {
                var s = cam.WorldToScreenPoint(at);
                var rx = cam.WorldToScreenPoint(at + new Vector3(ring.X, 0, 0)).X - s.X;
                var rz = cam.WorldToScreenPoint(at + new Vector3(0, 0, ring.Y)).Y - s.Y;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "cell {0} {1:0} {2:0} {3:0} {4:0} {5:0} {6:0.0} {7:0.0}",
                    what.Replace(' ', '/'), s.X, Screen.Height - s.Y, c.r * 255, c.g * 255, c.b * 255, MathF.Abs(rx), MathF.Abs(rz)));
            }
        }
    }
}
