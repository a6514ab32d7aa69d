/*
 * Plays the world's active audio sources through Raylib, with one voice for each source that has a
 * loadable clip. Open looks for the device, and Sync, called every frame, makes, replaces and
 * drops voices to match the sources. Follow then brings each voice in line with its source's
 * volume and play state, and tells the source when its clip has run out. Without a device Sync
 * returns at once.
 */
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Audio;

/// <summary>
/// Follows the game's audio sources every frame: clip, volume, loop, a new Play (restart from
/// the start) and stop. A looping clip streams as music; any other plays as a sound, and its end
/// is reported to the source. With no sound device the game runs silently.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private readonly Log _log;
    /// <summary>
    /// Keyed by identity, so two sources with the same clip and settings still have a voice each.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Refilled by each Sync, and kept as a field so that a frame does not allocate a new set.
    /// </summary>
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Files that failed to load. They are not tried again by this object, or a bad file would be
    /// opened on every frame.
    /// </summary>
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    private DesktopAudio(Log log, bool ready)
    {
        _log = log;
        Ready = ready;
    }

    public bool Ready { get; }

    public static DesktopAudio Open(Log log)
    {
        // Must come before InitAudioDevice, because the messages it silences are printed during
        // the search for a device.
        AlsaQuiet.Apply();
        // The library's own warning would repeat the log line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new DesktopAudio(log, true);
        log.Once("audio-none", "audio: no sound device; the game runs silently");
        return new DesktopAudio(log, false);
    }

    /// <summary>A silent stand-in (no device at all).</summary>
    public static DesktopAudio Silent(Log log) => new(log, false);

    public void Sync(World world)
    {
        if (!Ready) return;
        _seen.Clear();
        foreach (var src in world.ActiveAudioSources)
        {
            // Left out of _seen, so the sweep at the end treats it like a source that has left the
            // world.
            if (!src.Enabled) continue;
            _seen.Add(src);
            if (src.Clip == null)
            {
                Forget(src);
                continue;
            }
            // Compares the file and not the clip object, so another clip on the same file keeps
            // the voice and its position.
            if (!_voices.TryGetValue(src, out var v) || v.File != src.Clip.File)
            {
                // Dropped before the check for unreadable files, so a source moved to a bad file
                // falls silent and does not go on with its old clip.
                Forget(src);
                if (_unreadable.Contains(src.Clip.File)) continue;
                v = Voice.Load(src.Clip.File, src.Loop, _log);
                if (v == null)
                {
                    _unreadable.Add(src.Clip.File);
                    continue;
                }
                _voices[src] = v;
            }
            v.Follow(src);
        }
        if (_voices.Count > _seen.Count)
        {
            // The keys are copied first, because Forget removes from the dictionary being walked.
            foreach (var gone in _voices.Keys.Where(s => !_seen.Contains(s)).ToArray()) Forget(gone);
        }
    }

    private void Forget(AudioSource src)
    {
        // Does nothing for a source without a voice, so callers need not check.
        if (!_voices.Remove(src, out var v)) return;
        v.Dispose();
    }

    public void Dispose()
    {
        // Voices are unloaded while the device is still open.
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }

    /// <summary>One source's clip on the device: a music stream or a sound.</summary>
    private sealed class Voice : IDisposable
    {
        /// <summary>
        /// Only one of these two is loaded, as _isMusic says; the other keeps its default value and
        /// must not be passed to Raylib.
        /// </summary>
        private Music _music;
        private Sound _sound;
        private readonly bool _isMusic;
        /// <summary>
        /// Starts below any count from zero up, so a source that is already playing when its voice
        /// is made starts at the first Follow.
        /// </summary>
        private int _playCount = -1;
        private float _volume = -1f;
        private bool _playing;

        private Voice(string file, bool isMusic)
        {
            File = file;
            _isMusic = isMusic;
        }

        public string File { get; }

        /// <summary>
        /// Returns null for a file that cannot be loaded, after logging it once for that file.
        /// </summary>
        public static Voice? Load(string file, bool loop, Log log)
        {
            var v = new Voice(file, loop);
            if (loop)
            {
                v._music = Raylib.LoadMusicStream(file);
                if (!Raylib.IsMusicValid(v._music))
                {
                    log.Once("audio-bad:" + file, $"audio: cannot load {file}");
                    return null;
                }
            }
            else
            {
                v._sound = Raylib.LoadSound(file);
                if (!Raylib.IsSoundValid(v._sound))
                {
                    log.Once("audio-bad:" + file, $"audio: cannot load {file}");
                    return null;
                }
            }
            return v;
        }

        public void Follow(AudioSource src)
        {
            if (src.Volume != _volume)
            {
                _volume = src.Volume;
                if (_isMusic) Raylib.SetMusicVolume(_music, _volume);
                else Raylib.SetSoundVolume(_sound, _volume);
            }
            if (_isMusic) _music.Looping = src.Loop;
            if (!src.IsPlaying)
            {
                if (_playing) Stop();
                // Takes over the count while stopped, so a Play that was stopped again between two
                // frames is not heard later.
                _playCount = src.PlayCount;
                return;
            }
            // Catches a new Play during playback, which IsPlaying alone would not show: a count
            // going from 3 to 4 starts the clip again.
            if (src.PlayCount != _playCount)
            {
                _playCount = src.PlayCount;
                Restart();
            }
            if (_isMusic)
            {
                // A stream is decoded in small portions, so it must be fed each frame or it runs
                // dry.
                Raylib.UpdateMusicStream(_music);
                if (_playing && !src.Loop && !Raylib.IsMusicStreamPlaying(_music)) Finished(src);
            }
            else if (_playing && !Raylib.IsSoundPlaying(_sound))
            {
                Finished(src);
            }
        }

        private void Finished(AudioSource src)
        {
            // Cleared first, so one end is reported only once.
            _playing = false;
            src.MarkFinished();
        }

        private void Restart()
        {
            if (_isMusic)
            {
                // Stopping rewinds the stream, so Play begins at the start.
                Raylib.StopMusicStream(_music);
                Raylib.PlayMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.PlaySound(_sound);
            }
            _playing = true;
        }

        private void Stop()
        {
            if (_isMusic) Raylib.StopMusicStream(_music);
            else Raylib.StopSound(_sound);
            _playing = false;
        }

        public void Dispose()
        {
            if (_isMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSound(_sound);
            }
        }
    }
}
