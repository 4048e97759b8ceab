/*
 * Checks how TextData picks, stores and loads a language and looks up texts by key, and that the
 * text resources have full rows. TextData, StoredOptions and LocalFile hold static state, so the
 * test class belongs to a collection that runs without parallel tests. The constructor points that
 * state at a fresh folder and a fake environment, and Dispose puts it back. The row under the
 * empty key holds the language codes, so Text("") tells which column is loaded.
 */
using System.Runtime.CompilerServices;
using Kiro;
using Kiro.Utility;

/// <summary>Tests that use the data folder or stored options run one at a time: both are class-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class DataFolderCollection
{
    public const string Name = "data folder";
}

internal static class CoreTestSetup
{
    // No test may ever touch the player's real data folder.
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder() =>
        Environment.SetEnvironmentVariable(LocalFile.DataDirVariable,
            Directory.CreateTempSubdirectory("hexfront-core-tests-").FullName);
}

[Collection(DataFolderCollection.Name)]
public sealed class TextDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hexfront-text-").FullName;
    private readonly Dictionary<string, string> _env = new();

    public TextDataTests()
    {
        // The folder must be set before the reload, or options of the previous folder would be
        // read again.
        LocalFile.SetBasePath(_dir);
        StoredOptions.Reload();
        TextData.Reset();
        // The lookup runs at call time, so a test can fill _env later; a missing name gives null,
        // as an unset variable does.
        TextData.ReadEnvironment = name => _env.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        TextData.Reset();
        TextData.ReadEnvironment = Environment.GetEnvironmentVariable;
        // The reload follows the path change so that no option from this folder stays in memory
        // for the next test.
        LocalFile.SetBasePath(null);
        StoredOptions.Reload();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Region, encoding and modifier are dropped, so "de_DE@euro" gives "de". "ja" becomes the
    /// table's own code "jp", and a language without a column, such as "ko", falls back to "en".
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("it", "it")]
    [InlineData("ja_JP.UTF-8", "jp")]
    [InlineData("ru_RU", "ru")]
    [InlineData("es_ES.UTF-8", "es")]
    [InlineData("ko_KR.UTF-8", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("", "en")]
    public void SystemLanguageWithoutStoredOption(string lang, string expected)
    {
        _env["LANG"] = lang;
        Assert.Equal(expected, TextData.GetCurrentLang());
    }

    [Fact]
    public void LocaleVariablesAreReadInPriorityOrder()
    {
        _env["LANG"] = "de_DE.UTF-8";
        _env["LC_MESSAGES"] = "it_IT.UTF-8";
        Assert.Equal("it", TextData.SystemLanguage());
        // LC_ALL beats LC_MESSAGES, which beats LANG; all three are set by now.
        _env["LC_ALL"] = "fr_FR.UTF-8";
        Assert.Equal("fr", TextData.SystemLanguage());
    }

    [Fact]
    public void ChosenLanguageIsStoredAndWinsOverTheSystemOnTheNextStart()
    {
        _env["LANG"] = "fr_FR.UTF-8";
        TextData.ChangeLanguage("de");
        Assert.Equal("de", StoredOptions.GetString("LangOption"));
        // Next start: nothing in memory, options read from the file again.
        TextData.Reset();
        // LANG still says French, so "de" can come only from the options file.
        StoredOptions.Reload();
        Assert.Equal("de", TextData.GetCurrentLang());
        TextData.SetMasterData();
        Assert.Equal("de", TextData.Text(""));
    }

    [Theory]
    [InlineData("""{"LangOption":5}""")]
    [InlineData("""{"LangOption":""}""")]
    [InlineData("""{"LangOption":["de"]}""")]
    public void AStoredLanguageOfTheWrongKindCountsAsNone(string settings)
    {
        File.WriteAllText(Path.Combine(_dir, StoredOptions.FileName), settings);
        _env["LANG"] = "it_IT.UTF-8";
        TextData.SetMasterData();
        Assert.Equal("it", TextData.GetCurrentLang());
        Assert.Equal("it", TextData.Text(""));
        // Reading the file again and finding "it" shows that the detected language was written
        // over the unusable value.
        StoredOptions.Reload();
        Assert.Equal("it", StoredOptions.GetString("LangOption"));
    }

    [Fact]
    public void UnknownLanguageLoadsTheFirstColumnButKeepsItsCode()
    {
        // "xx" has no column, so the current code and the loaded column differ from here on.
        TextData.ChangeLanguage("xx");
        Assert.Equal("xx", TextData.GetCurrentLang());
        Assert.Equal("xx", StoredOptions.GetString("LangOption"));
        Assert.Equal("en", TextData.Text(""));
        Assert.Equal("Turn", TextData.Text("MES_TURN"));
    }

    [Fact]
    public void UnknownKeyGivesEmptyTextAndAnErrorLine()
    {
        TextData.ChangeLanguage("en");
        using var log = Log.Capture();
        Assert.Equal("", TextData.Text("NO_SUCH_KEY"));
        Assert.Equal(new[] { (LogLevel.Error, "unknown error : TextData.Text(NO_SUCH_KEY)") }, log.Lines);
    }

    [Fact]
    public void TextBeforeAnyLanguageIsLoadedIsEmpty()
    {
        // The constructor's Reset left no table, so even a valid key gives empty text and one log
        // line.
        using var log = Log.Capture();
        Assert.Equal("", TextData.Text("MES_TURN"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void EveryTextResourceHasOneStringPerLanguageColumn()
    {
        var files = Directory.GetFiles(Path.Combine(TextResource.Root, "Data"), "text*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var root = Assert.IsType<JsonDict>(JsonReader.Parse(File.ReadAllText(file)));
            var header = Assert.IsType<List<object?>>(root[""]);
            // The order counts too, since a text belongs to its language by position in the row.
            Assert.Equal(TextData.Languages, header.Cast<string>());
            foreach (var (key, row) in root)
            {
                var texts = Assert.IsType<List<object?>>(row);
                Assert.True(texts.Count == header.Count, $"{Path.GetFileName(file)}: {key} has {texts.Count} texts");
                Assert.All(texts, t => Assert.IsType<string>(t));
            }
        }
    }
}
