/// <summary>Hand-made terrain for single-pass tests, written as map rows: letter and height per hex.</summary>
internal static class MapgenTestGrids
{
    /// <summary>
    /// Takes rows without header or labels, all as long as the first. "P0M3" is two hexes wide, and
    /// hex 1 gets the index of M in HexLetters and height 3.
    /// </summary>
    public static MapGenerator Load(params string[] rows)
    {
        var width = rows[0].Length / 2;
        var classes = new int[width, rows.Length];
        var heights = new int[width, rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < width; x++)
            {
                classes[x, y] = MapGenerator.HexLetters.IndexOf(rows[y][2 * x]);
                heights[x, y] = rows[y][2 * x + 1] - '0';
            }
        }
        var g = new MapGenerator();
        g.LoadTerrain(classes, heights);
        return g;
    }

    /// <summary>Random terrain of every class and height 0 to 7 (water kept at 0).</summary>
    public static MapGenerator Random(int seed, int width, int height)
    {
        // The draws follow the loop order, column by column, so changing that order or adding a
        // draw changes the map a seed gives.
        var r = new RandomizerXorshift(seed);
        var classes = new int[width, height];
        var heights = new int[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var water = r.Value() < 0.35;
                // Upper bounds are exclusive: water takes class 0 or 1, land class 2 to 8.
                classes[x, y] = water ? r.Range(0, 2) : r.Range(2, 9);
                heights[x, y] = water ? 0 : r.Range(1, 8);
            }
        }
        var g = new MapGenerator();
        g.LoadTerrain(classes, heights);
        return g;
    }

    /// <summary>
    /// Drops the header row and each two-character row label, leaving the format that Load takes.
    /// </summary>
    public static string Rows(MapGenerator g) => string.Join("\n", g.GetMapRows().Skip(1).Select(r => ((string)r!)[2..]));
}
