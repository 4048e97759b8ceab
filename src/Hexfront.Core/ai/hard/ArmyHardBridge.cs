/// <summary>The hard level's relief at a held neck: a unit standing against an enemy it cannot
/// fight there (an empty gun, one that cannot fire point-blank, an unarmed or badly hurt unit) has
/// stood still for turns, the column behind it with it. It gives way to a friend who can strike
/// that enemy from its hex: it withdraws to a free hex in its reach (a friend behind first moving
/// off one, when none is free), then the friend takes the hex and strikes.</summary>
public partial class Army
{
    /// <summary>This turn's reliefs in the order they move: who goes where, and for the friend taking
    /// the head, the enemy it strikes (-1 for a unit only making room).</summary>
    private readonly List<(int uid, int hex, int strike)> hardRelief = new();

    /// <summary>Turns the unit at the head must have stood still before it is relieved.</summary>
    private const int ReliefStillTurns = 2;

    /// <summary>Friends tried per head for one to move off its hex (each try is a move search).</summary>
    private const int RoomTries = 6;

    /// <summary>After the assignment: pairs each stuck head that cannot fight with a friend who can
    /// take its hex, and finds the head a hex to withdraw to.</summary>
    private void PlanBridgeRelief()
    {
        hardRelief.Clear();
        // Only a jammed army: elsewhere the head has room to step back on its own.
        if (!hardJammed) return;
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        List<Unit>? enemies = null;
        HashSet<int>? used = null;
        HashSet<int>? factories = null;
        foreach (var kv in plans)
        {
            var h = units[kv.Key];
            if (!Relievable(h, kv.Value) || !hardStillTurns.TryGetValue(h.id, out var still) || still < ReliefStillTurns) continue;
            if (enemies == null)
            {
                enemies = new List<Unit>();
                foreach (var v in units)
                    if (v.enable && v.side != side && v.side != 0 && !v.info.building && v.parentId < 0 && !v.info.air) enemies.Add(v);
            }
            var facing = new List<Unit>();
            foreach (var v in enemies)
                if (MapData.CalcLen(h, v) == 1) facing.Add(v);
            if (facing.Count == 0 || CanHoldHead(h, facing)) continue;
            used ??= new HashSet<int>();
            if (used.Contains(h.id)) continue;
            var head = map.GetHexId(h.x, h.z);

            // The friend who takes the head: the one that harms the enemies there most.
            Unit? best = null;
            var bestStrike = -1;
            var bestScore = 0f;
            foreach (var kv2 in plans)
            {
                var a = units[kv2.Key];
                if (a == h || used.Contains(a.id) || !Relievable(a, kv2.Value) || a.ammo <= 0 || a.info.rangeMin > 1) continue;
                if (MapData.CalcLen(a, h) > a.info.move) continue;
                var reach = map.HardPathCosts(a.info, map.GetHexId(a.x, a.z), a.info.move);
                if (reach[head] < 0) continue;
                float? threat = null;
                foreach (var v in facing)
                {
                    var dealt = a.CalcDamageAccurate(v, map, 0, head);
                    if (dealt <= 0 || dealt * 5 < v.info.hp) continue;
                    var kill = dealt >= v.hp;
                    // The answer as it would come with the friend on the head (its terrain).
                    int ax = a.x, az = a.z;
                    a.x = h.x; a.z = h.z;
                    var answer = kill ? 0 : v.CalcDamageAccurate(a, map, dealt, -1);
                    a.x = ax; a.z = az;
                    if (answer >= a.hp) continue;
                    var s = (float)dealt * v.info.cost / Math.Max(1, v.info.hp) - (float)answer * a.info.cost / Math.Max(1, a.info.hp);
                    if (kill) s += v.info.cost * StrikeKill;
                    // An even trade is not worth the shuffle, nor one the enemy's next turn undoes.
                    if (!(s > StrikeMargin * a.info.cost)) continue;
                    threat ??= HeadDanger(a, head, enemies);
                    s -= StrikeDanger * Math.Clamp(threat.Value, 0f, a.hp - answer) * a.info.cost / Math.Max(1, a.info.hp);
                    if (s > bestScore) { bestScore = s; best = a; bestStrike = v.id; }
                }
            }
            if (best == null) continue;

            factories ??= FactoryHexes();
            var moved = new HashSet<int>(used);
            moved.Add(h.id);
            moved.Add(best.id);
            var back = WithdrawHex(h, enemies, factories, -1);
            if (back >= 0)
            {
                hardRelief.Add((h.id, back, -1));
            }
            else
            {
                // No free hex in reach: a friend within it, out of contact, moves off its hex first.
                var reach = map.HardPathCosts(h.info, head, h.info.move);
                Unit? room = null;
                var roomHex = -1;
                var tries = 0;
                foreach (var kv2 in plans)
                {
                    var f = units[kv2.Key];
                    if (moved.Contains(f.id) || !Relievable(f, kv2.Value)) continue;
                    var fh = map.GetHexId(f.x, f.z);
                    if (fh == head || reach[fh] < 0 || NextToAny(fh, enemies)) continue;
                    var e = WithdrawHex(f, enemies, factories, head);
                    if (e < 0) { if (++tries >= RoomTries) break; continue; }
                    room = f;
                    roomHex = e;
                    break;
                }
                if (room == null) continue;
                moved.Add(room.id);
                hardRelief.Add((room.id, roomHex, -1));
                hardRelief.Add((h.id, map.GetHexId(room.x, room.z), -1));
            }
            hardRelief.Add((best.id, head, bestStrike));
            used = moved;
        }
    }

    /// <summary>A ground unit of the plan free to be moved about: not aboard, not guarding, not
    /// waiting for or on its way to a carrier, not stepping off a way kept clear.</summary>
    private bool Relievable(Unit u, UnitPlan p)
    {
        var k = u.info;
        if (!u.enable || u.parentId >= 0 || k.building || k.air || IsShip(k) || k.move <= 0 || p.buyIndex >= 0) return false;
        if (p.carryId != -1 || p.intoId >= 0 || hardGuards.Contains(u.id) || u.CountCarry(gd!.m_units) > 0) return false;
        return !hardMakeWay.Exists(w => w.uid == u.id);
    }

    /// <summary>Whether the unit can fight the enemies beside it where it stands: armed, not badly
    /// hurt, and able to do one of them real harm point-blank.</summary>
    private static bool CanHoldHead(Unit h, List<Unit> facing)
    {
        if (h.ammo <= 0 || h.info.rangeMin > 1 || h.hp * 3 < h.info.hp) return false;
        // A scratch is no fight.
        foreach (var v in facing)
            if (h.CalcDamage(v, 0) * 5 >= v.info.hp) return true;
        return false;
    }

    private static bool NextToAny(int hex, List<Unit> enemies, MapData map)
    {
        var p = map.HexIdToHexPos(hex);
        foreach (var v in enemies)
            if (MapData.CalcLen(p.x, p.z, v.x, v.z) <= 1) return true;
        return false;
    }

    private bool NextToAny(int hex, List<Unit> enemies) => NextToAny(hex, enemies, gd!.m_map);

    /// <summary>A free hex the unit can end its move on this turn, out of the enemies' contact and off
    /// the factories (a factory only when nothing else will do), the nearest first; -1 if none.
    /// `freed` is a hex about to be left that counts as taken.</summary>
    private int WithdrawHex(Unit u, List<Unit> enemies, HashSet<int> factories, int freed)
    {
        var map = gd!.m_map;
        var mm = map.CalcMoveMap(gd.m_units, u.id, false, false);
        var here = map.GetHexId(u.x, u.z);
        var best = -1;
        var bestScore = int.MinValue;
        for (var i = 0; i < mm.Length; i++)
        {
            if (mm[i] < 0 || i == here || i == freed || NextToAny(i, enemies)) continue;
            if (hardWayKept.Contains(i) || hardRelief.Exists(r => r.hex == i)) continue;
            var s = mm[i] - (factories.Contains(i) ? 1000 : 0);
            if (s > bestScore) { bestScore = s; best = i; }
        }
        return best;
    }

    /// <summary>This turn's relief move for the unit: true when it moved (and struck) as planned,
    /// false when it is no part of a relief or its hex is not free yet.</summary>
    private bool BridgeReliefStep(int uid)
    {
        var g = gd!;
        var map = g.m_map;
        foreach (var (id, hex, strike) in hardRelief)
        {
            if (id != uid) continue;
            if (map.CalcMoveMap(g.m_units, uid, false, false)[hex] < 0) return false;
            g.SetMoveUnitCommand(uid, hex, false, true);
            if (strike >= 0 && g.m_units[strike].enable)
            {
                var u = g.m_units[uid];
                var v = g.m_units[strike];
                if (MapData.CalcLen(u, v) == 1 && u.CalcDamageAccurate(v, map, 0, -1) > 0) g.BattleUnit(uid, strike);
            }
            return true;
        }
        return false;
    }

    /// <summary>What the enemies near could do to unit a on the head through their next turn.</summary>
    private float HeadDanger(Unit a, int head, List<Unit> enemies)
    {
        var near = new List<Unit>();
        foreach (var v in enemies)
            if (MapData.CalcLen(a, v) <= a.info.move + 12) near.Add(v);
        return DangerOn(a, new List<int> { head }, near)[head];
    }

    private bool InRelief(int uid) => hardRelief.Exists(r => r.uid == uid);
}
