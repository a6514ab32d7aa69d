using System.Numerics;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The game's fixed screen scaled to fit the window, centred, with bars on the two sides that
/// are left over. Maps window points to game-screen points and back.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int GameWidth, int GameHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        var scale = MathF.Min(windowWidth / (float)gameWidth, windowHeight / (float)gameHeight);
        if (!(scale > 0f)) scale = 1e-3f;
        var w = gameWidth * scale;
        var h = gameHeight * scale;
        return new Letterbox(scale, (windowWidth - w) / 2f, (windowHeight - h) / 2f, gameWidth, gameHeight);
    }

    public float Width => GameWidth * Scale;
    public float Height => GameHeight * Scale;

    public Vector2 ToGame(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 game) => new(OffsetX + game.X * Scale, OffsetY + game.Y * Scale);

    /// <summary>The window point lies on the game's screen (not on a bar).</summary>
    public bool Covers(Vector2 window)
    {
        var g = ToGame(window);
        return g.X >= 0f && g.Y >= 0f && g.X < GameWidth && g.Y < GameHeight;
    }
}
