/*
 * Writes one warning per case to a log with its own temporary file, then compares the line kept in
 * memory and the line on disk with the escaped text.
 */
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Text from a script or the network reaches the log file and the terminal with its control characters escaped.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases apart, since xUnit makes a new instance for each.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "pimbo-log-" + Guid.NewGuid().ToString("N")[..10] + ".log");

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("plain ステージ 😀", "plain ステージ 😀")]
    [InlineData("\u001b[2Jcleared", "\\u001b[2Jcleared")]
    [InlineData("one\nerror forged line", "one\\nerror forged line")]
    [InlineData("back\rover", "back\\rover")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("bell\u0007 del\u007f c1\u009b", "bell\\u0007 del\\u007f c1\\u009b")]
    public void EachLineIsOneLineWithItsControlCharactersEscaped(string message, string written)
    {
        // The block closes the log before the file is read back.
        using (var log = new Log(_file, toStderr: false))
        {
            log.Warn(message);
            Assert.Equal("warn " + written, Assert.Single(log.Lines));
        }
        var line = Assert.Single(File.ReadAllLines(_file));
        // The file puts more text before the level, so just the end is compared.
        Assert.EndsWith(" warn " + written, line);
    }
}
