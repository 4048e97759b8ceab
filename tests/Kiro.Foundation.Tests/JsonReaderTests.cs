/*
 * Pins which texts JsonReader accepts and the tree it builds from them: JsonDict for objects,
 * List<object?> for arrays, and long or double for numbers. TryParse hands a failure back as false
 * with an error text, while Parse answers null and logs one error line. A JSON null also reads as
 * null, so a caller who must tell it from a failure needs TryParse.
 */
using Kiro;
using Kiro.Utility;

public class JsonReaderTests
{
    [Fact]
    public void ReadsEveryKindIntoTheTree()
    {
        var root = JsonReader.Parse("""{"i":5,"neg":-7,"d":2.5,"e":1E2,"s":"a\u00e9\n","t":true,"f":false,"n":null,"l":[1,[2]],"o":{}}""");
        var d = Assert.IsType<JsonDict>(root);
        Assert.Equal(new[] { "i", "neg", "d", "e", "s", "t", "f", "n", "l", "o" }, d.Keys);
        Assert.Equal(5L, d["i"]);
        Assert.Equal(-7L, d["neg"]);
        Assert.Equal(2.5, d["d"]);
        // An exponent makes the number a double even when its value is whole.
        Assert.Equal(100.0, d["e"]);
        Assert.Equal("aé\n", d["s"]);
        Assert.Equal(true, d["t"]);
        Assert.Equal(false, d["f"]);
        Assert.Null(d["n"]);
        var l = Assert.IsType<List<object?>>(d["l"]);
        Assert.Equal(1L, l[0]);
        Assert.Equal(new List<object?> { 2L }, l[1]);
        Assert.Empty(Assert.IsType<JsonDict>(d["o"]));
    }

    /// <summary>
    /// The second "a" overwrites the value but does not move the key behind "b".
    /// </summary>
    [Fact]
    public void DuplicateKeyKeepsFirstPlaceAndLastValue()
    {
        var d = Assert.IsType<JsonDict>(JsonReader.Parse("""{"a":1,"b":2,"a":3}"""));
        Assert.Equal(new[] { "a", "b" }, d.Keys);
        Assert.Equal(3L, d["a"]);
    }

    /// <summary>
    /// The spelling decides the kind: "1.0" is a double though its value is whole. An integer too
    /// large for a long is not refused but loses precision as a double.
    /// </summary>
    [Theory]
    [InlineData("1.0", 1.0)]
    [InlineData("-0.0", -0.0)]
    [InlineData("12345678901234567890", 12345678901234567890.0)] // beyond 64 bits: the nearest double
    [InlineData("-99999999999999999999", -99999999999999999999.0)]
    [InlineData("1e-400", 0.0)] // underflow rounds to zero
    public void NumbersWithFractionOrBeyondLongAreDoubles(string text, double expected)
    {
        var v = Assert.IsType<double>(JsonReader.Parse(text));
        Assert.Equal(expected, v);
    }

    [Fact]
    public void LongRangeEndsStayIntegers()
    {
        Assert.Equal(long.MaxValue, JsonReader.Parse("9223372036854775807"));
        Assert.Equal(long.MinValue, JsonReader.Parse("-9223372036854775808"));
    }

    /// <summary>
    /// The reader is strict: trailing commas, text after the value and comments are refused.
    /// Overflow is refused as well, unlike underflow, which is read as 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1} x")]
    [InlineData("// c\n1")]
    [InlineData("1e400")] // beyond double: refused, it could not be written back
    [InlineData("-1e400")]
    [InlineData("NaN")]
    public void MalformedTextGivesNullAndOneErrorLine(string text)
    {
        using var log = Log.Capture();
        Assert.False(JsonReader.TryParse(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(JsonReader.Parse(text));
        // TryParse ran under the same capture, so a single line shows that it does not log and
        // that Parse does.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("JSON parse error: ", line.Message);
    }

    [Fact]
    public void NullTextIsRefused()
    {
        using var log = Log.Capture();
        // The cast picks the text overload, since a bare null would fit the byte array one too.
        Assert.Null(JsonReader.Parse((string?)null));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void JsonNullIsAcceptedAndDistinctFromFailure()
    {
        Assert.True(JsonReader.TryParse("null", out var value, out _));
        Assert.Null(value);
    }

    /// <summary>
    /// The mark is one character in a string but three bytes in UTF-8, so each overload has its own
    /// form to skip.
    /// </summary>
    [Fact]
    public void ByteOrderMarkIsSkippedInTextAndBytes()
    {
        Assert.Equal(1L, JsonReader.Parse("\uFEFF1"));
        Assert.Equal(1L, JsonReader.Parse(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'1' }));
    }

    /// <summary>
    /// MaxDepth itself is still allowed. Unbounded recursion over 100000 levels could overflow the
    /// stack, which .NET cannot catch and which would end the test process.
    /// </summary>
    [Fact]
    public void NestingIsBoundedWithoutCrashing()
    {
        var ok = new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth);
        Assert.True(JsonReader.TryParse(ok, out _, out _));
        using var log = Log.Capture();
        var deep = new string('[', 100000) + new string(']', 100000);
        Assert.False(JsonReader.TryParse(deep, out _, out _));
    }
}
