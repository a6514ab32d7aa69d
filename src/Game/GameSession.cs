using PimboJigsaw.Engine;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Screens.Select;
using PimboJigsaw.Game.Screens.WebPage;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game;

/// <summary>How the program was asked to start.</summary>
public sealed record GameOptions
{
    /// <summary>Open this level and stage's puzzle at once, as its tile would ("--stage Easy 0").</summary>
    public Level? StageLevel { get; init; }
    public int StageNo { get; init; }

    /// <summary>Start at the title without the launch screen and the start-up checks (tests that begin there).</summary>
    public bool SkipLaunch { get; init; }
}

/// <summary>Starts the game in a world: the shared state is fresh, then the first scene is built.</summary>
public static class GameSession
{
    public static void Start(World world, GameOptions? options = null)
    {
        ResetStatics();
        Languages.Start(world);
        world.LoadScene(FirstScene.Template(options ?? new GameOptions()));
    }

    /// <summary>
    /// The pictures the first screen of a run shows (the launch screen, or the puzzle asked for),
    /// from the screens' own builders: a first start, with no list kept from a run before, decodes
    /// them while its window opens.
    /// </summary>
    public static IReadOnlySet<string> FirstScreenPictures(World world, GameOptions? options = null)
    {
        // In the language the run will settle on, so an English start names the English pictures.
        var before = world.Resources.PictureLanguage;
        world.Resources.PictureLanguage = Languages.PictureLanguageOf(Languages.AtStart(world));
        try
        {
            return options?.StageLevel is { } level ? PuzzleScreen.Pictures(world, level, options.StageNo) :
                options?.SkipLaunch == true ? new HashSet<string>() : world.PicturesOf(LoadScreen.Template);
        }
        finally
        {
            world.Resources.PictureLanguage = before;
        }
    }

    /// <summary>
    /// The state that crosses screens lives in static fields; a new run (or a new test) starts it
    /// afresh. The list is written out (no reflection, so a trimmed or ahead-of-time build keeps
    /// it): a class that gains static state adds its reset here.
    /// </summary>
    public static void ResetStatics()
    {
        CmnMng.ResetStatics();
        UiMng.ResetStatics();
        LoadMng.ResetStatics();
        KMWebViewMng.ResetStatics();
        DataMng.ResetStatics();
        GmMng.ResetStatics();
        SlctMng.ResetStatics();
        OwnTiles.ResetStatics();
        CompMng.ResetStatics();
        Kaluma.ResetStatics();
    }
}
