namespace PimboJigsaw.Engine.Input;

public enum Key
{
    Escape,
    F11,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Tab,
    PageUp,
    PageDown,
    P,
    H,
    Q,
}

/// <summary>The modifier keys held with a key press.</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
}

/// <summary>One key that went down, with the modifiers held then.</summary>
public readonly record struct KeyPress(Key Key, KeyMods Mods);

/// <summary>
/// Keys that went down this frame, in the order they came, and keys held down now. The platform's
/// back key is Escape. The window (or a test, or the gamepad) queues presses from any thread; the
/// frame reads them at its start. A press taken by one reader (<see cref="Consume"/>) is gone for
/// the readers after it.
/// </summary>
public sealed class KeyInput
{
    private readonly Queue<KeyPress> _queued = new();
    private readonly List<KeyPress> _presses = new();
    private readonly HashSet<Key> _heldByKeyboard = new();
    private readonly HashSet<Key> _heldByGamepad = new();

    public void Queue(Key key, KeyMods mods = KeyMods.None)
    {
        lock (_queued) _queued.Enqueue(new KeyPress(key, mods));
    }

    /// <summary>Whether the key went down this frame (with any modifiers) and nobody took it.</summary>
    public bool WentDown(Key key)
    {
        foreach (var p in _presses)
        {
            if (p.Key == key) return true;
        }
        return false;
    }

    /// <summary>Whether the key went down this frame with exactly these modifiers.</summary>
    public bool WentDown(Key key, KeyMods mods)
    {
        foreach (var p in _presses)
        {
            if (p.Key == key && p.Mods == mods) return true;
        }
        return false;
    }

    /// <summary>This frame's presses, oldest first.</summary>
    public IReadOnlyList<KeyPress> Presses => _presses;

    /// <summary>Any key went down this frame.</summary>
    public bool Any => _presses.Count > 0;

    /// <summary>Takes every press of that key out of this frame: later readers do not see it.</summary>
    public void Consume(Key key) => _presses.RemoveAll(p => p.Key == key);

    /// <summary>The keyboard says whether the key is held now (read once a poll by the window).</summary>
    public void SetHeld(Key key, bool held)
    {
        lock (_heldByKeyboard)
        {
            if (held) _heldByKeyboard.Add(key);
            else _heldByKeyboard.Remove(key);
        }
    }

    /// <summary>Held on the keyboard or through a gamepad button that stands for it.</summary>
    public bool IsHeld(Key key)
    {
        lock (_heldByKeyboard)
        {
            return _heldByKeyboard.Contains(key) || _heldByGamepad.Contains(key);
        }
    }

    internal void SetHeldByGamepad(Key key, bool held)
    {
        lock (_heldByKeyboard)
        {
            if (held) _heldByGamepad.Add(key);
            else _heldByGamepad.Remove(key);
        }
    }

    internal void BeginFrame()
    {
        _presses.Clear();
        lock (_queued)
        {
            while (_queued.Count > 0) _presses.Add(_queued.Dequeue());
        }
    }
}
