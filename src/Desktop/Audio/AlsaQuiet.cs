using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the sound library prints a page of complaints to standard
/// error while the audio device is looked for. They say nothing the log line does not, so its
/// error printer is replaced by one that prints nothing.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library passes more (variadic) arguments; a handler that reads none of them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format)
    {
    }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}
