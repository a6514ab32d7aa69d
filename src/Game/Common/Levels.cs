namespace PimboJigsaw.Game.Common;

/// <summary>
/// One level of the puzzle: its name (as stored keys and resource paths spell it), the board's
/// grid and how many pieces one tray page holds.
/// </summary>
public sealed record Level(string Name, int Cols, int Rows, int PerPage)
{
    public int Pieces => Cols * Rows;

    /// <summary>Tray pages: as many as the pieces need, the last one possibly part full.</summary>
    public int Pages => (Pieces + PerPage - 1) / PerPage;
}

/// <summary>
/// The level table, the one place its numbers are written: the puzzle, the selection, the tests
/// and the art generator (which links this file) all read it. Depends on nothing but the base
/// library, so that the generator can compile it as it is.
/// </summary>
public static class Levels
{
    /// <summary>Six pieces, one page.</summary>
    public static readonly Level Easy = new("Easy", 2, 3, 6);

    /// <summary>Twenty pieces on two pages of ten.</summary>
    public static readonly Level Hard = new("Hard", 4, 5, 10);

    /// <summary>Stages (pictures) per level.</summary>
    public const int StageCount = 5;

    public static IReadOnlyList<Level> All { get; } = new[] { Easy, Hard };

    /// <summary>The level of that name; null for any other name.</summary>
    public static Level? Find(string name) => All.FirstOrDefault(l => l.Name == name);
}
