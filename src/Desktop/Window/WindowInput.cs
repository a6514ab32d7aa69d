using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The mouse (and touch, which reaches the window as the mouse) becomes the game's pointer,
/// mapped from the window to the game's screen through the letterbox; Escape is the back key.
/// Presses and releases come from the button event queue where it could be installed, so a click
/// shorter than a frame still counts; otherwise the button is read once a frame.
/// </summary>
public sealed class WindowInput
{
    private Vector2? _last;
    private bool _down;
    private readonly bool _queued;

    /// <summary>Call once the window is open.</summary>
    public WindowInput(PimboJigsaw.Engine.Diagnostics.Log? log = null)
    {
        _queued = ButtonEvents.TryInstall(out var why);
        log?.Info(_queued ? $"input: every button event queued ({why})" : $"input: button read once a frame ({why})");
    }

    /// <summary>Whether F11 went down since the last poll: the window toggles fullscreen.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>Reads this frame's input into the world. Pointer input is skipped while a script plays.</summary>
    public void Poll(World world, Letterbox box, bool pointer)
    {
        // Drained every frame, so that events from while a script played are not replayed later.
        var events = _queued ? ButtonEvents.Drain() : null;
        if (pointer && events != null)
        {
            foreach (var (down, at) in events)
            {
                var q = box.ToGame(at);
                if (_last != q)
                {
                    world.Pointer.QueueMove(q);
                    _last = q;
                }
                if (down && box.Covers(at))
                {
                    world.Pointer.QueueDown(q);
                    _down = true;
                }
                else if (!down && _down)
                {
                    world.Pointer.QueueUp(q);
                    _down = false;
                }
            }
            var mouse = Raylib.GetMousePosition();
            var now = box.ToGame(mouse);
            if (_last != now)
            {
                world.Pointer.QueueMove(now);
                _last = now;
            }
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f && box.Covers(mouse)) world.Pointer.QueueWheel(wheel);
        }
        else if (pointer)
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
        // Files dropped onto the window (the window library's file-drop event), in the order dropped.
        if (Raylib.IsFileDropped())
        {
            var dropped = Raylib.LoadDroppedFiles();
            var paths = new List<string>();
            unsafe
            {
                for (var i = 0; i < dropped.Count; i++)
                {
                    if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)dropped.Paths[i]) is { Length: > 0 } path) paths.Add(path);
                }
            }
            Raylib.UnloadDroppedFiles(dropped);
            world.Drops.Queue(paths);
        }
        // The window library's queue of key presses keeps a press whose release came in the same
        // poll, which its key states would miss.
        FullscreenAsked = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.F11) FullscreenAsked = true;
            Key? key = (KeyboardKey)k switch
            {
                KeyboardKey.Escape => Key.Escape,
                KeyboardKey.Enter => Key.Enter,
                KeyboardKey.Space => Key.Space,
                KeyboardKey.Left => Key.Left,
                KeyboardKey.Right => Key.Right,
                _ => null,
            };
            if (key is { } known) world.Keys.Queue(known);
        }
    }
}
