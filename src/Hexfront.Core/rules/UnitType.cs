using Kiro.Utility;

/// <summary>A class of units (ground, air, sea, building); its index is its column in attack tables.</summary>
public partial class UnitType
{
    public enum Category { Building = 0, Gland = 1, Air = 2, Sea = 3 }

    public string name = "";
    public int index;
    public Category category;
    public bool building;
    public UnitInfo[]? units;

    /// <summary>Type name to type, in master data order.</summary>
    public static readonly Dictionary<string, UnitType> unitType = new(StringComparer.Ordinal);
    private static readonly List<UnitType> byIndex = new();

    public static int count => byIndex.Count;

    public static void SetMasterData(JsonDict master)
    {
        // A second master data replaces the first whole, so stale types cannot linger.
        unitType.Clear();
        byIndex.Clear();
        var list = JsonOperation.getList(master, "UnitType", null);
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = new UnitType
            {
                name = JsonOperation.getString(list[i], "name", "") ?? "",
                index = i,
                category = (Category)JsonOperation.getInt(list[i], "category", 0),
                building = JsonOperation.getBool(list[i], "building", false),
            };
            unitType[t.name] = t;
            byIndex.Add(t);
        }
    }

    public static UnitType? GetUnitType(string name) => unitType.TryGetValue(name, out var t) ? t : null;

    public static UnitType? GetUnitType(int index)
    {
        foreach (var t in byIndex)
            if (t.index == index) return t;
        return null;
    }
}
