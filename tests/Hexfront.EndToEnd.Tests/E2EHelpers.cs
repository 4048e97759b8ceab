/*
 * RunGame starts the game as a child process with its own data folder and returns its exit code
 * and output; Screenshot builds on it and hands the written PNG to Png.Read, which yields an
 * Image. Tests then query the Image for single pixels, regions, brightness or colour variety. The
 * PNG decoder covers only the formats it names and throws on others, so a change in how the game
 * writes pictures shows up as an error. The two attributes share E2E.HasDisplay to skip window
 * tests.
 */
using System.Diagnostics;
using System.IO.Compression;

/// <summary>A test that opens real windows: skipped when there is no display (DISPLAY unset).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // A non-null Skip is what makes xunit report the test as skipped with this reason instead
        // of running it.
        if (!E2E.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>Launches the game binary that is built beside the tests and reads back what it wrote.</summary>
public static class E2E
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs `hexfront ARGS` in the test output folder with a private data folder; kills it after <paramref name="timeoutSeconds"/>.</summary>
    public static Result RunGame(IEnumerable<string> args, int timeoutSeconds = 60, string? dataDir = null)
    {
        var dir = AppContext.BaseDirectory;
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(dir, "hexfront.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A temp folder is made only when the caller names none; pass one to inspect the files
        // afterwards or to share them between runs.
        psi.Environment["HEXFRONT_DATA_DIR"] = dataDir ?? TempDir("data");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. Waiting for the exit first could hang,
        // because a child blocks once a pipe's buffer is full.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed because a surviving grandchild could hold the pipes open,
            // and the reads below would then not finish.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // Exit code -1 marks a timeout, so a caller checking for 0 or 1 fails, with the output
            // so far to show why.
            return new Result(-1, outTask.Result, errTask.Result + "\n(timed out)");
        }
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }

    /// <summary>A fresh empty folder under the system temp folder.</summary>
    public static string TempDir(string tag)
    {
        // Eight hex digits of a new GUID keep runs and parallel tests apart; nothing here deletes
        // the folder afterwards.
        var d = Path.Combine(Path.GetTempPath(), "hexfront-e2e-" + tag + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Renders <paramref name="frames"/> frames with the extra arguments and returns the screenshot.</summary>
    public static Image Screenshot(string name, int frames, params string[] extraArgs)
    {
        var file = Path.Combine(TempDir("shot"), name + ".png");
        // The screenshot arguments go after the caller's own, and the run gets RunGame's default
        // limit of 60 seconds.
        var args = new List<string>(extraArgs) { "--screenshot", file, "--frames", frames.ToString() };
        var r = RunGame(args);
        Assert.True(r.ExitCode == 0, $"game exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(file), "no screenshot written\n" + r.StdErr);
        var img = Png.Read(file);
        img.Path = file;
        return img;
    }
}

/// <summary>RGBA pixels, row 0 at the top.</summary>
public sealed class Image
{
    public int Width, Height;
    public byte[] Rgba = Array.Empty<byte>();
    public string Path = "";

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        // Four bytes a pixel, row after row: in a picture 1280 wide, (2, 1) starts at (1280 + 2) *
        // 4 = 5128. Callers must keep x and y inside the picture.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Mean brightness (0 to 255) of the square of half-side <paramref name="half"/> around a point, clipped to the picture.</summary>
    public double Brightness(int cx, int cy, int half)
    {
        double sum = 0;
        var n = 0;
        // The far edge is excluded, so half 2 covers 4×4 pixels. The square has to overlap the
        // picture, or there is nothing to average.
        for (var y = Math.Max(0, cy - half); y < Math.Min(Height, cy + half); y++)
            for (var x = Math.Max(0, cx - half); x < Math.Min(Width, cx + half); x++)
            {
                var (r, g, b, _) = At(x, y);
                sum += r + g + b;
                n++;
            }
        // The sum holds three channels for each pixel, hence 3 * n; alpha is left out.
        return sum / (3.0 * n);
    }

    /// <summary>Whether both pictures hold exactly the same pixels in the square around a point.</summary>
    public bool SameRegion(Image other, int cx, int cy, int half)
    {
        // Unlike Brightness this does not clip, so the square must lie inside both pictures.
        for (var y = cy - half; y < cy + half; y++)
            for (var x = cx - half; x < cx + half; x++)
                if (At(x, y) != other.At(x, y)) return false;
        return true;
    }

    /// <summary>How many different colours (coarsened to 4 bits a channel) the picture holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the top four bits of each channel into one 12-bit key and ignores alpha: (255,
        // 128, 16) becomes 15, 8, 1, which is 0xF81. Small shading differences therefore mostly
        // count as one colour.
        for (var i = 0; i < Rgba.Length; i += 4)
            seen.Add((Rgba[i] >> 4) << 8 | (Rgba[i + 1] >> 4) << 4 | (Rgba[i + 2] >> 4));
        return seen.Count;
    }
}

/// <summary>Reads 8-bit RGB/RGBA, non-interlaced PNG files (what the game writes).</summary>
public static class Png
{
    public static Image Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Starts behind the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The image data may be split over several IDAT chunks that form a single zlib stream, so
        // they are joined before anything is decompressed.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            var len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            if (type == "IHDR")
            {
                width = BigEndian(data, body);
                height = BigEndian(data, body + 4);
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNG");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Steps over the chunk's data and its 4-byte checksum, which is not verified. An IHDR
            // at 8 has its body at 16 and 13 bytes of data, so the next chunk starts at 33.
            pos = body + len + 4;
        }
        // Colour type 2 is RGB and 6 is RGBA; palette and greyscale pictures are rejected.
        var channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("PNG colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var img = new Image { Width = width, Height = height, Rgba = new byte[width * height * 4] };
        for (var y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by stride bytes. With 2 RGB pixels the stride
            // is 6 and rows start at 0, 7 and 14.
            var off = y * (stride + 1);
            var filter = src[off];
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the one above, c the one above
                // left. Neighbours outside the picture count as 0: left ones by the test on i,
                // upper ones because prev starts out zeroed.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                var x = src[off + 1 + i];
                // Filters work on bytes modulo 256, so the casts must wrap. The average in filter
                // 3 is taken in int first: a 200 and b 100 give 150, and x 200 then gives 350,
                // stored as 94.
                cur[i] = filter switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("PNG filter " + filter),
                };
            }
            for (var px = 0; px < width; px++)
            {
                var d = (y * width + px) * 4;
                img.Rgba[d] = cur[px * channels];
                img.Rgba[d + 1] = cur[px * channels + 1];
                img.Rgba[d + 2] = cur[px * channels + 2];
                img.Rgba[d + 3] = channels == 4 ? cur[px * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Most significant byte first: 0, 0, 5, 0 gives 1280.
    /// </summary>
    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For a 10, b 20, c 15 the estimate is 15, so c
        // wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must go to a, then b, then c, as the PNG format prescribes; another order would
        // decode wrong bytes.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A table of window tests: skipped when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!E2E.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
