using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Audio;

/// <summary>
/// A sound player. The game sets its clip, volume and loop and calls Play; the platform's audio
/// follows the state every frame (PlayCount tells it to start the clip again from the start).
/// Volume 0 keeps playing silently.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>How many times Play was called: each call restarts the clip from its start.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Game time of the last Play.</summary>
    public double StartedAt { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        StartedAt = World.Time;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The platform reports that a clip without loop has ended.</summary>
    public void MarkFinished() => IsPlaying = false;
}
