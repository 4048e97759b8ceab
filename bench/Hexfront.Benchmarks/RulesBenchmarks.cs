/*
 * Measures one call of CalcMoveMap on a game loaded once in Setup and shared by all invocations.
 * Setup supplies its own small master data and generates terrain and enemies from a fixed seed, so
 * the result does not hang on the shipped game data.
 */
using BenchmarkDotNet.Attributes;
using Kiro.Utility;

// Movement search for a 9-point unit on a 40 x 40 map of mixed terrain with a few enemies around.
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private GameData gd = null!;
    private int mover;

    [GlobalSetup]
    public void Setup()
    {
        var master = (JsonDict)JsonReader.Parse("""
            {
              "Hex": [
                { "map": "P", "col": [0, 1, 0], "move": { "G": 1 } },
                { "map": "F", "col": [0, 0.5, 0], "move": { "G": 2 } },
                { "map": "M", "col": [0.5, 0.5, 0.5], "move": { "G": 3 } },
                { "map": "W", "col": [0, 0, 1], "move": {} }
              ],
              "UnitType": [ { "name": "B", "building": true }, { "name": "G", "category": 1 } ],
              "Unit": {
                "MOVER": { "type": "G", "hp": 10, "move": 9, "moveht": 2, "fuel": 99, "ammo": 9, "attack": { "G": 50 } },
                "FOE": { "type": "G", "hp": 10, "move": 4, "fuel": 99, "ammo": 9, "attack": { "G": 50 } }
              },
              "Color": [ [0, 0, 0] ]
            }
            """)!;
        if (!GameData.SetMasterData(master)) throw new InvalidOperationException(GameData.MasterError);

        // A fixed pseudo-random terrain so every run measures the same map.
        const int size = 40;
        var seed = 12345u;
        // Steps a linear congruential generator whose uint arithmetic wraps, and takes the upper
        // 16 bits, as the low bits repeat sooner. Each call advances the shared seed, so adding or
        // reordering draws changes the terrain and the enemy positions after it.
        int Next(int n) { seed = seed * 1664525u + 1013904223u; return (int)((seed >> 16) % (uint)n); }
        // The header has two characters per column after "**"; each row below has its two-digit
        // number, then a terrain letter and a digit from 0 to 2 per hex.
        var rows = new List<object?> { "**" + string.Concat(Enumerable.Range(0, size).Select(i => i.ToString("00"))) };
        for (var z = 0; z < size; z++)
            rows.Add(z.ToString("00") + string.Concat(Enumerable.Range(0, size).Select(_ => "PPPPFFMW"[Next(8)] + Next(3).ToString())));
        var units = new List<object?> { Unit("MOVER", 1, 20, 20) };
        // Enemies land between 12 and 27 on both axes, around the mover at 20, 20.
        for (var i = 0; i < 6; i++) units.Add(Unit("FOE", 2, 12 + Next(16), 12 + Next(16)));
        var map = new JsonDict { ["map"] = rows, ["army"] = new List<object?> { new JsonDict(), new JsonDict() }, ["unit"] = units };
        gd = new GameData();
        if (!gd.Load(map, false, 1)) throw new InvalidOperationException(gd.LastError);
        // The mover is the first entry in the unit list, hence index 0.
        mover = 0;
    }

    private static JsonDict Unit(string t, int s, int x, int z) => new() { ["t"] = t, ["s"] = (long)s, ["x"] = (long)x, ["z"] = (long)z };

    [Benchmark]
    public int[] CalcMoveMap() => gd.map.CalcMoveMap(gd.units, mover, true, true);
}
