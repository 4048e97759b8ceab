/*
 * Pins the exact text of the four writers in JsonOperation: compact JSON, indented JSON, indented
 * JSON with leading commas, and YAML. The expected strings are compared character by character, so
 * a changed space or tab fails a test. Where the exact text matters less than its validity, the
 * output is read back through JsonReader. Program values such as vectors and enums are expected in
 * their JSON-ready form.
 */
using System.Numerics;
using Kiro;
using Kiro.Utility;

public class JsonWriterTests
{
    private static JsonDict AB() => new() { ["a"] = 1L, ["b"] = new List<object?> { true, null } };

    [Fact]
    public void CompactJson()
    {
        Assert.Equal("""{"a":1,"b":[true,null]}""", JsonOperation.objectToJson(AB()));
        Assert.Equal("[]", JsonOperation.objectToJson(new List<object?>()));
        Assert.Equal("{}", JsonOperation.objectToJson(new JsonDict()));
        Assert.Equal("null", JsonOperation.objectToJson(null));
    }

    /// <summary>
    /// Both writers keep a list of plain values on one line. The first puts a space after its
    /// commas; the other puts none, and starts the next entry's line with the comma.
    /// </summary>
    [Fact]
    public void FormatJsonOfTheSameDictionary()
    {
        Assert.Equal("{\n\t\"a\": 1,\n\t\"b\": [true, null]\n}", JsonOperation.objectToFormatJson(AB(), 0));
        Assert.Equal("{\n\t\"a\": 1\n\t,\"b\": [true,null]\n}", JsonOperation.objectToFormatJsonFistComma(AB(), 0));
    }

    /// <summary>
    /// A list that holds another list is spread over lines, while the inner [1, 2] stays flat and
    /// empty containers stay closed.
    /// </summary>
    [Fact]
    public void NestedFormatJsonIndentsByDepth()
    {
        var t = new JsonDict
        {
            ["rows"] = new List<object?> { new List<object?> { 1L, 2L }, "x" },
            ["e"] = new JsonDict(),
            ["l"] = new List<object?>(),
        };
        Assert.Equal(
            "{\n\t\"rows\": [\n\t\t[1, 2],\n\t\t\"x\"\n\t],\n\t\"e\": {},\n\t\"l\": []\n}",
            JsonOperation.objectToFormatJson(t, 0));
        Assert.Equal(
            "{\n\t\"rows\": [\n\t\t[1,2]\n\t\t,\"x\"\n\t]\n\t,\"e\": {}\n\t,\"l\": []\n}",
            JsonOperation.objectToFormatJsonFistComma(t, 0));
        // The depth indents what follows the opening brace: at 2 the key gets three tabs and the
        // closing brace two. The opening brace gets none, so it can stand after a key.
        Assert.Equal("{\n\t\t\t\"k\": 1\n\t\t}", JsonOperation.objectToFormatJson(new JsonDict { ["k"] = 1L }, 2));
    }

    [Fact]
    public void AListOfOneStringIsFlatOnlyForFirstCommaAndYaml()
    {
        var l = new List<object?> { "s" };
        // This writer breaks up a list of one string, though it keeps [true, null] and [1, 2] on
        // one line.
        Assert.Equal("[\n\t\"s\"\n]", JsonOperation.objectToFormatJson(l, 0));
        Assert.Equal("[\"s\"]", JsonOperation.objectToFormatJsonFistComma(l, 0));
        Assert.Equal("[\"s\"]", JsonOperation.objectToYaml(l, 0));
    }

    /// <summary>
    /// Values are rounded to four decimals and trailing zeros dropped, so 3.0 is written "3" and
    /// would read back as a long. A value that rounds to zero loses its sign, and large values are
    /// written out in digits without an exponent.
    /// </summary>
    [Theory]
    [InlineData(0.12345, "0.1235")]
    [InlineData(2.50001, "2.5")]
    [InlineData(3.0, "3")]
    [InlineData(-0.00005, "-0.0001")] // halves away from zero
    [InlineData(-0.00001, "0")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(-1.5e20, "-150000000000000000000")]
    [InlineData(123456789012.3456, "123456789012.3456")] // more than 15 significant digits
    [InlineData(1234567890123456.5, "1234567890123456.5")]
    public void FormattingWritersRoundDoubles(double value, string expected)
    {
        Assert.Equal(expected, JsonOperation.objectToFormatJson(value, 0));
        Assert.Equal(expected, JsonOperation.objectToFormatJsonFistComma(value, 0));
        Assert.Equal(expected, JsonOperation.objectToYaml(value, 0));
    }

    /// <summary>
    /// Nothing is rounded here, and 3.0 keeps its ".0" so that it reads back as a double. NaN has
    /// no form in JSON and becomes null.
    /// </summary>
    [Fact]
    public void CompactWriterKeepsFloatingValuesFloating()
    {
        var text = JsonOperation.objectToJson(new List<object?> { 3.0, 0.12345, 2.5f, 1e300, double.NaN });
        Assert.Equal("[3.0,0.12345,2.5,1E+300,null]", text);
        var back = (List<object?>)JsonReader.Parse(text)!;
        Assert.IsType<double>(back[0]);
        Assert.Equal(0.12345, back[1]);
    }

    /// <summary>
    /// Were the backslash escaped last, the backslashes added for quotes and line ends would be
    /// doubled as well. The first input is a backslash and the letter n, not a line end.
    /// </summary>
    [Fact]
    public void JsonStringEscapesBackslashFirst()
    {
        Assert.Equal("\"\\\\n\"", JsonOperation.jsonString("\\n"));
        Assert.Equal("\"a\\\"b\\t\\r\\n\"", JsonOperation.jsonString("a\"b\t\r\n"));
        Assert.Equal("\"é日\"", JsonOperation.jsonString("é日"));
    }

    [Fact]
    public void ControlCharactersAreEscapedSoTheTextReadsBack()
    {
        var s = "a\u0001b\u001fc\u0000d\u007f";
        var text = JsonOperation.jsonString(s);
        Assert.Equal("\"a\\u0001b\\u001fc\\u0000d\u007f\"", text);
        Assert.Equal(s, JsonReader.Parse(text));
        var tree = new JsonDict { ["name"] = s };
        Assert.Equal(s, JsonOperation.getString(JsonReader.Parse(JsonOperation.objectToJson(tree)), "name"));
        Assert.Equal(s, JsonOperation.getString(JsonReader.Parse(JsonOperation.objectToFormatJson(tree, 0)), "name"));
    }

    /// <summary>
    /// As a dictionary's value a string goes without quotes unless its content, such as a comma,
    /// calls for them; in a flat list "x" is quoted. A filled dictionary starts on a new line, even
    /// at the top, so that it can follow its key or dash.
    /// </summary>
    [Fact]
    public void Yaml()
    {
        var t = new JsonDict
        {
            ["name"] = "ab",
            ["q"] = "a,b",
            ["n"] = 2L,
            ["flat"] = new List<object?> { "x", 1L },
            ["units"] = new List<object?> { new JsonDict { ["id"] = "HQ" }, 3L },
            ["sub"] = new JsonDict { ["k"] = true },
            ["e"] = new JsonDict(),
        };
        Assert.Equal(
            "\n  name: ab\n  q: \"a,b\"\n  n: 2\n  flat: [\"x\", 1]\n  units: \n    - \n      id: HQ\n    - 3\n  sub: \n    k: true\n  e: {}",
            JsonOperation.objectToYaml(t, 0));
    }

    private enum Kind { Ground, Air }

    /// <summary>
    /// Vector components are floats and keep ".0", colour bytes are integers, and an enum is
    /// written by name.
    /// </summary>
    [Fact]
    public void ProgramKindsAreWrittenInTheirJsonableForm()
    {
        var t = new JsonDict { ["v"] = new Vector2(1, 2), ["c"] = new Color32(1, 2, 3, 4), ["k"] = Kind.Air };
        Assert.Equal("""{"v":[1.0,2.0],"c":[1,2,3,4],"k":"Air"}""", JsonOperation.objectToJson(t));
        Assert.Equal("{\n\t\"v\": [1.0, 2.0],\n\t\"c\": [1, 2, 3, 4],\n\t\"k\": \"Air\"\n}", JsonOperation.objectToFormatJson(t, 0));
    }

    private sealed class Opaque
    {
        /// <summary>
        /// The quote inside the text would break the JSON if the writer did not escape it.
        /// </summary>
        public override string ToString() => "op\"aque";
    }

    /// <summary>
    /// Integer kinds the reader never produces are still written as bare numbers, and an unknown
    /// object as its escaped ToString text. The date is only required to be a string, so its format
    /// is left open.
    /// </summary>
    [Fact]
    public void OtherValuesStayValidJson()
    {
        var l = new List<object?> { (byte)7, 9UL, new Opaque(), new DateTime(2020, 1, 2, 0, 0, 0, DateTimeKind.Utc) };
        var text = JsonOperation.objectToJson(l);
        Assert.StartsWith("[7,9,\"op\\\"aque\",\"", text);
        Assert.NotNull(JsonReader.Parse(text));
        Assert.NotNull(JsonReader.Parse(JsonOperation.objectToFormatJson(l, 0)));
    }

    [Fact]
    public void ReadWriteRoundTripKeepsTreeAndOrder()
    {
        // The keys are out of alphabetical order at both levels, so a writer that sorted them
        // would fail.
        var text = """{"z":1,"a":[1.5,"s",{"k":null}],"m":{"b":false,"a":-3}}""";
        Assert.Equal(text, JsonOperation.objectToJson(JsonReader.Parse(text)));
    }
}
