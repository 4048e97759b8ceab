/*
 * Checks that options stored through the static StoredOptions class survive a reload, fall back to
 * defaults, and report failed writes. Each test gets its own temporary data folder, because xUnit
 * builds a new instance per test and disposes it afterwards. StoredOptions is static state shared
 * by the tests, so the class joins a collection, whose tests xUnit does not run in parallel.
 */
using Kiro;

[Collection(DataFolderCollection.Name)]
public sealed class StoredOptionsTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ValuesSurviveARestart()
    {
        Assert.False(StoredOptions.HasKey("LangOption"));
        StoredOptions.SetString("LangOption", "de");
        StoredOptions.SetInt("ScreenQuarity", 2);
        StoredOptions.SetFloat("Volume", 0.1f);
        // Reload stands in for the restart: the reads below must come from the file, not from
        // values held in memory.
        StoredOptions.Reload();
        Assert.Equal("de", StoredOptions.GetString("LangOption"));
        Assert.Equal(2, StoredOptions.GetInt("ScreenQuarity"));
        Assert.Equal(0.1f, StoredOptions.GetFloat("Volume"));
        // The exact text also pins the number format: 0.1f must not be widened to a double, which
        // would give 0.10000000149011612.
        Assert.Equal("""{"LangOption":"de","ScreenQuarity":2,"Volume":0.1}""", File.ReadAllText(_dir.File(StoredOptions.FileName)));
    }

    [Fact]
    public void MissingOrMistypedValuesGiveTheDefault()
    {
        StoredOptions.SetString("s", "x");
        StoredOptions.SetFloat("f", 1.5f);
        Assert.Equal(7, StoredOptions.GetInt("s", 7));
        // A fraction is not truncated: 1.5 read as an int gives the default 7, not 1. The other
        // direction converts, so int 4 reads as 4f below.
        Assert.Equal(7, StoredOptions.GetInt("f", 7));
        Assert.Equal("d", StoredOptions.GetString("f", "d"));
        Assert.Equal(3f, StoredOptions.GetFloat("missing", 3f));
        StoredOptions.SetInt("i", 4);
        Assert.Equal(4f, StoredOptions.GetFloat("i"));
        StoredOptions.DeleteKey("i");
        StoredOptions.Reload();
        Assert.False(StoredOptions.HasKey("i"));
    }

    /// <summary>
    /// Cut-off JSON, valid JSON whose root is not an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"LangOption\":")]
    [InlineData("[1,2]")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsIgnoredAndReplacedOnTheNextWrite(string content)
    {
        File.WriteAllText(_dir.File(StoredOptions.FileName), content);
        // Capture must start before the first read, since that read loads the file and logs the
        // warning.
        using var log = Log.Capture();
        Assert.Equal("en", StoredOptions.GetString("LangOption", "en"));
        Assert.Equal(new[] { (LogLevel.Warning, "Stored options unreadable, defaults used : settings.json") }, log.Lines);
        StoredOptions.SetInt("MuteOption", 1);
        StoredOptions.Reload();
        Assert.Equal(1, StoredOptions.GetInt("MuteOption"));
        Assert.Equal("""{"MuteOption":1}""", File.ReadAllText(_dir.File(StoredOptions.FileName)));
    }

    [Fact]
    public void SettersTellWhetherTheFileWasWritten()
    {
        Assert.True(StoredOptions.SetInt("MuteOption", 1));
        Assert.True(StoredOptions.SetInt("MuteOption", 1)); // unchanged: nothing to write
        File.Delete(_dir.File(StoredOptions.FileName));
        Directory.CreateDirectory(_dir.File(StoredOptions.FileName)); // the file cannot be replaced
        using var log = Log.Capture();
        Assert.False(StoredOptions.SetInt("MuteOption", 0));
        Assert.False(StoredOptions.SetString("LangOption", "fr"));
        Assert.False(StoredOptions.SetFloat("Volume", 0.5f));
        // The failed SetFloat still left Volume in memory, so this delete has a change to save and
        // fails. Deleting an absent key changes nothing and returns true.
        Assert.False(StoredOptions.DeleteKey("Volume"));
        Assert.True(StoredOptions.DeleteKey("NoSuchKey"));
        Assert.Equal(0, StoredOptions.GetInt("MuteOption", 1)); // the value holds for this run
        Assert.All(log.Messages, m => Assert.StartsWith("Save IO Error : settings.json (", m));
    }

    [Fact]
    public void MovingTheDataFolderBringsItsOwnOptions()
    {
        StoredOptions.SetString("LangOption", "fr");
        // Creating the second folder makes it the current one, so LangOption is gone until the
        // base path is set back.
        using var other = new TempDataFolder();
        Assert.False(StoredOptions.HasKey("LangOption"));
        LocalFile.SetBasePath(_dir.Path);
        Assert.Equal("fr", StoredOptions.GetString("LangOption"));
    }
}
