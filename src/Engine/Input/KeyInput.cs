namespace PimboJigsaw.Engine.Input;

public enum Key
{
    Escape,
    F11,
    Enter,
    Space,
    Left,
    Right,
}

/// <summary>Keys that went down this frame. The platform's back key is Escape.</summary>
public sealed class KeyInput
{
    private readonly Queue<Key> _queued = new();
    private readonly HashSet<Key> _down = new();

    public void Queue(Key key)
    {
        lock (_queued) _queued.Enqueue(key);
    }

    public bool WentDown(Key key) => _down.Contains(key);

    internal void BeginFrame()
    {
        _down.Clear();
        lock (_queued)
        {
            while (_queued.Count > 0) _down.Add(_queued.Dequeue());
        }
    }
}
