/*
 * Builds one synthetic map in Setup and holds it as a dictionary, as text and as UTF-8 bytes, so
 * that parsing, writing and copying are all measured on the same content. MakeMap uses only
 * arithmetic on its indexes, with no random source, so equal arguments give equal maps.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kiro.Utility;

/// <summary>Reading and writing a map dictionary of about 100 KB, the size of a large mission or continue file.</summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private JsonDict _map = null!;
    private string _text = null!;
    private byte[] _utf8 = null!;

    [GlobalSetup]
    public void Setup()
    {
        _map = MakeMap(48, 48, 900);
        _text = JsonOperation.objectToJson(_map);
        _utf8 = Encoding.UTF8.GetBytes(_text);
        Console.WriteLine($"// map dictionary: {_utf8.Length} bytes");
    }

    /// <summary>A map in the shape the game stores: terrain rows, armies and a unit list.</summary>
    internal static JsonDict MakeMap(int mapx, int mapy, int units)
    {
        var terrain = "PPFMSWRCH";
        var rows = new List<object?>();
        for (var z = 0; z < mapy; z++)
        {
            var row = new StringBuilder();
            // Since 7 and 9 share no factor, each run of nine columns shows all nine letters'
            // positions once; x 2, z 1 gives 17 % 9 = 8, the final H.
            for (var x = 0; x < mapx; x++) row.Append(terrain[(x * 7 + z * 3) % terrain.Length]);
            rows.Add(row.ToString());
        }
        var heights = new List<object?>();
        // One flat list for the whole map, unlike the terrain's string per row; the values run
        // from 0 to 4.
        for (var i = 0; i < mapx * mapy; i++) heights.Add((long)(i * 31 % 5));
        var armys = new List<object?>();
        for (var a = 1; a <= 4; a++)
            armys.Add(new JsonDict { ["color"] = (long)a, ["mode"] = a == 1 ? 1L : 2L, ["gold"] = 1500L * a, ["limmitDayts"] = 0L });
        var list = new List<object?>();
        // Units fill the map row by row: with 48 columns, u = 100 becomes UT04 of side 1 at x 4, z
        // 2. The entries mix strings, whole numbers, fractions and booleans, so the reader and
        // writer meet each of these value types.
        for (var u = 0; u < units; u++)
            list.Add(new JsonDict
            {
                ["id"] = "UT" + (u % 24).ToString("D2"),
                ["side"] = (long)(u % 4 + 1),
                ["x"] = (long)(u % mapx),
                ["z"] = (long)(u / mapx % mapy),
                ["hp"] = 10L,
                ["fuel"] = (long)(u % 70),
                ["ammo"] = (long)(u % 9),
                ["exp"] = u * 0.25,
                ["end"] = u % 3 == 0,
                ["parentId"] = -1L,
            });
        return new JsonDict
        {
            ["title"] = "Benchmark map",
            ["seed"] = 123456789L,
            ["mapx"] = (long)mapx,
            ["mapy"] = (long)mapy,
            ["map"] = rows,
            ["height"] = heights,
            ["armys"] = armys,
            ["units"] = list,
        };
    }

    [Benchmark]
    public object? ParseText() => JsonReader.Parse(_text);

    [Benchmark]
    public object? ParseUtf8() => JsonReader.Parse(_utf8);

    [Benchmark]
    public string WriteCompact() => JsonOperation.objectToJson(_map);

    [Benchmark]
    public string WriteFormatted() => JsonOperation.objectToFormatJson(_map, 0);

    [Benchmark]
    public object? DeepCopy() => JsonOperation.copyObject(_map);
}
