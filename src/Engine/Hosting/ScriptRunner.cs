using System.Globalization;
using PimboJigsaw.Engine.Input;

namespace PimboJigsaw.Engine.Hosting;

/// <summary>
/// Plays a script, one command a line ('#' starts a comment), through the real input path:
/// wait S, tap NAME [N], drag NAME [N] to NAME [M], key NAME, pad BUTTON, shot PATH, quit, and commands the
/// game adds (solve). Advance it once before every frame. An unknown command or a missing object
/// stops it with exit code 3 and the line number.
/// </summary>
public sealed class ScriptRunner
{
    public delegate IEnumerable<object?> Command(string[] args, int line);

    private readonly Driver _driver;
    private readonly Func<double> _now;
    private readonly Action<string> _shot;
    private readonly Dictionary<string, Command> _extra = new(StringComparer.Ordinal);
    private readonly IEnumerator<object?> _steps;
    private readonly List<(int line, string text)> _lines;
    private int _line;

    /// <summary>The longest wait a script may ask for: a day.</summary>
    public const float MaxWaitSeconds = 86400f;

    /// <param name="now">the clock for "wait": game time headless, real time in a window</param>
    /// <param name="shot">queues a screenshot to a path; a DriveException for a path it may not write is a script error</param>
    public ScriptRunner(string scriptText, Driver driver, Func<double> now, Action<string> shot)
    {
        _driver = driver;
        _now = now;
        _shot = shot;
        _lines = scriptText.Replace("\r\n", "\n").Split('\n')
            .Select((t, i) => (line: i + 1, text: StripComment(t).Trim()))
            .Where(l => l.text.Length > 0)
            .ToList();
        _steps = Run().GetEnumerator();
    }

    /// <summary>The program's exit code when a script fails.</summary>
    public const int FailedExit = 3;

    public bool IsFinished { get; private set; }
    public int? ExitCode { get; private set; }
    public string? Error { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Adds a command of the game's own.</summary>
    public void Register(string name, Command command) => _extra[name] = command;

    /// <summary>Runs the script up to its next frame boundary.</summary>
    public void Advance()
    {
        if (IsFinished) return;
        try
        {
            if (!_steps.MoveNext()) IsFinished = true;
        }
        catch (ScriptError e)
        {
            Fail(e.Line, e.Message);
        }
    }

    /// <summary>Stops the script with exit code 3 at the line running now (a shot that could not be written).</summary>
    public void Abort(string reason)
    {
        if (!IsFinished) Fail(_line, reason);
    }

    private void Fail(int line, string reason)
    {
        Error = $"script line {line}: {reason}";
        ExitCode = FailedExit;
        IsFinished = true;
        _driver.World.Log.Error(Error);
        Console.Error.WriteLine(Diagnostics.Log.Escape(Error));
    }

    private sealed class ScriptError : Exception
    {
        public ScriptError(int line, string message) : base(message) => Line = line;
        public int Line { get; }
    }

    private static string StripComment(string s)
    {
        var i = s.IndexOf('#');
        return i >= 0 ? s[..i] : s;
    }

    private IEnumerable<object?> Run()
    {
        foreach (var (line, text) in _lines)
        {
            _line = line;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var cmd = words[0];
            var args = words[1..];
            _driver.World.Log.Info($"script {line}: {text}");
            var steps = Build(cmd, args, line);
            using var e = steps.GetEnumerator();
            while (true)
            {
                bool more;
                try
                {
                    more = e.MoveNext();
                }
                catch (DriveException d)
                {
                    throw new ScriptError(line, d.Message);
                }
                if (!more) break;
                yield return null;
            }
            if (QuitRequested) yield break;
        }
    }

    private IEnumerable<object?> Build(string cmd, string[] args, int line)
    {
        try
        {
            return cmd switch
            {
                "wait" => Wait(args, line),
                "waitfor" => WaitFor(args, line),
                "tap" => Tap(args, line),
                "drag" => Drag(args, line),
                "key" => KeyPress(args, line),
                "pad" => PadPress(args, line),
                "shot" => Shot(args, line),
                "quit" => Quit(),
                _ when _extra.TryGetValue(cmd, out var c) => c(args, line),
                _ => throw new ScriptError(line, $"unknown command '{cmd}'"),
            };
        }
        catch (DriveException d)
        {
            throw new ScriptError(line, d.Message);
        }
    }

    private IEnumerable<object?> Wait(string[] args, int line)
    {
        if (args.Length != 1 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0 && s <= MaxWaitSeconds))
            throw new ScriptError(line, $"usage: wait SECONDS (0 to {MaxWaitSeconds:0})");
        var until = _now() + s;
        while (_now() < until - 1e-6) yield return null;
    }

    /// <summary>
    /// waitfor NAME [S]: until an object of that name is shown and a press on it would reach it,
    /// at most S seconds of real time (10 by default).
    /// </summary>
    private IEnumerable<object?> WaitFor(string[] args, int line)
    {
        var limit = 10f;
        if (args.Length is < 1 or > 2 || args.Length == 2 && (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || !(limit >= 0 && limit <= MaxWaitSeconds)))
            throw new ScriptError(line, "usage: waitfor NAME [SECONDS]");
        return _driver.WaitUntilTappable(args[0], limit);
    }

    private static int Index(string[] args, int at, int line)
    {
        if (args.Length <= at) return 0;
        if (!int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) throw new ScriptError(line, $"'{args[at]}' is not an index");
        return n;
    }

    private IEnumerable<object?> Tap(string[] args, int line)
    {
        if (args.Length is < 1 or > 2) throw new ScriptError(line, "usage: tap NAME [N]");
        var target = _driver.Tappable(args[0], Index(args, 1, line));
        return _driver.Tap(target);
    }

    private IEnumerable<object?> Drag(string[] args, int line)
    {
        var to = Array.IndexOf(args, "to");
        if (to < 1 || to == args.Length - 1 || to > 2 || args.Length - to > 3) throw new ScriptError(line, "usage: drag NAME [N] to NAME [M]");
        var from = _driver.Tappable(args[0], to == 2 ? Index(args, 1, line) : 0);
        var target = _driver.Object(args[to + 1], args.Length - to == 3 ? Index(args, to + 2, line) : 0);
        return _driver.Drag(from, target);
    }

    private IEnumerable<object?> KeyPress(string[] args, int line)
    {
        if (args.Length != 1) throw new ScriptError(line, "usage: key NAME");
        var name = args[0].ToLowerInvariant();
        var mods = KeyMods.None;
        while (name.StartsWith("shift+", StringComparison.Ordinal) || name.StartsWith("ctrl+", StringComparison.Ordinal))
        {
            mods |= name[0] == 's' ? KeyMods.Shift : KeyMods.Ctrl;
            name = name[(name.IndexOf('+') + 1)..];
        }
        Key key = name switch
        {
            "escape" or "back" => Key.Escape,
            "f11" => Key.F11,
            "enter" => Key.Enter,
            "space" => Key.Space,
            "tab" => Key.Tab,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            "pageup" => Key.PageUp,
            "pagedown" => Key.PageDown,
            "p" => Key.P,
            "h" => Key.H,
            "q" => Key.Q,
            _ => throw new ScriptError(line, $"unknown key '{args[0]}'"),
        };
        _driver.World.Keys.Queue(key, mods);
        yield return null;
    }

    /// <summary>
    /// pad BUTTON [down|up]: a gamepad button (a, b, y, start, up, down, left, right, lb, rb) pressed
    /// for a frame and let go, or only pressed (held from then on), or only let go.
    /// </summary>
    private IEnumerable<object?> PadPress(string[] args, int line)
    {
        if (args.Length is < 1 or > 2 || args.Length == 2 && args[1] is not ("down" or "up")) throw new ScriptError(line, "usage: pad BUTTON [down|up]");
        PadButton b = args[0].ToLowerInvariant() switch
        {
            "a" => PadButton.A,
            "b" => PadButton.B,
            "y" => PadButton.Y,
            "start" => PadButton.Start,
            "up" => PadButton.Up,
            "down" => PadButton.Down,
            "left" => PadButton.Left,
            "right" => PadButton.Right,
            "lb" => PadButton.LeftShoulder,
            "rb" => PadButton.RightShoulder,
            _ => throw new ScriptError(line, $"unknown pad button '{args[0]}'"),
        };
        var pad = _driver.World.Gamepad;
        if (!pad.Connected) pad.SetConnected(true);
        if (args.Length == 1 || args[1] == "down")
        {
            pad.QueueButton(b, true);
            yield return null;
        }
        if (args.Length == 1 || args[1] == "up")
        {
            pad.QueueButton(b, false);
            yield return null;
        }
    }

    private IEnumerable<object?> Shot(string[] args, int line)
    {
        if (args.Length != 1) throw new ScriptError(line, "usage: shot PATH");
        _shot(args[0]);
        yield return null;
    }

    private IEnumerable<object?> Quit()
    {
        QuitRequested = true;
        yield break;
    }
}
