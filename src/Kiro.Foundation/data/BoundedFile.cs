using System.Runtime.InteropServices;
using System.Text;

namespace Kiro;

/// <summary>
/// Reads a whole file named from outside (a map, an input script, a save): only a regular file, and
/// never more than a limit plus one byte, since the length a device or a pipe reports is 0 and
/// reading one whole would never end. Failures come back as a reason, never as an exception.
/// </summary>
public static class BoundedFile
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What is at a path, following links; a path whose kind cannot be told counts as a regular file.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return IsRegular(path) ? Kind.Regular : Kind.Other;
    }

    /// <summary>The whole file, or null with a reason ("not found", "is a directory", "is not a regular file", "is larger than").</summary>
    public static byte[]? Read(string path, long maxBytes, out string? error)
    {
        error = KindOf(path) switch
        {
            Kind.Missing => "not found",
            Kind.Directory => "is a directory",
            Kind.Other => "is not a regular file (a device, a pipe or a socket)",
            _ => null,
        };
        if (error != null) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            using var data = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - data.Length))) > 0)
            {
                data.Write(buffer, 0, n);
                if (data.Length > maxBytes)
                {
                    error = "is larger than " + SizeText(maxBytes);
                    return null;
                }
            }
            return data.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "unreadable: " + e.Message;
            return null;
        }
    }

    /// <summary>As <see cref="Read"/>, decoded as UTF-8; bytes that are not UTF-8 are refused, not replaced.</summary>
    public static string? ReadText(string path, long maxBytes, out string? error)
    {
        var bytes = Read(path, maxBytes, out error);
        if (bytes == null) return null;
        if (!TryDecodeUtf8(bytes, out var text))
        {
            error = "is not UTF-8 text";
            return null;
        }
        return text;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Decodes UTF-8 that must be valid throughout (a leading byte-order mark is dropped).</summary>
    public static bool TryDecodeUtf8(ReadOnlySpan<byte> bytes, out string text)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private static string SizeText(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20) + " MB" : bytes + " bytes";

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    // The one portable way to ask Linux for a file's type: statx's layout is the same on every architecture.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    private static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var buffer = new byte[256];
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return true;
            var mode = BitConverter.ToUInt16(buffer, 28);
            return (mode & TypeMask) == RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }
}
