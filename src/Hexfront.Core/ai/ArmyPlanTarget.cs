/// <summary>Turn plan of a computer army: a target per unit, transport for units that cannot walk there.</summary>
public partial class Army
{
    private sealed class Candidates
    {
        public readonly int uid;
        public readonly List<int> target = new();
        public readonly List<float> score = new();
        public bool removed;
        public Candidates(int uid) { this.uid = uid; }
    }

    /// <summary>Assigns targets and carriers, then fills the work queue for the units' actions.</summary>
    public void CreatePlansStepTarget()
    {
        var g = gd!;
        var units = g.m_units;
        attackTarget.Clear();
        plans.Clear();
        stepUnit.Clear();
        var own = new List<Unit>();

        foreach (var u in units)
        {
            if (!u.enable || u.side != side || u.info.building) continue;
            // A carrier that holds a unit delivers it; waiting for its last place to fill
            // would strand a lone cargo for good.
            int into;
            if (u.info.carryNum < 1) into = -1;
            else
            {
                var held = u.CountCarry(units);
                into = held > 0 ? u.GetCarry(units, held - 1) : -2;
            }
            plans[u.id] = new UnitPlan { targetId = -1, carryId = u.parentId, intoId = into, buyIndex = -1, score = 0 };
            own.Add(u);
        }

        if (MapData.AICacheEnabled) AssignTargets(own);
        else AssignTargetsPlain(own);

        foreach (var kv in plans)
            if (kv.Value.carryId >= 0 && units[kv.Key].parentId == kv.Value.carryId)
            {
                stepUnit.Enqueue(kv.Value.carryId);
                stepUnit.Enqueue(kv.Key);
            }
        foreach (var kv in plans)
            if (kv.Value.intoId >= 0 && units[kv.Value.intoId].parentId != kv.Key)
                stepUnit.Enqueue(kv.Key);
        foreach (var kv in plans)
            if (kv.Value.targetId >= 0 && kv.Value.carryId != -2)
                stepUnit.Enqueue(kv.Key);
        stepUnit.Enqueue((int)AIPhase.Buy);
    }

    /// <summary>Whether unit u looks for a supplier rather than an enemy; null when it wants nothing.</summary>
    private static bool? SeeksSupply(Unit u)
    {
        var fuelOk = u.fuel >= u.info.fuel / 4;
        if (fuelOk && u.ammo > 0) return false;
        if (fuelOk && u.info.ammo <= 0) return null; // carries no weapon and needs nothing: no target
        return true;
    }

    /// <summary>Unit u's starting score for target v; 0 when v is not a candidate of u.</summary>
    private float CandidateScore(Unit u, Unit v, bool supply, MapData map)
    {
        if (supply)
        {
            if (!v.enable || v.side != side || v == u || !v.CanSupply(u, false, true)) return 0;
            return 1f / (MapData.CalcLen(u, v) + 1);
        }
        if (!v.enable || v.side == side || v.parentId >= 0) return 0;
        if (!u.info.CanEnter(map.GetMap(v.x, v.z).type)) return 0;
        var s = UnitInfo.CalcAttackScore(u.info, u.hp, v.info, v.hp);
        if (!(s > 0)) return 0;
        var sc = s / MapData.CalcLen(u, v); // +infinity when standing on it
        if (v.info.building) sc *= 0.5f;
        return sc;
    }

    /// <summary>The assignment as the rules read: every candidate of every unit rescanned for each pick.</summary>
    private void AssignTargetsPlain(List<Unit> own)
    {
        var g = gd!;
        var units = g.m_units;
        var table = new List<Candidates>();
        foreach (var u in own)
        {
            var c = new Candidates(u.id);
            table.Add(c);
            if (SeeksSupply(u) is not { } supply) continue;
            foreach (var v in units)
            {
                var sc = CandidateScore(u, v, supply, g.m_map);
                if (sc == 0) continue;
                c.target.Add(v.id);
                c.score.Add(sc);
            }
        }

        while (true)
        {
            Candidates? bu = null;
            var bj = -1;
            var best = 0f;
            foreach (var c in table)
            {
                if (c.removed) continue;
                for (var j = 0; j < c.score.Count; j++)
                    if (c.score[j] > best) { best = c.score[j]; bu = c; bj = j; }
            }
            if (bu == null) break;
            var tid = bu.target[bj];
            Assign(units[bu.uid], units[tid]);
            bu.removed = true;
            foreach (var c in table)
            {
                if (c.removed) continue;
                for (var j = 0; j < c.target.Count; j++)
                    if (c.target[j] == tid) c.score[j] *= 0.5f;
            }
        }
    }

    private void Assign(Unit u, Unit t)
    {
        if (t.side != side) attackTarget[t.id] = u.id;
        var plan = plans[u.id];
        plan.targetId = t.id;
        PlanTransport(u, t, plan);
    }

    /// <summary>A unit's best few candidates by current score, and the best key it left out: since
    /// scores only fall, a kept candidate that still beats the left-out key is the unit's best.</summary>
    private sealed class TopCandidates
    {
        public const int Size = 24;
        public readonly Unit unit;
        public readonly bool supply;
        public readonly int order;
        public readonly int[] id = new int[Size];
        public readonly float[] score = new float[Size];
        public readonly int[] halved = new int[Size];
        public int count;
        public float outScore;
        public int outId = int.MaxValue;
        public TopCandidates(Unit unit, bool supply, int order) { this.unit = unit; this.supply = supply; this.order = order; }
    }

    /// <summary>(score, id) ordering of candidates: the higher score first, then the lower id.</summary>
    private static bool Better(float s1, int id1, float s2, int id2) => s1 > s2 || (s1 == s2 && id1 < id2);

    private const float SmallestNormal = 1.17549435E-38f; // 2^-126

    /// <summary>A score halved k times one step at a time, as repeated halving rounds it.</summary>
    private static float Halve(float v, int k)
    {
        while (k > 0 && v != 0 && !float.IsInfinity(v))
        {
            // Dividing a normal float by a power of two is exact while the result stays normal.
            if (k >= 8 && v >= SmallestNormal * 256f) { v *= 1f / 256f; k -= 8; }
            else { v *= 0.5f; k--; }
        }
        return v;
    }

    /// <summary>
    /// The same picks as <see cref="AssignTargetsPlain"/> without rescanning every candidate per pick.
    /// A candidate's score is its starting score halved once per earlier pick of its target, so only
    /// the pick counts are kept; each unit keeps its best few candidates, and a queue orders the
    /// units by their last known best, which can only have fallen since.
    /// </summary>
    private void AssignTargets(List<Unit> own)
    {
        var g = gd!;
        var units = g.m_units;
        var foes = new List<Unit>();
        var suppliers = new List<Unit>();
        foreach (var v in units)
        {
            if (!v.enable) continue;
            if (v.side != side && v.parentId < 0) foes.Add(v);
            else if (v.side == side && v.info.supply != null) suppliers.Add(v);
        }
        var picks = new int[units.Count];
        var grid = new FoeGrid(g.m_map, foes);
        var queue = new PriorityQueue<TopCandidates, (float score, int order)>(Comparer<(float score, int order)>.Create(
            (a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.order.CompareTo(b.order)));
        for (var i = 0; i < own.Count; i++)
        {
            if (SeeksSupply(own[i]) is not { } supply) continue;
            var c = new TopCandidates(own[i], supply, i);
            Refill(c, suppliers, grid, picks);
            if (BestOf(c, suppliers, grid, picks, out var s) >= 0) queue.Enqueue(c, (s, i));
        }
        while (queue.TryDequeue(out var c, out var key))
        {
            var t = BestOf(c, suppliers, grid, picks, out var s);
            if (t < 0) continue;
            if (s != key.score)
            {
                queue.Enqueue(c, (s, c.order));
                continue;
            }
            Assign(c.unit, units[t]);
            picks[t]++;
        }
    }

    /// <summary>The unit's best candidate now (its id and score), or -1 when none scores above 0.</summary>
    private int BestOf(TopCandidates c, List<Unit> suppliers, FoeGrid grid, int[] picks, out float best)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var bi = -1;
            best = 0f;
            for (var i = 0; i < c.count; i++)
            {
                var id = c.id[i];
                if (c.halved[i] != picks[id])
                {
                    c.score[i] = Halve(c.score[i], picks[id] - c.halved[i]);
                    c.halved[i] = picks[id];
                }
                if (c.score[i] > 0 && (bi < 0 || Better(c.score[i], id, best, c.id[bi]))) { bi = i; best = c.score[i]; }
            }
            if (bi >= 0 && Better(best, c.id[bi], c.outScore, c.outId)) return c.id[bi];
            if (bi < 0 && !(c.outScore > 0)) return -1;
            Refill(c, suppliers, grid, picks);
        }
        throw new InvalidOperationException("candidate refill did not settle");
    }

    /// <summary>Recomputes the unit's best few candidates from all of them, at their current scores.
    /// Enemies are looked at by squares of the map, nearest first; a square none of whose units could
    /// score above the worst kept candidate is passed over, its bound kept as the left-out key.</summary>
    private void Refill(TopCandidates c, List<Unit> suppliers, FoeGrid grid, int[] picks)
    {
        c.count = 0;
        c.outScore = 0;
        c.outId = int.MaxValue;
        if (c.supply)
        {
            foreach (var v in suppliers) Offer(c, v, picks);
            return;
        }
        var u = c.unit;
        var bmax = grid.BestScores(u);
        const int C = FoeGrid.Cell;
        int ubx = u.x / C, ubz = u.z / C;
        var rings = Math.Max(Math.Max(ubx, grid.gx - 1 - ubx), Math.Max(ubz, grid.gz - 1 - ubz));
        var passed = 0f;
        void Visit(int bx, int bz)
        {
            if (bx < 0 || bx >= grid.gx) return;
            var b = bx + bz * grid.gx;
            var cell = grid.cells[b];
            if (cell == null || !(bmax[b] > 0)) return;
            var dx = Math.Max(0, Math.Max(bx * C - u.x, u.x - (bx * C + C - 1)));
            var dz = Math.Max(0, Math.Max(bz * C - u.z, u.z - (bz * C + C - 1)));
            var lb = Math.Max(dx, dz - 1); // CalcLen is never below either
            var bound = lb <= 0 ? float.PositiveInfinity : bmax[b] / lb;
            if (c.count == TopCandidates.Size && bound < c.score[c.count - 1])
            {
                passed = Math.Max(passed, bound);
                return;
            }
            foreach (var v in cell) Offer(c, v, picks);
        }
        // Ring r: the squares r steps from the unit's own, nearest rings first.
        for (var r = 0; r <= rings; r++)
            for (var bz = Math.Max(0, ubz - r); bz <= Math.Min(grid.gz - 1, ubz + r); bz++)
            {
                if (bz == ubz - r || bz == ubz + r)
                    for (var bx = ubx - r; bx <= ubx + r; bx++) Visit(bx, bz);
                else
                {
                    Visit(ubx - r, bz);
                    Visit(ubx + r, bz);
                }
            }
        if (passed > 0 && Better(passed, -1, c.outScore, c.outId))
        {
            c.outScore = passed;
            c.outId = -1;
        }
    }

    /// <summary>Puts candidate v among the unit's kept ones when it is good enough, else into the left-out key.</summary>
    private void Offer(TopCandidates c, Unit v, int[] picks)
    {
        var s = CandidateScore(c.unit, v, c.supply, gd!.m_map);
        if (s == 0) return;
        s = Halve(s, picks[v.id]);
        if (!(s > 0)) return;
        var id = v.id;
        if (c.count == TopCandidates.Size)
        {
            // Full: the worst kept one (the last) leaves, or the new one stays out.
            var last = c.count - 1;
            if (!Better(s, id, c.score[last], c.id[last]))
            {
                if (Better(s, id, c.outScore, c.outId)) { c.outScore = s; c.outId = id; }
                return;
            }
            if (Better(c.score[last], c.id[last], c.outScore, c.outId)) { c.outScore = c.score[last]; c.outId = c.id[last]; }
            c.count--;
        }
        var at = c.count;
        while (at > 0 && Better(s, id, c.score[at - 1], c.id[at - 1]))
        {
            c.id[at] = c.id[at - 1];
            c.score[at] = c.score[at - 1];
            c.halved[at] = c.halved[at - 1];
            at--;
        }
        c.id[at] = id;
        c.score[at] = s;
        c.halved[at] = picks[id];
        c.count++;
    }

    /// <summary>The enemy units by squares of the map, with the best attack estimate any of them can
    /// give a kind at a strength: an upper bound of the candidate scores from one square.</summary>
    private sealed class FoeGrid
    {
        public const int Cell = 4;
        public readonly int gx, gz;
        public readonly List<Unit>?[] cells;
        private readonly List<(UnitInfo info, int hp)>[] kinds;
        private readonly Dictionary<(UnitInfo info, int hp), float[]> best = new();

        public FoeGrid(MapData map, List<Unit> foes)
        {
            gx = Math.Max(1, (map.mapx + Cell - 1) / Cell);
            gz = Math.Max(1, (map.mapz + Cell - 1) / Cell);
            cells = new List<Unit>?[gx * gz];
            kinds = new List<(UnitInfo, int)>[gx * gz];
            foreach (var v in foes)
            {
                var b = Math.Clamp(v.x / Cell, 0, gx - 1) + Math.Clamp(v.z / Cell, 0, gz - 1) * gx;
                (cells[b] ??= new List<Unit>()).Add(v);
                var k = kinds[b] ??= new List<(UnitInfo, int)>();
                if (!k.Contains((v.info, v.hp))) k.Add((v.info, v.hp));
            }
        }

        /// <summary>Per square, the highest attack estimate of kind u.info at u.hp against its units.</summary>
        public float[] BestScores(Unit u)
        {
            if (best.TryGetValue((u.info, u.hp), out var m)) return m;
            m = new float[cells.Length];
            for (var b = 0; b < cells.Length; b++)
                if (kinds[b] != null)
                    foreach (var (info, hp) in kinds[b])
                        m[b] = Math.Max(m[b], UnitInfo.CalcAttackScore(u.info, u.hp, info, hp));
            best[(u.info, u.hp)] = m;
            return m;
        }
    }

    /// <summary>Finds a carrier with room for a unit that cannot walk to its target, nearest first.</summary>
    private void PlanTransport(Unit u, Unit t, UnitPlan plan)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        if (u.parentId >= 0 || u.info.discarry == null || u.info.discarry.Count == 0) return;
        if (map.IsUnitReachable(u.info, u.x, u.z, t.x, t.z) || map.IsUnitReachable(t.info, t.x, t.z, u.x, u.z)) return;
        var carrier = -1;
        var bestLen = int.MaxValue;
        foreach (var kv in plans)
        {
            if (kv.Value.intoId != -2 || kv.Key == u.id) continue;
            var k = units[kv.Key];
            if (!k.CanCarry(units, u.id) || !map.IsUnitCarriable(u, k, t.x, t.z)) continue;
            var len = MapData.CalcLen(u, k);
            if (len < bestLen) { bestLen = len; carrier = k.id; }
        }
        if (carrier >= 0)
        {
            plan.carryId = carrier;
            plans[carrier].intoId = u.id;
        }
        else plan.carryId = -2;
    }
}
