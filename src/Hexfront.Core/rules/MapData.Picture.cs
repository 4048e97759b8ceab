/*
 * Turns map data into pictures and text for viewing. MakeMapTexture walks the hex grid, picks a
 * colour from the terrain table or from a building's side, and paints it into a MapTexture whose
 * sides are powers of two. ThermographyColor stands apart and mixes a colour from a fixed table.
 * The DumpMap overloads log one value per hex and expect the same x + z * mapx layout as the map
 * array.
 */
using System.Text;
using Kiro;

public partial class MapData
{
    /// <summary>An RGBA picture, 4 bytes per texel; texel row 0 is the bottom row, as textures count them.</summary>
    public sealed class MapTexture
    {
        public readonly int width;
        public readonly int height;
        public readonly byte[] pixels;

        public MapTexture(int width, int height)
        {
            this.width = width;
            this.height = height;
            pixels = new byte[width * height * 4];
        }

        public (byte r, byte g, byte b, byte a) GetPixel(int x, int row)
        {
            // Only the array bounds stop a bad x: x equal to width addresses the first texel of
            // the next row, so callers keep x below width.
            var i = (x + row * width) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        public void SetPixel(int x, int row, byte r, byte g, byte b, byte a)
        {
            var i = (x + row * width) * 4;
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
    }

    private static int PowerOfTwoAtLeast(int n)
    {
        // The search starts at 2, so 0, 1 and 2 all give 2, while 5 gives 8.
        var p = 2;
        while (p < n) p *= 2;
        return p;
    }

    /// <summary>The overview picture: one texel column per map column, two texel rows per hex, buildings in their side's colour.</summary>
    public MapTexture MakeMapTexture()
    {
        // The highest row painted is 2 * mapz, so the picture needs 2 * mapz + 1 rows; three map
        // rows ask for 8.
        var tex = new MapTexture(PowerOfTwoAtLeast(mapx), PowerOfTwoAtLeast(2 * mapz + 2));
        var colors = GameData.colors;
        for (var z = 0; z < mapz; z++)
            for (var x = 0; x < mapx; x++)
            {
                var chip = map[x + z * mapx];
                var c = chip.type >= 0 && chip.type < hexInfo.Length ? hexInfo[chip.type].color : new HexColor(0, 0, 0, 1);
                var rgba = (ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                // There is no early exit, so the last matching building decides the colour. A side
                // outside the colour table leaves the terrain colour.
                foreach (var b in buildings)
                    if (b.x == x && b.z == z && b.s >= 0 && b.s < colors.Length)
                        rgba = (colors[b.s].r, colors[b.s].g, colors[b.s].b, colors[b.s].a);
                // Map rows count downwards and texel rows upwards, hence the flip.
                var j = mapz - 1 - z;
                // Odd columns sit half a hex lower, which is one texel. With mapz 3 and z 0,
                // column 0 fills rows 5 and 6, column 1 rows 4 and 5.
                var row = (x & 1) == 1 ? 2 * j : 2 * j + 1;
                tex.SetPixel(x, row, rgba.Item1, rgba.Item2, rgba.Item3, rgba.Item4);
                tex.SetPixel(x, row + 1, rgba.Item1, rgba.Item2, rgba.Item3, rgba.Item4);
            }
        return tex;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static readonly int[,] thermoStops =
    {
        { 0, 12, 90, 160, 200, 225, 240, 250, 250, 250, 250, 250 },
        { 0, 0, 0, 0, 0, 40, 90, 140, 190, 240, 250, 250 },
        { 0, 120, 150, 150, 120, 10, 0, 0, 10, 120, 250, 250 },
    };

    /// <summary>Debug colour ramp for a value 0..1 (r, g, b, a as 0..1 floats).</summary>
    public static HexColor ThermographyColor(float v)
    {
        var t = Math.Clamp(v, 0f, 1f) * 10f;
        // At v = 1 the index is 10 and column 11 is still read, so the table needs its twelfth
        // column. For v = 0.25, t is 2.5 and red is halfway between 90 and 160, 125 / 250 = 0.5.
        var i = Math.Min((int)t, 10);
        var f = t - i;
        float C(int ch) => (thermoStops[ch, i] * (1 - f) + thermoStops[ch, i + 1] * f) / 250f;
        return new HexColor(C(0), C(1), C(2), 1);
    }

    public void DumpMap(float[] values)
    {
        var sb = new StringBuilder();
        for (var z = 0; z < mapz; z++)
        {
            for (var x = 0; x < mapx; x++) sb.Append(values[x + z * mapx].ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            sb.Append('\n');
        }
        sb.Append(':');
        Log.Info(sb.ToString());
    }

    public void DumpMap(int[] values)
    {
        var sb = new StringBuilder();
        for (var z = 0; z < mapz; z++)
        {
            for (var x = 0; x < mapx; x++)
            {
                // Negative values print as dashes and others show only their low byte: 300 prints
                // as 2c.
                var v = values[x + z * mapx];
                sb.Append(v < 0 ? "-- " : (v & 0xff).ToString("x2") + " ");
            }
            sb.Append('\n');
        }
        sb.Append(":\n\n");
        Log.Info(sb.ToString());
    }
}
