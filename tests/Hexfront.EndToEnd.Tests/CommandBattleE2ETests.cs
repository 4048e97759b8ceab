using System.Numerics;
using Kiro;
using Kiro.Utility;

/// <summary>
/// A person commands a battle in a real window: clicks planned on a headless screen of the same size
/// (see <see cref="BattlePlan"/>), replayed by input script, checked by what the game writes.
/// </summary>
[Collection("Menus E2E")]
public class CommandBattleE2ETests
{
    private static E2E.Result Run(string data, string script, int w, int h, params string[] more) =>
        E2E.RunGame(new[] { "--size", w + "x" + h, "--fixed-step", "--input", script }.Concat(more), 120, data);

    private static void Ok(E2E.Result r) => Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");

    private static void Looks(string file)
    {
        Assert.True(File.Exists(file), "not saved: " + file);
        Assert.True(Png.Read(file).DistinctColours() > 60, "nearly blank: " + file);
    }

    // The first own unit (in list order) that can attack an enemy, from where it stands or from a hex it can reach
    // (artillery only from where it stands), and from where; found with the rules' own area fills.
    private static (Unit unit, int from, Unit target)? FindAttack(BattlePlan p, Unit? only = null)
    {
        var g = p.Game;
        var n = g.map.mapx * g.map.mapz;
        foreach (var u in g.units)
        {
            if (only != null && u != only) continue;
            if (!u.enable || u.side != 1 || u.end || u.info.building || u.parentId >= 0 || u.info.move < 1 || u.ammo <= 0 || !u.info.attackable) continue;
            var here = g.map.GetHexId(u.x, u.z);
            var reach = new byte[n];
            g.map.FillMoveMap(g.units, u.id, reach, 1);
            var from = new List<int> { here };
            if (!u.info.needaim) from.AddRange(Enumerable.Range(0, n).Where(h => reach[h] != 0 && g.GetHexToUnitId(h) < 0 && p.CanClick(h)));
            foreach (var h in from)
            {
                var area = new byte[n];
                g.map.FillAttackableArea(g.units, u.id, h, area, 1);
                var target = g.units.OrderBy(d => d.hp).FirstOrDefault(d => d.enable && d.side == 2 && !d.info.building && d.parentId < 0 &&
                                                         area[g.map.GetHexId(d.x, d.z)] != 0 && g.IsAttackable(u.id, d.id) && p.CanClick(g.map.GetHexId(d.x, d.z)));
                if (target != null) return (u, h, target);
            }
        }
        return null;
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_player_selects_moves_buys_reads_ends_the_turn_attacks_gives_up_and_restarts(int w, int h)
    {
        var dir = E2E.TempDir("command");
        string part1, part2, planned;
        int boughtId, targetHp;
        using (var p = BattlePlan.Mission("m05", w, h, fast: true))
        {
            p.Settle();
            var g = p.Game;
            var factory = g.units.First(u => u.side == 1 && u.info.id == "FC");
            var gold = g.crntArmy.gold;
            p.ClickHex(factory.x, factory.z);            // the buy list
            p.Settle();
            Assert.Equal(GameMainViewController.Step.CreateSelect, p.Battle.step);
            p.ClickUi("CreateINF");
            p.Settle();
            p.Shot(Path.Combine(dir, "buylist.png"));
            var count = g.units.Count;
            p.ClickUi("CreateINF");                      // the second click buys
            p.Settle();
            Assert.Equal(count + 1, g.units.Count);
            boughtId = count;
            Assert.True(g.crntArmy.gold < gold);

            p.ClickUi("InfoButton");                     // the page of the unit in the panel
            p.Wait(40);
            p.Shot(Path.Combine(dir, "page.png"));
            Assert.IsType<UnitInfoViewController>(ViewControllerManager.GetViewControllerManagerWithName("dialog")!.GetStackTopViewController());
            p.ClickUi("Close");
            p.Wait(40);

            var tank = g.units.First(u => u.side == 1 && u.info.id == "TNK");
            p.ClickHex(tank.x, tank.z);
            p.Settle();
            Assert.Equal(tank.id, g.selectUid);
            p.Shot(Path.Combine(dir, "panel.png"));
            // the reachable hex farthest to the east that is in sight: a move toward the enemy
            var to = Enumerable.Range(0, g.fillMap.Length).Where(i => (g.fillMap[i] & (int)GameData.MapBit.MOVE) != 0 && g.GetHexToUnitId(i) < 0 && p.CanClick(i))
                .OrderByDescending(i => g.map.HexIdToHexPos(i).x).ThenBy(i => i).First();
            p.ClickHex(to);
            p.Settle();
            Assert.True(g.phase == GameData.Phase.AttackSelectOrMoveConfirm, $"no move preview: {g.phase} hex {to} {g.map.HexIdToHexPos(to).x},{g.map.HexIdToHexPos(to).z} last tapped {p.Battle.lastTappedHex}");
            p.ClickUi("Confirm");                        // the marker over the preview moves
            p.Settle();
            Assert.Equal(g.map.HexIdToHexPos(to).x, tank.x);
            Assert.True(tank.end);

            p.ClickUi(GameMainViewController.NextTurnButtonName);
            p.Wait(20);
            Assert.Equal(GameMainViewController.Step.TurnConfirm, p.Battle.step);
            p.ClickUi(GameMainViewController.NextTurnButtonName); // the confirm step
            p.Wait(5);
            Assert.Equal(2, g.crntSide);
            p.Settle();                                  // the computer's fast turn
            Assert.Equal(1, g.crntSide);
            Assert.Equal(2, g.crntTurn);

            var attack = FindAttack(p);
            Assert.True(attack != null, "no unit can attack on the second turn");
            var (unit, from, target) = attack!.Value;
            targetHp = target.hp;
            p.ClickHex(unit.x, unit.z);
            p.Settle();
            if (from != p.Game.map.GetHexId(unit.x, unit.z) || !unit.info.needaim)
            {
                p.ClickHex(from);                        // the move first (perhaps onto its own hex), then the target from there
                p.Settle();
            }
            p.ClickHex(target.x, target.z);              // the preview: damage both ways
            p.Settle();
            Assert.Equal(GameData.Phase.AttackConfirm, g.phase);
            p.Shot(Path.Combine(dir, "attack.png"));
            p.ClickUi("Confirm");
            p.Settle();
            Assert.True(!target.enable || target.hp < targetHp, "the attack did no harm");
            part1 = p.Write(dir, "part1");
            planned = p.ContinueFile()!;
            Assert.NotNull(planned);
        }

        var data = E2E.TempDir("command-data");
        Ok(Run(data, part1, w, h, "--battle", "m05", "--fast"));
        foreach (var shot in new[] { "panel", "buylist", "page", "attack" }) Looks(Path.Combine(dir, shot + ".png"));
        // The window reached exactly the battle the plan played.
        var cont = File.ReadAllText(Path.Combine(data, GameResource.CONTINUEFILE));
        Assert.Equal(planned, cont);
        var saved = (JsonDict)JsonReader.Parse(cont)!;
        Assert.Equal(2, JsonOperation.getInt(saved, "turn", -1));
        Assert.Equal("INF", JsonOperation.getString(JsonOperation.getList(saved, "unit")![boughtId], "t", ""));

        // Part two: the next start resumes the battle; pause, give up, the defeat, restart.
        using (var p = BattlePlan.Resume(data, w, h))
        {
            p.Settle();
            p.ClickUi("Pause");
            p.Wait(40);
            p.Shot(Path.Combine(dir, "pause.png"));
            p.ClickUi("GiveUp");
            p.Wait(40);
            p.ClickUi("Ok");
            p.Wait(300);
            Assert.IsType<ResultViewController>(ViewControllerManager.GetViewControllerManagerWithName("dialog")!.GetStackTopViewController());
            p.Shot(Path.Combine(dir, "result.png"));
            p.ClickUi("Restart");
            p.Settle();
            Assert.Equal(1, p.Game.crntTurn);
            p.Shot(Path.Combine(dir, "restarted.png"));
            part2 = p.Write(dir, "part2");
        }
        var r = Run(data, part2, w, h);
        Ok(r);
        Assert.Single(r.StdOut.Split('\n'), l => l.StartsWith("battle over: lost", StringComparison.Ordinal));
        var progress = JsonReader.Parse(File.ReadAllText(Path.Combine(data, "mission")));
        Assert.Equal(0, JsonOperation.getInt(progress, "m05.stars", -1));
        foreach (var shot in new[] { "pause", "result", "restarted" }) Looks(Path.Combine(dir, shot + ".png"));
        Assert.NotEqual(Png.Read(Path.Combine(dir, "result.png")).At(w / 2, h / 3), Png.Read(Path.Combine(dir, "restarted.png")).At(w / 2, h / 3));
    }
}
