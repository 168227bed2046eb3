using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// ALSA prints its own errors straight to stderr (dozens of lines when there is no sound card) while the sound
/// device looks for an output. The game reports a missing device itself in one warning, so ALSA's printer is
/// replaced by one that says nothing. Without ALSA (another system, no library) this does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // The library stays loaded: the sound device opens the same one later and keeps this handler.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Ignore);
    }

    // ALSA's handler is variadic; the extra arguments are left unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
