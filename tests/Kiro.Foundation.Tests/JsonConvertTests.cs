/*
 * Pins how JsonOperation turns loosely typed tree values into numbers, bools, vectors, quaternions
 * and colours, and how program values are turned into JSON-ready ones. The objectTo... conversions
 * take the value itself, while the get... methods look it up in a dictionary first. Both take a
 * default, and the tests pass one that stands out from the converted values wherever a fallback
 * has to show. The tests share only read-only case tables, so they can run in any order.
 */
using System.Numerics;
using Kiro;
using Kiro.Utility;

public class JsonConvertTests
{
    /// <summary>
    /// ObjectToInt passes -1 as the default, so a row expecting -1 is a refused value. A long keeps
    /// its low 32 bits, but a double is cut towards zero and held at the ends of the int range,
    /// with NaN giving 0. Text has to be a whole number within range; spaces around it are allowed.
    /// </summary>
    public static TheoryData<object?, int> IntCases => new()
    {
        { null, -1 },
        { 5L, 5 },
        { 0x1_0000_0005L, 5 }, // low 32 bits
        { 12.9, 12 },
        { -12.9, -12 },
        { 1e20, int.MaxValue },
        { -1e20, int.MinValue },
        { double.NaN, 0 },
        { 7, 7 },
        { 3.7f, 3 },
        { "12", 12 },
        { " -12 ", -12 },
        { "12.5", -1 },
        { "99999999999", -1 },
        { true, -1 },
        { new List<object?> { 1L }, -1 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void ObjectToInt(object? value, int expected) => Assert.Equal(expected, JsonOperation.objectToInt(value, -1));

    /// <summary>
    /// Integers wrap and floating values clamp: -1 becomes 4294967295, but -3.5 becomes 0 and 5e10
    /// stops at the maximum. Text does neither, so "-1" gives the default 9.
    /// </summary>
    [Theory]
    [InlineData(-1L, 4294967295u)]
    [InlineData(-3.5, 0u)]
    [InlineData(5e10, 4294967295u)]
    [InlineData(-1, 4294967295u)]
    [InlineData("4294967295", 4294967295u)]
    [InlineData("-1", 9u)]
    public void ObjectToUint(object value, uint expected) => Assert.Equal(expected, JsonOperation.objectToUint(value, 9));

    /// <summary>
    /// A double beyond the range is held at its end, while text one past long.MaxValue gives the
    /// default 9.
    /// </summary>
    [Theory]
    [InlineData(-5, -5L)]
    [InlineData(1e30, long.MaxValue)]
    [InlineData(-1e30, long.MinValue)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 9L)]
    [InlineData(-2.5f, -2L)]
    public void ObjectToLong(object value, long expected) => Assert.Equal(expected, JsonOperation.objectToLong(value, 9));

    /// <summary>
    /// Text that names a non-finite number, or would overflow into one, is refused, so no infinity
    /// or NaN comes in through a string.
    /// </summary>
    [Theory]
    [InlineData(3L, 3f)]
    [InlineData(0.5, 0.5f)]
    [InlineData("-1.5e2", -150f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("NaN", 9f)]
    [InlineData("Infinity", 9f)]
    [InlineData("1e50", 9f)] // beyond the float range
    [InlineData("-1e50", 9f)]
    [InlineData("x", 9f)]
    [InlineData(false, 9f)]
    public void ObjectToFloat(object value, float expected) => Assert.Equal(expected, JsonOperation.objectToFloat(value, 9f));

    /// <summary>
    /// Text other than "true" in lower case is false, not the default: "True" and "1" give false
    /// even with a default of true. Null and the number 1 do give the default.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("True", true, false)]
    [InlineData("1", true, false)]
    [InlineData(true, false, true)]
    [InlineData(null, true, true)]
    [InlineData(1L, true, true)]
    public void ObjectToBool(object? value, bool defaultValue, bool expected) =>
        Assert.Equal(expected, JsonOperation.objectToBool(value, defaultValue));

    [Fact]
    public void TypedGettersDoNotConvertBetweenKinds()
    {
        var t = new JsonDict { ["n"] = 5L, ["s"] = "x", ["l"] = new List<object?>() };
        Assert.Equal("def", JsonOperation.getString(t, "n", "def"));
        Assert.Equal("x", JsonOperation.getString(t, "s", "def"));
        Assert.Null(JsonOperation.getDictionary(t, "l"));
        // The getter hands out the stored list and not a copy, so a caller's changes reach the
        // tree.
        Assert.Same(t["l"], JsonOperation.getList(t, "l"));
        Assert.Equal(5L, JsonOperation.getTyped(t, "n", 0L));
        Assert.Equal(0, JsonOperation.getTyped(t, "n", 0)); // a long is not a 32-bit integer
    }

    /// <summary>
    /// Elements missing from the list keep the default's component, so [1] over (5, 6) gives (1,
    /// 6). An element of the wrong kind becomes 0 instead, and surplus elements are ignored. Text
    /// is not split into components.
    /// </summary>
    [Fact]
    public void VectorsFromListsStartFromTheDefault()
    {
        var t = (JsonDict)JsonReader.Parse("""{"one":[1],"mixed":["a",2],"three":[1,2,3],"four":[1,2,3,4]}""")!;
        Assert.Equal(new Vector2(1, 6), JsonOperation.getVector2(t, "one", new Vector2(5, 6)));
        Assert.Equal(new Vector2(0, 2), JsonOperation.getVector2(t, "mixed", new Vector2(5, 6)));
        Assert.Equal(new Vector2(1, 2), JsonOperation.getVector2(t, "three", new Vector2(5, 6)));
        Assert.Equal(new Vector3(1, 8, 9), JsonOperation.getVector3(t, "one", new Vector3(7, 8, 9)));
        Assert.Equal(new Vector4(1, 2, 3, 9), JsonOperation.getVector4(t, "three", new Vector4(9)));
        Assert.Equal(new Vector3(7), JsonOperation.objectToVector3("1,2,3", new Vector3(7)));
        Assert.Equal(new Vector3(4, 5, 6), JsonOperation.objectToVector3(new Vector3(4, 5, 6), default));
    }

    /// <summary>
    /// A short list is not filled up from the default as it is for vectors: three elements give the
    /// whole default. With four present, one that is no number counts as 0.
    /// </summary>
    [Fact]
    public void QuaternionNeedsFourElements()
    {
        var t = (JsonDict)JsonReader.Parse("""{"three":[1,2,3],"four":[1,2,3,"w"]}""")!;
        var def = new Quaternion(9, 9, 9, 9);
        Assert.Equal(def, JsonOperation.getQuaternion(t, "three", def));
        Assert.Equal(new Quaternion(1, 2, 3, 0), JsonOperation.getQuaternion(t, "four", def));
    }

    /// <summary>
    /// ObjectToColor passes half-grey as the default. Channels are bytes over 255, so 51 gives 0.2,
    /// and a short hex digit is doubled, so 8 means 0x88. A wrong number of components or digits
    /// refuses the whole text, but a short list only leaves its missing channels at the default.
    /// </summary>
    public static TheoryData<object?, Color> ColorCases => new()
    {
        { "rgb(255,0,0)", new Color(1, 0, 0, 1) },
        { "rgb(255, 0, 0)", new Color(1, 0, 0, 1) },
        { "rgba(0,0,255,51)", new Color(0, 0, 1, 0.2f) },
        { "rgb(256,0,0)", new Color(0, 0, 0, 1) }, // low 8 bits
        { "rgb(1,2)", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { "rgba(1,2,3)", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { "rgb(", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { "#f00", new Color(1, 0, 0, 1) },
        { "#0f08", new Color(0, 1, 0, 0x88 / 255f) },
        { "#0000FF", new Color(0, 0, 1, 1) },
        { "#00000033", new Color(0, 0, 0, 0.2f) },
        { "red", new Color(1, 0, 0, 1) },
        { "#12345", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { "#ggg", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { "nocolour", new Color(0.5f, 0.5f, 0.5f, 0.5f) },
        { new List<object?> { 255L, 0L }, new Color(1, 0, 0.5f, 0.5f) },
        { new List<object?> { 0L, 0L, 0L, 255L, 7L }, new Color(0, 0, 0, 1) },
        { new Color32(255, 0, 0, 51), new Color(1, 0, 0, 0.2f) },
        { 5L, new Color(0.5f, 0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ObjectToColor(object? value, Color expected)
    {
        // The channels are compared to four decimals because a byte divided by 255 need not equal
        // the expected literal exactly.
        var c = JsonOperation.objectToColor(value, new Color(0.5f, 0.5f, 0.5f, 0.5f));
        Assert.Equal(expected.r, c.r, 4);
        Assert.Equal(expected.g, c.g, 4);
        Assert.Equal(expected.b, c.b, 4);
        Assert.Equal(expected.a, c.a, 4);
    }

    private enum Side { Neutral, Player }

    [Fact]
    public void JsonableFormsOfProgramKinds()
    {
        Assert.Equal(new List<object?> { 1f, 2f, 3f }, JsonOperation.objectToJsonableObject(new Vector3(1, 2, 3)));
        Assert.Equal(new List<object?> { 1f, 2f, 3f, 4f }, JsonOperation.objectToJsonableObject(new Quaternion(1, 2, 3, 4)));
        // Channels are cut and not rounded: 0.5 * 255 = 127.5 is written as 127.
        Assert.Equal(new List<object?> { 255, 127, 0, 255 }, JsonOperation.objectToJsonableObject(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal("Player", JsonOperation.objectToJsonableObject(Side.Player));
        Assert.Equal(5L, JsonOperation.objectToJsonableObject(5L));
        Assert.Equal("s", JsonOperation.objectToJsonableObject("s"));
        // Dictionaries and lists answer null here, while a long or a string comes back as it is.
        Assert.Null(JsonOperation.objectToJsonableObject(new JsonDict()));
        Assert.Null(JsonOperation.objectToJsonableObject(new List<object?>()));
    }
}
