using System.Collections;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The manager of the "My pictures" group: lays out a tile for each own picture whenever the group
/// becomes active or the pictures change, opens a picture's puzzle once its pieces are cut (a
/// turning mark meanwhile; the cut runs on a worker thread), opens its completed picture, and
/// removes a picture after the player confirms it.
/// </summary>
public sealed class OwnTiles : Component
{
    /// <summary>The level own pictures are played on, chosen last (Easy at first).</summary>
    public static Level OwnLevel = Levels.Easy;

    public GameObject? SelectScene;
    public GameObject? TileHolder;
    public Canvas? Labels;
    public UiText? Hint;
    public UiText? Count;
    public GameObject? Busy;
    public SpriteRenderer? EasyToggle;
    public SpriteRenderer? HardToggle;

    private GameObject? _view;
    private bool _opening;
    private int _shownVersion = -1;
    private OwnPictureLibrary? _library;

    internal static void ResetStatics() => OwnLevel = Levels.Easy;

    private OwnPictureLibrary Library => _library ??= OwnPictureLibrary.Of(World);

    /// <summary>Built again only when the pictures changed; the tiles show their records afresh as they become active.</summary>
    protected override void OnEnable()
    {
        if (_shownVersion != Library.Store.Version) Rebuild();
    }

    /// <summary>The tiles afresh, for the pictures there are now and the level chosen.</summary>
    public void Rebuild()
    {
        // Built before its parts are wired (as the component is added), it waits for them.
        if (TileHolder == null) return;
        _shownVersion = Library.Store.Version;
        foreach (var old in TileHolder.Children.ToList()) World.Destroy(old);
        var pictures = Library.Store.Pictures;
        for (var i = 0; i < pictures.Count; i++) OwnGroup.Tile(World, TileHolder, this, pictures[i], Library.Whole(pictures[i]), i);
        var t = PictureTexts.For(World);
        if (Count != null) Count.Text = t.Format("Pictures.Count", ("count", pictures.Count), ("max", PictureLimits.MaxPictures));
        // The level chosen in full colour, the other faded.
        var faded = new Color(0.8f, 0.8f, 0.8f, 0.55f);
        if (EasyToggle != null) EasyToggle.Color = OwnLevel == Levels.Easy ? Color.White : faded;
        if (HardToggle != null) HardToggle.Color = OwnLevel == Levels.Hard ? Color.White : faded;
    }

    protected override void Update()
    {
        if (_shownVersion != Library.Store.Version) Rebuild();
        // The lettering is on a canvas, drawn over every sprite: it steps aside while a completed picture is viewed.
        if (Labels != null) Labels.Enabled = _view == null || _view.IsDestroyed;
        // The notice band turns its own mark while pictures are added; this one is for the cut before a puzzle.
        var busy = _opening;
        if (Busy != null)
        {
            if (Busy.ActiveSelf != busy) Busy.SetActive(busy);
            if (busy) Busy.LocalRotation = (Busy.LocalRotation - 360f * World.DeltaTime) % 360f;
        }
    }

    /// <summary>Plays the picture on the level chosen, once its pieces are cut.</summary>
    public void Play(OwnPicture picture)
    {
        if (_opening) return;
        _opening = true;
        StartRoutine(Open(picture, OwnLevel));
    }

    private IEnumerator Open(OwnPicture picture, Level level)
    {
        var cut = Library.Cut(picture, level);
        while (!cut.IsCompleted) yield return null;
        _opening = false;
        if (cut.IsCompletedSuccessfully && cut.Result is { } pieces)
        {
            PictureNotice.Of(World).Clear();
            PuzzleScreen.BuildOwn(World, level, new OwnStage(picture, pieces));
            SelectScene?.SetActive(false);
        }
        else
        {
            PictureNotice.Show(World, PictureTexts.Text(PictureTexts.For(World), "CannotOpen"));
        }
    }

    /// <summary>Opens the picture's completed view over the selection.</summary>
    public void View(OwnPicture picture) => _view = CompScreen.BuildOwn(World, picture);

    /// <summary>Asks whether to remove the picture; a yes takes it, its records and its pieces.</summary>
    public void AskRemove(OwnPicture picture)
    {
        RemovePanel.Open(World, () =>
        {
            if (Library.Remove(picture)) PictureNotice.Show(World, PictureTexts.Text(PictureTexts.For(World), "Removed"));
            Rebuild();
        });
    }
}
