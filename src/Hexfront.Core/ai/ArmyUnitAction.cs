/*
 * Carries out the plan of a single unit: AIMoveExec picks a destination, moves there and settles
 * any loading or unloading, and AIAttackSelect picks what to shoot at. A cargo's plan names its
 * carrier in carryId and a carrier's plan names its cargo in intoId, so both sides work out a
 * meeting hex from the cargo's target. If the transport part yields no destination, the unit falls
 * back to its own target. ThinkAI calls the two methods in either order, selecting first for units
 * with needaim, and does not fire after a move that returned false.
 */
using Kiro;

/// <summary>One computer unit's action: move toward its plan (boarding, carrying, unloading) and fire.</summary>
public partial class Army
{
    /// <summary>
    /// Boarding means the moving unit is the cargo, PickUp that it is the carrier; this decides who
    /// is loaded into whom when they share a hex.
    /// </summary>
    private enum MoveMode { None, Boarding, PickUp }

    /// <summary>Moves the unit toward its plan; false when it loaded or unloaded a unit, true otherwise.</summary>
    public bool AIMoveExec(int uid)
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

        // The markers -1 and -2 fail the first test, so a unit still waiting for a transport moves
        // on its own.
        if (p.carryId >= 0 && p.carryId < units.Count && t != null && units[p.carryId].enable && t.enable)
        {
            var k = units[p.carryId];
            var m = map.GetBestMeetPoint(u, k, t.x, t.z);
            if (m >= 0)
            {
                mode = MoveMode.Boarding;
                dest = map.CalcAIMoveMap(units, uid, m, true, true, false);
            }
            if (dest >= 0) decided = true;
            else Log.Error("plan.carryId >= 0 but can't move");
        }
        else if (p.intoId >= 0 && p.intoId < units.Count && units[p.intoId].enable)
        {
            var c = units[p.intoId];
            // The carrier steers by its cargo's target, not by its own.
            var t2 = plans.TryGetValue(c.id, out var cp) && cp.targetId >= 0 ? units[cp.targetId] : null;
            if (t2 != null && t2.enable)
            {
                if (c.parentId == uid)
                {
                    var l = map.GetBestLandingPoint(c, u, t2.x, t2.z);
                    if (l >= 0)
                    {
                        // The first try excludes the landing hex itself, which leaves it free for
                        // the cargo. Only if that finds nothing, or just the hex the carrier is
                        // on, may the carrier stop on it.
                        dest = map.CalcAIMoveMap(units, uid, l, false, false, false);
                        if (dest < 0 || dest == map.GetHexId(u.x, u.z)) dest = map.CalcAIMoveMap(units, uid, l, true, false, false);
                        if (dest < 0) Log.Error("plan.intoId >= 0 but can't move : landing");
                        else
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
                    var m2 = map.GetBestMeetPoint(c, u, t2.x, t2.z);
                    if (m2 >= 0) dest = map.CalcAIMoveMap(units, uid, m2, true, false, true);
                    if (dest < 0) Log.Error("plan.intoId >= 0 but can't move : meet");
                    else
                    {
                        mode = MoveMode.PickUp;
                        decided = true;
                    }
                }
            }
            else Log.Warning("no attack target...");
        }

        if (!decided)
        {
            // An idle carrier without a live target stays put, and true still lets the caller look
            // for a shot.
            if (t == null || !t.enable) return true;
            dest = map.CalcAIMoveTargetMap(units, uid, t.id);
            if (dest < 0) return true;
        }

        // The scan below reads u.x and u.z, so it depends on this call having updated the
        // position.
        g.SetMoveUnitCommand(uid, dest, false, true);

        // Loading: a move that ends on a unit to board or take aboard loads it.
        Unit? v = null;
        foreach (var o in units)
            if (o != u && o.enable && !o.info.building && o.parentId < 0 && o.x == u.x && o.z == u.z) { v = o; break; }
        if (v != null)
        {
            if (mode == MoveMode.Boarding && v.CanCarry(units, uid))
            {
                // Another carrier than the planned one is accepted, with a warning, as long as it
                // can carry the unit.
                if (v.id != p.carryId) Log.Warning("other carry unit...");
                g.SetCarryUnit(uid, v.id);
                return false;
            }
            if (mode == MoveMode.PickUp && u.CanCarry(units, v.id))
            {
                if (v.id != p.intoId) Log.Warning("other into unit...");
                g.SetCarryUnit(v.id, uid);
                return false;
            }
            // Never leave two units on one hex: board or take aboard as a player's move would.
            if (v.CanCarry(units, uid)) { g.SetCarryUnit(uid, v.id); return false; }
            if (u.CanCarry(units, v.id)) { g.SetCarryUnit(v.id, uid); return false; }
        }

        if (landing >= 0 && cargo != null && cargoTarget != null)
        {
            var lp = map.HexIdToHexPos(landing);
            // The cargo gets out only when the landing hex is closer than its move: with a move of
            // 3 it unloads at distance 2 but stays aboard at 3.
            if (MapData.CalcLen(lp.x, lp.z, u.x, u.z) >= cargo.info.move) return true;
            var e = map.GetBestEjectPosition(units, cargo.id, cargoTarget.x, cargoTarget.z);
            // No free neighbouring hex that the cargo can enter: it stays aboard.
            if (e < 0) return true;
            g.SetEjectUnit(cargo.id, uid, e);
            // Clearing the carrier keeps the cargo from heading back to board; its next move goes
            // to its own target.
            if (plans.TryGetValue(cargo.id, out var cp)) cp.carryId = -1;
            return false;
        }
        return true;
    }

    /// <summary>The unit to fire at from where the unit stands, or -1.</summary>
    public int AIAttackSelect(int uid)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var u = units[uid];
        // A unit without ammo, being carried or carrying others does not fire.
        if (u.ammo <= 0 || u.parentId >= 0 || u.CountCarry(units) > 0) return -1;
        // GetAttackableUnits reads the marks from the shared fillMap, so the fill must come first.
        map.FillAttackableArea(units, uid, map.GetHexId(u.x, u.z), g.fillMap, (int)GameData.MapBit.ATTACK);
        var best = -1;
        var bestScore = 0f;
        foreach (var d in map.GetAttackableUnits(units, uid, g.fillMap))
        {
            var s = u.CalcAttackScore(units[d], map);
            // Starting from 0 with a strict comparison, a target that scores nothing is never
            // chosen, and on a tie the earlier one stays.
            if (s > bestScore) { bestScore = s; best = d; }
        }
        return best;
    }
}
