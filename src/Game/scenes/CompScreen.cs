/*
 * Pairs the name "CompScreen" with a factory that creates it under a given parent.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The comp screen template.</summary>
public static class CompScreen
{
    public static Template Template { get; } = new("CompScreen", (w, parent) => w.Create("CompScreen", parent));
}
