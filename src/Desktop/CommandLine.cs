/*
 * Walks the argument list once, left to right, and builds the record of start-up choices that
 * DesktopGame later reads for folders, language, puzzle and service address. Each flag's value is
 * checked as it is read, and the first bad one ends the parse with a UsageException, so a faulty
 * line yields no options at all. StartupException is for trouble found after parsing, when
 * DesktopGame.Create and DesktopPaths deal with folders, the lock and the picture. The address
 * check is shared: Parse applies it to the flag and DesktopGame.Create to the serviceHost setting.
 * Nothing is kept between calls.
 */
using System.Globalization;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// An absolute path once parsed; null sends DesktopPaths to the XDG folders.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when the flag is absent; DesktopGame.Create then takes the language from the locale
    /// variables.
    /// </summary>
    public string? Language { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    public string? ServiceUrl { get; init; }
    /// <summary>
    /// Null opens no puzzle directly. Parse sets it together with StageNo, so the pair comes from
    /// one --stage flag.
    /// </summary>
    public Level? StageLevel { get; init; }

    /// <summary>A picture file to add to the player's own pictures before the game starts.</summary>
    public string? AddPicture { get; init; }
    /// <summary>
    /// Counts from 0 and has meaning only beside a StageLevel: its default 0 is also a valid puzzle
    /// number, so it can't tell whether --stage was given.
    /// </summary>
    public int StageNo { get; init; }
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
}

/// <summary>A flag or value the program does not understand.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message, bool showUsage = true) : base(message) => ShowUsage = showUsage;

    /// <summary>False when the one line says everything (the usage text would only bury it).</summary>
    public bool ShowUsage { get; }
}

/// <summary>The game cannot start as asked: one line for the player and the exit code to end with.</summary>
public sealed class StartupException : Exception
{
    /// <summary>
    /// The thrower picks the exit code: Program.ExitUsage for a refused picture or an unusable
    /// folder, Program.ExitAlreadyRunning when another game holds the folder's lock.
    /// </summary>
    public StartupException(string message, int exitCode) : base(message) => ExitCode = exitCode;
    public int ExitCode { get; }
}

/// <summary>Reads the command line into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Feeds the usage line and the log's first line. The folder and lock file names in the usage
    /// text are written out, and DesktopPaths.AppFolder is a constant of its own, so changing this
    /// one renames none of them.
    /// </summary>
    public const string ProgramName = "pimbo-jigsaw";

    /// <summary>Smallest and largest device screen side the window accepts.</summary>
    public const int MinSide = 100;
    public const int MaxSide = 8192;

    /// <summary>
    /// Kept in step with Parse by hand: a flag added to the switch appears here only if it is
    /// written here too. The indent of the closing quotes is cut from each line, so text at that
    /// column prints flush left, and a literal brace would start an interpolation.
    /// </summary>
    public static string Usage => $"""
        usage: {ProgramName} [options]

          --data-dir DIR          keep config, data and cache under DIR/config, DIR/data, DIR/cache
                                  (default: the XDG folders, ~/.config, ~/.local/share, ~/.cache);
                                  the log goes to DIR/data, else to $XDG_STATE_HOME/pimbo-jigsaw
                                  (~/.local/state/pimbo-jigsaw)
          --lang ja|en            language of the game (default: from LANG / LC_ALL / LC_MESSAGES)
          --platform android|iphone|other
                                  which phone's behaviour to follow (default: other)
          --size WxH              the game's screen in pixels (default: 540x960)
          --fullscreen            start fullscreen (F11 toggles)
          --headless              run without a window, in fixed 1/60 s steps
          --script FILE           play a script (wait, waitfor, tap, drag, key, shot, enter,
                                  quit, solve) (wait: up to 86400 s; waitfor NAME [S]: until
                                  NAME is shown and takes a press, at most S s of real time,
                                  default 10; shot writes no folder and overwrites only its
                                  own shots of this run). Launch screen: StartButton,
                                  PrivacyButton, ContactButton; web page panel:
                                  WebCloseButton; alert buttons: RetryButton,
                                  TwitterButton, StoreButton, CheckButton, CloseButton
          --stage LEVEL N         open a puzzle at once: LEVEL Easy or Hard, N 0-4 (skips
                                  the launch screen and the start-up check)
          --add-picture FILE      add a picture file (PNG, JPEG, GIF, BMP) to "My pictures",
                                  then start as usual; a file that cannot be added is one
                                  line on standard error and exit 2, nothing else changed
          --service-url URL       the maker's web service for the start-up check: https://HOST,
                                  or http:// on this machine only (127.0.0.1, ::1, localhost);
                                  wins over the serviceHost setting; with neither, the game
                                  starts its own stand-in service on 127.0.0.1
          --setting NAME=VALUE    override a setting (repeatable)
          -h, --help              show this help and exit
          -v, --version           show the version and exit

        One game at a time uses a data folder: it holds a lock on it (the file
        pimbo-jigsaw.lock in the config folder, released when the game ends, even
        by a crash). A second game on the same folder says so in one line,
          "already running with this data folder", and exits 4.

        exit codes: 0 done, 1 no window could be opened, 2 bad flags, no display or
        a folder that cannot be used, 3 script error,
        4 already running with this data folder (the running game's window is
        brought to the front)
        """;

    /// <summary>
    /// Every step replaces the record with a changed copy, so for a repeated flag the last value
    /// wins, except --add-picture, which refuses a second use. Help and version only set a mark;
    /// parsing goes on, and an error further along the line still throws.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index past the value, so the loop doesn't read it again as a
            // flag. The next argument is taken whatever it looks like: "--script --headless" names
            // a file called "--headless".
            string Value(string what)
            {
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs {what}");
                return args[++i];
            }
            // Flags match exactly, case included. The sections share one scope, hence the
            // different names for similar locals (dir, file, picture).
            switch (a)
            {
                case "--help":
                case "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                case "-v":
                    o = o with { ShowVersion = true };
                    break;
                case "--data-dir":
                    var dir = Value("a folder");
                    // An empty path is caught here because Path.GetFullPath throws an
                    // ArgumentException on it, which would not be a usage error.
                    if (dir.Length == 0) throw new UsageException("--data-dir needs a folder");
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--lang":
                    // Any language with a text catalogue: a third is one more file in assets/lang.
                    var known = KnownLanguages();
                    // Worked out before the value is read, since the message for a missing value
                    // needs it too. Languages ja, en, fr give "ja, en or fr"; KnownLanguages never
                    // returns an empty list, so the last item exists.
                    var choices = known.Count == 1 ? known[0] : string.Join(", ", known.Take(known.Count - 1)) + " or " + known[^1];
                    var lang = Value(choices);
                    if (!known.Contains(lang)) throw new UsageException($"--lang must be {choices}, not '{lang}'");
                    o = o with { Language = lang };
                    break;
                case "--platform":
                    var p = Value("android, iphone or other");
                    o = o with
                    {
                        Platform = p switch
                        {
                            "android" => RuntimePlatform.Android,
                            "iphone" => RuntimePlatform.IPhone,
                            "other" => RuntimePlatform.Other,
                            _ => throw new UsageException($"--platform must be android, iphone or other, not '{p}'"),
                        },
                    };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value("WxH"));
                    o = o with { ScreenWidth = w, ScreenHeight = h };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--script":
                    var file = Value("a file");
                    if (file.Length == 0) throw new UsageException("--script needs a file");
                    o = o with { ScriptFile = Path.GetFullPath(file) };
                    break;
                case "--stage":
                    var name = Value("LEVEL N");
                    // The level is checked before the number is read, so a wrong level is reported
                    // even when the number is missing as well.
                    var level = Levels.Find(name) ?? throw new UsageException($"--stage level must be Easy or Hard, not '{name}'");
                    var n = Value("LEVEL N");
                    // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail to parse
                    // and only the upper bound needs a test. That bound is Levels.StageCount,
                    // while the "0 to 4" in the message and in the usage is plain text to change
                    // along with it.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var no) || no >= Levels.StageCount)
                        throw new UsageException($"--stage number must be 0 to 4, not '{n}'");
                    o = o with { StageLevel = level, StageNo = no };
                    break;
                case "--add-picture":
                    // The record holds one path, so a second flag would silently drop the first
                    // picture. Tested before the value is read, so the repeat is what gets
                    // reported.
                    if (o.AddPicture != null) throw new UsageException("--add-picture is given once");
                    var picture = Value("a file");
                    if (picture.Length == 0) throw new UsageException("--add-picture needs a file");
                    o = o with { AddPicture = Path.GetFullPath(picture) };
                    break;
                case "--service-url":
                    var url = Value("an address");
                    // Stores the base address that WebAddress.Base returns, not the text as typed.
                    o = o with { ServiceUrl = ServiceUrl(url, "--service-url") };
                    break;
                case "--setting":
                    var kv = Value("NAME=VALUE");
                    var eq = kv.IndexOf('=');
                    // Splits at the first "=", so "a=b=c" sets a to "b=c" and "a=" sets an empty
                    // value. An index of 0 means the name is empty, -1 that there is no "=". Names
                    // are case-sensitive and a repeated one keeps its last value.
                    if (eq <= 0) throw new UsageException($"--setting must be NAME=VALUE, not '{kv}'");
                    settings[kv[..eq]] = kv[(eq + 1)..];
                    break;
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        return o with { Settings = settings };
    }

    /// <summary>The service's base address, or a one-line usage error.</summary>
    public static string ServiceUrl(string value, string what) =>
        PimboJigsaw.Game.Common.WebAddress.Base(value)
        ?? throw new UsageException($"{what} must be https://HOST or an http:// address on this machine, not '{Printable(value)}'", showUsage: false);

    /// <summary>
    /// Keeps the error to one readable line: the text is shortened, and a control character is
    /// shown as its code, a line feed as \x0a. Control characters end at U+009F, so two hex digits
    /// are enough.
    /// </summary>
    private static string Printable(string s) =>
        string.Concat(Engine.Text.Graphemes.Cut(s, 200).Select(c => char.IsControl(c) ? $"\\x{(int)c:x2}" : c.ToString()));

    /// <summary>
    /// "540x960" gives (540, 960). "540", "540x" and "540x960x2" fail on the number of parts or an
    /// empty part; signs, spaces and numbers too large for an int fail in TryParse. Both bounds are
    /// included, so 100 and 8192 are accepted.
    /// </summary>
    public static (int w, int h) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
        {
            return (w, h);
        }
        throw new UsageException($"--size must be WxH with sides from {MinSide} to {MaxSide}, not '{s}'");
    }

    private static IReadOnlyList<string> KnownLanguages()
    {
        // Looked up only when --lang is given. With no catalogue found, the fixed pair still lets
        // the flag be checked and keeps the list from being empty, which Parse relies on.
        var found = TextCatalogue.LanguagesIn(Engine.Hosting.AssetLocator.Find());
        return found.Count > 0 ? found : ["ja", "en"];
    }
}
