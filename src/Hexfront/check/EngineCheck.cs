/*
 * Builds a repeatable scene that exercises the renderer: hexes, units, smoke, a cursor sprite, a
 * camera and a readout. Build makes the terrain first and keeps each hex's height and kind in two
 * arrays; units, smoke, cursor and Probe all read their places from these. Hexes are numbered x +
 * z * Size throughout, and that number is also in their object names, which Probe relies on. Bob
 * moves the unit models, and FrameReadout measures time in Update and draws the finished text as
 * an overlay.
 */
using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.Raylib;

/// <summary>
/// The renderer's check and benchmark scene: a 30 × 30 field of hex prisms of varied heights and
/// terrain colours, 100 small unit models in four army colours, an orbiting camera and a
/// frame-time readout. With --probe the camera holds still and the first frame prints, for a few
/// unobstructed hexes, where their top centre lands on screen and the colour it should have.
/// </summary>
public sealed class EngineCheck : ICheckScene
{
    public string Flag => "--engine-check";
    public string Usage => "--engine-check     renderer check scene (add --probe to print hex positions, --bench N to time N frames)";
    public IReadOnlyList<LaunchOption> Options { get; } = new[] { new LaunchOption("--probe") };

    /// <summary>
    /// Hexes per side, so ids run from 0 to 899; id % Size gives the column back and id / Size the
    /// row.
    /// </summary>
    internal const int Size = 30;
    internal const float ColumnPitch = HexBoard.ColumnPitch;

    /// <summary>
    /// The order is part of the logic: a hex's kind is an index into this array, and kind 0 is
    /// treated as water when heights and units are chosen.
    /// </summary>
    private static readonly Color[] Terrain =
    {
        new(0.20f, 0.45f, 0.78f), // water
        new(0.86f, 0.78f, 0.52f), // sand
        new(0.42f, 0.68f, 0.30f), // grass
        new(0.20f, 0.45f, 0.22f), // forest
        new(0.55f, 0.52f, 0.48f), // rock
        new(0.93f, 0.94f, 0.97f), // snow
    };

    private static readonly Color[] Armies =
    {
        new(0.85f, 0.22f, 0.18f), new(0.20f, 0.40f, 0.90f), new(0.95f, 0.80f, 0.20f), new(0.30f, 0.75f, 0.35f),
    };

    public void Build(IReadOnlyList<string> args)
    {
        var probe = args.Contains("--probe");
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.36f, 0.40f, 0.48f);

        var map = new GameObject("Map");
        var heights = new int[Size * Size];
        var kinds = new int[Size * Size];
        // The first radius comes from columns of flat-topped hexagons standing 1.5 radii apart,
        // the second makes a hexagon exactly 1 deep between its flat sides. The factor 0.965
        // shrinks both, which leaves a thin gap between neighbours. The top lies at y = 1, hence
        // the 1 added wherever something stands on a hex.
        var hexMesh = MeshShapes.HexPrism(ColumnPitch / 1.5f * 0.965f, 0.5f / MathF.Sin(MathF.PI / 3) * 0.965f, -0.6f, 1f);
        // One material per terrain kind, shared by all hexes of that kind.
        var materials = Terrain.Select((c, i) => new Material("terrain" + i, c)).ToArray();
        for (var z = 0; z < Size; z++)
            for (var x = 0; x < Size; x++)
            {
                var id = x + z * Size;
                // Broad shapes give three quarters and finer detail one quarter, so the sum stays
                // between 0 and 1. The shift by 7 and 3 makes the detail read another part of the
                // lattice.
                var n = Noise(x * 0.16f, z * 0.16f) * 0.75f + Noise(x * 0.45f + 7, z * 0.45f + 3) * 0.25f;
                var kind = n < 0.30f ? 0 : n < 0.37f ? 1 : n < 0.55f ? 2 : n < 0.68f ? 3 : n < 0.8f ? 4 : 5;
                // Water is flat at 0; elsewhere height grows with the noise. For n = 0.5 the kind
                // is 2 and the height round(0.2 * 14) = round(2.8) = 3.
                var h = kind == 0 ? 0 : (int)MathF.Round((n - 0.3f) * 14f);
                heights[id] = h;
                kinds[id] = kind;
                var hex = new GameObject("HEX" + id, map.Transform);
                hex.Transform.LocalPosition = HexOrigin(x, z, h);
                hex.AddComponent<MeshRenderer>(r => { r.Mesh = hexMesh; r.Material = materials[kind]; });
                // The box reaches from 0.2 - 0.8 = -0.6 to 0.2 + 0.8 = 1, so its top matches the
                // prism's. Probe compares ray hits with that top and would reject hexes if the two
                // drifted apart.
                hex.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0.2f, 0); c.Size = new Vector3(1.0f, 1.6f, 1.1f); });
            }
        // Called while the map holds only hexes. Units and the cursor are added afterwards because
        // they move or fade and must not become part of the static geometry.
        StaticBatch.Build(map);

        // The fixed seed repeats the same layout, which keeps pictures and timings comparable.
        // Adding or reordering a draw below changes all later units.
        var rnd = new Random(7);
        var used = new HashSet<int>();
        var models = new[] { UnitModels.Tank(), UnitModels.Plane(), UnitModels.Ship(), UnitModels.Truck() };
        for (var i = 0; i < 100; i++)
        {
            int id;
            // Add returns false for a hex already taken, so the draw repeats until a free one
            // turns up; with 100 units on 900 hexes that is soon.
            do id = rnd.Next(Size * Size); while (!used.Add(id));
            var x = id % Size;
            var z = id / Size;
            // An index into the models: water gets a ship. On land a quarter become planes, a
            // third of the rest trucks, also a quarter of all, and the remaining half tanks.
            var kind = kinds[id] == 0 ? 2 : rnd.Next(4) == 0 ? 1 : rnd.Next(3) == 0 ? 3 : 0;
            var unit = new GameObject("UNIT" + i, map.Transform);
            unit.Transform.LocalPosition = HexOrigin(x, z, heights[id]) + new Vector3(0, 1, 0);
            unit.Transform.LocalEulerAngles = new Vector3(0, 60 * rnd.Next(6), 0);
            var army = Armies[i % Armies.Length];
            // The outer object holds the place and facing, this child the mesh. Bob overwrites the
            // local position of the first child, so the model must be that child and the unit
            // itself stays on its hex.
            var modelObj = new GameObject("UNIT" + i, unit.Transform);
            modelObj.AddComponent<MeshRenderer>(r => { r.Mesh = models[kind]; r.Material = new Material("army", army); });
            modelObj.AddComponent<MeshCollider>();
            // Only planes and ships bob. The phase grows with the unit's number so that they don't
            // rise and fall together.
            if (kind is 1 or 2) unit.AddComponent<Bob>(b => { b.Period = kind == 1 ? 2.4f : 3.1f; b.Height = kind == 1 ? 0.1f : 0.05f; b.Phase = i * 0.37f; });
        }
        foreach (var spot in new[] { 33, 412, 777 })
        {
            var fx = new GameObject("Smoke", map.Transform);
            fx.Transform.LocalPosition = HexOrigin(spot % Size, spot / Size, heights[spot]) + new Vector3(0, 1.1f, 0);
            fx.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = true; p.Burst = 0; p.EmissionRate = 14; p.Lifetime = new Vector2(1.2f, 2f);
                p.Speed = new Vector2(0.05f, 0.2f); p.UpwardSpeed = 0.6f; p.Gravity = new Vector3(0.08f, 0.05f, 0);
                p.StartSize = new Vector2(0.25f, 0.4f); p.EndSizeFactor = 3f; p.Additive = false;
                p.StartColor = new Color(0.22f, 0.22f, 0.24f, 0.8f); p.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
            });
        }

        // a blinking hex cursor sprite lying on one hex, as the battle marks hexes
        var cursorHex = 14 + 15 * Size;
        // Hex 464, column 14 and row 15. The sprite lies 0.01 above the top face, so the two don't
        // fight for the same depth, and is turned 90 degrees to lie flat.
        var cursor = new GameObject("Cursor", map.Transform);
        cursor.Transform.LocalPosition = HexOrigin(cursorHex % Size, cursorHex / Size, heights[cursorHex]) + new Vector3(0, 1.01f, 0);
        cursor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        cursor.AddComponent<SpriteRenderer>(r => r.Sprite = HexOutlineSprite());
        cursor.AddComponent<TweenAlpha>(t => { t.from = 1; t.to = 0.25f; t.duration = 0.6f; t.style = Tween.Style.PingPongLoop; });

        // The middle of the field, in world space for the camera to circle. Rows run towards
        // negative z, so with 30 of them z is -14.5 - 0.25 = -14.75.
        var centre = map.Transform.TransformPoint(new Vector3((Size - 1) * ColumnPitch / 2, 0.4f, -(Size - 1) / 2f - 0.25f));
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 42;
            c.NearClip = 0.5f;
            c.FarClip = 200;
            c.BackgroundColor = new Color(0.52f, 0.66f, 0.80f);
        });
        // With --probe the speed is 0, so the printed positions still hold in a picture saved some
        // frames later.
        camGo.AddComponent<Orbit>(o => { o.Centre = centre; o.Radius = 24; o.Height = 20; o.Speed = probe ? 0 : 0.12f; o.Angle = -1.9f; });
        var readout = new GameObject("Readout").AddComponent<FrameReadout>();
        // The readout is both a component, which gives it Update, and an overlay pass, which gives
        // it Draw.
        Engine.AddOverlay(readout);
        if (probe) camGo.AddComponent<Probe>(p => { p.Map = map; p.Kinds = kinds; p.Heights = heights; p.Palette = Terrain; });
    }

    // A flat-topped hexagon ring, drawn in code; 100 pixels per world unit like the map's hexes.
    private static Sprite HexOutlineSprite()
    {
        // The same radii as the hex mesh without the shrink factor, in pixels: rz is about 57.7,
        // which puts the flat sides 50 pixels from the centre.
        const int w = 104, h = 116;
        float rx = ColumnPitch / 1.5f * 100, rz = 0.5f / MathF.Sin(MathF.PI / 3) * 100;
        var tex = Texture2D.Create("hexcursor", w, h, (x, y) =>
        {
            // distance to the hexagon's edge in its own stretched frame
            var px = MathF.Abs(x + 0.5f - w / 2f) / rx;
            var py = MathF.Abs(y + 0.5f - h / 2f) / rz;
            // A distance that is 1 all along the hexagon's edge: a corner has px = 1 and py = 0, a
            // flat side has py = sin 60°.
            var d = MathF.Max(py / MathF.Sin(MathF.PI / 3), px + py / MathF.Sqrt(3));
            // Two ramps multiplied make a ring with soft edges: opacity rises from 0.66 to 0.71,
            // is full up to 0.93 and is gone at 0.97.
            var a = Math.Clamp((d - 0.66f) / 0.05f, 0, 1) * Math.Clamp((0.97f - d) / 0.04f, 0, 1);
            return new Color32(255, 214, 64, (byte)(a * 255));
        });
        return new Sprite("hexcursor", tex, pixelsPerUnit: 100);
    }

    internal static Vector3 HexOrigin(int x, int z, int h) => HexBoard.HexOrigin(x, z, h);

    // Smooth value noise from a hashed lattice; deterministic.
    private static float Noise(float x, float z)
    {
        // Floor rather than a plain cast, which would round negative coordinates towards zero and
        // break the lattice there.
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        // Eases the fraction so the slope is zero at both ends and cells join without creases:
        // 0.25 becomes about 0.156, while 0.5 stays 0.5.
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return (a * (1 - fx) + b * fx) * (1 - fz) + (c * (1 - fx) + d * fx) * fz;
    }

    /// <summary>
    /// Mixes the coordinates into 16 bits and scales them to 0 to 1, both ends included. It relies
    /// on integer products wrapping around on overflow, so it must not run in a checked context.
    /// </summary>
    private static float Hash(int x, int z)
    {
        var h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    private sealed class Bob : Component
    {
        public float Period = 2, Height = 0.1f, Phase;
        private Transform? _model;

        /// <summary>
        /// The model has to be attached before Start runs; without a child the component does
        /// nothing.
        /// </summary>
        protected override void Start() => _model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

        protected override void Update()
        {
            if (_model == null) return;
            var t = (Time.GameTime + Phase) / Period;
            // The added Height keeps the offset between 0 and twice Height, so a plane with 0.1
            // moves from 0 to 0.2 and never dips below its resting place.
            _model.LocalPosition = new Vector3(0, MathF.Sin(t * MathF.Tau) * Height + Height, 0);
        }
    }

    // Prints where a few visible hex tops land on screen and the colour they should show.
    private sealed class Probe : Component
    {
        public GameObject Map = null!;
        public int[] Kinds = null!, Heights = null!;
        public Color[] Palette = null!;
        private bool _done;

        protected override void LateUpdate()
        {
            if (_done) return;
            // Set first, so the report is printed for one frame only.
            _done = true;
            var cam = GetComponent<Camera>()!;
            var inv = CultureInfo.InvariantCulture;
            var printed = 0;
            var light = TopLight();
            foreach (var c in Palette)
            {
                var e = Lit(c, light);
                Console.WriteLine(string.Format(inv, "palette {0:0} {1:0} {2:0}", e.X, e.Y, e.Z));
            }
            // Steps of 37 from hex 17 scatter the samples over the field: 17, 54, 91 and so on, 24
            // candidates at most, of which the first 12 that pass are printed.
            for (var id = 17; id < Size * Size && printed < 12; id += 37)
            {
                var x = id % Size;
                var z = id / Size;
                var top = Map.Transform.TransformPoint(HexOrigin(x, z, Heights[id]) + new Vector3(0, 1, 0));
                var s = cam.WorldToScreenPoint(top);
                // Skips points behind the camera and those within 8 pixels of the window's edge.
                if (s.Z <= 0 || s.X < 8 || s.Y < 8 || s.X > Screen.Width - 8 || s.Y > Screen.Height - 8) continue;
                // Casts a ray back through the pixel; unless it meets this very hex, found by its
                // name, something else covers the point.
                if (!Physics.Raycast(cam.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit) || hit.GameObject.Name != "HEX" + id) continue;
                if (Vector3.Distance(hit.Point, top) > 0.05f) continue; // a neighbour or a unit is in front
                var e = Lit(Palette[Kinds[id]], light);
                // window pixels from the top-left, as in the saved picture
                Console.WriteLine(string.Format(inv, "probe {0} {1:0} {2:0} {3:0} {4:0} {5:0}", id, s.X, Screen.Height - s.Y, e.X, e.Y, e.Z));
                printed++;
            }
        }

        /// <summary>
        /// Light on a face that points straight up: ambient plus the sun scaled by the angle
        /// between them. The direction is negated because it points away from the light. The factor
        /// 1.15 has to equal what the renderer applies, or the expected colours won't match the
        /// picture.
        /// </summary>
        private static Vector3 TopLight()
        {
            var a = RenderSettings.AmbientColor;
            var l = RenderSettings.LightColor;
            var d = MathF.Max(0, Vector3.Dot(Vector3.UnitY, -Vector3.Normalize(RenderSettings.LightDirection)));
            return new Vector3(a.r, a.g, a.b) * 1.15f + new Vector3(l.r, l.g, l.b) * d;
        }

        /// <summary>
        /// Red light here is about 1.24, so water's 0.20 gives roughly 63 of 255, while snow's 0.93
        /// goes over 1 and is clamped to 255.
        /// </summary>
        private static Vector3 Lit(Color c, Vector3 light) =>
            Vector3.Clamp(new Vector3(c.r, c.g, c.b) * light, Vector3.Zero, Vector3.One) * 255f;
    }

    // Wall-clock frame time averaged over half a second (also true in fixed-step runs), drawn without allocating.
    private sealed class FrameReadout : Component, IOverlayPass
    {
        public int Order => 10_000;
        /// <summary>
        /// One buffer reused for each text; numbers are formatted straight into it, so no strings
        /// are created per frame. A longer text must still fit in 64 characters.
        /// </summary>
        private readonly char[] _text = new char[64];
        private int _length;
        private float _acc;
        private int _frames;
        private long _last;
        private bool _measured;

        protected override void Awake()
        {
            Span<char> buf = _text;
            Append(buf, ref _length, "frame -- ms");
        }

        protected override void Update()
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            // Zero marks that there is no earlier timestamp yet, so the first call adds no time.
            if (_last != 0) _acc += (float)System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
            _last = now;
            _frames++;
            // The first figure after a few frames (short screenshot runs), then every half second.
            if (_measured ? _acc < 0.5f : _frames < 10) return;
            _measured = true;
            // The average since the last figure: 30 frames in 0.5 s give 16.7 ms and 60 fps.
            var ms = _frames > 0 ? _acc / _frames * 1000f : 0;
            Span<char> buf = _text;
            var n = 0;
            Append(buf, ref n, "frame ");
            // Writes into the part of the buffer still free and reports the characters used, which
            // moves the end mark on for the next piece.
            ms.TryFormat(buf[n..], out var w, "0.0", CultureInfo.InvariantCulture); n += w;
            Append(buf, ref n, " ms  ");
            (ms > 0 ? 1000f / ms : 0).TryFormat(buf[n..], out w, "0", CultureInfo.InvariantCulture); n += w;
            Append(buf, ref n, " fps");
            // Draw shows only this many characters, so leftovers of a longer earlier text stay
            // hidden.
            _length = n;
            _acc = 0;
            _frames = 0;
        }

        /// <summary>
        /// Copies the text behind what is already there and moves n past it; CopyTo throws if it
        /// doesn't fit.
        /// </summary>
        private static void Append(Span<char> buf, ref int n, string s)
        {
            s.AsSpan().CopyTo(buf[n..]);
            n += s.Length;
        }

        public void Draw()
        {
            OverlayText.Box(8, 8, 230, 30, new Color32(16, 20, 28, 170));
            OverlayText.Draw(_text.AsSpan(0, _length), 16, 14, 20, new Color32(235, 240, 245, 255));
        }
    }
}
