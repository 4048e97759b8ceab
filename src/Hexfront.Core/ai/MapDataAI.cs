/// <summary>Map work of the computer opponent: destinations, attack score maps, meeting,
/// landing and unloading points.</summary>
public partial class MapData
{
    /// <summary>Marks a hex of a score map that must not be chosen.</summary>
    public const float AIForbidden = float.MinValue;

    private byte[] aiCaution = Array.Empty<byte>();
    private float[] aiTurnsAt = Array.Empty<float>();

    /// <summary>The reachable hex nearest to targetPos (lowest hex id on ties), or -1.</summary>
    public int CalcAIMoveMap(List<Unit> units, int unitId, int targetPos, bool overTarget, bool overCarry, bool overInto)
    {
        var move = CalcMoveMap(units, unitId, overCarry, overInto);
        var tx = targetPos % mapx;
        var tz = targetPos / mapx;
        var best = -1;
        var bestLen = int.MaxValue;
        for (var h = 0; h < move.Length; h++)
        {
            if (move[h] < 0 || (!overTarget && h == targetPos)) continue;
            var len = CalcLen(h % mapx, h / mapx, tx, tz);
            if (len < bestLen) { bestLen = len; best = h; }
        }
        return best;
    }

    /// <summary>Destination toward a target: next to a friendly supplier, or the best attack hex.</summary>
    public int CalcAIMoveTargetMap(List<Unit> units, int unitId, int targetId)
    {
        var u = units[unitId];
        var t = units[targetId];
        if (t.side == u.side)
        {
            var move = CalcMoveMap(units, unitId, true, true);
            var best = -1;
            var bestScore = 0f;
            for (var h = 0; h < move.Length; h++)
            {
                if (move[h] < 0) continue;
                var s = 1f / (CalcLen(h % mapx, h / mapx, t.x, t.z) + 1);
                if (s > bestScore) { bestScore = s; best = h; }
            }
            return best;
        }
        var bi = -1;
        var bs = AIForbidden;
        if (AICacheEnabled)
        {
            // Every hex off the unit's reach is forbidden: only the reachable ones can win.
            var onReach = AttackScoresOnReach(units, unitId, targetId, out var cells);
            foreach (var h in cells)
                if (onReach[h] > bs) { bs = onReach[h]; bi = h; }
            return bi;
        }
        var score = impCalcAIMoveAttackMap(units, unitId, targetId);
        for (var h = 0; h < score.Length; h++)
            if (score[h] > bs) { bs = score[h]; bi = h; }
        return bi;
    }

    /// <summary>Score map for a unit's move toward an attack on its target.</summary>
    public float[] impCalcAIMoveAttackMap(List<Unit> units, int unitId, int attackTargetId) =>
        AICacheEnabled ? AttackMapOnReach(units, unitId, attackTargetId) : AttackMapLiteral(units, unitId, attackTargetId);

    /// <summary>The attack score map worked out only on the hexes the unit can reach: every other hex
    /// ends forbidden anyway, and each reachable hex gets the same additions in the same order.</summary>
    private float[] AttackMapOnReach(List<Unit> units, int unitId, int attackTargetId)
    {
        var score = new float[mapx * mapz];
        Array.Fill(score, AIForbidden);
        var onReach = AttackScoresOnReach(units, unitId, attackTargetId, out var cells);
        foreach (var h in cells) score[h] = onReach[h];
        return score;
    }

    private float[] aiScore = Array.Empty<float>();
    private int[] aiCell = Array.Empty<int>();
    private int aiCellNow;

    /// <summary>The attack scores of the hexes the unit can reach (`cells`, in hex id order), held in a
    /// shared array that is only valid on those hexes until the next call.</summary>
    private float[] AttackScoresOnReach(List<Unit> units, int unitId, int attackTargetId, out List<int> cells)
    {
        var u = units[unitId];
        var t = units[attackTargetId];
        var ui = u.info;
        var size = mapx * mapz;
        if (aiScore.Length != size)
        {
            aiScore = new float[size];
            aiCell = new int[size];
        }
        var score = aiScore;
        var reach = aiCell;
        var inReach = ++aiCellNow;
        cells = AIReachCells(units, unitId);
        foreach (var h in cells) { reach[h] = inReach; score[h] = 0; }
        if (cells.Count == 0) return score;
        if (t.enable && ui.move > 0 && !AIWithinTurns(ui, GetHexId(t.x, t.z), GetHexId(u.x, u.z), 1.5f))
        {
            // Only the reachable hexes and the unit's own are read: no need for the whole turn map.
            if (aiTurnsAt.Length != size) aiTurnsAt = new float[size];
            var turns = aiTurnsAt;
            cells.Add(GetHexId(u.x, u.z));
            AITurnsAt(ui, GetHexId(t.x, t.z), cells, turns);
            cells.RemoveAt(cells.Count - 1);
            if (turns[GetHexId(u.x, u.z)] > 1.5f)
            {
                foreach (var h in cells)
                    score[h] = turns[h] == 0 ? AIForbidden : -(ui.move * 10 * turns[h]);
                return score;
            }
        }
        AISyncUnits(units);
        foreach (var v in units)
        {
            if (!v.enable || v.side == u.side || v.parentId >= 0 || v.stealth) continue;
            var w = v == t ? 10 : 1;
            var len = CalcLen(u, v);
            if (len < ui.move + ui.rangeMax + v.info.move + v.info.rangeMax)
            {
                var b = v.CalcDamage(u, 0) * 0.2f;
                if (b > 0 && CautionMayTouch(v, cells))
                    foreach (var h in AICautionMarks(units, v.id))
                        if (reach[h] == inReach) score[h] -= b;
                var c = w * u.CalcDamage(v, 0) * 10;
                if (c > 0)
                {
                    if (v.info.building) RingOnCells(score, cells, v.x, v.z, c, 0, 0, 0);
                    else RingOnCells(score, cells, v.x, v.z, c, 0, ui.rangeMin, ui.rangeMax);
                }
            }
            else
            {
                var d = w * u.CalcDamage(v, 0);
                if (d > 0) RingOnCells(score, cells, v.x, v.z, d, len > 0 ? (float)d / len : 0f, 0, len);
            }
        }
        foreach (var f in units)
            if (f.enable && f.side == u.side && f.info.building && f.info.factory != null && IsOnMap(f.x, f.z) &&
                reach[GetHexId(f.x, f.z)] == inReach)
                score[GetHexId(f.x, f.z)] = AIForbidden;
        return score;
    }

    /// <summary>Whether v's danger area (within reach + 1 of it, or its firing ring) can include one of the cells.</summary>
    private bool CautionMayTouch(Unit v, List<int> cells)
    {
        var rad = v.info.needaim ? v.info.rangeMax : Math.Max(v.info.move, 1) + 1;
        foreach (var h in cells)
            if (CalcLen(h % mapx, h / mapx, v.x, v.z) <= rad) return true;
        return false;
    }

    /// <summary><see cref="impCalcAIMap"/> restricted to the given cells.</summary>
    private void RingOnCells(float[] map, List<int> cells, int cx, int cz, float score, float deltaScore, int rmin, int rmax)
    {
        foreach (var h in cells)
        {
            int x = h % mapx, z = h / mapx;
            if (Math.Abs(x - cx) > rmax || Math.Abs(z - cz) > rmax) continue;
            var n = CalcLen(cx, cz, x, z);
            if (n >= rmin && n <= rmax) map[h] += score - n * deltaScore;
        }
    }

    /// <summary>The attack score map over the whole map, step by step as the rules of the computer read.</summary>
    private float[] AttackMapLiteral(List<Unit> units, int unitId, int attackTargetId)
    {
        var u = units[unitId];
        var t = units[attackTargetId];
        var ui = u.info;
        var size = mapx * mapz;
        var score = new float[size];
        var far = false;
        if (t.enable && ui.move > 0)
        {
            var turns = AITurnMap(ui, GetHexId(t.x, t.z));
            if (turns[GetHexId(u.x, u.z)] > 1.5f)
            {
                far = true;
                for (var h = 0; h < size; h++)
                    score[h] = turns[h] == 0 ? AIForbidden : -(ui.move * 10 * turns[h]);
            }
        }
        if (!far)
        {
            foreach (var v in units)
            {
                if (!v.enable || v.side == u.side || v.parentId >= 0 || v.stealth) continue;
                var w = v == t ? 10 : 1;
                var len = CalcLen(u, v);
                if (len < ui.move + ui.rangeMax + v.info.move + v.info.rangeMax)
                {
                    var b = v.CalcDamage(u, 0) * 0.2f;
                    if (b > 0)
                        foreach (var h in AICautionMarks(units, v.id)) score[h] -= b;
                    var c = w * u.CalcDamage(v, 0) * 10;
                    if (c > 0)
                    {
                        if (v.info.building) impCalcAIMap(score, v.x, v.z, c, 0, 0, 0);
                        else impCalcAIMap(score, v.x, v.z, c, 0, ui.rangeMin, ui.rangeMax);
                    }
                }
                else
                {
                    var d = w * u.CalcDamage(v, 0);
                    if (d > 0) impCalcAIMap(score, v.x, v.z, d, len > 0 ? (float)d / len : 0f, 0, len);
                }
            }
            foreach (var f in units)
                if (f.enable && f.side == u.side && f.info.building && f.info.factory != null)
                    score[GetHexId(f.x, f.z)] = AIForbidden;
        }
        var reach = CalcMoveMap(units, unitId, false, false);
        for (var h = 0; h < size; h++)
            if (reach[h] < 0) score[h] = AIForbidden;
        return score;
    }

    /// <summary>Adds s - n * ds to every hex at distance n in rmin..rmax from (cx, cz).</summary>
    public void impCalcAIMap(float[] map, int cx, int cz, float score, float deltaScore, int rmin, int rmax)
    {
        var x0 = Math.Max(0, cx - rmax);
        var x1 = Math.Min(mapx - 1, cx + rmax);
        var z0 = Math.Max(0, cz - rmax);
        var z1 = Math.Min(mapz - 1, cz + rmax);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var n = CalcLen(cx, cz, x, z);
                if (n >= rmin && n <= rmax) map[x + z * mapx] += score - n * deltaScore;
            }
    }

    /// <summary>Where cargo c and carrier k should meet on the way to (tx, tz), or -1.</summary>
    public int GetBestMeetPoint(Unit c, Unit k, int tx, int tz)
    {
        if (c.info.move <= 0 || k.info.move <= 0) return -1;
        var lc = GetMovableMap(c.info);
        var lk = GetMovableMap(k.info);
        var tc = AITurnMap(c.info, GetHexId(c.x, c.z));
        var tk = AITurnMap(k.info, GetHexId(k.x, k.z));
        var kLabel = lk[GetHexId(k.x, k.z)];
        var cLabel = lc[GetHexId(c.x, c.z)];
        var tt = IsOnMap(tx, tz) && lk[GetHexId(tx, tz)] == kLabel ? AITurnMap(k.info, GetHexId(tx, tz)) : null;
        var best = -1;
        var bestSum = 0f;
        for (var h = 0; h < lc.Length; h++)
        {
            if (lc[h] != cLabel || lk[h] != kLabel) continue;
            var s = tc[h] + tk[h] + (tt != null ? tt[h] : 0f);
            if (best < 0 || s < bestSum) { best = h; bestSum = s; }
        }
        return best;
    }

    /// <summary>Where carrier k should bring cargo c so that it can walk to (tx, tz), or -1.</summary>
    public int GetBestLandingPoint(Unit c, Unit k, int tx, int tz)
    {
        if (c.info.move <= 0 || k.info.move <= 0 || !IsOnMap(tx, tz)) return -1;
        var lc = GetMovableMap(c.info);
        var lk = GetMovableMap(k.info);
        var cLabel = lc[GetHexId(tx, tz)];
        var kLabel = lk[GetHexId(k.x, k.z)];
        var tc = AITurnMap(c.info, GetHexId(tx, tz));
        var tk = AITurnMap(k.info, GetHexId(k.x, k.z));
        var best = -1;
        var bestSum = 0f;
        for (var h = 0; h < lc.Length; h++)
        {
            if (lc[h] != cLabel || lk[h] != kLabel) continue;
            var s = tc[h] + tk[h];
            if (best < 0 || s < bestSum) { best = h; bestSum = s; }
        }
        return best;
    }

    /// <summary>The neighbour of the carrier's hex to put the cargo down on, nearest to (tx, tz), or -1.</summary>
    public int GetBestEjectPosition(List<Unit> units, int cargoId, int tx, int tz)
    {
        var c = units[cargoId];
        var hx = c.x;
        var hz = c.z;
        if (c.parentId >= 0 && c.parentId < units.Count) { hx = units[c.parentId].x; hz = units[c.parentId].z; }
        var ci = c.info;
        if (ci.mcost.Length == 0 || CostOf(ci, GetMap(hx, hz).type) < 0) return -1;
        var hh = GetMap(hx, hz).height;
        var best = -1;
        var bestLen = int.MaxValue;
        foreach (var o in hexofs[hx & 1])
        {
            var nx = hx + o.x;
            var nz = hz + o.z;
            if (!IsOnMap(nx, nz)) continue;
            var chip = GetMap(nx, nz);
            if (CostOf(ci, chip.type) < 0 || Math.Abs(chip.height - hh) > ci.moveht) continue;
            var taken = false;
            foreach (var u in units)
                if (u.enable && !u.info.building && u.x == nx && u.z == nz) { taken = true; break; }
            if (taken) continue;
            var len = CalcLen(nx, nz, tx, tz);
            if (len < bestLen) { bestLen = len; best = GetHexId(nx, nz); }
        }
        return best;
    }

    private static int CostOf(UnitInfo k, int t) => t >= 0 && t < k.mcost.Length ? k.mcost[t] : -1;
}
