using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The start-up step that fills the battle's template tables from the master data: the models are
/// registered, then looked up by the paths the data names.
/// </summary>
public static class BattleTemplates
{
    /// <summary>What the last load registered (the model gallery lists it).</summary>
    public static BattleModels.Catalogue Registered { get; private set; } = new();

    /// <summary>The master data the templates were made for.</summary>
    public static JsonDict Master { get; private set; } = new();

    public static void Load(JsonDict master)
    {
        Master = master;
        Registered = BattleModels.Register(master);

        MapGameObjects.hexPrefabs = new List<Template?>();
        foreach (var rec in JsonOperation.getList(master, "Hex") ?? new List<object?>())
            MapGameObjects.hexPrefabs.Add(Assets.LoadTemplate(BattleModels.HexPrefix + (JsonOperation.getString(rec, "res", "") ?? "")));
        MapGameObjects.hexSpritePrefabs = Assets.LoadTemplate(BattleModels.HexSpritePath);

        var models = new Dictionary<string, Template?>(StringComparer.Ordinal);
        foreach (var (id, rec) in JsonOperation.getDictionary(master, "Unit") ?? new JsonDict())
        {
            var res = BattleModels.UnitPrefix + (JsonOperation.getString(rec, "res", "") ?? "");
            if (JsonOperation.getBool(rec, "lvres", false))
                for (var lv = 0; lv < 4; lv++)
                {
                    var digit = lv.ToString(CultureInfo.InvariantCulture);
                    models[id + digit] = Assets.LoadTemplate(res + digit);
                }
            else
                models[id] = Assets.LoadTemplate(res);
        }
        UnitBehaviour.modelPrefab = models;
    }
}
