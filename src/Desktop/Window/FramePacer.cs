namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Decides, frame by frame, whether the window draws and how long the loop rests. The game steps
/// every turn of the loop (input is polled, time moves on); the picture is drawn only when what
/// it shows changed, when the window changed size or gained or lost focus, when a capture waits,
/// or as a keep-alive every few seconds (a window uncovered by another without a compositor gets
/// its picture back; a drawn frame costs the software renderer several cores for a few ms, so
/// once a second was 3 % of the machine on a still screen). A focused window turns at the
/// monitor's rate, an unfocused one at <see cref="UnfocusedHz"/>, a hidden or minimised one at
/// <see cref="HiddenHz"/>, and one whose picture has not changed for <see cref="StillAfterSeconds"/>
/// at <see cref="StillHz"/>, resting until input comes (so a press is answered at once, and a
/// change the game makes by itself, the timer's next second, shows at most 1/<see cref="StillHz"/> s late). Time is the real time that passed, in steps of at most
/// <see cref="MaxStepSeconds"/>, so the timer and tweens keep real time however slowly the loop
/// turns; only a stall beyond <see cref="MaxCatchUpSeconds"/> is dropped.
/// </summary>
public sealed class FramePacer
{
    public const int UnfocusedHz = 15;
    public const int HiddenHz = 5;
    public const int StillHz = 10;
    public const double StillAfterSeconds = 0.25;
    public const float MaxStepSeconds = 0.1f;
    public const float MaxCatchUpSeconds = 1f;
    public const double KeepAliveSeconds = 5.0;

    private int _lastSignature;
    private bool _drawnOnce;
    private (int w, int h) _lastSize;
    private double _lastDrawAt = double.NegativeInfinity;

    /// <summary>Frames drawn and frames skipped since the start.</summary>
    public long Drawn { get; private set; }
    public long Skipped { get; private set; }

    /// <summary>The last frame drawn was drawn only as the keep-alive (nothing in it changed).</summary>
    public bool KeptAlive { get; private set; }

    /// <summary>How long one turn of the loop should take.</summary>
    public static double PeriodSeconds(bool focused, bool hidden, int refreshHz, bool still = false) =>
        1.0 / (hidden ? HiddenHz : still ? Math.Min(StillHz, focused ? refreshHz : UnfocusedHz) : focused ? Math.Clamp(refreshHz, 30, 360) : UnfocusedHz);

    /// <summary>
    /// The steps of game time for elapsed real seconds: as few as keep each at most
    /// <see cref="MaxStepSeconds"/>, together the elapsed time (a stall is cut to <see cref="MaxCatchUpSeconds"/>).
    /// </summary>
    public static (int count, float dt) Steps(double elapsedSeconds)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds <= 0) return (1, 0f);
        var total = Math.Min(elapsedSeconds, MaxCatchUpSeconds);
        var count = (int)Math.Ceiling(total / MaxStepSeconds - 1e-9);
        count = Math.Max(1, count);
        return (count, (float)(total / count));
    }

    /// <summary>Whether this frame must be drawn; when it returns true the frame counts as drawn.</summary>
    public bool ShouldDraw(int signature, int windowWidth, int windowHeight, bool forced, double now)
    {
        var draw = forced || !_drawnOnce || signature != _lastSignature || _lastSize != (windowWidth, windowHeight) ||
                   now - _lastDrawAt >= KeepAliveSeconds;
        if (!draw)
        {
            Skipped++;
            return false;
        }
        KeptAlive = _drawnOnce && !forced && signature == _lastSignature && _lastSize == (windowWidth, windowHeight);
        _drawnOnce = true;
        _lastSignature = signature;
        _lastSize = (windowWidth, windowHeight);
        _lastDrawAt = now;
        Drawn++;
        return true;
    }
}

/// <summary>How long drawn frames took (input, game and drawing), for the log at quit.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _seconds = new(4096);

    public void Note(double seconds)
    {
        if (_seconds.Count < 1 << 20) _seconds.Add(seconds);
    }

    public int Count => _seconds.Count;

    public override string ToString()
    {
        if (_seconds.Count == 0) return "nothing (no frame drawn)";
        var sorted = _seconds.Order().ToArray();
        var over50 = sorted.Count(t => t > 0.05);
        return $"median {sorted[sorted.Length / 2] * 1000:0.0} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)] * 1000:0.0} ms, " +
               $"longest {sorted[^1] * 1000:0.0} ms, {over50} over 50 ms";
    }
}

/// <summary>
/// Managed bytes the drawing thread allocated in each turn of the loop (drawn or not; a turn
/// holding its frame for pictures aside), for the log at quit: a steady turn (a piece dragged,
/// the timer ticking, the focus ring shown) should allocate nothing.
/// </summary>
public sealed class TurnBytes
{
    private readonly List<long> _bytes = new(4096);

    public void Note(long bytes)
    {
        if (_bytes.Count < 1 << 20) _bytes.Add(bytes);
    }

    public override string ToString()
    {
        if (_bytes.Count == 0) return "nothing (no frame drawn)";
        var sorted = _bytes.Order().ToArray();
        var none = sorted.Count(b => b == 0);
        return $"median {sorted[sorted.Length / 2]} B, 99th percentile {sorted[(int)(sorted.Length * 0.99)]} B, most {sorted[^1]} B, {none} of {sorted.Length} turns none";
    }
}
