using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Screens.Select;
using PimboJigsaw.Game.Screens.ServiceAlerts;
using PimboJigsaw.Game.Screens.Title;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// The first scene: the long-lived objects (common services with the tap blocker, the stage
/// records with the main music, the launch screen, the web page panel, screen adaptation, the
/// service module). The launch screen waits while the service module's checks run; its start
/// button brings the title. The stage shortcut skips all that and opens a puzzle at once.
/// </summary>
public static class FirstScene
{
    /// <summary>Above every other box, so the blocker takes presses while it is on.</summary>
    public const int BlockerTapOrder = 1_000_000;

    public static Template Template(GameOptions options) => new("FirstScene", (w, parent) =>
    {
        var root = w.Create("FirstScene", parent);
        var skip = options.StageLevel != null || options.SkipLaunch;

        var cmn = w.Create("CmnMng", root);
        cmn.AddComponent<CmnMng>();
        var blocker = cmn.AddComponent<BoxCollider2D>();
        blocker.Size = new Vector2(100f, 100f);
        blocker.IsTrigger = true;
        blocker.TapOrder = BlockerTapOrder;

        var data = w.Create("DataMng", root);
        var music = data.AddComponent<AudioSource>();
        music.Clip = w.Resources.LoadClip("Sound/MainBgm");
        music.Loop = true;
        data.AddComponent<DataMng>();

        var canvases = new List<Canvas>();
        GameObject? launch = null;
        if (!skip)
        {
            launch = w.Instantiate(LoadScreen.Template, root);
            canvases.Add(launch.GetComponent<Canvas>()!);
        }

        var ui = w.Create("UiMng", root);
        var uiMng = ui.AddComponent<UiMng>();
        uiMng.BigNums = Art.Digits.Big.Select(w.Resources.LoadSprite).ToArray();
        uiMng.SmlNums = Art.Digits.Small.Select(w.Resources.LoadSprite).ToArray();
        uiMng.Cnvs = canvases.ToArray();
        uiMng.StartTopBar = launch?.FindChild("StartTopBar");
        uiMng.StartBotMenu = launch?.FindChild("StartBotMenu");
        uiMng.StartService = !skip;

        // Without the checks the module's screen starts gone (canvas and tap blocker off).
        uiMng.KalumaObject = KalumaScreen.Build(w, startsGone: skip);
        w.Instantiate(SaveNotice.Template);

        if (skip) w.Create("Boot", root).AddComponent(new Boot(options));
        return root;
    });

    /// <summary>Without the launch screen: the title at once, and the stage's puzzle over it when one was asked for.</summary>
    private sealed class Boot : Component
    {
        private readonly GameOptions _options;

        public Boot(GameOptions options) => _options = options;

        protected override void Awake()
        {
            // No launch screen stands in front, so taps reach the title screen at once.
            if (CmnMng.mng?.Blocker is { } blocker) blocker.Enabled = false;
            World.Instantiate(TitleScreen.Template);
            if (_options.StageLevel is not { } level) return;
            // As a stage tile does: the selection opens over the title, on the level's group (so
            // "Stage Select" after the puzzle comes back to it), and the puzzle replaces it.
            SlctMng.StageLv = level;
            var select = World.Instantiate(SelectScreen.Template);
            PuzzleScreen.Build(World, level, _options.StageNo);
            select.SetActive(false);
        }
    }
}
