using System.Collections.Concurrent;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// Adds dropped files one after the other on a worker thread (reading, decoding, cutting to the
/// board and storing never run on the drawing thread); the frame loop takes the outcomes.
/// </summary>
public sealed class PictureImporter
{
    private readonly OwnPictureStore _store;
    private readonly ConcurrentQueue<AddOutcome> _done = new();
    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private bool _running;

    public PictureImporter(OwnPictureStore store) => _store = store;

    /// <summary>Files waiting or being added now.</summary>
    public int Pending
    {
        get
        {
            lock (_gate) return _waiting.Count + (_running ? 1 : 0);
        }
    }

    public bool Busy => Pending > 0 || !_done.IsEmpty;

    /// <summary>Queues the files, in order; each is added in turn, up to the limit (the rest are refused as full).</summary>
    public void Enqueue(IEnumerable<string> files)
    {
        lock (_gate)
        {
            foreach (var f in files) _waiting.Enqueue(f);
            if (_running || _waiting.Count == 0) return;
            _running = true;
        }
        Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            string next;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _running = false;
                    return;
                }
                next = _waiting.Dequeue();
            }
            AddOutcome outcome;
            try
            {
                outcome = _store.Add(next);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                outcome = new AddOutcome(next, null, PictureNote.None, PictureTrouble.Damaged);
            }
            catch (OutOfMemoryException)
            {
                outcome = new AddOutcome(next, null, PictureNote.None, PictureTrouble.TooManyPixels);
            }
            _done.Enqueue(outcome);
        }
    }

    /// <summary>Whether outcomes wait to be taken.</summary>
    public bool HasOutcomes => !_done.IsEmpty;

    /// <summary>The outcome of the next file finished, if one has.</summary>
    public bool TryTake(out AddOutcome outcome) => _done.TryDequeue(out outcome!);
}
