/*
 * Pins how LocalFile finds its data folder, checks names, and saves, loads, deletes and sets aside
 * files. The base path and WrapSaveStream are static, so these tests belong to the collection that
 * runs one at a time, and each works in its own temporary folder. Failures are provoked by
 * wrapping the save stream or by putting something in the way on disk. They show in Save's result
 * (0 for success, -1 for an IO error, -2 for anything else) and in the captured log.
 */
using System.Text;
using Kiro;

[Collection(DataFolderCollection.Name)]
public sealed class LocalFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder is made and set as the base
    /// path before the test body runs.
    /// </summary>
    private readonly TempDataFolder _dir = new();

    public void Dispose()
    {
        // The hook is static and would outlive the test; left in place, it would make later saves
        // fail.
        LocalFile.WrapSaveStream = null;
        _dir.Dispose();
    }

    [Fact]
    public void BasePathIsTheFolderWithATrailingSlash()
    {
        Assert.Equal(_dir.Path + "/", LocalFile.BasePath);
        Assert.Equal(_dir.Path + "/mission", LocalFile.GetFullPath("mission"));
    }

    /// <summary>
    /// HEXFRONT_DATA_DIR wins and is used as it is. Next comes XDG_DATA_HOME with "hexfront" added,
    /// but only if it is an absolute path, and last a folder under HOME. An empty variable counts
    /// as unset.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/x", "/home/p", "/tmp/mine/")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/hexfront/")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/hexfront/")]
    [InlineData("", "", "/home/p", "/home/p/.local/share/hexfront/")]
    public void DataFolderComesFromTheEnvironment(string? dataDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["HEXFRONT_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in as a function, so the cases leave the environment of the test
        // process alone.
        Assert.Equal(expected, LocalFile.FindBasePath(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The second text is shorter than the first, so a save that only wrote over the old bytes
    /// would leave a tail and a length above 3. Loading, measuring or deleting a file that does not
    /// exist is no error and logs nothing.
    /// </summary>
    [Fact]
    public void SaveLoadLengthDelete()
    {
        using var log = Log.Capture();
        Assert.Null(LocalFile.Load("mission"));
        Assert.Equal(0, LocalFile.Length("mission"));
        Assert.Equal(0, LocalFile.Save("mission", Encoding.UTF8.GetBytes("a longer old text"), false));
        Assert.Equal(0, LocalFile.Save("mission", Encoding.UTF8.GetBytes("new"), false));
        Assert.Equal("new", Encoding.UTF8.GetString(LocalFile.Load("mission")!));
        Assert.Equal(3, LocalFile.Length("mission"));
        LocalFile.Delete("mission");
        Assert.False(File.Exists(_dir.File("mission")));
        LocalFile.Delete("mission");
        LocalFile.Delete("");
        LocalFile.Delete(null);
        Assert.Empty(log.Lines);
        // The folder is empty, so the saves left no temporary file behind either.
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// An empty file gives an empty array, which callers can tell from the null of a missing one.
    /// </summary>
    [Fact]
    public void EmptyFileLoadsAsEmptyBytes()
    {
        File.WriteAllBytes(_dir.File("continue"), Array.Empty<byte>());
        Assert.Empty(LocalFile.Load("continue")!);
    }

    [Fact]
    public void SaveCreatesSubFolders()
    {
        Assert.Equal(0, LocalFile.Save("maps/edit/one", new byte[] { 1, 2 }, false));
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(_dir.File("maps/edit/one")));
    }

    /// <summary>
    /// The check goes by the form of the name and not by where it ends up: "a/./b" would stay
    /// inside the folder and is refused all the same, like a backslash or an empty part.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("dir/")]
    public void NamesLeavingTheFolderAreRefused(string name)
    {
        using var log = Log.Capture();
        Assert.Equal(-2, LocalFile.Save(name, new byte[] { 1 }, false));
        Assert.Null(LocalFile.Load(name));
        Assert.Equal(0, LocalFile.Length(name));
        Assert.All(log.Lines, l => Assert.Equal("Invalid File Name : " + name, l.Message));
        // Save, Load and Length log one line each. The count is needed because Assert.All also
        // passes on an empty list.
        Assert.Equal(3, log.Lines.Count);
        Assert.False(File.Exists(Path.Combine(_dir.Path, "..", "outside")));
    }

    /// <summary>
    /// Acts like a disk that fills up: the first failAfter bytes reach the inner stream, then the
    /// write throws. The limit covers all writes together, so with 4 a write of 24 bytes passes 4
    /// on and fails. Dispose is not overridden, so closing this stream does not close the inner
    /// one.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;
        /// <summary>
        /// Both forms of Write end in the span one, so they count against the same limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, failAfter - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            // Thrown only after the part that fits was written, so the inner stream really holds
            // cut-off data.
            if (buffer.Length > room) throw new IOException("disk full");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// This holds only if Save writes to another file and puts it in place once it is complete.
    /// Writing straight into the target would leave its first 4 bytes as "new ".
    /// </summary>
    [Fact]
    public void AFailurePartWayLeavesTheOldFileWhole()
    {
        Assert.Equal(0, LocalFile.Save("continue", Encoding.UTF8.GetBytes("old progress"), false));
        LocalFile.WrapSaveStream = s => new FailingStream(s, 4);
        using var log = Log.Capture();
        Assert.Equal(-1, LocalFile.Save("continue", Encoding.UTF8.GetBytes("new progress that is cut"), false));
        Assert.Equal("old progress", File.ReadAllText(_dir.File("continue")));
        Assert.Equal(new[] { "Save IO Error : continue (disk full)" }, log.Messages);
        // The target is the only file left, so the half-written temporary one was removed as well.
        Assert.Equal(new[] { "continue" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Asking TempPath for the serial after LastTempSerial gives the name the next save will use,
    /// so the clash is certain. The old content is longer than the new, so a tail left from it
    /// would show.
    /// </summary>
    [Fact]
    public void ATemporaryFileLeftByAKilledRunDoesNotBlockTheNextSave()
    {
        // The killed run had the process id this one has now.
        var stale = LocalFile.TempPath(LocalFile.GetFullPath("continue")!, LocalFile.LastTempSerial + 1);
        File.WriteAllText(stale, "the longer half of an old save");
        Assert.Equal(0, LocalFile.Save("continue", Encoding.UTF8.GetBytes("new"), false));
        Assert.Equal("new", File.ReadAllText(_dir.File("continue")));
        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// Null data is refused before the stream is wrapped: its log line has no reason in brackets,
    /// while the thrown exception's line ends in "(boom)".
    /// </summary>
    [Fact]
    public void OtherFailuresAnswerMinusTwoAndKeepTheOldFile()
    {
        Assert.Equal(0, LocalFile.Save("mission", new byte[] { 7 }, false));
        LocalFile.WrapSaveStream = _ => throw new InvalidOperationException("boom");
        using var log = Log.Capture();
        Assert.Equal(-2, LocalFile.Save("mission", new byte[] { 8 }, false));
        Assert.Equal(-2, LocalFile.Save("mission", null, false));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(_dir.File("mission")));
        Assert.Equal(new[] { "Save Exception : mission (boom)", "Save Exception : mission" }, log.Messages);
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// The folder in the target's place makes the save fail as an IO error, and the temporary file
    /// must still be cleaned up. The system words the reason, so only the start of the line is
    /// compared.
    /// </summary>
    [Fact]
    public void SaveOverAFolderFailsWithoutHarm()
    {
        Directory.CreateDirectory(_dir.File("busy"));
        using var log = Log.Capture();
        Assert.Equal(-1, LocalFile.Save("busy", new byte[] { 1 }, false));
        Assert.True(Directory.Exists(_dir.File("busy")));
        Assert.Single(log.Messages, m => m.StartsWith("Save IO Error : busy (", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// A failed folder creation is logged but does not end the save, which goes on and fails by
    /// itself. That gives two lines in this order and the result -1.
    /// </summary>
    [Fact]
    public void AFolderThatCannotBeMadeIsLoggedAndTheSaveFails()
    {
        File.WriteAllText(_dir.File("maps"), "a file where the folder should be");
        using var log = Log.Capture();
        Assert.Equal(-1, LocalFile.Save("maps/one", new byte[] { 1 }, false));
        Assert.Equal(2, log.Messages.Count);
        Assert.StartsWith("Directory.CreateDirectory Error : " + _dir.File("maps") + " (", log.Messages[0]);
        Assert.StartsWith("Save IO Error : maps/one (", log.Messages[1]);
        Assert.Equal("a file where the folder should be", File.ReadAllText(_dir.File("maps")));
    }

    /// <summary>
    /// UnauthorizedAccessException does not derive from IOException, so it counts among the other
    /// failures: -2 and the "Save Exception" line.
    /// </summary>
    [Fact]
    public void TheSystemsReasonForAFailedSaveIsLogged()
    {
        LocalFile.WrapSaveStream = _ => throw new IOException("No space left on device");
        using var log = Log.Capture();
        Assert.Equal(-1, LocalFile.Save("continue", new byte[] { 1 }, false));
        Assert.Equal(new[] { (LogLevel.Error, "Save IO Error : continue (No space left on device)") }, log.Lines);
        LocalFile.WrapSaveStream = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        Assert.Equal(-2, LocalFile.Save("continue", new byte[] { 1 }, false));
        Assert.Equal("Save Exception : continue (Access to the path is denied.)", log.Messages[^1]);
    }

    /// <summary>
    /// Runs a command that ends at once and returns its id after the exit, to serve as the id of a
    /// writer that is no longer running.
    /// </summary>
    private static int ExitedProcessId()
    {
        using var p = System.Diagnostics.Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void StaleTemporaryFilesAreRemovedAtTheFirstUseOfTheFolderAndOnlyThose()
    {
        // A live process whose id marks a file as still being written. It sleeps far longer than
        // the test should take.
        using var running = System.Diagnostics.Process.Start("sleep", "60")!;
        try
        {
            var gone = ExitedProcessId();
            // Builds the name of a temporary file: a dot, the target, the writer's process id, a
            // serial and ".tmp".
            string Temp(string target, int pid, int serial) => _dir.File("." + target + "." + pid + "-" + serial + ".tmp");
            // Three files come from a writer that has ended. The fourth bears this process's own
            // id with a serial far beyond those handed out here, so it must stem from an earlier
            // run that had the same id.
            var stale = new[] { Temp("continue", gone, 3), Temp("mission", gone, 41), Temp("settings.json", gone, 1), Temp("mission", Environment.ProcessId, 999999) };
            // Apart from the live writer's file, these names miss the pattern in one way each: no
            // process id, no leading dot, another ending or an id that is not a number. The last
            // is an ordinary save.
            var kept = new[]
            {
                Temp("mission", running.Id, 2), // its writer may still be at work
                _dir.File(".mission.tmp"), _dir.File("mission.7-1.tmp"), _dir.File(".notes.txt"), _dir.File(".mission.x-1.tmp"), _dir.File("mission"),
            };
            foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "half a save");
            Directory.CreateDirectory(_dir.File("maps"));
            File.WriteAllText(Path.Combine(_dir.File("maps"), ".one." + gone + "-1.tmp"), "in a sub-folder: swept when one is saved");

            // a new run starts on this folder
            LocalFile.SetBasePath(_dir.Path);
            // This is the first use of the folder after SetBasePath, so it has to come before the
            // checks on what was swept.
            Assert.Equal("half a save", Encoding.UTF8.GetString(LocalFile.Load("mission")!));
            Assert.All(stale, f => Assert.False(File.Exists(f), f));
            Assert.All(kept, f => Assert.True(File.Exists(f), f));
            // The load left the sub-folder alone. Its stale file goes only with the save into
            // "maps" below, after which "one" is the sole file there.
            Assert.Single(Directory.GetFiles(_dir.File("maps")));
            Assert.Equal(0, LocalFile.Save("maps/one", new byte[] { 1 }));
            Assert.Equal(new[] { "one" }, Directory.GetFiles(_dir.File("maps")).Select(Path.GetFileName));
        }
        finally
        {
            // Done in the finally block so that a failed check does not leave the sleeping process
            // behind.
            running.Kill();
            running.WaitForExit();
        }
    }

    /// <summary>
    /// Opening a pipe that has no writer would block the read, so Load has to look at the kind of
    /// file before opening it. Exists still answers true for both kinds, so a null from Load does
    /// not mean that the name is free.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a directory")]
    [InlineData("pipe", "is not a regular file")]
    public void ANameThatIsNotARegularFileLoadsAsNothingWithAReason(string kind, string reason)
    {
        var path = _dir.File("mission");
        if (kind == "folder") Directory.CreateDirectory(path);
        else System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        using var log = Log.Capture();
        Assert.Null(LocalFile.Load("mission"));
        Assert.True(LocalFile.Exists("mission"));
        Assert.Equal(new[] { "Load Failed : mission (" + reason + (kind == "pipe" ? " (a device, a pipe or a socket))" : ")") }, log.Messages);
    }

    /// <summary>
    /// The file is renamed and the new name returned. A taken name gets a number starting at 2, so
    /// the earlier copy is kept. With nothing to set aside the answer is null with one log line.
    /// </summary>
    [Fact]
    public void SetAsideFindsAFreeName()
    {
        File.WriteAllText(_dir.File("mission"), "first");
        Assert.Equal("mission.damaged", LocalFile.SetAside("mission", ".damaged"));
        File.WriteAllText(_dir.File("mission"), "second");
        Assert.Equal("mission.damaged.2", LocalFile.SetAside("mission", ".damaged"));
        Assert.False(LocalFile.Exists("mission"));
        Assert.Equal(("first", "second"), (File.ReadAllText(_dir.File("mission.damaged")), File.ReadAllText(_dir.File("mission.damaged.2"))));
        using var log = Log.Capture();
        Assert.Null(LocalFile.SetAside("mission", ".damaged"));
        Assert.Single(log.Messages);
    }

    /// <summary>
    /// The folder may follow as its own argument or after "=". Either form is removed from the
    /// rest, whose order is kept, and the base path changes at once. A flag without a folder gives
    /// false and an error text.
    /// </summary>
    [Fact]
    public void DataDirArgumentIsTakenOutAndApplied()
    {
        var other = Path.Combine(_dir.Path, "other");
        Assert.True(LocalFile.TryApplyDataDirArgument(new[] { "--x", "--data-dir", other, "y" }, out var rest, out _));
        Assert.Equal(new[] { "--x", "y" }, rest);
        Assert.Equal(other + "/", LocalFile.BasePath);
        Assert.True(LocalFile.TryApplyDataDirArgument(new[] { "--data-dir=" + _dir.Path }, out rest, out _));
        Assert.Empty(rest);
        Assert.Equal(_dir.Path + "/", LocalFile.BasePath);
        Assert.False(LocalFile.TryApplyDataDirArgument(new[] { "--data-dir" }, out _, out var error));
        Assert.Equal("--data-dir needs a folder", error);
    }

    /// <summary>
    /// The array is changed in place, hence the clone to compare with. A second pass with the same
    /// key restores the bytes, while an empty or null key leaves them as they are and null data is
    /// accepted.
    /// </summary>
    [Fact]
    public void SimpleCryptoIsItsOwnInverse()
    {
        var plain = Encoding.UTF8.GetBytes("progress data");
        var data = (byte[])plain.Clone();
        LocalFile.SimpleCrypto(data, "key");
        Assert.NotEqual(plain, data);
        LocalFile.SimpleCrypto(data, "key");
        Assert.Equal(plain, data);
        LocalFile.SimpleCrypto(data, "");
        LocalFile.SimpleCrypto(data, null);
        LocalFile.SimpleCrypto(null, "key");
        Assert.Equal(plain, data);
    }
}
