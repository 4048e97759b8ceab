/*
 * Exercises the map editor through its screen controller: tests open a named draft, choose a tool
 * and a value, click hex objects, and then check the game data, the scene objects or the saved
 * file. The On... methods select a tool, the current... fields hold the value it paints, and Click
 * applies it and returns whether anything changed. Building values are coded as 8 * side + kind,
 * with kind 0 erasing. Undo works on strokes, so edits that are to be undone sit between
 * BeginStroke and EndStroke.
 */
using System.Text;
using Kiro;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class EditorTests : BattleScreenTest
{
    /// <summary>
    /// Extra arguments are copied over the name, so a test can set width, height or armies. The
    /// half second lets the screen come in before it is looked up, and Single fails unless exactly
    /// one editor is on the stack.
    /// </summary>
    private EditViewController Open(string name, JsonDict? extra = null)
    {
        var args = new JsonDict { ["name"] = name };
        if (extra != null) foreach (var (k, v) in extra) args[k] = v;
        root = GameStartup.StartMenus(EditLayout.TemplatePath, args);
        Headless.RunFor(0.5f);
        return Content.viewStack.OfType<EditViewController>().Single();
    }

    /// <summary>
    /// Look the object up again after each successful paint: the editor replaces it, so an earlier
    /// reference no longer stands for the cell.
    /// </summary>
    private static GameObject Hex(EditViewController ed, int x, int z) => ed.mapObjects!.GetHexObject(ed.gameData!.map.GetHexId(x, z))!;

    private static string Saved(string name) => Encoding.UTF8.GetString(LocalFile.Load(MapDraft.FileName(name))!);

    [Fact]
    public void A_new_name_opens_a_blank_map_with_a_headquarters_per_army_that_can_be_played()
    {
        var ed = Open("fresh", new JsonDict { ["width"] = 18, ["height"] = 16, ["armies"] = 3 });
        var gd = ed.gameData!;
        // The army array has one slot more than the armies asked for, because index 0 is the
        // neutral side.
        Assert.Equal((18, 16), (gd.map.mapx, gd.map.mapz));
        Assert.Equal(4, gd.armys.Length);
        Assert.Equal(new[] { 1, 2, 3 }, gd.units.Where(u => u.info.id == "HQ").Select(u => u.side));
        Assert.Empty(MapDraft.Problems(gd));
    }

    [Fact]
    public void Painting_a_hex_changes_its_cell_and_object_only_when_the_value_differs()
    {
        var ed = Open("paint");
        var hex = Hex(ed, 5, 5);
        var chip = ed.gameData!.map.GetMap(5, 5);
        // Painting the type the cell already has must report no change and keep the object. The
        // next step paints type 0 and expects a change, so it relies on the blank map's cell
        // having another type.
        ed.currentHex = chip.type;
        Assert.False(ed.Click(hex));
        Assert.Same(hex, Hex(ed, 5, 5));

        ed.currentHex = 0;
        Assert.True(ed.Click(hex));
        Assert.Equal(0, ed.gameData.map.GetMap(5, 5).type);
        Assert.NotSame(hex, Hex(ed, 5, 5));

        ed.OnHeight();
        ed.currentHt = 5;
        Assert.True(ed.Click(Hex(ed, 5, 5)));
        // Only the height may change here; the type 0 painted before has to survive.
        Assert.Equal(new MapData.MapChip(0, 5), ed.gameData.map.GetMap(5, 5));
        // a child part of the hex object counts as the hex
        var part = new GameObject("Part", Hex(ed, 5, 5).Transform);
        Assert.Equal(ed.gameData.map.GetHexId(5, 5), EditViewController.GetHexId(part));
        Assert.Equal(-1, EditViewController.GetTypeId(Hex(ed, 5, 5), "UNIT"));
    }

    // Every army's buildings and the neutral ones: eight choices for each of the four sides of a three-army map.
    [Fact]
    public void Tools_cycle_through_their_values_and_wrap()
    {
        var ed = Open("cycle", new JsonDict { ["armies"] = 3 });
        ed.OnUnit();
        Assert.Equal(EditViewController.Mode.Unit, ed.mode);
        // The first OnUnit selected the tool and the 31 further calls step its value, so with the
        // starting one all 4 * 8 = 32 choices are seen. One more call must wrap round to 0.
        var seen = new HashSet<int> { ed.currentUnit };
        for (var i = 0; i < 31; i++) { ed.OnUnit(); seen.Add(ed.currentUnit); }
        Assert.Equal(32, seen.Count);
        Assert.Contains(8 * 3 + 1, seen); // army 3's headquarters
        ed.OnUnit();
        Assert.Equal(0, ed.currentUnit);

        ed.OnHeight();
        ed.currentHt = 0;
        var heights = new List<int>();
        for (var i = 0; i < 8; i++) { ed.OnHeight(); heights.Add(ed.currentHt); }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0 }, heights);
    }

    [Fact]
    public void The_erase_choice_removes_a_unit_and_leaves_an_empty_hex_alone()
    {
        var ed = Open("erase");
        var hq = ed.gameData!.units.First(u => u.info.id == "HQ");
        ed.OnUnit();
        ed.currentUnit = 8; // "" for side 1
        Assert.True(ed.Click(Hex(ed, hq.x, hq.z)));
        // An erased unit is disabled but stays in the unit list, while its entry in unitObjects
        // becomes null. The second click then finds nothing to remove and returns false.
        Assert.False(hq.enable);
        Assert.Null(ed.unitObjects[hq.id]);
        Assert.False(ed.Click(Hex(ed, hq.x, hq.z)));
        Assert.Contains(MapDraft.Problems(ed.gameData), p => p.Contains('1'));
    }

    [Fact]
    public void A_saved_map_loads_back_the_same_with_removed_units_and_carriers_renumbered()
    {
        var ed = Open("round");
        var gd = ed.gameData!;
        // a transport copter with infantry aboard, after a unit that is then removed
        ed.OnMobile();
        var ids = EditViewController.MobileIds();
        ed.currentMobile = ids.IndexOf("INF");
        Assert.True(ed.Click(Hex(ed, 6, 6)));
        ed.currentMobile = ids.IndexOf("THL");
        Assert.True(ed.Click(Hex(ed, 8, 6)));
        var copter = gd.units.Last();
        // The cargo names the copter by id as its carrier. Erasing the infantry at (6, 6), which
        // was made before the copter, moves the copter up one place in the saved list, so the
        // cargo's "p" must be rewritten to that new place.
        var cargo = gd.CreateUnit("INF", 1, 8, 6, 0, -1, copter.id, -1, -1, 0, 300, false);
        Assert.True(cargo > 0);
        ed.OnUnit();
        ed.currentUnit = 8;
        Assert.True(ed.Click(Hex(ed, 6, 6)));

        Assert.True(ed.OnSave());
        var text = Saved("round");
        Assert.Contains("\n\t", text);
        var back = (JsonDict)JsonReader.Parse(text)!;
        var units = JsonOperation.getList(back, "unit")!;
        var copterAt = units.FindIndex(u => JsonOperation.getString(u, "t", "") == "THL");
        Assert.Equal(copterAt, JsonOperation.getInt(units.Last(), "p", -1));

        var again = new GameData();
        Assert.True(again.Load(back, false, 1), again.LastError);
        // Both sides go through SaveForm, which leaves out removed units, so the edited data with
        // its disabled infantry and the freshly loaded data can be compared as text.
        Assert.Equal(JsonOperation.objectToJson(MapDraft.SaveForm(gd)), JsonOperation.objectToJson(MapDraft.SaveForm(again)));
    }

    [Fact]
    public void A_height_change_places_the_units_on_that_hex_again()
    {
        var ed = Open("lift");
        var hq = ed.gameData!.units.First(u => u.info.id == "HQ");
        var before = ed.unitObjects[hq.id]!.Transform.LocalPosition.Y;
        ed.OnHeight();
        ed.currentHt = 6;
        Assert.True(ed.Click(Hex(ed, hq.x, hq.z)));
        // The headquarters' hex starts at height 1, so raising it to 6 has to lift the unit's
        // object by 5 steps.
        Assert.Equal(before + 5 * HexBoard.HeightStep, ed.unitObjects[hq.id]!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Undo_and_redo_restore_whole_strokes()
    {
        var ed = Open("undo");
        var original = JsonOperation.objectToJson(MapDraft.SaveForm(ed.gameData!));
        ed.currentHex = 0;
        // Two clicks inside one stroke must give a single undo entry, so one Undo brings back both
        // cells.
        ed.BeginStroke();
        Assert.True(ed.Click(Hex(ed, 4, 4)));
        Assert.True(ed.Click(Hex(ed, 5, 4)));
        ed.EndStroke();
        var painted = JsonOperation.objectToJson(MapDraft.SaveForm(ed.gameData!));
        Assert.Equal(1, ed.UndoCount);
        ed.Undo();
        Assert.Equal(original, JsonOperation.objectToJson(MapDraft.SaveForm(ed.gameData!)));
        ed.Redo();
        Assert.Equal(painted, JsonOperation.objectToJson(MapDraft.SaveForm(ed.gameData!)));
        // a stroke that changed nothing is not kept
        ed.BeginStroke();
        ed.EndStroke();
        Assert.Equal(1, ed.UndoCount);
    }

    [Fact]
    public void A_save_that_fails_says_so()
    {
        var ed = Open("keep");
        // the map's file name is taken by a folder: the write cannot land
        var target = LocalFile.GetFullPath(MapDraft.FileName("keep"))!;
        Directory.CreateDirectory(target);
        using (Log.Capture()) Assert.False(ed.OnSave());
        Assert.True(Directory.Exists(target));
        Assert.Equal(TextData.Text("EDIT_SAVEFAIL"), ed.statusText!.Value);
    }

    [Fact]
    public void Play_refuses_an_unplayable_map_and_opens_a_playable_one_in_the_battle()
    {
        var ed = Open("play");
        var hq = ed.gameData!.units.First(u => u.info.id == "HQ" && u.side == 2);
        ed.OnUnit();
        ed.currentUnit = 16; // erase, side 2
        // The erase is wrapped in a stroke so that the Undo further down can bring the
        // headquarters back and make the map playable.
        ed.BeginStroke();
        Assert.True(ed.Click(Hex(ed, hq.x, hq.z)));
        ed.EndStroke();
        ed.OnPlay();
        Assert.Contains("2", ed.statusText!.Value);
        Assert.Same(ed, Content.GetStackTopViewController());

        ed.Undo();
        ed.OnPlay();
        Headless.RunFor(2f);
        var battle = Assert.Single(Content.viewStack.OfType<GameMainViewController>());
        // 24 by 20 is the size of a blank map when no width and height are passed. The draft file
        // must exist although OnSave was never called, so playing also saves.
        Assert.Equal((24, 20), (battle.gameData!.map.mapx, battle.gameData.map.mapz));
        Assert.True(LocalFile.Exists(MapDraft.FileName("play")));
    }
}
