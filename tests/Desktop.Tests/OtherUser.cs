using System.Diagnostics;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Running the program as another user (nobody), so that a file the player may not read really
/// cannot be read: root reads everything. Needs root and setpriv.
/// </summary>
public static class OtherUser
{
    public const int Id = 65534;

    public static readonly string[] SetprivArgs = ["--reuid", "65534", "--regid", "65534", "--clear-groups", "--"];

    private static readonly Lazy<string?> Missing = new(() =>
    {
        if (OperatingSystem.IsWindows()) return "not on Windows";
        if (Environment.UserName != "root") return "the tests do not run as root, so they cannot act as another user";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("setpriv", [.. SetprivArgs, "true"]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "setpriv cannot switch to nobody here";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "setpriv is not installed";
        }
    });

    /// <summary>Why the tests cannot act as another user here, or null when they can.</summary>
    public static string? WhyNot => Missing.Value;

    /// <summary>
    /// The program as the other user can start it. A checkout in a private folder (a fresh clone
    /// under a 0700 temporary folder, say) keeps nobody from reaching the build beside the tests,
    /// so then the build is copied once into a folder everybody may read.
    /// </summary>
    public static string ProgramDll => Reachable.Value;

    private static readonly Lazy<string> Reachable = new(() =>
    {
        var dll = ProgramRun.ProgramDll;
        if (CanRead(dll)) return dll;
        if (OperatingSystem.IsWindows()) return dll;
        var copy = Path.Combine(Path.GetTempPath(), "pimbo-as-nobody-" + Guid.NewGuid().ToString("N")[..10]);
        CopyReadable(AppContext.BaseDirectory, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return Path.Combine(copy, Path.GetFileName(dll));
    });

    private static bool CanRead(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("setpriv", [.. SetprivArgs, "test", "-r", path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CopyReadable(string from, string to)
    {
        const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        Directory.CreateDirectory(to, Folder);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(f));
            System.IO.File.Copy(f, target);
            System.IO.File.SetUnixFileMode(target, File);
        }
        foreach (var d in Directory.EnumerateDirectories(from)) CopyReadable(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Gives a folder tree to nobody.</summary>
    public static void Own(string path)
    {
        using var p = Process.Start("chown", ["-R", $"{Id}:{Id}", path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A fact that needs another user; skipped, with the reason, where the tests cannot switch user.</summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute()
    {
        if (OtherUser.WhyNot is { } why) Skip = why;
    }
}
