using System.Diagnostics;

namespace PimboJigsaw.Tests.Shared;

/// <summary>
/// Whether a test may mount a small disk of its own (root, and a mount namespace from unshare);
/// linked into each test project whose tests fill, lock or take away a disk.
/// </summary>
public static class MountNamespace
{
    /// <summary>Null when it may; else why not, as a skip reason.</summary>
    public static string? WhyNot => s_whyNot.Value;

    private static readonly Lazy<string?> s_whyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "mount namespaces are Linux's";
        if (Environment.UserName != "root") return "the tests do not run as root, so they cannot mount a small disk";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-m", "true"]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "unshare -m is not allowed here";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unshare is not installed";
        }
    });
}
