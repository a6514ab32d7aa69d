/*
 * Holds one shared template whose factory creates "ResultScreen" under the parent passed in.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The result screen template.</summary>
public static class ResultScreen
{
    public static Template Template { get; } = new("ResultScreen", (w, parent) => w.Create("ResultScreen", parent));
}
