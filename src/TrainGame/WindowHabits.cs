using Engine.Settings;
using Game.Options;

namespace TrainGame;

/// <summary>
/// The window's size, place and fullscreen state kept between runs ("window.width", "window.height", "window.x",
/// "window.y" and "window.fullscreen"). A stored size that is not a usable window size is ignored; a place off every
/// screen opens the window centred on the primary screen.
/// </summary>
public static class WindowHabits
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y";
    public const int MinWidth = 120, MinHeight = 200, MaxSide = 16384;
    /// <summary>How much of the window's top must lie on a screen for the player to reach it.</summary>
    public const int Grip = 64;

    /// <summary>The stored size, if there is a usable one.</summary>
    public static (int Width, int Height)? StoredSize()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        int w = Prefs.GetInt(WidthKey, 0), h = Prefs.GetInt(HeightKey, 0);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            Engine.Logging.Log.Warning($"settings: the stored window size {w}x{h} is not a usable size; the window opens at its default size.");
            return null;
        }
        return (w, h);
    }

    public static (int X, int Y)? StoredPosition() =>
        Prefs.HasKey(XKey) && Prefs.HasKey(YKey) ? (Prefs.GetInt(XKey, 0), Prefs.GetInt(YKey, 0)) : null;

    /// <summary>
    /// Where to put a window of the given size that was last at <paramref name="stored"/>: there when a strip of
    /// its top (<see cref="Grip"/> pixels high and wide) lies on some screen, else centred on the first (primary) screen.
    /// No screens known: the stored place.
    /// </summary>
    public static (int X, int Y) Place((int X, int Y) stored, (int Width, int Height) size, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return stored;
        foreach (var m in monitors)
        {
            var left = Math.Max(stored.X, m.X);
            var right = Math.Min(stored.X + size.Width, m.X + m.Width);
            var top = Math.Max(stored.Y, m.Y);
            var bottom = Math.Min(stored.Y + Grip, m.Y + m.Height);
            if (right - left >= Grip && bottom - top >= Grip / 2) return stored;
        }
        var p = monitors[0];
        return (p.X + Math.Max(0, (p.Width - size.Width) / 2), p.Y + Math.Max(0, (p.Height - size.Height) / 2));
    }

    /// <summary>Keeps the windowed size and place (not the fullscreen one) and whether it was fullscreen.</summary>
    public static void Remember((int Width, int Height) size, (int X, int Y) position, bool fullscreen)
    {
        if (!fullscreen && size.Width >= MinWidth && size.Height >= MinHeight)
        {
            Prefs.SetInt(WidthKey, size.Width);
            Prefs.SetInt(HeightKey, size.Height);
            Prefs.SetInt(XKey, position.X);
            Prefs.SetInt(YKey, position.Y);
        }
        if (PlayerOptions.Fullscreen != fullscreen) PlayerOptions.SetFullscreen(fullscreen);
    }
}
