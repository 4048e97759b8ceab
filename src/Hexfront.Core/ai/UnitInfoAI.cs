/// <summary>Kind-against-kind value estimates the computer uses to choose targets and purchases.</summary>
public partial class UnitInfo
{
    /// <summary>Attack value of kind a (at atkhp) against kind d (at defhp): half the value destroyed,
    /// a bonus for a kill, less half the value lost to the answer.</summary>
    public static float CalcAttackScore(UnitInfo a, int atkhp, UnitInfo d, int defhp)
    {
        var aMax = Math.Max(1, a.hp);
        var dMax = Math.Max(1, d.hp);
        var av = a.AttackValue(d);
        var dmg = av >= 1 ? Math.Max(1, av * atkhp / aMax) : 0;
        var s = (d.cost * dmg / dMax) * 0.5f;
        if (dmg == defhp) s += d.cost * 0.5f;
        if (dmg >= defhp) return s;
        var dv = d.AttackValue(a);
        if (dv >= 1)
        {
            var c = Math.Max(1, dv * (defhp - dmg) / dMax);
            var r = Math.Min(atkhp, c);
            s -= (a.cost * r / aMax) * 0.5f;
        }
        return s;
    }

    /// <summary>Value of buying this kind against enemy unit e.</summary>
    public float CalcBuyScore(Unit e)
    {
        var eMax = Math.Max(1, e.info.hp);
        var kMax = Math.Max(1, hp);
        var r = (float)e.hp / eMax;
        var g = 0f;
        var k = AttackValue(e.info);
        if (k > 0)
        {
            k = Math.Min(k, e.hp);
            g = (float)k / eMax * e.info.exp;
            r = (e.hp - 0.5f * k) / eMax;
        }
        var k2 = e.info.AttackValue(this);
        if (k2 > 0)
        {
            k2 = Math.Min(k2, hp);
            var f = rangeMax < 2 ? r : r * 0.25f;
            return g - f * ((float)k2 / kMax * exp);
        }
        return g > 0 ? 2 * g : g;
    }

    /// <summary>This kind's attack value against the unit type of kind other (0 when it has none).</summary>
    internal int AttackValue(UnitInfo other)
    {
        var ti = other.type?.index ?? -1;
        return ti >= 0 && ti < attack.Length ? attack[ti] : 0;
    }

    /// <summary>Whether this kind can enter terrain t at all (a kind without a cost table goes anywhere).</summary>
    internal bool CanEnter(int t) => mcost.Length == 0 || (t >= 0 && t < mcost.Length && mcost[t] >= 1);
}
