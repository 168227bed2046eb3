using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Raylib's log, routed to stderr with a "raylib:" prefix (warnings and errors only). Raylib 5.5 goes on
/// into GL set-up after GLFW fails to make a window and then crashes the process; the failure is seen
/// here first, so the run ends with one clear message and exit code 3 instead.
/// </summary>
internal static unsafe class RaylibLog
{
    public const int WindowFailureExitCode = 3;
    static bool installed;
    static string? lastWindowError;

    /// <summary>Set while the window is being made: a GLFW failure then ends the run.</summary>
    public static bool OpeningWindow { get; set; }

    /// <summary>Set while the sound device opens or a sound file is decoded: warnings are held for the one warning the caller gives.</summary>
    public static bool HoldingAudio { get; private set; }

    /// <summary>The first warning held since <see cref="HoldAudio"/>, or null.</summary>
    public static string? AudioProblem { get; private set; }

    public static void HoldAudio()
    {
        AudioProblem = null;
        HoldingAudio = true;
    }

    public static void ReleaseAudio() => HoldingAudio = false;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        RL.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Format(format, args);
        if (OpeningWindow && message.StartsWith("GLFW: Error", StringComparison.Ordinal))
        {
            // Kept for the one message below, if making the window fails.
            lastWindowError = message;
            return;
        }
        if (OpeningWindow && message.StartsWith("GLFW: Failed", StringComparison.Ordinal))
        {
            var detail = lastWindowError ?? message;
            Console.Error.WriteLine($"TrainGame: cannot open a window with an OpenGL 3.3 context on this display ({detail})");
            Console.Error.Flush();
            Console.Out.Flush();
            Environment.Exit(WindowFailureExitCode);
        }
        if (HoldingAudio)
        {
            AudioProblem ??= message.StartsWith("AUDIO: ", StringComparison.Ordinal) ? message[7..] : message;
            return;
        }
        Console.Error.WriteLine("raylib: " + message);
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        const int size = 1024;
        var buffer = stackalloc byte[size];
        int n;
        try { n = OperatingSystem.IsWindows() ? 0 : vsnprintf(buffer, size, format, args); }
        catch (DllNotFoundException) { n = 0; }
        catch (EntryPointNotFoundException) { n = 0; }
        if (n <= 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
