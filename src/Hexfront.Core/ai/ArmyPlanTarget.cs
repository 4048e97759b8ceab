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
        var map = g.m_map;
        attackTarget.Clear();
        plans.Clear();
        stepUnit.Clear();
        var table = new List<Candidates>();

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
            var c = new Candidates(u.id);
            table.Add(c);
            var fuelOk = u.fuel >= u.info.fuel / 4;
            if (fuelOk && u.ammo > 0)
            {
                foreach (var v in units)
                {
                    if (!v.enable || v.side == side || v.parentId >= 0) continue;
                    if (!u.info.CanEnter(map.GetMap(v.x, v.z).type)) continue;
                    var s = UnitInfo.CalcAttackScore(u.info, u.hp, v.info, v.hp);
                    if (!(s > 0)) continue;
                    var len = MapData.CalcLen(u, v);
                    var sc = s / len; // +infinity when standing on it
                    if (v.info.building) sc *= 0.5f;
                    c.target.Add(v.id);
                    c.score.Add(sc);
                }
            }
            else if (fuelOk && u.info.ammo <= 0)
            {
                // carries no weapon and needs nothing: no target
            }
            else
            {
                foreach (var w in units)
                {
                    if (!w.enable || w.side != side || w == u || !w.CanSupply(u, false, true)) continue;
                    c.target.Add(w.id);
                    c.score.Add(1f / (MapData.CalcLen(u, w) + 1));
                }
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
            var uid = bu.uid;
            var tid = bu.target[bj];
            var u = units[uid];
            var t = units[tid];
            if (t.side != side) attackTarget[tid] = uid;
            var plan = plans[uid];
            plan.targetId = tid;
            PlanTransport(u, t, plan);
            bu.removed = true;
            foreach (var c in table)
            {
                if (c.removed) continue;
                for (var j = 0; j < c.target.Count; j++)
                    if (c.target[j] == tid) c.score[j] *= 0.5f;
            }
        }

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
