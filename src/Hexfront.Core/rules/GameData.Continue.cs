/*
 * Saves a running battle in the form of a map. A first pass over the units writes the living ones
 * and counts the destroyed ones as losses, a second links cargo to carriers, and then armies, side
 * and turn are added. Values equal to their default are mostly left out, so the defaults here must
 * agree with those used on loading.
 */
using Kiro.Utility;

public partial class GameData
{
    /// <summary>The battle as a map dictionary that <see cref="Load"/> resumes; also counts new losses into the army records.</summary>
    public JsonDict CreateContinueData()
    {
        // Maps unit ids to places in the saved list, which skips destroyed units: with unit 1
        // lost, ids 0, 1, 2 become 0, -1, 1.
        var newPos = new int[m_units.Count];
        var unitList = new List<object?>();
        var entries = new JsonDict?[m_units.Count];
        foreach (var u in m_units)
        {
            newPos[u.id] = -1;
            if (u.enable)
            {
                newPos[u.id] = unitList.Count;
                var e = new JsonDict
                {
                    ["t"] = u.info.id,
                    ["s"] = u.side,
                    ["x"] = u.x,
                    ["z"] = u.z,
                };
                // A missing "h" means full strength, not destroyed.
                if (u.hp < u.info.hp) e["h"] = u.hp;
                if (u.r != 0) e["r"] = u.r;
                if (u.fuel < u.info.fuel) e["f"] = u.fuel;
                if (u.ammo < u.info.ammo) e["a"] = u.ammo;
                if (u.exp > 0) e["v"] = u.exp;
                if (u.expMax != 300) e["m"] = u.expMax;
                if (u.end) e["e"] = true;
                entries[u.id] = e;
                unitList.Add(e);
            }
            else if (!u.record && u.side >= 0 && u.side < m_armys.Length)
            {
                var army = m_armys[u.side];
                army.record ??= new JsonDict();
                if (army.record.TryGetValue("loss", out var l) && l is JsonDict loss) { }
                else army.record["loss"] = loss = new JsonDict();
                loss[u.info.id] = JsonOperation.objectToInt(loss.TryGetValue(u.info.id, out var n) ? n : null, 0) + 1;
                // Keeps a later save from counting the same loss again.
                u.record = true;
            }
        }
        // Needs its own pass, because a carrier may come after its cargo and its new place is
        // known only now.
        foreach (var u in m_units)
            if (u.enable && u.parentId >= 0 && u.parentId < m_units.Count && newPos[u.parentId] >= 0)
                entries[u.id]!["p"] = newPos[u.parentId];

        var armyList = new List<object?>();
        for (var s = 1; s < m_armys.Length; s++)
        {
            var a = m_armys[s];
            var e = new JsonDict
            {
                ["g"] = a.gold,
                ["d"] = a.limmitDayts.Select(v => (object?)v).ToList(),
            };
            // Army 1 defaults to mode 1 and the others to mode 2.
            if (a.mode != (s == 1 ? 1 : 2)) e["p"] = a.mode;
            if (a.color != s) e["c"] = a.color;
            if (!a.active) e["a"] = false;
            // The record is shared, not copied, so losses counted later also appear in this
            // dictionary.
            if (a.record != null) e["r"] = a.record;
            if (a.aiLevel != AILevel.Normal) e["l"] = AILevels.Name(a.aiLevel);
            armyList.Add(e);
        }

        var dict = new JsonDict
        {
            ["title"] = m_map.RawTitle,
            ["army"] = armyList,
            ["map"] = m_map.rawmap,
            ["seed"] = m_map.Seed,
            ["unit"] = unitList,
        };
        if (crntSide > 0) dict["side"] = crntSide;
        if (crntTurn > 0) dict["turn"] = crntTurn;
        return dict;
    }
}
