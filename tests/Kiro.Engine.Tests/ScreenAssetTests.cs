/*
 * Checks how AssetManager chooses among its loaders, by priority and by the type of the result,
 * for direct and asynchronous loads. The constructor starts the headless engine, and Add registers
 * a fake loader and remembers it. The manager is static, so Dispose takes those loaders out again
 * before it resets the engine.
 */
using Kiro;

[Collection(ScreenFixture.Name)]
public class ScreenAssetTests : IDisposable
{
    private readonly List<AssetLoader> added = new();

    /// <summary>
    /// Returns the same value whatever type is asked for, which lets a test offer a wrong one. Only
    /// Load is counted in asked, not LoadAsync.
    /// </summary>
    private sealed class FixedLoader(string prefix, object? value, AssetRequest? request = null) : AssetLoader
    {
        public int asked;
        public override bool IsSupported(string path) => path.StartsWith(prefix, StringComparison.Ordinal);
        public override object? Load(Type type, string path) { asked++; return value; }
        public override AssetRequest? LoadAsync(Type type, string path) => request;
    }

    /// <summary>
    /// Leaves isDone and asset as AssetRequest has them and records only whether Abort was called.
    /// </summary>
    private sealed class EmptyDone : AssetRequest
    {
        public bool aborted;
        public override void Abort() => aborted = true;
    }

    public ScreenAssetTests() => Headless.Start();

    public void Dispose()
    {
        foreach (var l in added) AssetManager.RemoveLoader(l);
        Engine.Reset();
    }

    private FixedLoader Add(int prio, string prefix, object? value, AssetRequest? request = null)
    {
        var l = new FixedLoader(prefix, value, request);
        AssetManager.AddLoader(prio, l);
        added.Add(l);
        return l;
    }

    [Fact]
    public void Loaders_are_asked_in_priority_order_and_the_first_result_of_the_wanted_type_wins()
    {
        // Lower numbers are asked first. This loader is asked, but 42 is no string, so the search
        // goes on to -1 and ends there.
        var wrongType = Add(-5, "x/", 42);
        var first = Add(-1, "x/", "from first");
        var later = Add(3, "x/", "from later");
        Assert.Equal("from first", AssetManager.Load<string>("x/a"));
        Assert.Equal(1, wrongType.asked);
        Assert.Equal(0, later.asked);
        // The resource folder loader (priority 0) answers for registered templates.
        Assets.RegisterTemplate("Prefabs/Menu/T", () => new GameObject("T"));
        Assert.NotNull(AssetManager.Load<Template>("Prefabs/Menu/T"));
        Assert.Null(AssetManager.Load<Template>("Prefabs/Menu/None"));
    }

    [Fact]
    public void An_async_request_that_is_done_with_nothing_is_aborted()
    {
        var empty = new EmptyDone();
        Add(-1, "y/", null, empty);
        Assert.Null(AssetManager.LoadAsync<string>("y/a"));
        Assert.True(empty.aborted);
        Assets.RegisterTemplate("Prefabs/Menu/T", () => new GameObject("T"));
        var req = AssetManager.LoadAsync<Template>("Prefabs/Menu/T");
        // The request for a registered template is complete when it is returned; no frame has to
        // run first.
        Assert.True(req is { isDone: true, asset: Template });
    }
}
