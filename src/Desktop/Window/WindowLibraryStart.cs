using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Starts the window library's windowing layer before the window is asked for. When the layer
/// cannot connect to the display, the window library goes on regardless and crashes in its first
/// drawing call; a busy X server refuses a connection now and then, so the layer is started here,
/// tried a few times, and a display that never takes the connection is an orderly "no window".
/// Starting it again inside the window library then finds it started. The layer's functions are
/// found the way <see cref="ButtonEvents"/> finds them; where they cannot be, the window library
/// starts the layer alone, as before.
/// </summary>
public static unsafe class WindowLibraryStart
{
    public const int Tries = 5;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>False only when the windowing layer was found and refused to start every time.</summary>
    public static bool TryStart(out string why)
    {
        delegate* unmanaged[Cdecl]<int> init;
        try
        {
            if (ButtonEvents.LibrarySymbols(["glfwInit"], out why) is not { } found) return true;
            init = (delegate* unmanaged[Cdecl]<int>)found["glfwInit"];
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            why = e.Message;
            return true;
        }
        for (var i = 1; i <= Tries; i++)
        {
            if (init() != 0)
            {
                why = i == 1 ? "started" : $"started at try {i}";
                return true;
            }
            if (i < Tries) Thread.Sleep(Pause);
        }
        why = $"the display refused the windowing layer {Tries} times";
        return false;
    }
}
