/*
 * Logs errors and a warning to a game host, disposes it and checks that undeclared errors, and
 * those alone, come back as an exception, with the host's folder removed either way.
 */
using PimboJigsaw.Engine.Hosting;

namespace PimboJigsaw.Engine.Tests;

/// <summary>A host fails its test when the game logged an error the test did not declare.</summary>
public class HostErrorTests
{
    [Theory]
    [InlineData(null, false, new[] { "error saving failed: disk full" })]
    [InlineData("disk full", false, new string[0])]
    [InlineData("disk full", true, new[] { "error other fault" })]
    public void DisposeFailsOnlyForErrorsNobodyExpected(string? expected, bool anotherError, string[] reported)
    {
        var host = GameHost.Create(new HostOptions { Seed = 1 });
        // The declared text need only be part of the message: "disk full" covers "saving failed:
        // disk full".
        if (expected != null) host.ExpectError(expected);
        host.Log.Error("saving failed: disk full");
        host.Log.Warn("a warning is no error");
        if (anotherError) host.Log.Error("other fault");
        var dir = host.DataDir;

        // Catching the exception here lets the folder check below run in the failing cases too.
        var thrown = Record.Exception(host.Dispose);

        if (reported.Length == 0) Assert.Null(thrown);
        else Assert.Equal(reported, Assert.IsType<UnexpectedErrorsException>(thrown).Lines);
        Assert.False(Directory.Exists(dir), "the host's folder goes even when it fails");
    }
}
