/*
 * Looks for impossible values in a battle and appends one line of text per finding to the caller's
 * list, leaving the battle itself unchanged. CheckState goes through the enabled units, then the
 * armies' gold. CheckCommand tests only whether the ids in a single command are in range, not
 * whether the command makes sense in play.
 */
using Cmd = GameData.Command.Cmd;

/// <summary>Invariants of a running battle, checked after every computer step when switched on.</summary>
public static class BattleChecks
{
    /// <summary>Adds a line to problems for every state invariant the battle breaks.</summary>
    public static void CheckState(GameData gd, List<string> problems)
    {
        var units = gd.m_units;
        var map = gd.m_map;
        // Hex id to the first uncarried, non-building unit found there.
        var seen = new Dictionary<int, int>();
        foreach (var u in units)
        {
            if (!u.enable) continue;
            var i = u.info;
            if (u.hp > i.hp) problems.Add($"unit {u.id} hp {u.hp} above {i.hp}");
            if (u.fuel < 0 || u.fuel > i.fuel) problems.Add($"unit {u.id} fuel {u.fuel} outside 0..{i.fuel}");
            if (u.ammo < 0 || u.ammo > i.ammo) problems.Add($"unit {u.id} ammo {u.ammo} outside 0..{i.ammo}");
            if (!map.IsOnMap(u.x, u.z)) problems.Add($"unit {u.id} off the map at ({u.x},{u.z})");
            if (u.parentId >= 0)
            {
                // The parent id is used as an index into the unit list, so an id past its end must
                // be reported and skipped before the lookup below.
                if (u.parentId >= units.Count) { problems.Add($"unit {u.id} carried by missing unit {u.parentId}"); continue; }
                var c = units[u.parentId];
                if (!c.enable) problems.Add($"unit {u.id} aboard destroyed carrier {c.id}");
                else if (c.x != u.x || c.z != u.z) problems.Add($"unit {u.id} not on its carrier's hex");
                // Cargo has its carrier's position, so letting it go on would report the two as
                // sharing a hex.
                continue;
            }
            // A unit may stand on a building's hex, so buildings do not count as occupants.
            if (i.building) continue;
            var h = map.GetHexId(u.x, u.z);
            // The first unit stays recorded: with 4, 7 and 9 on one hex, the lines name 4 and 7,
            // then 4 and 9.
            if (seen.TryGetValue(h, out var other)) problems.Add($"units {other} and {u.id} share hex {h}");
            else seen[h] = u.id;
        }
        // Starts at 1, so army 0's gold is not checked.
        for (var s = 1; s < gd.m_armys.Length; s++)
            if (gd.m_armys[s].gold < 0) problems.Add($"army {s} gold {gd.m_armys[s].gold} below 0");
    }

    /// <summary>Adds a line when a command names a unit id or hex id that does not exist.</summary>
    public static void CheckCommand(GameData gd, GameData.Command c, List<string> problems)
    {
        var n = gd.m_units.Count;
        var hexes = gd.m_map.mapx * gd.m_map.mapz;
        bool Unit(int id) => id >= 0 && id < n;
        bool UnitOrNone(int id) => id == -1 || Unit(id);
        bool Hex(int id) => id >= 0 && id < hexes;
        bool Side(int s) => s >= 0 && s < gd.m_armys.Length;
        // Which fields hold units, hexes or sides depends on the command; kinds not listed pass
        // unchecked.
        var ok = c.cmd switch
        {
            Cmd.Money or Cmd.Repair or Cmd.Notify or Cmd.Level or Cmd.FocusUnit or Cmd.UnitDone
                or Cmd.Destroy or Cmd.Capture or Cmd.BuySelect => Unit(c.svalue1),
            Cmd.Create or Cmd.UnitPos => Unit(c.svalue1) && Hex(c.value2),
            Cmd.MoveStart or Cmd.MoveStep or Cmd.MoveEnd or Cmd.ShowUnitMoved => Unit(c.svalue1) && Hex(c.value1) && Hex(c.value2),
            Cmd.Attack or Cmd.AttackHit or Cmd.AttackEnd or Cmd.Into => Unit(c.svalue1) && Unit(c.svalue2),
            Cmd.Eject => Unit(c.svalue1) && Unit(c.svalue2) && Hex(c.value2),
            Cmd.ShowUnit => UnitOrNone(c.svalue1) && UnitOrNone(c.svalue2) && Hex(c.value2),
            Cmd.Turn or Cmd.Lose or Cmd.Win => Side(c.svalue2),
            _ => true,
        };
        if (!ok) problems.Add($"command {c.cmd} names a missing unit or hex ({c.value1},{c.value2},{c.svalue1},{c.svalue2})");
    }
}
