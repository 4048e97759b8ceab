/*
 * Feeds damaged input to the map and master data loaders. Slots lists each place in a JSON tree
 * that holds a value, and ForEachMutation puts each wrong value into each place of a fresh tree,
 * one change at a time. The two tests supply the tree and the load call; an exception from a load
 * fails them.
 */
using Kiro;
using Kiro.Utility;
using static Fixture;

// Every value of a good map or master data replaced by every wrong kind: loading refuses or succeeds, never throws.
public class MalformedInputTests
{
    public MalformedInputTests() => UseMaster();

    private static readonly object?[] WrongValues = { null, "x", "", -1L, 0L, 99999L, 2.5, true, new List<object?>(), new JsonDict() };

    /// <summary>
    /// Lists a container's entry before descending into its value, so n names the same slot in
    /// every tree of the same shape. The root itself is never a slot.
    /// </summary>
    private static IEnumerable<(object parent, object key)> Slots(object? node)
    {
        if (node is JsonDict d)
            foreach (var k in d.Keys.ToList())
            {
                yield return (d, k);
                foreach (var s in Slots(d[k])) yield return s;
            }
        else if (node is List<object?> l)
            for (var i = 0; i < l.Count; i++)
            {
                yield return (l, i);
                foreach (var s in Slots(l[i])) yield return s;
            }
    }

    private static void ForEachMutation(Func<JsonDict> fresh, Action<JsonDict> load)
    {
        var count = Slots(fresh()).Count();
        for (var n = 0; n < count; n++)
            foreach (var wrong in WrongValues)
            {
                var root = fresh();
                var (parent, key) = Slots(root).ElementAt(n);
                // Containers are copied so that nothing a load does to one can reach WrongValues
                // and later rounds.
                var value = wrong is List<object?> or JsonDict ? JsonOperation.copyObject(wrong) : wrong;
                if (parent is JsonDict d) d[(string)key] = value;
                else ((List<object?>)parent)[(int)key] = value;
                load(root);
            }
    }

    [Fact]
    public void BattleLoadNeverThrows()
    {
        Log.SetSink((_, _) => { });
        try
        {
            ForEachMutation(() => Json("battle.json"), map =>
            {
                var gd = new GameData();
                // An accepted map must also survive being saved.
                if (gd.Load(map, true, 1)) gd.CreateContinueData();
                else Assert.NotNull(gd.LastError);
            });
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void MasterDataLoadNeverThrows()
    {
        Log.SetSink((_, _) => { });
        try
        {
            ForEachMutation(() => Json("master.json"), master =>
            {
                if (!GameData.SetMasterData(master)) Assert.NotNull(GameData.MasterError);
                else new GameData().Load(Json("battle.json"), true, 1);
            });
        }
        finally
        {
            // Master data is static, so the good set is put back for whatever runs next.
            Log.SetSink(null);
            UseMaster();
        }
    }
}
