using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Platform.Backend.Audio;

/// <summary>
/// ALSA prints its configuration errors straight to standard error while the sound device is
/// probed (a dozen lines on a machine without a sound card). A do-nothing error handler keeps
/// the game's own one-line notice the only thing the player sees.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }
        done = true;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to quieten.
        }
    }

    // ALSA's handler is variadic; the fixed arguments arrive as for any C function and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
