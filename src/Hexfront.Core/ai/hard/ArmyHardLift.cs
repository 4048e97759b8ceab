/// <summary>The hard level's way around a jam: ground units that have stood still for turns while
/// the army is jammed are given a landing craft, which sails them round and puts them down near
/// their target; the army buys the craft where none is free.</summary>
public partial class Army
{
    /// <summary>Per ground unit, the turns in a row it has ended where it was planned to start.</summary>
    private readonly Dictionary<int, int> hardStillTurns = new();

    /// <summary>Whether most of the army's ground units stood still in its last turn.</summary>
    private bool hardJammed;

    /// <summary>Ground units that want a ship round the jam and have none yet: the buy phase buys
    /// for them. They go on trying the land way meanwhile.</summary>
    private readonly List<int> hardLiftWanted = new();

    /// <summary>Turns a unit must have stood still before it is shipped round.</summary>
    private const int LiftStillTurns = 2;
    /// <summary>Landing craft bought per turn for units stuck behind a jam, at most.</summary>
    private const int LiftBuysPerTurn = 2;

    /// <summary>Counts, after the army's moves, who stood still, and whether the army is jammed.</summary>
    private void CountStillUnits(bool jammed)
    {
        var g = gd!;
        var map = g.m_map;
        hardJammed = jammed;
        foreach (var kv in hardPlannedHex)
        {
            var u = g.m_units[kv.Key];
            var still = u.enable && u.parentId < 0 && map.GetHexId(u.x, u.z) == kv.Value;
            if (still) hardStillTurns[kv.Key] = hardStillTurns.TryGetValue(kv.Key, out var n) ? n + 1 : 1;
            else hardStillTurns.Remove(kv.Key);
        }
    }

    private static bool IsShip(UnitInfo k) => k.type?.category == UnitType.Category.Sea;

    /// <summary>A ship that carries ground units (an aircraft carrier does not).</summary>
    private static bool IsTroopShip(UnitInfo k) => IsShip(k) && k.carry is { } c && c.Any(x => !x.air);

    /// <summary>After the assignment: units stuck far from their target take a free landing craft
    /// of the army, nearest first; those left without one are noted for the buy phase.</summary>
    private void PlanLiftsAroundJam()
    {
        hardLiftWanted.Clear();
        if (!hardJammed) return;
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        // Units with no land way at all come first: while any waits for a carrier, none is shipped
        // round a jam. Empty ships the army has already count against new ones.
        var spare = 0;
        foreach (var kv in plans)
        {
            if (kv.Value.carryId == -2) return;
            if (kv.Value.intoId == -2 && IsTroopShip(units[kv.Key].info)) spare++;
        }
        foreach (var kv in plans)
        {
            var u = units[kv.Key];
            var p = kv.Value;
            if (u.info.air || u.parentId >= 0 || p.carryId != -1 || p.intoId != -1 || p.targetId < 0) continue;
            if (u.info.discarry == null || !u.info.discarry.Any(IsShip)) continue;
            if (hardGuards.Contains(u.id) || hardEscorts.Contains(u.id)) continue;
            if (!hardStillTurns.TryGetValue(u.id, out var still) || still < LiftStillTurns) continue;
            var t = units[p.targetId];
            if (t.side == side || MapData.CalcLen(u, t) <= 2 * u.info.move + u.info.rangeMax) continue;
            var carrier = -1;
            var bestLen = int.MaxValue;
            foreach (var kv2 in plans)
            {
                if (kv2.Value.intoId != -2) continue;
                var k = units[kv2.Key];
                if (!IsTroopShip(k.info) || !k.CanCarry(units, u.id) || !map.IsUnitCarriable(u, k, t.x, t.z)) continue;
                var len = MapData.CalcLen(u, k);
                if (len < bestLen) { bestLen = len; carrier = k.id; }
            }
            if (carrier >= 0)
            {
                p.carryId = carrier;
                plans[carrier].intoId = u.id;
            }
            else if (spare == 0 && hardLiftWanted.Count < LiftBuysPerTurn) hardLiftWanted.Add(u.id);
        }
    }
}
