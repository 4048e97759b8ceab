/*
 * Checks where the two position bindings put their object, by setting up a camera and a target,
 * running headless frames and reading the transform back. Binding2DPosition moves a marker in
 * world space, while Binding3DPosition moves a RectTransform under a canvas that Overlay builds.
 * xUnit makes a new instance for each case, so the constructor starts the engine and Dispose
 * resets it around a single test. A binding does its work during a frame, so Headless.Frame has to
 * come between a change and its assertion.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

[Collection(ScreenFixture.Name)]
public class ScreenPositionBindingTests : IDisposable
{
    private readonly Camera cam;
    private readonly GameObject target;
    /// <summary>
    /// Field initializers run before the constructor body, so the log sink is in place before the
    /// engine starts.
    /// </summary>
    private readonly LogCapture log = new();

    public ScreenPositionBindingTests()
    {
        Headless.Start();
        cam = new GameObject("Cam").AddComponent<Camera>();
        target = new GameObject("Target");
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// The camera stands at the origin and the marker starts 10 away from it. The target at (3, 0,
    /// 4) has direction (0.6, 0, 0.8), which times 10 gives (6, 0, 8). After the target moves to
    /// (0, 0, 5) a one-way binding gives (0, 0, 10), while a one-time binding has disabled itself
    /// and stays put.
    /// </summary>
    [Theory]
    [InlineData(Kiro.UI.Binding.Mode.OneTime)]
    [InlineData(Kiro.UI.Binding.Mode.OneWay)]
    public void The_2D_binding_keeps_its_distance_on_the_ray_through_the_target_and_follows_unless_one_time(Kiro.UI.Binding.Mode mode)
    {
        target.Transform.Position = new Vector3(3, 0, 4);
        var obj = new GameObject("Marker");
        obj.Transform.Position = new Vector3(0, 10, 0);
        var b = obj.AddComponent<Binding2DPosition>(x =>
        {
            x.TargetCamera = cam;
            x.TargetObject = target.Transform;
            x.mode = mode;
        });
        Headless.Frame();
        AssertNear(new Vector3(6, 0, 8), obj.Transform.Position);

        target.Transform.Position = new Vector3(0, 0, 5);
        Headless.Frame();
        var follows = mode != Kiro.UI.Binding.Mode.OneTime;
        Assert.Equal(follows, b.Enabled);
        AssertNear(follows ? new Vector3(0, 0, 10) : new Vector3(6, 0, 8), obj.Transform.Position);
    }

    /// <summary>
    /// Starts the label with centred anchors and position (11, 22), so a test can tell a placed
    /// element from an untouched one.
    /// </summary>
    private GameObject Overlay(out Canvas canvas)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        canvas = root.AddComponent<Canvas>();
        var ui = new GameObject("Label", root.Transform);
        ui.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(11, 22), new Vector2(50, 20)));
        return ui;
    }

    [Fact]
    public void The_3D_binding_places_the_element_over_the_offset_target_scaled_by_the_target()
    {
        var ui = Overlay(out var canvas);
        target.Transform.Position = new Vector3(0, 0, 10);
        target.Transform.LocalScale = new Vector3(1, 2, 1);
        ui.AddComponent<Binding3DPosition>(x =>
        {
            x.TargetObject = target.Transform;
            x.TargetOffset = new Vector3(0, 1, 0);
            x.mode = Kiro.UI.Binding.Mode.OneWay;
        });
        Headless.Frame();
        var rt = ui.GetComponent<RectTransform>()!;
        // The offset of 1 is stretched by the target's y scale of 2, so the expected world point
        // is (0, 2, 10).
        var s = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.Zero, rt.AnchorMax);
        // Screen pixels become canvas units through the ratio of canvas size to screen size; with
        // both anchors at zero the result counts from the canvas corner.
        Assert.Equal(s.X * canvas.CanvasSize.X / Screen.Width, rt.AnchoredPosition.X, 2);
        Assert.Equal(s.Y * canvas.CanvasSize.Y / Screen.Height, rt.AnchoredPosition.Y, 2);
        Assert.True(s.Y > Screen.Height / 2f + 1); // the offset counted twice: the target is stretched in y
    }

    [Fact]
    public void Behind_the_camera_the_3D_binding_waits_until_the_target_moves()
    {
        var ui = Overlay(out _);
        var rt = ui.GetComponent<RectTransform>()!;
        target.Transform.Position = new Vector3(0, 0, -10);
        ui.AddComponent<Binding3DPosition>(x =>
        {
            x.TargetObject = target.Transform;
            x.mode = Kiro.UI.Binding.Mode.OneWay;
        });
        Headless.Frames(2);
        // Still the position from Overlay: a target at z -10 is not projected, and the one-way
        // binding stays ready for a later frame.
        Assert.Equal(new Vector2(11, 22), rt.AnchoredPosition);

        target.Transform.Position = new Vector3(0, 0, 10);
        Headless.Frame();
        Assert.Equal(Screen.Width / 2f, rt.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Without_a_canvas_the_3D_binding_logs_and_retries_each_frame()
    {
        target.Transform.Position = new Vector3(0, 0, 10);
        var ui = new GameObject("Loose");
        ui.AddComponent<RectTransform>();
        // No mode is set here, so the binding runs in its default, one-time. A failed attempt does
        // not count as that one time, which is why it is still enabled after three frames.
        var b = ui.AddComponent<Binding3DPosition>(x => x.TargetObject = target.Transform);
        Headless.Frames(3);
        Assert.True(b.Enabled);
        Assert.True(log.Errors.Count(e => e == "no canvas...") >= 3);

        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        ui.Transform.SetParent(root.Transform, false);
        Headless.Frame();
        Assert.False(b.Enabled); // one-time: done once placed
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
