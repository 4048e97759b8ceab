/// <summary>The hard level's turn driver: the normal opponent's phases and queue, with the hard
/// target plan, unit moves and purchases in place of the normal ones.</summary>
public partial class Army
{
    /// <summary>How well this army plays when the computer controls it; stored with the battle.</summary>
    public AILevel aiLevel;

    /// <summary>Per unit, its other targets best first: where a jam stops it, it turns to the next.</summary>
    private readonly Dictionary<int, Alternatives> hardAlternatives = new();

    /// <summary>Where each ground unit stood when the turn was planned: those still there at the buy
    /// phase are stuck, and an army mostly stuck buys no more ground units to queue behind them.</summary>
    private readonly Dictionary<int, int> hardPlannedHex = new();

    /// <summary>Units sent toward a friend to keep up with the army (no target of their own).</summary>
    private readonly HashSet<int> hardEscorts = new();

    private int hardWarmTurn = -1;
    private int hardWarmSteps;
    private const int WarmMapsPerStep = 12;
    private const int WarmStepsMax = 12;

    /// <summary>Works out up to WarmMapsPerStep of the connectivity labels the plan and the purchases
    /// will ask for; true when it did some (the plan waits for the next step). A few
    /// steps per turn at most: the caches give exactly what the plan would compute itself.</summary>
    private bool HardWarmUp()
    {
        var g = gd!;
        var map = g.m_map;
        if (hardWarmTurn != g.crntTurn)
        {
            hardWarmTurn = g.crntTurn;
            hardWarmSteps = 0;
        }
        if (hardWarmSteps >= WarmStepsMax) return false;
        var done = 0;
        foreach (var u in g.m_units)
        {
            if (!u.enable || u.side != side || done >= WarmMapsPerStep) continue;
            if (u.info.factory != null)
                foreach (var k in u.info.factory)
                    if (!k.air && k.move > 0 && map.HardWarmLabels(k)) done++;
            if (!u.info.building && !u.info.air && u.info.move > 0 && map.HardWarmLabels(u.info)) done++;
        }
        if (done == 0) return false;
        hardWarmSteps++;
        return true;
    }

    /// <summary>One step of a hard army's turn.</summary>
    private void ThinkAIHard()
    {
        var g = gd!;
        var e = AIActionUnit();
        if (e < 0)
        {
            switch ((AIPhase)e)
            {
                case AIPhase.LvUp: CreatePlansStepLvupHard(); break;
                case AIPhase.Buy:
                    if (!QueueSecondTry()) CreatePlansStepBuyHard();
                    break;
                case AIPhase.Planning:
                    // The plan and the purchases need each kind's connectivity labels: work them out
                    // a few per step first, then the plan itself over a few steps, so that no
                    // single step takes long.
                    if (HardWarmUp() || !CreatePlansStepTargetHard())
                    {
                        stepUnit.Clear();
                        stepUnit.Enqueue((int)AIPhase.Planning);
                    }
                    break;
                default: g.ChangeTurn(); break;
            }
            return;
        }
        e = InRelief(e) ? e : TacticalTurnOrder(e);
        var u = g.m_units[e];
        if (u.end || !plans.TryGetValue(e, out var p)) return;
        if (p.buyIndex < 0)
        {
            RetargetIfFallen(u, p);
            var hexBefore = g.m_map.GetHexId(u.x, u.z);
            var acted = true;
            if (BridgeReliefStep(e)) { }
            else if (TacticalStrike(e)) { }
            else if (u.info.needaim)
            {
                var d = AIAttackSelect(e);
                if (d < 0) d = BreakAttackSelect(e);
                if (d >= 0) g.BattleUnit(e, d);
                else acted = !AIMoveExecHard(e);
            }
            else if (AIMoveExecHard(e))
            {
                var d = AIAttackSelect(e);
                if (d < 0) d = BreakAttackSelect(e);
                if (d >= 0) g.BattleUnit(e, d);
                else acted = false;
            }
            if (!acted && WaitsForSecondTry(u, hexBefore)) return;
            NoteLaterTry(u);
            g.DoneUnit(e, true);
        }
        else if (p.buyIndex == 999)
        {
            g.LvupUnit(e);
        }
        else
        {
            var n = g.BuyUnit(e, p.buyIndex);
            if (n >= 0 && p.carryId >= 0 && plans.TryGetValue(p.carryId, out var cargo)) cargo.carryId = n;
        }
    }
}
