using System.Diagnostics;
using System.Numerics;
using PimboJigsaw.Desktop.Audio;
using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine;
using PimboJigsaw.Game.Common;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The game in a window. The game sees its fixed screen; each frame is drawn into a render
/// texture of that size, which is scaled to fit the window with bars beside it. Real time drives
/// the game; a frame is drawn only when its picture changed, and an unfocused or hidden window
/// turns more slowly (see <see cref="FramePacer"/>).
/// </summary>
public static class GameWindow
{
    /// <summary>The window's title in the language the game shows ("Pimbo Jigsaw" in English).</summary>
    public static string Title(World world) => Languages.Text(world, "App.WindowTitle");

    /// <summary>Font atlas size in pixels at the default 540-pixel-wide screen.</summary>
    public const int FontPixelsAt540 = 40;

    // Blend factors: colour over colour as usual, but coverage adds up, so the screen stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Time a turn may spend uploading pictures decoded ahead.</summary>
    private const double UploadBudgetSeconds = 0.004;

    /// <summary>A drawn frame longer than this is logged on its own line.</summary>
    private const double LongFrameSeconds = 0.05;

    public static int Run(DesktopGame game, string? scriptText, Stopwatch sinceLaunch)
    {
        var world = game.World;
        var log = game.Log;
        var app = world.App;
        int gw = app.ScreenWidth, gh = app.ScreenHeight;

        // The pictures the first frame showed last time are decoded while the window opens.
        using var textures = new TextureCache(log, () => world.Camera.PixelsPerUnit);
        var firstPictures = new FirstPictures(Path.Combine(world.Platform.Paths.Cache, FirstPictures.FileName), log);
        foreach (var path in firstPictures.Read())
        {
            if (world.Resources.LoadSprite(path) is { } sprite) textures.Prefetch(sprite);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        var (ww, wh) = (gw, gh);
        Raylib.InitWindow(ww, wh, Title(world));
        // The title's language button retitles the window; the game calls this on the window's thread.
        app.LanguageChanged += _ => Raylib.SetWindowTitle(Title(world));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not open a window (no OpenGL?); use --headless to run without one");
            log.Error("window: could not open a window");
            return 1;
        }
        var windowAt = sinceLaunch.Elapsed;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Max(1, gw / 4), Math.Max(1, gh / 4));
        FitToMonitor(gw, gh);
        SetIcon(world.Resources.FileOf("icon", ".png"));
        if (game.Options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var fontSize = Math.Clamp((int)MathF.Round(FontPixelsAt540 * gw / 540f), 24, 64);
        using var font = FontAtlas.Load(world.Resources.FileOf("Fonts/GameFont", ".ttf"), fontSize, log);
        world.Platform.TextMeasurer = font;

        // A screen being built names its pictures; they are decoded before its first frame draws.
        world.Resources.SpriteWanted += textures.Prefetch;
        var screens = new ScreenOpenLog(world, log);

        var renderer = new DrawListRenderer(textures, font);
        var target = Raylib.LoadRenderTexture(gw, gh);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var audioFrom = sinceLaunch.Elapsed;
        using var audio = DesktopAudio.Open(log);
        var audioTime = sinceLaunch.Elapsed - audioFrom;
        using var stop = new StopSignal();
        var input = new WindowInput(log);

        var clock = Stopwatch.StartNew();
        var script = scriptText == null ? null : game.MakeScript(scriptText, () => clock.Elapsed.TotalSeconds);
        game.Start();

        var exit = 0;
        var first = true;
        var pacer = new FramePacer();
        var frameTimes = new FrameTimes();
        Raylib.SetTargetFPS(0); // the loop paces itself (see FramePacer)
        var lastStep = clock.Elapsed.TotalSeconds;
        var refresh = RefreshRate();
        var wasFocused = true;
        while (!world.QuitRequested)
        {
            var turnStart = clock.Elapsed.TotalSeconds;
            if (Raylib.WindowShouldClose())
            {
                log.Info("window closed");
                break;
            }
            if (stop.Requested)
            {
                log.Info("stopped by a signal");
                break;
            }
            var scripted = script is { IsFinished: false };
            var focused = scripted || Raylib.IsWindowFocused();
            var hidden = !scripted && (Raylib.IsWindowHidden() || Raylib.IsWindowMinimized());

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), gw, gh);
            input.Poll(world, box, pointer: !scripted);
            if (input.FullscreenAsked) Raylib.ToggleBorderlessWindowed();
            if (script != null && !script.IsFinished)
            {
                script.Advance();
                if (script.ExitCode is { } code)
                {
                    exit = code;
                    break;
                }
                if (script.QuitRequested) break;
                if (script.IsFinished) log.Info("script ended; the game goes on");
            }

            // Real time since the last step, however long the loop rested.
            var now = clock.Elapsed.TotalSeconds;
            var (steps, dt) = first ? (1, 1f / 60f) : FramePacer.Steps(now - lastStep);
            lastStep = now;
            for (var i = 0; i < steps && !world.QuitRequested; i++) world.Step(dt);
            audio.Sync(world);
            var stepped = clock.Elapsed.TotalSeconds;
            screens.AfterStep(turnStart);

            var list = world.DrawFrame();
            // A window that gained or lost focus may have been covered: it is drawn again.
            var focusChanged = focused != wasFocused;
            wasFocused = focused;
            if (pacer.ShouldDraw(list.Signature(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), first || focusChanged || game.Capture.HasPending, now))
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                renderer.Draw(list);
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                foreach (var shot in game.Capture.TakePending())
                {
                    if (!ScreenExport.Write(target, shot.Path, log, makeFolder: !shot.ByScript) && shot.ByScript)
                        script?.Abort($"shot: could not write {shot.Path}");
                }
                if (script?.ExitCode is { } failed)
                {
                    exit = failed;
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, gw, -gh),
                    new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
                Raylib.EndDrawing(); // swaps and polls input
                var drawnAt = clock.Elapsed.TotalSeconds;
                screens.AfterDraw(drawnAt, stepped, textures);
                frameTimes.Note(drawnAt - turnStart);
                if (drawnAt - turnStart > LongFrameSeconds)
                {
                    log.Info($"long frame: {(drawnAt - turnStart) * 1000.0:0} ms at frame {world.FrameCount} (input and game {(stepped - turnStart) * 1000.0:0} ms, " +
                             $"drawing {(drawnAt - stepped) * 1000.0:0} ms)");
                }
            }
            else
            {
                // Nothing changed: no drawing, but input is read and time goes on.
                Raylib.PollInputEvents();
            }

            if (first)
            {
                first = false;
                firstPictures.Write(list);
                var fontNote = font.IsBuilt ? $"font atlas {font.GlyphCount} glyphs at {fontSize} px in {font.LastBuild.TotalMilliseconds:0} ms" : "font atlas not needed yet";
                log.Info($"start-up: window open at {windowAt.TotalMilliseconds:0} ms, {fontNote}, audio device {audioTime.TotalMilliseconds:0} ms, " +
                         $"{textures.Count} pictures loaded, first frame shown at {sinceLaunch.Elapsed.TotalMilliseconds:0} ms");
            }

            screens.ReleaseTextures(textures, now);
            // Pictures decoded ahead for a screen not open yet go up a few a turn, so the frame that
            // opens that screen does not upload them all at once.
            textures.UploadReady(UploadBudgetSeconds);

            // Rest for what is left of this turn.
            var rest = FramePacer.PeriodSeconds(focused, hidden, refresh) - (clock.Elapsed.TotalSeconds - turnStart);
            if (rest > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
        log.Info($"frames: {pacer.Drawn} drawn, {pacer.Skipped} unchanged and not drawn; a drawn frame took {frameTimes}");
        world.Quit();
        world.Resources.SpriteWanted -= textures.Prefetch;
        Raylib.UnloadRenderTexture(target);
        textures.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        log.Info($"quit after {world.FrameCount} frames, exit {exit}");
        return exit;
    }

    /// <summary>The monitor's refresh rate, or 60 when it does not say.</summary>
    private static int RefreshRate()
    {
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 30 and <= 360 ? hz : 60;
    }

    /// <summary>A window taller than the monitor starts smaller, in the game's proportions.</summary>
    private static void FitToMonitor(int gw, int gh)
    {
        var m = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(m);
        var mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var k = MathF.Min(1f, MathF.Min(mw * 0.9f / gw, mh * 0.9f / gh));
        if (k >= 1f) return;
        var w = (int)(gw * k);
        var h = (int)(gh * k);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    private static void SetIcon(string file)
    {
        if (!File.Exists(file)) return;
        var icon = Raylib.LoadImage(file);
        if (icon.Width <= 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
