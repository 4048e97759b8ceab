/*
 * Pins the path language with which JsonOperation reads and writes a tree. A path is split into
 * pieces, and each piece is looked up as a dictionary key or a list index in the node reached so
 * far. Paths in parentheses are first replaced by the value they point to, and the expanded path
 * is logged, which is why those tests capture the log. Tree() parses a new sample on each call, so
 * a test may change its own freely.
 */
using Kiro;
using Kiro.Utility;

public class JsonPathTests
{
    /// <summary>
    /// The sample holds the awkward cases: "k" holds the name of another key, "m" has a key that
    /// looks like an index, and "z" is present but null.
    /// </summary>
    private static JsonDict Tree() => (JsonDict)JsonReader.Parse(
        """{"armys":[{"unit":"HQ","n":3},{"unit":"IF"}],"a":[10,20,30],"b":2,"k":"armys","z":null,"m":{"0":"zero"}}""")!;

    /// <summary>
    /// Dots, brackets, quotes and a leading $ leave no trace in the pieces. An index stays text
    /// until a list is reached.
    /// </summary>
    [Theory]
    [InlineData("armys.0.unit")]
    [InlineData("$.armys[0]['unit']")]
    [InlineData("armys[0][\"unit\"]")]
    [InlineData("'armys'.\"0\".unit")]
    public void PathFormsGiveTheSamePieces(string path)
    {
        Assert.Equal(new[] { "armys", "0", "unit" }, JsonOperation.parth(path, null));
        Assert.Equal("HQ", JsonOperation.get(Tree(), path));
    }

    [Fact]
    public void OnlyQuotesAreStrippedFromPieces()
    {
        // Both layers of quotes go, but the spaces inside them belong to the key.
        Assert.Equal(new[] { " a ", "b" }, JsonOperation.parth("\"' a '\".b", null));
    }

    /// <summary>
    /// Empty pieces are dropped, so "$..[]" names the root too. The root counts as present even
    /// when it is null, but set refuses it, as there is no container to store the value in.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("$")]
    [InlineData("$..[]")]
    public void EmptyPathGivesTheRoot(string path)
    {
        var t = Tree();
        Assert.Same(t, JsonOperation.get(t, path));
        Assert.True(JsonOperation.contains(t, path));
        Assert.True(JsonOperation.contains(null, path));
        Assert.False(JsonOperation.set(t, path, 1));
    }

    /// <summary>
    /// The cases are an index past the end, a negative one, a word used on a list, a step into a
    /// number, an absent key and a step into null.
    /// </summary>
    [Theory]
    [InlineData("a.3")]
    [InlineData("a.-1")]
    [InlineData("a.x")]
    [InlineData("b.x")]
    [InlineData("missing")]
    [InlineData("z.x")]
    public void UnwalkablePathsGiveAbsentAndFalse(string path)
    {
        var t = Tree();
        Assert.Null(JsonOperation.get(t, path));
        Assert.False(JsonOperation.contains(t, path));
    }

    /// <summary>
    /// Here contains tells more than get, which answers null both for a stored null and for an
    /// absent key.
    /// </summary>
    [Fact]
    public void ContainsIsTrueForAKeyHoldingNull()
    {
        Assert.True(JsonOperation.contains(Tree(), "z"));
    }

    [Fact]
    public void KeysAreTriedBeforeIndexes()
    {
        var t = Tree();
        Assert.Equal("zero", JsonOperation.get(t, "m.0"));
        Assert.Equal("zero", JsonOperation.get(t, "m[0]"));
    }

    [Fact]
    public void GetHandsOutTheNodeItself()
    {
        var t = Tree();
        var army = JsonOperation.getDictionary(t, "armys.1")!;
        army["gold"] = 5L;
        Assert.Equal(5L, JsonOperation.get(t, "armys.1.gold"));
    }

    /// <summary>
    /// The parent and key describe the last step taken through a dictionary, so for "a.1" the list
    /// step is passed over and the answer is the root with "a". An empty path takes no step and
    /// leaves both null.
    /// </summary>
    [Fact]
    public void SecondGetFormReportsTheLastDictionaryStep()
    {
        var t = Tree();
        Assert.Equal(20L, JsonOperation.get(t, "a.1", out var parent, out var key));
        Assert.Same(t, parent);
        Assert.Equal("a", key);
        JsonOperation.get(t, "armys.0.unit", out parent, out key);
        Assert.Same(JsonOperation.get(t, "armys.0"), parent);
        Assert.Equal("unit", key);
        Assert.Same(t, JsonOperation.get(t, "", out parent, out key));
        Assert.Null(parent);
        Assert.Null(key);
    }

    /// <summary>
    /// An index equal to the count appends, so 3 is accepted on a list of three. With four elements
    /// 5 would leave a gap and is refused.
    /// </summary>
    [Fact]
    public void SetOnListsAppendsAtCountAndRefusesBeyond()
    {
        var t = Tree();
        Assert.True(JsonOperation.set(t, "a.3", 40L));
        Assert.Equal(new List<object?> { 10L, 20L, 30L, 40L }, t["a"]);
        Assert.True(JsonOperation.set(t, "a.0", 1L));
        Assert.Equal(1L, JsonOperation.get(t, "a.0"));
        Assert.False(JsonOperation.set(t, "a.5", 1L));
        Assert.False(JsonOperation.set(t, "a.-1", 1L));
        Assert.Equal(4, ((List<object?>)t["a"]!).Count);
    }

    /// <summary>
    /// Only the last piece may add a key; the containers before it must exist. Overwriting "b"
    /// leaves it the third entry.
    /// </summary>
    [Fact]
    public void SetReplacesInPlaceAndCreatesNothingOnTheWay()
    {
        var t = Tree();
        Assert.True(JsonOperation.set(t, "b", "two"));
        Assert.Equal("b", t.EntryAt(2).Key);
        Assert.True(JsonOperation.set(t, "armys.1.hp", 10L));
        Assert.Equal(10L, JsonOperation.get(t, "armys.1.hp"));
        Assert.False(JsonOperation.set(t, "nope.x", 1L));
        Assert.False(JsonOperation.set(t, "z.x", 1L));
        Assert.False(JsonOperation.set(t, "b.x", 1L));
        Assert.False(t.ContainsKey("nope"));
    }

    /// <summary>
    /// "b" holds 2, so "a.(b)" becomes "a.2" and gives 30. A path that opens with a parenthesis is
    /// not expanded by get, so "(k)" is sought as a key and not found; the leading "$." turns
    /// expansion on.
    /// </summary>
    [Fact]
    public void InnerPathsAreReplacedAndLogged()
    {
        var t = Tree();
        using var log = Log.Capture();
        Assert.Equal(30L, JsonOperation.get(t, "a.(b)"));
        Assert.Contains("JsonPathEx:a.2", log.Messages);
        Assert.Null(JsonOperation.get(t, "(k).1.unit"));
        Assert.Equal("IF", JsonOperation.get(t, "$.(k).1.unit"));
    }

    [Fact]
    public void PathOpeningWithParenthesisIsLiteral()
    {
        var t = new JsonDict { ["(b)"] = new JsonDict { ["x"] = 1L }, ["b"] = 2L };
        Assert.Equal(1L, JsonOperation.get(t, "(b).x"));
    }

    /// <summary>
    /// "((p))" becomes "(q)" and then 1, and only the finished path is logged. A bool is inserted
    /// as "True" and a missing value as nothing. Called directly, procForm does expand a path that
    /// opens with a parenthesis.
    /// </summary>
    [Fact]
    public void NestedInnerPathsResolveInnermostFirst()
    {
        var t = new JsonDict { ["p"] = "q", ["q"] = 1L, ["l"] = new List<object?> { "a", "b" } };
        using var log = Log.Capture();
        Assert.Equal("l.1", JsonOperation.procForm("l.((p))", t));
        Assert.Equal("True.", JsonOperation.procForm("(t).(missing)", new JsonDict { ["t"] = true }));
        Assert.Equal(new[] { "JsonPathEx:l.1", "JsonPathEx:True." }, log.Messages);
    }

    [Fact]
    public void InnerPathExpansionStopsAfterAHundredReplacements()
    {
        // "(s)" names a value that is itself "(s)": each replacement brings the pattern back.
        var t = new JsonDict { ["s"] = "(s)" };
        // Without the limit this call would never return. The text it stops with still holds the
        // pattern.
        using var log = Log.Capture();
        Assert.Equal("x(s)", JsonOperation.procForm("x(s)", t));
        Assert.Single(log.Lines);
    }
}
