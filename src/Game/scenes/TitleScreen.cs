/*
 * Names the "TitleScreen" template and supplies the factory that creates it under a parent.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The title screen template.</summary>
public static class TitleScreen
{
    public static Template Template { get; } = new("TitleScreen", (w, parent) => w.Create("TitleScreen", parent));
}
