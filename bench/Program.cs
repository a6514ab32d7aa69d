using System.Diagnostics;
using System.Numerics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game;

namespace PimboJigsaw.Bench;

/// <summary>
/// Runs the game headless on a fixed 1/60 s clock and measures, by phase, what one frame costs in
/// game logic (the engine's step plus building the draw list, as the window does) and how many
/// managed bytes it allocates. Usage: dotnet run -c Release --project bench [-- frames]
/// The last line is the dragging case's "bytes/frame: N".
/// </summary>
public static class Program
{
    private const float Dt = 1f / 60f;

    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        using var host = GameHost.Create(new HostOptions { Seed = 1234 });
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });

        // The title: the launch screen and the start-up check settle first.
        StepUntil(host, () => Tappable(host, "StartBtn"), 1200);
        host.Step(120);
        var title = Measure(host, frames, null);

        // A Hard puzzle reached through the menus, as a player would.
        host.Tap("StartBtn");
        host.Step(60);
        host.Tap("NextBtn");
        host.Step(60);
        var opens = new List<FrameStats>();
        OpenStage(host, opens);
        host.Step(120);
        var idle = Measure(host, frames, null);

        // Dragging: a loose piece held and moved to and fro, never dropped.
        var piece = LoosePiece(host);
        var start = host.Driver.ScreenPointOf(piece);
        host.World.Pointer.QueueMove(start);
        host.World.Pointer.QueueDown(start);
        host.Step(1);
        var frame = 0;
        host.Step(60); // warm the path
        var drag = Measure(host, frames, () =>
        {
            frame++;
            var k = MathF.Sin(frame * 0.05f);
            host.World.Pointer.QueueMove(start + new Vector2(120f * k, 60f * k));
        });
        host.World.Pointer.QueueUp(start);
        host.Step(2);

        // The keys: the focus ring shown on a tray piece and left alone, then that piece lifted by
        // Enter and carried slot to slot by the arrows, one step every ten frames.
        host.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Tab);
        host.Step(1);
        for (var i = 0; i < 40 && host.World.Focus.Focused?.GetComponent<PimboJigsaw.Game.Screens.Puzzle.PieceMng>() == null; i++)
        {
            host.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Tab);
            host.Step(1);
        }
        host.Step(60);
        var ring = Measure(host, frames, null);
        host.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Enter);
        host.Step(1);
        var step = 0;
        var carry = Measure(host, frames, () =>
        {
            if (++step % 10 != 0) return;
            host.World.Keys.Queue(step / 10 % 8 < 4 ? PimboJigsaw.Engine.Input.Key.Up : PimboJigsaw.Engine.Input.Key.Down);
        });
        host.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Escape);
        host.Step(3);

        // The stage open again, four more times: back to the selection, tap the tile.
        for (var i = 0; i < 4; i++)
        {
            host.Tap("MenuBtn");
            host.Step(10);
            host.Tap("YesBtn");
            host.Step(30);
            StepUntil(host, () => Tappable(host, "ImgBtn"), 600);
            host.Step(30);
            OpenStage(host, opens);
            host.Step(30);
        }

        Console.WriteLine($"{"phase",-22} {"µs/frame (median)",18} {"µs/frame (max)",15} {"bytes/frame",12} {"redraws/s",10}");
        Print("title idle", title);
        Print("Hard puzzle idle", idle);
        Print("Hard puzzle dragging", drag);
        Print("focus ring shown", ring);
        Print("carried by the keys", carry);
        opens.Sort((a, b) => a.MedianMicros.CompareTo(b.MedianMicros));
        var open = opens[opens.Count / 2];
        Console.WriteLine($"{"stage open (tap frame)",-22} {open.MedianMicros,18:0.0} {opens.Max(o => o.MaxMicros),15:0.0} {open.BytesPerFrame,12:0}   (median of {opens.Count})");
        Console.WriteLine($"bytes/frame: {drag.BytesPerFrame:0}");
        return 0;
    }

    private static void Print(string name, FrameStats s) =>
        Console.WriteLine($"{name,-22} {s.MedianMicros,18:0.0} {s.MaxMicros,15:0.0} {s.BytesPerFrame,12:0} {s.RedrawsPerSecond,10:0.0}");

    private sealed record FrameStats(double MedianMicros, double MaxMicros, double BytesPerFrame, double RedrawsPerSecond = 0);

    /// <summary>Frames as the window runs them: the step, then the draw list it would draw.</summary>
    private static FrameStats Measure(GameHost host, int frames, Action? beforeFrame)
    {
        var world = host.World;
        // Warm up first, so the measured frames run the JIT's final code.
        for (var i = 0; i < 1000; i++)
        {
            beforeFrame?.Invoke();
            world.Step(Dt);
            world.DrawFrame();
        }
        var times = new double[frames];
        GC.Collect();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        var changed = 0;
        var last = world.DrawFrame().Signature();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            sw.Restart();
            world.Step(Dt);
            var list = world.DrawFrame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
            // Frames whose picture changed: the ones the window would draw.
            var sig = list.Signature();
            if (sig != last) changed++;
            last = sig;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        return new FrameStats(times[frames / 2], times[^1], bytes / (double)frames, changed / (frames * (double)Dt));
    }

    /// <summary>Taps the first Hard tile and times the frame on which the puzzle appears.</summary>
    private static void OpenStage(GameHost host, List<FrameStats> into)
    {
        var world = host.World;
        var tile = host.Driver.Tappable("ImgBtn");
        var p = host.Driver.ScreenPointOf(tile);
        world.Pointer.QueueMove(p);
        world.Pointer.QueueDown(p);
        world.Step(Dt);
        world.DrawFrame();
        world.Pointer.QueueUp(p);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        world.Step(Dt);
        world.DrawFrame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (world.Find("PuzzleScreen") == null) throw new InvalidOperationException("the tile did not open the puzzle");
        into.Add(new FrameStats(sw.Elapsed.TotalMicroseconds, sw.Elapsed.TotalMicroseconds, bytes));
    }

    private static GameObject LoosePiece(GameHost host)
    {
        foreach (var o in host.World.AllObjects())
        {
            if (o.ActiveInHierarchy && o.Name.StartsWith("Piece", StringComparison.Ordinal) && Driver.IsTappable(o)) return o;
        }
        throw new InvalidOperationException("no loose piece");
    }

    private static bool Tappable(GameHost host, string name) => host.Driver.Tappables(name).Any();

    private static void StepUntil(GameHost host, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) host.Step();
        if (!done()) throw new InvalidOperationException("the game did not reach the expected screen");
    }
}
