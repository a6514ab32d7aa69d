using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// The music rules, in one place. One main piece of music plays for the whole run. Off is volume
/// 0, never a stop, so switching it on again is heard at once. A puzzle plays it quieter; leaving
/// the puzzle brings it back to full; the clear fades it out, and coming back from the result
/// starts it again from its beginning. The result's own sound plays only while music is on.
/// </summary>
public static class Music
{
    /// <summary>Music is on while the stored setting reads 0 (any other value is off).</summary>
    public static bool IsOn(World world) => world.Prefs.GetInt(PrefKeys.MusicOff) == 0;

    // Volumes while music is on, and how long the clear's fade-out takes.
    public const float FullVolume = 1f;
    public const float PuzzleVolume = 0.6f;
    public const float ClearFadeSeconds = 1f;

    /// <summary>The title's sound button: off when on, on when off.</summary>
    public static void Toggle(World world) => world.Prefs.SetInt(PrefKeys.MusicOff, IsOn(world) ? 1 : 0);

    /// <summary>The title applies the setting: full or silent, and the music starts from its beginning either way.</summary>
    public static void ApplySetting(World world)
    {
        if (DataMng.mainBgm is not { } bgm) return;
        bgm.Volume = IsOn(world) ? FullVolume : 0f;
        bgm.Play();
    }

    /// <summary>A puzzle starts: the music goes quieter (it stays silent when off).</summary>
    public static void EnterPuzzle(World world) => SetIfOn(world, PuzzleVolume);

    /// <summary>The puzzle is left through its menu: the music is at full volume again.</summary>
    public static void LeavePuzzle(World world) => SetIfOn(world, FullVolume);

    /// <summary>Back from the result: the music is heard again from its start, unless it is off.</summary>
    public static void BackFromResult(World world)
    {
        if (!IsOn(world) || DataMng.mainBgm is not { } bgm) return;
        bgm.Volume = FullVolume;
        bgm.Play();
    }

    /// <summary>The last piece is in: the music fades out.</summary>
    public static void FadeOutForClear(World world)
    {
        var music = DataMng.mainBgmObj?.GetComponent<AudioSource>();
        if (music != null) world.Tweens.FadeVolume(music, 0f, ClearFadeSeconds);
    }

    /// <summary>A screen's own sound (the result's), heard only while music is on.</summary>
    public static void PlaySound(World world, AudioSource? sound)
    {
        if (IsOn(world)) sound?.Play();
    }

    private static void SetIfOn(World world, float volume)
    {
        if (IsOn(world) && DataMng.mainBgm != null) DataMng.mainBgm.Volume = volume;
    }
}
