using System.Text;

namespace Kiro;

/// <summary>
/// Whole-file read, write and delete by name in the application's data folder. Names are relative
/// ("mission", "maps/edit"); one that would leave the folder is refused. Failures never reach the
/// caller: they write one error line (with the system's reason) and give an empty result.
/// A save goes through a hidden temporary file beside its target; temporary files left by killed
/// runs are removed on the first use of a data folder in a run and before each save of their target.
/// </summary>
public static class LocalFile
{
    public const string ApplicationId = "hexfront";

    /// <summary>Environment variable that moves the data folder (tests and CI point it at a temporary folder).</summary>
    public const string DataDirVariable = "HEXFRONT_DATA_DIR";

    /// <summary>Command-line flag that moves the data folder; it wins over the environment.</summary>
    public const string DataDirFlag = "--data-dir";

    /// <summary>Largest file <see cref="Load"/> reads; saves are far smaller.</summary>
    public const long MaxLoadBytes = 64L << 20;

    private static string? basePath;
    private static string? sweptPath;
    private static int tempCounter;

    /// <summary>Temporary files this process is writing now: the sweep never takes them.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> writing = new(StringComparer.Ordinal);

    /// <summary>Wraps the stream a save writes through; lets tests fail a save part-way.</summary>
    internal static Func<Stream, Stream>? WrapSaveStream;

    /// <summary>
    /// The data folder, ending in "/": the folder set by <see cref="SetBasePath"/>, else
    /// $HEXFRONT_DATA_DIR, else $XDG_DATA_HOME/hexfront/, else ~/.local/share/hexfront/.
    /// </summary>
    public static string BasePath => basePath ??= FindBasePath(Environment.GetEnvironmentVariable);

    /// <summary>The data folder, swept of stale temporary files the first time this run uses it.</summary>
    private static string UsedBasePath()
    {
        var folder = BasePath;
        if (sweptPath != folder)
        {
            sweptPath = folder;
            RemoveStaleTemporaryFiles(folder, null);
        }
        return folder;
    }

    /// <summary>Moves the data folder for the rest of the run (swept again at its next use); null goes back to the environment's choice.</summary>
    public static void SetBasePath(string? folder)
    {
        basePath = string.IsNullOrEmpty(folder) ? null : WithSlash(Path.GetFullPath(folder));
        sweptPath = null;
    }

    internal static string FindBasePath(Func<string, string?> env)
    {
        var overridden = env(DataDirVariable);
        if (!string.IsNullOrEmpty(overridden)) return WithSlash(Path.GetFullPath(overridden));
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
            xdg = Path.Combine(home, ".local", "share");
        }
        return WithSlash(Path.Combine(Path.GetFullPath(xdg), ApplicationId));
    }

    private static string WithSlash(string folder) => folder.EndsWith('/') ? folder : folder + "/";

    /// <summary>
    /// Takes "--data-dir DIR" or "--data-dir=DIR" out of the arguments and applies it; rest is what
    /// remains. False with an error text when the flag has no folder.
    /// </summary>
    public static bool TryApplyDataDirArgument(string[] args, out string[] rest, out string? error)
    {
        var kept = new List<string>(args.Length);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string? folder = null;
            if (args[i] == DataDirFlag)
            {
                if (i + 1 >= args.Length || args[i + 1].Length == 0)
                {
                    error = DataDirFlag + " needs a folder";
                    rest = args;
                    return false;
                }
                folder = args[++i];
            }
            else if (args[i].StartsWith(DataDirFlag + "=", StringComparison.Ordinal))
            {
                folder = args[i][(DataDirFlag.Length + 1)..];
                if (folder.Length == 0)
                {
                    error = DataDirFlag + " needs a folder";
                    rest = args;
                    return false;
                }
            }
            if (folder != null) SetBasePath(folder);
            else kept.Add(args[i]);
        }
        rest = kept.ToArray();
        return true;
    }

    /// <summary>A relative name of "/"-separated pieces, none empty, "." or "..", no backslash or NUL.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name.Contains('\\') || name.Contains('\0')) return false;
        foreach (var piece in name.Split('/'))
            if (piece.Length == 0 || piece == "." || piece == "..") return false;
        return true;
    }

    /// <summary>The full path of a name inside the data folder, or null (with an error line) when the name is refused.</summary>
    public static string? GetFullPath(string? path)
    {
        if (!IsSafeName(path))
        {
            Log.Error("Invalid File Name : " + path);
            return null;
        }
        return UsedBasePath() + path;
    }

    /// <summary>
    /// The whole file, or null when it is missing (no log line) or cannot be read: not a regular file,
    /// larger than <see cref="MaxLoadBytes"/>, or refused by the system.
    /// </summary>
    public static byte[]? Load(string? filename)
    {
        var full = GetFullPath(filename);
        if (full == null || BoundedFile.KindOf(full) == BoundedFile.Kind.Missing) return null;
        var bytes = BoundedFile.Read(full, MaxLoadBytes, out var why);
        if (bytes == null) Log.Error("Load Failed : " + filename + " (" + why + ")");
        return bytes;
    }

    /// <summary>Whether anything (a file, a folder) stands at the name, readable or not.</summary>
    public static bool Exists(string? filename)
    {
        if (!IsSafeName(filename)) return false;
        var full = GetFullPath(filename)!;
        return BoundedFile.KindOf(full) != BoundedFile.Kind.Missing;
    }

    /// <summary>
    /// Moves a file out of the way under the first free name of name + suffix, then name + suffix + ".2",
    /// ".3"...; the new name, or null (with an error line) when nothing could be moved.
    /// </summary>
    public static string? SetAside(string? filename, string suffix)
    {
        var full = GetFullPath(filename);
        if (full == null) return null;
        for (var n = 1; n <= 999; n++)
        {
            var name = filename + suffix + (n == 1 ? "" : "." + n);
            var target = BasePath + name;
            if (BoundedFile.KindOf(target) != BoundedFile.Kind.Missing) continue;
            try
            {
                File.Move(full, target, overwrite: false);
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (BoundedFile.KindOf(target) != BoundedFile.Kind.Missing) continue;
                Log.Error("Set Aside Failed : " + filename + " (" + e.Message + ")");
                return null;
            }
        }
        Log.Error("Set Aside Failed : " + filename + " (no free name)");
        return null;
    }

    /// <summary>
    /// Replaces the file with data: 0 when written, -1 on an input/output error, -2 on any other error.
    /// The bytes go to a temporary file in the same folder, reach the disk, and are then renamed over
    /// the target, so a failure at any point leaves the old file whole.
    /// </summary>
    public static int Save(string? filename, byte[]? data, bool nobackup = false)
    {
        var full = GetFullPath(filename);
        if (full == null) return -2;
        if (data == null)
        {
            Log.Error("Save Exception : " + filename);
            return -2;
        }
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error("Directory.CreateDirectory Error : " + folder + " (" + e.Message + ")");
            }
        }
        RemoveStaleTemporaryFiles(folder, Path.GetFileName(full));
        var temp = TempPath(full, Interlocked.Increment(ref tempCounter));
        writing[temp] = 0;
        try
        {
            // A file of that name can only be left over from a killed run that had the same
            // process id: it is overwritten, else every later save of the name would fail.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var stream = WrapSaveStream?.Invoke(file) ?? file;
                stream.Write(data);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return 0;
        }
        catch (IOException e)
        {
            Log.Error("Save IO Error : " + filename + " (" + e.Message + ")");
            RemoveQuietly(temp);
            return -1;
        }
        catch (Exception e)
        {
            Log.Error("Save Exception : " + filename + " (" + e.Message + ")");
            RemoveQuietly(temp);
            return -2;
        }
        finally
        {
            writing.TryRemove(temp, out _);
        }
    }

    /// <summary>
    /// Removes the temporary files of our own naming in a folder (of one target, or of all) whose
    /// writer cannot still be running: its process is gone, or it is this process and no save of
    /// this process writes it. Files of other names are never touched. The number removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder, string? target)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, "." + (target ?? "") + "*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in candidates)
        {
            if (!TryParseTempName(Path.GetFileName(path), target, out var pid)) continue;
            var stale = pid == Environment.ProcessId ? !writing.ContainsKey(path) : !ProcessRunning(pid);
            if (!stale) continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Stale Temporary File Kept : " + path + " (" + e.Message + ")");
            }
        }
        return removed;
    }

    /// <summary>"." + target + "." + process id + "-" + serial + ".tmp", the shape <see cref="TempPath"/> gives.</summary>
    internal static bool TryParseTempName(string file, string? target, out int pid)
    {
        pid = 0;
        if (!file.StartsWith('.') || !file.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var core = file[1..^4];
        var dot = core.LastIndexOf('.');
        if (dot < 1) return false;
        if (target != null && core[..dot] != target) return false;
        var tail = core[(dot + 1)..];
        var dash = tail.IndexOf('-');
        if (dash < 1 || dash == tail.Length - 1) return false;
        foreach (var c in tail.Remove(dash, 1))
            if (!char.IsAsciiDigit(c)) return false;
        return int.TryParse(tail.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid)
            && int.TryParse(tail.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    private static bool ProcessRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The temporary file of a save: hidden, beside the target, unique to this process and save.</summary>
    internal static string TempPath(string full, int serial) =>
        Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "-" + serial + ".tmp");

    /// <summary>The serial number of the latest save's temporary file.</summary>
    internal static int LastTempSerial => Volatile.Read(ref tempCounter);

    private static void RemoveQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void Delete(string? filename)
    {
        if (string.IsNullOrEmpty(filename)) return;
        var full = GetFullPath(filename);
        if (full == null || !File.Exists(full)) return;
        try { File.Delete(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Delete Exception : " + filename + " (" + e.Message + ")");
        }
    }

    /// <summary>The file's size in bytes; 0 when it is missing or unreadable.</summary>
    public static long Length(string? filename)
    {
        var full = GetFullPath(filename);
        if (full == null || !File.Exists(full)) return 0;
        try { return new FileInfo(full).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Length Exception : " + filename + " (" + e.Message + ")");
            return 0;
        }
    }

    /// <summary>
    /// Symmetric scrambler: each byte XOR the next value 0..255 of a generator seeded with the sum
    /// of the key's UTF-8 bytes; applying it twice with the same key restores the data.
    /// </summary>
    public static void SimpleCrypto(byte[]? data, string? key)
    {
        if (data == null || string.IsNullOrEmpty(key)) return;
        var seed = 0;
        foreach (var b in Encoding.UTF8.GetBytes(key)) seed += b;
        var state = unchecked((uint)seed);
        for (var i = 0; i < data.Length; i++)
        {
            state = unchecked(state * 1664525u + 1013904223u);
            data[i] ^= (byte)(state >> 24);
        }
    }
}
