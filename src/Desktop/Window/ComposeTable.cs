using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The game reads keys, never typed text, so the X input method's compose table (the thousands of
/// dead-key and compose sequences Xlib parses whenever the windowing layer opens its input method,
/// about 20 ms of every start here) serves nothing. While the windowing layer starts and the window
/// is made, Xlib is pointed at an empty table; the player's own setting is put back right after,
/// before anything else could read it. Children the game starts get the environment the program
/// started with either way (they are given the runtime's copy, which this does not touch).
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Until disposed, Xlib reads an empty compose table.</summary>
    public static IDisposable LeftOut()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(null, false);
        var before = Marshal.PtrToStringUTF8(getenv(Variable));
        // Set once: glibc's first setenv copies the environment into an array of its own and
        // leaves the old one as it was, so a thread reading the environment meanwhile never reads
        // freed memory (the unsetenv after only moves entries within that array).
        return setenv(Variable, "/dev/null", 1) == 0 ? new Restore(before, true) : new Restore(null, false);
    }

    private sealed class Restore(string? before, bool changed) : IDisposable
    {
        private bool _changed = changed;

        public void Dispose()
        {
            if (!_changed) return;
            _changed = false;
            if (before != null) setenv(Variable, before, 1);
            else unsetenv(Variable);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
