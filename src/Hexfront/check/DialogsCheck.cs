/*
 * Puts one of the battle's dialogs on screen with data from a real mission. Build reads the
 * mission and view, sets up the map scene and the screen tree, then loads the mission into a
 * GameData of its own. A switch picks suitable units, changes some values where the view needs
 * them, and opens the dialog. The panel views use an InfoTemplates panel on a separate canvas,
 * while the page, pause and result dialogs are opened through UrlScheme with their arguments in a
 * JsonDict.
 */
using System.Globalization;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The battle's dialogs over a loaded mission, without the battle screen: the unit panel (a unit,
/// a building, an attack preview, a buy-list offer), the unit page, the pause dialog and the
/// result dialog. `--dialogs-check [MISSION] [--view panel|building|attack|offer|buylist|page|pause|victory|defeat]`.
/// The result dialog stores its result like the game does: run it with --data-dir.
/// </summary>
public sealed class DialogsCheck : ICheckScene
{
    public string Flag => "--dialogs-check";
    public string Usage => "--dialogs-check [ID] [--view panel|building|attack|offer|buylist|page|pause|victory|defeat]  the battle's dialogs over a mission (default m05, panel)";

    public IReadOnlyList<LaunchOption> Options { get; } = new[]
    {
        new LaunchOption("--dialogs-check", "ID", ValueOptional: true),
        new LaunchOption("--view", "NAME"),
    };

    /// <summary>
    /// The accepted view names. Each needs a case in Build's switch, or it would pass the check and
    /// open nothing.
    /// </summary>
    public static readonly string[] Views = { "panel", "building", "attack", "offer", "buylist", "page", "pause", "victory", "defeat" };

    public void Build(IReadOnlyList<string> args)
    {
        // A flag followed by another option has no value, so `--dialogs-check --view page` shows
        // the page over the default mission.
        var mission = ValueAfter(args, Flag) ?? MapViewCheck.DefaultMission;
        var view = ValueAfter(args, "--view") ?? "panel";
        // An unknown name is logged and replaced by the panel, so the scene still shows something.
        if (!Views.Contains(view))
        {
            Log.Error("dialogs check: no view " + view + "; one of " + string.Join(", ", Views));
            view = "panel";
        }
        // The map check is given arguments in its own command-line form, with its flag first.
        new MapViewCheck().Build(new[] { "--map-view", mission });
        MenuTemplates.Register();
        GameScreenTree.Build();

        var game = new GameData();
        // The tests run left to right: the id's form, then the map's data, then the load into the
        // game. A failure at any of them logs the same message and returns before a canvas or
        // dialog is made.
        if (!GameResource.IsValidMissionId(mission) || GameResource.LoadMap(mission) is not { } dict || !game.Load(dict, false, 1))
        {
            Log.Error("dialogs check: mission " + mission + " could not be loaded");
            return;
        }
        game.crntSide = game.GetPlayerIndex();
        var canvas = new GameObject("BattleUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = InfoTemplates.BuildPanel(canvas.Transform);
        panel.gameData = game;
        var player = game.GetPlayerIndex();
        // Enabled units and buildings of the player's side. The next list holds the opponents'
        // units only: sides of 0 and below are left out, and so are buildings.
        var mine = game.units.Where(u => u.enable && u.side == player).ToList();
        var theirs = game.units.Where(u => u.enable && u.side != player && u.side > 0 && !u.info.building).ToList();
        // Prefers a unit that can attack and is not a building, since the attack view needs one.
        // The fallback takes whatever comes first, so the mission must give the player at least
        // one enabled unit.
        var unit = mine.FirstOrDefault(u => !u.info.building && u.info.attackable) ?? mine.First();
        var colour = game.armys[player].color;

        switch (view)
        {
            case "panel":
                // Half the hit points and a third of the fuel, so the panel has something other
                // than full values to show.
                unit.hp = unit.info.hp / 2;
                unit.fuel = unit.info.fuel / 3;
                panel.ShowUnitDialog(unit, false, -1, -1);
                break;
            case "building":
                game.armys[player].gold = 5000;
                // Prefers a building with both a factory and level prices; any building of the
                // player will do otherwise, and there must be one.
                panel.ShowUnitDialog(mine.FirstOrDefault(u => u.info.factory != null && u.info.lvgold != null) ?? mine.First(u => u.info.building), false, -1, -1);
                break;
            case "attack":
                // The nearest opponent this unit can damage. The attack table is indexed by the
                // target's type; a missing type gives index -1, which ElementAtOrDefault reads as
                // 0, so such a target is passed over. With no match the view ends without a
                // dialog.
                var target = theirs.OrderBy(t => MapData.CalcLen(unit, t)).FirstOrDefault(t => unit.info.attack.ElementAtOrDefault(t.info.type?.index ?? -1) > 0);
                if (target == null) break;
                // Picks the hex to attack from: the first of the target's six neighbours that lies
                // on the map. The offsets depend on whether the column is odd or even, so a target
                // at x = 5 uses table 1 and one at x = 4 uses table 0.
                var pos = Enumerable.Range(0, 6).Select(d => target.GetHexPos() + MapData.hexofs[target.x & 1][d])
                    .First(p => game.map.IsOnMap(p.x, p.z));
                panel.ShowUnitAttackDialog(unit, target, colour, game.armys[target.side].color, game.map.GetHexId(pos.x, pos.z), game.map);
                break;
            case "offer":
                var factory = mine.First(u => u.info.factory is { Length: > 0 });
                var offers = factory.info.factory!;
                // Shows the third offer, or the last one when there are fewer: with two offers the
                // index is min(2, 1) = 1.
                panel.ShowUnitInfoDialog(offers[Math.Min(2, offers.Length - 1)], colour, true, factory.id);
                break;
            case "buylist":
                // A stand-in for the battle's buy list: every offer of a factory turning in a clipped scroll list.
                var fc = mine.First(u => u.info.factory is { Length: > 0 });
                BuyList(canvas.Transform, fc.info.factory!, colour);
                panel.ShowUnitInfoDialog(fc.info.factory![0], colour, true, fc.id);
                break;
            case "page":
                UrlScheme.Open("menu://push.dialog/UnitInfo", new JsonDict { ["Unit"] = unit, ["Color"] = colour });
                break;
            case "pause":
                var limits = game.armys[player].limmitDayts;
                // The first day limit goes with three stars and the second with two. A mission
                // with fewer limits simply lacks those keys.
                var option = new JsonDict { ["mission"] = mission, ["mapData"] = game.map };
                if (limits.Count > 0) option["star3"] = limits[0];
                if (limits.Count > 1) option["star2"] = limits[1];
                UrlScheme.Open("menu://push.dialog/Pause", option);
                break;
            case "victory":
            case "defeat":
                // Set before the dialog opens, so the turn passed as an argument and the one in
                // the game data agree. Victory and defeat differ only in the stars, 3 against 0.
                game.crntTurn = 9;
                UrlScheme.Open("menu://push.dialog/Result", new JsonDict
                {
                    ["star"] = view == "victory" ? 3 : 0,
                    ["turn"] = game.crntTurn,
                    ["gamedata"] = game,
                    ["mission"] = mission,
                    ["player"] = player,
                    ["title"] = game.map.Title,
                });
                break;
        }
        // Printed for each view, also when the attack view found no target.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "dialogs check {0} {1}: {2}", mission, view, panel));
    }

    /// <summary>
    /// Builds one row per offer: a model in a box, then a label that takes the remaining width. The
    /// rows sit in a scroll list inside a fixed box, so a long list is cut off at its edges.
    /// </summary>
    private static void BuyList(Transform parent, UnitInfo[] offers, int colour)
    {
        var box = UITheme.Node("BuyList", parent).Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-16, 16), new System.Numerics.Vector2(300, 560), new System.Numerics.Vector2(1, 0));
        UITheme.PanelImage(box);
        var (scroll, content) = UITheme.ScrollList(box.Transform, "Offers");
        scroll.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        foreach (var offer in offers)
        {
            var entry = UITheme.Node("Create" + offer.id, content.Transform);
            entry.GameObject.AddComponent<LayoutElement>(l => l.PreferredHeight = 96);
            entry.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 12; g.ChildAlignment = TextAnchor.MiddleLeft; g.Padding = new Padding(6); });
            DummyUnit.Show(InfoTemplates.ModelBox(entry.Transform, 84), offer, colour, 3);
            var label = UITheme.Node("Gold", entry.Transform);
            label.GameObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
            UITheme.Label(label, offer.name + "\n\uE015 " + offer.cost.ToString(CultureInfo.InvariantCulture), 22);
        }
        content.AnchoredPosition = new System.Numerics.Vector2(0, 150); // part-way down, so the clipping shows
    }

    /// <summary>
    /// Gives the word after the flag, or null when the flag is missing, stands last or is followed
    /// by another option. The loop stops one short of the end so that the next word always exists.
    /// </summary>
    private static string? ValueAfter(IReadOnlyList<string> args, string flag)
    {
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == flag && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[i + 1];
        return null;
    }
}
