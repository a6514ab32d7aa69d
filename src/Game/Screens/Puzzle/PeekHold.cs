using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>The peek button: held down (mouse or touch), the finished picture shows on the board; let go, it goes.</summary>
public sealed class PeekHold : Component
{
    public bool Held { get; private set; }

    protected override void OnPointerDown() => Held = true;

    protected override void OnPointerUp() => Held = false;

    protected override void OnDisable() => Held = false;
}
