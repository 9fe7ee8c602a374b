using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tintabloom.Engine.Audio;

/// <summary>
/// Quiets the ALSA library: on a machine without a sound card its default handler prints dozens of lines while
/// the audio library probes devices. The process's one copy of the library is loaded here first and given a
/// handler that drops the messages; a later load by the audio library finds the same copy.
/// </summary>
internal static class AlsaErrors
{
    private static bool done;

    /// <summary>Installs the silent handler once; does nothing where the library is absent.</summary>
    public static unsafe void Silence()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) && !NativeLibrary.TryLoad("libasound.so", out lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Drop);
    }

    // The handler is variadic in C; the arguments after the format are never read, so this shape is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int err, nint fmt) { }
}
