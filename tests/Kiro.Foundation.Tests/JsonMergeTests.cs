/*
 * Pins how JsonOperation copies, merges and joins trees. A merge writes into its first argument
 * and goes down into nested dictionaries and lists, and the alias form sends source entries to
 * other paths of the destination. The tests parse small literals and compare the result as compact
 * JSON, so the order of keys is checked along with the values.
 */
using Kiro.Utility;

public class JsonMergeTests
{
    private static JsonDict J(string text) => (JsonDict)JsonReader.Parse(text)!;

    [Fact]
    public void CopyObjectIsDeep()
    {
        var src = J("""{"a":{"b":[1,{"c":2}]},"s":"x"}""");
        var copy = (JsonDict)JsonOperation.copyObject(src)!;
        Assert.Equal(JsonOperation.objectToJson(src), JsonOperation.objectToJson(copy));
        // The write goes through two dictionaries and a list, so a copy that shared any of them
        // would change the source too.
        JsonOperation.set(copy, "a.b.1.c", 9L);
        Assert.Equal(2L, JsonOperation.get(src, "a.b.1.c"));
        Assert.Null(JsonOperation.copyObject(null));
    }

    [Fact]
    public void MergedListsReplaceByIndexAndKeepTheTail()
    {
        var dst = J("""{"l":[9,8,7]}""");
        JsonOperation.margeDictionary(dst, J("""{"l":[1,2]}"""));
        Assert.Equal("""{"l":[1,2,7]}""", JsonOperation.objectToJson(dst));
        var longer = new List<object?> { 1L };
        JsonOperation.margeList(longer, new List<object?> { 5L, 6L });
        Assert.Equal(new List<object?> { 5L, 6L }, longer);
    }

    /// <summary>
    /// A replaced value keeps its key's place, so "d" stays first when 5 gives way to a dictionary.
    /// A null in the source is stored like any other value.
    /// </summary>
    [Fact]
    public void MergeReplacesAMismatchedKindInPlace()
    {
        var dst = J("""{"d":5,"x":1,"l":{"a":1}}""");
        JsonOperation.margeDictionary(dst, J("""{"d":{"k":1},"l":[1],"n":null}"""));
        Assert.Equal("""{"d":{"k":1},"x":1,"l":[1],"n":null}""", JsonOperation.objectToJson(dst));
    }

    [Fact]
    public void MergeRecursesAndCopiesLists()
    {
        var dst = J("""{"m":{"a":1,"b":2}}""");
        var src = J("""{"m":{"b":3,"c":[1]}}""");
        JsonOperation.margeDictionary(dst, src);
        Assert.Equal("""{"m":{"a":1,"b":3,"c":[1]}}""", JsonOperation.objectToJson(dst));
        // A list the destination lacked is copied in, so later edits on one side do not show on
        // the other.
        Assert.NotSame(JsonOperation.get(src, "m.c"), JsonOperation.get(dst, "m.c"));
    }

    [Fact]
    public void MergeWithAbsentSidesDoesNothing()
    {
        var d = J("""{"a":1}""");
        JsonOperation.margeDictionary(null, d);
        JsonOperation.margeDictionary(d, null);
        JsonOperation.margeDictionary(d, d);
        Assert.Equal("""{"a":1}""", JsonOperation.objectToJson(d));
    }

    /// <summary>
    /// An alias may name one path, a list of paths, or null to drop the entry; "keep" has no alias
    /// and merges under its own key. The path for "bad" cannot be walked, so its value is lost and
    /// no key is made.
    /// </summary>
    [Fact]
    public void AliasRedirectsEntriesToPaths()
    {
        var dst = J("""{"pos":{"x":0,"y":0},"list":[0,0],"keep":1}""");
        var src = J("""{"px":5,"both":7,"skip":1,"keep":2,"bad":3}""");
        var alias = J("""{"px":"pos.x","both":["pos.y","list.1"],"skip":null,"bad":"no.such.path"}""");
        JsonOperation.margeDictionaryWithAlias(dst, src, alias);
        Assert.Equal("""{"pos":{"x":5,"y":7},"list":[0,7],"keep":2}""", JsonOperation.objectToJson(dst));

        var plain = J("""{"a":1}""");
        JsonOperation.margeDictionaryWithAlias(plain, J("""{"b":2}"""), null);
        Assert.Equal("""{"a":1,"b":2}""", JsonOperation.objectToJson(plain));
    }

    /// <summary>
    /// The value 5 goes to both aliased paths, and "px" stays because the source is the destination
    /// itself.
    /// </summary>
    [Fact]
    public void AliasedEntriesAreStoredEvenWhenADictionaryIsMergedIntoItself()
    {
        var d = J("""{"px":5,"pos":{"x":0},"keep":[1]}""");
        JsonOperation.margeDictionaryWithAlias(d, d, J("""{"px":["pos.x","extra"]}"""));
        Assert.Equal("""{"px":5,"pos":{"x":5},"keep":[1],"extra":5}""", JsonOperation.objectToJson(d));
    }

    /// <summary>
    /// The first dictionary is filled and returned. When it is null the second comes back itself,
    /// not a copy.
    /// </summary>
    [Fact]
    public void JoinDictionary()
    {
        var d2 = J("""{"b":2}""");
        Assert.Same(d2, JsonOperation.joinDictionary(null, d2));
        var d1 = J("""{"a":1}""");
        Assert.Same(d1, JsonOperation.joinDictionary(d1, d2));
        Assert.Equal("""{"a":1,"b":2}""", JsonOperation.objectToJson(d1));
        Assert.Same(d1, JsonOperation.joinDictionary(d1, null));
    }
}
