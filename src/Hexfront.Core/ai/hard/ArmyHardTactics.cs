/// <summary>The hard level in contact with the enemy: every (hex it can reach, enemy it could then
/// fire on) pair weighed with the real damage formula, the answer at distance 1 and the danger of
/// the hex through the enemy's next turn; and the units of a turn taken in the order that secures
/// kills (finishers first, guns before those that draw an answer, the best exchange first).</summary>
public partial class Army
{
    /// <summary>Value of a kill on top of the damage, per gold of the unit's price: it no longer
    /// answers, and is gone for good (its next turn's fire counts apart, StrikeThreat).</summary>
    private const float StrikeKill = 0.6f;

    /// <summary>A unit lost to the answer costs this much of its price on top of the damage.</summary>
    private const float StrikeLost = 0.5f;

    /// <summary>An exchange within this share of the unit's price is an even fight: not worth a strike
    /// (a jammed army's own rules may still fire).</summary>
    private const float StrikeMargin = 0.05f;

    /// <summary>Ending a side (its headquarters taken, or its last unit destroyed), or being ended.</summary>
    private const float StrikeDecisive = 100000f;

    /// <summary>Weight of the damage the enemy could do to the unit on its hex next turn; guns, which
    /// cannot answer at all, weigh it fully.</summary>
    private const float StrikeDanger = 0.35f;
    private const float GunDanger = 1f;

    /// <summary>Weight of the fire a strike spares the army next turn (the target's best shot at one
    /// of its units, all of it for a kill).</summary>
    private const float StrikeThreat = 0.5f;

    private readonly List<Unit> tacEnemies = new();
    private int[] tacCell = Array.Empty<int>();
    private int tacCellNow;
    private float[] tacDanger = Array.Empty<float>();

    /// <summary>The enemy units that can be seen and fought (not carried, not hidden).</summary>
    private List<Unit> TacticalEnemies()
    {
        tacEnemies.Clear();
        foreach (var v in gd!.m_units)
            if (v.enable && v.side != side && v.parentId < 0 && !v.stealth && gd.m_map.IsOnMap(v.x, v.z)) tacEnemies.Add(v);
        return tacEnemies;
    }

    /// <summary>Whether the unit acts on its own judgement in a fight: armed, not carrying or being
    /// carried, not bound for a carrier, a supplier or a headquarters to hold.</summary>
    private bool TacticalUnit(Unit u, UnitPlan p)
    {
        var units = gd!.m_units;
        if (!u.enable || u.end || u.parentId >= 0 || u.ammo <= 0 || u.info.building || p.buyIndex >= 0) return false;
        // One waiting for a carrier (-2) fights meanwhile; one on its way to board does not.
        if (p.carryId >= 0 || p.intoId >= 0 || hardGuards.Contains(u.id) || u.CountCarry(units) > 0) return false;
        if (p.targetId >= 0 && p.targetId < units.Count && units[p.targetId].side == side && !hardEscorts.Contains(u.id)) return false;
        return true;
    }

    /// <summary>A quick guess of what the unit can achieve this turn (the way there and heights left out): a kill
    /// first, then a gun's shot from where it stands, then the best exchange; 0 when no enemy is in reach.</summary>
    private float StrikePriority(Unit c, List<Unit> enemies)
    {
        var k = c.info;
        var best = 0f;
        foreach (var v in enemies)
        {
            var len = MapData.CalcLen(c, v);
            if (k.needaim ? len < k.rangeMin || len > k.rangeMax : len > k.move + k.rangeMax) continue;
            // A building answers nothing and is no one's kill to secure: its taker need not go first.
            if (v.info.building) continue;
            var d = k.needaim ? c.CalcDamageAccurate(v, gd!.m_map, 0, -1) : DamageOnItsHex(c, v);
            if (d <= 0) continue;
            var s = (float)d * v.info.cost / Math.Max(1, v.info.hp);
            var kill = d >= v.hp;
            if (kill) s += v.info.cost * StrikeKill;
            else if (!k.needaim && !v.info.building && v.ammo > 0)
                s -= (float)Math.Min(c.hp, v.CalcDamage(c, d)) * k.cost / Math.Max(1, k.hp);
            if (s <= 0) continue;
            s += kill ? 3e6f : k.needaim ? 2e6f : 1e6f;
            best = Math.Max(best, s);
        }
        return best;
    }

    /// <summary>The unit to act now: of the dequeued one and the queued ones in contact with the
    /// enemy, the one with the best strike (see StrikePriority); a unit not in contact keeps its
    /// place. The others stay queued in their order.</summary>
    private int TacticalTurnOrder(int e)
    {
        var g = gd!;
        var units = g.m_units;
        if (!plans.TryGetValue(e, out var pe) || hardGuards.Contains(e) || pe.buyIndex >= 0) return e;
        if (pe.carryId >= 0 || pe.intoId >= 0) return e;
        var enemies = TacticalEnemies();
        if (enemies.Count == 0) return e;
        var best = e;
        var bestScore = TacticalUnit(units[e], pe) ? StrikePriority(units[e], enemies) : 0f;
        foreach (var id in stepUnit)
        {
            if (id < 0) break;
            if (id >= units.Count || InRelief(id) || !plans.TryGetValue(id, out var p) || !TacticalUnit(units[id], p)) continue;
            var s = StrikePriority(units[id], enemies);
            if (s > bestScore) { bestScore = s; best = id; }
        }
        if (best == e) return e;
        var rest = stepUnit.ToArray();
        stepUnit.Clear();
        stepUnit.Enqueue(e);
        var taken = false;
        foreach (var id in rest)
        {
            if (id == best && !taken) { taken = true; continue; }
            stepUnit.Enqueue(id);
        }
        return best;
    }

    /// <summary>A unit whose enemy target fell earlier in the turn turns to the next of its targets.</summary>
    private void RetargetIfFallen(Unit u, UnitPlan p)
    {
        var units = gd!.m_units;
        if (p.targetId < 0 || p.targetId >= units.Count) return;
        var t = units[p.targetId];
        if (t.enable || t.side == side || !hardAlternatives.TryGetValue(u.id, out var alts)) return;
        foreach (var a in alts.Ordered())
        {
            var v = units[a];
            if (!v.enable || v.parentId >= 0 || v.side == side) continue;
            attackTarget.Remove(p.targetId);
            p.targetId = a;
            attackTarget[a] = u.id;
            return;
        }
    }

    /// <summary>The strike of a unit in contact: moves and fires (true), or nothing worth it (false:
    /// the plan's move follows). A gun fires from where it stands, or moves to a hex from which it
    /// can fire next turn and that is safe.</summary>
    private bool TacticalStrike(int uid)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var u = units[uid];
        if (!plans.TryGetValue(uid, out var p) || !TacticalUnit(u, p)) return false;
        var k = u.info;
        var enemies = TacticalEnemies();
        var near = new List<Unit>();
        foreach (var v in enemies)
            if (MapData.CalcLen(u, v) <= k.move + k.rangeMax + 1) near.Add(v);
        if (near.Count == 0) return false;
        tacHarm.Clear();
        var here = map.GetHexId(u.x, u.z);

        if (k.needaim)
        {
            var shot = BestShot(u, here, near, out _);
            if (shot >= 0) { g.BattleUnit(uid, shot); return true; }
        }

        var cells = map.AIReachCells(units, uid);
        var factories = FactoryHexes();
        var suppliers = k.air && k.fuel > 0 ? SuppliersOf(u) : null;
        cells.RemoveAll(h => factories.Contains(h) || !AirCanStay(u, h, suppliers));
        if (cells.Count == 0) return false;
        var danger = DangerOn(u, cells, near);

        var bestHex = -1;
        var bestTarget = -1;
        var bestScore = 0f;
        if (k.needaim)
        {
            // No shot this turn: a hex to fire from next turn, out of the enemy's reach if it can be.
            if (k.move <= 0) return false;
            foreach (var h in cells)
            {
                if (h == here) continue;
                if (BestShot(u, h, near, out var value) < 0) continue;
                var s = value - GunDanger * Math.Min(danger[h], u.hp) * k.cost / Math.Max(1, k.hp);
                if (s > bestScore) { bestScore = s; bestHex = h; }
            }
            if (bestHex < 0) return false;
            g.SetMoveUnitCommand(uid, bestHex, false, true);
            return true;
        }

        var mine = MobileUnits(side);
        var x0 = u.x;
        var z0 = u.z;
        foreach (var h in cells)
        {
            var at = map.HexIdToHexPos(h);
            var hh = map.GetMap(at.x, at.z).height;
            foreach (var v in near)
            {
                var len = MapData.CalcLen(at.x, at.z, v.x, v.z);
                if (len < k.rangeMin || len > k.rangeMax) continue;
                if (k.rangeMax < 2 && !k.air && !v.info.air && Math.Abs(map.GetMap(v.x, v.z).height - hh) > k.moveht) continue;
                var dmg = u.CalcDamageAccurate(v, map, 0, h);
                if (dmg <= 0) continue;
                var kill = dmg >= v.hp;
                var gain = (float)dmg * v.info.cost / Math.Max(1, v.info.hp);
                if (kill) gain += v.info.cost * StrikeKill + (Ends(v) ? StrikeDecisive : 0f);
                gain += StrikeThreat * HarmAverted(v, dmg);
                var counter = 0;
                if (!kill && len == 1 && !v.info.building && v.ammo > 0)
                {
                    // The answer as it would come with the unit on that hex (its terrain, its height).
                    u.x = at.x; u.z = at.z;
                    counter = v.CalcDamageAccurate(u, map, dmg, -1);
                    u.x = x0; u.z = z0;
                }
                var lost = (float)counter * k.cost / Math.Max(1, k.hp);
                var dies = counter >= u.hp;
                if (dies) lost += k.cost * StrikeLost + (mine <= 1 ? StrikeDecisive : 0f);
                var exchange = gain - lost;
                if (!(exchange > StrikeMargin * k.cost)) continue;
                var threat = danger[h];
                // What the target itself would do to the hex next turn goes with what is left of it.
                if (IsInCaution(v, h))
                    threat -= DangerBy(v, u, h) * (kill ? 1f : (float)dmg * 3 / (v.hp * 3 + Math.Max(1, v.info.hp)));
                var left = u.hp - counter;
                var s = exchange - (dies ? 0f : StrikeDanger * Math.Clamp(threat, 0f, left) * k.cost / Math.Max(1, k.hp));
                if (bestHex < 0 || s > bestScore)
                {
                    bestScore = s;
                    bestHex = h;
                    bestTarget = v.id;
                }
            }
        }
        if (bestHex < 0 || bestTarget < 0) return false;
        if (bestHex != here) g.SetMoveUnitCommand(uid, bestHex, false, true);
        g.BattleUnit(uid, bestTarget);
        return true;
    }

    /// <summary>The best enemy a gun (no answer at its range) can fire on from hex h, and the value of the shot; -1 if none.</summary>
    private int BestShot(Unit u, int h, List<Unit> near, out float value)
    {
        var map = gd!.m_map;
        var p = map.HexIdToHexPos(h);
        var best = -1;
        value = 0f;
        foreach (var v in near)
        {
            if (v.info.building) continue;
            var len = MapData.CalcLen(p.x, p.z, v.x, v.z);
            if (len < u.info.rangeMin || len > u.info.rangeMax) continue;
            var dmg = u.CalcDamageAccurate(v, map, 0, h);
            if (dmg <= 0) continue;
            var s = (float)dmg * v.info.cost / Math.Max(1, v.info.hp);
            if (dmg >= v.hp) s += v.info.cost * StrikeKill + (Ends(v) ? StrikeDecisive : 0f);
            s += StrikeThreat * HarmAverted(v, dmg);
            if (s > value) { value = s; best = v.id; }
        }
        return best;
    }

    /// <summary>Per map hex (valid on the cells), the damage the enemies near could do to u standing
    /// there through their next turn, each by its danger area.</summary>
    private float[] DangerOn(Unit u, List<int> cells, List<Unit> near)
    {
        var g = gd!;
        var map = g.m_map;
        var n = map.mapx * map.mapz;
        if (tacCell.Length != n)
        {
            tacCell = new int[n];
            tacDanger = new float[n];
        }
        var stamp = ++tacCellNow;
        foreach (var h in cells) { tacCell[h] = stamp; tacDanger[h] = 0f; }
        map.AISyncUnits(g.m_units);
        foreach (var w in g.m_units)
        {
            if (!w.enable || w.side == side || w.parentId >= 0 || w.stealth || w.ammo <= 0 || w.info.building) continue;
            if (w.CalcDamage(u, 0) <= 0) continue;
            var reach = w.info.needaim ? w.info.rangeMax : Math.Max(w.info.move, 1) + 1;
            if (MapData.CalcLen(u, w) > reach + u.info.move + 1) continue;
            foreach (var h in map.AICautionMarks(g.m_units, w.id))
                if (tacCell[h] == stamp) tacDanger[h] += DangerBy(w, u, h);
        }
        return tacDanger;
    }

    /// <summary>Whether hex h is in enemy w's danger area.</summary>
    private bool IsInCaution(Unit w, int h)
    {
        if (w.info.building || w.ammo <= 0) return false;
        // The marks come in hex id order.
        return Array.BinarySearch(gd!.m_map.AICautionMarks(gd.m_units, w.id), h) >= 0;
    }

    /// <summary>The damage w at full strength of its present hit points would do to u on hex h.</summary>
    private float DangerBy(Unit w, Unit u, int h)
    {
        var map = gd!.m_map;
        var ti = u.info.type?.index ?? -1;
        var a = ti >= 0 && ti < w.info.attack.Length ? w.info.attack[ti] : 0;
        if (a < 1) return 0f;
        var chip = map.GetMap(h % map.mapx, h / map.mapx).type;
        var def = chip >= 0 && chip < u.info.hexdef.Length ? u.info.hexdef[chip] : 0;
        var m = 100 + 10 * w.lv - 10 * u.lv - def;
        var wMax = Math.Max(1, w.info.hp);
        return Math.Max(0f, (float)a * m / 100f * (w.hp * 3 + wMax) / (4f * wMax));
    }

    /// <summary>Whether an aircraft could stop at hex h and still reach a supplier with a turn to spare.</summary>
    private bool AirCanStay(Unit u, int h, List<Unit>? suppliers)
    {
        var k = u.info;
        if (suppliers == null || suppliers.Count == 0) return true;
        var map = gd!.m_map;
        var p = map.HexIdToHexPos(h);
        // As the plan judges a target: out, home, and a move burnt per turn away, a turn to spare.
        var way = MapData.CalcLen(u.x, u.z, p.x, p.z) + NearestLen(suppliers, p.x, p.z);
        var away = 2 + (way + k.move - 1) / Math.Max(1, k.move);
        return way + away * k.move <= u.fuel;
    }

    /// <summary>Whether destroying or taking v ends its side: its last unit, or a headquarters.</summary>
    private bool Ends(Unit v)
    {
        if (v.side <= 0) return false;
        if (v.info.building) return v.info.id == "HQ" && CountHQs(v.side) <= 1;
        return MobileUnits(v.side) <= 1;
    }

    private int MobileUnits(int s)
    {
        var n = 0;
        foreach (var o in gd!.m_units)
            if (o.enable && o.side == s && !o.info.building) n++;
        return n;
    }

    private int CountHQs(int s)
    {
        var n = 0;
        foreach (var o in gd!.m_units)
            if (o.enable && o.side == s && o.info.building && o.info.id == "HQ") n++;
        return n;
    }

    /// <summary>Per enemy, the worst it could do next turn to one of the army's units (cleared per strike).</summary>
    private readonly Dictionary<int, float> tacHarm = new();

    /// <summary>What damage dmg to v spares the army next turn: the value of v's best shot at a unit of
    /// the army within its reach, all of it for a kill, else the share its strength loses.</summary>
    private float HarmAverted(Unit v, int dmg)
    {
        if (v.info.building || v.ammo <= 0) return 0f;
        if (!tacHarm.TryGetValue(v.id, out var harm))
        {
            var reach = v.info.needaim ? v.info.rangeMax : Math.Max(v.info.move, 1) + v.info.rangeMax;
            foreach (var w in gd!.m_units)
            {
                if (!w.enable || w.side != side || w.info.building || w.parentId >= 0 || MapData.CalcLen(v, w) > reach) continue;
                var d = Math.Min(w.hp, v.CalcDamage(w, 0));
                if (d > 0) harm = Math.Max(harm, (float)d * w.info.cost / Math.Max(1, w.info.hp));
            }
            tacHarm[v.id] = harm;
        }
        if (dmg >= v.hp) return harm;
        return harm * dmg * 3 / (v.hp * 3 + Math.Max(1, v.info.hp));
    }

    /// <summary>The damage c would do to v on v's terrain, from level ground (heights left out).</summary>
    private int DamageOnItsHex(Unit c, Unit v)
    {
        var ti = v.info.type?.index ?? -1;
        var a = ti >= 0 && ti < c.info.attack.Length ? c.info.attack[ti] : 0;
        if (a < 1) return 0;
        var m = 100 + 10 * c.lv;
        if (!v.info.building) m -= 10 * v.lv;
        var chip = gd!.m_map.GetMap(v.x, v.z).type;
        m -= chip >= 0 && chip < v.info.hexdef.Length ? v.info.hexdef[chip] : 0;
        var cMax = Math.Max(1, c.info.hp);
        return Math.Clamp((c.hp * 3 + cMax) * (a * m / 100) / (cMax * 4), 0, v.hp);
    }
}
