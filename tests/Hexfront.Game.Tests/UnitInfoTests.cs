/*
 * Checks the texts, buttons and models of the unit panel and the unit page against exact expected
 * strings. The constructor loads the catalogue, sets up the battle described in Battle and builds
 * a panel on a bare canvas. Tests then change units or gold directly, call one of the panel's Show
 * methods and read the result from its fields. The panel works on the same GameData as the tests,
 * so such changes count from the next Show call. Figures such as prices and hit points come from
 * the catalogue and have to be updated here when it changes.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>The unit panel and the unit page over a small battle of the game's own catalogue.</summary>
[Collection(MenuScreensTests.Collection)]
public class UnitInfoTests : HeadlessMenusTest
{
    // 6×4 plains with a mountain at (1, 1).
    //  0 HQ(1) 0,0   1 FC(1) 1,0   2 HQ(2) 5,3   3 TNK(1) 2,2   4 INF(1) 1,1 on the mountain, 15 hp
    //  5 APC(1) 3,2  6 INF(1) aboard the APC     7 INF(2) 2,3 next to the tank   8 INF(1) 1,0 on the factory
    private const string Battle = """
    {
      "map": ["**000102030405", "00P0P0P0P0P0P0", "01P0M0P0P0P0P0", "02P0P0P0P0P0P0", "03P0P0P0P0P0P0"],
      "army": [ { "g": 1000, "d": [8, 12] }, { "g": 500 } ],
      "unit": [
        { "t": "HQ", "s": 1, "x": 0, "z": 0 }, { "t": "FC", "s": 1, "x": 1, "z": 0 }, { "t": "HQ", "s": 2, "x": 5, "z": 3 },
        { "t": "TNK", "s": 1, "x": 2, "z": 2 }, { "t": "INF", "s": 1, "x": 1, "z": 1, "h": 15 },
        { "t": "APC", "s": 1, "x": 3, "z": 2 }, { "t": "INF", "s": 1, "x": 3, "z": 2, "p": 5 },
        { "t": "INF", "s": 2, "x": 2, "z": 3 }, { "t": "INF", "s": 1, "x": 1, "z": 0 }
      ]
    }
    """;

    /// <summary>
    /// Built anew for each test, as xUnit creates an instance per test, so tests may change units
    /// and gold freely.
    /// </summary>
    private readonly GameData game;
    private readonly UnitInfoDialog panel;

    public UnitInfoTests() : base("hexfront-unitinfo-")
    {
        // The catalogue has to be loaded before the battle, whose units are looked up in it, and
        // English has to be set before any text is compared.
        Assert.True(GameStartup.LoadResources(), GameResource.masterError);
        TextData.ChangeLanguage("en");
        game = NewBattle();
        var canvas = new GameObject("UI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        panel = InfoTemplates.BuildPanel(canvas.Transform);
        // The template knows no battle; the panel needs this one before the first Show call.
        panel.gameData = game;
    }

    /// <summary>
    /// Static and without shared state, so a test can make a second, identical battle and play it
    /// without touching the first.
    /// </summary>
    private static GameData NewBattle()
    {
        var gd = new GameData();
        Assert.True(gd.Load((JsonDict)JsonReader.Parse(Battle)!, false, 1), gd.LastError);
        gd.crntSide = 1;
        // Loading may leave commands queued. Each call takes one off and None means the queue is
        // empty, so the rules start with nothing pending.
        while (gd.GetCommand().cmd != GameData.Command.Cmd.None) { }
        return gd;
    }

    /// <summary>
    /// The id is the unit's place in the JSON list, as numbered in the table above Battle.
    /// Inserting a unit there shifts the ids used by the tests.
    /// </summary>
    private Unit U(int id) => game.units[id];

    /// <summary>
    /// The first row meets every condition and each other row breaks one. Some rows do so through
    /// the unit they pick, others through the set-up below, which compares the situation text and
    /// so must be spelled the same.
    /// </summary>
    [Theory]
    [InlineData("own unit, fresh", 4, true)]
    [InlineData("shown as a move preview", 4, false)]
    [InlineData("has acted", 4, false)]
    [InlineData("carried", 6, false)]
    [InlineData("carries a unit", 5, false)]
    [InlineData("enemy unit", 7, false)]
    [InlineData("own unit on the computer's turn", 4, false)]
    [InlineData("building", 1, false)]
    public void The_sell_button_is_offered_only_when_every_condition_holds(string situation, int uid, bool offered)
    {
        var forceset = situation == "shown as a move preview";
        if (situation == "has acted") U(uid).end = true;
        if (situation == "own unit on the computer's turn") game.crntSide = 2;
        // The rule and the button are checked separately, so a panel that stops asking the rule is
        // noticed as well.
        Assert.Equal(offered, UnitInfoDialog.CanSell(game, U(uid), forceset));
        panel.ShowUnitDialog(U(uid), forceset, -1, -1);
        Assert.Equal(offered, panel.sellButton!.GameObject.ActiveSelf);
        // The infantry costs 100 and has 15 of 30 hit points. 1500 / 120 is 12.5, of which 12 is
        // paid.
        if (offered) Assert.Equal("Discharge : +12 \uE015", panel.sellText!.Value); // 100 × 15 / (30 × 4)
    }

    [Fact]
    public void Selling_asks_the_rules_for_the_confirmation_and_hides_the_panel()
    {
        panel.ShowUnitDialog(U(4), false, -1, -1);
        // Selling only moves the rules to their confirmation phase; the panel lets go of the unit
        // at once and does not wait for the answer.
        panel.OnSell();
        Assert.Equal(GameData.Phase.SellConfirm, game.phase);
        Assert.False(panel.isShow);
        Assert.Null(panel.showObject);
    }

    /// <summary>
    /// Exactly half still warns: 15 of 30 is orange and 16 of 30 is white. Zero is red, although it
    /// too lies below half.
    /// </summary>
    [Theory]
    [InlineData(5, 10, "orange")]
    [InlineData(0, 10, "red")]
    [InlineData(6, 10, "white")]
    [InlineData(15, 30, "orange")]
    [InlineData(16, 30, "white")]
    public void Warning_colours_follow_half_of_the_maximum(int v, int max, string colour) =>
        Assert.Equal(colour, UnitInfoTexts.WarningColor(v, max));

    /// <summary>
    /// The first glyph stands for a level reached, the second for one still open. Level -1 counts
    /// as 0 and level 5 of 3 as 3, while a negative maximum gives an empty text and not an error.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "\uE010\uE011\uE011")]
    [InlineData(3, 3, "\uE010\uE010\uE010")]
    [InlineData(-1, 3, "\uE011\uE011\uE011")]
    [InlineData(5, 3, "\uE010\uE010\uE010")]
    [InlineData(2, -1, "")]
    public void Level_stars_hold_any_level_to_the_range(int lv, int max, string stars) =>
        Assert.Equal(stars, UnitInfoDialog.LevelString(lv, max));

    [Fact]
    public void A_unit_shows_its_values_in_warning_colours_and_the_terrain_defence_of_its_hex()
    {
        // Together with its 15 of 30 hit points and full ammunition, the empty tank gives one
        // value in each of the three colours.
        U(4).fuel = 0;
        // With -1 for hex and fuel the panel uses the unit's own, here the mountain at (1, 1).
        panel.ShowUnitDialog(U(4), false, -1, -1);
        Assert.Equal("Infantry \uE011\uE011\uE011\n\uE000:<color=orange>15</color>/30\n\uE003:<color=red>0</color>/40" +
            "\n\uE004:<color=white>8</color>/8\n<color='#8C6B51ff'>\u2B22</color>:Mountain \uE00B +40%", panel.infoText!.Value);
        Assert.False(panel.lvupButton!.GameObject.ActiveSelf);

        // A move preview: the terrain of the destination (plain) and the fuel left there.
        panel.ShowUnitDialog(U(4), true, game.map.GetHexId(2, 1), 36);
        // The fuel shown is the 36 passed in, not the unit's own 0, and the terrain is that of (2,
        // 1) although the unit has not moved.
        Assert.EndsWith("\uE003:<color=white>36</color>/40\n\uE004:<color=white>8</color>/8\n<color='#7FBF4Cff'>\u2B22</color>:Plain \uE00B +10%", panel.infoText.Value);
        Assert.False(panel.sellButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_without_ammunition_has_no_ammunition_line()
    {
        panel.ShowUnitDialog(U(5), false, -1, -1);
        // The whole line is left out, not shown as 0, while the fuel line stays.
        Assert.DoesNotContain("\uE004", panel.infoText!.Value);
        Assert.Contains("\uE003:<color=white>60</color>/60", panel.infoText.Value);
    }

    [Fact]
    public void Showing_the_same_unit_again_cycles_through_the_units_on_its_hex()
    {
        // Infantry and factory share the hex (1, 0), so the next button is offered and a second
        // call for the same unit moves on to the other one.
        panel.ShowUnitDialog(U(8), false, -1, -1);
        Assert.True(panel.nextButton!.GameObject.ActiveSelf);
        panel.ShowUnitDialog(U(8), false, -1, -1);
        Assert.Same(U(1), panel.showObject); // the factory under it
        // With two units on the hex, the step after the factory leads back to the infantry.
        panel.OnNext();
        Assert.Same(U(8), panel.showObject);

        // Alone on its hex: the panel and its model stay as they are.
        panel.ShowUnitDialog(U(3), false, -1, -1);
        // Kept to prove that a repeated call for a lone unit does not build its model again.
        var model = panel.model;
        Assert.NotNull(model);
        Assert.False(panel.nextButton.GameObject.ActiveSelf);
        panel.ShowUnitDialog(U(3), false, -1, -1);
        Assert.Same(U(3), panel.showObject);
        Assert.Same(model, panel.model);
        // The model sits on the offscreen layer, so that the panel's own camera draws it and the
        // map's view does not.
        Assert.Equal(Camera.OffscreenLayer, model!.Layer);
    }

    [Theory]
    [InlineData(1, 1000, false, true, true)]   // own factory with the gold: usable
    [InlineData(1, 300, false, true, true)]    // exactly the price: usable
    [InlineData(1, 299, false, true, false)]   // one short: shown, not usable
    [InlineData(1, 1000, true, true, false)]   // acted this turn: shown, not usable
    [InlineData(2, 1000, false, false, false)] // the enemy's headquarters: no button
    public void The_level_up_button_shows_the_price_and_is_usable_only_when_it_can_be_paid(int uid, int gold, bool acted, bool shown, bool usable)
    {
        // The armies are indexed by side, so 1 is the army whose turn it is.
        game.armys[1].gold = gold;
        U(uid).end = acted;
        panel.ShowUnitDialog(U(uid), false, -1, -1);
        Assert.Equal(shown, panel.lvupButton!.GameObject.ActiveSelf);
        Assert.False(panel.sellButton!.GameObject.ActiveSelf);
        // The enemy's headquarters shows no button, so its price and the factory text below do not
        // apply.
        if (!shown) return;
        // Gold equal to the price of 300 is enough, 299 is not. A factory that has acted keeps the
        // button visible but disabled, whatever the gold.
        Assert.Equal(usable, panel.lvupButton.Interactable);
        Assert.Equal("Level\u00A0up\u00A0:\u00A0300\u00A0\uE015", panel.lvupText!.Value);
        // A building shows its income in place of fuel and ammunition, and no terrain line.
        Assert.Equal("Factory \uE011\uE011\uE011\n\uE000:<color=white>20</color>/20\n\uE015:40/Turn\n", panel.infoText!.Value);
    }

    [Fact]
    public void A_building_at_its_top_level_offers_no_level_up_and_a_bought_level_refreshes_the_panel()
    {
        panel.ShowUnitDialog(U(1), false, -1, -1);
        // Buys level 1 for 300 of the 1000 gold. The panel is not shown again by the test, so the
        // new star proves that OnLvup refreshes it.
        panel.OnLvup();
        Assert.Equal(1, U(1).lv);
        Assert.Equal(700, game.armys[1].gold);
        Assert.StartsWith("Factory \uE010\uE011\uE011", panel.infoText!.Value);
        Assert.False(panel.lvupButton!.Interactable); // the factory has acted now
        // Levels follow from experience, 100 points each, so 300 puts the factory at level 3, the
        // last of its three stars.
        U(1).exp = 300;
        panel.ShowUnitDialog(U(1), true, -1, -1);
        Assert.False(panel.lvupButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_attack_preview_shows_the_damage_both_ways_as_the_battle_then_deals_it()
    {
        var tank = U(3);
        var target = U(7);
        panel.ShowUnitAttackDialog(tank, target, 1, 2, game.map.GetHexId(tank.x, tank.z), game.map);
        var text = panel.infoText!.Value;
        // Worked out again with -1 for the attacker's hex. The preview above was given the tank's
        // actual hex, so both must yield the same text.
        var dealt = UnitInfoTexts.AttackText(tank, target, game.map, -1, out var damage, out var counter);
        Assert.Equal(dealt, text);
        // Both units must take damage and the target must survive, or the comparison with the real
        // fight would say nothing about return fire.
        Assert.True(damage > 0 && damage < target.hp && counter > 0);
        Assert.False(panel.lvupButton!.GameObject.ActiveSelf || panel.nextButton!.GameObject.ActiveSelf || panel.sellButton!.GameObject.ActiveSelf);

        // The same attack carried out on a copy of the battle leaves exactly the previewed hit points.
        var copy = NewBattle();
        // The fight changes hit points, so it is played on the copy. The units of the first battle
        // keep their old values for the subtractions below.
        Assert.True(copy.BattleUnit(3, 7));
        Assert.Equal(target.hp - damage, copy.units[7].hp);
        Assert.Equal(tank.hp - counter, copy.units[3].hp);
        Assert.Equal("Infantry \uE011\uE011\uE011\n\uE000:30 \uE013 <color=orange>" + copy.units[7].hp + "</color>" +
            "\n<color='#7FBF4Cff'>\u2B22</color>:Plain \uE00B +10%\nReturn fire \uE000:50 \uE013 <color=orange>" + copy.units[3].hp + "</color>", text);
    }

    [Fact]
    public void An_attack_that_destroys_the_target_shows_the_remainder_in_red_and_no_return_fire()
    {
        // Two hit points are fewer than the tank deals, so the remainder has to stop at 0 and not
        // go negative.
        U(7).hp = 2;
        panel.ShowUnitAttackDialog(U(3), U(7), 1, 2, -1, game.map);
        Assert.Contains("\uE000:2 \uE013 <color=red>0</color>", panel.infoText!.Value);
        Assert.EndsWith("No return fire</color>", panel.infoText.Value);
    }

    [Fact]
    public void A_buy_offer_shows_the_price_or_the_factory_level_it_needs()
    {
        var factory = U(1);
        var tank = UnitInfo.GetInfo("TNK");
        // The tank costs 600 and the army holds 1000, so the offer can be bought at this factory.
        panel.ShowUnitInfoDialog(tank, 1, true, factory.id);
        Assert.Equal("Tank\n\uE000:50\n\uE003:40\n\uE004:8", panel.infoText!.Value);
        Assert.Equal("Buy : 600 \uE015", panel.lvupText!.Value);
        Assert.True(panel.lvupButton!.Interactable);

        // A heavy tank needs a factory of level 1; at the headquarters, a tank needs level 3.
        panel.ShowUnitInfoDialog(UnitInfo.GetInfo("HTK"), 1, false, factory.id);
        // When the factory's level is too low, the price gives way to the level needed, drawn in
        // stars: one of three for the heavy tank.
        Assert.Equal("Buy : <color=red>\uE010\uE011\uE011</color>", panel.lvupText.Value);
        Assert.False(panel.lvupButton.Interactable);
        // Unit 0 is the headquarters, so the same tank that the factory sells at once needs all
        // three stars here.
        panel.ShowUnitInfoDialog(tank, 1, false, 0);
        Assert.Equal("Buy : <color=red>\uE010\uE010\uE010</color>", panel.lvupText.Value);

        // With an offer shown, OnLvup calls UnitBuy instead of raising a level. The list records
        // the calls, so its length tells whether a press got through.
        var bought = new List<bool>();
        panel.UnitBuy = b => { bought.Add(b); return true; };
        panel.OnLvup();
        Assert.Equal(new[] { true }, bought);
        panel.WaitInput = () => true;
        // WaitInput is asked before the purchase, so the second press must leave the list at one
        // entry.
        panel.OnLvup();
        Assert.Single(bought); // a scenario waiting for a tap holds the buttons
    }

    [Fact]
    public void The_unit_page_lists_figures_attacks_abilities_and_movement_costs()
    {
        // With null for the unit the page describes the catalogue entry alone, so no stars follow
        // the name. The non-breaking spaces keep a terrain and its cost on one line when the text
        // wraps.
        Assert.Equal(
            "Infantry \n" +
            "Foot : Troops on foot\n" +
            "\uE015 Cost : 100\n\uE000 Hit points : 30\n\uE003 Fuel : 40\n\uE004 Ammunition : 8\n\uE002 Movement : 6\n\uE001 Range : 1\n" +
            "Can capture\n" +
            "Can attack :\n Building:10 Vehicle:4 Foot:16 Copter:4 \n" +
            "Can pass :\n <color='#3399E5ff'>\u2B22</color>Shoal\u00A04   <color='#CCB78Cff'>\u2B22</color>Road\u00A02   " +
            "<color='#7FBF4Cff'>\u2B22</color>Plain\u00A02   <color='#267233ff'>\u2B22</color>Grove\u00A03   " +
            "<color='#EDCC7Fff'>\u2B22</color>Desert\u00A03   <color='#8C6B51ff'>\u2B22</color>Mountain\u00A04",
            UnitInfoTexts.PageText(UnitInfo.GetInfo("INF"), null));
    }

    [Fact]
    public void The_page_of_a_level_two_unit_keeps_its_attack_values_and_names_the_bonus()
    {
        var tank = U(3);
        // 200 experience is level 2, shown as two of three stars and a bonus of 20%. The bonus
        // appears only in the heading; the attack values listed under it are not multiplied.
        tank.exp = 200;
        var page = UnitInfoTexts.PageText(tank.info, tank);
        Assert.StartsWith("Tank \uE010\uE010\uE011\nVehicle : Ground units\n", page);
        Assert.Contains("\nCan attack :(+20%)\nVehicle:22 Ship:10 Foot:22 Copter:4 \n", page);

        var carrier = UnitInfoTexts.PageText(UnitInfo.GetInfo("APC"), null);
        // A unit without attacks loses the whole attack section, but the page still lists its
        // ammunition as 0, unlike the panel, which drops that line.
        Assert.Contains("\nCan repair : Foot \nCan carry : Foot \n", carrier);
        Assert.DoesNotContain("Can attack", carrier);
        Assert.Contains("\uE004 Ammunition : 0\n", carrier);

        var factory = UnitInfoTexts.PageText(U(1).info, U(1));
        // Buildings get lines of their own for income, repair and what they build, and no movement
        // section.
        Assert.StartsWith("Factory \uE011\uE011\uE011\nBuilding : Installations\n\uE015 Income : 40 / Turn\n\uE000 Repair : 5 / Turn\n", factory);
        Assert.Contains("\nCan build : Vehicle Foot \n", factory);
        Assert.DoesNotContain("Can pass", factory);
    }

    [Fact]
    public void The_info_button_opens_the_page_of_the_shown_unit_with_its_model()
    {
        MenuTemplates.Register();
        // The page opens in the dialog stack, which exists only with the screen tree. The tree is
        // destroyed in the finally block so that a failed assertion does not leave it to later
        // tests.
        var root = GameScreenTree.Build();
        try
        {
            panel.ShowUnitDialog(U(3), false, -1, -1);
            panel.OnInfo();
            // Opening takes some frames; before they have run, the page is not yet on top of the
            // stack.
            Headless.RunFor(0.5f);
            var dialog = ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
            var page = Assert.IsType<UnitInfoViewController>(dialog.GetStackTopViewController());
            Assert.Same(U(3), page.unit);
            Assert.StartsWith("Tank \uE011\uE011\uE011\n", page.infoText!.Value);
            Assert.NotNull(page.iconBase!.Model);
            // A model alone is not enough: its stage camera must also be drawing, or the page
            // would show an empty picture.
            Assert.True(page.iconBase.StageCamera!.DrawsThisFrame);
            page.OnClose();
            // Closing takes time too, so the stack is counted only after another half second.
            Headless.RunFor(0.5f);
            Assert.Equal(0, dialog.GetStackCount());
        }
        finally { GameObject.Destroy(root.GameObject); }
    }
}
