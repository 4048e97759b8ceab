/// <summary>The computer's value of a shot from where a unit stands.</summary>
public partial class Unit
{
    /// <summary>Value of this unit attacking def now: the value destroyed, a kill bonus, less the
    /// value the answer would destroy (return fire by range rules only, not distance 1).</summary>
    public float CalcAttackScore(Unit def, MapData map)
    {
        var a = CalcDamageAccurate(def, map, 0, -1);
        var s = (a * def.info.cost / Math.Max(1, def.info.hp)) * 0.5f;
        if (a == def.hp) s += def.info.cost * 0.5f;
        if (a >= def.hp) return s;
        var c = def.CalcDamageAccurate(this, map, a, -1);
        s -= (c * info.cost / Math.Max(1, info.hp)) * 0.5f;
        if (c == hp) s -= info.cost * 0.5f;
        return s;
    }
}
