[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// Starting a game for a test and the pointer and digit helpers every screen's tests share. The
/// game's cross-screen state is static, so game tests run one at a time.
/// </summary>
public static class TestGame
{
    /// <summary>The level of that name ("Easy", "Hard"), as the test tables spell it.</summary>
    public static Level Lv(string name) => Levels.Find(name) ?? throw new ArgumentException($"no level '{name}'");

    /// <summary>A level the game's table does not hold: its screens must cope without crashing.</summary>
    public static readonly Level UnknownLevel = new("Medium", 3, 3, 9);

    /// <summary>
    /// A game run headless, its first frame done. The store holds what <paramref name="stored"/>
    /// wrote before the game starts (as an earlier run left it); <paramref name="level"/> opens that
    /// level's puzzle at once, as "--stage" does. Files go to a fresh temporary folder unless
    /// <paramref name="dataDir"/> names one (a second run on the same folder). The start-up check
    /// is skipped unless <paramref name="startUp"/> asks for it (offline: it ends on the network panel).
    /// </summary>
    public static GameHost Start(
        RuntimePlatform platform = RuntimePlatform.Other,
        Action<PrefStore>? stored = null,
        IReadOnlyDictionary<string, string>? settings = null,
        string? level = null,
        int stage = 0,
        int seed = 1234,
        string? dataDir = null,
        Func<DateTime>? localNow = null,
        bool startUp = false,
        string language = "ja",
        string? languageFlag = null)
    {
        var host = GameHost.Create(new HostOptions
        {
            Seed = seed,
            Platform = platform,
            DataDir = dataDir,
            Settings = settings,
            Language = language,
            LanguageFlag = languageFlag,
            LocalNow = localNow,
        });
        stored?.Invoke(host.Prefs);
        // Tests that begin at the title start past the launch screen, as "--stage" does.
        GameSession.Start(host.World, new GameOptions { StageLevel = level == null ? null : Lv(level), StageNo = stage, SkipLaunch = !startUp });
        host.Step();
        return host;
    }

    /// <summary>Presses and releases at a point of the world, as a finger would, whatever lies there.</summary>
    public static void TapAtWorld(GameHost host, Vector2 world) => TapAtScreen(host, host.World.Camera.WorldToScreen(world));

    /// <summary>Presses and releases at a point of the screen (pixels, y down), one frame each.</summary>
    public static void TapAtScreen(GameHost host, Vector2 screen)
    {
        // As a player's: not within the moment after a screen change, when presses are dropped.
        host.Run(host.Driver.WaitForPresses());
        host.World.Pointer.QueueMove(screen);
        host.World.Pointer.QueueDown(screen);
        host.Step();
        host.World.Pointer.QueueUp(screen);
        host.Step();
    }

    /// <summary>
    /// What a row of digit renderers shows (element 0 the units), most significant first: the digit
    /// of each picture, '_' where a position shows nothing, '?' for a picture that is no digit.
    /// </summary>
    public static string Shown(IReadOnlyList<SpriteRenderer?> row, IReadOnlyList<Sprite?> digits)
    {
        Assert.All(digits, s => Assert.NotNull(s));
        var chars = row.Reverse().Select(r =>
        {
            Assert.NotNull(r);
            if (r!.Sprite == null) return '_';
            var i = digits.ToList().IndexOf(r.Sprite);
            return i < 0 ? '?' : (char)('0' + i);
        });
        return new string(chars.ToArray());
    }
}
