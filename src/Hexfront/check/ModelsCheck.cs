/*
 * Lays the registered battle models out on one field: hex kinds at row -2, effects at row -4 and
 * unit pairs from row 0 on, each placed through Origin and Place. While placing, Build hands
 * captions to the Labels overlay and collects the first model of each pair in a list. That list
 * then picks the close-up target and feeds the Probe. The camera is made last, because its framing
 * depends on the number of unit rows and on the models found, and Labels draws nothing until it is
 * given that camera. An Orbit moves the camera, or holds it at the starting angle when its speed
 * is 0.
 */
using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.Raylib;
using Kiro.Utility;

/// <summary>
/// The model gallery: every hex kind in a row, every unit model on a hex in two side colours,
/// the effects firing in a loop, names under each, and an orbiting camera. With --probe the
/// camera holds still and the first frame prints where each unit model lands on screen.
/// </summary>
public sealed class ModelsCheck : ICheckScene
{
    public string Flag => "--models-check";
    public string Usage => "--models-check [ID] gallery of the battle's hex, unit and effect models; ID (e.g. INF): close to that model (--probe: still camera, print model positions)";
    public IReadOnlyList<LaunchOption> Options { get; } = new[] { new LaunchOption("--models-check", "ID", ValueOptional: true), new LaunchOption("--probe") };

    private const float Pitch = HexBoard.ColumnPitch;
    /// <summary>
    /// Each pair takes two columns, so a row is 16 columns wide; the column, row and centre sums in
    /// Build all rest on this.
    /// </summary>
    private const int PairsPerRow = 8;

    public void Build(IReadOnlyList<string> args)
    {
        var still = args.Contains("--probe");
        // In radians, for Orbit: -2.6 puts the camera on the negative z side and a little to
        // negative x, so the rows at -2 and -4 lie at the far end.
        const float angle = -2.6f;

        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.40f, 0.43f, 0.50f);

        var cat = BattleTemplates.Registered;
        var field = new GameObject("Field");
        var labels = new GameObject("Labels").AddComponent<Labels>();
        Engine.AddOverlay(labels);

        // hex kinds along the back row
        var hexes = cat.Hexes.Where(p => p.StartsWith(BattleModels.HexPrefix, StringComparison.Ordinal)).ToList();
        for (var i = 0; i < hexes.Count; i++)
        {
            var at = Origin(i + 3, -2);
            Place(hexes[i], field, at);
            labels.Add(field.Transform, at + new Vector3(0, 1.0f, 0.55f), hexes[i][BattleModels.HexPrefix.Length..]);
        }
        // the cursor sprite as the battle lays it over a hex, in the marks' yellow
        var cursor = Place(BattleModels.HexSpritePath, field, Origin(hexes.Count + 3, -2) + new Vector3(0, 1.001f, 0));
        // The hex lies under the sprite, whose height of 1.001 keeps it just clear of the hex top
        // at 1 so that the two surfaces don't coincide.
        Place(BattleModels.HexPrefix + "Plain", field, Origin(hexes.Count + 3, -2));
        if (cursor?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = new Color(1f, 0.85f, 0.25f, 1f);
        labels.Add(field.Transform, Origin(hexes.Count + 3, -2) + new Vector3(0, 1.0f, 0.55f), "HexSprite");

        // unit models in pairs: side colour 1 and 2 of the data
        var sides = cat.SideColors.Count > 2 ? new[] { cat.SideColors[1], cat.SideColors[2] } : new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 0.9f) };
        // Without unit data the dictionary is empty, and every model falls back to a plain hex and
        // no height offset.
        var units = JsonOperation.getDictionary(BattleTemplates.Master, "Unit") ?? new JsonDict();
        // Holds just the first model of each pair, so the probe prints one line per unit kind.
        var shown = new List<(string, string, GameObject)>();
        for (var i = 0; i < cat.Units.Count; i++)
        {
            var path = cat.Units[i];
            var name = path[BattleModels.UnitPrefix.Length..];
            var rec = UnitRecord(units, name);
            var type = JsonOperation.getString(rec, "type", "") ?? "";
            var ground = type == "Sea" ? "Water" : "Plain";
            // Model 10, for example, gets columns 4 and 5 of row 1, which is placed at map row 2;
            // doubling the row leaves an empty one between for the captions.
            var col = i % PairsPerRow * 2;
            var row = i / PairsPerRow;
            for (var s = 0; s < 2; s++)
            {
                var at = Origin(col + s, row * 2);
                Place(BattleModels.HexPrefix + ground, field, at);
                // Measured from the hex top at 1: the record's offset is added, and ships sit 0.1
                // lower.
                var lift = 1f + JsonOperation.getFloat(rec, "hofs", 0) + (type == "Sea" ? -0.1f : 0);
                var model = Place(path, field, at + new Vector3(0, lift, 0));
                // A template that fails to load leaves its hex and caption standing, but nothing
                // to tint or probe.
                if (model == null) continue;
                model.Transform.LocalEulerAngles = new Vector3(0, 150, 0);
                var r = BattleModels.TintRenderer(model);
                if (r != null) r.Material = BattleModels.SideMaterial(sides[s]);
                if (s == 0) shown.Add((name, type, model));
            }
            // Half a pitch to the side centres the single caption between the two hexes of the
            // pair.
            labels.Add(field.Transform, Origin(col, row * 2) + new Vector3(Pitch / 2, 1.0f, 0.6f), name);
        }

        // the effects, replayed every few seconds
        var fx = cat.Effects.Where(p => !p.Contains("bombdead", StringComparison.Ordinal) || p.EndsWith("bombdead1", StringComparison.Ordinal)).ToList();
        // The bombdead effects have been cut down to those ending in bombdead1, so the index runs
        // over the filtered list, not over the whole catalogue that the summary line counts.
        for (var i = 0; i < fx.Count; i++)
        {
            // Each effect owns two neighbouring columns, a source and a target: effect 2 uses
            // columns 7 and 8.
            var at = Origin(i * 2 + 3, -4);
            Place(BattleModels.HexPrefix + "Plain", field, at);
            Place(BattleModels.HexPrefix + "Plain", field, Origin(i * 2 + 4, -4));
            var t = Assets.LoadTemplate(fx[i]);
            if (t == null) continue;
            var go = t.Instantiate(field.Transform);
            // The effect starts hidden, and its replay component goes on a separate object that
            // holds its transform.
            go.SetActive(false);
            var from = at + new Vector3(0, 1.25f, 0);
            var to = Origin(i * 2 + 4, -4) + new Vector3(0, 1.25f, 0);
            // Effects ending in shot3 or shot4 travel to the target hex; the others stay at the
            // source and merely aim at it.
            var moves = fx[i].EndsWith("shot3", StringComparison.Ordinal) || fx[i].EndsWith("shot4", StringComparison.Ordinal);
            var length = fx[i].Contains("bombdead", StringComparison.Ordinal) ? 2f : fx[i].EndsWith("bomb", StringComparison.Ordinal) ? 1f : 0.5f;
            new GameObject("Replay " + go.Name).AddComponent<EffectReplay>(p => { p.Effect = go.Transform; p.From = from; p.To = moves ? to : from; p.Aim = to; p.Length = length; });
            labels.Add(field.Transform, at + new Vector3(Pitch / 2, 1.0f, 0.6f), fx[i][BattleModels.EffectPrefix.Length..]);
        }

        // Rounds up so that a part-filled row counts: 17 models make (17 + 7) / 8 = 3 rows.
        var rows = (cat.Units.Count + PairsPerRow - 1) / PairsPerRow;
        // Sixteen columns run from 0 to 15, so the middle is 7.5 pitches across. With 3 rows the
        // centre lies at z -1.5.
        var centre = new Vector3((PairsPerRow * 2 - 1) * Pitch / 2, 1f, -(rows * 2 - 3) / 2f);
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40; c.NearClip = 0.3f; c.FarClip = 200; c.BackgroundColor = new Color(0.52f, 0.66f, 0.80f);
        });
        // a model name (e.g. INF) brings the camera close to that pair, as the attack close-up sees units
        var near = shown.FirstOrDefault(m => args.Contains(m.Item1)).Item3;
        // With no matching name the lookup yields a default tuple whose model is null, which
        // selects the whole-gallery view. Names must match exactly, case included. The close-up
        // centre is moved half a pitch so that both colours of the pair are in view.
        if (near != null)
            camGo.AddComponent<Orbit>(o => { o.Centre = near.Transform.Position + new Vector3(Pitch / 2, 0.1f, 0); o.Radius = 1.5f; o.Height = 0.9f; o.Speed = still ? 0 : 0.3f; o.Angle = angle; });
        else
            camGo.AddComponent<Orbit>(o => { o.Centre = centre; o.Radius = 8.5f; o.Height = 16.5f; o.Speed = still ? 0 : 0.08f; o.Angle = angle; });
        labels.Camera = camGo.GetComponent<Camera>();
        // The probe has to sit on the camera's own object, since it fetches the Camera from there.
        if (still) camGo.AddComponent<Probe>(p => p.Models = shown);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "models {0} hexes {1} units {2} effects {3} placeholders",
            hexes.Count, cat.Units.Count, cat.Effects.Count, cat.Missing.Count));
        if (still)
            foreach (var path in hexes.Concat(cat.Units))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "triangles {0} {1}", path, Triangles(path)));
    }

    private static int Triangles(string path)
    {
        // Counts on a temporary copy, whose renderers are gathered before it is destroyed. A
        // missing template counts as 0 triangles, and so does a renderer without a mesh.
        var go = Assets.LoadTemplate(path)?.Instantiate();
        if (go == null) return 0;
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, true);
        GameObject.Destroy(go);
        return list.Sum(r => r.Mesh?.TriangleCount ?? 0);
    }

    private static JsonDict? UnitRecord(JsonDict units, string model)
    {
        // Finds the data record behind a model name, and the first match wins. With lvres, one
        // extra character is allowed after the resource name: "TNK2" matches "TNK" because 4 = 3 +
        // 1 and the start agrees. No match gives null, which callers read as defaults.
        foreach (var (id, rec) in units)
        {
            var res = JsonOperation.getString(rec, "res", "") ?? "";
            if (res == model || (JsonOperation.getBool(rec, "lvres") && model.Length == res.Length + 1 && model.StartsWith(res, StringComparison.Ordinal)))
                return rec as JsonDict;
        }
        return null;
    }

    private static Vector3 Origin(int x, int z) => HexBoard.HexOrigin(x, z, 0);

    /// <summary>
    /// Returns null when the template can't be loaded, so callers that go on to use the object must
    /// check. The position is relative to the parent.
    /// </summary>
    private static GameObject? Place(string path, GameObject parent, Vector3 at)
    {
        var t = Assets.LoadTemplate(path);
        if (t == null) return null;
        var go = t.Instantiate(parent.Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    // Prints, once, where each model's middle lands on screen (window pixels from the top-left).
    private sealed class Probe : Component
    {
        public List<(string name, string type, GameObject model)> Models = new();
        private bool _done;

        protected override void LateUpdate()
        {
            // Runs on the first late update only; later frames return at once.
            if (_done) return;
            _done = true;
            var cam = GetComponent<Camera>()!;
            foreach (var (name, type, model) in Models)
            {
                var s = cam.WorldToScreenPoint(model.Transform.Position + new Vector3(0, 0.12f, 0));
                // A depth of 0 or less means the point is not in front of the camera, so its
                // screen position would be meaningless.
                if (s.Z <= 0) continue;
                // Screen y counts from the bottom and the printout from the top, hence the flip: y
                // 700 in a 720 high window prints as 20.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "probe {0} {1:0} {2:0} {3}", name, s.X, Screen.Height - s.Y, type));
            }
        }
    }

    private sealed class Labels : Component, IOverlayPass
    {
        public int Order => 10_000;
        public Camera? Camera;
        /// <summary>
        /// Positions are kept in the parent's space and projected anew at each draw, so captions
        /// follow as the camera circles.
        /// </summary>
        private readonly List<(Transform parent, Vector3 at, string text)> _items = new();

        public void Add(Transform parent, Vector3 at, string text) => _items.Add((parent, at, text));

        public void Draw()
        {
            // The overlay is registered before the camera exists, so a draw in between has to do
            // nothing.
            if (Camera == null) return;
            foreach (var (parent, at, text) in _items)
            {
                var s = Camera.WorldToScreenPoint(parent.TransformPoint(at));
                if (s.Z <= 0) continue;
                var w = OverlayText.Measure(text, 16);
                // Shifts left by half the text width to centre it on the point; the box adds 4
                // pixels on each side, so 50 wide text gets a 58 wide box.
                var x = (int)s.X - w / 2;
                var y = Screen.Height - (int)s.Y;
                OverlayText.Box(x - 4, y - 2, w + 8, 20, new Color32(16, 20, 28, 150));
                OverlayText.Draw(text, x, y, 16, new Color32(240, 242, 246, 255));
            }
        }
    }
}
