using System.Numerics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game;

/// <summary>Script commands of the game's own, added to the engine's script runner.</summary>
public static class GameScripts
{
    /// <summary>How long one piece may take from the press to the end of its slide.</summary>
    public const int FramesPerPieceLimit = 600;

    /// <summary>
    /// The last step of a drag is at least this far (world units): the piece's small drag box
    /// then arrives over its slot alone, never straddling a neighbouring slot first.
    /// </summary>
    public const float FinalHop = 2.2f;

    public static void Register(ScriptRunner runner, Driver driver)
    {
        runner.Register("solve", (args, line) =>
        {
            var count = int.MaxValue;
            if (args.Length > 1 || args.Length == 1 && (!int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) || count < 1))
                throw new DriveException("usage: solve [COUNT]");
            return Solve(driver, count);
        });
        // The files as if dropped onto the window: they reach the game through the same queue.
        runner.Register("drop", (args, line) =>
        {
            if (args.Length == 0) throw new DriveException("usage: drop FILE...");
            driver.World.Drops.Queue(args.Select(Path.GetFullPath));
            return Array.Empty<object?>();
        });
        runner.Register("enter", (args, line) =>
        {
            if (args.Length != 0) throw new DriveException("usage: enter");
            return Enter(driver);
        });
    }

    /// <summary>The most real time "enter" waits for the start button (the start-up check runs first).</summary>
    public const float WaitForLimit = 30f;

    /// <summary>
    /// Through the launch screen as a player does: waits for its start button, taps it, and waits
    /// until the launch screen has faded and the title takes taps.
    /// </summary>
    public static IEnumerable<object?> Enter(Driver driver)
    {
        foreach (var f in driver.WaitUntilTappable("StartButton", WaitForLimit)) yield return f;
        foreach (var f in driver.Tap(driver.Tappable("StartButton"))) yield return f;
        var until = driver.World.Time + WaitForLimit;
        while (LoadMng.mng is { State: not LoadState.Gone })
        {
            if (driver.World.Time > until) throw new DriveException("the launch screen did not fade out");
            yield return null;
        }
    }

    /// <summary>
    /// Drags every piece not yet placed (or the first count of them) onto its own slot, one by one, as a player would: flips
    /// the tray to the piece's page first, and waits for each slide to end.
    /// </summary>
    public static IEnumerable<object?> Solve(Driver driver, int count = int.MaxValue)
    {
        var placed = 0;
        var world = driver.World;
        var gm = GmMng.Running(world) ?? throw new DriveException("no running puzzle");
        var pieces = gm.Pieces;
        var boards = gm.Boards;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (gm.GameObject.IsDestroyed) throw new DriveException("the puzzle ended before it was solved");
            var piece = pieces[i];
            var pm = piece?.GetComponent<PieceMng>();
            if (piece == null || pm == null || pm.IsPlaced || pm.Box is { Enabled: false }) continue;
            if (placed == count) yield break;
            placed++;
            var page = Array.FindIndex(gm.Pages, p => p != null && IsUnder(piece, p));
            while (!piece.ActiveInHierarchy && page >= 0 && GmMng.PageCnt != page)
            {
                var flip = driver.Tappable(page > GmMng.PageCnt ? "NextBtn" : "BackBtn");
                var before = GmMng.PageCnt;
                foreach (var f in driver.Tap(flip)) yield return f;
                if (GmMng.PageCnt == before) throw new DriveException($"the tray did not turn to page {page}");
            }
            if (pm.pieceNo < 0 || pm.pieceNo >= boards.Length || boards[pm.pieceNo] is not { } slot)
                throw new DriveException($"{piece.Name} has no slot");
            var target = new Vector2(slot.GameObject.Position.X, slot.GameObject.Position.Y);
            var start = world.Camera.ScreenToWorld(driver.ScreenPointOf(piece));
            if (Vector2.Distance(start, target) < FinalHop + 0.1f)
            {
                // Too near for a clean last step: take it a little way off first, along the board.
                var aside = target + new Vector2(0f, target.Y > 1.6f ? -(FinalHop + 0.2f) : FinalHop + 0.2f);
                foreach (var f in DragOnce(driver, pm, aside, 4)) yield return f;
                start = world.Camera.ScreenToWorld(driver.ScreenPointOf(piece));
            }
            var frames = Math.Max(1, (int)(Vector2.Distance(start, target) / FinalHop));
            foreach (var f in DragOnce(driver, pm, target, frames)) yield return f;
            var waited = 0;
            while (!pm.IsPlaced)
            {
                if (gm.GameObject.IsDestroyed || ++waited > FramesPerPieceLimit) throw new DriveException($"{piece.Name} was not placed on {slot.GameObject.Name}");
                yield return null;
            }
        }
    }

    /// <summary>One drag of the piece to a world point; fails when the press lands on something else.</summary>
    private static IEnumerable<object?> DragOnce(Driver driver, PieceMng pm, Vector2 to, int frames)
    {
        var first = true;
        foreach (var f in driver.Drag(pm.GameObject, driver.World.Camera.WorldToScreen(to), frames))
        {
            if (!first && driver.World.Pointer.IsDown && !pm.clickFlag) throw new DriveException($"{pm.Name} is covered: the press did not pick it up");
            first = false;
            yield return f;
        }
    }

    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }
}
