/// <summary>The hard level's captures: income decides the long game, so every building not yet the
/// army's that a capturer can walk to within a few turns gets one capturer, the one that would own
/// it soonest (engineers hit buildings hardest), and no building gets two: only one unit can stand
/// on its hex to take it.</summary>
public partial class Army
{
    /// <summary>Buildings a capturer would walk further to (in turns of its move) are left to the plan.</summary>
    private const int CaptureTurns = 3;

    /// <summary>Per capturer, the buildings it can walk to within CaptureTurns and the way's cost
    /// in move points, noted while its candidates are worked out.</summary>
    private readonly Dictionary<int, List<(int building, float way)>> hardCaptureWays = new();

    /// <summary>Buildings given a capturer in this turn's plan.</summary>
    private readonly HashSet<int> hardCaptureClaimed = new();

    /// <summary>Notes building b as one capturer u could walk to, way in move points.</summary>
    private void NoteCaptureWay(Unit u, Unit b, float way)
    {
        if (!u.info.capture || u.parentId >= 0 || way > CaptureTurns * Math.Max(1, u.info.move)) return;
        if (!hardCaptureWays.TryGetValue(u.id, out var l)) hardCaptureWays[u.id] = l = new List<(int, float)>();
        l.Add((b.id, way));
    }

    /// <summary>Turns until u would own b: the walk there (it attacks on arrival) and the hits it needs.</summary>
    private static float CaptureTime(Unit u, Unit b, float way)
    {
        var hit = u.CalcDamage(b, 0);
        if (hit < 1) return float.MaxValue;
        var move = Math.Max(1, u.info.move);
        var walk = Math.Max(1, (int)Math.Ceiling((way - 0.5f) / move));
        var hits = (b.hp + hit - 1) / hit;
        // The nearer of two equal times first.
        return walk + hits - 1 + way / (move * 100f);
    }

    /// <summary>After the target assignment: the capturers bound for a building (or with no target)
    /// share out the buildings in reach, soonest owner first, one each; a capturer sent to a building
    /// another takes turns to its next target. Guards of the headquarters keep their post.</summary>
    private void AssignCaptures()
    {
        var units = gd!.m_units;
        hardCaptureClaimed.Clear();
        var pairs = new List<(float time, int unit, int building)>();
        foreach (var kv in hardCaptureWays)
        {
            var u = units[kv.Key];
            if (!plans.TryGetValue(u.id, out var p) || !u.enable || hardGuards.Contains(u.id)) continue;
            if (p.targetId >= 0)
            {
                var t = units[p.targetId];
                // A unit the plan sent against an enemy unit or to a supplier keeps that job.
                if (!t.info.building || t.side == side) continue;
            }
            foreach (var (b, way) in kv.Value) pairs.Add((CaptureTime(u, units[b], way), u.id, b));
        }
        pairs.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time)
            : a.unit != b.unit ? a.unit.CompareTo(b.unit) : a.building.CompareTo(b.building));
        var busy = new HashSet<int>();
        foreach (var (time, uid, bid) in pairs)
        {
            if (time == float.MaxValue || busy.Contains(uid) || hardCaptureClaimed.Contains(bid)) continue;
            busy.Add(uid);
            hardCaptureClaimed.Add(bid);
            Retarget(units[uid], bid);
        }
        // Others bound for a claimed building turn to their next target that is not one.
        foreach (var kv in plans)
        {
            var p = kv.Value;
            if (busy.Contains(kv.Key) || p.targetId < 0 || !hardCaptureClaimed.Contains(p.targetId)) continue;
            if (!units[p.targetId].info.building || units[p.targetId].side == side) continue;
            var next = -1;
            if (hardAlternatives.TryGetValue(kv.Key, out var alts))
                foreach (var a in alts.Ordered())
                    if (!hardCaptureClaimed.Contains(a) && units[a].enable) { next = a; break; }
            if (next >= 0) Retarget(units[kv.Key], next);
        }
        hardCaptureWays.Clear();
    }

    /// <summary>Gives unit u target t in place of its own, dropping any carrier it was to board.</summary>
    private void Retarget(Unit u, int tid)
    {
        var p = plans[u.id];
        if (p.targetId == tid) return;
        if (p.targetId >= 0 && attackTarget.TryGetValue(p.targetId, out var a) && a == u.id) attackTarget.Remove(p.targetId);
        if (p.carryId >= 0 && u.parentId < 0 && plans.TryGetValue(p.carryId, out var cp) && cp.intoId == u.id) cp.intoId = -2;
        if (u.parentId < 0) p.carryId = -1;
        p.targetId = tid;
        var t = gd!.m_units[tid];
        if (t.side != side) attackTarget[tid] = u.id;
        if (u.parentId < 0 && !gd.m_map.IsUnitReachable(u.info, u.x, u.z, t.x, t.z)) PlanTransport(u, t, p);
    }
}
