using Kiro.Utility;

/// <summary>
/// Whether the headquarters of a loaded map can reach each other, by the game's own movement
/// rules: on foot or by vehicle with a kind the headquarters builds, or by a carrier that a
/// building within reach builds and that could bring such a unit to an enemy headquarters.
/// </summary>
internal static class MapgenReach
{
    public sealed record Result(List<(int x, int z)> Stranded, bool NeedsTransport);

    public static Result Check(MapData map, JsonDict dict)
    {
        var units = (JsonOperation.getList(dict, "unit", null) ?? [])
            .Select(u => (t: JsonOperation.getString(u, "t", "") ?? "", x: JsonOperation.getInt(u, "x", 0), z: JsonOperation.getInt(u, "z", 0)))
            .ToList();
        var hqs = units.Where(u => u.t == "HQ").ToList();
        var walkers = UnitInfo.GetInfo("HQ").factory?.Where(k => k.move > 0).ToList() ?? [];
        var stranded = new List<(int, int)>();
        var needsTransport = false;
        foreach (var hq in hqs)
        {
            var enemies = hqs.Where(e => e != hq).ToList();
            if (walkers.Any(k => enemies.Any(e => map.IsUnitReachable(k, hq.x, hq.z, e.x, e.z)))) continue;
            needsTransport = true;
            var carried = walkers.Any(k => k.discarry != null && units.Any(b =>
                map.IsUnitReachable(k, hq.x, hq.z, b.x, b.z) &&
                (UnitInfo.GetInfo(b.t).factory ?? []).Any(c => k.discarry.Contains(c) &&
                    enemies.Any(e => map.IsUnitCarriable(k, hq.x, hq.z, c, b.x, b.z, e.x, e.z)))));
            if (!carried) stranded.Add((hq.x, hq.z));
        }
        return new Result(stranded, needsTransport);
    }
}
