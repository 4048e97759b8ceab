/*
 * Drives the two map camera controllers with simulated pointer and wheel input and checks where
 * the camera ends up. Tests start from the scene their class constructor builds, feed input
 * through Headless, and run frames so the controller can react; Dispose then resets the shared
 * engine. DragPinchScaling works on a tilted map with a collider, PinchScaling with only a camera.
 * Expected positions follow from the orthographic size, because twice that size spans the 720 px
 * height of the screen.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>The map camera driven by injected pointer and wheel input on a headless engine.</summary>
public sealed class DragPinchScalingTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly Camera cam;
    private readonly DragPinchScaling ctl;
    private readonly GameObject ground;
    private readonly List<MapRaycastHit> taps = new();

    public DragPinchScalingTests()
    {
        Headless.Start();
        EventSystem.Ensure();
        var camGo = new GameObject("MapCamera");
        cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        camGo.Transform.Position = new Vector3(5, -3.5f, -20);

        // the map lies in the world x-y plane, running down the screen as local z falls
        var map = new GameObject("Map");
        map.Transform.EulerAnglesWorld = new Vector3(-90, 0, 0);
        ground = new GameObject("Ground", map.Transform);
        ground.Transform.LocalPosition = new Vector3(5, 0, -3.5f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 0.2f, 60));
        ctl = map.AddComponent<DragPinchScaling>(c => c.targetPlane = map.Transform);
        ctl.SetAreaSize(Vector2.Zero, new Vector2(10, -7));
        ctl.clickEvents.Add(taps.Add);
        Headless.Frame();
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Depth 20 is the distance from the camera at z -20 to the map plane at z 0, so the result
    /// lies on the map.
    /// </summary>
    private Vector3 WorldUnder(Vector2 screen) => cam.ScreenToWorldPoint(new Vector3(screen, 20));

    /// <summary>
    /// Runs a frame after each event so the controller sees press, moves and release one at a time.
    /// The last step lands exactly on the end point, and equal points give a press that never
    /// moves.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Headless.PointerDown(from);
        Headless.Frame();
        for (var i = 1; i <= steps; i++)
        {
            Headless.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Headless.Frame();
        }
        Headless.PointerUp();
        Headless.Frame();
    }

    [Fact]
    public void Drag_keeps_the_grabbed_map_point_under_the_pointer()
    {
        // At size 5 a pixel covers 10/720 = 1/72 unit, so this drag takes the camera from (5,
        // -3.5) to about (2.92, -2.25). That is inside the area; a clamped camera could not keep
        // the point under the pointer.
        var from = Centre;
        var to = Centre + new Vector2(150, -90);
        var grabbed = WorldUnder(from);
        Drag(from, to);
        var now = cam.WorldToScreenPoint(grabbed);
        Assert.Equal(to.X, now.X, 0.5f);
        Assert.Equal(to.Y, now.Y, 0.5f);
        Assert.Equal(-20f, cam.Transform.Position.Z, 3);
        Assert.Empty(taps); // a drag is never a tap
    }

    [Fact]
    public void Drag_past_the_edge_stops_at_the_area()
    {
        Drag(Centre, Centre + new Vector2(-600, -330), 30); // map pulled left-down: the camera goes right-up
        var p = cam.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        // The first drag asked for (13.33, 1.08) and stopped at (10, 0). One drag back reaches
        // only about (1.67, -4.58), so a second is needed to push past the opposite corner.
        Drag(Centre, Centre + new Vector2(600, 330), 30);
        Drag(Centre, Centre + new Vector2(600, 330), 30);
        p = cam.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(-7f, p.Y, 3);
    }

    /// <summary>
    /// A notch changes the size by 1/6, so 1000 notches overshoot either limit. The field of view
    /// has to match the size at the map's distance of 20: size 10 gives 2 * atan(10/20), about
    /// 53.13 degrees.
    /// </summary>
    [Theory]
    [InlineData(-1000f, 10f)]
    [InlineData(1000f, 1.5f)]
    public void Wheel_zoom_stops_at_the_limits(float notches, float expected)
    {
        Headless.MovePointer(Centre);
        Headless.Wheel(notches);
        Headless.Frame();
        Assert.Equal(expected, ctl.crntScale, 4);
        Assert.Equal(expected, cam.OrthographicSize, 4);
        Assert.Equal(2 * MathF.Atan2(expected, 20) * 180 / MathF.PI, cam.FieldOfView, 3);
    }

    [Fact]
    public void Wheel_zoom_keeps_the_map_point_under_the_pointer()
    {
        // The pointer is 260 px right of and 120 px above the centre. That is 3.61 and 1.67 units
        // at size 5 but 2.17 and 1 at size 3, so the camera has to shift by about (1.44, 0.67) to
        // hold the point.
        var at = new Vector2(900, 480);
        Headless.MovePointer(at);
        Headless.Frame();
        var before = WorldUnder(at);
        Headless.Wheel(12); // 5 - 12 * 1/60 * 10 = 3
        Headless.Frame();
        Assert.Equal(3f, ctl.crntScale, 4);
        var after = WorldUnder(at);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1)]   // still
    [InlineData(8f, 1)]   // inside 1 % of 1280 px
    [InlineData(40f, 0)]  // a drag
    public void Press_and_release_is_a_tap_only_within_the_tolerance(float moved, int expectedTaps)
    {
        Drag(Centre, Centre + new Vector2(moved, 0), 2);
        Assert.Equal(expectedTaps, taps.Count);
        if (expectedTaps == 1)
        {
            Assert.Same(ground, taps[0].gameObject);
            Assert.True(taps[0].isWorld);
        }
        Assert.False(ctl.IsTouch);
    }

    // A tutorial waiting for a map tap asks the camera whether it is clicking from inside the tap.
    [Fact]
    public void A_tap_is_still_a_click_while_its_handlers_run()
    {
        var seen = new List<bool>();
        // The handler samples the flag during the call, because it is already false again when
        // Drag returns.
        ctl.clickEvents.Add(_ => seen.Add(ctl.isClicking));
        Drag(Centre, Centre, 1);
        Assert.Equal(new[] { true }, seen);
        Assert.False(ctl.isClicking);
    }

    [Fact]
    public void A_press_off_the_map_neither_drags_nor_taps()
    {
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        var start = cam.Transform.Position;
        Drag(Centre, Centre + new Vector2(200, 0));
        Assert.Equal(start, cam.Transform.Position);
        Assert.Empty(taps);
    }

    [Fact]
    public void A_press_on_a_control_above_the_map_neither_drags_nor_taps()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button", canvas.Transform);
        button.AddComponent<RectTransform>(); // 100 × 100 in the middle of the screen
        button.AddComponent<Image>();
        Headless.Frame();
        var start = cam.Transform.Position;
        // The button reaches 50 px from the centre, so this drag starts and ends on it. 40 px is
        // beyond the tap tolerance and would pan the map if the press got through.
        Drag(Centre, Centre + new Vector2(40, 0), 2);
        Assert.Equal(start, cam.Transform.Position);
        Assert.Empty(taps);
        Headless.Click(Centre + new Vector2(300, 0)); // beside the button the map still taps
        Assert.Single(taps);
    }

    [Fact]
    public void Camera_target_is_reached_over_its_time_with_a_cubic_in_start()
    {
        // The target's z is 0, yet the camera must keep its own -20. The move lasts 30 frames:
        // after 15, 0.5 cubed = 0.125 puts x at 4.625, and 16 more run one frame past the end.
        ctl.SetCameraTarget(new Vector3(2, -2, 0), 0.5f);
        Headless.Frames(15); // half way: cubic-in gives 1/8 of the way
        var half = cam.Transform.Position;
        Assert.Equal(5 + (2 - 5) * 0.125f, half.X, 2);
        Headless.Frames(16);
        Assert.Equal(new Vector3(2, -2, -20), cam.Transform.Position);
        Assert.True(ctl.cameraMaxTime <= 0);
    }

    [Fact]
    public void Camera_target_with_no_time_jumps_and_is_not_clamped()
    {
        // No frame runs before the check, so the call itself has to place the camera.
        ctl.SetCameraTarget(new Vector3(30, 5, 0), 0);
        Assert.Equal(new Vector3(30, 5, -20), cam.Transform.Position);
    }

    [Fact]
    public void Touching_the_map_stops_a_camera_move()
    {
        // The move needs 60 frames and is interrupted after 10; the 60 frames with the pointer
        // held down would finish it if the press had not cancelled it.
        ctl.SetCameraTarget(new Vector3(2, -2, 0), 1f);
        Headless.Frames(10);
        Headless.PointerDown(Centre);
        Headless.Frame();
        var stopped = cam.Transform.Position;
        Headless.Frames(60);
        Assert.Equal(stopped, cam.Transform.Position);
        Assert.True(ctl.cameraMaxTime <= 0);
    }

    /// <summary>
    /// Each case performs the drag, the zoom and the click, and only the one switched off may lack
    /// its effect. The drag shifts the camera by 100/72, about 1.39 units, the wheel takes the size
    /// from 5 to 3, and the click adds a tap.
    /// </summary>
    [Theory]
    [InlineData("drag")]
    [InlineData("pinch")]
    [InlineData("click")]
    public void Switches_turn_their_part_off(string part)
    {
        ctl.enabledDlag = part != "drag";
        ctl.enabledPinch = part != "pinch";
        ctl.enabledClick = part != "click";
        var start = cam.Transform.Position;
        Drag(Centre, Centre + new Vector2(100, 0));
        Headless.MovePointer(Centre); // zoom about the centre leaves the camera where it is
        Headless.Wheel(12);
        Headless.Frame();
        Headless.Click(Centre);
        Assert.Equal(part == "drag", cam.Transform.Position == start);
        Assert.Equal(part == "pinch", ctl.crntScale == 5f);
        Assert.Equal(part == "click", taps.Count == 0);
    }

    [Fact]
    public void Default_area_with_swapped_z_bounds_still_clamps()
    {
        ctl.SetAreaSize(Vector2.Zero, new Vector2(10, 7)); // the default area: z bounds in the wrong order
        // RangePos changes the point in place and returns true here, where it had to pull the
        // point back; z takes the camera's -20 instead of 0.
        var p = new Vector3(50, 50, 0);
        Assert.True(ctl.RangePos(ref p));
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(7f, p.Y, 3);
        Assert.Equal(-20f, p.Z, 3);
    }

    [Fact]
    public void A_perspective_camera_is_reported_at_start()
    {
        using var log = Log.Capture();
        Headless.Start();
        var c = new GameObject("Persp").AddComponent<Camera>();
        var d = new GameObject("Map").AddComponent<DragPinchScaling>();
        Headless.Frame();
        Assert.Same(c, d.targetCamera);
        Assert.Contains(log.Lines, l => l.Message == "Persp : no orthographic...");
    }
}

/// <summary>The flat controller: drag inside its area and wheel zoom about the pointer.</summary>
public sealed class PinchScalingTests : IDisposable
{
    private readonly Camera cam;
    private readonly PinchScaling ctl;

    public PinchScalingTests()
    {
        Headless.Start();
        cam = new GameObject("Cam").AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 4; });
        cam.Transform.Position = new Vector3(5, 3, 0);
        ctl = new GameObject("View").AddComponent<PinchScaling>();
        Headless.Frame();
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Drag_follows_the_pointer_and_stops_at_the_area()
    {
        Headless.PointerDown(new Vector2(640, 360));
        Headless.Frame();
        Headless.MovePointer(new Vector2(730, 360)); // 90 px at 8/720 units a pixel
        Headless.Frame();
        Assert.Equal(4f, cam.Transform.Position.X, 3);
        Headless.MovePointer(new Vector2(730, -2000));
        Headless.Frame();
        Headless.PointerUp();
        Headless.Frame();
        Assert.Equal(7f, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Wheel_zoom_clamps_and_keeps_the_point_under_the_pointer()
    {
        // Going from size 4 to 4.5 turns the pointer's offset from 4 and 2.67 units into 4.5 and
        // 3, so the camera must move by -0.5 and about -0.33. Depth 1 will do, since an
        // orthographic view gives the same x and y at any depth.
        var at = new Vector2(1000, 600);
        Headless.MovePointer(at);
        Headless.Frame();
        var before = cam.ScreenToWorldPoint(new Vector3(at, 1));
        Headless.Wheel(-3); // 4 + 0.5
        Headless.Frame();
        Assert.Equal(4.5f, cam.OrthographicSize, 4);
        var after = cam.ScreenToWorldPoint(new Vector3(at, 1));
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Headless.Wheel(-100);
        Headless.Frame();
        Assert.Equal(5f, cam.OrthographicSize, 4);
    }
}
