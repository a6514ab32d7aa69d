/*
 * Names the "HowtoScreen" template and supplies the factory that creates it under a parent.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Scenes;

/// <summary>The howto screen template.</summary>
public static class HowtoScreen
{
    public static Template Template { get; } = new("HowtoScreen", (w, parent) => w.Create("HowtoScreen", parent));
}
