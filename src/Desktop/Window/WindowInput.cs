using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The mouse (and touch, which reaches the window as the mouse) becomes the game's pointer,
/// mapped from the window to the game's screen through the letterbox; Escape is the back key.
/// </summary>
public sealed class WindowInput
{
    private Vector2? _last;
    private bool _down;

    /// <summary>Reads this frame's input into the world. Pointer input is skipped while a script plays.</summary>
    public void Poll(World world, Letterbox box, bool pointer)
    {
        if (pointer)
        {
            var mouse = Raylib.GetMousePosition();
            var p = box.ToGame(mouse);
            if (_last != p)
            {
                world.Pointer.QueueMove(p);
                _last = p;
            }
            // A press on a bar beside the game's screen is not a press on the game.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Covers(mouse))
            {
                world.Pointer.QueueDown(p);
                _down = true;
            }
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f && box.Covers(mouse)) world.Pointer.QueueWheel(wheel);
            if (_down && Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                world.Pointer.QueueUp(p);
                _down = false;
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) world.Keys.Queue(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) world.Keys.Queue(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) world.Keys.Queue(Key.Space);
        if (Raylib.IsKeyPressed(KeyboardKey.Left)) world.Keys.Queue(Key.Left);
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) world.Keys.Queue(Key.Right);
    }
}
