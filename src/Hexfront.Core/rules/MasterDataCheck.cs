/*
 * Examines the terrain, unit type, unit and colour sections in turn and returns a text for the
 * first problem found, or null. It changes no table. The order matters, because the type names
 * gathered from the second section are what the units are checked against.
 */
using Kiro;
using Kiro.Utility;

/// <summary>Finds what makes master data unusable before any class-wide table is touched.</summary>
internal static class MasterDataCheck
{
    public static string? Check(JsonDict master)
    {
        if (JsonOperation.get(master, "Hex") is not List<object?> hexes || hexes.Count == 0) return "no \"Hex\" list";
        var letters = new HashSet<char>();
        for (var i = 0; i < hexes.Count; i++)
        {
            if (hexes[i] is not JsonDict h) return $"Hex record {i} is not a dictionary";
            var letter = JsonOperation.getString(h, "map", "") ?? "";
            // Map loading uses a letter's position in the joined string as its terrain number, so
            // an id of two letters would shift every terrain after it.
            if (letter.Length != 1) return $"Hex record {i}: \"map\" must be one letter, not \"{letter}\"";
            // A repeated letter would be found at its first position, leaving the later terrain
            // unreachable from map text.
            if (!letters.Add(letter[0])) return $"Hex record {i}: terrain letter '{letter}' is used twice";
            if (JsonOperation.getList(h, "col", null) is not { Count: >= 3 }) return $"Hex record {i} ('{letter}'): \"col\" needs three numbers";
        }

        if (JsonOperation.get(master, "UnitType") is not List<object?> types || types.Count == 0) return "no \"UnitType\" list";
        var typeNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < types.Count; i++)
        {
            var name = JsonOperation.getString(types[i], "name", "") ?? "";
            if (name.Length == 0) return $"UnitType record {i} has no name";
            if (!typeNames.Add(name)) return $"UnitType record {i}: name \"{name}\" is used twice";
        }

        if (JsonOperation.get(master, "Unit") is not JsonDict units || units.Count == 0) return "no \"Unit\" dictionary";
        foreach (var (id, rec) in units)
        {
            if (rec is not JsonDict r) return $"Unit \"{id}\" is not a dictionary";
            var type = JsonOperation.getString(r, "type", "") ?? "";
            if (!typeNames.Contains(type))
            {
                Log.Error("unknown type:" + type);
                return $"Unit \"{id}\": unknown type \"{type}\"";
            }
            // UnitInfo resolves these lists only on first use and throws on an unknown id, so bad
            // names are caught here. The test runs against the whole dictionary, so a unit may
            // name one that comes later.
            foreach (var key in new[] { "factory", "carry", "supply", "repair" })
            {
                if (JsonOperation.get(r, key) is null) continue;
                if (JsonOperation.getList(r, key, null) is not { } list) return $"Unit \"{id}\": \"{key}\" is not a list";
                foreach (var v in list)
                    if (v is not string other || !units.ContainsKey(other)) return $"Unit \"{id}\": \"{key}\" names missing unit id \"{v}\"";
            }
        }

        if (JsonOperation.get(master, "Color") is not List<object?> { Count: > 0 }) return "no \"Color\" list";
        return null;
    }
}
