/// <summary>A line per unit on what the hard plan made of it, for the runner's trace: where a
/// battle stalls, this shows what the idle units wait for.</summary>
public partial class Army
{
    /// <summary>The unit's plan this turn: target (kind and hex), carrier or cargo, and its role.</summary>
    internal string HardPlanNote(int uid)
    {
        var units = gd!.m_units;
        if (!plans.TryGetValue(uid, out var p)) return "no plan";
        var sb = new System.Text.StringBuilder();
        if (p.targetId >= 0 && p.targetId < units.Count)
        {
            var t = units[p.targetId];
            sb.Append(t.side == side ? "friend " : "enemy ").Append(t.info.id).Append('@').Append(t.x).Append(',').Append(t.z);
        }
        else sb.Append("none");
        if (p.carryId == -2) sb.Append(" wants-carrier");
        else if (p.carryId >= 0) sb.Append(" carrier=").Append(p.carryId);
        if (p.intoId == -2) sb.Append(" empty-carrier");
        else if (p.intoId >= 0) sb.Append(" cargo=").Append(p.intoId);
        if (hardEscorts.Contains(uid)) sb.Append(" escort");
        if (hardGuards.Contains(uid)) sb.Append(" guard");
        if (hardAirBases.Contains(uid)) sb.Append(" air-base");
        if (hardBaseBound.ContainsKey(uid)) sb.Append(" to-air-base");
        if (hardLiftWanted.Contains(uid)) sb.Append(" lift-wanted");
        if (hardHomeward.ContainsKey(uid)) sb.Append(" homeward");
        if (hardMakeWay.Exists(w => w.uid == uid)) sb.Append(" stepping-aside");
        if (hardFirePos.TryGetValue(uid, out var fp)) sb.Append(" to-fire@").Append(fp % gd.m_map.mapx).Append(',').Append(fp / gd.m_map.mapx);
        if (hardFireRoom.Contains(uid)) sb.Append(" making-room");
        if (InRelief(uid)) sb.Append(" relief");
        if (hardStillTurns.TryGetValue(uid, out var n)) sb.Append(" still=").Append(n);
        return sb.ToString();
    }
}
