using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// The window's shape and place: kept in the stored options between runs, full screen on request
/// (F11 or <see cref="Screen.Fullscreen"/>), and the shape the orientation asks for: automatic is a
/// freely resizable window, portrait a tall one and landscape a wide one of fixed shape.
/// </summary>
internal sealed class WindowPlacement
{
    private const string X = "WindowX", Y = "WindowY", W = "WindowWidth", H = "WindowHeight", Full = "Fullscreen";

    private readonly RunOptions o;
    private ScreenOrientation appliedOrientation = ScreenOrientation.AutoRotation;
    private bool appliedFull;
    // the free window's size and place, for coming back from a fixed shape or from full screen
    private Vector2 freePos, freeSize;

    internal WindowPlacement(RunOptions o) => this.o = o;

    /// <summary>Before the window opens: the stored size replaces the default one.</summary>
    internal void BeforeOpen()
    {
        if (!o.RememberWindow) return;
        int w = StoredOptions.GetInt(W, 0), h = StoredOptions.GetInt(H, 0);
        if (w >= 320 && h >= 240 && w <= 16384 && h <= 16384) (o.Width, o.Height) = (w, h);
    }

    /// <summary>Once the window is open: its stored place (when that is still on a monitor) and full screen.</summary>
    internal void AfterOpen()
    {
        freeSize = new Vector2(o.Width, o.Height);
        freePos = RL.GetWindowPosition();
        if (!o.RememberWindow) return;
        if (StoredOptions.HasKey(X) && StoredOptions.HasKey(Y))
        {
            var p = new Vector2(StoredOptions.GetInt(X, 0), StoredOptions.GetInt(Y, 0));
            if (OnSomeMonitor(p))
            {
                RL.SetWindowPosition((int)p.X, (int)p.Y);
                freePos = p;
            }
        }
        Screen.Fullscreen = StoredOptions.GetInt(Full, 0) != 0;
    }

    private static bool OnSomeMonitor(Vector2 p)
    {
        for (var m = 0; m < RL.GetMonitorCount(); m++)
        {
            var at = RL.GetMonitorPosition(m);
            if (p.X >= at.X - 50 && p.Y >= at.Y - 50 && p.X < at.X + RL.GetMonitorWidth(m) - 100 && p.Y < at.Y + RL.GetMonitorHeight(m) - 100)
                return true;
        }
        return false;
    }

    /// <summary>Each frame, before the frame's logic: F11, then whatever shape the game asked for.</summary>
    internal void Update()
    {
        if (Input.GetKeyDown(Key.F11)) Screen.Fullscreen = !Screen.Fullscreen; // the frame before's keys, scripts included
        if (!appliedFull && !RL.IsWindowState(ConfigFlags.BorderlessWindowMode) && appliedOrientation == ScreenOrientation.AutoRotation)
            RememberFree();
        if (Screen.Fullscreen != appliedFull)
        {
            appliedFull = Screen.Fullscreen;
            RL.ToggleBorderlessWindowed();
            if (!appliedFull) RestoreFree();
            if (o.RememberWindow) StoredOptions.SetInt(Full, appliedFull ? 1 : 0);
        }
        if (!appliedFull && Screen.Orientation != appliedOrientation)
        {
            var wasFree = appliedOrientation == ScreenOrientation.AutoRotation;
            appliedOrientation = Screen.Orientation;
            ApplyOrientation(wasFree);
        }
    }

    private void RememberFree()
    {
        freePos = RL.GetWindowPosition();
        freeSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private void RestoreFree()
    {
        if (appliedOrientation != ScreenOrientation.AutoRotation) { ApplyOrientation(false); return; }
        RL.SetWindowSize((int)freeSize.X, (int)freeSize.Y);
        RL.SetWindowPosition((int)freePos.X, (int)freePos.Y);
    }

    private void ApplyOrientation(bool wasFree)
    {
        if (appliedOrientation == ScreenOrientation.AutoRotation)
        {
            RL.SetWindowState(ConfigFlags.ResizableWindow);
            if (!wasFree) RL.SetWindowSize((int)freeSize.X, (int)freeSize.Y);
            return;
        }
        var portrait = appliedOrientation == ScreenOrientation.Portrait;
        // the longer side of the free window, the other one at 9:16
        var longSide = Math.Max((int)Math.Max(freeSize.X, freeSize.Y), 640);
        int w = longSide, h = longSide * 9 / 16;
        if (portrait) (w, h) = (h, w);
        var mon = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(mon), mh = RL.GetMonitorHeight(mon);
        if (mh > 0 && mw > 0)
        {
            var fit = MathF.Min(1f, MathF.Min(mw * 0.95f / w, mh * 0.9f / h));
            w = (int)(w * fit);
            h = (int)(h * fit);
        }
        RL.ClearWindowState(ConfigFlags.ResizableWindow);
        if (RL.GetScreenWidth() != w || RL.GetScreenHeight() != h) RL.SetWindowSize(w, h);
    }

    /// <summary>When the program ends: the free window's size and place for the next run.</summary>
    internal void Save()
    {
        if (!o.RememberWindow) return;
        if (!appliedFull && appliedOrientation == ScreenOrientation.AutoRotation) RememberFree();
        StoredOptions.SetInt(X, (int)freePos.X);
        StoredOptions.SetInt(Y, (int)freePos.Y);
        StoredOptions.SetInt(W, (int)freeSize.X);
        StoredOptions.SetInt(H, (int)freeSize.Y);
    }
}
