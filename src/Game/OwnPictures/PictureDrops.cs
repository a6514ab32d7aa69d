using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Screens.Result;
using PimboJigsaw.Game.Screens.Select;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// On the title screen, which lives for the whole run: files dropped onto the window while the
/// title or the stage selection is in front are handed to the importer, in the order dropped;
/// each outcome is told in the notice band, and a stage selection in front turns to "My pictures"
/// to show the new tile. Dropped anywhere else, the player is told where pictures go.
/// </summary>
public sealed class PictureDrops : Component
{
    private OwnPictureLibrary? _library;

    private OwnPictureLibrary Library => _library ??= OwnPictureLibrary.Of(World);

    private PictureNotice? _notice;

    private PictureNotice Notice => _notice is { GameObject.IsDestroyed: false } n ? n : _notice = PictureNotice.Of(World);

    protected override void Update()
    {
        var dropped = World.Drops.ThisFrame;
        if (dropped.Count > 0)
        {
            if (TitleOrSelectionInFront()) Library.Importer.Enqueue(dropped);
            else Notice.Show(PictureTexts.Text(PictureTexts.For(World), "NotHere"));
        }
        // Most frames nothing is being added: nothing more to do (and nothing allocated).
        var busy = Library.Importer.Pending > 0;
        if (!busy && _notice is not { IsBusy: true } && !Library.Importer.HasOutcomes) return;
        if (busy != Notice.IsBusy) Notice.SetBusy(busy, PictureTexts.Text(PictureTexts.For(World), "Adding"));
        var added = false;
        while (Library.Importer.TryTake(out var outcome))
        {
            World.Log.Info(outcome.Added ? $"picture added: {outcome.SourceName} ({outcome.Picture!.Id}, notes {outcome.Notes})" : $"picture not added: {outcome.SourceName}: {outcome.Trouble}");
            Notice.Show(PictureTexts.Outcome(PictureTexts.For(World), outcome));
            added |= outcome.Added;
        }
        if (added && World.FindComponent<SlctMng>() is { } select)
        {
            SlctMng.MineShown = true;
            select.ChangeLevel();
        }
    }

    /// <summary>Nothing but the title or the stage selection is up (no launch screen, puzzle, result, view, page or panel).</summary>
    private bool TitleOrSelectionInFront() =>
        LoadMng.mng is null or { State: LoadState.Gone }
        && World.FindComponent<GmMng>() == null
        && World.FindComponent<RsltMng>() == null
        && World.FindComponent<CompMng>() == null
        && World.Find("HowtoScreen") == null
        && World.Find("SharePanel") == null
        && World.Find("RemovePanel") == null;
}
