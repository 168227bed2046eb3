using System.Globalization;
using Engine.Audio;
using Engine.Logging;
using Engine.Settings;

namespace Game.Options;

/// <summary>
/// The player's own settings, kept in the settings store (each write saved at once, atomically) and read here
/// into plain fields, so per-frame code asks a field, not the store. A stored value out of its range (a flag other
/// than 0 or 1, an unknown colour mode; the volumes are the audio system's, read the same way) reads as the default, with one warning for that key;
/// the other keys are read as they are. <see cref="Version"/> goes up on every change, for code that applies
/// a setting outside the game (the window, the renderer).
/// </summary>
public static class PlayerOptions
{
    public const string MusicKey = AudioSystem.MusicKey;
    public const string EffectsKey = AudioSystem.EffectsKey;
    /// <summary>1: no screen shake, no hit-stop, no camera lean, no flashes.</summary>
    public const string ReducedMotionKey = "motion.reduced";
    /// <summary>"standard" or "safe" (hazards dark, passengers light, in hues told apart without red against green).</summary>
    public const string ColoursKey = "display.colours";
    public const string StandardColours = "standard", SafeColours = "safe";
    /// <summary>1 (default): the post-processing passes run.</summary>
    public const string PostProcessKey = "graphics.postprocess";
    /// <summary>1: the 3D view is smoothed by an FXAA pass.</summary>
    public const string FxaaKey = "graphics.fxaa";
    public const string FullscreenKey = "window.fullscreen";
    public const string ShowTouchesKey = Input.TouchCursor.SettingKey;

    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static bool loaded, reducedMotion, safeColourLook, postProcess = true, fxaa, fullscreen, showTouches;

    static void Ensure()
    {
        if (!loaded) Load();
    }

    public static bool ReducedMotion { get { Ensure(); return reducedMotion; } private set => reducedMotion = value; }
    public static bool SafeColourLook { get { Ensure(); return safeColourLook; } private set => safeColourLook = value; }
    public static bool PostProcess { get { Ensure(); return postProcess; } private set => postProcess = value; }
    public static bool Fxaa { get { Ensure(); return fxaa; } private set => fxaa = value; }
    public static bool Fullscreen { get { Ensure(); return fullscreen; } private set => fullscreen = value; }
    public static bool ShowTouches { get { Ensure(); return showTouches; } private set => showTouches = value; }

    /// <summary>Goes up by one with every change made here.</summary>
    public static int Version { get; private set; }

    public static float MusicVolume => AudioSystem.MusicVolume;
    public static float EffectsVolume => AudioSystem.EffectsVolume;

    /// <summary>Reads every key from the store (at start and after a reset).</summary>
    public static void Load()
    {
        loaded = true;
        ReducedMotion = Flag(ReducedMotionKey, false);
        SafeColourLook = ReadColours() == SafeColours;
        PostProcess = Flag(PostProcessKey, true);
        Fxaa = Flag(FxaaKey, true);   // on by default, as the window reads it
        Fullscreen = Flag(FullscreenKey, false);
        ShowTouches = Flag(ShowTouchesKey, false);
        _ = MusicVolume;
        _ = EffectsVolume;
        Version++;
    }

    public static void SetMusicVolume(float v) => SetVolume(MusicKey, v);
    public static void SetEffectsVolume(float v) => SetVolume(EffectsKey, v);
    public static void SetReducedMotion(bool on) { ReducedMotion = on; Write(ReducedMotionKey, on); }
    public static void SetSafeColourLook(bool on)
    {
        SafeColourLook = on;
        Prefs.SetString(ColoursKey, on ? SafeColours : StandardColours);
        Version++;
    }
    public static void SetPostProcess(bool on) { PostProcess = on; Write(PostProcessKey, on); }
    public static void SetFxaa(bool on) { Fxaa = on; Write(FxaaKey, on); }
    public static void SetFullscreen(bool on) { Fullscreen = on; Write(FullscreenKey, on); }
    public static void SetShowTouches(bool on) { ShowTouches = on; Write(ShowTouchesKey, on); }

    static void Write(string key, bool on)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Version++;
    }

    static void SetVolume(string key, float v)
    {
        if (!float.IsFinite(v)) return;
        if (key == MusicKey) AudioSystem.MusicVolume = v;
        else AudioSystem.EffectsVolume = v;
        Version++;
    }

    /// <summary>A 0/1 key; anything else is the default, told once.</summary>
    public static bool Flag(string key, bool byDefault)
    {
        if (!Prefs.HasKey(key)) return byDefault;
        var v = Prefs.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Warn(key, $"is not 0 or 1 ({Shown(Prefs.GetString(key, v.ToString(CultureInfo.InvariantCulture)))})", byDefault ? "1" : "0");
        return byDefault;
    }

    static string ReadColours()
    {
        if (!Prefs.HasKey(ColoursKey)) return StandardColours;
        var v = Prefs.GetString(ColoursKey, "");
        if (v is StandardColours or SafeColours) return v;
        Warn(ColoursKey, $"is not \"{StandardColours}\" or \"{SafeColours}\" ({Shown(v)})", StandardColours);
        return StandardColours;
    }

    static string Shown(string s) => LogText.Quote(s, 40);

    static void Warn(string key, string what, string fallback)
    {
        if (warned.Add(key)) Log.Warning($"settings: \"{key}\" {what}; using {fallback}.");
    }

    internal static void ResetClassState()
    {
        warned.Clear();
        loaded = false;
        Version = 0;
    }
}
