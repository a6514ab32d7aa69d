using System.Runtime.CompilerServices;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// The player's own pictures in one running game: the store in the data folder, the importer that
/// adds dropped files, the pictures shown on tiles, and the pieces cut for a level (in the cache
/// folder, cut again when missing, on a worker thread).
/// </summary>
public sealed class OwnPictureLibrary
{
    private static readonly ConditionalWeakTable<World, OwnPictureLibrary> Libraries = new();

    private readonly World _world;
    private readonly Dictionary<string, Task<IReadOnlyList<CutPiece>?>> _cuts = new();
    private readonly Dictionary<string, Sprite?> _wholes = new();

    private OwnPictureLibrary(World world)
    {
        _world = world;
        Store = new OwnPictureStore(world.Platform.Paths.Data);
        Importer = new PictureImporter(Store);
    }

    /// <summary>The library of that game (made the first time it is asked for).</summary>
    public static OwnPictureLibrary Of(World world) => Libraries.GetValue(world, w => new OwnPictureLibrary(w));

    public OwnPictureStore Store { get; }
    public PictureImporter Importer { get; }

    private string CacheFolder(OwnPicture p) => Path.Combine(_world.Platform.Paths.Cache, OwnPictureStore.FolderName, p.Id);

    /// <summary>
    /// The whole picture, for its tile, its result and its completed view. The file is the game's
    /// own copy; its header is checked (a PNG of exactly the painted size) before the renderer reads it.
    /// One sprite a picture for the whole run, so the renderer keeps one texture of it however
    /// often its tile is built again.
    /// </summary>
    public Sprite? Whole(OwnPicture p)
    {
        if (_wholes.TryGetValue(p.Id, out var known)) return known;
        var sprite = Engine.Rendering.Resources.ReadPngSize(p.File) == (PictureLimits.Width, PictureLimits.Height)
            ? _world.Resources.LoadSpriteFromFile(p.File)
            : null;
        _wholes[p.Id] = sprite;
        return sprite;
    }

    /// <summary>Starts cutting the picture's pieces for the level (once; a cut already on disk is used as it is).</summary>
    public Task<IReadOnlyList<CutPiece>?> Cut(OwnPicture p, Level level)
    {
        var key = p.Id + "/" + level.Name;
        if (_cuts.TryGetValue(key, out var running) && !running.IsFaulted) return running;
        var masks = new List<PieceMask>();
        for (var k = 0; k < level.Pieces; k++)
        {
            if (_world.Resources.LoadSprite(Art.Piece(level.Name, p.CutStage, k)) is not { } mask) return Task.FromResult<IReadOnlyList<CutPiece>?>(null);
            masks.Add(new PieceMask(mask.File, mask.Pivot));
        }
        var folder = Path.Combine(CacheFolder(p), level.Name);
        var log = _world.Log;
        var task = Task.Run<IReadOnlyList<CutPiece>?>(() =>
        {
            try
            {
                var board = PieceCutter.ReadBoard(p.File);
                if (board == null)
                {
                    log.Warn($"own picture {p.Id}: the stored picture cannot be read");
                    return null;
                }
                return PieceCutter.Cut(board, level.Cols, level.Rows, masks, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log.Warn($"own picture {p.Id}: pieces not cut: {e.Message}");
                return null;
            }
        });
        _cuts[key] = task;
        return task;
    }

    /// <summary>Removes the picture, its records and puzzles in progress (both levels) and its cut pieces.</summary>
    public bool Remove(OwnPicture p)
    {
        if (!Store.Remove(p.Id)) return false;
        OwnRecords.Forget(_world.Prefs, p.Id);
        KeptPuzzle.DiscardOwn(_world, p.Id);
        foreach (var level in Levels.All) _cuts.Remove(p.Id + "/" + level.Name);
        _wholes.Remove(p.Id);
        try
        {
            if (Directory.Exists(CacheFolder(p))) Directory.Delete(CacheFolder(p), recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warn($"own picture {p.Id}: cut pieces left in the cache: {e.Message}");
        }
        return true;
    }
}
