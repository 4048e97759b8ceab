using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The kill test of the file store: a child process saves the progress, continue and settings files
/// over and over and is killed (SIGKILL) at a random moment, a few hundred times. After each kill every
/// file must hold a complete version no older than the one seen before, and once the next run has
/// started no temporary file may be left.
///   dotnet run -c Release --project tests/Hexfront.KillTest -- [ROUNDS] [SEED]
/// Not part of the test run: it takes a few minutes.
/// </summary>
public static class Program
{
    private static readonly string[] Files = { "mission", "continue" };
    private const string VersionKey = "KillTestVersion";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "write") return Write(args[1]);
        if (args.Length == 2 && args[0] == "start") return Start(args[1]);
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount & 0xFFFF;
        return Run(rounds, seed);
    }

    /// <summary>A version of a file: its number, then padding of a length that changes with it (up to about 2 MB).</summary>
    private static byte[] Content(string name, long version)
    {
        var pad = 200_000 + (int)(version * 7919 % 1_800_000);
        return Encoding.UTF8.GetBytes($"{{\"v\":{version},\"name\":\"{name}\",\"pad\":\"{new string((char)('a' + version % 26), pad)}\"}}");
    }

    /// <summary>The version a file holds when it is one whole version, else null.</summary>
    private static long? VersionOf(string name, byte[]? bytes)
    {
        if (bytes == null || !JsonReader.TryParse(bytes, out var v, out _) || v is not JsonDict d) return null;
        var version = JsonOperation.objectToLong(d.GetValueOrDefault("v"), -1);
        return version >= 0 && bytes.AsSpan().SequenceEqual(Content(name, version)) ? version : null;
    }

    // The child: saves every file again and again with growing versions until it is killed.
    private static int Write(string dir)
    {
        LocalFile.SetBasePath(dir);
        var version = Files.Max(f => VersionOf(f, LocalFile.Load(f)) ?? 0);
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            version++;
            foreach (var f in Files)
                if (LocalFile.Save(f, Content(f, version)) != 0) return 3;
            if (!StoredOptions.SetInt(VersionKey, (int)version)) return 3;
        }
    }

    // The next run: its first use of the data folder sweeps it.
    private static int Start(string dir)
    {
        LocalFile.SetBasePath(dir);
        return LocalFile.Load("mission") == null ? 4 : 0;
    }

    private static int Run(int rounds, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("hexfront-kill-").FullName;
        LocalFile.SetBasePath(dir);
        foreach (var f in Files) LocalFile.Save(f, Content(f, 0));
        StoredOptions.SetInt(VersionKey, 0);
        var seen = Files.ToDictionary(f => f, _ => 0L);
        var seenSetting = 0;
        var rng = new Random(seed);
        int midSave = 0, failures = 0;
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"kill test: {rounds} rounds, seed {seed}, folder {dir}");
        for (var r = 0; r < rounds; r++)
        {
            using (var child = Launch("write", dir))
            {
                if (child.StandardOutput.ReadLine() != "ready") { Console.WriteLine($"round {r}: the writer did not start"); return 2; }
                Thread.Sleep(rng.Next(0, 400));
                child.Kill();
                child.WaitForExit();
            }
            if (Directory.EnumerateFiles(dir, ".*.tmp").Any()) midSave++;

            foreach (var f in Files)
            {
                var v = VersionOf(f, File.Exists(Path.Combine(dir, f)) ? File.ReadAllBytes(Path.Combine(dir, f)) : null);
                if (v == null || v < seen[f])
                {
                    failures++;
                    Console.WriteLine($"round {r}: {f} is {(v == null ? "neither an old nor a new version" : $"version {v}, older than {seen[f]}")}");
                }
                else seen[f] = v.Value;
            }
            var settings = File.ReadAllBytes(Path.Combine(dir, StoredOptions.FileName));
            if (!JsonReader.TryParse(settings, out var sv, out _) || sv is not JsonDict sd || JsonOperation.objectToInt(sd.GetValueOrDefault(VersionKey), -1) < seenSetting)
            {
                failures++;
                Console.WriteLine($"round {r}: {StoredOptions.FileName} is damaged or went back");
            }
            else seenSetting = JsonOperation.objectToInt(sd[VersionKey], 0);

            using (var next = Launch("start", dir))
            {
                next.WaitForExit();
                if (next.ExitCode != 0) { failures++; Console.WriteLine($"round {r}: the next start failed ({next.ExitCode})"); }
            }
            var left = Directory.EnumerateFiles(dir, ".*").ToList();
            if (left.Count > 0)
            {
                failures++;
                Console.WriteLine($"round {r}: left after the next start: {string.Join(", ", left.Select(Path.GetFileName))}");
            }
            var others = Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Except(Files.Append(StoredOptions.FileName)).ToList();
            if (others.Count > 0)
            {
                failures++;
                Console.WriteLine($"round {r}: unexpected files: {string.Join(", ", others)}");
            }
        }
        Console.WriteLine($"{rounds} rounds in {watch.Elapsed.TotalSeconds:0} s: {midSave} killed with a temporary file on disk, " +
            $"last versions {string.Join(", ", Files.Select(f => f + " " + seen[f]))}, settings {seenSetting}; {failures} failures");
        if (failures == 0) Directory.Delete(dir, true);
        return failures == 0 ? 0 : 1;
    }

    private static Process Launch(string verb, string dir)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add(verb);
        psi.ArgumentList.Add(dir);
        psi.Environment[LocalFile.DataDirVariable] = dir;
        return Process.Start(psi)!;
    }
}
