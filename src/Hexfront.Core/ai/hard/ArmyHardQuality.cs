/// <summary>The hard level's purchase value when the army is rich: gold is plentiful then and a
/// factory builds one unit a turn, so what counts is how much each unit does for the hex it takes,
/// not how cheaply it does it.</summary>
public partial class Army
{
    /// <summary>Gold at which the army buys for quality rather than price.</summary>
    private const int QualityGold = 4000;

    /// <summary>Value of buying kind k against enemy e. Poor, the normal estimate (a hit taken costs
    /// the unit's own price, so cheap kinds win). Rich, a hit taken costs its share of the kind's
    /// hit points at the enemy's price, so a tougher kind that deals the same is worth more; and a
    /// building is worth its capture once among all the units that can capture, not once per kind.</summary>
    private static float HardBuyScore(UnitInfo k, Unit e, bool rich, int capturers)
    {
        if (!rich) return k.CalcBuyScore(e);
        var eMax = Math.Max(1, e.info.hp);
        var kMax = Math.Max(1, k.hp);
        var r = (float)e.hp / eMax;
        var g = 0f;
        var dealt = k.AttackValue(e.info);
        if (dealt > 0)
        {
            dealt = Math.Min(dealt, e.hp);
            g = (float)dealt / eMax * e.info.exp;
            r = (e.hp - 0.5f * dealt) / eMax;
        }
        if (e.info.building)
        {
            if (!k.capture) return 0;
            return 2 * g / (1 + capturers);
        }
        var taken = e.info.AttackValue(k);
        if (taken <= 0) return g > 0 ? 2 * g : g;
        taken = Math.Min(taken, k.hp);
        var f = k.rangeMax < 2 ? r : r * 0.25f;
        return g - f * ((float)taken / kMax * e.info.exp);
    }
}
