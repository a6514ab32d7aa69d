using System.Numerics;

namespace PimboJigsaw.Engine.Input;

/// <summary>The gamepad buttons the game uses, by their place on an ordinary pad.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>The lower face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The upper face button.</summary>
    Y,
    Start,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// One gamepad, read through the keys it stands for: the D-pad and the left stick are the arrows,
/// A is Enter, B Escape, Start P (pause), the shoulders Page Up and Page Down, and Y, held, H
/// (peek). A direction held on the pad or the stick repeats like a held key. The window queues what
/// the pad did; a pad that goes away lets go of everything it held, and nothing else changes.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    /// <summary>A held direction repeats after this long, then this often.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;

    private readonly KeyInput _keys;
    private readonly Queue<(PadButton button, bool down)> _queued = new();
    private readonly HashSet<PadButton> _held = new();
    private Vector2 _stick;
    private bool _disconnect;
    private Key? _stickKey;
    private Key? _repeatKey;
    private double _repeatAt;

    internal GamepadInput(KeyInput keys) => _keys = keys;

    /// <summary>Whether a pad is plugged in now.</summary>
    public bool Connected { get; private set; }

    /// <summary>A button went down or up.</summary>
    public void QueueButton(PadButton button, bool down)
    {
        lock (_queued) _queued.Enqueue((button, down));
    }

    /// <summary>Where the left stick leans now (x right, y down, each -1 to 1).</summary>
    public void SetStick(Vector2 stick)
    {
        lock (_queued) _stick = stick;
    }

    /// <summary>A pad came or went; going lets go of everything it held.</summary>
    public void SetConnected(bool connected)
    {
        lock (_queued)
        {
            if (Connected && !connected) _disconnect = true;
            Connected = connected;
            if (!connected) _stick = Vector2.Zero;
        }
    }

    public bool IsHeld(PadButton button) => _held.Contains(button);

    public static Key? KeyFor(PadButton b) => b switch
    {
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.P,
        PadButton.LeftShoulder => Key.PageUp,
        PadButton.RightShoulder => Key.PageDown,
        PadButton.Y => Key.H,
        _ => null,
    };

    private static bool IsDirection(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>Turns what the pad did since the last frame into key presses (before the keys are read).</summary>
    internal void BeginFrame(double now)
    {
        List<(PadButton, bool)> events;
        Vector2 stick;
        bool lost;
        lock (_queued)
        {
            events = _queued.Count == 0 ? Empty : _queued.ToList();
            _queued.Clear();
            stick = _stick;
            lost = _disconnect;
            _disconnect = false;
        }
        if (lost)
        {
            foreach (var b in _held)
            {
                if (KeyFor(b) is { } k) _keys.SetHeldByGamepad(k, false);
            }
            _held.Clear();
            _stickKey = null;
            _repeatKey = null;
        }
        foreach (var (b, down) in events)
        {
            if (KeyFor(b) is not { } key) continue;
            if (down)
            {
                if (!_held.Add(b)) continue;
                if (b != PadButton.Y) _keys.Queue(key);
                _keys.SetHeldByGamepad(key, true);
                if (IsDirection(key)) (_repeatKey, _repeatAt) = (key, now + RepeatDelay);
            }
            else if (_held.Remove(b))
            {
                _keys.SetHeldByGamepad(key, false);
                if (_repeatKey == key && _stickKey != key) _repeatKey = null;
            }
        }
        StickStep(stick, now);
        if (_repeatKey is { } r && now >= _repeatAt)
        {
            if (StillHeld(r))
            {
                _keys.Queue(r);
                _repeatAt = now + RepeatEvery;
            }
            else
            {
                _repeatKey = null;
            }
        }
    }

    private bool StillHeld(Key k) => _stickKey == k || _held.Any(b => KeyFor(b) == k);

    private void StickStep(Vector2 s, double now)
    {
        Key? want = _stickKey;
        var lean = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (lean < StickRelease) want = null;
        else if (lean >= StickPress)
        {
            want = MathF.Abs(s.X) >= MathF.Abs(s.Y) ? (s.X > 0 ? Key.Right : Key.Left) : (s.Y > 0 ? Key.Down : Key.Up);
        }
        if (want == _stickKey) return;
        _stickKey = want;
        if (want is { } k)
        {
            _keys.Queue(k);
            (_repeatKey, _repeatAt) = (k, now + RepeatDelay);
        }
    }

    private static readonly List<(PadButton, bool)> Empty = new();
}
