/// <summary>The hard level's purchases: every free factory buys while the gold lasts, each kind
/// weighed against all enemies it can reach, with transports for units that wait for one and
/// supply trucks when the army runs dry.</summary>
public partial class Army
{
    /// <summary>Stuck ground units that make the army jammed, when they are also a third of its ground
    /// units (half once it is rich, from RichReserve: then gold piles up while it buys nothing).</summary>
    private const int JamUnits = 6;
    /// <summary>Gold kept back for purchases before a factory is levelled up instead of buying.</summary>
    private const int RichReserve = 4000;
    /// <summary>Gold kept back per factory of the army when a factory is levelled up instead of
    /// buying (at most RichReserve): a factory at its first level builds only the cheapest kinds,
    /// so an army that can spare the price levels early.</summary>
    private const int LevelReserve = 1000;
    /// <summary>Share of its purchase value a building keeps once a capturer is on its way to it.</summary>
    private const float ClaimedBuyShare = 0.25f;

    /// <summary>Whether kind k is a supply truck for the ground units counted as running low: an
    /// aircraft carrier also has a supply list, but it serves only aircraft.</summary>
    private static bool SuppliesGround(UnitInfo k) => k.supply != null && !k.building && k.supply.Any(s => !s.air);

    /// <summary>Whether a unit that uses fuel has none left: it cannot move a hex.</summary>
    private static bool RunDry(Unit u) => u.info.fuel > 0 && u.fuel <= 0;

    /// <summary>Plans the purchases within the gold, queues them best first, then the units waiting
    /// for a transport and the level-up marker (the normal buy phase's order).</summary>
    private void CreatePlansStepBuyHard()
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        stepUnit.Clear();
        var kindCount = new Dictionary<string, int>(StringComparer.Ordinal);
        var own = 0;
        var capturers = 0;
        var needy = 0;
        var needyAmmo = 0;
        foreach (var u in units)
        {
            if (!u.enable || u.side != side || u.info.building) continue;
            kindCount[u.info.id] = kindCount.TryGetValue(u.info.id, out var n) ? n + 1 : 1;
            own++;
            if (u.info.capture) capturers++;
            if (!u.info.air && u.info.fuel > 0 && u.fuel * 2 < u.info.fuel) needy++;
            else if (!u.info.air && u.info.ammo > 0 && u.ammo * 2 < u.info.ammo) needyAmmo++;
        }
        // Aircraft refuel one at a time on an airfield: no more of them than the fields can serve.
        var aircraft = 0;
        var fields = 0;
        foreach (var u in units)
        {
            if (!u.enable || u.side != side) continue;
            if (u.info.air && !u.info.building) aircraft++;
            if (u.info.building && u.info.supply != null && u.info.supply.Any(k => k.air)) fields++;
        }
        // A base refuels a helicopter a turn, as an airfield does.
        fields += hardAirBases.Count;
        var baseTruck = false;
        var stuck = 0;
        foreach (var kv in hardPlannedHex)
        {
            var u = units[kv.Key];
            if (u.enable && u.parentId < 0 && map.GetHexId(u.x, u.z) == kv.Value) stuck++;
        }
        // Each unit bought into a jam only queues, idle: a third stuck is a jam already, half once
        // the gold piles up.
        var jammed = stuck >= JamUnits && stuck * (gold < RichReserve ? 3 : 2) >= hardPlannedHex.Count;
        CountStillUnits(jammed);
        // Rich, the way on is often over the jam: three aircraft per field then. Jammed or very
        // rich, five: gold is better spent on them than kept, and an airfield keeps a few flying
        // for each one refuelling on it.
        var airCap = (gold >= 3 * RichReserve || jammed ? 5 : gold >= 2 * RichReserve ? 3 : 2) * fields;
        var shoreWar = jammed || gold >= 2 * RichReserve;
        var waiting = new List<Unit>();
        foreach (var kv in plans)
            if (kv.Value.carryId == -2 && units[kv.Key].info.move > 0) waiting.Add(units[kv.Key]);
        // Units stuck behind a jam want a ship round it; they come after those with no land way at all.
        var lifts = new HashSet<int>(hardLiftWanted);
        foreach (var id in hardLiftWanted)
            if (units[id].enable && units[id].parentId < 0) waiting.Add(units[id]);
        // Empty landing craft to spare come back for them: no new ship, and no gold kept for one.
        var spareCraft = CraftToSpare();

        // A factory that one of the army's units is coming to for supply does not buy: the new
        // unit would take the hex it needs. One run dry never comes: the factory buys on.
        var awaited = new HashSet<int>();
        foreach (var kv in plans)
            if (kv.Value.buyIndex < 0 && kv.Value.targetId >= 0 && units[kv.Value.targetId].side == side &&
                units[kv.Key].enable && !units[kv.Key].end && !RunDry(units[kv.Key]))
                awaited.Add(kv.Value.targetId);
        foreach (var kv in plans)
            if (kv.Value.buyIndex < 0 && kv.Value.targetId >= 0 && units[kv.Value.targetId].side == side && units[kv.Key].enable &&
                MapData.CalcLen(units[kv.Key], units[kv.Value.targetId]) <= 1 && !RunDry(units[kv.Key]))
                awaited.Add(kv.Value.targetId);
        var enemies = new List<Unit>();
        foreach (var e in units)
            if (e.enable && e.side != side && e.parentId < 0) enemies.Add(e);
        var budget = gold;
        var rich = gold >= QualityGold;
        var factories = 0;
        foreach (var f in units)
            if (f.enable && f.side == side && f.info.factory is { Length: > 0 }) factories++;
        var levelReserve = Math.Min(RichReserve, LevelReserve * factories);
        var order = new List<(float score, int fid)>();
        // Gold kept for a carrier that waiting units need: the other purchases leave it.
        var reserve = spareCraft ? 0 : CarrierReserve(waiting, lifts);
        hardCarrierReserve = reserve;
        var idleCarriers = IdleEmptyCarriers();
        foreach (var f in units)
        {
            if (!f.enable || f.side != side) continue;
            var list = f.info.factory;
            var mustBuy = hardMustBuy.Contains(f.id);
            if (list == null || list.Length == 0 || plans.ContainsKey(f.id) || (awaited.Contains(f.id) && !mustBuy)) continue;
            if (g.CountUnit(f.x, f.z) != 1) continue;
            // Rich: raise the factory's level first, for dearer kinds and more income later.
            var price = UnitInfo.AtLevel(f.info.lvgold, f.lv);
            if (!mustBuy && f.lv < f.lvMax && price > 0 && budget >= price + levelReserve + reserve)
            {
                budget -= price;
                var ls = FreePurchaseScore(order, float.MaxValue);
                plans[f.id] = new UnitPlan { targetId = -1, carryId = -1, intoId = -1, buyIndex = 999, score = ls };
                order.Add((ls, f.id));
                continue;
            }
            var limit = UnitInfo.AtLevel(f.info.fcost, f.lv);
            var besieged = Besieged(f);
            var chosen = -1;
            var best = 0f;
            var carryFor = -1;

            // A transport for the nearest unit that waits for one this factory can build for, first of all.
            foreach (var x in ByDistance(waiting, f))
            {
                if (chosen >= 0) break;
                if (plans[x.id].targetId < 0 || units[plans[x.id].targetId] is not { enable: true } xt) continue;
                for (var i = 0; i < list.Length; i++)
                {
                    var k = list[i];
                    if (k.cost > budget || k.cost > limit || x.info.discarry == null || !x.info.discarry.Contains(k)) continue;
                    // A helicopter only where no ship can do it, and within what the airfields serve.
                    if (k.air && (aircraft >= airCap || ShipCanCarry(x) || !FerryTripFits(k, f.x, f.z, x.x, x.z, xt.x, xt.z))) continue;
                    if (lifts.Contains(x.id) && !IsShip(k)) continue;
                    if (spareCraft && IsTroopShip(k)) continue;
                    if (!map.IsUnitCarriable(x.info, x.x, x.z, k, f.x, f.z, xt.x, xt.z)) continue;
                    chosen = i;
                    carryFor = x.id;
                    best = float.MaxValue;
                    break;
                }
            }

            // Cut off with helicopters to serve: a truck for a base near the enemy.
            if (chosen < 0 && !baseTruck && !mustBuy)
            {
                var b = BaseTruckChoice(f, list, Math.Min(budget - reserve, limit));
                if (b >= 0)
                {
                    chosen = b;
                    best = float.MaxValue;
                    baseTruck = true;
                    hardBaseBuilt.Add(f.id);
                }
            }

            // A building that already has its capturer on the way asks for little more.
            float Worth(UnitInfo k, Unit e) => HardBuyScore(k, e, rich, capturers) / Math.Max(1, MapData.CalcLen(f, e)) *
                                               (hardCaptureClaimed.Contains(e.id) ? ClaimedBuyShare : 1f);
            if (chosen < 0)
            {
                var sums = new float[list.Length];
                var rides = new Unit?[list.Length];
                for (var i = 0; i < list.Length; i++)
                {
                    var k = list[i];
                    if (k.cost > budget - reserve || k.cost > limit || (k.air && aircraft >= airCap)) { sums[i] = float.NaN; continue; }
                    rides[i] = RideFor(idleCarriers, f, k);
                    // Jammed: a new ground unit would only queue behind the others, unless a carrier takes it.
                    if (jammed && !mustBuy && !k.air && k.type?.category != UnitType.Category.Sea && rides[i] == null) { sums[i] = float.NaN; continue; }
                    if (besieged && k.rangeMin >= 2) { sums[i] = float.NaN; continue; }
                    // Ground and sea kinds count only the enemies they could get to from here.
                    int[]? labels = null;
                    var from = 0;
                    if (!k.air)
                    {
                        if (k.move <= 0) continue;
                        labels = map.GetMovableMap(k);
                        from = labels[map.GetHexId(f.x, f.z)];
                    }
                    foreach (var e in enemies)
                    {
                        if (labels != null && labels[map.GetHexId(e.x, e.z)] != from &&
                            // Jammed or rich, a warship counts the land units it could fire on from these waters.
                            !(shoreWar && IsShip(k) && !e.info.building && !k.CanEnter(map.GetMap(e.x, e.z).type) &&
                              StrikesFromWater(map, k, labels, from, e.x, e.z)) &&
                            !ShoreGunTarget(shoreWar, k, e, labels, from)) continue;
                        sums[i] += Worth(k, e);
                    }
                    // Nothing to walk to, but an empty helicopter beside the factory: every enemy counts.
                    if (sums[i] == 0 && rides[i] != null)
                        foreach (var e in enemies) sums[i] += Worth(k, e);
                    else if (rides[i] != null)
                    {
                        // It could walk to an enemy after all: into the jam, then.
                        rides[i] = null;
                        if (jammed && !mustBuy) { sums[i] = float.NaN; continue; }
                    }
                    if (sums[i] > 0 && kindCount.TryGetValue(k.id, out var owned)) sums[i] /= 1 + owned;
                }
                for (var i = 0; i < list.Length; i++)
                    if (sums[i] > best) { best = sums[i]; chosen = i; }
                if (chosen >= 0 && rides[chosen] is { } ride) idleCarriers.Remove(ride);
                // A supply truck when many units run low and none or few trucks follow them.
                // A truck gives from its own stock: one without ammunition helps only those short of fuel.
                if (chosen >= 0 && needy + needyAmmo >= 3)
                    for (var i = 0; i < list.Length; i++)
                    {
                        var k = list[i];
                        if (float.IsNaN(sums[i]) || !SuppliesGround(k)) continue;
                        var want = needy + (k.ammo > 0 ? needyAmmo : 0);
                        kindCount.TryGetValue(k.id, out var trucks);
                        if (want >= 3 && trucks * 6 < want && trucks * 8 < own) { chosen = i; best *= 1.01f; }
                        break;
                    }
            }
            if (mustBuy)
            {
                // Whatever it buys holds the headquarters through the enemy's turn: first of all.
                if (chosen < 0)
                    for (var i = 0; i < list.Length; i++)
                        if (!list[i].air && list[i].cost <= budget && list[i].cost <= limit &&
                            (chosen < 0 || list[i].cost < list[chosen].cost)) chosen = i;
                best = float.MaxValue;
            }
            if (chosen < 0) continue;
            budget -= list[chosen].cost;
            if (carryFor >= 0)
            {
                waiting.Remove(units[carryFor]);
                reserve = hardCarrierReserve = 0;
            }
            var s = FreePurchaseScore(order, best);
            plans[f.id] = new UnitPlan { targetId = -1, carryId = carryFor, intoId = -1, buyIndex = chosen, score = s };
            order.Add((s, f.id));
            var kid = list[chosen].id;
            kindCount[kid] = kindCount.TryGetValue(kid, out var c) ? c + 1 : 1;
            if (list[chosen].supply != null) needy = needyAmmo = 0;
            if (list[chosen].capture) capturers++;
            if (list[chosen].air) aircraft++;
        }
        LevelWithLeftover(order, budget - reserve, own);
        order.Sort((a, b) => b.score.CompareTo(a.score));
        foreach (var (_, fid) in order) stepUnit.Enqueue(fid);
        foreach (var kv in plans)
            if (kv.Value.carryId == -2) stepUnit.Enqueue(kv.Key);
        stepUnit.Enqueue((int)AIPhase.LvUp);
    }
}
