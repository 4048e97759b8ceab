/// <summary>The hard level's reserves moving up: a ground unit that found no free hex nearer its
/// target when its turn came waits until the rest of the army has moved, then tries again. The
/// front moving on, or an enemy falling, leaves hexes the units behind can take this same turn;
/// without it the queue behind a narrow front only closes up a turn later.</summary>
public partial class Army
{
    /// <summary>Units put back for the next round of tries this turn.</summary>
    private readonly List<int> hardSecondTry = new();

    /// <summary>The turn of the rounds counted, the rounds queued in it, and how many units the
    /// last round held: a round in which none of them moved is the last.</summary>
    private int hardTryTurn = -1;
    private int hardTryRound;
    private int hardTryLast;

    /// <summary>Rounds of tries after the first pass, at most: each lets the next rank of a queue move up.</summary>
    private const int TryRounds = 3;

    /// <summary>Whether a unit that did nothing (stands where it stood, fired at nothing) should wait
    /// for another try: a ground unit marching toward a target of its own or keeping up with a friend,
    /// not a guard, a carrier's cargo or partner, nor one stepping aside or relieving a neck. Units in
    /// contact try again too: a friend's kill may open the hex they were held from.</summary>
    private bool WaitsForSecondTry(Unit u, int hexBefore)
    {
        var g = gd!;
        if (hardTryTurn == g.crntTurn && hardTryRound >= TryRounds) return false;
        if (!u.enable || u.end || u.parentId >= 0 || u.info.air || u.info.move <= 0) return false;
        if (g.m_map.GetHexId(u.x, u.z) != hexBefore) return false;
        if (!plans.TryGetValue(u.id, out var p) || p.targetId < 0 || p.carryId != -1 || p.intoId >= 0) return false;
        if (u.CountCarry(g.m_units) > 0 || hardGuards.Contains(u.id) || InRelief(u.id)) return false;
        foreach (var w in hardMakeWay)
            if (w.uid == u.id) return false;
        hardSecondTry.Add(u.id);
        return true;
    }

    /// <summary>A unit that moved only on a later try filled a gap the others left: for the jam
    /// tally it stays one that could not go on by itself, as it was before the retries.</summary>
    private void NoteLaterTry(Unit u)
    {
        var g = gd!;
        if (hardTryTurn != g.crntTurn || hardTryRound == 0 || u.parentId >= 0) return;
        if (hardPlannedHex.ContainsKey(u.id)) hardPlannedHex[u.id] = g.m_map.GetHexId(u.x, u.z);
    }

    /// <summary>At the buy phase: queues the units waiting for another try, the front of the queue
    /// first (nearest its target), then the buy phase again; false when no round is due (none wait,
    /// the last round moved none of them, or the rounds are used up) and the buy phase goes on.</summary>
    private bool QueueSecondTry()
    {
        var g = gd!;
        var units = g.m_units;
        if (hardTryTurn != g.crntTurn)
        {
            hardTryTurn = g.crntTurn;
            hardTryRound = 0;
        }
        var due = hardSecondTry.Count > 0 && hardTryRound < TryRounds && (hardTryRound == 0 || hardSecondTry.Count < hardTryLast);
        if (!due)
        {
            foreach (var id in hardSecondTry)
                if (units[id].enable && !units[id].end) g.DoneUnit(id, true);
            hardSecondTry.Clear();
            return false;
        }
        hardTryRound++;
        hardTryLast = hardSecondTry.Count;
        var order = new List<(int len, int id)>();
        foreach (var id in hardSecondTry)
        {
            var u = units[id];
            var t = plans.TryGetValue(id, out var p) && p.targetId >= 0 ? units[p.targetId] : u;
            order.Add((MapData.CalcLen(u, t), id));
        }
        order.Sort();
        hardSecondTry.Clear();
        stepUnit.Clear();
        foreach (var (_, id) in order) stepUnit.Enqueue(id);
        stepUnit.Enqueue((int)AIPhase.Buy);
        return true;
    }
}
