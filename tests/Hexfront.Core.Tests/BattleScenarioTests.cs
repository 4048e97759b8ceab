/*
 * Plays one fixed battle through GameData and checks the commands it queues. Each entry in Steps
 * is an action, the phase expected afterwards and the expected command text, and it works only
 * from the state the entries before it left behind. Start loads the fixture battle, Tap turns
 * coordinates into a click, and Stream empties the queue into text, so each comparison covers one
 * step alone. The table drives three tests: a comparison with the written commands, a repeat run,
 * and a save and reload in mid-battle. Adding, removing or reordering steps shifts the indices
 * used as save points.
 */
using Kiro.Utility;

// A short battle on the fixture map played through taps alone, checked command by command.
public class BattleScenarioTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixture's master data is back in the
    /// static tables before every run, whatever another class loaded.
    /// </summary>
    public BattleScenarioTests() => Fixture.UseMaster();

    /// <summary>
    /// ClickHex takes a hex id, counted row by row. On this map of width 8, (4, 3) becomes 3 * 8 +
    /// 4 = 28, the number seen in the expected commands.
    /// </summary>
    private static void Tap(GameData gd, int x, int z) => gd.ClickHex(gd.map.GetHexId(x, z));

    // Unit ids: 0 HQ(1), 1 FC(1), 2 HQ(2), 3 CT(neutral), 4 TNK(1), 5 INF(1, 60 hp), 6 APC(1), 7 INF(2); map 8 wide.
    private static readonly (string label, Action<GameData> act, GameData.Phase phase, string cmds)[] Steps =
    {
        ("select tank", g => Tap(g, 2, 2), GameData.Phase.MoveSelect, "ShowUnit:0:18:4:-1 HexSelect:0:0:4:1"),
        ("preview move next to the enemy", g => Tap(g, 4, 3), GameData.Phase.AttackSelectOrMoveConfirm,
            "MoveStart:18:28:4:0 MoveStep:18:19:4:120 MoveStep:19:28:4:120 MoveEnd:18:28:4:120 ShowUnitMoved:18:28:4:120 HexSelect:0:0:4:2 Confirm:0:0:4:1"),
        ("preview attack", g => Tap(g, 5, 3), GameData.Phase.AttackConfirm, "UnitPos:0:28:4:120 Confirm:0:0:7:3 ShowUnit:29:28:4:7"),
        ("confirm attack, counter-attack", g => Tap(g, 5, 3), GameData.Phase.None,
            "Confirm:0:0:0:0 HexSelect:0:0:0:0 Confirm:0:0:7:0 UnitPos:0:28:4:120 Attack:100:48:4:7 AttackHit:100:48:4:7 " +
            "UnitPos:0:29:7:-60 Attack:100:25:7:4 AttackHit:100:25:7:4 UnitDone:0:0:4:1 AttackEnd:0:0:4:7 Ready:0:0:0:0"),
        ("select infantry", g => Tap(g, 1, 2), GameData.Phase.MoveSelect, "ShowUnit:0:17:5:-1 HexSelect:0:0:5:1"),
        ("preview boarding", g => Tap(g, 1, 3), GameData.Phase.StorageConfirm,
            "MoveStart:17:25:5:0 MoveStep:17:25:5:180 MoveEnd:17:25:5:180 ShowUnitMoved:17:25:5:180 Confirm:0:0:5:5"),
        ("confirm boarding", g => Tap(g, 1, 3), GameData.Phase.None,
            "UnitDone:0:0:6:1 UnitDone:0:0:5:1 UnitDone:0:0:5:1 Into:0:0:5:6 Confirm:0:0:0:0 HexSelect:0:0:0:0 Ready:0:0:0:0"),
        ("tap factory", g => Tap(g, 1, 0), GameData.Phase.None, "ShowUnit:0:1:1:-1 BuySelect:0:0:1:0"),
        ("buy infantry", g => Assert.Equal(8, g.BuyUnit(1, 0)), GameData.Phase.None,
            "Money:1120:-100:1:1 Buy:0:0:0:0 Create:100:1:8:0 UnitDone:0:0:8:1 UnitDone:0:0:1:1 Ready:0:0:0:0"),
        ("end turn", g => g.ChangeTurn(), GameData.Phase.None,
            "HexSelect:0:0:0:0 UnitDone:0:0:1:0 UnitDone:0:0:4:0 UnitDone:0:0:5:0 UnitDone:0:0:6:0 UnitDone:0:0:8:0 Turn:500:0:1:2 Money:500:100:2:2 Ready:0:0:0:0"),
        ("enemy ends turn: income, repair aboard the carrier", g => g.ChangeTurn(), GameData.Phase.None,
            "HexSelect:0:0:0:0 Turn:1020:0:2:1 Money:1020:100:0:1 Money:1120:20:1:1 Repair:0:0:5:80 Notify:4:0:5:0 Money:1140:-10:5:1 Ready:0:0:0:0"),
        ("select tank again", g => Tap(g, 4, 3), GameData.Phase.MoveSelect, "ShowUnit:0:28:4:-1 HexSelect:0:0:4:1"),
        ("stay in place", g => Tap(g, 4, 3), GameData.Phase.AttackSelectOrMoveConfirm, "ShowUnitMoved:28:28:4:120 HexSelect:0:0:4:2 Confirm:0:0:4:1"),
        ("preview second attack", g => Tap(g, 5, 3), GameData.Phase.AttackConfirm, "UnitPos:0:28:4:120 Confirm:0:0:7:3 ShowUnit:29:28:4:7"),
        ("second attack, defender levels up", g => Tap(g, 5, 3), GameData.Phase.None,
            "Confirm:0:0:0:0 HexSelect:0:0:0:0 Confirm:0:0:7:0 UnitPos:0:28:4:120 Attack:52:39:4:7 AttackHit:52:39:4:7 " +
            "UnitPos:0:29:7:-60 Attack:75:13:7:4 AttackHit:75:13:7:4 Level:0:0:7:0 UnitDone:0:0:4:1 AttackEnd:0:0:4:7 Ready:0:0:0:0"),
        ("select carrier", g => Tap(g, 1, 3), GameData.Phase.MoveSelect, "ShowUnit:0:25:6:-1 HexSelect:0:0:6:1"),
        ("preview carrier move", g => Tap(g, 3, 3), GameData.Phase.EjectSelectOrMoveConfirm,
            "MoveStart:25:27:6:0 MoveStep:25:26:6:60 MoveStep:26:27:6:120 MoveEnd:25:27:6:120 ShowUnitMoved:25:27:6:120 HexSelect:0:0:6:4 Confirm:0:0:6:1"),
        ("preview unloading", g => Tap(g, 3, 4), GameData.Phase.EjectConfirm, "Eject:80:35:5:6 UnitPos:0:35:5:180 Confirm:0:0:5:6"),
        ("confirm unloading", g => Tap(g, 3, 4), GameData.Phase.None,
            "UnitDone:0:0:6:1 Confirm:0:0:0:0 UnitPos:0:27:6:120 HexSelect:0:0:0:0 Ready:0:0:0:0"),
        ("end turn 2", g => g.ChangeTurn(), GameData.Phase.None,
            "HexSelect:0:0:0:0 UnitDone:0:0:4:0 UnitDone:0:0:6:0 Turn:600:0:2:2 Money:600:100:2:2 Ready:0:0:0:0"),
        ("turn 3: carrier supplies the tank", g => g.ChangeTurn(), GameData.Phase.None,
            "HexSelect:0:0:0:0 Turn:1130:0:3:1 Money:1130:100:0:1 Money:1230:20:1:1 Notify:3:0:4:0 Ready:0:0:0:0"),
        ("select unloaded infantry", g => Tap(g, 3, 4), GameData.Phase.MoveSelect, "ShowUnit:0:35:5:-1 HexSelect:0:0:5:1"),
        ("preview capture of the enemy HQ", g => Tap(g, 5, 5), GameData.Phase.AttackSelectOrMoveConfirm,
            "MoveStart:35:45:5:0 MoveStep:35:44:5:120 MoveStep:44:45:5:120 MoveEnd:35:45:5:120 ShowUnitMoved:35:45:5:120 HexSelect:0:0:5:2 Confirm:0:0:5:4 ShowUnit:45:45:5:2"),
        ("capture: enemy loses, player wins", g => Tap(g, 5, 5), GameData.Phase.None,
            "Confirm:0:0:5:0 UnitPos:0:45:5:180 Attack:40:40:5:2 AttackHit:40:40:5:2 Capture:2:1:2:40 UnitDone:0:0:2:1 Level:0:0:5:0 " +
            "UnitDone:0:0:5:1 AttackEnd:0:0:5:2 HexSelect:0:0:0:0 Lose:0:0:0:2 Destroy:0:0:7:0 HexSelect:0:0:0:0 Win:0:0:0:1 " +
            "Confirm:0:0:0:0 UnitPos:0:45:5:180 HexSelect:0:0:0:0"),
    };

    /// <summary>
    /// Drains the queue, so a second call returns only what was issued in between. Forgetting a
    /// call pushes old commands into the next step's comparison. The slice drops the "CMD:" prefix
    /// from each dump.
    /// </summary>
    private static string Stream(GameData gd) => string.Join(" ", Fixture.Drain(gd).Select(c => c.DebugDump()["CMD:".Length..]));

    /// <summary>
    /// The commands issued by loading are still queued on return, so callers drain them before the
    /// first step.
    /// </summary>
    private static GameData Start()
    {
        var gd = new GameData();
        // C# evaluates arguments from left to right, so LastError is read after Load has run and
        // holds the reason for this failure.
        Assert.True(gd.Load(Fixture.Json("battle.json"), true, 1), gd.LastError);
        return gd;
    }

    [Fact]
    public void ShortBattleByTapsGivesTheExpectedCommands()
    {
        var gd = Start();
        // The opening turn already pays income: 1000 + 100 = 1100, then + 20 for unit 1 = 1120,
        // the sum the later purchase starts from.
        Assert.Equal("Create:40:0:0:0 Create:20:1:1:0 Create:40:45:2:0 Create:20:14:3:0 Create:100:18:4:0 Create:60:17:5:0 " +
                     "Create:100:25:6:0 Create:100:29:7:0 HexSelect:0:0:0:0 Turn:1000:0:1:1 Money:1000:100:0:1 Money:1100:20:1:1 Ready:0:0:0:0",
            Stream(gd));
        foreach (var (label, act, phase, cmds) in Steps)
        {
            act(gd);
            // A plain equality inside Assert.True lets the step's label be the failure message,
            // which tells which of the many steps broke.
            Assert.True(cmds == Stream(gd), label);
            Assert.True(phase == gd.phase, label);
        }
        Assert.False(gd.armys[2].active);
        Assert.Equal(1, gd.units[2].side);
        // The last turn starts from 1130 gold and adds 100 and 20. Nothing is bought afterwards,
        // so 1250 remains.
        Assert.Equal(1250, gd.armys[1].gold);
        var apc = gd.units[6];
        Assert.Equal((56, 28, 35), (apc.fuel, apc.ammo, apc.exp)); // two hexes of fuel, two shells given, carry and supply experience
    }

    [Fact]
    public void SameTapsGiveTheSameStreamRunAfterRun()
    {
        string Run()
        {
            var gd = Start();
            var all = Stream(gd);
            // The bar marks where each step ends. A command that slipped from one step into the
            // next would change the text even if the overall order stayed the same.
            foreach (var step in Steps) { step.act(gd); all += "|" + Stream(gd); }
            // The save data is added because it can show a difference in state that no command
            // reports.
            return all + JsonOperation.objectToJson(gd.CreateContinueData());
        }
        // Both runs start from a fresh game in the same process, so static state left over by the
        // first would show up as a difference in the second.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(4)]  // after the first attack, mid-turn
    [InlineData(7)]  // infantry aboard the carrier
    [InlineData(11)] // start of turn 2, repair already paid
    [InlineData(17)] // carrier moved in preview: saving drops the selection
    public void ContinueDataMidTurnResumesIdentically(int savedAfter)
    {
        var live = Start();
        Stream(live);
        // savedAfter counts the steps played, so it is also the index of the first step not yet
        // played. With 4, steps 0 to 3 run and the save follows the first attack.
        for (var i = 0; i < savedAfter; i++) { Steps[i].act(live); Stream(live); }
        // A click outside the map drops any open selection or preview. The live game needs this
        // too, because the resumed one starts without a selection.
        live.ClickHex(-1);
        Stream(live);

        // Round trip through text, as the continue file does.
        var text = JsonOperation.objectToJson(live.CreateContinueData());
        var resumed = new GameData();
        Assert.True(resumed.Load((JsonDict)JsonReader.Parse(text)!, true, 1), resumed.LastError);
        var reloadCmds = Fixture.Drain(resumed);
        // Resuming must not begin the turn again, or income and repair would be booked a second
        // time.
        Assert.DoesNotContain(reloadCmds, c => c.cmd is GameData.Command.Cmd.Turn or GameData.Command.Cmd.Money);
        // Saving straight after loading must give the same text, which proves that the round trip
        // neither loses nor alters a saved value.
        Assert.Equal(text, JsonOperation.objectToJson(resumed.CreateContinueData()));

        // Only the save after 17 steps moves this forward: steps 17 and 18 finish the carrier's
        // preview, so play goes on at 19, "end turn 2". The other save points already stand at a
        // step that can be played.
        var start = savedAfter;
        // A step that only confirmed a preview cannot be replayed without it: resume from the next selection.
        while (Steps[start].phase != GameData.Phase.MoveSelect && Steps[start].label != "tap factory" && !Steps[start].label.StartsWith("end turn")) start++;
        for (var i = start; i < Steps.Length; i++)
        {
            Steps[i].act(live);
            Steps[i].act(resumed);
            // The two games are compared with each other and not with the table. After the skipped
            // unloading the infantry is still aboard, so later taps no longer give the commands
            // written there.
            Assert.True(Stream(live) == Stream(resumed), Steps[i].label);
        }
        Assert.Equal(JsonOperation.objectToJson(live.CreateContinueData()), JsonOperation.objectToJson(resumed.CreateContinueData()));
    }
}
