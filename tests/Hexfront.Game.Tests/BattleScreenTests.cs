/*
 * Runs the battle screen frame by frame without a window and checks what a player would see on it
 * or find on disk. A typical test opens a mission with Open, drains the opening commands with
 * Settle where they would get in the way, then either calls the screen's objects directly or
 * queues a command in m_command and runs ProcCommand. Game time moves on only through Headless, so
 * waits are written slightly longer than the animation they cover. Tests that bypass Open assign
 * root themselves, because Dispose destroys the screen through it. Pools, input locks and hooks
 * are static, and the shared collection keeps xUnit from running these tests beside others that
 * use them.
 */
using System.Numerics;
using System.Text;
using Kiro;
using Kiro.Utility;
using Cmd = GameData.Command.Cmd;

/// <summary>The battle screen headless: map frame, units, marks, effects, life bars, saving, stars and refusals.</summary>
[Collection(MenuScreensTests.Collection)]
public class BattleScreenTests : BattleScreenTest
{
    [Fact]
    public void Hexes_stand_in_the_map_frame_and_a_unit_on_a_factory_stands_on_its_roof()
    {
        var s = Open(Mission("m05"));
        var gd = s.gameData!;
        var map = gd.map;
        // Columns stand 0.78125 apart and odd columns shift half a hex towards negative z, so
        // (1,0) is expected at z -0.5 and (3,5) at x 2.34375, z -5.5. A map height of 2 lifts the
        // hex by 0.25.
        foreach (var (x, z) in new[] { (0, 0), (1, 0), (2, 0), (3, 5) })
        {
            var hex = s.mapObjects!.GetHexObject(map.GetHexId(x, z))!;
            Assert.Equal("HEX" + map.GetHexId(x, z), hex.Name);
            var h = map.GetMap(x, z).height;
            var expect = new Vector3(x * 0.78125f, 0.125f * h, -z - (x % 2) * 0.5f);
            Assert.True(Vector3.Distance(expect, hex.Transform.LocalPosition) < 1e-5f, $"hex ({x},{z}) at {hex.Transform.LocalPosition}");
        }
        // The ids just below and just past the map's range must give null, not an exception.
        Assert.Null(s.mapObjects!.GetHexObject(-1));
        Assert.Null(s.mapObjects.GetHexObject(map.mapx * map.mapz));

        var factory = gd.units.First(u => u.enable && u.info.id == "FC");
        var tank = gd.units.First(u => u.enable && !u.info.building && u.info.type?.category == UnitType.Category.Gland);
        var ground = 0.125f * map.GetMap(factory.x, factory.z).height;
        // hexofs is indexed by terrain type and may be shorter than the list of types; a type past
        // its end counts as offset 0. With three entries, type 2 reads the last one and type 5
        // gives 0.
        var hexofs = factory.info.hexofs.Length > map.GetMap(factory.x, factory.z).type ? factory.info.hexofs[map.GetMap(factory.x, factory.z).type] : 0;
        Assert.Equal(ground + factory.info.hofs + hexofs, s.UnitHeight(factory, factory.x, factory.z), 4);
        var tankOfs = tank.info.hexofs.Length > map.GetMap(factory.x, factory.z).type ? tank.info.hexofs[map.GetMap(factory.x, factory.z).type] : 0;
        // On the factory's hex the tank rises by the factory's height plus its own two offsets;
        // the factory's hofs plays no part in this sum.
        Assert.Equal(ground + factory.info.height + tank.info.hofs + tankOfs, s.UnitHeight(tank, factory.x, factory.z), 4);
        // With a height of zero the roof and the ground would coincide, and the tank check above
        // would prove nothing.
        Assert.True(factory.info.height > 0);
    }

    // A wall stays where the neighbour is lower or missing (the map's edge, water beside land) and
    // goes where it is covered; nothing under a tile is kept.
    [Fact]
    public void A_hex_keeps_only_the_walls_that_can_be_seen()
    {
        var s = Open(new JsonDict { ["seed"] = 39 });
        var map = s.gameData!.map;
        // Counted so that the test cannot pass on a map where no wall was kept or none was left
        // out.
        int kept = 0, gone = 0;
        for (var z = 0; z < map.mapz; z++)
            for (var x = 0; x < map.mapx; x++)
            {
                var mesh = s.mapObjects!.GetHexObject(map.GetHexId(x, z))!.GetComponent<MeshRenderer>()!.Mesh!;
                // The top is measured on a fresh tile from the prefab, not on the mesh in the
                // scene, which has already lost faces.
                var top = HexBoard.HexOrigin(x, z, map.GetMap(x, z).height).Y + HexWalls.Top(OriginalTile(s, x, z));
                for (var d = 0; d < 6; d++)
                {
                    // A neighbour hides the wall when its top is level or higher. The 1e-4 margin
                    // absorbs float error: equal tops differ by 0, which is not below -1e-4, so
                    // the wall counts as covered. Off the map the first half is already true, and
                    // nx and nz are not used.
                    var seen = !map.Neighbour(x, z, d, out var nx, out var nz)
                        || HexBoard.HexOrigin(nx, nz, map.GetMap(nx, nz).height).Y + HexWalls.Top(OriginalTile(s, nx, nz)) < top - 1e-4f;
                    var has = HasWall(mesh, d);
                    Assert.True(seen == has, $"hex ({x},{z}) direction {d}: wall {(has ? "kept" : "left out")}");
                    if (has) kept++; else gone++;
                }
                var up = 0;
                // Three indices make one triangle, and the sum of its vertex normals gives the way
                // it faces. Below -0.5 of the length means tilted more than 30 degrees under the
                // horizon; above 0.9 means within about 26 degrees of straight up.
                for (var i = 0; i < mesh.Indices.Length; i += 3)
                {
                    var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
                    Assert.False(n.Y < -0.5f * n.Length(), $"hex ({x},{z}) keeps a face turned to the ground");
                    if (n.Y > 0.9f * n.Length()) up++;
                }
                // A lower limit on upward triangles, so that a trim which also took the visible
                // surface fails here.
                Assert.True(up >= 16, $"hex ({x},{z}) lost its top");
            }
        // More than half of the walls must be gone, otherwise the trimming would save little even
        // if each single decision were right.
        Assert.True(kept > 0 && gone > kept, $"{kept} walls kept, {gone} left out");
    }

    /// <summary>
    /// Instantiates the prefab of the hex's terrain type to get its untrimmed mesh. The map
    /// coordinates serve only to look up that type; the position on the map is added by the caller
    /// through HexOrigin.
    /// </summary>
    private static Mesh OriginalTile(GameMainViewController s, int x, int z)
    {
        var kind = s.gameData!.map.GetMap(x, z).type;
        return MapGameObjects.hexPrefabs[kind]!.Instantiate().GetComponent<MeshRenderer>()!.Mesh!;
    }

    // a wall of direction d: an upright face reaching the tile's bottom whose normal points to neighbour d
    private static bool HasWall(Mesh m, int d)
    {
        // Only the horizontal part of the offset is kept, so that the dot product below compares
        // compass directions alone.
        var o = HexBoard.NeighbourOffset(d);
        var dir = Vector3.Normalize(new Vector3(o.X, 0, o.Z));
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // The lowest corner decides: a triangle that does not reach the tile's bottom belongs
            // to the top or its rim, not to a wall.
            if (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > HexModels.Bottom + 1e-3f) continue;
            var n = Vector3.Normalize(m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]]);
            // A dot product above 0.95 allows about 18 degrees of deviation. Neighbours lie
            // roughly 60 degrees apart, so a wall can match one direction only.
            if (MathF.Abs(n.Y) < 0.01f && Vector3.Dot(n, dir) > 0.95f) return true;
        }
        return false;
    }

    [Fact]
    public void Marks_are_pooled_and_a_zero_mask_only_clears_them()
    {
        var s = Open(Mission("m05"));
        var gd = s.gameData!;
        var m = s.mapObjects!;
        var fill = new byte[gd.fillMap.Length];
        // Even cells get 1 and odd cells 3, so bit 0 is set in 40 cells and bit 1 in 20. Each bit
        // of the mask selects its own blink list: 0xff fills them with 40 and 20 marks, mask 1
        // leaves 40 and none.
        for (var i = 0; i < 40; i++) fill[i] = (byte)(i % 2 == 0 ? 1 : 3);
        m.DrawHexArea(fill, 0xff);
        Assert.Equal(40, m.blinkList[0].Count);
        Assert.Equal(20, m.blinkList[1].Count);
        // Counts the mark objects in existence, shown or not. Five redraws must leave it
        // unchanged, which holds only if marks from the previous drawing are taken up again.
        var made = m.MarkObjectCount;
        for (var round = 0; round < 5; round++) m.DrawHexArea(fill, 1);
        Assert.Equal(made, m.MarkObjectCount);
        Assert.Equal(40, m.blinkList[0].Count);
        Assert.Empty(m.blinkList[1]);
        m.DrawHexArea(fill, 0);
        Assert.All(m.blinkList, l => Assert.Empty(l));
        // blinking: move and eject marks together, attack and caution opposite, never below a quarter
        m.DrawHexArea(fill, 0xff);
        // Update is called directly with a sixtieth of a second, so 130 rounds cover a little over
        // two seconds of blinking without running a frame of the game.
        for (var i = 0; i < 130; i++)
        {
            m.Update(1 / 60f);
            Assert.All(m.blinkList[0], r => Assert.InRange(r.Color.a, 0.25f, 1f));
        }
    }

    [Fact]
    public void Effects_are_reused_per_name_once_they_have_run_out()
    {
        var s = Open(Mission("m05"));
        var pool = EffectPool.instance!;
        // The pool may already hold bombs when the test begins, so the count is judged against
        // this number. Two effects running at once cannot share an entry, hence at least 2; two
        // starts add no more than 2.
        var before = pool.pool.Count(e => e.name == "bomb");
        EffectPool.StartStaticEffect("bomb", Vector3.Zero, 0, 1);
        EffectPool.StartStaticEffect("bomb", Vector3.One, 0, 1);
        var entries = pool.pool.Where(e => e.name == "bomb").ToList();
        Assert.True(entries.Count >= 2 && entries.Count <= before + 2);
        // After 1.2 seconds both effects have run out. Their objects must be inactive but still
        // exist, since the next start is to wake one of them.
        Headless.RunFor(1.2f);
        Assert.All(entries, e => Assert.False(e.value!.ActiveSelf, $"destroyed {e.value!.IsDestroyed} live {pool.IsActiveAndEnabled} same {pool == EffectPool.instance}"));
        EffectPool.StartStaticEffect("bomb", Vector3.UnitX, 0, 1);
        Assert.Equal(entries.Count, pool.pool.Count(e => e.name == "bomb"));
        // The first idle entry is the one taken, so the third start shows up in entries[0].
        Assert.True(entries[0].value!.ActiveSelf);
        // a delayed effect waits hidden, then shows
        EffectPool.StartStaticEffect("bomb", Vector3.UnitY, 0.3f, 1);
        // entries[0] is still playing, and the positive delay singles out the entry that is
        // waiting.
        var delayed = pool.pool.First(e => e.name == "bomb" && e.delay > 0);
        Assert.False(delayed.value!.ActiveSelf);
        Headless.RunFor(0.4f);
        Assert.True(delayed.value.ActiveSelf);
        // a missing template is logged, nothing is shown
        using var log = Log.Capture();
        EffectPool.StartStaticEffect("nosuch", Vector3.Zero, 0, 1);
        Assert.Contains(log.Messages, l => l == "Prefabs/Effect/nosuch notfound!");
    }

    [Fact]
    public void A_life_bar_appears_on_damage_hides_back_at_full_and_stays_hidden_while_carried()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var u = s.gameData!.units.First(x => x.enable && !x.info.building && !x.carried);
        var ub = s.Obj(u.id)!;
        // Full life with no bar yet must not create one, so ui stays null until the first damage.
        ub.ShowHP(u.info.hp, 0, 0);
        Assert.Null(ub.ui);
        ub.ShowHP(u.info.hp / 2, 0, 0.5f);
        Assert.True(ub.ui!.ActiveSelf);
        Headless.RunFor(0.7f);
        // showHp is the share of full life. One decimal is compared because the integer division
        // may round down: 15 points halve to 7, which shows 0.467 and still rounds to 0.5.
        Assert.Equal(0.5f, ub.showHp, 1);
        Assert.True(ub.ui.ActiveSelf);
        // Healing back to full runs the same half-second change, and the bar is hidden once that
        // has ended.
        ub.ShowHP(u.info.hp, 0, 0.5f);
        Headless.RunFor(0.7f);
        Assert.False(ub.ui.ActiveSelf);
        Assert.Equal(1f, ub.showHp, 3);
        ub.ShowHP(1, 0, 0);
        Headless.RunFor(0.1f);
        // Being carried hides the bar without forgetting the damage: with 1 point left it must
        // come back as soon as the unit is set down.
        ub.SetInto(true);
        Assert.False(ub.ui.ActiveSelf);
        ub.SetInto(false);
        Assert.True(ub.ui.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_carrier_takes_its_cargo_objects_with_it()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        var units = gd.units.Where(x => x.enable && !x.info.building && !x.carried && x.side == 1).Take(2).ToList();
        var carrier = s.Obj(units[0].id)!;
        var cargo = s.Obj(units[1].id)!;
        carrier.Into(cargo);
        // The command names only the carrier, in its fourth argument. The cargo's slot in
        // unitObjects must be emptied too, or the screen would keep a reference to a destroyed
        // object.
        gd.m_command.Enqueue(new GameData.Command(Cmd.Destroy, 0, 0, units[0].id, 0));
        s.ProcCommand();
        Assert.Null(s.unitObjects[units[0].id]);
        Assert.Null(s.unitObjects[units[1].id]);
        Assert.True(cargo.IsDestroyed);
    }

    [Fact]
    public void A_colour_index_out_of_range_is_drawn_grey_instead_of_failing()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var ub = s.Obj(s.gameData!.units.First(x => x.enable).id)!;
        using var log = Log.Capture();
        // One index past the upper end and one below zero. Neither call may throw, and the logged
        // message shows that the missing material was noticed.
        ub.SetSideColor(999);
        ub.SetSideColor(-3);
        Assert.Contains(log.Messages, m => m.Contains("has no material"));
    }

    [Fact]
    public void The_attack_closeup_holds_input_and_turns_orthographic_only_when_back()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        var a = gd.units.First(u => u.side == 1 && u.enable && !u.info.building && !u.carried);
        var d = gd.units.First(u => u.side == 2 && u.enable && !u.info.building && !u.carried);
        // Taken before the close-up starts; the camera must leave this point by more than 1 and
        // later return to it within 0.001.
        var before = s.camera3D!.Transform.Position;
        Assert.True(s.Set3DCamera(a.id, d.id));
        Assert.False(s.Set3DCamera(a.id, d.id)); // one close-up at a time
        Assert.False(s.camera3D.Orthographic);
        Assert.False(s.pinchInput!.Enabled);
        Assert.False(ViewControllerManager.IsEventSystemEnabled());
        Headless.RunFor(GameMainViewController.CloseUpTime + 0.1f);
        Assert.True(Vector3.Distance(before, s.camera3D.Transform.Position) > 1);
        // Must have no effect while the close-up runs; the comparison with the starting position
        // at the end would expose a camera that had been moved.
        s.MoveCamera(Vector3.Zero, 0); // the close-up owns the camera
        // Pinch input comes back at once, but the camera needs CloseUpTime to travel home. It must
        // stay in perspective until it arrives, so the projection is checked halfway and again
        // after one and a half times that span.
        s.Reset3DCamera();
        Assert.True(s.pinchInput.Enabled);
        Assert.False(s.camera3D.Orthographic);
        Headless.RunFor(GameMainViewController.CloseUpTime / 2);
        Assert.False(s.camera3D.Orthographic);
        Headless.RunFor(GameMainViewController.CloseUpTime);
        Assert.True(s.camera3D.Orthographic);
        Assert.True(Vector3.Distance(before, s.camera3D.Transform.Position) < 1e-3f);
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
        // a capture (attacker on the building it attacks) gets none
        var building = gd.units.First(u => u.info.building && u.enable);
        // Writing the building's coordinates into the attacker puts both on one hex, which is how
        // a capture is recognised.
        a.x = building.x; a.z = building.z;
        Assert.False(s.Set3DCamera(a.id, building.id));
    }

    /// <summary>
    /// A limit is inclusive, and passing it costs one star: with limits 10 and 20, turn 10 keeps
    /// three, turn 11 has passed one limit and keeps two, turn 21 has passed both and keeps one.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 1)]
    [InlineData(99, 1)]
    public void Stars_follow_the_turn_limits(int turn, int stars) =>
        Assert.Equal(stars, GameMainViewController.StarsFor(turn, new[] { 10, 20 }));

    /// <summary>
    /// Turn 8 has passed 5, 6 and 7, which would take all three stars; the result stops at 1.
    /// </summary>
    [Fact]
    public void A_win_never_scores_fewer_than_one_star_however_many_limits() =>
        Assert.Equal(1, GameMainViewController.StarsFor(8, new[] { 5, 6, 7, 8, 9 }));

    [Fact]
    public void Ready_saves_on_the_players_turn_only_outside_the_first_mission()
    {
        var file = Path.Combine(LocalFile.BasePath, GameResource.CONTINUEFILE);
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        // Removed after Settle, so a file found later can only come from the Ready commands queued
        // below.
        File.Delete(file);

        // Side 2 is not the player's, so its Ready must leave the disk untouched.
        gd.crntSide = 2;
        gd.m_command.Enqueue(new GameData.Command(Cmd.Ready, 0, 0, 0, 0));
        s.ProcCommand();
        Assert.False(File.Exists(file));

        gd.crntSide = 1;
        gd.m_command.Enqueue(new GameData.Command(Cmd.Ready, 0, 0, 0, 0));
        s.ProcCommand();
        Assert.True(s.lastSaveWritten);
        Assert.True(File.Exists(file));
        Assert.Equal("m05", JsonOperation.getString(JsonReader.Parse(File.ReadAllText(file)), "src", ""));
        Assert.True(Tween.TargetIsPlaying(s.autoSave!, "Saving", false));

        // a write that fails shows no indicator and leaves what was there
        File.Delete(file);
        // A directory in the file's place makes the write fail without touching permissions.
        Directory.CreateDirectory(file);
        // The indicator of the successful save may still be playing; it is stopped so that the
        // check below sees only what the failed save did.
        Tween.TargetStopLabel(s.autoSave!, "Saving", false);
        using (var log = Log.Capture())
        {
            gd.m_command.Enqueue(new GameData.Command(Cmd.Ready, 0, 0, 0, 0));
            s.ProcCommand();
            Assert.Contains(log.Messages, m => m.Contains("autosave failed"));
        }
        Assert.False(s.lastSaveWritten);
        Assert.False(Tween.TargetIsPlaying(s.autoSave!, "Saving", false));
        Assert.True(Directory.Exists(file));
        // This overload removes only an empty directory, so it also fails the test if the save
        // left something inside.
        Directory.Delete(file);
    }

    [Fact]
    public void Ready_in_the_first_mission_writes_no_continue_file()
    {
        var file = Path.Combine(LocalFile.BasePath, GameResource.CONTINUEFILE);
        var s = Open(Mission(GameResource.GetMissionId(0)!));
        Settle(s);
        File.Delete(file);
        // Makes it the player's turn, so that only the mission can be the reason why nothing is
        // written.
        s.gameData!.crntSide = s.crntPlayer;
        s.gameData.m_command.Enqueue(new GameData.Command(Cmd.Ready, 0, 0, 0, 0));
        s.ProcCommand();
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_tampered_continue_file_is_set_aside_and_the_game_goes_back_to_its_first_screen()
    {
        var bad = "{\"map\":[\"**00\"],\"army\":[],\"unit\":[]}";
        File.WriteAllText(Path.Combine(LocalFile.BasePath, GameResource.CONTINUEFILE), bad);
        using var log = Log.Capture();
        // Started without Open, whose search for exactly one battle screen would throw once the
        // refused screen has gone.
        root = GameStartup.StartMenus(GameMainLayout.TemplatePath, new JsonDict { ["continue"] = JsonReader.Parse(bad) });
        Headless.RunFor(2f);
        Assert.Contains(log.Messages, m => m.StartsWith("battle refused", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(LocalFile.BasePath, GameResource.CONTINUEFILE)));
        Assert.Equal(bad, File.ReadAllText(Path.Combine(LocalFile.BasePath, GameMainViewController.RefusedContinueFile)));
        Assert.IsType<TitleViewController>(Content.GetStackTopViewController()); // the first screen goes on to the title
        Assert.Empty(Content.viewStack.OfType<GameMainViewController>());
        // The refused screen must give back any input lock it took, or the title could not be
        // clicked.
        Assert.Equal(0, ViewControllerManager.eventSystemCounter);
    }

    /// <summary>
    /// These all parse as JSON but describe no battle: no key at all, an empty map name, a name
    /// that climbs out of the map folder, and a seed that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"map\":\"\"}")]
    [InlineData("{\"map\":\"../masterJson\"}")]
    [InlineData("{\"seed\":\"x\"}")]
    public void A_battle_screen_without_a_battle_goes_back_to_the_first_screen(string args)
    {
        using var log = Log.Capture();
        root = GameStartup.StartMenus(GameMainLayout.TemplatePath, (JsonDict)JsonReader.Parse(args)!);
        Headless.RunFor(2f);
        Assert.Contains(log.Messages, m => m.StartsWith("battle refused", StringComparison.Ordinal));
        Assert.IsType<TitleViewController>(Content.GetStackTopViewController()); // the first screen goes on to the title
    }

    [Fact]
    public void Swapping_one_battle_for_another_draws_one_map_and_leaves_no_input_locked()
    {
        var first = Open(Mission("m05"));
        Settle(first);
        first.LockInput();
        first.LockInput();
        // Holds only if Settle left no lock behind, so the two locks above are the whole count.
        Assert.Equal(2, ViewControllerManager.eventSystemCounter);
        Content.SwapChildViewController(first, GameMainLayout.TemplatePath, Mission("m04"));
        var worlds = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            Headless.Frame();
            // Sampled after every frame, because an overlap of the old and new map could last for
            // a single frame.
            worlds.Add(EngineState_WorldsShown());
        }
        Assert.All(worlds, n => Assert.True(n <= 1, "two battle maps drawn at once"));
        var second = Content.viewStack.OfType<GameMainViewController>().Single();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The counter is shared by all screens. If it equals what the second screen holds, the two
        // locks of the destroyed one have been released.
        Assert.Equal(second.InputLocksHeld, ViewControllerManager.eventSystemCounter);
    }

    /// <summary>
    /// Counts a battle map as drawn for each live camera named Camera3D.
    /// </summary>
    private static int EngineState_WorldsShown()
    {
        var n = 0;
        foreach (var c in Camera.All)
            if (c.GameObject.Name == "Camera3D") n++;
        return n;
    }

    [Fact]
    public void The_camera_opens_on_the_players_headquarters_and_can_zoom_out_over_the_largest_map()
    {
        // seed 7 has the player's headquarters on the first row: it must show under the header, not behind it
        foreach (var id in new[] { "m05", "m20", "seed 7" })
        {
            // Only 0.05 seconds are played, so the checks meet the opening view before play can
            // move it.
            var s = Open(id.StartsWith("seed", StringComparison.Ordinal) ? new JsonDict { ["seed"] = 7 } : Mission(id), 0.05f);
            var gd = s.gameData!;
            var hq = gd.units.First(u => u.side == s.crntPlayer && u.info.id == "HQ");
            var p = s.camera3D!.WorldToScreenPoint(s.CalcUnitGlobalPos(hq.x, hq.z));
            Assert.True(p.X > 60 && p.X < Screen.Width - 60 && p.Y > 60 && p.Y < Screen.Height - GameMainLayout.HeaderHeight - 20, $"{id}: headquarters at {p} on screen");
            // and the view is over the map, not half beside it
            var centre = s.camera3D.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            Assert.True(Physics.Raycast(centre, out _, 500, ~0), $"{id}: no map at the centre of the view");
            // zoomed out all the way, the whole map is in view
            s.pinchInput!.crntScale = s.pinchInput.scaleMax;
            var ext = HexBoard.Extent(gd.map.mapx, gd.map.mapz);
            // scaleMax is used as half the visible height in world units, and the window's
            // proportions give half the width: 9 on a 16:9 window shows 32 by 18. The extra 1
            // below leaves half a unit free on each side.
            var halfH = s.pinchInput.scaleMax;
            var halfW = halfH * Screen.Width / Screen.Height;
            Assert.True(halfH * 2 >= MathF.Abs(ext.Y) + 1 && halfW * 2 >= ext.X + 1, $"{id}: {halfW * 2}x{halfH * 2} shows less than {ext}");
            // Open overwrites root on the next round, so Dispose would reach only the last of the
            // three screens.
            GameObject.Destroy(root!.GameObject);
        }
    }

    [Fact]
    public void Autoplay_plays_a_whole_battle_to_its_end()
    {
        string? over = null;
        // The hook is static and receives the winner when the battle ends; the finally block
        // clears it so that later tests do not call into this one.
        GameMainViewController.BattleOver = (_, w) => over = "winner " + w;
        try
        {
            var args = Mission("m03");
            args["autoplay"] = true;
            args["fast"] = true;
            var s = Open(args, 0.1f);
            // The frame limit turns a battle that never ends into a failed assertion instead of a
            // hanging run.
            for (var i = 0; i < 60000 && over == null; i++) Headless.Frame();
            Assert.NotNull(over);
            Assert.Equal(GameMainViewController.Step.None, s.step);
            Assert.True(s.resultStars >= 0);
            Assert.Equal(0, s.InputLocksHeld);
        }
        finally { GameMainViewController.BattleOver = null; }
    }
}
