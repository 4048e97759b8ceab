/*
 * Checks that BoundedFile reads regular files up to a size limit and refuses everything else with
 * a null result and a reason. Each test works in its own temporary directory, which Dispose
 * deletes with its contents. The device paths and the mkfifo command tie these tests to a
 * Unix-like system.
 */
using System.Diagnostics;
using System.Text;
using Kiro;

/// <summary>Files named from outside are read only when they are regular files, and never beyond their limit.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hexfront-bounded-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string MakeFifo()
    {
        var path = Path.Combine(dir, "pipe");
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} and {fifo} are placeholders that the test
    /// replaces with real paths.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("/dev/urandom", "is not a regular file")]
    [InlineData("/dev/null", "is not a regular file")]
    [InlineData("{dir}", "is a directory")]
    [InlineData("{dir}/missing.json", "not found")]
    [InlineData("{fifo}", "is not a regular file")]
    public void AnythingButARegularFileIsRefusedAtOnce(string path, string reason)
    {
        if (path == "{fifo}") path = MakeFifo(); // opening it for reading would wait for a writer for ever
        path = path.Replace("{dir}", dir);
        var watch = Stopwatch.StartNew();
        Assert.Null(BoundedFile.Read(path, 1 << 20, out var error));
        // Compares the beginning alone, so the message may carry more detail after the reason.
        Assert.Equal(reason, error![..reason.Length]);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void ARegularFileIsReadWholeUpToItsLimit()
    {
        var path = Path.Combine(dir, "map.json");
        File.WriteAllBytes(path, new byte[1000]);
        Assert.Equal(1000, BoundedFile.Read(path, 1000, out var error)!.Length);
        Assert.Null(error);
        // The limit is inclusive: 1000 bytes pass at 1000, but at 999 the file is refused whole,
        // not cut short.
        Assert.Null(BoundedFile.Read(path, 999, out error));
        Assert.Equal("is larger than 999 bytes", error);
        Assert.Null(BoundedFile.Read(path, 0, out error));
        Assert.Equal(BoundedFile.Kind.Regular, BoundedFile.KindOf(path));
    }

    [Fact]
    public void TextMustBeUtf8Throughout()
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' });
        // The three leading bytes are the UTF-8 byte order mark, which must not show up in the
        // text.
        Assert.Equal("ok", BoundedFile.ReadText(path, 100, out _));
        // 0xE9 begins a multi-byte sequence in UTF-8 but nothing follows it. The read must fail
        // rather than put in a replacement character.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("caf").Concat(new byte[] { 0xE9 }).ToArray());
        Assert.Null(BoundedFile.ReadText(path, 100, out var error));
        Assert.Equal("is not UTF-8 text", error);
    }
}
