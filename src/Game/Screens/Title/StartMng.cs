using System.Collections;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Howto;
using PimboJigsaw.Game.Screens.Select;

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

    protected override void Start() => StartRoutine(GetSelectionReady());

    /// <summary>
    /// A frame after the title is shown (its own pictures first), the stage selection's pictures
    /// load, then those the how-to screen opens with, so the tap on "StartBtn" or "HowtoBtn" finds
    /// them ready (the window uploads them a few a turn). The title lives for the whole run and so
    /// keeps them while it is shown.
    /// </summary>
    private IEnumerator GetSelectionReady()
    {
        yield return null;
        GetNextScreensReady();
    }

    private void GetNextScreensReady() =>
        World.Resources.PrefetchFor(GameObject, SelectScreen.Pictures(World).Concat(HowtoScreen.OpeningPictures(World)));

    /// <summary>Shows the title's pictures in the language now chosen, at once; the music plays on.</summary>
    public void Reletter()
    {
        World.Resources.Reload(GameObject);
        GetNextScreensReady();
    }

    /// <summary>Applies the stored music setting and shows the off mark while it is off.</summary>
    public void BgmMng()
    {
        Music.ApplySetting(World);
        if (SoundOff != null) SoundOff.Enabled = !Music.IsOn(World);
    }
}
