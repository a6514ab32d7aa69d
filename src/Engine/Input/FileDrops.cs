namespace PimboJigsaw.Engine.Input;

/// <summary>
/// Files the player dropped onto the window, by path: the window (or a script's "drop") queues
/// them from any thread; the game takes them in the frame they arrive, in the order they came.
/// </summary>
public sealed class FileDrops
{
    private readonly Queue<string> _queued = new();
    private readonly List<string> _frame = new();

    public void Queue(IEnumerable<string> paths)
    {
        lock (_queued)
        {
            foreach (var p in paths) _queued.Enqueue(p);
        }
    }

    /// <summary>The files dropped since the last frame (empty in most frames).</summary>
    public IReadOnlyList<string> ThisFrame => _frame;

    internal void BeginFrame()
    {
        _frame.Clear();
        lock (_queued)
        {
            while (_queued.Count > 0) _frame.Add(_queued.Dequeue());
        }
    }
}
