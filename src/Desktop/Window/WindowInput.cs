using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The mouse (and touch, which reaches the window as the mouse) becomes the game's pointer,
/// mapped from the window to the game's screen through the letterbox; the keys the game knows
/// (Escape is the back key), with Shift and Ctrl, and the first gamepad.
/// Presses and releases come from the button event queue where it could be installed, so a click
/// shorter than a frame still counts; otherwise the button is read once a frame.
/// </summary>
public sealed class WindowInput
{
    private Vector2? _last;
    private bool _down;
    private readonly bool _queued;
    private readonly WindowGamepad _pad = new();
    private readonly List<(bool down, System.Numerics.Vector2 at)> _events = new();
    private readonly PimboJigsaw.Engine.Diagnostics.Log? _log;

    /// <summary>Call once the window is open.</summary>
    public WindowInput(PimboJigsaw.Engine.Diagnostics.Log? log = null)
    {
        _log = log;
        _queued = ButtonEvents.TryInstall(out var why);
        log?.Info(_queued ? $"input: every button event queued ({why})" : $"input: button read once a frame ({why})");
    }

    /// <summary>Whether F11 went down since the last poll: the window toggles fullscreen.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>Reads this frame's input into the world. Pointer input is skipped while a script plays.</summary>
    public void Poll(World world, Letterbox box, bool pointer)
    {
        // Drained every frame, so that events from while a script played are not replayed later.
        List<(bool down, System.Numerics.Vector2 at)>? events = null;
        if (_queued) ButtonEvents.Drain(events = _events);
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
        var held = Mods();
        var mods = held;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.F11) FullscreenAsked = true;
            // A Ctrl or Shift pressed in this poll holds for the keys pressed after it here, even
            // when it was let go again before the poll (a quick Ctrl+Q while a turn ran long).
            mods = WithModifier(mods, (KeyboardKey)k);
            if (KeyOf((KeyboardKey)k) is { } known) world.Keys.Queue(known, mods);
        }
        // A held arrow, Tab or page key repeats as the system's key repeat says.
        foreach (var k in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(k) && KeyOf(k) is { } again) world.Keys.Queue(again, held);
        }
        world.Keys.SetHeld(Key.H, Raylib.IsKeyDown(KeyboardKey.H));
        _pad.Poll(world, _log);
    }

    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Tab, KeyboardKey.PageUp, KeyboardKey.PageDown,
    };

    /// <summary>The modifiers held for the keys that follow a press of k in the same poll.</summary>
    public static KeyMods WithModifier(KeyMods mods, KeyboardKey k) => k switch
    {
        KeyboardKey.LeftControl or KeyboardKey.RightControl => mods | KeyMods.Ctrl,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => mods | KeyMods.Shift,
        _ => mods,
    };

    private static KeyMods Mods()
    {
        var m = KeyMods.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyMods.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyMods.Ctrl;
        return m;
    }

    private static Key? KeyOf(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.P => Key.P,
        KeyboardKey.H => Key.H,
        KeyboardKey.Q => Key.Q,
        _ => null,
    };
}

/// <summary>
/// The first gamepad plugged in, read through the window library once a poll: its buttons' changes
/// and the left stick go to the game's gamepad input. A pad plugged or unplugged mid-game is
/// logged and changes nothing else.
/// </summary>
internal sealed class WindowGamepad
{
    private const int MaxPads = 4;

    private static readonly (GamepadButton raylib, PadButton game)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    private readonly bool[] _down = new bool[Buttons.Length];
    private int _pad = -1;

    public void Poll(World world, PimboJigsaw.Engine.Diagnostics.Log? log)
    {
        if (_pad >= 0 && !Raylib.IsGamepadAvailable(_pad))
        {
            log?.Info($"gamepad {_pad} unplugged");
            _pad = -1;
            Array.Clear(_down);
            world.Gamepad.SetConnected(false);
        }
        if (_pad < 0)
        {
            for (var i = 0; i < MaxPads; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                _pad = i;
                log?.Info($"gamepad {i} plugged in: {Raylib.GetGamepadName_(i)}");
                world.Gamepad.SetConnected(true);
                break;
            }
            if (_pad < 0) return;
        }
        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = Raylib.IsGamepadButtonDown(_pad, Buttons[b].raylib);
            if (down == _down[b]) continue;
            _down[b] = down;
            world.Gamepad.QueueButton(Buttons[b].game, down);
        }
        world.Gamepad.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY)));
    }
}
