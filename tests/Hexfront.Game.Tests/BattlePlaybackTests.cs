/*
 * Puts commands straight into the battle's queue and checks what a single ProcCommand call does
 * with each. The call leaves the wanted pause in delayTime and returns whether the next command
 * plays in the same frame. Pacing depends on whose turn it is (crntSide) and on fastMode_, so the
 * pacing tests set these before they enqueue. All tests open mission m05 and let it settle first,
 * and the last one runs real frames to time a whole computer turn.
 */
using Kiro;
using Cmd = GameData.Command.Cmd;

/// <summary>Every command kind played through the battle screen: the wait it asks for and whether the next follows in the same frame.</summary>
[Collection(MenuScreensTests.Collection)]
public class BattlePlaybackTests : BattleScreenTest
{
    /// <summary>
    /// Tests put this value in delayTime beforehand, so finding it afterwards means the command set
    /// no wait. That differs from 0, which is a wait set to nothing.
    /// </summary>
    private const float None = -1;

    // Played while a computer army moves, so that fast mode applies; values as the playback is meant to pace them.
    [Theory]
    //          kind             delay   continue  fast delay  fast continue
    [InlineData(Cmd.None, None, false, None, false)]
    [InlineData(Cmd.Turn, 1f, false, 0.25f, false)]
    [InlineData(Cmd.Lose, 3f, false, 3f, false)]
    [InlineData(Cmd.Win, 3f, false, 3f, false)]
    [InlineData(Cmd.Money, 0.02f, false, 0f, true)]
    [InlineData(Cmd.Repair, None, false, None, true)]
    [InlineData(Cmd.Notify, None, false, None, true)]
    [InlineData(Cmd.Level, None, false, None, true)]
    [InlineData(Cmd.Buy, None, false, None, true)]
    [InlineData(Cmd.Create, None, true, None, true)]
    [InlineData(Cmd.ShowUnit, None, false, None, true)]
    [InlineData(Cmd.ShowUnitMoved, None, false, None, true)]
    [InlineData(Cmd.FocusUnit, 0.12f, false, 0f, false)]
    [InlineData(Cmd.MoveStart, None, false, None, true)]
    [InlineData(Cmd.MoveStep, 0.05f, false, 0f, true)]
    [InlineData(Cmd.MoveEnd, 0.1f, false, None, false)]
    [InlineData(Cmd.UnitPos, None, true, None, true)]
    [InlineData(Cmd.UnitDone, None, true, None, true)]
    [InlineData(Cmd.Attack, 0.5f, false, 0.01f, false)]
    [InlineData(Cmd.AttackHit, 0.6f, false, 0.01f, false)]
    [InlineData(Cmd.AttackEnd, None, false, None, false)]
    [InlineData(Cmd.Destroy, 0.75f, false, 0f, false)]
    [InlineData(Cmd.Capture, None, false, None, false)]
    [InlineData(Cmd.Into, None, false, None, false)]
    [InlineData(Cmd.Eject, None, false, None, false)]
    [InlineData(Cmd.HexSelect, None, true, None, true)]
    [InlineData(Cmd.BuySelect, None, false, None, false)]
    [InlineData(Cmd.Confirm, None, false, None, false)]
    [InlineData(Cmd.DoneConfirm, None, false, None, false)]
    [InlineData(Cmd.Ready, None, false, None, false)]
    public void Each_kind_waits_and_continues_as_paced(Cmd kind, float delay, bool cont, float fastDelay, bool fastCont)
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        // Both units must be in play, mobile and not carried, as the commands below show, move and
        // destroy them on the map.
        var enemy = gd.units.First(u => u.side == 2 && u.enable && !u.info.building && !u.carried);
        var mine = gd.units.First(u => u.side == 1 && u.enable && !u.info.building && !u.carried);
        gd.crntSide = 2;
        foreach (var fast in new[] { false, true })
        {
            s.fastMode_ = fast;
            // Reset for each pass, or a wait left by the normal pass would be taken for one set by
            // the fast pass.
            s.delayTime = -1;
            gd.m_command.Clear();
            gd.m_command.Enqueue(Command(kind, gd, enemy, mine));
            var more = s.ProcCommand();
            var what = kind + (fast ? " (fast)" : "");
            Assert.True(MathF.Abs((fast ? fastDelay : delay) - s.delayTime) < 1e-4f, what + ": delay " + s.delayTime);
            Assert.True((fast ? fastCont : cont) == more, what + ": continue " + more);
            Assert.Equal(0, gd.CommandCount);
            // Destroy removes the unit's object, so it is built again for the fast pass to have
            // something to destroy.
            if (kind == Cmd.Destroy) s.CreateUnitObject(mine.id);
        }
    }

    /// <summary>
    /// Builds arguments that fit the units at hand. Destroy, Capture, Into and Eject act on the
    /// player's unit; most other unit commands act on the enemy's. None, Buy, DoneConfirm and Ready
    /// fall through to the all-zero case.
    /// </summary>
    private static GameData.Command Command(Cmd kind, GameData gd, Unit enemy, Unit mine)
    {
        // The enemy's own hex serves as both start and end of a move, so playing a step leaves the
        // unit where the game data has it.
        var hex = gd.map.GetHexId(enemy.x, enemy.z);
        return kind switch
        {
            Cmd.Turn => new(kind, 500, 0, gd.crntTurn, 2),
            Cmd.Lose or Cmd.Win => new(kind, 0, 0, 0, 2),
            Cmd.Money => new(kind, 100, 50, enemy.id, 2),
            Cmd.Repair => new(kind, 0, 0, enemy.id, enemy.info.hp),
            Cmd.Notify => new(kind, 3, 0, enemy.id, 0),
            Cmd.Level or Cmd.FocusUnit or Cmd.MoveStart or Cmd.BuySelect => new(kind, 0, 0, enemy.id, 0),
            Cmd.Create => new(kind, enemy.hp, hex, enemy.id, 0),
            Cmd.ShowUnit => new(kind, 0, hex, enemy.id, -1),
            Cmd.ShowUnitMoved => new(kind, hex, hex, enemy.id, 0),
            Cmd.MoveStep or Cmd.UnitPos => new(kind, hex, hex, enemy.id, 60),
            Cmd.MoveEnd => new(kind, hex, hex, enemy.id, 0),
            Cmd.UnitDone => new(kind, 0, 0, enemy.id, 1),
            Cmd.Attack or Cmd.AttackHit => new(kind, mine.hp, 1, enemy.id, mine.id),
            Cmd.AttackEnd => new(kind, 0, 0, enemy.id, mine.id),
            Cmd.Destroy => new(kind, 0, 0, mine.id, 0),
            Cmd.Capture => new(kind, 1, 2, mine.id, mine.hp),
            Cmd.Into => new(kind, 0, 0, mine.id, enemy.id),
            Cmd.Eject => new(kind, mine.hp, hex, mine.id, enemy.id),
            Cmd.HexSelect => new(kind, 0, 0, 0, 1),
            Cmd.Confirm => new(kind, 0, 0, enemy.id, 1),
            _ => new(kind, 0, 0, 0, 0),
        };
    }

    [Fact]
    public void The_players_turn_start_waits_two_seconds_and_a_computer_army_is_never_fast_on_it()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        // With the player's side current, the same Turn command waits 2 seconds, against 1 second
        // for the computer in the table above.
        gd.crntSide = 1;
        s.fastMode_ = true;
        s.delayTime = -1;
        gd.m_command.Enqueue(new GameData.Command(Cmd.Turn, 100, 0, 2, 1));
        Assert.False(s.ProcCommand());
        Assert.Equal(2f, s.delayTime, 3);
        // The field was set to true above, yet the property reads false once the player's turn has
        // started.
        Assert.False(s.fastMode);
        // the player's own moves end without a pause
        s.delayTime = -1;
        // The same kind asks for 0.1 seconds when a computer army moves at normal speed.
        gd.m_command.Enqueue(new GameData.Command(Cmd.MoveEnd, 0, 0, 0, 0));
        s.ProcCommand();
        Assert.Equal(-1f, s.delayTime);
    }

    [Fact]
    public void Every_tenth_turn_of_the_player_asks_for_an_ad_and_computer_turns_never_do()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        // The counter is static and may not start at zero, so only its increase is checked.
        var asked = Advertise.showCount;
        // Only (10, 1) and (20, 1) should count, which gives the increase of 2. The pairs with
        // side 2 share those turn numbers to show that the side matters too.
        foreach (var (turn, side) in new[] { (9, 1), (10, 2), (10, 1), (11, 1), (20, 2), (20, 1) })
        {
            gd.crntTurn = turn;
            gd.crntSide = side;
            gd.m_command.Enqueue(new GameData.Command(Cmd.Turn, 100, 0, turn, side));
            s.ProcCommand();
        }
        Assert.Equal(asked + 2, Advertise.showCount);
    }

    [Fact]
    public void A_command_kind_outside_the_table_is_consumed_and_ignored()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        s.gameData!.m_command.Enqueue(new GameData.Command((Cmd)77, 0, 0, 0, 0));
        // Capture starts after the mission has settled, so messages from opening it cannot satisfy
        // the check.
        using var log = Log.Capture();
        // The unknown kind does not throw and does not ask to continue, but it still leaves the
        // queue, so it cannot block later commands.
        Assert.False(s.ProcCommand());
        Assert.Equal(0, s.gameData.CommandCount);
        Assert.Contains(log.Messages, m => m.Contains("unknown command"));
    }

    [Fact]
    public void A_unit_without_an_object_skips_the_picture_but_the_header_still_counts()
    {
        var s = Open(Mission("m05"));
        Settle(s);
        var gd = s.gameData!;
        gd.crntSide = 1;
        var u = gd.units.First(x => x.side == 1 && x.enable && !x.info.building);
        s.Obj(u.id)!.DestroyUnit();
        // The slot is emptied as well as the object destroyed, so each command below finds no
        // object for this unit.
        s.unitObjects[u.id] = null;
        // Marks the unit as having acted, which makes the two header numbers differ by at least
        // one.
        u.end = true;
        foreach (var kind in new[] { Cmd.UnitDone, Cmd.MoveStep, Cmd.Repair, Cmd.Notify, Cmd.Level, Cmd.Capture, Cmd.Eject, Cmd.Into, Cmd.Attack, Cmd.AttackHit, Cmd.Destroy, Cmd.Confirm })
        {
            gd.m_command.Enqueue(new GameData.Command(kind, 1, gd.map.GetHexId(u.x, u.z), u.id, 1));
            s.ProcCommand();
        }
        // Counted from the game data after all commands have played, so the header is compared
        // with the final state.
        var all = gd.units.Count(x => x.side == 1 && x.enable && !x.info.building);
        var act = gd.units.Count(x => x.side == 1 && x.enable && !x.info.building && !x.end);
        Assert.Equal(all.ToString(), s.unitAllText!.Value);
        Assert.Equal(act.ToString(), s.unitActText!.Value);
    }

    [Fact]
    public void In_fast_mode_a_whole_computer_turn_plays_in_a_few_frames()
    {
        // Opens a fresh mission and returns how many frames pass before the turn is the player's
        // again.
        int FramesForComputerTurn(bool fast)
        {
            var s = Open(Mission("m05"));
            s.fastMode_ = fast;
            var gd = s.gameData!;
            // the player ends the turn at once; count the frames until it is the player's again
            Settle(s);
            gd.ChangeTurn();
            var frames = 0;
            // The cap ends the loop if the turn never comes back; the assertion after it then
            // fails instead of the test hanging.
            while (gd.crntSide != 1 && frames < 20000) { Headless.Frame(); frames++; }
            Assert.Equal(1, gd.crntSide);
            // Tears the screen and engine down and starts again, so the second measurement does
            // not inherit anything from the first.
            GameObject.Destroy(root!.GameObject);
            Engine.Reset();
            Headless.Start();
            return frames;
        }
        var slow = FramesForComputerTurn(false);
        var quick = FramesForComputerTurn(true);
        // A ratio of more than four: 100 fast frames would need over 400 normal ones. The next
        // check also limits the fast turn by itself, to at most 119 frames.
        Assert.True(quick * 4 < slow, $"fast {quick} frames, normal {slow}");
        Assert.True(quick < 120, $"fast mode took {quick} frames");
    }
}
