using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Puzzle;

namespace PimboJigsaw.Game.Screens.Title;

/// <summary>
/// The title screen's manager, on its root. The title screen lives for the whole run; it applies
/// the stored music setting when it is created and after every toggle of "SoundBtn".
/// </summary>
public sealed class StartMng : Component
{
    /// <summary>The title's app-list button; switched off when the title screen is created.</summary>
    public GameObject? KalumaBtn;

    /// <summary>The music-off mark drawn over the sound button.</summary>
    public SpriteRenderer? SoundOff;

    protected override void Awake()
    {
        KalumaBtn?.SetActive(false);
        BgmMng();
    }

    /// <summary>
    /// Music off is volume 0, never a stop: the main music restarts from its start either way,
    /// so switching it back on is heard from the beginning.
    /// </summary>
    public void BgmMng()
    {
        var on = World.Prefs.GetInt("setBgmFlag") == 0;
        var bgm = DataMng.mainBgm;
        if (bgm != null) bgm.Volume = on ? 1f : 0f;
        if (SoundOff != null) SoundOff.Enabled = !on;
        bgm?.Play();
    }
}
