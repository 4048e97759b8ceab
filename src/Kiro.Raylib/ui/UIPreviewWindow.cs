/*
 * Shows a UI scene in a raylib window and drives the engine until the window closes or a set
 * number of frames has run. Run owns the window from opening to closing: it resets the engine,
 * installs the renderer, lets the caller build the scene and then loops. Each pass copies window
 * size and input into the engine's static Screen and InputDevice, ticks, and draws the overlays,
 * so what a tick sees is the state read just before it. After a warm-up the loop also gathers the
 * figures printed at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Kiro.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib.UI;

/// <summary>
/// A plain window loop for looking at UI scenes on their own: window input into the engine, one
/// engine frame, the overlay passes, present; optionally a screenshot after a number of frames.
/// Reports the managed bytes allocated over the steady frames (after the first ones).
/// </summary>
public static class UIPreviewWindow
{
    /// <summary>
    /// With Frames at 0 the loop runs until the window is closed, and Screenshot is then ignored:
    /// the picture is saved only on reaching Frames.
    /// </summary>
    public sealed record Options(string Title, int Width = 1280, int Height = 720, string? Screenshot = null, int Frames = 0);

    /// <summary>
    /// Returns 1 if the window cannot be opened, otherwise 0. An exception from build or from a
    /// frame passes to the caller after the window is closed.
    /// </summary>
    public static int Run(Options o, Action build)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("UI check: the window could not be opened");
            return 1;
        }
        RL.SetTargetFPS(60);
        try
        {
            Engine.Reset();
            SyncScreen();
            RaylibUIRenderer.Install(Path.Combine(TextResource.Root, "Fonts", "VL-PGothic-Regular.ttf"));
            build();
            var frame = 0;
            const int warmup = 30;
            long allocStart = 0, allocEnd = 0;
            var watch = new Stopwatch();
            // Sized up front so that adding a time does not grow the list, which would count as
            // allocation in the steady frames. An open-ended run grows it after 1024 entries.
            var times = new List<double>(Math.Max(1024, o.Frames + 16));
            while (!RL.WindowShouldClose())
            {
                SyncScreen();
                FeedInput();
                watch.Restart();
                // The step is capped, so a stall of 2 s advances the engine by only 0.1 s.
                Engine.Tick(Math.Min(RL.GetFrameTime(), 0.1f));
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(14, 20, 29, 255));
                var passes = Engine.Overlays;
                for (var i = 0; i < passes.Count; i++) passes[i].Draw();
                // Taken before EndDrawing, which waits for the display and the target frame rate;
                // that wait would hide the real work.
                if (frame >= warmup) times.Add(watch.Elapsed.TotalMilliseconds);
                RL.EndDrawing();
                frame++;
                // The counter has already moved on, so the baseline is read after the 30th frame
                // has ended. With 90 frames the difference covers the last 60.
                if (frame == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                if (o.Frames > 0 && frame >= o.Frames)
                {
                    if (o.Screenshot != null) Save(o.Screenshot);
                    break;
                }
            }
            // More than 30 frames guarantees at least one recorded time, so the median index below
            // is valid.
            if (frame > warmup)
            {
                var bytes = allocEnd - allocStart;
                times.Sort();
                Console.WriteLine($"ui-check: {frame - warmup} steady frames, {bytes} bytes allocated, median frame work {times[times.Count / 2]:0.00} ms");
            }
            return 0;
        }
        finally { RL.CloseWindow(); }
    }

    /// <summary>
    /// Sizes are framebuffer pixels, not window points, and a scale of 1.5 gives 144 dpi. SetSize
    /// is called only on a change; the half-dpi tolerance absorbs float noise.
    /// </summary>
    private static void SyncScreen()
    {
        var w = RL.GetRenderWidth(); var h = RL.GetRenderHeight();
        var dpi = 96f * RL.GetWindowScaleDPI().X;
        if (w != Screen.Width || h != Screen.Height || MathF.Abs(dpi - Screen.Dpi) > 0.5f) Screen.SetSize(w, h, dpi);
    }

    /// <summary>
    /// raylib reports the mouse in window points with y down; the engine gets framebuffer pixels
    /// with y up. On a 1280x720 window at scale 2, (100, 50) becomes (200, 1340).
    /// </summary>
    private static void FeedInput()
    {
        var m = RL.GetMousePosition();
        var sx = (float)RL.GetRenderWidth() / Math.Max(1, RL.GetScreenWidth());
        var sy = (float)RL.GetRenderHeight() / Math.Max(1, RL.GetScreenHeight());
        InputDevice.SetPointer(new Vector2(m.X * sx, RL.GetRenderHeight() - m.Y * sy), RL.IsCursorOnScreen());
        InputDevice.SetButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        InputDevice.SetButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) InputDevice.AddWheel(wheel);
        InputDevice.SetKey(Key.Escape, RL.IsKeyDown(KeyboardKey.Escape));
    }

    private static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = RL.LoadImageFromScreen();
        RL.ExportImage(img, full);
        RL.UnloadImage(img);
    }
}
