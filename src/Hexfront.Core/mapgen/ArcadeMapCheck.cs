using Kiro.Utility;

/// <summary>
/// Whether the headquarters of a map can reach each other by the game's own movement rules: with a
/// unit kind the headquarters builds, on its own or aboard a carrier that some building within its
/// reach builds. A rare generated map walls a headquarters in (a pit the height pass left, ringed by
/// cliffs, with no air base in reach); the arcade passes this check to skip such seeds.
/// Needs the master data loaded.
/// </summary>
public static class ArcadeMapCheck
{
    public sealed record Result(List<(int x, int z)> Stranded, bool NeedsTransport)
    {
        public bool Connected => Stranded.Count == 0;
    }

    /// <summary>For <see cref="MapGenerator.GeneratePlayableMap"/>: false when the map is refused or a headquarters is walled in.</summary>
    public static bool HeadquartersConnected(MapGenerator g)
    {
        var dict = g.GetTotalMapDictionary();
        var map = new MapData();
        return map.LoadMap(dict) && Check(map, dict).Connected;
    }

    public static Result Check(MapData map, JsonDict dict)
    {
        var units = new List<(UnitInfo? info, int x, int z)>();
        foreach (var u in JsonOperation.getList(dict, "unit", null) ?? [])
            units.Add((UnitInfo.FindInfo(JsonOperation.getString(u, "t", "") ?? ""), JsonOperation.getInt(u, "x", 0), JsonOperation.getInt(u, "z", 0)));
        var hqs = units.Where(u => u.info?.id == "HQ").ToList();
        var walkers = UnitInfo.FindInfo("HQ")?.factory?.Where(k => k.move > 0).ToList() ?? [];

        var stranded = new List<(int x, int z)>();
        var needsTransport = false;
        foreach (var hq in hqs)
        {
            var enemies = hqs.Where(e => e != hq).ToList();
            if (walkers.Any(k => enemies.Any(e => map.IsUnitReachable(k, hq.x, hq.z, e.x, e.z)))) continue;
            needsTransport = true;
            if (!walkers.Any(k => Carried(map, k, hq.x, hq.z, units, enemies))) stranded.Add((hq.x, hq.z));
        }
        return new Result(stranded, needsTransport);
    }

    // Some building the walker can reach builds a carrier of it that could bring it to an enemy headquarters.
    private static bool Carried(MapData map, UnitInfo k, int x, int z, List<(UnitInfo? info, int x, int z)> units, List<(UnitInfo? info, int x, int z)> enemies)
    {
        if (k.discarry == null) return false;
        foreach (var b in units)
        {
            if (b.info?.factory == null || !map.IsUnitReachable(k, x, z, b.x, b.z)) continue;
            foreach (var c in b.info.factory)
                if (k.discarry.Contains(c) && enemies.Any(e => map.IsUnitCarriable(k, x, z, c, b.x, b.z, e.x, e.z)))
                    return true;
        }
        return false;
    }
}
