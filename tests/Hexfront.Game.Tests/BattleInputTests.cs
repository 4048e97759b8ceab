/*
 * Drives the battle screen as a player would, by taps, buttons and keys, and checks selection,
 * buying, ending the turn, pausing and the hover hint. Open starts the menus on a small battle
 * given as continue data, and Settle steps frames until the screen is idle, which is needed
 * between taps because a busy screen is still playing out the last one. Tests call the handlers
 * directly or go through Click and Headless.Press, then read the rules' state from Game and the
 * screen's state from battle. The last test plays one turn by clicks and by keys and compares the
 * commands both produced.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>The player's taps on the battle screen, headless, over a small battle of the game's catalogue.</summary>
[Collection(MenuScreensTests.Collection)]
public class BattleInputTests : HeadlessMenusTest
{
    //  0 HQ(1) 0,0   1 FC(1) 1,0   2 HQ(2) 7,3   3 TNK(1) 2,2   4 INF(1) 1,1
    //  5 APC(1) 3,2  6 INF(1) aboard the APC     7 INF(2) 6,3     8 INF(1) 4,0 has acted
    private const string Battle = """
    {
      "map": ["**0001020304050607", "00P0P0P0P0P0P0P0P0", "01P0P0P0P0P0P0P0P0", "02P0P0P0P0P0P0P0P0", "03P0P0P0P0P0P0P0P0"],
      "army": [ { "g": 1000, "d": [8, 12] }, { "g": 500 } ],
      "unit": [
        { "t": "HQ", "s": 1, "x": 0, "z": 0 }, { "t": "FC", "s": 1, "x": 1, "z": 0 }, { "t": "HQ", "s": 2, "x": 7, "z": 3 },
        { "t": "TNK", "s": 1, "x": 2, "z": 2 }, { "t": "INF", "s": 1, "x": 1, "z": 1 },
        { "t": "APC", "s": 1, "x": 3, "z": 2 }, { "t": "INF", "s": 1, "x": 3, "z": 2, "p": 5 },
        { "t": "INF", "s": 2, "x": 6, "z": 3 }, { "t": "INF", "s": 1, "x": 4, "z": 0, "e": true }
      ]
    }
    """;

    /// <summary>
    /// Not readonly, because the last test destroys this battle and opens a second one.
    /// </summary>
    private RootViewControllerManager root;
    private GameMainViewController battle;
    /// <summary>
    /// Read through battle on each use, so after a second Open it gives the new battle's data.
    /// </summary>
    private GameData Game => battle.gameData!;

    public BattleInputTests() : base("hexfront-battleinput-")
    {
        Assert.True(GameStartup.LoadResources(), GameResource.masterError);
        TextData.ChangeLanguage("en");
        (root, battle) = Open();
    }

    private (RootViewControllerManager, GameMainViewController) Open()
    {
        var r = GameStartup.StartMenus(GameMainLayout.TemplatePath, new JsonDict { ["continue"] = JsonReader.Parse(Battle) });
        // The field is set here, before the method returns, because Settle and Game below already
        // read it.
        battle = (GameMainViewController)ViewControllerManager.GetViewControllerManagerWithName("content")!.GetStackBottomViewController()!;
        Settle();
        Assert.Equal(1, Game.crntSide);
        // Rows and tests further down count on unit 8 being passed over as one that has acted.
        Game.units[8].end = true; // has acted this turn
        return (r, battle);
    }

    public override void Dispose()
    {
        GameObject.Destroy(root.GameObject);
        base.Dispose();
    }

    // Plays what the rules queued until the screen is idle again.
    private void Settle()
    {
        // One frame runs before the first look, since the screen can still seem idle right after a
        // tap.
        Headless.Frame();
        // Idle means ready with no delay left. The limit of 900 frames keeps a stuck battle from
        // hanging the test run.
        for (var i = 0; i < 900 && !(battle.ready && battle.delayTime < 0); i++) Headless.Frame();
        Assert.True(battle.ready);
    }

    private GameObject Hex(int x, int z) => battle.mapObjects!.GetHexObject(Game.map.GetHexId(x, z))!;

    private GameObject UnitObject(int uid) => battle.Obj(uid)!.GameObject;

    /// <summary>
    /// The name must begin with the asked type and go on with a plain number; a letter, a minus
    /// sign or nothing after the type gives -1.
    /// </summary>
    [Theory]
    [InlineData("HEX12", "HEX", 12)]
    [InlineData("UNIT3", "UNIT", 3)]
    [InlineData("HEX", "HEX", -1)]
    [InlineData("HEXA", "HEX", -1)]
    [InlineData("UNIT3", "HEX", -1)]
    [InlineData("HEX-2", "HEX", -1)]
    public void Object_ids_are_read_from_names_and_a_name_without_a_number_gives_none(string name, string type, int id) =>
        Assert.Equal(id, GameMainViewController.GetTypeId(new GameObject(name), type));

    [Fact]
    public void A_click_on_a_part_of_a_model_stands_for_its_unit_and_a_hex_for_the_unit_on_it()
    {
        // The part's own name holds no id, so the unit has to be found through its parent.
        var part = new GameObject("Turret", UnitObject(3).Transform);
        Assert.Equal(3, battle.GetUnitId(part));
        Assert.Equal(Game.map.GetHexId(2, 2), battle.GetHexId(part));
        Assert.Equal(8, battle.GetUnitId(Hex(4, 0)));
        Assert.Equal(5, battle.GetUnitId(Hex(3, 2))); // the carrier, not the unit aboard
        // No unit stands on 5,1, and -1 says so; the object named Sky gets the same answer for its
        // hex.
        Assert.Equal(-1, battle.GetUnitId(Hex(5, 1)));
        Assert.Equal(-1, battle.GetHexId(new GameObject("Sky")));
    }

    [Fact]
    public void A_tap_on_a_unit_selects_it_and_shows_it_in_the_panel()
    {
        battle.Click(UnitObject(3));
        Settle();
        Assert.NotEqual(GameData.Phase.None, Game.phase);
        // The panel must hold the very unit object of the rules, not an equal one.
        Assert.Same(Game.units[3], battle.unitInfoDialog!.showObject);
        Assert.True(battle.unitInfoDialog.isShow);
    }

    [Fact]
    public void A_tap_during_the_end_of_turn_question_cancels_it_and_is_then_an_ordinary_tap()
    {
        battle.OnNextTurn();
        Assert.Equal(GameMainViewController.Step.TurnConfirm, battle.step);
        Assert.True(battle.uiConfirm!.ActiveSelf);
        battle.Click(UnitObject(3));
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        Assert.False(battle.uiConfirm.ActiveSelf);
        Assert.NotEqual(GameData.Phase.None, Game.phase); // the tank got selected by the same tap
    }

    [Fact]
    public void The_first_press_of_next_turn_with_a_selection_only_cancels_it_and_the_question_comes_next()
    {
        battle.Click(UnitObject(3));
        Settle();
        battle.OnNextTurn();
        Assert.Equal(GameData.Phase.None, Game.phase);
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        // Taking back the selection has to play out before the second press, which then finds
        // nothing selected and asks the question.
        Settle();
        battle.OnNextTurn();
        Assert.Equal(GameMainViewController.Step.TurnConfirm, battle.step);
        battle.OnConfirm(); // the marker over the button confirms
        Assert.Equal(2, Game.crntSide);
        // The unit cursor goes back to 0, so the next round starts from the head of the list.
        Assert.Equal(0, battle.currentUnit);
    }

    [Theory]
    [InlineData(0, 3)]   // from the start: the first that may act
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 3)]   // the carried one, the enemy, the acted one and the buildings are passed over, round the list
    [InlineData(8, 3)]
    public void Next_unit_goes_round_the_list_to_units_that_may_still_act(int current, int expected) =>
        Assert.Equal(expected, GameMainViewController.NextUnitAfter(Game, current)?.id);

    [Fact]
    public void Next_unit_with_one_eligible_unit_that_is_already_current_goes_to_the_headquarters()
    {
        // Leaves unit 3 as the only one of the player's that may still act.
        Game.units[4].end = true;
        Game.units[5].end = true;
        // The search goes round the list but does not offer the current unit again, so from 3
        // there is none, while from 0 it finds 3.
        Assert.Null(GameMainViewController.NextUnitAfter(Game, 3));
        Assert.Equal(3, GameMainViewController.NextUnitAfter(Game, 0)!.id);
        Assert.Null(GameMainViewController.NextUnitAfter(new GameData(), 5)); // an empty battle
        battle.currentUnit = 3;
        battle.OnNextUnit();
        // Finding none sends the cursor to unit 0, the headquarters, and hides the panel; the next
        // press starts from there and reaches unit 3.
        Assert.Equal(0, battle.currentUnit);
        Assert.False(battle.unitInfoDialog!.isShow);

        battle.OnNextUnit();
        Assert.Equal(3, battle.currentUnit);
        Assert.Same(Game.units[3], battle.unitInfoDialog.showObject);
    }

    private List<GameObject> Entries()
    {
        var list = new List<GameObject>();
        for (var i = 0; i < battle.uiUnitListContent!.ChildCount; i++)
        {
            var go = battle.uiUnitListContent.GetChild(i).GameObject;
            // A destroyed entry may still hang under the list, so it is left out of the count.
            if (!go.IsDestroyed) list.Add(go);
        }
        return list;
    }

    /// <summary>
    /// Single fails both when the offer is missing and when it is listed twice. The colour tags are
    /// part of the returned text.
    /// </summary>
    private string Price(string id) => Entries().Single(e => e.Name == "Create" + id).Transform.Find("Gold")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_buy_list_shows_each_offer_with_its_model_and_a_price_in_red_when_it_is_out_of_reach()
    {
        // 500 lies between the prices looked at below: INF at 100 is within reach and ART at 550
        // is not.
        Game.armys[1].gold = 500;
        battle.OpenCreateUnitSelect(1);
        var offers = Game.units[1].info.factory!;
        // Also fixes the order, which matters because a click is passed on as an index into the
        // factory's offers.
        Assert.Equal(offers.Select(o => "Create" + o.id), Entries().Select(e => e.Name));
        Assert.Equal("100", Price("INF"));
        Assert.Equal("<color=red>550</color>", Price("ART"));                      // more than the army holds
        Assert.Equal("<color=red>\uE010\uE011\uE011</color>", Price("HTK"));       // the factory must be level 1
        Assert.All(Entries(), e => Assert.NotNull(e.Transform.Find("Base")!.GameObject.GetComponent<UIModelView>()!.Model));
        Assert.Equal(GameMainViewController.Step.CreateSelect, battle.step);
    }

    [Fact]
    public void The_second_click_on_an_affordable_entry_buys_it_and_an_unaffordable_one_only_shows_it()
    {
        battle.OpenCreateUnitSelect(1);
        // OnUnitListSelect takes the factory's unit id and the position in its offers, not the
        // offer's name.
        var art = Array.FindIndex(Game.units[1].info.factory!, o => o.id == "ART");
        Game.armys[1].gold = 500;
        battle.OnUnitListSelect(1, art);
        battle.OnUnitListSelect(1, art);
        // Still the nine units with ids 0 to 8: the second click on ART bought nothing, since 550
        // is more than 500, and the list stays open.
        Assert.Equal(9, Game.units.Count);
        Assert.Equal(GameMainViewController.Step.CreateSelect, battle.step);
        Assert.False(battle.unitInfoDialog!.lvupButton!.Interactable);

        // Offer 0 is INF. The first click only chooses it and shows the confirm marker.
        battle.OnUnitListSelect(1, 0);
        Assert.NotNull(battle.createUnit);
        Assert.True(battle.uiConfirm!.ActiveSelf);
        battle.OnUnitListSelect(1, 0);
        // The second click bought it: a tenth unit with id 9, and 500 - 100 = 400 gold left.
        Assert.Equal(10, Game.units.Count);
        Assert.Equal("INF", Game.units[9].info.id);
        Assert.Equal(400, Game.armys[1].gold);
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        Assert.Null(battle.createUnit);
        Assert.Same(Game.units[9], battle.unitInfoDialog.showObject);
    }

    [Fact]
    public void While_the_buy_list_is_open_a_tap_on_another_unit_selects_it_and_one_on_the_factory_only_closes_it()
    {
        battle.OpenCreateUnitSelect(1);
        Settle();
        // No entry has been chosen yet, so this tap on the factory closes the list without buying
        // or selecting anything.
        battle.Click(UnitObject(1));
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        Assert.Equal(9, Game.units.Count);
        Assert.Equal(GameData.Phase.None, Game.phase);

        battle.OpenCreateUnitSelect(1);
        Settle();
        // Chooses an entry first, to show that a tap on another unit drops the choice and does not
        // pay for it.
        battle.OnUnitListSelect(1, 0);
        battle.Click(UnitObject(3));
        Assert.Equal(9, Game.units.Count); // not bought
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        Assert.NotEqual(GameData.Phase.None, Game.phase);

        // A tap on the factory with an entry chosen buys it.
        Game.ConfirmHexClear(true);
        Settle();
        battle.OpenCreateUnitSelect(1);
        Settle();
        battle.OnUnitListSelect(1, 0);
        battle.Click(Hex(1, 0));
        Assert.Equal(10, Game.units.Count);
    }

    [Fact]
    public void The_pause_button_cancels_the_end_of_turn_question_and_closes_the_buy_list_before_pausing()
    {
        battle.OnNextTurn();
        battle.OnPauseButton();
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        // A pause dialog would have had time to open by now, so an empty stack shows that this
        // press only cancelled the question.
        Headless.RunFor(0.5f);
        Assert.Equal(0, ViewControllerManager.GetViewControllerManagerWithName("dialog")!.GetStackCount());

        battle.OpenCreateUnitSelect(1);
        Settle();
        battle.OnPauseButton();
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        Headless.RunFor(0.5f);
        Assert.IsType<PauseViewController>(ViewControllerManager.GetViewControllerManagerWithName("dialog")!.GetStackTopViewController());
    }

    [Fact]
    public void Keys_go_through_the_same_handlers_and_locks_as_the_buttons()
    {
        Headless.Press(Key.Tab);
        // The cursor starts at 0, so the first key reaches unit 3 and the second unit 4, in the
        // order of NextUnitAfter.
        Assert.Same(Game.units[3], battle.unitInfoDialog!.showObject);
        Headless.Press(Key.N);
        Assert.Same(Game.units[4], battle.unitInfoDialog.showObject);

        // A locked screen (a tutorial step, a transition) lets no key through.
        ViewControllerManager.SetEventSystemEnabled(false);
        Headless.Press(Key.Space);
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
        // Released before the next press, so that the same key shows that the lock alone held it
        // back.
        ViewControllerManager.SetEventSystemEnabled(true);

        Headless.Press(Key.Space);
        Assert.Equal(GameMainViewController.Step.TurnConfirm, battle.step);
        Headless.Press(Key.Enter); // the marker over the button confirms
        Assert.Equal(2, Game.crntSide);
    }

    [Fact]
    public void Back_first_takes_back_a_selection_and_only_then_pauses()
    {
        battle.Click(UnitObject(3));
        Settle();
        // The first Back is used up by the selection; with nothing selected the second one opens
        // the pause.
        Headless.Press(Key.Escape);
        Assert.Equal(GameData.Phase.None, Game.phase);
        Settle();
        var dialog = ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
        Assert.Equal(0, dialog.GetStackCount());
        Headless.Press(Key.Escape);
        Headless.RunFor(0.5f);
        Assert.IsType<PauseViewController>(dialog.GetStackTopViewController());
        // With the battle in front this key would open the end-of-turn question, so a step still
        // at Normal shows that it did not arrive.
        Headless.Press(Key.Space); // keys do not reach the battle behind a dialog
        Assert.Equal(GameMainViewController.Step.Normal, battle.step);
    }

    /// <summary>
    /// y grows upward and the result is the hint's top left corner: 400 + 18 and 400 - 34. At the
    /// right edge it is 1250 - 18 - 170 = 1062, and when it goes above the pointer 30 + 24 + 40 =
    /// 94.
    /// </summary>
    [Theory]
    [InlineData(400, 400, 418, 366)]    // below and right of the pointer
    [InlineData(1250, 400, 1062, 366)]  // at the right edge: left of it
    [InlineData(400, 30, 418, 94)]      // at the bottom: above it
    [InlineData(900, 150, 918, 214)]    // just over the footer's buttons: above it, off them
    [InlineData(1250, 20, 1062, 84)]
    public void The_hover_hint_stays_inside_the_window_beside_the_pointer(float px, float py, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), BattleKeys.HintPosition(new(px, py), new(170, 40), new(1280, 720)));

    [Fact]
    public void The_hover_hint_names_the_unit_on_a_hex_or_the_terrain_and_its_defence()
    {
        Assert.Equal("Tank  \uE000 50/50", BattleKeys.HintText(Game, Game.map.GetHexId(2, 2)));
        Assert.Equal("Plain  \uE00B +10%", BattleKeys.HintText(Game, Game.map.GetHexId(5, 1)));
        // Hex -1, which means no hex under the pointer, gives an empty text and not an error.
        Assert.Equal("", BattleKeys.HintText(Game, -1));
    }

    [Fact]
    public void The_hover_hint_waits_while_it_would_cover_the_banner()
    {
        // The text's parent is the framed box, and it is the box that is shown and hidden.
        var frame = battle.GameObject.GetComponentInChildren<BattleKeys>()!.hint!.Transform.Parent!.GameObject;
        // An empty hex, so the hint has only terrain to name; the pointer is put exactly where the
        // camera draws it.
        var spot = battle.camera3D!.WorldToScreenPoint(Hex(5, 1).Transform.Position);
        Headless.MovePointer(new System.Numerics.Vector2(spot.X, spot.Y));
        Headless.Frames(3);
        Assert.True(frame.ActiveSelf, "no hint over a plain hex");
        // the band across the middle, moved onto the pointer
        battle.ShowNotification("Your turn", 1, 0, spot.Y / battle.notification!.GetComponent<RectTransform>()!.Canvas!.ScaleFactor - 360);
        Headless.Frames(30);
        Assert.False(frame.ActiveSelf, "the hint covers the banner's message");
        battle.notification.SetActive(false);
        Headless.Frames(3);
        Assert.True(frame.ActiveSelf, "the hint stays away once the banner has gone");
    }

    private void PressButton(string name)
    {
        var all = new List<ClickAction>();
        battle.GameObject.GetComponentsInChildren(all, true);
        // Hidden buttons are collected too and then filtered out, and exactly one visible button
        // must have the name. The handlers are copied first, since one of them may change the list
        // while it runs.
        foreach (var a in all.Single(c => c.GameObject.Name == name && c.GameObject.ActiveInHierarchy).onClick.ToArray()) a();
    }

    // One turn of the player and the computer's answer; the confirmations and the turn's end by
    // clicks (the hex again, the marker, the button twice) or by keys. Returns the stream's hash and length.
    private (ulong hash, int count) PlayTurn(bool keys, Key confirmEnd)
    {
        var hash = BattleRunner.FnvOffset;
        var count = 0;
        // Folds the commands into the hash as they are queued, so a different command or a
        // different order gives a different result.
        Game.commandQueued = c =>
        {
            hash = BattleRunner.HashCommand(hash, c);
            count++;
        };
        if (keys) Headless.Press(Key.Tab);
        else PressButton("NextUnitButton");
        Assert.Same(Game.units[3], battle.unitInfoDialog!.showObject);
        battle.Click(UnitObject(3));
        Settle();
        // The first click on the hex only proposes the move; the click or Enter further down
        // confirms it.
        battle.Click(Hex(4, 2));
        Settle();
        if (keys) Headless.Press(Key.Enter);
        else battle.Click(Hex(4, 2));
        Settle();
        Assert.Equal((4, 2), (Game.units[3].x, Game.units[3].z));

        if (keys) Headless.Press(Key.N);
        else PressButton("NextUnitButton");
        battle.Click(UnitObject(4));
        Settle();
        battle.Click(Hex(2, 1));
        Settle();
        if (keys) Headless.Press(Key.Enter);
        else PressButton("Confirm");
        Settle();
        Assert.Equal((2, 1), (Game.units[4].x, Game.units[4].z));

        if (keys) Headless.Press(Key.Space);
        else PressButton(GameMainViewController.NextTurnButtonName);
        Assert.Equal(GameMainViewController.Step.TurnConfirm, battle.step);
        // By clicks the button is pressed a second time; confirmEnd only matters for the key run.
        if (keys) Headless.Press(confirmEnd);
        else PressButton(GameMainViewController.NextTurnButtonName);
        Assert.Equal(2, Game.crntSide);
        // Waits out the computer's turn. The command queue must be empty as well, so that its last
        // commands are in the hash before the listener is taken off.
        for (var i = 0; i < 20000 && !(Game.crntSide == 1 && battle.ready && Game.CommandCount == 0); i++) Headless.Frame();
        Assert.Equal(1, Game.crntSide);
        Game.commandQueued = null;
        return (hash, count);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_same_turn_given_with_keys_instead_of_clicks_reaches_the_same_command_stream(Key confirmEnd)
    {
        var byClicks = PlayTurn(keys: false, confirmEnd);
        // The first battle is removed and a frame is run before the second opens, because Open
        // finds the battle by the name of its view stack.
        GameObject.Destroy(root.GameObject);
        Headless.Frame();
        (root, battle) = Open();
        var byKeys = PlayTurn(keys: true, confirmEnd);
        // Two empty streams would be equal too, so a minimum length makes the comparison mean
        // something.
        Assert.True(byClicks.count > 20, "too short a stream to compare: " + byClicks.count);
        // Compares hash and length together; the computer's answer is part of both, so its moves
        // have to repeat as well.
        Assert.Equal(byClicks, byKeys);
    }
}
