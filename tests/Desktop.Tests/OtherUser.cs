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
