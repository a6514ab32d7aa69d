/*
 * Runs play.sh in a temporary game folder and checks how it deals with a package manager that is
 * locked. Run copies the scripts, writes a ready-made player build and small shell scripts named
 * like the system's package tools, then puts those first on the PATH of a bash child process. The
 * apt-get script logs each call to a file and uses the number of lines in it to decide whether the
 * lock is still held, so that file is both the record the tests read and the state that ends the
 * lock. Each test instance has its own folder, which Dispose deletes.
 */
using System.Diagnostics;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// play.sh run in a copy of its folder with stand-ins for the package tools on its path: one
/// package is missing and another program holds the package manager's lock for a while.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlayScriptTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pimbo-play-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Climbs from the test program's folder until a folder holding play.sh is found. At the root
    /// of the file system Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "play.sh"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("play.sh not found above the test folder");
    }

    /// <summary>
    /// Writes an executable shell script into the folder that goes on the PATH. That folder must
    /// exist already; Run creates it before the first call. It is not the "tools" folder inside the
    /// game folder, which holds player-build.sh.
    /// </summary>
    private void Tool(string name, string body)
    {
        var path = Path.Combine(_dir.FullName, "tools", name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // A newly written text file has no execute permission, and without it the shell would not
        // run the script as a command.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Runs play.sh with the package manager locked for the first lockedTries calls of apt-get.</summary>
    private (int code, string stderr, string stdout, string[] aptCalls) Run(int lockedTries, int waitSeconds)
    {
        var game = Directory.CreateDirectory(Path.Combine(_dir.FullName, "game")).FullName;
        File.Copy(Path.Combine(RepoRoot(), "play.sh"), Path.Combine(game, "play.sh"));
        Directory.CreateDirectory(Path.Combine(game, "tools"));
        File.Copy(Path.Combine(RepoRoot(), "tools", "player-build.sh"), Path.Combine(game, "tools", "player-build.sh"));
        Directory.CreateDirectory(Path.Combine(game, "src"));
        Directory.CreateDirectory(Path.Combine(game, "assets"));
        File.WriteAllText(Path.Combine(game, "Directory.Build.props"), "<Project />");
        // A player build newer than the sources: it starts at once, saying what it was given.
        var bin = Path.Combine(Directory.CreateDirectory(Path.Combine(game, "out", "player")).FullName, "pimbo-jigsaw");
        File.WriteAllText(bin, "#!/bin/sh\necho \"played $*\"\n");
        File.SetUnixFileMode(bin, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Set after the file is written, since writing would reset the time. One hour ahead keeps
        // the build newer than the files copied just before.
        File.SetLastWriteTimeUtc(bin, DateTime.UtcNow.AddHours(1));

        Directory.CreateDirectory(Path.Combine(_dir.FullName, "tools"));
        var calls = Path.Combine(_dir.FullName, "apt-calls");
        // Every package is there but clang.
        Tool("dpkg-query", "[ \"$3\" = clang ] && exit 1; echo 'install ok installed'");
        Tool("apt-cache", "exit 0");
        // Each call adds its line before counting, so it counts itself. With lockedTries 2, calls
        // 1 and 2 print the lock error and exit with 100, and call 3 counts 3 lines and succeeds.
        // Only the parts in braces are filled in by C#; $n and $(...) reach the shell unchanged.
        Tool("apt-get", $"""
            echo "$*" >> '{calls}'
            n=$(wc -l < '{calls}')
            if [ "$n" -le {lockedTries} ]; then
              echo "E: Could not get lock /var/lib/dpkg/lock-frontend. It is held by process 4242 (unattended-upgr)" >&2
              exit 100
            fi
            exit 0
            """);
        // Whoever runs the tests, a script that asks for the user id is told 0, which is root.
        Tool("id", "echo 0");
        var psi = new ProcessStartInfo("bash", [Path.Combine(game, "play.sh"), "--stage", "Hard", "1"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The folder comes first so that its scripts win over real tools of the same name, while
        // the rest of the PATH still supplies sh, wc and the like.
        psi.Environment["PATH"] = Path.Combine(_dir.FullName, "tools") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["PIMBO_APT_WAIT"] = waitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs. If nobody emptied them, a full pipe would
        // block the script and WaitForExit would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "play.sh did not end");
        // The log does not exist if apt-get was never called, which gives an empty array.
        return (p.ExitCode, stderr.Result, stdout.Result, File.Exists(calls) ? File.ReadAllLines(calls) : []);
    }

    [Fact]
    public void PlayWaitsForThePackageManagersLockThenInstallsAndStarts()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var (code, stderr, stdout, calls) = Run(lockedTries: 2, waitSeconds: 60);
        Assert.True(code == 0, stderr);
        Assert.Contains("waiting for it (at most 60 s)", stderr);
        // Two calls that met the lock and the one that got through.
        Assert.Equal(3, calls.Length);
        Assert.All(calls, c => Assert.Contains("install -y --no-install-recommends clang", c));
        Assert.Equal("played --stage Hard 1", stdout.Trim());
    }

    [Fact]
    public void PlayGivesUpOnALockHeldTooLongWithAClearMessage()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 1000 locked calls are far more than fit into 3 s, so the waiting time ends the run and
        // not the lock.
        var (code, stderr, stdout, _) = Run(lockedTries: 1000, waitSeconds: 3);
        Assert.NotEqual(0, code);
        Assert.Contains("another program has held the package manager's lock for 3 s", stderr);
        Assert.Contains("held by process 4242 (unattended-upgr)", stderr);
        Assert.Contains("run bash play.sh again", stderr);
        Assert.DoesNotContain("played", stdout);
    }
}
