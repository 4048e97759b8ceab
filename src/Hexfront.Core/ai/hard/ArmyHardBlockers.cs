/// <summary>The hard level against enemies parked on its factories: a factory with an enemy on it
/// builds nothing (an enemy ship in a port can shut an island army in for good), so such an enemy
/// is weighed like one threatening the headquarters.</summary>
public partial class Army
{
    /// <summary>Adds the enemy units standing on the army's factories to the threats.</summary>
    private void MarkFactoryBlockers()
    {
        var units = gd!.m_units;
        foreach (var f in units)
        {
            if (!f.enable || f.side != side || !f.info.building || f.info.factory is not { Length: > 0 }) continue;
            foreach (var v in units)
            {
                if (!v.enable || v.side == side || v.info.building || v.parentId >= 0 || v.x != f.x || v.z != f.z) continue;
                hardThreat[v.id] = Math.Max(ThreatNear, hardThreat.TryGetValue(v.id, out var t) ? t : 0f);
            }
        }
    }
}
