/*
 * Pairs the name "SelectScreen" with a factory that creates it under a given parent.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The select screen template.</summary>
public static class SelectScreen
{
    public static Template Template { get; } = new("SelectScreen", (w, parent) => w.Create("SelectScreen", parent));
}
