using Kiro;
using Kiro.Utility;

// The public JSON parsing suite, copied beside these tests with its licence:
// y_ files must be accepted, n_ files refused, i_ files may go either way but must not crash.
public class JsonTestSuiteTests
{
    private static string SuiteDir => Path.Combine(AppContext.BaseDirectory, "json-test-suite", "test_parsing");

    public static TheoryData<string> Files(string prefix)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(SuiteDir, prefix + "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void SuiteIsPresent()
    {
        Assert.True(Directory.GetFiles(SuiteDir, "*.json").Length > 300);
    }

    [Theory]
    [MemberData(nameof(Files), "y_")]
    public void AcceptsValidText(string file)
    {
        var ok = JsonReader.TryParse(File.ReadAllBytes(Path.Combine(SuiteDir, file)), out var value, out var error);
        Assert.True(ok, error);
        // What was read writes back out as text that reads to the same tree.
        var text = JsonOperation.objectToJson(value);
        Assert.True(JsonReader.TryParse(text, out var again, out error), error);
        Assert.Equal(text, JsonOperation.objectToJson(again));
    }

    [Theory]
    [MemberData(nameof(Files), "n_")]
    public void RefusesInvalidText(string file)
    {
        Assert.False(JsonReader.TryParse(File.ReadAllBytes(Path.Combine(SuiteDir, file)), out var value, out _));
        Assert.Null(value);
    }

    [Theory]
    [MemberData(nameof(Files), "i_")]
    public void UndecidedTextGivesAnOrderlyAnswer(string file)
    {
        using var log = Log.Capture();
        var value = JsonReader.Parse(File.ReadAllBytes(Path.Combine(SuiteDir, file)));
        // Either a tree the writers can put back out, or an absent result with its error line.
        if (value != null) Assert.NotNull(JsonOperation.objectToJson(value));
        else Assert.True(log.Lines.Count <= 1);
    }
}
