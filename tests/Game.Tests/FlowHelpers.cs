namespace PimboJigsaw.Game.Tests;

/// <summary>Walking from screen to screen and reading what the screens show.</summary>
public static class FlowHelpers
{
    public static StageMng Tile(GameHost host, string level, int stage) =>
        host.World.FindComponents<StageMng>(includeInactive: true).Single(t => t.StgLv.Name == level && t.StgNo == stage && !t.GameObject.IsDestroyed);

    public static string TileShows(GameHost host, string level, int stage) => TestGame.Shown(Tile(host, level, stage).Digs, UiMng.smlNums);

    /// <summary>Whether the tile's completion marker is lifted: its picture hidden and its box taking taps.</summary>
    public static (bool spriteShown, bool boxOn) Marker(GameHost host, string level, int stage)
    {
        var m = Tile(host, level, stage).StgCmp!;
        return (m.GetComponent<SpriteRenderer>()!.Enabled, m.GetComponent<BoxCollider2D>()!.Enabled);
    }

    public static GameObject? Screen(GameHost host, string name) =>
        host.World.AllObjects().FirstOrDefault(o => o.Name == name && o.Parent == null && !o.IsDestroyed);

    /// <summary>
    /// From the title or the selection: opens the level's tile, plays the puzzle to its last piece
    /// by dragging every piece onto its slot, and waits for the result screen. The last placement
    /// stops the timer; the time is then set to <paramref name="score"/> (when given) before the
    /// result screen reads it, as if the player had taken exactly that long.
    /// </summary>
    public static GameObject PlayToResult(GameHost host, string level, int stage, float? score = null, Action? everyFrame = null)
    {
        if (Screen(host, "SelectScreen") is not { ActiveSelf: true }) host.Tap("StartBtn");
        if (!Tile(host, level, stage).GameObject.ActiveInHierarchy) host.Tap(level == "Hard" ? "NextBtn" : "BackBtn");
        host.Tap(Tile(host, level, stage).GameObject.FindChild("ImgBtn")!);
        Assert.NotNull(Screen(host, "PuzzleScreen"));
        foreach (var _ in GameScripts.Solve(host.Driver))
        {
            host.Step();
            everyFrame?.Invoke();
        }
        if (score is { } s) GmMng.Score = s;
        for (var i = 0; i < 600 && Screen(host, "ResultScreen") == null; i++)
        {
            host.Step();
            everyFrame?.Invoke();
        }
        return Screen(host, "ResultScreen") ?? throw new Xunit.Sdk.XunitException("no result screen after the puzzle");
    }
}
