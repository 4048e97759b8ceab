/// <summary>The hard level's sea convoys: a landing craft and the unit it is to carry keep each
/// other, and their meeting hex, from turn to turn until the load is aboard; a craft is given no
/// load it lacks the fuel to carry and come back from; and an island whose ports are blockaded by
/// enemy transports buys guns that sink them from the shore.</summary>
public partial class Army
{
    /// <summary>Per unit waiting to board a ship, the ship it was paired with last turn.</summary>
    private readonly Dictionary<int, int> hardConvoy = new();

    /// <summary>Per ship on its way to pick up a unit: that unit and the hex they meet on.</summary>
    private readonly Dictionary<int, (int cargo, int hex)> hardMeet = new();

    /// <summary>Turns a waiting unit may stand still before its pairing is given up (it cannot get to the ship).</summary>
    private const int ConvoyStillTurns = 3;

    /// <summary>After the assignment: the units that want a ship and the ships not yet loaded are
    /// paired again. Last turn's pairs come first (a new partner would start the meeting over, and
    /// re-planned each turn the two sides kept swapping partners and never met), then the pairs
    /// the assignment made, then the nearest pairs left. A ship gets no load it could not carry
    /// and still come back to a port from.</summary>
    private void PairConvoys()
    {
        var g = gd!;
        var units = g.m_units;
        var cargos = new List<Unit>();
        var ships = new List<Unit>();
        foreach (var kv in plans)
        {
            var u = units[kv.Key];
            var p = kv.Value;
            if (u.parentId >= 0 || p.buyIndex >= 0) continue;
            if (IsTroopShip(u.info) && u.info.move > 0 && (p.intoId == -2 || (p.intoId >= 0 && units[p.intoId].parentId != u.id)))
                ships.Add(u);
            else if (p.targetId >= 0 && (p.carryId == -2 || (p.carryId >= 0 && IsTroopShip(units[p.carryId].info))))
                cargos.Add(u);
        }
        if (ships.Count == 0) return;
        convoyPorts.Clear();
        convoyLandings.Clear();
        var first = new Dictionary<int, int>();
        foreach (var c in cargos) first[c.id] = plans[c.id].carryId;
        foreach (var k in ships) plans[k.id].intoId = -2;
        foreach (var c in cargos) plans[c.id].carryId = -2;

        var taken = new HashSet<int>();
        var placed = new HashSet<int>();
        foreach (var c in cargos)
        {
            if (!hardConvoy.TryGetValue(c.id, out var kid)) continue;
            if (hardStillTurns.TryGetValue(c.id, out var still) && still >= ConvoyStillTurns) continue;
            TryPair(c, ships.Find(s => s.id == kid));
        }
        foreach (var c in cargos)
            if (first[c.id] >= 0) TryPair(c, ships.Find(s => s.id == first[c.id]));
        // The rest nearest first: the unit standing by the shore boards before one deep in a jam.
        var pairs = new List<(int len, int ci, int ki)>();
        for (var i = 0; i < cargos.Count; i++)
        {
            var c = cargos[i];
            if (placed.Contains(c.id)) continue;
            hardStillTurns.TryGetValue(c.id, out var still);
            for (var j = 0; j < ships.Count; j++)
            {
                var k = ships[j];
                if (taken.Contains(k.id) || !ConvoyFits(c, k)) continue;
                pairs.Add((MapData.CalcLen(c, k) + c.info.move * Math.Min(still, ConvoyStillTurns), i, j));
            }
        }
        pairs.Sort((a, b) => a.len != b.len ? a.len.CompareTo(b.len) : a.ci != b.ci ? a.ci.CompareTo(b.ci) : a.ki.CompareTo(b.ki));
        foreach (var (_, ci, ki) in pairs)
        {
            var c = cargos[ci];
            var k = ships[ki];
            if (placed.Contains(c.id) || taken.Contains(k.id)) continue;
            plans[c.id].carryId = k.id;
            plans[k.id].intoId = c.id;
            taken.Add(k.id);
            placed.Add(c.id);
        }
        hardConvoy.Clear();
        foreach (var c in cargos)
            if (plans[c.id].carryId >= 0) hardConvoy[c.id] = plans[c.id].carryId;
        foreach (var k in ships)
            if (hardMeet.TryGetValue(k.id, out var m) && plans[k.id].intoId != m.cargo) hardMeet.Remove(k.id);

        void TryPair(Unit c, Unit? k)
        {
            if (k == null || placed.Contains(c.id) || taken.Contains(k.id) || !ConvoyFits(c, k)) return;
            plans[c.id].carryId = k.id;
            plans[k.id].intoId = c.id;
            taken.Add(k.id);
            placed.Add(c.id);
        }
    }

    /// <summary>Whether ship k can take unit c to its target: room and kind, a shore both share,
    /// the target's land (or water) reachable from the ship's waters, and the fuel to sail out to
    /// the unit, on to the target and back to a port with a move to spare.</summary>
    private bool ConvoyFits(Unit c, Unit k)
    {
        var g = gd!;
        var map = g.m_map;
        if (!k.CanCarry(g.m_units, c.id) || c.info.move <= 0) return false;
        var t = g.m_units[plans[c.id].targetId];
        if (!map.IsOnMap(t.x, t.z) || !map.IsOnMap(c.x, c.z) || !map.IsOnMap(k.x, k.z)) return false;
        var lc = map.GetMovableMap(c.info);
        var lk = map.GetMovableMap(k.info);
        var kLabel = lk[map.GetHexId(k.x, k.z)];
        if (!map.HardShoreOf(c.info, lc[map.GetHexId(c.x, c.z)], k.info, kLabel)) return false;
        var ht = map.GetHexId(t.x, t.z);
        if (lk[ht] != kLabel && !map.HardShoreOf(c.info, lc[ht], k.info, kLabel)) return false;
        if (k.info.fuel > 0)
        {
            var home = ShipHomeLen(k, t.x, t.z);
            if (home != int.MaxValue && k.fuel < MapData.CalcLen(k, c) + MapData.CalcLen(c, t) + home + k.info.move) return false;
        }
        // A shore in common is not enough: with the enemy along all of it, a load taken aboard
        // waits at sea for good. Some hex must be free to put it down on now.
        return lk[ht] == kLabel || LandingOpen(c, k, kLabel, t);
    }

    /// <summary>Per cargo kind, ship kind, the ship's waters and target, whether a landing point is
    /// open this pairing (it does not depend on which unit of the kind or which ship of the waters).</summary>
    private readonly Dictionary<(string, string, int, int), bool> convoyLandings = new();

    private bool LandingOpen(Unit c, Unit k, int kLabel, Unit t)
    {
        var key = (c.info.id, k.info.id, kLabel, t.id);
        if (!convoyLandings.TryGetValue(key, out var open))
            convoyLandings[key] = open = gd!.m_map.HardLandingPoint(gd.m_units, c, k, t.x, t.z) >= 0;
        return open;
    }

    /// <summary>Per ship kind, the army's buildings that refuel it, found once per pairing.</summary>
    private readonly Dictionary<string, List<Unit>> convoyPorts = new(StringComparer.Ordinal);

    /// <summary>Straight-line length from (x, z) to the nearest building of the army that refuels
    /// ship k; MaxValue if none.</summary>
    private int ShipHomeLen(Unit k, int x, int z)
    {
        if (!convoyPorts.TryGetValue(k.info.id, out var ports))
        {
            ports = new List<Unit>();
            foreach (var w in gd!.m_units)
                if (w.enable && w.side == side && w != k && w.parentId < 0 && w.info.building && w.CanSupply(k, false, false))
                    ports.Add(w);
            convoyPorts[k.info.id] = ports;
        }
        var best = int.MaxValue;
        foreach (var w in ports) best = Math.Min(best, MapData.CalcLen(w.x, w.z, x, z));
        return best;
    }

    /// <summary>Where cargo c and ship k meet: the hex chosen when they were paired, while both may
    /// still stop on it; else a new one, kept from then on.</summary>
    private int ConvoyMeetPoint(Unit c, Unit k, Unit t)
    {
        var map = gd!.m_map;
        if (!IsTroopShip(k.info)) return map.HardMeetPoint(gd.m_units, c, k, t.x, t.z);
        if (hardMeet.TryGetValue(k.id, out var m) && m.cargo == c.id && map.HardMeetStillGood(gd.m_units, c, k, m.hex))
            return m.hex;
        var h = map.HardMeetPoint(gd.m_units, c, k, t.x, t.z);
        if (h >= 0) hardMeet[k.id] = (c.id, h);
        else hardMeet.Remove(k.id);
        return h;
    }

    /// <summary>Whether enemy e counts for a ground gun of kind k bought at a factory in region
    /// `from`: a transport lying off the army's coast within the gun's range of its land. Jammed
    /// or rich only (as warships count the coast): enemy craft waiting to land hem in the army's
    /// own ships, and nothing that walks can reach them.</summary>
    private bool ShoreGunTarget(bool shoreWar, UnitInfo k, Unit e, int[] labels, int from)
    {
        var map = gd!.m_map;
        return shoreWar && !IsShip(k) && k.rangeMax >= 2 && IsTroopShip(e.info) && !k.CanEnter(map.GetMap(e.x, e.z).type) &&
               StrikesFromWater(map, k, labels, from, e.x, e.z);
    }
}
