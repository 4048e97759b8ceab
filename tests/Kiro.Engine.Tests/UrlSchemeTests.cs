/*
 * Checks how UrlScheme splits a URL, decodes its arguments, resolves relative paths and decides
 * who handles it. Open hands a URL to the handler registered for its scheme, and otherwise to the
 * platform opener, which accepts https and market. The constructor swaps the opener's launcher for
 * one that records the request, so no process is started. Handlers, launcher and fatalAbort are
 * static and outlive a test, so the constructor and Dispose put them into a known state.
 */
using System.Diagnostics;
using Kiro;
using Kiro.Utility;

[Collection(ScreenFixture.Name)]
public class UrlSchemeTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<ProcessStartInfo> launched = new();

    public UrlSchemeTests()
    {
        // While this switch is on, Open refuses every URL, so a value left over from another test
        // would break these.
        UrlScheme.fatalAbort = false;
        PlatformUrlOpener.Launcher = info => { launched.Add(info); return true; };
    }

    public void Dispose()
    {
        // This runs after each test, also those that never added the scheme, so removing an
        // unknown name must be harmless.
        UrlScheme.RemoveScheme("test");
        log.Dispose();
    }

    /// <summary>
    /// The scheme keeps its separator and the option its question mark, so on success the three
    /// parts joined give the URL again. An empty scheme or a missing colon fails, with all three
    /// parts empty.
    /// </summary>
    [Theory]
    [InlineData("menu://push.dialog/Result", true, "menu://", "push.dialog/Result", "")]
    [InlineData("menu:push.dialog/Result", true, "menu:", "push.dialog/Result", "")]
    [InlineData("menu://push.dialog/Settings?a=1&b=2", true, "menu://", "push.dialog/Settings", "?a=1&b=2")]
    [InlineData("menu://", true, "menu://", "", "")]
    [InlineData("https://example.org/x?y", true, "https://", "example.org/x", "?y")]
    [InlineData("://nothing", false, "", "", "")]
    [InlineData("plain text", false, "", "", "")]
    public void SplitUrl_cuts_scheme_host_and_query(string url, bool ok, string scheme, string host, string option)
    {
        Assert.Equal(ok, UrlScheme.SplitUrl(url, out var s, out var h, out var o));
        Assert.Equal((scheme, host, option), (s, h, o));
    }

    [Fact]
    public void GetArgs_decodes_pairs_and_skips_pieces_without_key()
    {
        var args = UrlScheme.GetArgs("menu://push.dialog/X?a=1&b=x%20y&=z&c&d=p+q&a=2");
        Assert.NotNull(args);
        // "=z" has no key and "c" no equals sign, so both are skipped. The second a overwrites the
        // first value but keeps its place in the order.
        Assert.Equal(new[] { "a", "b", "d" }, args!.Keys.ToArray());
        Assert.Equal("2", args["a"]);
        Assert.Equal("x y", args["b"]);
        // Percent codes are decoded, but a plus stays a plus and does not become a space.
        Assert.Equal("p+q", args["d"]);
        Assert.Null(UrlScheme.GetArgs("menu://push.dialog/X"));
        Assert.Null(UrlScheme.GetArgs("menu://push.dialog/X?"));
    }

    /// <summary>
    /// Empty and single-dot segments vanish, and ".." removes the segment before it or does nothing
    /// at the root: a/b/c/../../d goes from a/b/c to a, then a/d.
    /// </summary>
    [Theory]
    [InlineData("a/b/../c", "a/c")]
    [InlineData("/a/./b/", "a/b")]
    [InlineData("../../a", "a")]
    [InlineData("a/b/c/../../d", "a/d")]
    [InlineData("a/../..", "")]
    public void ProcRelativePath_resolves_dots(string path, string expected) =>
        Assert.Equal(expected, UrlScheme.ProcRelativePath(path));

    [Fact]
    public void Open_routes_registered_schemes_and_refuses_empty_or_aborted()
    {
        var seen = new List<(string, object?, object?)>();
        UrlScheme.AddScheme("test", (u, o, c) => seen.Add((u, o, c)));
        var ctx = new object();
        Assert.True(UrlScheme.Open("test://x?y=1", 5, ctx));
        Assert.Equal(("test://x?y=1", (object?)5, (object?)ctx), seen.Single());
        Assert.Equal("test://x?y=1", UrlScheme.LatestUrl);
        Assert.True(UrlScheme.IsUrlScheme("test:abc"));
        Assert.False(UrlScheme.IsUrlScheme("other:abc"));

        Assert.False(UrlScheme.Open(""));
        Assert.Contains("call url:empty!!", log.Warnings);

        UrlScheme.fatalAbort = true;
        Assert.False(UrlScheme.Open("test://x"));
        UrlScheme.fatalAbort = false;
        Assert.Contains("fatalAbort url:test://x", log.Warnings);
        // Still one call: the abort check comes before the handler is looked up, so the second URL
        // never reached it.
        Assert.Single(seen);
        Assert.Empty(launched);
    }

    [Fact]
    public void Other_schemes_go_to_the_opener_as_one_argument_only_for_https_and_market()
    {
        Assert.True(UrlScheme.Open("https://example.org/a b;rm -rf ~"));
        Assert.True(UrlScheme.Open("market://details?id=hexfront"));
        Assert.Equal(2, launched.Count);
        Assert.All(launched, i => Assert.False(i.UseShellExecute));
        // The whole URL is a single argument and no shell is used, so its spaces and semicolon are
        // not interpreted as commands.
        Assert.Equal(new[] { "https://example.org/a b;rm -rf ~" }, launched[0].ArgumentList.ToArray());
        Assert.Equal(new[] { "market://details?id=hexfront" }, launched[1].ArgumentList.ToArray());

        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "http://example.org", "no scheme", "https://x\n--flag" })
            Assert.False(UrlScheme.Open(bad));
        Assert.Equal(2, launched.Count);
        // One warning for each refused URL. The last has an accepted scheme and is turned down for
        // its line break.
        Assert.Equal(5, log.Warnings.Count(w => w.StartsWith("url refused:")));
    }

    [Fact]
    public void OpenList_opens_strings_in_order_and_stops_at_first_failure()
    {
        var seen = new List<string>();
        UrlScheme.AddScheme("test", (u, _, _) => seen.Add(u));
        Assert.True(UrlScheme.OpenList(new List<object?> { "test:1", 7, "test:2" }));
        // The number 7 is skipped without counting as a failure.
        Assert.Equal(new[] { "test:1", "test:2" }, seen);
        Assert.False(UrlScheme.OpenList(new List<object?> { "test:3", "", "test:4" }));
        // The empty string makes Open fail and ends the run, so test:4 is not opened, while test:3
        // stays done.
        Assert.Equal(new[] { "test:1", "test:2", "test:3" }, seen);
        Assert.False(UrlScheme.OpenList(null));
        Assert.False(UrlScheme.OpenList(42));
        // A bare string is treated as a list of one; null and other types give false.
        Assert.True(UrlScheme.OpenList("test:5"));
    }
}
