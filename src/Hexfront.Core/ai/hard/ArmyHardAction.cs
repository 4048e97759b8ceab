/// <summary>The hard level's unit action: the normal boarding, carrying and unloading steps, with
/// meeting and landing points the carrier can stop on, moves measured by path, and a turn to
/// another target when the way to the first is jammed.</summary>
public partial class Army
{
    /// <summary>Pull toward the target per hex nearer, against the attack map's threat penalties.</summary>
    private const float HardPull = 5f;

    /// <summary>Moves the unit toward its plan; false when it loaded or unloaded a unit, true otherwise.</summary>
    private bool AIMoveExecHard(int uid)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var u = units[uid];
        if (!plans.TryGetValue(uid, out var p)) return true;
        var t = p.targetId >= 0 && p.targetId < units.Count ? units[p.targetId] : null;
        var mode = MoveMode.None;
        var dest = -1;
        var landing = -1;
        Unit? cargo = null;
        Unit? cargoTarget = null;
        var decided = false;
        var here = map.GetHexId(u.x, u.z);

        if (p.carryId >= 0 && p.carryId < units.Count && t != null && units[p.carryId].enable && t.enable)
        {
            var k = units[p.carryId];
            var m = ConvoyMeetPoint(u, k, t);
            if (m >= 0)
            {
                mode = MoveMode.Boarding;
                dest = map.HardMoveToward(units, uid, m, true, true, false);
            }
            if (dest >= 0) decided = true;
        }
        else if (p.intoId >= 0 && p.intoId < units.Count && units[p.intoId].enable)
        {
            var c = units[p.intoId];
            var t2 = plans.TryGetValue(c.id, out var cp) && cp.targetId >= 0 ? units[cp.targetId] : null;
            if (t2 != null && t2.enable)
            {
                if (c.parentId == uid)
                {
                    var l = map.HardLandingPoint(units, c, u, t2.x, t2.z);
                    if (l >= 0)
                    {
                        dest = map.HardMoveToward(units, uid, l, true, false, false);
                        if (dest >= 0)
                        {
                            landing = l;
                            cargo = c;
                            cargoTarget = t2;
                            decided = true;
                        }
                    }
                }
                else
                {
                    var m2 = ConvoyMeetPoint(c, u, t2);
                    if (m2 >= 0) dest = map.HardMoveToward(units, uid, m2, true, false, true);
                    if (dest >= 0)
                    {
                        mode = MoveMode.PickUp;
                        decided = true;
                    }
                }
            }
        }

        var aside = decided ? -2 : MakeWayMove(uid);
        if (aside == -2 && !decided) aside = FirePositionMove(uid);
        if (aside != -2) dest = aside;
        else if (!decided && hardEscorts.Contains(uid))
        {
            // Keep up with a friend, never stopping on a factory (production needs it free).
            var to = t != null && t.enable ? map.GetHexId(t.x, t.z) : here;
            dest = map.HardMoveToward(units, uid, to, false, false, false, FactoryHexes());
        }
        else if (!decided && t != null && t.enable && t.side == side)
        {
            // To a supplier, stopping on no factory but the supplier itself.
            var factories = FactoryHexes();
            factories.Remove(map.GetHexId(t.x, t.z));
            dest = map.HardMoveToward(units, uid, map.GetHexId(t.x, t.z), true, true, true, factories);
        }
        else if (!decided && t != null && t.enable && t.side != side && IsShipOnLand(u.info, map, t))
        {
            dest = ShipStrikeMove(u, t);
        }
        else if (!decided && t != null && t.enable)
        {
            dest = map.HardAttackMove(units, uid, t.id, HardPull);
            // A gun that cannot fire at point-blank range does not lead: beside an enemy it only
            // blocks the way of those who could fight there.
            if (dest >= 0 && u.info.rangeMin >= 2 && NextToEnemy(dest))
            {
                var back = map.HardAttackMove(units, uid, t.id, HardPull, EnemyNeighbourHexes());
                if (back >= 0) dest = back;
            }
            // A neck whose queue stands still is no place to join: turn to another target instead.
            if (JoinsStuckNeck(u, dest, here)) dest = here;
            if (dest == here && MapData.CalcLen(u, t) > u.info.move + u.info.rangeMax) dest = AroundJam(u, p, dest);
            if (dest == here) dest = AdvanceSafely(u, t, here);
            if (JoinsStuckNeck(u, dest, here)) dest = here;
            dest = MusterMove(u, t, dest, here);
            // The long march may lead over a factory: never stop there, production needs it free.
            if (dest >= 0 && dest != map.GetHexId(t.x, t.z))
            {
                var factories = FactoryHexes();
                if (factories.Contains(dest))
                {
                    var off = map.HardMoveToward(units, uid, map.GetHexId(t.x, t.z), true, false, false, factories);
                    if (off >= 0) dest = off;
                }
            }
        }

        // The way kept clear for a friend going back, and a gun's firing hex, are no place to stop on.
        if (!decided && aside == -2 && dest >= 0 && dest != here) dest = OffTheWay(uid, dest, here);

        // Staying put on a factory would keep it from buying: step off it.
        if (!decided && (dest < 0 || dest == here) && u.info.move > 0)
        {
            var factories = FactoryHexes();
            if (factories.Contains(here))
            {
                var off = map.HardMoveToward(units, uid, here, false, false, false, factories);
                if (off >= 0) dest = off;
            }
        }
        if (dest < 0) return true;

        g.SetMoveUnitCommand(uid, dest, false, true);

        Unit? v = null;
        foreach (var o in units)
            if (o != u && o.enable && !o.info.building && o.parentId < 0 && o.x == u.x && o.z == u.z) { v = o; break; }
        if (v != null)
        {
            if (mode == MoveMode.Boarding && v.CanCarry(units, uid)) { g.SetCarryUnit(uid, v.id); return false; }
            if (mode == MoveMode.PickUp && u.CanCarry(units, v.id)) { g.SetCarryUnit(v.id, uid); return false; }
            if (v.CanCarry(units, uid)) { g.SetCarryUnit(uid, v.id); return false; }
            if (u.CanCarry(units, v.id)) { g.SetCarryUnit(v.id, uid); return false; }
        }

        if (landing >= 0 && cargo != null && cargoTarget != null)
        {
            var lp = map.HexIdToHexPos(landing);
            if (MapData.CalcLen(lp.x, lp.z, u.x, u.z) >= cargo.info.move) return true;
            var e = map.GetBestEjectPosition(units, cargo.id, cargoTarget.x, cargoTarget.z);
            if (e < 0) return true;
            g.SetEjectUnit(cargo.id, uid, e);
            if (plans.TryGetValue(cargo.id, out var cp)) cp.carryId = -1;
            return false;
        }
        return true;
    }

    /// <summary>A unit far from its target that cannot get any nearer (friends queue on the way)
    /// turns to the next of its targets that it can make way toward; its own hex when none.</summary>
    private int AroundJam(Unit u, UnitPlan p, int here)
    {
        var g = gd!;
        if (!hardAlternatives.TryGetValue(u.id, out var alts)) return here;
        var tried = 0;
        foreach (var a in alts.Ordered())
        {
            if (a == p.targetId) continue;
            var t = g.m_units[a];
            if (!t.enable || t.parentId >= 0) continue;
            if (++tried > 3) break;
            var d = g.m_map.HardAttackMove(g.m_units, u.id, a, HardPull);
            if (d >= 0 && d != here)
            {
                attackTarget.Remove(p.targetId);
                p.targetId = a;
                attackTarget[a] = u.id;
                return d;
            }
        }
        return here;
    }

    /// <summary>Whether an enemy unit (not a building) stands next to hex h.</summary>
    private bool NextToEnemy(int h)
    {
        var map = gd!.m_map;
        var p = map.HexIdToHexPos(h);
        foreach (var v in gd.m_units)
            if (v.enable && v.side != side && !v.info.building && v.parentId < 0 && MapData.CalcLen(p.x, p.z, v.x, v.z) == 1) return true;
        return false;
    }

    /// <summary>The hexes next to enemy units (not buildings).</summary>
    private HashSet<int> EnemyNeighbourHexes()
    {
        var set = new HashSet<int>();
        var map = gd!.m_map;
        foreach (var v in gd.m_units)
        {
            if (!v.enable || v.side == side || v.info.building || v.parentId >= 0) continue;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int x = v.x + dx, z = v.z + dz;
                    if (map.IsOnMap(x, z) && MapData.CalcLen(x, z, v.x, v.z) == 1) set.Add(map.GetHexId(x, z));
                }
        }
        return set;
    }

    private HashSet<int> FactoryHexes()
    {
        var set = new HashSet<int>();
        var map = gd!.m_map;
        foreach (var f in gd.m_units)
            if (f.enable && f.side == side && f.info.building && f.info.factory != null && !hardGuarded.Contains(f.id))
                set.Add(map.GetHexId(f.x, f.z));
        return set;
    }
}
