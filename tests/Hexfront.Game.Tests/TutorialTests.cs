/*
 * Runs tutorial scripts on a headless battle screen and checks what they do to input, camera,
 * messages and the pointer. Most tests call Idle for a battle whose own script has been stopped,
 * load a short JSON script with LoadScenario, then step frames until the state they need is
 * reached. The script's progress is read from scenarioQueue, its hold on input from InputLock and
 * ScenarioLocksHeld, and the open pointer from TutorialDriver.Navigator. The mission runs near the
 * end keep the mission's own script instead and let a TutorialDriver click through it. Language,
 * log sink and mission result are static, so they are reset around each test.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>Tutorial scripts headless: condition timings, the input lock, the pointer and its taps, and every scripted mission followed to its end.</summary>
[Collection(MenuScreensTests.Collection)]
public class TutorialTests : BattleScreenTest
{
    public TutorialTests()
    {
        // Set before a battle is opened, because messages keep the language that was active when
        // their script was loaded.
        TextData.ChangeLanguage("en");
        GameResource.missionResult = null;
    }

    public override void Dispose()
    {
        // One test leaves the language on French, and the sink would go on filling a finished
        // test's list, so both are put back before the base class tears down.
        TextData.ChangeLanguage("en");
        Log.SetSink(null);
        base.Dispose();
    }

    /// <summary>
    /// Text that parses to something other than a JSON object fails here at the cast, not later in
    /// the scenario code.
    /// </summary>
    private static JsonDict E(string json) => (JsonDict)JsonReader.Parse(json)!;

    private static List<object?> Script(params string[] entries) => entries.Select(e => (object?)E(e)).ToList();

    // A battle on its player's turn with its own script stopped, ready for one of ours.
    private GameMainViewController Idle(string mission = "m01")
    {
        // The mission's script is ended first, since its waits and pointers would otherwise hold
        // the input this loop is waiting for. The loop also stops after 600 frames without
        // success, which the assertion on TapWouldBeTaken then reports.
        var s = Open(Mission(mission));
        s.EndScenario();
        for (var i = 0; i < 600 && !(s.ready && s.gameData!.crntArmy.mode == 1 && s.delayInput <= 0); i++) Headless.Frame();
        Assert.True(s.TapWouldBeTaken);
        return s;
    }

    /// <summary>
    /// Aims with the same AimPoint the pointer uses. The result holds only for the camera as it
    /// stands now, so work it out right before the click.
    /// </summary>
    private Vector2 HexPoint(GameMainViewController s, int x, int z)
    {
        var hex = s.mapObjects!.GetHexObject(s.gameData!.map.GetHexId(x, z))!;
        var p = s.camera3D!.WorldToScreenPoint(TutorialNavigatorViewController.AimPoint(hex));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. It is
    /// evaluated again in the assertion and therefore must not change anything itself.
    /// </summary>
    private static void FramesUntil(Func<bool> done, int max = 600)
    {
        for (var i = 0; i < max && !done(); i++) Headless.Frame();
        Assert.True(done());
    }

    /// <summary>
    /// The second value is how many evaluations must answer false before the first true. A count of
    /// 3 gives false, false, false, true; a count of -2 behaves like 0; 0.05 seconds is over at the
    /// third evaluation.
    /// </summary>
    [Theory]
    [InlineData("{\"tp\":\"wait\",\"wait\":\"count\",\"count\":0}", 0)]
    [InlineData("{\"tp\":\"wait\",\"wait\":\"count\",\"count\":3}", 3)]
    [InlineData("{\"tp\":\"wait\",\"wait\":\"count\",\"count\":-2}", 0)]
    [InlineData("{\"tp\":\"wait\",\"wait\":\"sec\",\"sec\":0.05}", 2)]
    [InlineData("{\"tp\":\"wait\",\"wait\":\"camera\"}", 0)]
    public void A_wait_holds_its_frames_then_is_done(string entry, int heldFrames)
    {
        var s = Idle();
        s.LoadScenario(Script(entry));
        // The condition is taken from the queue's head and called by hand. No frame runs in
        // between, so the screen cannot evaluate it as well and shift the count.
        var done = s.scenarioQueue!.Peek();
        for (var i = 0; i < heldFrames; i++) Assert.False(done(), "done after " + i + " evaluations");
        Assert.True(done());
    }

    [Fact]
    public void Unknown_entries_are_skipped_and_a_tap_wait_is_three_conditions()
    {
        var s = Idle();
        // The unknown type, the empty entry and the unknown kind of wait add nothing. A wait
        // without a kind is a wait for a tap and adds three conditions, while nav and mes add two
        // each, so seven are queued from three kept entries.
        s.LoadScenario(Script("{\"tp\":\"jump\"}", "{}", "{\"tp\":\"wait\",\"wait\":\"later\"}", "{\"tp\":\"wait\"}", "{\"tp\":\"nav\",\"x\":1,\"z\":1}", "{\"tp\":\"mes\"}"));
        Assert.Equal(3 + 2 + 2, s.scenarioQueue!.Count);
        Assert.Equal(3, s.scenarioEntries.Count);
    }

    [Fact]
    public void Conditions_done_in_one_frame_leave_together_and_take_the_lock_once()
    {
        var s = Idle();
        // Taken as a baseline so that the test measures only what the script adds.
        var before = InputLock.Locks;
        s.LoadScenario(Script("{\"tp\":\"wait\",\"wait\":\"count\",\"count\":0}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":0}",
            "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":100}"));
        Headless.Frame();
        // Both zero counts leave in this single frame and only the count of 100 remains. Two
        // finished conditions still add one lock, not two.
        Assert.Single(s.scenarioQueue!);
        Assert.Equal(before + 1, InputLock.Locks);
        // The delay has just started to run down from half a second, which is why the next half
        // second is enough to give the lock back.
        Assert.InRange(s.delayInput, 0.45f, 0.5f);
        Headless.RunFor(0.5f);
        Assert.Equal(before, InputLock.Locks);
    }

    [Fact]
    public void An_unbalanced_script_frees_no_lock_it_did_not_take_and_its_end_frees_all_its_own()
    {
        var s = Idle();
        ViewControllerManager.SetEventSystemEnabled(false); // someone else's lock
        // The two leading ends have no lock of the script's to free. Later two starts meet a
        // single end, so one lock is left over that only the finish of the script can release.
        s.LoadScenario(Script("{\"tp\":\"end\"}", "{\"tp\":\"end\"}", "{\"tp\":\"nav\",\"x\":-1,\"z\":-1}",
            "{\"tp\":\"start\"}", "{\"tp\":\"start\"}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":5}", "{\"tp\":\"end\"}"));
        // The pointer at (-1, -1) has no hex to find and closes only by its timeout. The two extra
        // seconds leave room for the entries after it.
        Headless.RunFor(TutorialNavigatorViewController.TargetTimeout + 2);
        Assert.Empty(s.scenarioQueue!);
        Assert.Equal(0, s.ScenarioLocksHeld);
        // The one remaining lock is the one taken at the top of the test, which the script must
        // leave alone.
        Assert.Equal(1, InputLock.Locks);
        ViewControllerManager.SetEventSystemEnabled(true);
        Assert.True(InputLock.IsEnabled);
        Assert.True(s.pinchInput!.enabledDlag && s.pinchInput.enabledPinch);
    }

    [Fact]
    public void A_tap_during_a_tap_wait_ends_the_wait_and_never_reaches_the_rules()
    {
        var s = Idle();
        // The very long count keeps the script running after the tap. If the script ended there,
        // it would free its locks and the last assertion could not see the lock taken again.
        s.LoadScenario(Script("{\"tp\":\"start\"}", "{\"tp\":\"wait\"}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":100000}"));
        FramesUntil(() => s.waitinput && InputLock.IsEnabled);
        Assert.True(s.notification!.Transform.Find("Blink")!.GameObject.ActiveSelf);
        // A tap on an own tank would normally start its move, so a phase still at None afterwards
        // shows that the tap was used up by the wait.
        var tank = s.gameData!.units.First(u => u.info.id == "TNK" && u.side == 1);
        Headless.Click(HexPoint(s, tank.x, tank.z));
        Headless.Frames(2);
        Assert.False(s.waitinput);
        Assert.Equal(GameData.Phase.None, s.gameData.phase);
        Assert.Equal(0, s.gameData.CommandCount);
        // Sounds are recorded with their folder, which is stripped before the comparison.
        Assert.Contains("SE_click", Headless.Audio.Played.Select(p => p.Replace("Audio/", "")));
        Assert.False(s.notification.Transform.Find("Blink")!.GameObject.ActiveSelf);
        Assert.Equal(1, s.ScenarioLocksHeld); // the wait's end locks again
    }

    [Fact]
    public void A_pointer_on_a_hex_ignores_taps_elsewhere_and_hands_the_tapped_hex_on()
    {
        var s = Idle();
        var gd = s.gameData!;
        var tank = gd.units.First(u => u.info.id == "TNK" && u.side == 1);
        s.LoadScenario(Script("{\"tp\":\"start\"}", "{\"tp\":\"nav\",\"unit\":\"TNK\",\"s\":1}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":100000}"));
        FramesUntil(() => TutorialDriver.Navigator != null && InputLock.IsEnabled);
        var nav = TutorialDriver.Navigator!;
        // Hex objects are named HEX plus the hex id, so the name tells which hex the pointer chose
        // for the unit.
        Assert.Equal("HEX" + gd.map.GetHexId(tank.x, tank.z), nav.physicTarget!.Name);

        // One miss lands on another hex and one near a corner of the screen. The frames after them
        // give a wrongly accepted tap time to show up as a closed pointer or a changed phase.
        Headless.Click(HexPoint(s, tank.x + 2, tank.z));
        Headless.Click(new Vector2(40, 40));
        Headless.Frames(3);
        Assert.Same(nav, TutorialDriver.Navigator);
        Assert.Equal(GameData.Phase.None, gd.phase);

        Headless.Click(HexPoint(s, tank.x, tank.z));
        // The pointer closes within the click itself, but the tap reaches the battle later as a
        // queued replay, so the phase has to be waited for.
        Assert.Null(TutorialDriver.Navigator);
        FramesUntil(() => gd.phase != GameData.Phase.None);
        Assert.Equal(gd.map.GetHexId(tank.x, tank.z), s.lastTappedHex);
        Assert.Equal(1, s.ScenarioLocksHeld); // the pointer's click locked input again
    }

    [Fact]
    public void A_replayed_tap_waits_until_the_battle_would_take_it()
    {
        var s = Idle();
        var gd = s.gameData!;
        var tank = gd.units.First(u => u.info.id == "TNK" && u.side == 1);
        s.LoadScenario(Script("{\"tp\":\"nav\",\"unit\":\"TNK\",\"s\":1}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":100000}"));
        FramesUntil(() => TutorialDriver.Navigator != null && InputLock.IsEnabled);
        // Press and release are sent separately so that the delay can be set after the release and
        // before the frame that follows it.
        Headless.PointerDown(HexPoint(s, tank.x, tank.z));
        Headless.Frame();
        Headless.PointerUp();
        s.SetDelayTime(1.5f); // an animation starts playing just as the pointer closes
        Headless.Frame();
        Assert.Null(TutorialDriver.Navigator);
        // One of the 1.5 seconds has passed, so the replay and the long count are both still
        // queued. After the next second the delay is over, the replay has been taken and only the
        // count is left.
        Headless.RunFor(1f);
        Assert.Equal(GameData.Phase.None, gd.phase);
        Assert.Equal(2, s.scenarioQueue!.Count); // the replay is still waiting
        Headless.RunFor(1f);
        Assert.NotEqual(GameData.Phase.None, gd.phase);
        Assert.Single(s.scenarioQueue!);
    }

    [Fact]
    public void A_control_that_appears_after_the_pointer_gets_the_click()
    {
        var s = Idle();
        s.LoadScenario(Script("{\"tp\":\"nav\",\"target\":\"LateButton\"}", "{\"tp\":\"wait\",\"wait\":\"count\",\"count\":100000}"));
        FramesUntil(() => TutorialDriver.Navigator != null && InputLock.IsEnabled);
        // The pointer has to live through some frames without a target, so that the button is
        // found by a later search and not by the first one.
        Headless.Frames(20);
        var clicked = 0;
        var button = MenuKit.Button(s.Transform, "LateButton", "late", MenuKit.Accent, MenuKit.AccentText, new Vector2(200, 80));
        button.onClick.Add(() => clicked++);
        button.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 100), new Vector2(200, 80));
        // Gives the pointer a few frames to notice the new button before its target is read.
        Headless.Frames(3);
        var nav = TutorialDriver.Navigator!;
        Assert.Same(button.GameObject, nav.target);
        // The pointer must let clicks through only on its target, so the button's own counter is
        // the proof here.
        Headless.Click(new Vector2(900, 600)); // beside it: nothing
        Assert.Equal(0, clicked);
        var at = button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Headless.Click(at);
        Assert.Equal(1, clicked);
        Assert.Null(TutorialDriver.Navigator);
    }

    [Fact]
    public void A_pointer_whose_target_never_appears_gives_up_with_a_log_line()
    {
        // Collects the log lines of this test. The sink is set before the battle opens so that
        // nothing written early is missed.
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        var s = Idle();
        s.LoadScenario(Script("{\"tp\":\"start\"}", "{\"tp\":\"nav\",\"target\":\"CreateNOTHING\"}", "{\"tp\":\"end\"}"));
        FramesUntil(() => TutorialDriver.Navigator != null);
        // Matched letter for letter from the start of the line, so a change to the logged wording
        // has to be made here too.
        Assert.Contains(lines, l => l.StartsWith("Target Not Fount:CreateNOTHING", StringComparison.Ordinal));
        // Checks both sides of the limit: one second before the timeout the pointer is still open,
        // and 1.5 seconds later, half a second past it, it is gone.
        Headless.RunFor(TutorialNavigatorViewController.TargetTimeout - 1);
        Assert.NotNull(TutorialDriver.Navigator);
        Headless.RunFor(1.5f);
        Assert.Null(TutorialDriver.Navigator);
        Assert.Contains(lines, l => l.Contains("pointer closed: CreateNOTHING", StringComparison.Ordinal));
        // After the pointer gives up, the script goes on to its end entry, which needs a moment to
        // leave the queue and free the input.
        Headless.RunFor(1f);
        Assert.Empty(s.scenarioQueue!);
        Assert.True(InputLock.IsEnabled);
    }

    [Fact]
    public void Under_a_pointer_the_pause_button_still_opens_the_pause_and_back_is_swallowed()
    {
        var s = Idle();
        s.LoadScenario(Script("{\"tp\":\"start\"}", "{\"tp\":\"nav\",\"x\":0,\"z\":0}", "{\"tp\":\"end\"}"));
        FramesUntil(() => TutorialDriver.Navigator != null && InputLock.IsEnabled);
        // Back must do nothing while the pointer is open. The 30 frames give a dialog time to
        // appear if the key did get through.
        Headless.Press(Key.Escape);
        Headless.Frames(30);
        Assert.Equal(0, TutorialDriver.DialogCount);
        Headless.Press(Key.Space); // keys wait for the pointer's click too: no end-of-turn question
        Assert.Equal(GameMainViewController.Step.Normal, s.step);

        var pause = GameObject.Find(GameMainViewController.PauseButtonName)!.GetComponent<RectTransform>()!;
        Headless.Click(pause.ScreenRect.Center);
        FramesUntil(() => TutorialDriver.DialogCount > 0);
        // Lets the dialog finish opening, so that the catcher is read in its settled state and
        // Back is accepted.
        Headless.Frames(60);
        // the dialog takes the pointer: Back closes it, the pointer is still waiting
        Assert.False(TutorialDriver.Navigator!.catcher!.RaycastTarget);
        Headless.Press(Key.Escape);
        FramesUntil(() => TutorialDriver.DialogCount == 0);
        Headless.Frames(30);
        Assert.NotNull(TutorialDriver.Navigator);
        Assert.True(TutorialDriver.Navigator!.catcher!.RaycastTarget);
    }

    [Fact]
    public void Giving_up_under_a_pointer_ends_the_script_and_frees_the_input()
    {
        var s = Idle();
        s.LoadScenario(Script("{\"tp\":\"start\"}", "{\"tp\":\"nav\",\"x\":0,\"z\":0}", "{\"tp\":\"end\"}"));
        FramesUntil(() => TutorialDriver.Navigator != null && InputLock.IsEnabled);
        // Reports the result straight to the screen, without a pause dialog. The pointer is still
        // unclicked, so the locks must be freed by the battle ending and not by the script's own
        // end entry.
        s.OnResult(s, "Suspend");
        FramesUntil(() => s.step == GameMainViewController.Step.None, 900);
        Headless.Frames(5);
        Assert.Null(TutorialDriver.Navigator);
        Assert.Equal(0, s.ScenarioLocksHeld);
        Assert.Empty(s.scenarioQueue!);
    }

    /// <summary>
    /// The last two values are the hex the camera should look at, one row on in z: (2, -1) becomes
    /// (2, 0) and (3, 4) becomes (3, 5).
    /// </summary>
    [Theory]
    [InlineData(2, -1, 2, 0)]
    [InlineData(-1, -1, -1, 0)]
    [InlineData(3, 4, 3, 5)]
    public void A_show_looks_one_row_beyond_its_hex_and_never_reads_off_the_map(int x, int z, int lookX, int lookZ)
    {
        var s = Idle();
        // No unit is called NOPE, so the lookup falls back to the coordinates, which may lie
        // outside the map.
        s.LoadScenario(Script("{\"tp\":\"show\",\"x\":" + x + ",\"z\":" + z + ",\"unit\":\"NOPE\"}"));
        Headless.Frame();
        // The camera ends centerDepth short of the hex along z, so that the hex comes to the
        // middle of the view. Compared with a small tolerance because these are floats.
        var expect = s.CalcUnitGlobalPos(lookX, lookZ) - new Vector3(0, 0, s.pinchInput!.centerDepth);
        Assert.True(Vector3.Distance(expect, s.pinchInput.cameraEndPos) < 1e-4f, $"{s.pinchInput.cameraEndPos} for {expect}");
        // A row off the map must give no target instead of an index error. A negative z is passed
        // as it is, a valid one is replaced by 99.
        Assert.Null(s.GetphysicTarget("NOPE", -1, x, z < 0 ? z : 99));
    }

    [Fact]
    public void Messages_keep_the_language_of_the_battle_start()
    {
        var s = Idle();
        s.LoadScenario(Script("{\"tp\":\"mes\",\"mes\":\"TUT01_01\"}"));
        // Read before the switch to French; afterwards the same key would return the French text.
        var english = TextData.Text("TUT01_01");
        TextData.ChangeLanguage("fr");
        Headless.Frame();
        var shown = s.notification!.Transform.Find("Message")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Contains(english, shown);
        Assert.True(s.notification.ActiveSelf);
    }

    [Theory]
    [InlineData("m01")]
    [InlineData("m02")]
    [InlineData("m03")]
    public void The_first_message_stays_over_the_turn_banner_until_clicked(string mission)
    {
        var s = Open(Mission(mission), 0.1f);
        FramesUntil(() => s.waitinput, 600);
        // Three seconds pass without a click, long enough for a turn banner to come and go over
        // the message.
        Headless.RunFor(3f);
        var shown = s.notification!.Transform.Find("Message")!.GameObject.GetComponent<Text>()!.Value;
        // The key is built from the mission's number: m02 gives TUT02_01.
        Assert.Contains(TextData.Text("TUT" + mission[1..] + "_01"), shown);
        Assert.True(s.notification.ActiveSelf);
    }

    /// <summary>
    /// Lists m01 to m40 as far as their data file exists and holds a scenario, so a new scripted
    /// mission in that range is tested without a change here. The file check comes first, so
    /// LoadMap runs only for missions that are there.
    /// </summary>
    public static IEnumerable<object[]> Scripted() =>
        Enumerable.Range(1, 40).Select(i => "m" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture))
            .Where(m => File.Exists(Path.Combine(AppContext.BaseDirectory, "resources", "Data", m + ".json"))).Where(m => GameResource.LoadMap(m) is { } d && d.ContainsKey("scenario"))
            .Select(m => new object[] { m });

    /// <summary>
    /// The state a finished script must leave behind. Pass false for countSteps when stray clicks
    /// may have ended some of the waits.
    /// </summary>
    private static void AssertFree(GameMainViewController s, TutorialDriver d, List<string> log, bool countSteps = true)
    {
        // A pointer that closed by timeout got no click, so it is taken off the number of clicks
        // expected.
        var gaveUp = log.Count(l => l.Contains("pointer closed", StringComparison.Ordinal));
        // one right click at least for every pointer and every wait for a click
        var steps = s.scenarioEntries.Count(e => JsonOperation.getString(e, "tp", "") == "nav"
            || (JsonOperation.getString(e, "tp", "") == "wait" && JsonOperation.getString(e, "wait", "input") == "input"));
        // (a wrong click on the map ends a wait for a click just as well)
        Assert.True(!countSteps || d.trace.Count >= steps - gaveUp, string.Join("\n", d.trace));
        // A last input delay may still be running when the script is done; these frames let it end
        // before the lock is judged.
        d.Frames(60);
        Assert.True(InputLock.IsEnabled, "input still locked " + InputLock.Locks + "\n" + string.Join("\n", d.trace));
        Assert.Null(TutorialDriver.Navigator);
        Assert.Equal(0, s.ScenarioLocksHeld);
        Assert.True(s.pinchInput!.enabledDlag);
        Assert.False(s.waitinput);
    }

    [Theory]
    [MemberData(nameof(Scripted))]
    public void Every_scripted_mission_is_followed_to_its_end(string mission)
    {
        var log = new List<string>();
        Log.SetSink((_, m) => log.Add(m));
        var s = Open(Mission(mission), 0.1f);
        var d = new TutorialDriver(s);
        Assert.True(d.FollowScript(), mission + " stuck:\n" + string.Join("\n", d.trace));
        AssertFree(s, d, log);
        Assert.DoesNotContain(log, l => l.Contains("pointer closed", StringComparison.Ordinal)); // every target appeared
    }

    [Theory]
    [MemberData(nameof(Scripted))]
    public void Wrong_clicks_between_the_steps_never_strand_the_player(string mission)
    {
        var log = new List<string>();
        Log.SetSink((_, m) => log.Add(m));
        var s = Open(Mission(mission), 0.1f);
        // The seed is the mission's number, 3 for m03, so a failing run repeats with the same
        // clicks.
        var d = new TutorialDriver(s) { wrong = new Random(int.Parse(mission[1..], System.Globalization.CultureInfo.InvariantCulture)) };
        Assert.True(d.FollowScript(), mission + " stuck:\n" + string.Join("\n", d.trace));
        // Unlike the run above, this one does not require that every target appeared, only that
        // the script ends and the player has control again.
        AssertFree(s, d, log, false);
    }

    [Theory]
    [InlineData("m01")]
    [InlineData("m02")]
    [InlineData("m03")]
    public void Idling_half_a_minute_at_every_step_still_reaches_the_end(string mission)
    {
        var log = new List<string>();
        Log.SetSink((_, m) => log.Add(m));
        var s = Open(Mission(mission), 0.1f);
        var d = new TutorialDriver(s) { idle = 30 };
        // Each idle costs 30 × 60 = 1800 frames, so the limit is 72000 frames, twice the default.
        Assert.True(d.FollowScript(60 * 1200), mission + " stuck:\n" + string.Join("\n", d.trace));
        AssertFree(s, d, log);
    }
}
