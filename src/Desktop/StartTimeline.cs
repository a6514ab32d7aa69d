using System.Diagnostics;
using System.Text;

namespace PimboJigsaw.Desktop;

/// <summary>
/// Where a start's time goes, from the program's first line to its first frame shown: each step
/// notes its end on one clock, and the start-up log line lists them ("options 1, game 9, window
/// 98, ..."), so a slow start says which step was slow without a tracer that slows it further.
/// One start a process: marks after the first frame are not kept.
/// </summary>
public static class StartTimeline
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly List<(string step, double ms)> Marks = new();
    private static bool _done;

    /// <summary>The milliseconds since the program started.</summary>
    public static double Now => Clock.Elapsed.TotalMilliseconds;

    /// <summary>Notes that a step of the start ended now (a step that comes round again each turn keeps its first time).</summary>
    public static void Mark(string step)
    {
        lock (Marks)
        {
            if (!_done && !Marks.Exists(m => m.step == step)) Marks.Add((step, Now));
        }
    }

    /// <summary>The steps noted so far, "step ms" each, and no more are kept.</summary>
    public static string Finish()
    {
        lock (Marks)
        {
            _done = true;
            var text = new StringBuilder();
            foreach (var (step, ms) in Marks)
            {
                if (text.Length > 0) text.Append(", ");
                text.Append(step).Append(' ').Append(ms.ToString("0"));
            }
            return text.ToString();
        }
    }
}
