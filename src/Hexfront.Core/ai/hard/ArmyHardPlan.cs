/// <summary>The hard level's turn plan: targets weighed by path instead of straight line, aircraft
/// that keep enough fuel to get home, suppliers that can really be reached, and a job for every
/// unit that would otherwise stand idle.</summary>
public partial class Army
{
    /// <summary>Candidates worked out so far for this turn's plan: the plan is spread over a few
    /// steps (the game state does not change between them, so the plan comes out as if made at once).</summary>
    private sealed class HardPlanBuild
    {
        public readonly int turn;
        public readonly List<Candidates> table = new();
        /// <summary>Id of the next unit to work out.</summary>
        public int next;
        public HardPlanBuild(int turn) { this.turn = turn; }
    }

    private HardPlanBuild? hardBuild;

    /// <summary>Work (hexes searched and units looked at) of the candidates one step works out; 15,000
    /// is about a millisecond. Tests change it to see that the plan does not depend on it.</summary>
    internal static int PlanWorkPerStep = 15000;

    /// <summary>Whether a plan step has run in this process: the very first one works out a single
    /// unit, since its first calls (the JIT of generic code, the first use of the precompiled code)
    /// take a few milliseconds of their own.</summary>
    private static bool hardPlanRan;

    /// <summary>Drops a plan in the making: the turn starts afresh.</summary>
    private void ForgetHardPlan() => hardBuild = null;

    /// <summary>Works out the next units' candidates; once all have theirs, assigns targets and
    /// carriers and fills the work queue (the normal plan's order). False while units remain.</summary>
    private bool CreatePlansStepTargetHard()
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        if (hardBuild == null || hardBuild.turn != g.crntTurn)
        {
            attackTarget.Clear();
            plans.Clear();
            stepUnit.Clear();
            hardAlternatives.Clear();
            hardEscorts.Clear();
            hardPlannedHex.Clear();
            hardFocus.Clear();
            hardCaptureWays.Clear();
            hardSecondTry.Clear();
            FindHQThreats();
            FindWeakEnemies();
            MarkFactoryBlockers();
            hardBuild = new HardPlanBuild(g.crntTurn);
        }
        var build = hardBuild;
        var table = build.table;
        CountStanding();
        var work = 0L;
        var limit = hardPlanRan ? PlanWorkPerStep : 1;
        hardPlanRan = true;
        var searched0 = map.HardSearchWork;
        for (; build.next < units.Count; build.next++)
        {
            if (work >= limit) return false;
            var u = units[build.next];
            if (!u.enable || u.side != side || u.info.building) continue;
            work += units.Count;
            int into;
            if (u.info.carryNum < 1) into = -1;
            else
            {
                var held = u.CountCarry(units);
                into = held > 0 ? u.GetCarry(units, held - 1) : -2;
            }
            plans[u.id] = new UnitPlan { targetId = -1, carryId = u.parentId, intoId = into, buyIndex = -1, score = 0 };
            if (!u.info.air && u.parentId < 0 && u.info.move > 0) hardPlannedHex[u.id] = map.GetHexId(u.x, u.z);
            var c = new Candidates(u.id);
            table.Add(c);
            var suppliers = SuppliersOf(u);
            // An aircraft ferries units only with the fuel for it: a load flown out of fuel is lost with its carrier.
            if (u.info.air && into == -2 && !FerryReady(u, suppliers)) plans[u.id].intoId = -1;
            if (u.info.air && into >= 0 && !FerryCanGoOn(u, suppliers)) plans[u.id].intoId = -1;
            if (u.info.air && u.info.fuel > 0 && suppliers.Count > 0)
            {
                if (u.ammo > 0) AttackCandidates(u, suppliers, c);
                // Nothing it can strike and still fly home from: home, to refuel and rearm.
                if (c.target.Count == 0 && WantsHome(u, suppliers)) HomeCandidates(u, suppliers, c);
            }
            else if (!HardNeedsSupply(u, suppliers))
            {
                if (u.ammo > 0) AttackCandidates(u, suppliers, c);
            }
            else SupplyCandidates(u, suppliers, c);
            // Its other targets, best first, are sorted only if a jam turns it to them.
            if (c.target.Count > 1) hardAlternatives[u.id] = new Alternatives(c.target.ToArray(), c.score.ToArray());
            work += map.HardSearchWork - searched0;
            searched0 = map.HardSearchWork;
        }
        // The assignment takes a step of its own.
        if (work > 0) return false;
        hardBuild = null;

        // The normal assignment (largest score first, first unit and first candidate on ties, the
        // others' scores for a taken target halved), with each unit's best kept up to date: halving
        // a score that is not a unit's best leaves its best where it is.
        var holders = new Dictionary<int, List<(int unit, int slot)>>();
        var bestOf = new int[table.Count];
        for (var i = 0; i < table.Count; i++)
        {
            var c = table[i];
            bestOf[i] = BestCandidate(c);
            for (var j = 0; j < c.target.Count; j++)
            {
                var tid = c.target[j];
                if (!holders.TryGetValue(tid, out var l)) holders[tid] = l = new List<(int, int)>();
                l.Add((i, j));
            }
        }
        while (true)
        {
            var bi = -1;
            var best = 0f;
            for (var i = 0; i < table.Count; i++)
            {
                var c = table[i];
                if (c.removed || bestOf[i] < 0) continue;
                if (c.score[bestOf[i]] > best) { best = c.score[bestOf[i]]; bi = i; }
            }
            if (bi < 0) break;
            var bu = table[bi];
            var uid = bu.uid;
            var tid = bu.target[bestOf[bi]];
            var u = units[uid];
            var t = units[tid];
            if (t.side != side) attackTarget[tid] = uid;
            var plan = plans[uid];
            plan.targetId = tid;
            PlanTransport(u, t, plan);
            if (plan.carryId >= 0 && units[plan.carryId].info.air && !FerryFuelOk(units[plan.carryId], u, t))
            {
                plans[plan.carryId].intoId = -2;
                plan.carryId = -2;
            }
            bu.removed = true;
            // Focus fire: an enemy unit stays as attractive to the others until the damage assigned
            // to it could destroy it; then it is mostly left alone. A building or a supplier serves
            // one unit at a time, so the normal halving spreads those.
            var factor = 0.5f;
            if (t.side != side && !t.info.building)
            {
                hardFocus.TryGetValue(tid, out var dealt);
                dealt += u.CalcDamage(t, 0);
                hardFocus[tid] = dealt;
                factor = dealt < t.hp ? FocusKeep : FocusDone;
            }
            foreach (var (i, j) in holders[tid])
            {
                var c = table[i];
                if (c.removed) continue;
                c.score[j] *= factor;
                if (bestOf[i] == j) bestOf[i] = BestCandidate(c);
            }
        }

        AssignCaptures();
        GarrisonHQs();
        PairConvoys();

        // Nothing to attack or to be supplied by: keep up with the nearest friend that has a job
        // (supply trucks, empty carriers, anti-air without aircraft to shoot), and leave factory hexes.
        foreach (var kv in plans)
        {
            var u = units[kv.Key];
            var p = kv.Value;
            if (p.targetId >= 0 || p.carryId != u.parentId || u.parentId >= 0 || p.intoId >= 0 || u.info.move <= 0) continue;
            if (u.info.air)
            {
                // A full aircraft with nothing in reach makes room on its airfield and waits beside it.
                if (OnOwnFactory(u)) hardEscorts.Add(u.id);
                continue;
            }
            // An empty landing craft low on fuel goes to refuel instead of trailing a friend.
            if (IdleCraftGoesToRefuel(u, p)) continue;
            Unit? lead = null;
            var bestLen = int.MaxValue;
            // A supply truck drives to the unit that needs it most, nearest first.
            if (u.info.supply != null)
            {
                var bestNeed = 0f;
                foreach (var kv2 in plans)
                {
                    var f = units[kv2.Key];
                    if (f == u || f.parentId >= 0 || !u.CanSupply(f, false, true)) continue;
                    if (!map.IsUnitReachable(u.info, u.x, u.z, f.x, f.z)) continue;
                    var need = (f.info.fuel > 0 ? 1f - (float)f.fuel / f.info.fuel : 0f) +
                               (f.info.ammo > 0 && u.ammo > 0 ? 1f - (float)f.ammo / f.info.ammo : 0f);
                    if (need < 0.5f) continue;
                    var len = MapData.CalcLen(u, f);
                    var sc = need / (len + 1);
                    if (sc > bestNeed) { bestNeed = sc; lead = f; bestLen = len; }
                }
            }
            if (lead == null)
                foreach (var kv2 in plans)
                {
                    var f = units[kv2.Key];
                    if (f == u || kv2.Value.targetId < 0 || units[kv2.Value.targetId].side == side || f.parentId >= 0) continue;
                    if (!map.IsUnitReachable(u.info, u.x, u.z, f.x, f.z)) continue;
                    var len = MapData.CalcLen(u, f);
                    if (len < bestLen) { bestLen = len; lead = f; }
                }
            if (lead != null && (bestLen > 1 || OnOwnFactory(u)))
            {
                p.targetId = lead.id;
                hardEscorts.Add(u.id);
            }
            else if (OnOwnFactory(u)) hardEscorts.Add(u.id);
        }

        PlanAirBases();
        PlanLiftsAroundJam();
        HardEarlyPlan();
        PlanMakeWay();
        PlanBridgeRelief();
        PlanFirePositions();

        // Guards first, before the others fill the way to the headquarters; then the reliefs at a
        // held neck, those stepping off the way of a friend going back, those making room for a
        // gun, and the guns.
        foreach (var gid in hardGuards) stepUnit.Enqueue(gid);
        foreach (var r in hardRelief) stepUnit.Enqueue(r.uid);
        foreach (var w in hardMakeWay) stepUnit.Enqueue(w.uid);
        foreach (var id in hardFireRoom) stepUnit.Enqueue(id);
        foreach (var id in hardFirePos.Keys) stepUnit.Enqueue(id);
        foreach (var kv in plans)
            if (kv.Value.carryId >= 0 && units[kv.Key].parentId == kv.Value.carryId)
            {
                stepUnit.Enqueue(kv.Value.carryId);
                stepUnit.Enqueue(kv.Key);
            }
        foreach (var kv in plans)
            if (kv.Value.intoId >= 0 && units[kv.Value.intoId].parentId != kv.Key)
                stepUnit.Enqueue(kv.Key);
        bool Homebound(UnitPlan p) => p.targetId >= 0 && units[p.targetId].side == side && units[p.targetId].info.building;
        foreach (var kv in plans)
            if (kv.Value.targetId >= 0 && kv.Value.carryId != -2 && !hardEscorts.Contains(kv.Key) && !Homebound(kv.Value))
                stepUnit.Enqueue(kv.Key);
        // Followers move once the units they follow have moved, and units bound for a building
        // last, when whoever stood on it has left.
        foreach (var kv in plans)
            if (hardEscorts.Contains(kv.Key)) stepUnit.Enqueue(kv.Key);
        var home = new List<int>();
        foreach (var kv in plans)
            if (!hardEscorts.Contains(kv.Key) && kv.Value.carryId != -2 && Homebound(kv.Value)) home.Add(kv.Key);
        // Aircraft land neediest first: one that came in with fuel to spare used to take the field
        // while another, waiting beside it on its last turns of fuel, crashed.
        int TurnsLeft(int id) => units[id].info.air ? units[id].fuel / Math.Max(1, units[id].info.move) : int.MaxValue;
        home.Sort((a, b) => TurnsLeft(a) != TurnsLeft(b) ? TurnsLeft(a).CompareTo(TurnsLeft(b)) : a.CompareTo(b));
        foreach (var id in home) stepUnit.Enqueue(id);
        stepUnit.Enqueue((int)AIPhase.Buy);
        return true;
    }

    /// <summary>A unit's candidates as first scored, to turn to when a jam stops it.</summary>
    private sealed class Alternatives
    {
        private readonly int[] target;
        private readonly float[] score;
        private int[]? order;

        public Alternatives(int[] target, float[] score)
        {
            this.target = target;
            this.score = score;
        }

        /// <summary>The targets from the best score down, the earlier candidate first on equal scores.</summary>
        public IEnumerable<int> Ordered()
        {
            if (order == null)
            {
                // A stable insertion sort: only for the few units a jam stops.
                var o = new int[target.Length];
                for (var i = 0; i < o.Length; i++)
                {
                    var k = i;
                    while (k > 0 && score[o[k - 1]].CompareTo(score[i]) < 0) { o[k] = o[k - 1]; k--; }
                    o[k] = i;
                }
                order = o;
            }
            foreach (var i in order) yield return target[i];
        }
    }

    /// <summary>Score kept by the others for an enemy unit not yet given enough attackers to destroy
    /// it, and for one that has.</summary>
    private const float FocusKeep = 0.7f;
    private const float FocusDone = 0.35f;

    /// <summary>Per enemy unit, the damage its assigned attackers are expected to deal this turn.</summary>
    private readonly Dictionary<int, int> hardFocus = new();

    /// <summary>Index of the first largest score above 0, or -1.</summary>
    private static int BestCandidate(Candidates c)
    {
        var bj = -1;
        var best = 0f;
        for (var j = 0; j < c.score.Count; j++)
            if (c.score[j] > best) { best = c.score[j]; bj = j; }
        return bj;
    }

    /// <summary>The army's units that could refuel and rearm u (fullness not considered).</summary>
    private List<Unit> SuppliersOf(Unit u)
    {
        var list = new List<Unit>();
        foreach (var w in gd!.m_units)
            if (w.enable && w.side == side && w != u && w.parentId < 0 && w.CanSupply(u, false, false) &&
                // An aircraft counts only on what stays put or takes it aboard, not on a truck that drives on.
                (!u.info.air || w.info.building || w.CanCarry(gd.m_units, u.id) || IsAirBase(w)))
                list.Add(w);
        return list;
    }

    /// <summary>Whether an aircraft with nothing to strike goes home: to rearm after firing, or when
    /// its fuel runs under half or under the way home with a few turns to spare. One that went home
    /// just short of full tanks sat on its airfield every other turn, and the airfield bought nothing.</summary>
    private static bool WantsHome(Unit u, List<Unit> suppliers)
    {
        var k = u.info;
        if (k.ammo > 0 && u.ammo < k.ammo) return true;
        if (u.fuel * 2 < k.fuel) return true;
        var len = NearestLen(suppliers, u.x, u.z);
        var move = Math.Max(1, k.move);
        return u.fuel < len + ((len + move - 1) / move + HomeSpareTurns) * move;
    }

    /// <summary>Turns of fuel an aircraft with nothing to do keeps beyond its way home.</summary>
    private const int HomeSpareTurns = 3;

    private static int NearestLen(List<Unit> suppliers, int x, int z)
    {
        var best = int.MaxValue;
        foreach (var s in suppliers) best = Math.Min(best, MapData.CalcLen(s.x, s.z, x, z));
        return best;
    }

    /// <summary>Whether a unit (not an aircraft with somewhere to land) should go for supply now:
    /// out of ammunition, or below a quarter of its fuel, as the normal level judges, and only when
    /// the army has something to supply it with.</summary>
    private static bool HardNeedsSupply(Unit u, List<Unit> suppliers)
    {
        var k = u.info;
        if (suppliers.Count == 0) return false;
        if (k.ammo > 0 && u.ammo <= 0) return true;
        return u.fuel < k.fuel / 4;
    }

    /// <summary>Attack candidates weighed by the cost of the way there; targets its kind cannot walk
    /// to count only when nothing can be walked to (then transport is planned as usual). An aircraft
    /// only takes targets it can reach and still fly home from.</summary>
    private void AttackCandidates(Unit u, List<Unit> suppliers, Candidates c)
    {
        var g = gd!;
        var map = g.m_map;
        var k = u.info;
        var ways = WaysFrom(u, out var labels, out var bound);
        var farTarget = new List<int>();
        var farScore = new List<float>();
        // Aboard, only targets its carrier can put it down near count: else both wait for good.
        var carrier = u.parentId >= 0 ? g.m_units[u.parentId] : null;
        var carrierLabel = carrier != null && carrier.info.move > 0 ? map.GetMovableMap(carrier.info)[map.GetHexId(carrier.x, carrier.z)] : 0;
        foreach (var v in g.m_units)
        {
            if (!v.enable || v.side == side || v.parentId >= 0) continue;
            if (carrier != null && !Deliverable(u, carrier, carrierLabel, v)) continue;
            var fromWater = false;
            if (!k.CanEnter(map.GetMap(v.x, v.z).type))
            {
                // A warship fires on the coast from its own waters.
                if (ways == null || v.info.building || !IsShip(k) ||
                    !StrikesFromWater(map, k, labels!, labels![map.GetHexId(u.x, u.z)], v.x, v.z)) continue;
                fromWater = true;
            }
            // A building someone else stands on cannot be taken: an enemy there is a target of
            // its own, a friend there is taking it already.
            if (v.info.building && Held(v.x, v.z, u)) continue;
            var s = UnitInfo.CalcAttackScore(k, u.hp, v.info, v.hp);
            if (!(s > 0)) continue;
            var len = MapData.CalcLen(u, v);
            float d = len;
            if (ways != null && len > 0 && !fromWater)
            {
                var hv = map.GetHexId(v.x, v.z);
                if (labels![hv] != labels[map.GetHexId(u.x, u.z)])
                {
                    var fs = s / len;
                    if (v.info.building) fs *= 0.5f;
                    farTarget.Add(v.id);
                    farScore.Add(fs);
                    continue;
                }
                d = WayLength(ways, hv, bound, len);
            }
            if (v.info.building && ways != null && !fromWater) NoteCaptureWay(u, v, d);
            if (k.air && k.fuel > 0 && suppliers.Count > 0)
            {
                // Out, home, and a move's worth burnt for every turn spent away.
                var home = NearestLen(suppliers, v.x, v.z);
                // One turn spare: the airfield may be taken when it arrives.
                var away = 2 + (len + home + k.move - 1) / Math.Max(1, k.move);
                if (len + home + away * k.move > u.fuel) continue;
            }
            var sc = s / d;
            if (v.info.building) sc *= 0.5f;
            if (hardThreat.TryGetValue(v.id, out var threat)) sc *= threat;
            if (hardFinish.TryGetValue(v.id, out var finish)) sc *= finish;
            c.target.Add(v.id);
            c.score.Add(sc);
        }
        if (c.target.Count == 0)
        {
            c.target.AddRange(farTarget);
            c.score.AddRange(farScore);
        }
    }

    /// <summary>Whether cargo u aboard carrier k (sailing region kLabel) can be brought where it
    /// walks to v: v in the carrier's own region, or v's land touching it.</summary>
    private bool Deliverable(Unit u, Unit k, int kLabel, Unit v)
    {
        var map = gd!.m_map;
        if (kLabel <= 0) return true;
        var hv = map.GetHexId(v.x, v.z);
        if (map.GetMovableMap(k.info)[hv] == kLabel) return true;
        return u.info.move > 0 && map.HardShoreOf(u.info, map.GetMovableMap(u.info)[hv], k.info, kLabel);
    }

    /// <summary>Suppliers weighed by the way there; a building whose hex another unit holds cannot
    /// take it, and a factory is chosen only where nothing else serves (it would block production).</summary>
    private void SupplyCandidates(Unit u, List<Unit> suppliers, Candidates c)
    {
        var g = gd!;
        var map = g.m_map;
        var k = u.info;
        var ways = WaysFrom(u, out var labels, out var bound);
        // Out of ammunition, only a supplier that has some to give will do: a truck carries none.
        var forAmmo = k.ammo > 0 && u.ammo <= 0;
        var anyFree = false;
        foreach (var w in suppliers) anyFree |= !(w.info.building && Held(w.x, w.z, u)) && Gives(w, forAmmo);
        foreach (var w in suppliers)
        {
            if (!Gives(w, forAmmo)) continue;
            // A held building serves only when every supplier is held: waiting beside it beats flying off.
            if (anyFree && w.info.building && Held(w.x, w.z, u)) continue;
            var len = MapData.CalcLen(u, w);
            float d = len;
            if (ways != null && len > 0)
            {
                var hw = map.GetHexId(w.x, w.z);
                var reachable = labels![hw] == labels[map.GetHexId(u.x, u.z)];
                // A truck serves from the next hex, so its own hex need not be passable.
                if (!reachable && w.info.building) continue;
                if (reachable) d = WayLength(ways, hw, bound, len);
            }
            var sc = 1f / (d + 1);
            if (w.info.factory != null) sc *= 0.5f;
            c.target.Add(w.id);
            c.score.Add(sc);
        }
    }

    /// <summary>Whether a supplier can refill ammunition: a building fills up, a unit gives from its own stock.</summary>
    private static bool GivesAmmo(Unit w) => w.info.building || w.ammo > 0;

    /// <summary>Whether a supplier has what the unit lacks. A truck gives half its own fuel, so one
    /// low on fuel is no supplier: two such trucks would wait beside each other for good.</summary>
    private static bool Gives(Unit w, bool forAmmo) =>
        forAmmo ? GivesAmmo(w) : w.info.building || w.fuel >= w.info.fuel / 2;

    /// <summary>How far path costs are searched from a unit, in turns of its movement: nearer targets
    /// are told apart by their way, farther ones by the straight line beyond it.</summary>
    private const int WayTurns = 8;

    /// <summary>The unit's path costs (null for aircraft, which fly straight, and units that do not
    /// move), its kind's connectivity labels and the search bound.</summary>
    private int[]? WaysFrom(Unit u, out int[]? labels, out int bound)
    {
        var map = gd!.m_map;
        labels = null;
        bound = 0;
        if (u.info.air || u.info.move <= 0) return null;
        labels = map.GetMovableMap(u.info);
        bound = WayTurns * u.info.move;
        return map.HardPathCosts(u.info, map.GetHexId(u.x, u.z), bound);
    }

    /// <summary>The length of the way to hex h in move points (as a turn map times the move): the
    /// path cost within the search bound, past it the bound plus the straight line.</summary>
    private static float WayLength(int[] ways, int h, int bound, int len) =>
        ways[h] >= 0 && ways[h] <= bound ? ways[h] + 0.5f : bound + 0.5f + len;

    /// <summary>Where an aircraft refuels: best a free airfield or carrier it reaches this turn,
    /// then one it reaches where another aircraft sits (it waits beside it), then the nearest.</summary>
    private void HomeCandidates(Unit u, List<Unit> suppliers, Candidates c)
    {
        var reach = Math.Min(u.info.move, u.fuel);
        foreach (var w in suppliers)
        {
            var len = MapData.CalcLen(u, w);
            if (IsAirBase(w))
            {
                // A base refuels from the next hex and has no ammunition to give.
                if (u.info.ammo > 0 && u.ammo <= 0 && !GivesAmmo(w)) continue;
                var bs = 1f / (len + 1);
                if (len - 1 <= reach) bs += BaseHasRoom(w, u) ? 100f : 10f;
                c.target.Add(w.id);
                c.score.Add(bs);
                continue;
            }
            var held = w.info.building && Held(w.x, w.z, u);
            var sc = 1f / (len + 1);
            if (len <= reach) sc += held ? 10f : 100f;
            c.target.Add(w.id);
            c.score.Add(sc);
        }
    }

    /// <summary>Per hex, the units standing on it (buildings aside), counted at each plan step.</summary>
    private int[] hardStanding = Array.Empty<int>();

    private void CountStanding()
    {
        var map = gd!.m_map;
        var n = map.mapx * map.mapz;
        if (hardStanding.Length != n) hardStanding = new int[n];
        else Array.Clear(hardStanding);
        foreach (var o in gd.m_units)
            if (o.enable && !o.info.building && o.parentId < 0 && map.IsOnMap(o.x, o.z)) hardStanding[map.GetHexId(o.x, o.z)]++;
    }

    /// <summary>Whether a unit other than `except` stands on the hex (buildings aside).</summary>
    private bool Held(int x, int z, Unit except)
    {
        var map = gd!.m_map;
        if (!map.IsOnMap(x, z))
        {
            foreach (var o in gd.m_units)
                if (o != except && o.enable && !o.info.building && o.parentId < 0 && o.x == x && o.z == z) return true;
            return false;
        }
        var n = hardStanding[map.GetHexId(x, z)];
        if (except.enable && !except.info.building && except.parentId < 0 && except.x == x && except.z == z) n--;
        return n > 0;
    }

    private bool OnOwnFactory(Unit u)
    {
        foreach (var f in gd!.m_units)
            if (f.enable && f.side == side && f.info.building && f.info.factory != null && f.x == u.x && f.z == u.z) return true;
        return false;
    }
}
