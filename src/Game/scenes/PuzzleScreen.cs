/*
 * Holds one shared template whose factory creates "PuzzleScreen" under the parent passed in.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The puzzle screen template.</summary>
public static class PuzzleScreen
{
    public static Template Template { get; } = new("PuzzleScreen", (w, parent) => w.Create("PuzzleScreen", parent));
}
