/*
 * Checks the models and effects that BattleModels builds from the master data. Tests that load a
 * template call BattleModels.Register first, then fetch the template by path, instantiate it and
 * inspect its mesh, vertex colours, material or live particles. The paths expected of hexes and
 * units are worked out from the data here, not taken from the returned catalogue, so an entry the
 * catalogue leaves out still shows up. The engine is static state: the constructor starts it
 * headless and Dispose resets it around every test.
 */
using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters because they start and
/// reset the same static engine.
/// </summary>
[Collection(MenuScreensTests.Collection)]
public class BattleModelsTests : IDisposable
{
    /// <summary>
    /// Parses the text again on each call, so a test may change its own copy, as the one that adds
    /// a unit does.
    /// </summary>
    private static JsonDict Master() => (JsonDict)JsonReader.Parse(TextResource.Load("Data/masterJson"))!;

    public BattleModelsTests() => Headless.Start();

    public void Dispose() => Engine.Reset();

    // The names the start-up asks for, worked out from the data on their own.
    private static IEnumerable<string> UnitModelPaths(JsonDict master)
    {
        // A unit with lvres set has one model per level: a res of "CT" gives CT0, CT1, CT2 and
        // CT3. Otherwise res is the whole name.
        foreach (var (_, rec) in JsonOperation.getDictionary(master, "Unit")!)
        {
            var res = JsonOperation.getString(rec, "res", "")!;
            if (JsonOperation.getBool(rec, "lvres"))
                for (var i = 0; i < 4; i++) yield return "Prefabs/Unit/" + res + i.ToString(CultureInfo.InvariantCulture);
            else yield return "Prefabs/Unit/" + res;
        }
    }

    private static List<ParticleSystem> Particles(GameObject go)
    {
        var list = new List<ParticleSystem>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Every_hex_and_unit_of_the_master_data_has_its_own_model_that_builds()
    {
        var master = Master();
        // Capturing has to begin before Register, or errors logged while registering would be
        // missed.
        using var log = Log.Capture();
        var cat = BattleModels.Register(master);
        Assert.Empty(cat.Missing);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        var hexPaths = JsonOperation.getList(master, "Hex")!.Select(h => "Prefabs/Hex/" + JsonOperation.getString(h, "res", "")).ToList();
        foreach (var path in hexPaths.Append(BattleModels.HexSpritePath).Concat(UnitModelPaths(master)))
        {
            var t = Assets.LoadTemplate(path);
            Assert.True(t != null, "no template " + path);
            var go = t!.Instantiate();
            // The instance carries the bare last part of the path, so "Prefabs/Hex/Water" must
            // give "Water" with no suffix.
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..], go.Name);
            // This one path is drawn by a sprite, so the mesh checks below cannot apply to it.
            if (path == BattleModels.HexSpritePath)
            {
                Assert.NotNull(go.GetComponent<SpriteRenderer>()?.Sprite);
                continue;
            }
            var mesh = go.GetComponent<MeshRenderer>()?.Mesh;
            Assert.True(mesh != null && mesh.TriangleCount > 0, path + " draws nothing");
            // modest meshes: the map holds up to 1600 hexes and 120 units
            var tris = mesh!.TriangleCount;
            // At these limits a full map stays under 1600 x 400 = 640,000 triangles for hexes and
            // 120 x 1500 = 180,000 for units.
            Assert.True(tris < (path.StartsWith("Prefabs/Hex/") ? 400 : 1500), $"{path} has {tris} triangles");
            GameObject.Destroy(go);
        }
    }

    // The side-coloured parts sample the palette's first texel, the parts in their own colours the second.
    private static bool SidePart(Mesh mesh, int i) => mesh.Uv[i].X < 0.5f;

    [Fact]
    public void A_unit_model_is_one_draw_whose_side_parts_alone_take_the_material_colour()
    {
        var master = Master();
        BattleModels.Register(master);
        foreach (var path in UnitModelPaths(master))
        {
            var go = Assets.LoadTemplate(path)!.Instantiate();
            var renderers = new List<MeshRenderer>();
            go.GetComponentsInChildren(renderers, true);
            // Inactive children are counted too, so a hidden second renderer also fails.
            Assert.True(renderers.Count == 1, path + ": more than one draw");
            // the side parts are white or grey, so the material alone gives their colour
            var mesh = renderers[0].Mesh!;
            var side = Enumerable.Range(0, mesh.Vertices.Length).Where(i => SidePart(mesh, i)).Select(i => mesh.Colors![i]).ToList();
            // At least one pure white vertex is needed for the side colour to appear at full
            // strength somewhere on the model.
            Assert.Contains(side, c => c.r == 255 && c.g == 255 && c.b == 255);
            // Equal channels only scale the brightness; an uneven vertex colour would shift the
            // hue of the side colour it multiplies.
            Assert.True(side.All(c => c.r == c.g && c.g == c.b), path + ": a side-coloured part has a coloured vertex");
        }
        var tank = BattleModels.TintRenderer(Assets.LoadTemplate("Prefabs/Unit/TNK")!.Instantiate())!;
        Assert.Contains(Enumerable.Range(0, tank.Mesh!.Vertices.Length), i => !SidePart(tank.Mesh, i));

        // the palette: the side colour, and white for the parts in their own colours
        var red = BattleModels.SideMaterial(new Color(0.8f, 0.1f, 0.1f));
        // 0.8 x 255 = 204, and 0.1 x 255 = 25.5, which rounds up to 26.
        Assert.Equal(new Color32(204, 26, 26, 255), red.Texture!.Pixels[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), red.Texture.Pixels[1]);
        // The side colour lives in the texture alone. A tinted material colour would also stain
        // the parts that sample the white texel.
        Assert.Equal(Color.white, red.Color);
        Assert.Equal(0.8f, BattleModels.SideColorOf(red).r, 3);
        BattleModels.ApplySideMaterial(tank.GameObject, red);
        Assert.Same(red, tank.Material);

        // two instances do not share the material the battle swaps
        var other = Assets.LoadTemplate("Prefabs/Unit/TNK")!.Instantiate();
        Assert.NotSame(red, BattleModels.TintRenderer(other)!.Material);
    }

    [Fact]
    public void Every_unit_and_building_wears_its_side_colour_in_a_ring_framed_by_dark_edges_that_reads_on_every_terrain()
    {
        var master = Master();
        BattleModels.Register(master);
        // Terrain colours are used as they stand, while the army colours below are divided by 255,
        // so that both are compared on a 0 to 1 scale.
        var terrains = JsonOperation.getList(master, "Hex")!.Select(h => JsonOperation.getList(h, "col")!)
            .Select(c => new System.Numerics.Vector3(JsonOperation.objectToFloat(c[0], 0), JsonOperation.objectToFloat(c[1], 0), JsonOperation.objectToFloat(c[2], 0))).ToList();
        var sides = JsonOperation.getList(master, "Color")!.Cast<List<object?>>()
            .Select(c => new Color(JsonOperation.objectToFloat(c[0], 0) / 255f, JsonOperation.objectToFloat(c[1], 0) / 255f, JsonOperation.objectToFloat(c[2], 0) / 255f)).ToList();
        foreach (var path in UnitModelPaths(master))
        {
            var model = Assets.LoadTemplate(path)!.Instantiate();
            var mesh = BattleModels.TintRenderer(model)!.Mesh!;
            var all = Enumerable.Range(0, mesh.Vertices.Length).ToList();

            // the band: full-white side parts (so exactly the side colour), facing up, the lowest such, all round the model
            var flat = all.Where(i => SidePart(mesh, i) && mesh.Normals[i].Y > 0.99f && mesh.Colors![i] is { r: 255, g: 255, b: 255 }).Select(i => mesh.Vertices[i]).ToList();
            // Min throws on an empty list, so a model with no white, upward side vertex already
            // fails here.
            var y = flat.Min(v => v.Y);
            // The small tolerance gathers vertices at the same height despite float rounding and
            // leaves out higher flat parts such as roofs.
            var band = flat.Where(v => MathF.Abs(v.Y - y) < 0.0005f).ToList();
            Assert.True(band.Count >= 12, path + ": no side-coloured ring");
            // Horizontal distance from the model's vertical axis; height plays no part.
            static float R(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            Assert.True(band.All(v => R(v) > 0.18f), path + ": the ring runs through the model's middle");
            // One band vertex in each quadrant shows that the ring goes round the model and is not
            // just a patch on one side.
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                Assert.Contains(band, v => v.X * sx > 0 && v.Z * sz > 0);

            // dark edges in their own colour just outside and just inside the band, at its height
            var edges = all.Where(i => !SidePart(mesh, i) && MathF.Abs(mesh.Vertices[i].Y - y) < 0.003f && Luma(mesh.Colors![i]) < 0.15f).ToList();
            // The count is tested first because Max and Min would throw on an empty list. The
            // outermost edge must lie beyond the band and the innermost inside it.
            Assert.True(edges.Count > 0 && edges.Max(i => R(mesh.Vertices[i])) > band.Max(R) && edges.Min(i => R(mesh.Vertices[i])) < band.Min(R),
                path + ": the ring is not framed by dark edges");
            var edge = mesh.Colors![edges[0]];

            // every colour of the data reaches the band through the one tinting call; on every terrain either
            // the band itself or its dark frame stands out clearly
            foreach (var side in sides)
            {
                var m = BattleModels.SideMaterial(side);
                BattleModels.ApplySideMaterial(model, m);
                Assert.Same(m, BattleModels.TintRenderer(model)!.Material);
                var shown = BattleModels.SideColorOf(m);
                var bandColour = new System.Numerics.Vector3(shown.r, shown.g, shown.b);
                var edgeColour = new System.Numerics.Vector3(edge.r, edge.g, edge.b) / 255f;
                foreach (var t in terrains)
                    Assert.True(MathF.Max(System.Numerics.Vector3.Distance(bandColour, t), System.Numerics.Vector3.Distance(edgeColour, t)) > 0.35f,
                        $"{path}: side colour {side} is lost on terrain {t}");
            }
            GameObject.Destroy(model);
        }
    }

    private static float Luma(Color32 c) => (0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b) / 255f;

    [Fact]
    public void An_acted_unit_is_greyed_and_darker_but_keeps_its_hue()
    {
        // The yellow is the tight case for the hue check: red leads green by only 0.05, so uneven
        // greying would soon swap them.
        foreach (var side in new[] { new Color(0.8f, 0.1f, 0.1f), new Color(0.94f, 0.89f, 0.26f), new Color(0f, 0.45f, 0.7f) })
        {
            var normal = BattleModels.SideColorOf(BattleModels.SideMaterial(side));
            var acted = BattleModels.SideColorOf(BattleModels.SideMaterial(side, acted: true));
            float Lum(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            float Spread(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));
            // For the first colour the normal luminance is 0.24 + 0.059 + 0.011 = 0.31, so the
            // acted one must stay below about 0.23. Its spread of 0.7 must fall below 0.35.
            Assert.True(Lum(acted) < Lum(normal) * 0.75f);
            Assert.True(Spread(acted) < Spread(normal) * 0.5f);
            // the strongest channel stays the strongest
            Assert.Equal(Strongest(normal), Strongest(acted));
        }
        // Ties go to the earlier channel, red before green before blue.
        static int Strongest(Color c) => c.r >= c.g && c.r >= c.b ? 0 : c.g >= c.b ? 1 : 2;
    }

    [Fact]
    public void City_levels_differ_in_the_root_mesh_so_a_level_change_can_swap_it()
    {
        BattleModels.Register(Master());
        // GetComponent reads the root object only, which is where the mesh has to be if a level
        // change is to replace it.
        var meshes = Enumerable.Range(0, 4)
            .Select(i => Assets.LoadTemplate("Prefabs/Unit/CT" + i)!.Instantiate().GetComponent<MeshRenderer>()!.Mesh!).ToList();
        Assert.Equal(4, meshes.Distinct().Count());
        Assert.True(meshes[3].TriangleCount > meshes[0].TriangleCount, "a bigger city should have more buildings");
    }

    [Fact]
    public void Effects_exist_for_every_shot_the_units_fire_for_bomb_and_for_each_army_colour()
    {
        var master = Master();
        BattleModels.Register(master);
        // Has to run before unitDB is read on the next line.
        UnitInfo.SetMasterData(master);
        // Only units with some attack above zero need a shot. The army effects are numbered from
        // zero, so three colours would ask for bombdead0 to bombdead2. Units may share a shot,
        // hence Distinct.
        var names = UnitInfo.unitDB.Values.Where(u => u.attack.Any(a => a > 0)).Select(u => "shot" + u.shotEffect)
            .Append("bomb")
            .Concat(Enumerable.Range(0, JsonOperation.getList(master, "Color")!.Count).Select(i => "bombdead" + i))
            .Distinct().ToList();
        // Guards the list itself: without a known shot name in it, the loop could pass having
        // checked no shots.
        Assert.Contains("shotl1", names);
        foreach (var name in names)
        {
            var t = Assets.LoadTemplate("Prefabs/Effect/" + name);
            Assert.True(t != null, "no effect " + name);
            var fx = t!.Instantiate();
            var ps = Particles(fx).FirstOrDefault();
            Assert.True(ps != null, name + " has no particle system");
            // the pool rewinds it and lets it run: something shows within a few frames
            ps!.Restart();
            Headless.Frames(3);
            // Sums over every system in the effect, so particles from a child system count as
            // well.
            Assert.True(Particles(fx).Sum(p => p.ParticleCount) > 0, name + " shows nothing");
            GameObject.Destroy(fx);
        }
    }

    [Fact]
    public void An_effect_moved_after_it_is_built_goes_off_where_it_was_put()
    {
        BattleModels.Register(Master());
        // the pool builds an effect under itself, then moves it to the target
        var fx = Assets.LoadTemplate("Prefabs/Effect/bombdead1")!.Instantiate();
        // This point is 7 units from the origin (36 + 4 + 9 = 49), so particles left where the
        // effect was built fall far outside the 0.6 allowed below.
        var target = new System.Numerics.Vector3(6, 2, -3);
        fx.Transform.Position = target;
        Headless.Frames(2);
        var all = Particles(fx).SelectMany(p => p.Particles.ToArray()).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(all);
        Assert.All(all, p => Assert.True(System.Numerics.Vector3.Distance(p.Position, target) < 0.6f, $"a particle at {p.Position}"));

        // switched off and on again elsewhere (reused), it goes off there
        fx.SetActive(false);
        // Moved while inactive, so that switching on happens at the new place. The two places are
        // 14 units apart, and a particle surviving from the first burst would fail the check.
        fx.Transform.Position = -target;
        fx.SetActive(true);
        Headless.Frames(2);
        Assert.All(Particles(fx).SelectMany(p => p.Particles.ToArray()), p => Assert.True(System.Numerics.Vector3.Distance(p.Position, -target) < 0.6f));
    }

    [Fact]
    public void A_kind_without_a_model_is_reported_and_still_gets_a_placeholder()
    {
        var master = Master();
        var units = JsonOperation.getDictionary(master, "Unit")!;
        // The attack value makes the unit need a shot, and sef names it, so this one record lacks
        // both a model and an effect, "shotq9". Without lvres it asks for a single model path.
        units["ZZZ"] = new JsonDict { ["type"] = "Land", ["res"] = "ZZZ", ["attack"] = new JsonDict { ["Land"] = 5L }, ["sef"] = "q9" };
        using var log = Log.Capture();
        var cat = BattleModels.Register(master);
        // The comparison is ordered: the unit model is reported before the effect.
        Assert.Equal(new[] { "Prefabs/Unit/ZZZ", "Prefabs/Effect/shotq9" }, cat.Missing);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Prefabs/Unit/ZZZ"));
        Assert.NotNull(Assets.LoadTemplate("Prefabs/Unit/ZZZ")!.Instantiate().GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Registering_again_gives_the_same_catalogue_and_working_templates()
    {
        var first = BattleModels.Register(Master());
        var second = BattleModels.Register(Master());
        Assert.Equal(first.Hexes, second.Hexes);
        Assert.Equal(first.Units, second.Units);
        Assert.Equal(first.Effects, second.Effects);
        Assert.NotNull(Assets.LoadTemplate("Prefabs/Hex/Water")!.Instantiate().GetComponent<MeshRenderer>());
        using var log = Log.Capture();
        // Null data gives an empty catalogue and a logged error, not an exception.
        Assert.Empty(BattleModels.Register((JsonDict?)null).Units);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
