/// <summary>The hard level's factory level-ups from gold that would be left over: a factory
/// builds one unit a turn, so gold beyond what the free factories can spend is better put into
/// a level that opens dearer kinds.</summary>
public partial class Army
{
    /// <summary>Whether the factory's next level lets it build a kind it cannot build now.</summary>
    private static bool LevelOpensKinds(Unit f)
    {
        if (f.lv >= f.lvMax || f.info.factory == null) return false;
        var now = UnitInfo.AtLevel(f.info.fcost, f.lv);
        var next = UnitInfo.AtLevel(f.info.fcost, f.lv + 1);
        foreach (var k in f.info.factory)
            if (k.cost > now && k.cost <= next) return true;
        return false;
    }

    /// <summary>Mobile units the army must have before it gives up a purchase for a level.</summary>
    private const int LevelArmyUnits = 12;

    /// <summary>With the purchases planned and `budget` left, turns one planned purchase into a
    /// level-up, the least valued first, if the gold left pays for the level and the army is not
    /// thin: it gives up that one unit this turn, not gold it would have spent.</summary>
    private void LevelWithLeftover(List<(float score, int fid)> order, int budget, int own)
    {
        var g = gd!;
        if (own < LevelArmyUnits) return;
        var list = new List<(float score, int fid)>(order);
        list.Sort((a, b) => a.score.CompareTo(b.score));
        foreach (var (_, fid) in list)
        {
            var p = plans[fid];
            if (p.buyIndex < 0 || p.buyIndex == 999 || p.carryId >= 0 || hardMustBuy.Contains(fid)) continue;
            var f = g.m_units[fid];
            var price = UnitInfo.AtLevel(f.info.lvgold, f.lv);
            if (price <= 0 || budget < price || !LevelOpensKinds(f)) continue;
            p.buyIndex = 999;
            return;
        }
    }
}
