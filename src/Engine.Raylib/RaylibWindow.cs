using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's window: portrait by default, resizable, Esc does not close it (the game reads Esc), F11 toggles
/// fullscreen. Opening fails with a <see cref="BackendException"/> instead of a native crash when there is no
/// display or no GL 3.3 context.
/// </summary>
public static class RaylibWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>Set when the size asked for did not fit the screen: the size asked for and the screen's size.</summary>
    public static ((int Width, int Height) Asked, (int Width, int Height) Screen)? Shrunk { get; private set; }

    public static void Open(WindowSettings settings)
    {
        if (IsOpen) return;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new BackendException("no display to open a window on (DISPLAY is not set); run under xvfb-run or use --headless");
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RaylibLog.Install();
        RaylibLog.OpeningWindow = true;
        try { RL.InitWindow(settings.Width, settings.Height, settings.Title); }
        finally { RaylibLog.OpeningWindow = false; }
        if (!RL.IsWindowReady())
            throw new BackendException("cannot open a window with an OpenGL 3.3 context on this display");
        IsOpen = true;
        Shrunk = null;
        FitToScreen(settings.Width, settings.Height);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(120, 200);
    }

    static int appliedFrameRate;

    /// <summary>
    /// Holds the loop to <paramref name="framesPerSecond"/> (the end of drawing waits out the rest of the frame);
    /// 0 or less takes the cap off and leaves the pace to VSync. Call once per frame; only a change reaches Raylib.
    /// </summary>
    public static void ApplyTargetFrameRate(int framesPerSecond)
    {
        var rate = Math.Max(framesPerSecond, 0);
        if (!IsOpen || rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        RL.SetTargetFPS(rate);
    }

    /// <summary>The cap last handed to Raylib (0: none).</summary>
    public static int AppliedFrameRate => appliedFrameRate;

    /// <summary>
    /// A window larger than the screen costs every frame for pixels nobody sees (16384x16384 took seconds a
    /// frame): shrink it, keeping its shape, to the monitor it opened on.
    /// </summary>
    static void FitToScreen(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        int sw = RL.GetMonitorWidth(monitor), sh = RL.GetMonitorHeight(monitor);
        if (sw <= 0 || sh <= 0 || (width <= sw && height <= sh)) return;
        var scale = Math.Min((double)sw / width, (double)sh / height);
        var w = Math.Max(64, (int)(width * scale));
        var h = Math.Max(64, (int)(height * scale));
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition(Math.Max(0, (sw - w) / 2), Math.Max(0, (sh - h) / 2));
        Shrunk = ((width, height), (sw, sh));
    }

    public static int Width => IsOpen ? RL.GetScreenWidth() : 0;
    public static int Height => IsOpen ? RL.GetScreenHeight() : 0;

    /// <summary>Real seconds the last frame took.</summary>
    public static float FrameTime => IsOpen ? RL.GetFrameTime() : 0f;

    /// <summary>True once the user closed the window.</summary>
    public static bool CloseRequested => IsOpen && RL.WindowShouldClose();

    /// <summary>Window keys that are not game input; call once per frame. True when F11 switched fullscreen.</summary>
    public static bool HandleWindowKeys()
    {
        if (!IsOpen || !RL.IsKeyPressed(KeyboardKey.F11)) return false;
        RL.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Covering the screen (borderless, the way F11 does it).</summary>
    public static bool IsFullscreen => IsOpen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static void SetFullscreen(bool on)
    {
        if (IsOpen && IsFullscreen != on) RL.ToggleBorderlessWindowed();
    }

    /// <summary>The window's top-left corner on the desktop.</summary>
    public static (int X, int Y) Position
    {
        get
        {
            if (!IsOpen) return (0, 0);
            var p = RL.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public static void MoveTo(int x, int y)
    {
        if (IsOpen) RL.SetWindowPosition(x, y);
    }

    /// <summary>The desktop's screens (the first is the primary one), in desktop coordinates.</summary>
    public static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        if (!IsOpen) return list;
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
        appliedFrameRate = 0;
    }
}
