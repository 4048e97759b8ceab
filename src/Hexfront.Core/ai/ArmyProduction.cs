/// <summary>Purchases and building level-ups of a computer army, planned after its units have acted.</summary>
public partial class Army
{
    /// <summary>Plans every purchase, queues them best first, then the units waiting for a transport.</summary>
    public void CreatePlansStepBuy()
    {
        var units = gd!.m_units;
        stepUnit.Clear();
        // Carried units count too, buildings do not. AIBuyUnit divides a kind's combat score by
        // these counts and raises them with each planned purchase.
        var kindCount = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var u in units)
            if (u.enable && u.side == side && !u.info.building)
                kindCount[u.info.id] = kindCount.TryGetValue(u.info.id, out var n) ? n + 1 : 1;
        var buyTargets = new HashSet<int>();
        var order = new List<(float score, int fid)>();
        // Each AIBuyUnit call stores a plan for one factory and passes over those that have one,
        // so the loop must run out. Gold is not reduced while planning: every factory is judged
        // against the full amount, and the queue order decides which one spends first.
        while (true)
        {
            var f = AIBuyUnit(buyTargets, kindCount);
            if (f < 0) break;
            var s = FreePurchaseScore(order, plans[f].score);
            plans[f].score = s;
            order.Add((s, f));
        }
        // List.Sort is not stable, so equal scores would come out in no dependable order;
        // FreePurchaseScore has already made them distinct.
        order.Sort((a, b) => b.score.CompareTo(a.score));
        foreach (var (_, fid) in order) stepUnit.Enqueue(fid);
        // These must follow the purchases: when a transport is bought, ThinkAI writes its id over
        // the -2. A unit still at -2 on its step heads for its own target instead.
        foreach (var kv in plans)
            if (kv.Value.carryId == -2) stepUnit.Enqueue(kv.Key);
        // The marker comes last, so level-ups are planned from the gold left after the purchases.
        stepUnit.Enqueue((int)AIPhase.LvUp);
    }

    /// <summary>The score lowered by 0.001 (or 1 where that changes nothing) until no purchase holds it.</summary>
    internal static float FreePurchaseScore(List<(float score, int fid)> order, float s)
    {
        while (HasScore(order, s))
        {
            // With 0.5 taken, the result is 0.499. At 100000 neighbouring floats lie about 0.008
            // apart, so subtracting 0.001 rounds back to the same value and 1 is subtracted
            // instead, giving 99999. A step that changed nothing would loop forever.
            var lower = s - 0.001f;
            if (lower == s) lower = s - 1f;
            if (lower == s) lower = MathF.BitDecrement(s); // huge or infinite: the next float down
            s = lower;
        }
        return s;
    }

    private static bool HasScore(List<(float score, int fid)> order, float s)
    {
        foreach (var o in order)
            if (o.score == s) return true;
        return false;
    }

    /// <summary>Plans the purchase of the next factory that can buy something useful; its id, or -1.</summary>
    public int AIBuyUnit(HashSet<int> buyTargets, Dictionary<string, int> kindCount)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        foreach (var f in units)
        {
            if (!f.enable || f.side != side) continue;
            var list = f.info.factory;
            if (list == null || list.Length == 0 || plans.ContainsKey(f.id)) continue;
            if (g.CountUnit(f.x, f.z) != 1 || gold < list[0].cost) continue;
            // The dearest unit this factory's level may build. Without a listed value it is 0,
            // which rules out every kind that costs anything.
            var limit = f.info.fcost != null && f.lv < f.info.fcost.Length ? f.info.fcost[f.lv] : 0;
            var best = 0f;
            var chosen = -1;
            var buyTarget = -1;
            var carryTarget = -1;

            // A transport for the nearest unit that waits for one.
            Unit? x = null;
            // Keys of plans are indexes into units. buyTargets keeps a second factory from buying
            // a transport for the same waiting unit.
            var xLen = int.MaxValue;
            foreach (var kv in plans)
            {
                if (kv.Value.carryId != -2 || buyTargets.Contains(kv.Key)) continue;
                var len = MapData.CalcLen(f, units[kv.Key]);
                if (len < xLen) { xLen = len; x = units[kv.Key]; }
            }
            if (x != null && x.info.move > 0)
            {
                var xp = plans[x.id];
                var t = xp.targetId >= 0 ? units[xp.targetId] : null;
                for (var i = 0; i < list.Length; i++)
                {
                    var k = list[i];
                    if (gold < k.cost || limit < k.cost || x.info.discarry == null || !x.info.discarry.Contains(k)) continue;
                    if (t == null || !t.enable) continue;
                    if (!map.IsUnitCarriable(x.info, x.x, x.z, k, f.x, f.z, t.x, t.z)) continue;
                    // Attack score divided by a rough number of turns: distances of 6 and 2 with a
                    // move of 4 give 8 / 4 = 2, halving the score. The check on move above keeps
                    // the divisor valid.
                    var v = UnitInfo.CalcAttackScore(x.info, k.hp, t.info, t.hp)
                            / ((float)(MapData.CalcLen(x, t) + MapData.CalcLen(f, x)) / x.info.move);
                    if (best < v)
                    {
                        chosen = i;
                        buyTarget = x.id;
                        carryTarget = x.id;
                        // The factor puts transports ahead of combat units: a value of 0.8 is
                        // stored as 80, which a combat sum must exceed to replace it.
                        best = v * 100;
                    }
                }
            }

            // Combat: the enemies nobody answers yet, weighed by distance.
            var sums = new float[list.Length];
            Unit? nearest = null;
            var nLen = int.MaxValue;
            foreach (var e in units)
            {
                if (!e.enable || e.side == side || attackTarget.ContainsKey(e.id) || buyTargets.Contains(e.id)) continue;
                var len = MapData.CalcLen(f, e);
                if (len < nLen) { nLen = len; nearest = e; }
                // Kinds over the gold or the level limit keep a sum of 0. For the others, scores
                // of 12 at distance 3 and 10 at distance 5 add up to 4 + 2 = 6.
                for (var i = 0; i < list.Length; i++)
                    if (gold >= list[i].cost && limit >= list[i].cost)
                        sums[i] += list[i].CalcBuyScore(e) / len;
            }
            // Spreads purchases over kinds: a sum of 6 with two already owned becomes 6 / 3 = 2.
            for (var i = 0; i < list.Length; i++)
                if (sums[i] > 0 && kindCount.TryGetValue(list[i].id, out var owned) && owned > 0)
                    sums[i] /= 1 + owned;
            if (nearest != null)
                for (var i = 0; i < list.Length; i++)
                    if (gold >= list[i].cost && limit >= list[i].cost && best < sums[i])
                    {
                        chosen = i;
                        // The sums weigh all unanswered enemies, but only the nearest is marked as
                        // answered, so the next factory weighs the rest.
                        buyTarget = nearest.id;
                        carryTarget = -1;
                        best = sums[i];
                    }

            if (chosen < 0) continue;
            buyTargets.Add(buyTarget);
            // Here carryId is the waiting unit, not a carrier; ThinkAI uses it to find the plan
            // that receives the bought unit's id.
            plans[f.id] = new UnitPlan { targetId = -1, carryId = carryTarget, intoId = -1, buyIndex = chosen, score = best };
            var kid = list[chosen].id;
            kindCount[kid] = kindCount.TryGetValue(kid, out var c) ? c + 1 : 1;
            return f.id;
        }
        return -1;
    }

    /// <summary>Plans level-ups of the army's buildings within its gold (less `keep`), in id order,
    /// and queues them.</summary>
    public void CreatePlansStepLvup(int keep = 0)
    {
        stepUnit.Clear();
        // Gold is spent only when ThinkAI reaches each queued building, so the planned prices are
        // tracked here.
        var budget = gold - keep;
        foreach (var b in gd!.m_units)
        {
            if (!b.enable || b.end || b.side != side || !b.info.building || b.lv >= b.lvMax) continue;
            // Priced as LvupUnit prices it: a level without a listed price costs nothing.
            var price = UnitInfo.AtLevel(b.info.lvgold, b.lv);
            // Skipping rather than stopping lets a cheaper building later in the list still fit: a
            // budget of 1000 with prices 600, 600 and 400 takes the first and third.
            if (price > budget) continue;
            // ThinkAI sends a buyIndex of 999 to LvupUnit instead of BuyUnit.
            plans[b.id] = new UnitPlan { targetId = -1, carryId = -1, intoId = -1, buyIndex = 999, score = 0 };
            stepUnit.Enqueue(b.id);
            budget -= price;
        }
    }
}
