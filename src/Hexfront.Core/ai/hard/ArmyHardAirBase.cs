/// <summary>The hard level's forward bases for helicopters: where the enemy is out of reach by land
/// and sea, a supply truck parked on a city or factory of the army nearer the enemy than its
/// airfields refuels the helicopters beside it every turn (the building fills the truck first), so
/// attack and transport helicopters need not fly all the way back to a distant airfield.</summary>
public partial class Army
{
    /// <summary>Trucks parked as bases, in the order they became one; they stay while on their building.</summary>
    private readonly List<int> hardAirBases = new();

    /// <summary>Per truck on its way to become a base, the building it drives to.</summary>
    private readonly Dictionary<int, int> hardBaseBound = new();

    /// <summary>Trucks let go on their way to a base because they were boxed in: not sent again.</summary>
    private readonly HashSet<int> hardBaseRefused = new();

    /// <summary>Factories that bought a truck for a base this turn: the truck parks there.</summary>
    private readonly List<int> hardBaseBuilt = new();

    /// <summary>Bases (parked or on their way) per helicopter of the army, and at most this many.</summary>
    private const int HelisPerBase = 3;
    private const int BasesMax = 3;

    /// <summary>Share of the army's ground units waiting for a carrier at which the enemy counts as
    /// out of reach by land and sea.</summary>
    private const float CutOffShare = 0.6f;

    private bool IsAirBase(Unit w) => hardAirBases.Contains(w.id);

    /// <summary>Whether most of the army's ground units wait for a carrier: the enemy is out of
    /// their reach, and the army's ships do not take them there.</summary>
    private bool CutOff()
    {
        var units = gd!.m_units;
        var ground = 0;
        var waiting = 0;
        foreach (var kv in plans)
        {
            var u = units[kv.Key];
            if (!u.enable || u.info.air || u.info.building || u.info.move <= 0 || u.parentId >= 0) continue;
            ground++;
            if (kv.Value.carryId == -2) waiting++;
        }
        return waiting >= 4 && waiting >= CutOffShare * ground;
    }

    /// <summary>Whether a free hex next to base w is left for a helicopter to refuel on.</summary>
    private bool BaseHasRoom(Unit w, Unit heli)
    {
        var map = gd!.m_map;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = w.x + dx, z = w.z + dz;
                if (!map.IsOnMap(x, z) || MapData.CalcLen(x, z, w.x, w.z) != 1) continue;
                if (!heli.info.CanEnter(map.GetMap(x, z).type)) continue;
                if (!Held(x, z, heli)) return true;
            }
        return false;
    }

    /// <summary>Whether a truck of kind k to park as a base is wanted: cut off, with helicopters to
    /// serve and fewer bases than they call for.</summary>
    private bool WantsBaseTruck(UnitInfo k)
    {
        if (!HeliTruck(k) || !CutOff()) return false;
        var wanted = BasesWanted(k);
        if (hardAirBases.Count + hardBaseBound.Count + hardBaseBuilt.Count >= wanted) return false;
        // One truck spare at most: those not yet parked are sent before more are bought.
        var trucks = 0;
        foreach (var w in gd!.m_units)
            if (w.enable && w.side == side && HeliTruck(w.info) && !hardBaseRefused.Contains(w.id)) trucks++;
        return trucks <= wanted;
    }

    /// <summary>Whether w is a truck that can refuel helicopters.</summary>
    private static bool HeliTruck(UnitInfo w) =>
        !w.building && !w.air && w.move > 0 && w.supply != null && w.supply.Any(k => k.air);

    /// <summary>The army's building on w's hex that refills w every turn, or null.</summary>
    private Unit? RefillingBuilding(Unit w)
    {
        foreach (var b in gd!.m_units)
            if (b.enable && b.side == side && b.info.building && b.x == w.x && b.z == w.z && b.CanSupply(w, false, false)) return b;
        return null;
    }

    /// <summary>The helicopters of the army a truck of kind k could refuel.</summary>
    private int HelisFor(UnitInfo k)
    {
        var n = 0;
        foreach (var u in gd!.m_units)
            if (u.enable && u.side == side && u.info.air && !u.info.building && k.supply!.Contains(u.info)) n++;
        return n;
    }

    /// <summary>Keeps the parked bases that still stand on their building, parks the trucks that have
    /// reached theirs and, cut off from the enemy with helicopters to serve, parks a free truck that
    /// stands on a building nearer the enemy than the army's airfields, or else sends the nearest
    /// free truck to the free such building nearest the enemy. Runs once the targets are assigned.</summary>
    private void PlanAirBases()
    {
        var units = gd!.m_units;
        var map = gd.m_map;
        var cutOff = CutOff();
        // A base on a factory gives the hex back once the army can reach the enemy again.
        hardAirBases.RemoveAll(id => !units[id].enable || units[id].parentId >= 0 || RefillingBuilding(units[id]) is not { } b ||
                                     (b.info.factory != null && !cutOff));
        var arrived = new List<int>();
        foreach (var kv in hardBaseBound)
        {
            var w = units[kv.Key];
            var c = units[kv.Value];
            // Someone else took the building meanwhile, or the truck is boxed in: it is let go.
            if (Boxed(w)) hardBaseRefused.Add(w.id);
            if (!w.enable || w.parentId >= 0 || c.side != side || !cutOff || (w.x == c.x && w.z == c.z) || Held(c.x, c.z, w) ||
                Boxed(w)) arrived.Add(kv.Key);
        }
        foreach (var id in arrived)
        {
            var w = units[id];
            var c = units[hardBaseBound[id]];
            hardBaseBound.Remove(id);
            if (w.enable && w.parentId < 0 && c.side == side && w.x == c.x && w.z == c.z) hardAirBases.Add(id);
        }
        // A truck bought for a base last turn parks on its factory.
        foreach (var fid in hardBaseBuilt)
            foreach (var w in units)
                if (w.enable && w.side == side && HeliTruck(w.info) && w.parentId < 0 && w.x == units[fid].x && w.z == units[fid].z &&
                    cutOff && !IsAirBase(w) && !hardBaseBound.ContainsKey(w.id))
                    hardAirBases.Add(w.id);
        hardBaseBuilt.Clear();
        UnitInfo? truckKind = null;
        foreach (var w in units)
            if (w.enable && w.side == side && HeliTruck(w.info)) { truckKind = w.info; break; }
        if (truckKind != null && cutOff && hardAirBases.Count + hardBaseBound.Count < BasesWanted(truckKind))
        {
            var airD = AirfieldFront();
            // A free truck already on such a building: parked where it stands.
            Unit? here = null;
            var hereD = airD;
            foreach (var w in units)
            {
                if (!w.enable || w.side != side || !HeliTruck(w.info) || w.parentId >= 0 || IsAirBase(w) || hardBaseBound.ContainsKey(w.id)) continue;
                if (RefillingBuilding(w) is not { } b || !SiteKind(b)) continue;
                var d = EnemyDistance(b);
                if (d < hereD) { hereD = d; here = w; }
            }
            if (here != null) hardAirBases.Add(here.id);
            else if (FrontSite(truckKind) is { } site)
            {
                Unit? best = null;
                var bestLen = int.MaxValue;
                var labels = map.GetMovableMap(truckKind);
                foreach (var w in units)
                {
                    if (!w.enable || w.side != side || !HeliTruck(w.info) || w.parentId >= 0 || IsAirBase(w) || hardBaseBound.ContainsKey(w.id) ||
                        hardBaseRefused.Contains(w.id)) continue;
                    if (labels[map.GetHexId(w.x, w.z)] != labels[map.GetHexId(site.x, site.z)]) continue;
                    var len = MapData.CalcLen(w, site);
                    if (len < bestLen) { bestLen = len; best = w; }
                }
                if (best != null) hardBaseBound[best.id] = site.id;
            }
        }
        // Parked bases stay put; trucks on their way drive to their building.
        foreach (var id in hardAirBases)
            if (plans.TryGetValue(id, out var p))
            {
                p.targetId = -1;
                hardEscorts.Remove(id);
            }
        foreach (var kv in hardBaseBound)
            if (plans.TryGetValue(kv.Key, out var p))
            {
                p.targetId = kv.Value;
                hardEscorts.Remove(kv.Key);
            }
    }

    /// <summary>Turns a truck may stand still before it counts as boxed in: no use sending it anywhere.</summary>
    private const int BoxedTurns = 3;

    private bool Boxed(Unit w) => hardStillTurns.TryGetValue(w.id, out var n) && n >= BoxedTurns;

    /// <summary>Bases the army's helicopters call for: one per few, at most BasesMax.</summary>
    private int BasesWanted(UnitInfo truck) => Math.Min(BasesMax, (HelisFor(truck) + HelisPerBase - 1) / HelisPerBase);

    /// <summary>Whether a building can hold a base: a city or a factory (cut off, a factory builds
    /// nothing that gets to the enemy), not the headquarters the army must hold.</summary>
    private static bool SiteKind(Unit b) => b.info.id != "HQ";

    /// <summary>Distance from u to the nearest enemy unit (buildings aside).</summary>
    private int EnemyDistance(Unit u)
    {
        var best = int.MaxValue;
        foreach (var e in gd!.m_units)
            if (e.enable && e.side != side && !e.info.building && e.parentId < 0) best = Math.Min(best, MapData.CalcLen(u, e));
        return best;
    }

    /// <summary>The enemy distance of the army's nearest airfield: a base is worth it only nearer.</summary>
    private int AirfieldFront()
    {
        var best = int.MaxValue;
        foreach (var b in gd!.m_units)
            if (b.enable && b.side == side && b.info.building && b.info.supply != null && b.info.supply.Any(k => k.air))
                best = Math.Min(best, EnemyDistance(b));
        return best;
    }

    /// <summary>The army's building that refills trucks of kind k, nearer the enemy than its
    /// airfields, with no unit on it and no truck on its way: the nearest the enemy; null for none.</summary>
    private Unit? FrontSite(UnitInfo k)
    {
        var units = gd!.m_units;
        Unit? best = null;
        var bestD = AirfieldFront();
        foreach (var c in units)
        {
            if (!c.enable || c.side != side || !c.info.building || c.info.supply == null || !c.info.supply.Contains(k) || !SiteKind(c)) continue;
            if (hardBaseBound.ContainsValue(c.id) || Occupied(c)) continue;
            // A factory that builds the truck gets one of its own there.
            if (c.info.factory != null && c.info.factory.Contains(k)) continue;
            var d = EnemyDistance(c);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    private bool Occupied(Unit c)
    {
        foreach (var w in gd!.m_units)
            if (w.enable && !w.info.building && w.parentId < 0 && w.x == c.x && w.z == c.z) return true;
        return false;
    }

    /// <summary>Index in factory f's list of a truck to park on f as a base, or -1: a base wanted,
    /// f nearer the enemy than the army's airfields and refilling the truck, within the gold.</summary>
    private int BaseTruckChoice(Unit f, UnitInfo[] list, int gold)
    {
        if (!SiteKind(f) || f.info.supply == null) return -1;
        for (var i = 0; i < list.Length; i++)
        {
            var k = list[i];
            if (k.cost > gold || !f.info.supply.Contains(k) || !WantsBaseTruck(k)) continue;
            return hardBaseBound.ContainsValue(f.id) || EnemyDistance(f) >= AirfieldFront() ? -1 : i;
        }
        return -1;
    }
}
