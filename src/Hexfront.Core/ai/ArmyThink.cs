/// <summary>The computer's turn driver: one small step per call, so the screen can animate between.</summary>
public partial class Army
{
    /// <summary>The next queue entry to work on: a phase marker, or a unit that can still act.</summary>
    public int AIActionUnit()
    {
        var units = gd!.m_units;
        while (stepUnit.Count > 0)
        {
            var e = stepUnit.Dequeue();
            if (e < 0) return e;
            if (e >= units.Count) continue;
            var u = units[e];
            if (u.enable && !u.end && u.parentId < 0) return e;
        }
        return (int)AIPhase.End;
    }

    /// <summary>Performs one step of this army's turn.</summary>
    public void ThinkAI()
    {
        if (aiLevel == AILevel.Hard) { ThinkAIHard(); return; }
        var g = gd!;
        var e = AIActionUnit();
        if (e < 0)
        {
            switch ((AIPhase)e)
            {
                case AIPhase.LvUp: CreatePlansStepLvup(); break;
                case AIPhase.Buy: CreatePlansStepBuy(); break;
                case AIPhase.Planning: CreatePlansStepTarget(); break;
                default: g.ChangeTurn(); break;
            }
            return;
        }
        var u = g.m_units[e];
        if (u.end || !plans.TryGetValue(e, out var p)) return;
        if (p.buyIndex < 0)
        {
            if (u.info.needaim)
            {
                var d = AIAttackSelect(e);
                if (d >= 0) g.BattleUnit(e, d);
                else AIMoveExec(e);
            }
            else if (AIMoveExec(e))
            {
                var d = AIAttackSelect(e);
                if (d >= 0) g.BattleUnit(e, d);
            }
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
