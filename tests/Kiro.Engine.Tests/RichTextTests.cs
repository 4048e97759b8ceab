/*
 * Exercises the static helpers of RichTextExtension: cutting and measuring marked-up text,
 * encoding and decoding entities, reading tag attributes, filling in replacement text and
 * expanding custom tags. What counts as markup depends on the tag list passed in, and anything
 * else is handled as visible text. GetParams turns an attribute string into the dictionary that
 * ProcArgAndEnc and the tag handlers work from. The handlers are held in static state, so the test
 * that registers them clears them before and after.
 */
using Kiro.Utility;

public class RichTextTests
{
    private static readonly string[] Tags = RichTextExtension.UguiSupportedTags;

    /// <summary>
    /// Start and length count visible characters. In the third row these are ABCDEF, so 3 and 2
    /// select DE; the color and b tags open at that point are written again before D, and whatever
    /// is still open at the end is closed. A length of -1 takes the rest, and a start past the end
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("<b>Hello</b> world", 2, 5, "<b>llo</b> w")]
    [InlineData("<color=red>A</color><x>B", 0, -1, "<color=red>A</color><x>B")]
    [InlineData("<color=red>AB<b>CD</b>EF</color>", 3, 2, "<color=red><b>D</b>E</color>")]
    [InlineData("ab<x>cd", 1, 3, "b<x")]   // unsupported markup is cut like text
    [InlineData("ab<x>cd", 3, 3, "x>c")]   // ... and copying may begin inside it
    [InlineData("abc<b", 0, 10, "abc")]    // an unterminated markup is never copied
    [InlineData("<size=20>big</size>", 0, 0, "")]
    [InlineData("abc", 5, 2, "")]
    public void SubstringKeepsTagsBalanced(string text, int start, int length, string expected)
    {
        Assert.Equal(expected, RichTextExtension.Substring(text, start, length, Tags));
    }

    [Fact]
    public void UnsupportedMarkupIsVisibleText()
    {
        const string text = "<color=red>A</color><x>B";
        Assert.Equal("A<x>B", RichTextExtension.RemoveMarkup(text, Tags));
        Assert.Equal(5, RichTextExtension.Length(text, Tags));
        Assert.Equal("plain", RichTextExtension.RemoveMarkup("<b><i>plain</i></b>", Tags));
    }

    /// <summary>
    /// If the ampersand were decoded first, "&amp;amp;lt;" would become "&amp;lt;" and then "&lt;",
    /// one level too many.
    /// </summary>
    [Theory]
    [InlineData("&amp;lt;", "&lt;")]
    [InlineData("&lt;b&gt; &quot;x&quot; &apos;", "<b> \"x\" '")]
    public void DecodeTurnsAmpersandBackLast(string encoded, string decoded)
    {
        Assert.Equal(decoded, RichTextExtension.xmlDecode(encoded));
    }

    /// <summary>
    /// Some inputs already hold entities. Encoding has to escape their ampersand as well, or
    /// decoding would turn "&amp;amp;" into a plain "&amp;".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("&lt; is not <")]
    [InlineData("a&b<c>d\"e'f&amp;")]
    [InlineData("&&&;;<<>>")]
    public void EncodeThenDecodeRoundTrips(string s)
    {
        Assert.Equal(s, RichTextExtension.xmlDecode(RichTextExtension.xmlEncode(s)));
    }

    [Fact]
    public void GetParamsReadsQuotedBareAndEncodedValues()
    {
        var p = RichTextExtension.GetParams(" a=1 b='x y'\tc d=\"q\\\"r\" e=&lt;f a=2");
        Assert.Equal("2", p["a"]); // a later duplicate wins
        Assert.Equal("x y", p["b"]);
        Assert.Equal("", p["c"]);
        Assert.Equal("q\\\"r", p["d"]); // the backslash stays in the value
        Assert.Equal("<f", p["e"]);
        Assert.Equal(5, p.Count);
    }

    [Fact]
    public void GetParamsSurvivesStrayEquals()
    {
        // An "=" with no name before it gives the empty name; a value stops at the next "=".
        var p = RichTextExtension.GetParams("= =x a==b");
        // The bare "=" and "=x" both store under the empty name. "a=" ends at the next "=" with an
        // empty value, and "=b" then overwrites the empty name once more, which leaves two
        // entries.
        Assert.Equal("", p["a"]);
        Assert.Equal("b", p[""]);
        Assert.Equal(2, p.Count);
    }

    /// <summary>
    /// The attributes go through GetParams first, so "&amp;amp;" is already "&amp;" when enc=url
    /// makes it %26. With url2 the encoding runs twice: % becomes %25, then %2525. A value that is
    /// no number counts as 0 for type int, and a start or length outside the text is cut to fit it.
    /// </summary>
    [Theory]
    [InlineData("{0}-{1}", "arg0=a arg1=b enc=url", "a-b")]
    [InlineData("{0}", "arg0='a b&c'", "a b&c")]
    [InlineData("{0}", "arg0='a b&amp;c' enc=url", "a%20b%26c")]
    [InlineData("{0}", "arg0=% enc=url2", "%2525")]
    [InlineData("{0:D3}", "arg0=7 arg0type=int", "007")]
    [InlineData("{0}", "arg0=x arg0type=int", "0")]
    [InlineData("abcdef", "start=2 length=3", "cde")]
    [InlineData("abc", "start=-4 length=9", "abc")]
    [InlineData("abc", "start=3", "")]
    [InlineData("hé", "enc=base64", "aMOp")]
    [InlineData("a\"b\\c\n", "enc=json", "a\\\"b\\\\c\\n")]
    [InlineData("{0} {1", "arg0=a", "{0} {1")] // a malformed format is left as it is
    public void ProcArgAndEncFormatsCutsAndEncodes(string replace, string attrs, string expected)
    {
        Assert.Equal(expected, RichTextExtension.ProcArgAndEnc(replace, RichTextExtension.GetParams(attrs)));
    }

    [Fact]
    public void ProcessMarkupExpandsOnlyRegisteredTagsAndDoesNotRescan()
    {
        try
        {
            // Handlers left by another test would change the first result, which expects the text
            // back untouched.
            RichTextExtension.ClearMarkupTags();
            Assert.Equal("<b>x</b><y a=1/>", RichTextExtension.ProcessMarkup("<b>x</b><y a=1/>", null));

            string? seenAttr = null;
            object? seenContext = null;
            // The handler's own output begins with "<y>". If the result were scanned again, that
            // tag would be expanded a second time.
            RichTextExtension.AddMarkupTag("y", (value, tag, param, context) =>
            {
                seenAttr = string.Join(",", param.Select(kv => kv.Key + "=" + kv.Value));
                seenContext = context;
                return "<y>" + param["a"];
            });
            // A handler that returns null leaves its tag in the text as it was written.
            RichTextExtension.AddMarkupTag("n", (_, _, _, _) => null);
            var ctx = new object();
            Assert.Equal("<b>x</b><y>1 <n> <y>2", RichTextExtension.ProcessMarkup("<b>x</b><y a=1/> <n> <y a=2>", ctx));
            // Holds the attributes of the latest call, which must be the second y tag in the text.
            Assert.Equal("a=2", seenAttr);
            Assert.Same(ctx, seenContext);
        }
        finally
        {
            RichTextExtension.ClearMarkupTags();
        }
    }
}
