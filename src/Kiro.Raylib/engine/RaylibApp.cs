/*
 * Runs the game in a window, either live, from an input script or as a timed benchmark. Run opens
 * the window, loads the renderer and audio, calls the setup and then repeats one order per frame:
 * screen size, input, Engine.Tick, drawing, screenshots, presenting. Input comes from PollDevices
 * or from script events passed to Apply, not from both, and either route feeds InputDevice.
 * SaveScreenshot reads back the drawn frame, so it runs after the drawing and before EndDrawing.
 * In a benchmark, Run gathers times and allocations, which PrintBench reduces through Spread.
 */
using System.Diagnostics;
using System.Numerics;
using Kiro.Raylib.UI;
using Kiro.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>How a windowed run goes.</summary>
public sealed class RunOptions
{
    public int Width = 1280, Height = 720;
    public string Title = "Hexfront";
    /// <summary>Save a PNG of the last frame here, then exit.</summary>
    public string? ScreenshotPath;
    /// <summary>Frames to render before exiting (0: run until the window is closed).</summary>
    public int Frames;
    /// <summary>Replay this input instead of the real mouse and keyboard.</summary>
    public InputScript? Input;
    /// <summary>Time the frames (after a warm-up) and print the figures; frame rate unlimited.</summary>
    public int BenchFrames;
    /// <summary>Advance the clock by exactly 1/60 s per frame (automatic for screenshots and scripts).</summary>
    public bool FixedStep;
    /// <summary>Take the window's size, place and full screen from the stored options and keep them there.</summary>
    public bool RememberWindow;
    /// <summary>Smooth edges (4x multisampling); decided when the window opens.</summary>
    public bool AntiAlias;
}

/// <summary>
/// The window backend: opens a resizable, HiDPI-aware window, feeds mouse and keys to the engine,
/// runs <see cref="Engine.Tick"/>, draws the cameras and the overlay passes and presents, once per
/// frame. The frame rate follows <see cref="Screen.TargetFrameRate"/> and <see cref="Screen.VSyncCount"/>;
/// the window's shape follows <see cref="Screen.Orientation"/> and <see cref="Screen.Fullscreen"/> (see <see cref="WindowPlacement"/>).
/// </summary>
public static unsafe class RaylibApp
{
    private const float FixedDt = 1f / 60f;
    /// <summary>
    /// Frames run before measuring starts, so the first measured frame is number 61.
    /// </summary>
    private const int BenchWarmup = 60;

    /// <summary>Opens the window, calls <paramref name="setup"/> to build the first scene, and loops. Returns the exit code.</summary>
    public static int Run(RunOptions o, Action setup)
    {
        var startup = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var placement = new WindowPlacement(o);
        placement.BeforeOpen();
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (o.AntiAlias ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady())
        {
            // Neither renderer nor audio exists yet, so this way out has nothing of theirs to
            // close.
            Console.Error.WriteLine("hexfront: could not open a window (is DISPLAY set?)");
            return 1;
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is Back, not quit
        RL.SetWindowMinSize(320, 240);
        WindowIcon.Apply();
        placement.AfterOpen();

        // Loading graphics needs the context that InitWindow created. Renderer, audio output and
        // screen size are all in place before setup builds the first scene.
        var renderer = new RaylibRenderer();
        renderer.Load();
        var audio = RaylibAudio.Open();
        Audio.Output = audio;
        UpdateScreen();
        // No computed frame rate equals this value, so the first pass always calls SetTargetFPS.
        var appliedFps = int.MinValue;

        setup();

        // Scripts name frames, not times. A constant step makes the same script meet the same game
        // time on a fast or a slow machine.
        var fixedStep = o.FixedStep || o.ScreenshotPath != null || o.Input != null;
        var script = o.Input?.Events;
        var scriptAt = 0;
        var frame = 0;
        var firstFrameMs = 0.0;
        var bench = o.BenchFrames > 0 ? new double[o.BenchFrames] : null;
        // where a frame goes: the game's update, building the draw calls, presenting (the renderer finishes there)
        var phases = bench != null ? new double[3, o.BenchFrames] : null;
        var phase = new Stopwatch();
        // Running totals per phase over the timed frames; PrintBench divides them by the frame
        // count.
        var phaseBytes = new long[3];
        long benchAlloc = 0, halfAlloc = 0;
        var tick = Stopwatch.StartNew();
        var last = tick.Elapsed.TotalSeconds;
        var exit = 0;

        while (!RL.WindowShouldClose())
        {
            frame++;
            var now = tick.Elapsed.TotalSeconds;
            var realDt = (float)(now - last);
            last = now;
            // A frame's length is known only when the next one begins, so frame 62 stores the time
            // of frame 61 in slot 0. With BenchFrames at 100, the last slot, 99, is filled at
            // frame 161.
            if (bench != null && frame > BenchWarmup + 1 && frame - BenchWarmup - 2 < bench.Length)
                bench[frame - BenchWarmup - 2] = realDt * 1000.0;
            if (bench != null && frame == BenchWarmup + 1) benchAlloc = GC.GetAllocatedBytesForCurrentThread();
            // the second half: a battle's opening (turn banner, first playback) is long over by then
            if (bench != null && frame == BenchWarmup + 1 + bench.Length / 2) halfAlloc = GC.GetAllocatedBytesForCurrentThread();

            placement.Update();
            // Zero tells Raylib not to limit the rate. Stepped runs do not depend on real time,
            // and in a benchmark a limit would add waiting to the measured times.
            var fps = fixedStep || bench != null ? 0 : EffectiveFps();
            if (fps != appliedFps) { RL.SetTargetFPS(fps); appliedFps = fps; }

            UpdateScreen();
            string? shot = null;
            var quit = false;
            if (script != null)
            {
                // Parse sorts events by frame, so an index that only moves forward is enough. The
                // comparison also catches events of frame 0, which are applied on frame 1 because
                // counting starts there.
                while (scriptAt < script.Count && script[scriptAt].Frame <= frame)
                {
                    Apply(script[scriptAt], ref shot, ref quit);
                    scriptAt++;
                }
            }
            else PollDevices();

            // Frame 61 gives slot 0. Phases are timed within their own frame, so a slot here and
            // the same slot in bench describe the same frame, although bench is filled one frame
            // later.
            var benchAt = frame - BenchWarmup - 1;
            var timing = phases != null && benchAt >= 0 && benchAt < o.BenchFrames;
            var bytesAt = GC.GetAllocatedBytesForCurrentThread();
            phase.Restart();
            // Frame 1 has no earlier frame to measure, so a run on real time starts with a step of
            // zero.
            Engine.Tick(fixedStep ? FixedDt : frame == 1 ? 0f : realDt);
            if (timing) phases![0, benchAt] = phase.Elapsed.TotalMilliseconds;
            if (timing) phaseBytes[0] += GC.GetAllocatedBytesForCurrentThread() - bytesAt;

            bytesAt = GC.GetAllocatedBytesForCurrentThread();
            phase.Restart();
            RL.BeginDrawing();
            if (UIRoot.Renderer is RaylibUIRenderer ui) ui.BeforeFrame();
            if (!renderer.DrawScene()) RL.ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));
            var overlays = Engine.Overlays;
            for (var i = 0; i < overlays.Count; i++) overlays[i].Draw();
            // Raylib queues draw calls. Flushing here puts the overlays into the framebuffer
            // before a screenshot reads it.
            Rlgl.DrawRenderBatchActive();

            // a picture asked for and not written fails the run
            if (shot != null && !SaveScreenshot(shot)) exit = 1;
            foreach (var requested in Engine.TakeScreenshotRequests())
                if (!SaveScreenshot(requested)) exit = 1;
            // Stays false while Frames is 0, so ScreenshotPath is written only in a run with a
            // frame count.
            var last_ = o.Frames > 0 && frame >= o.Frames;
            if (last_ && o.ScreenshotPath != null && !SaveScreenshot(o.ScreenshotPath)) exit = 1;
            if (timing) phases![1, benchAt] = phase.Elapsed.TotalMilliseconds;
            if (timing) phaseBytes[1] += GC.GetAllocatedBytesForCurrentThread() - bytesAt;
            bytesAt = GC.GetAllocatedBytesForCurrentThread();
            phase.Restart();
            // Swaps the buffers, waits out any frame limit and collects window events, which
            // PollDevices then reads on the next pass. Pictures must be taken before this swap.
            RL.EndDrawing();
            if (timing) phases![2, benchAt] = phase.Elapsed.TotalMilliseconds;
            if (timing) phaseBytes[2] += GC.GetAllocatedBytesForCurrentThread() - bytesAt;

            if (frame == 1) firstFrameMs = startup.Elapsed.TotalMilliseconds;
            // One frame past the last timed one: with BenchFrames at 100 this holds at frame 161,
            // when slot 99 has just received its time.
            if (bench != null && frame - BenchWarmup - 1 >= bench.Length)
            {
                var now_ = GC.GetAllocatedBytesForCurrentThread();
                var bytes = now_ - benchAlloc;
                // For odd lengths the second half is the longer one: 101 frames split into 50 and
                // 51.
                var secondHalf = (double)(now_ - halfAlloc) / (bench.Length - bench.Length / 2);
                PrintBench(bench, phases!, phaseBytes, bytes, secondHalf, firstFrameMs, renderer.DrawCalls, renderer.Triangles);
                break;
            }
            if (last_ || quit || Engine.QuitRequested) break;
            // Without a frame count, a script ends the run two frames after its last event: a last
            // event on frame 21 stops it after frame 23.
            if (script != null && o.Frames <= 0 && scriptAt >= script.Count && script.Count > 0 && frame > script[^1].Frame + 1) break;
        }

        // CloseWindow comes last because it destroys the graphics context; placement is saved and
        // audio closed while the window still exists.
        placement.Save();
        audio.Close();
        Audio.Output = null!;
        RL.CloseWindow();
        return exit;
    }

    /// <summary>
    /// Runs before setup and again every frame, since the window can be resized or moved to a
    /// display with another scale. A scale of 1.5 gives 144 dots per inch; a scale that is not
    /// positive counts as 1.
    /// </summary>
    private static void UpdateScreen()
    {
        var scale = RL.GetWindowScaleDPI();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight(), scale.X > 0 ? 96f * scale.X : 96f);
    }

    /// <summary>
    /// Combines the wanted rate with the display's, taken as 60 when unknown. With VSyncCount 0 the
    /// target stands alone and a negative one becomes 0, no limit. With 1 on a 60 Hz display, a
    /// target of 144 gives 60 and a target of 30 gives 30. With 2 the ceiling is 60 / 2 = 30, which
    /// also applies when no target is set.
    /// </summary>
    private static int EffectiveFps()
    {
        var target = Screen.TargetFrameRate;
        var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        if (refresh <= 0) refresh = 60;
        return Screen.VSyncCount switch
        {
            0 => Math.Max(0, target),
            1 => target > 0 ? Math.Min(target, refresh) : refresh,
            _ => Math.Min(target > 0 ? target : refresh, refresh / Screen.VSyncCount),
        };
    }

    private static void PollDevices()
    {
        var m = RL.GetMousePosition();
        var h = RL.GetScreenHeight();
        // Raylib measures y from the top, the engine from the bottom: in a window 720 high, y 100
        // becomes 620.
        InputDevice.SetPointer(new Vector2(m.X, h - m.Y), RL.IsWindowFocused());
        InputDevice.SetButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        InputDevice.SetButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        InputDevice.SetButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // presses shorter than a frame still count once
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && !RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left))
        {
            // By now the button is already up again, so both edges are sent in turn; the plain
            // state above would show no press at all.
            InputDevice.SetButton(MouseButton.Left, true);
            InputDevice.SetButton(MouseButton.Left, false);
        }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) InputDevice.AddWheel(wheel);
        // GetCharPressed takes one queued character per call and gives 0 once the queue is empty.
        // Surrogate values and those above 0x10FFFF are skipped because ConvertFromUtf32 throws on
        // them.
        for (var ch = RL.GetCharPressed(); ch > 0; ch = RL.GetCharPressed())
            if (ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) InputDevice.AddText(char.ConvertFromUtf32(ch));
        foreach (var k in RaylibConvert.PolledKeys)
        {
            var key = RaylibConvert.FromRaylib(k);
            var down = RL.IsKeyDown(k);
            if (RL.IsKeyPressed(k) && !down) InputDevice.SetKey(key, true); // tapped within one frame
            InputDevice.SetKey(key, down);
        }
    }

    /// <summary>
    /// Input events go straight to InputDevice. Shot and Quit only set the caller's variables,
    /// since both have to wait until the frame has been drawn.
    /// </summary>
    private static void Apply(in InputScript.Event e, ref string? shot, ref bool quit)
    {
        // The same flip from top-left to bottom-left as in PollDevices. Only Move uses the point:
        // Parse puts a Move before each button press that has a position, so the pointer is
        // already there.
        var p = new Vector2(e.Position.X, RL.GetScreenHeight() - e.Position.Y);
        switch (e.Kind)
        {
            case InputScript.Kind.Move: InputDevice.SetPointer(p); break;
            case InputScript.Kind.Down: InputDevice.SetButton(MouseButton.Left, true); break;
            case InputScript.Kind.Up: InputDevice.SetButton(MouseButton.Left, false); break;
            case InputScript.Kind.RightDown: InputDevice.SetButton(MouseButton.Right, true); break;
            case InputScript.Kind.RightUp: InputDevice.SetButton(MouseButton.Right, false); break;
            case InputScript.Kind.MiddleDown: InputDevice.SetButton(MouseButton.Middle, true); break;
            case InputScript.Kind.MiddleUp: InputDevice.SetButton(MouseButton.Middle, false); break;
            case InputScript.Kind.KeyDown: InputDevice.SetKey(e.Key, true); break;
            case InputScript.Kind.KeyUp: InputDevice.SetKey(e.Key, false); break;
            case InputScript.Kind.Wheel: InputDevice.AddWheel(e.Amount); break;
            case InputScript.Kind.Shot: shot = e.Path; break;
            case InputScript.Kind.Type: InputDevice.AddText(e.Path ?? ""); break;
            case InputScript.Kind.Quit: quit = true; break;
        }
    }

    /// <summary>Writes the frame as a picture; false (with the reason on standard error) when it was not written.</summary>
    private static bool SaveScreenshot(string path)
    {
        // Checked before the pixels are read, so a refused path costs no read-back and gets a
        // reason that ExportImage cannot give.
        if (ScreenshotProblem(path) is { } why)
        {
            Console.Error.WriteLine("hexfront: cannot write screenshot " + path + ": " + why);
            return false;
        }
        var img = RL.LoadImageFromScreen();
        var written = RL.ExportImage(img, path);
        // The image lives in native memory, so it is released whether or not the export succeeded.
        RL.UnloadImage(img);
        if (!written) Console.Error.WriteLine("hexfront: cannot write screenshot " + path);
        return written;
    }

    /// <summary>Why a picture cannot be written at a path, or null after making its folder.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        // Null means that no obstacle was found, not that the write will succeed, so
        // SaveScreenshot still checks the export's result. For "out/step1.png" the folder "out" is
        // created if needed.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "the file name must end in .png";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its frame order. For 100 values it returns those
    /// at index 50 and index 95. The array must not be empty; a single value serves as both
    /// results.
    /// </summary>
    private static (double Median, double P95) Spread(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }

    /// <summary>
    /// Rows of phases and entries of phaseBytes follow the order in which Run fills them: 0 update,
    /// 1 draw, 2 present. The names below must keep that order. The frame rate is derived from the
    /// median, so 20 ms prints as 50 fps.
    /// </summary>
    private static void PrintBench(double[] ms, double[,] phases, long[] phaseBytes, long bytes, double secondHalf, double firstFrameMs, int drawCalls, int triangles)
    {
        var (median, p95) = Spread(ms);
        Console.WriteLine($"frames: {ms.Length} (after {BenchWarmup} warm-up)");
        Console.WriteLine($"frame time median: {median:0.00} ms, p95: {p95:0.00} ms ({1000.0 / median:0} fps median)");
        var names = new[] { "update", "draw", "present" };
        var parts = new string[3];
        for (var p = 0; p < 3; p++)
        {
            // Spread takes a flat array, so each phase's row is copied out of the table first.
            var one = new double[ms.Length];
            for (var i = 0; i < one.Length; i++) one[i] = phases[p, i];
            var (m, q) = Spread(one);
            parts[p] = $"{names[p]} {m:0.00}/{q:0.00} ({(double)phaseBytes[p] / ms.Length:0.#} B)";
        }
        Console.WriteLine("phases median/p95 ms (allocated per frame): " + string.Join(", ", parts));
        Console.WriteLine($"allocated per frame: {(double)bytes / ms.Length:0.#} bytes, in the second half: {secondHalf:0.#} bytes");
        Console.WriteLine($"window creation to first frame: {firstFrameMs:0} ms");
        Console.WriteLine($"draw calls per frame: {drawCalls}, triangles: {triangles}");
        Console.WriteLine($"window: {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
    }
}
