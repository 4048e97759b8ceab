/*
 * Throws damaged mission maps at the battle runner. For each map the test copies a mission, lets
 * Edit change it one to five times, and runs it for up to four turns with checks on. Edit changes
 * the map in place and returns a description, so a failure lists the edits that led to it. Later
 * edits work on the result of earlier ones, and Number supplies their plain or odd values.
 */
using Kiro;
using Kiro.Utility;
using Xunit.Abstractions;

/// <summary>
/// The game's mission maps with several random edits stacked on each: every edited map is either
/// refused with a reason or plays a few turns without breaking an invariant, and nothing throws.
/// HEXFRONT_FUZZ=N runs N maps instead of the quick default.
/// </summary>
public class BattleFuzzTests
{
    private readonly ITestOutputHelper output;
    public BattleFuzzTests(ITestOutputHelper output) { this.output = output; }

    private static readonly string[] Missions = { "m01", "m02", "m03", "m04", "m05", "m06", "m07", "m08", "m09", "m10" };

    [Fact]
    public void EditedMissionMapsAreRefusedOrPlaySoundly()
    {
        AIWorld.UseGameMaster();
        // An unset variable, text that is no number, 0 and negative numbers all give 240.
        var count = int.TryParse(Environment.GetEnvironmentVariable("HEXFRONT_FUZZ"), out var n) && n > 0 ? n : 240;
        var maps = Missions.Select(id => (JsonDict)JsonReader.Parse(TextResource.Load("Data/" + id))!).ToArray();
        var kinds = UnitInfo.unitDB.Keys.ToArray();
        var opt = new BattleOptions { turns = 4, check = true };
        int refused = 0, played = 0;
        var failures = new List<string>();
        using var quiet = Log.Capture();
        for (var i = 0; i < count && failures.Count < 10; i++)
        {
            // Each map has its own generator seeded from its number, so map 23 gets the same edits
            // however many maps are run or fail before it.
            var rng = new Random(7919 * i + 17);
            // The parsed missions are reused in turn, map 23 being m04, so edits must go into a
            // copy or they would pile up across maps.
            var map = (JsonDict)JsonOperation.copyObject(maps[i % maps.Length])!;
            var edits = new List<string>();
            for (var e = 1 + rng.Next(5); e > 0; e--) edits.Add(Edit(map, rng, kinds));
            BattleReport? rep;
            string? error;
            try { rep = BattleRunner.Run(map, opt, out error); }
            catch (Exception ex)
            {
                failures.Add($"map {i} threw {ex.GetType().Name}: {ex.Message}\n  edits: {string.Join("; ", edits)}");
                continue;
            }
            if (rep == null)
            {
                // A refusal is a good outcome only if it comes with a reason.
                Assert.False(string.IsNullOrEmpty(error));
                refused++;
                continue;
            }
            played++;
            if (rep.aborted != null || rep.violations.Count > 0)
                failures.Add($"map {i} ({Missions[i % maps.Length]}) broke: {rep.aborted ?? rep.violations[0]}\n  edits: {string.Join("; ", edits)}");
        }
        output.WriteLine($"{count} maps: {refused} refused, {played} played");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Guards against a run that proves nothing because nearly every map is refused: of 240
        // maps at least 49 must be played.
        Assert.True(played > count / 5, $"only {played} of {count} edited maps were played");
    }

    /// <summary>
    /// Values at or past the int limits, fractions, wrong types and null. 4294967297 is 2^32 + 1,
    /// which would turn into 1 if cut to 32 bits.
    /// </summary>
    private static readonly object?[] Odd = { -1L, 0L, 1L, 2L, 3L, 99L, (long)int.MaxValue, (long)int.MinValue, 4294967297L, 1e308, -1e308, 2.5, "x", true, null };

    /// <summary>
    /// One draw in three is an odd value; the others run from -1 to small inclusive. With a map
    /// width as small, both ends lie just off the map.
    /// </summary>
    private static object? Number(Random r, int small) =>
        r.Next(3) == 0 ? Odd[r.Next(Odd.Length)] : (long)(r.Next(small + 2) - 1);

    private static List<object?> Units(JsonDict map) => JsonOperation.getList(map, "unit", null) ?? new List<object?>();

    /// <summary>One random edit; its description for the failure message.</summary>
    private static string Edit(JsonDict map, Random r, string[] kinds)
    {
        var units = Units(map);
        var armies = JsonOperation.getList(map, "army", null) ?? new List<object?>();
        // The first entry is a header with two characters per column after a two-character corner:
        // 22 characters mean 10 columns. The remaining entries are the rows.
        var mapx = ((string)((List<object?>)map["map"]!)[0]!).Length / 2 - 1;
        var mapz = ((List<object?>)map["map"]!).Count - 1;
        var pick = r.Next(12);
        // Without units only the edit that adds one is allowed, so u is not null in the cases that
        // use it.
        if (units.Count == 0) pick = 9;
        var i = units.Count == 0 ? 0 : r.Next(units.Count);
        var u = units.Count == 0 ? null : (JsonDict)units[i]!;
        switch (pick)
        {
            case 0:
            {
                var key = new[] { "s", "h", "f", "a", "v", "m", "r" }[r.Next(7)];
                var v = Number(r, key == "s" ? armies.Count : 60);
                u![key] = v;
                return $"unit {i}.{key} = {v}";
            }
            case 1:
                u!["x"] = Number(r, mapx);
                u["z"] = Number(r, mapz);
                return $"unit {i} to ({u["x"]},{u["z"]})";
            case 2:
            {
                var other = (JsonDict)units[r.Next(units.Count)]!;
                u!["x"] = other["x"];
                u["z"] = other["z"];
                return $"unit {i} onto ({u["x"]},{u["z"]})";
            }
            case 3:
            {
                // Usually the index of an existing unit, perhaps its own. The position is left
                // alone, so the unit is often away from the carrier it names.
                var p = r.Next(4) == 0 ? Number(r, units.Count) : (long)r.Next(units.Count);
                u!["p"] = p;
                return $"unit {i}.p = {p}";
            }
            case 4:
                u!["t"] = kinds[r.Next(kinds.Length)];
                return $"unit {i}.t = {u["t"]}";
            case 5:
                u!["e"] = r.Next(2) == 0;
                return $"unit {i}.e = {u["e"]}";
            case 6:
                // Later units move down one place, so a "p" pointing past the gap now names a
                // different unit.
                units.RemoveAt(i);
                return $"unit {i} removed";
            case 7:
            {
                // The copy stands on the same hex as its model. Added at the end, it leaves the
                // indexes that "p" uses unchanged.
                var copy = (JsonDict)JsonOperation.copyObject(u)!;
                units.Add(copy);
                return $"unit {i} copied";
            }
            case 8:
            {
                // a unit put aboard another one, on its hex
                var carrier = (JsonDict)units[r.Next(units.Count)]!;
                // Position and carrier agree here, so the load gets past the hex check more often
                // and other rules, such as which kinds can carry, come into play.
                u!["p"] = (long)units.IndexOf(carrier);
                u["x"] = carrier["x"];
                u["z"] = carrier["z"];
                return $"unit {i} aboard {units.IndexOf(carrier)}";
            }
            case 9:
            {
                var t = kinds[r.Next(kinds.Length)];
                // The side runs from 0, neutral, to the last army and the hex is on the map,
                // though it may already be occupied.
                var nu = new JsonDict { ["t"] = t, ["s"] = (long)r.Next(armies.Count + 1), ["x"] = (long)r.Next(mapx), ["z"] = (long)r.Next(mapz) };
                units.Add(nu);
                return $"new {t} at ({nu["x"]},{nu["z"]})";
            }
            case 10:
            {
                if (armies.Count == 0) return "no army";
                var k = r.Next(armies.Count);
                var key = new[] { "g", "pg", "p", "c", "a", "d" }[r.Next(6)];
                object? v = key switch
                {
                    "a" => r.Next(3) == 0 ? Odd[r.Next(Odd.Length)] : r.Next(2) == 0,
                    "d" => r.Next(2) == 0 ? new List<object?> { Number(r, 30), Number(r, 30) } : Odd[r.Next(Odd.Length)],
                    _ => Number(r, key is "g" or "pg" ? 5000 : 12),
                };
                if (armies[k] is JsonDict a) a[key] = v;
                return $"army {k}.{key} = {v}";
            }
            default:
            {
                var key = r.Next(2) == 0 ? "side" : "turn";
                // For "side" the plain values go from -1 to one past the last army, so both ends
                // name no army.
                var v = Number(r, key == "side" ? armies.Count + 1 : 30);
                map[key] = v;
                return $"{key} = {v}";
            }
        }
    }
}
