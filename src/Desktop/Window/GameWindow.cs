using System.Diagnostics;
using System.Numerics;
using PimboJigsaw.Desktop.Audio;
using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine;
using PimboJigsaw.Game.Common;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The game in a window. The game sees its fixed screen, fitted into the window with bars beside
/// it; it is drawn straight into the window at the window's own pixel size, pictures and font
/// loaded at that size (and loaded again when the window's size settles on another), so a large
/// window shows the art as sharp as it was painted. What stands still is kept in a layer of its
/// own and only what moves is drawn over it (see <see cref="FrameComposer"/>). Real time drives
/// the game; a frame is drawn only when its picture changed, and an unfocused, hidden or still
/// window turns more slowly, sleeping until input comes (see <see cref="FramePacer"/>).
/// </summary>
public static class GameWindow
{
    /// <summary>The window's title in the language the game shows ("Pimbo Jigsaw" in English).</summary>
    public static string Title(World world) => Languages.Text(world, "App.WindowTitle");

    /// <summary>Font atlas size in pixels at the default 540-pixel-wide screen.</summary>
    public const int FontPixelsAt540 = 40;

    /// <summary>Time a turn may spend uploading pictures decoded ahead.</summary>
    private const double UploadBudgetSeconds = 0.004;

    /// <summary>
    /// Time a turn may spend uploading the pictures of a frame held back for them: the turn draws
    /// nothing, so it may upload more, and still ends well within two frames of a 60 Hz screen.
    /// </summary>
    private const double HeldUploadBudgetSeconds = 0.012;

    /// <summary>A held frame's turn rests this long for the decoders (input ends the rest early).</summary>
    private const double HeldRestSeconds = 0.002;

    /// <summary>A turn waits this long for the decodes of the pictures the processor's first frame paints.</summary>
    private const double PaintWaitSeconds = 0.008;

    /// <summary>Once the painting has waited this long for its decodes, the worker's warm-up begins beside it.</summary>
    private const double WarmWhileDecodingAfterSeconds = 0.016;

    /// <summary>A turn that uploaded pictures for this long leaves OpenGL's first frame to the next turn.</summary>
    private const double FirstFrameAfterUploadSeconds = 0.006;

    /// <summary>A frame waits at most this long for its pictures; then it is drawn, loading what is left at once.</summary>
    private const double MaxHoldSeconds = 1.0;

    /// <summary>A drawn frame longer than this is logged on its own line.</summary>
    private const double LongFrameSeconds = 0.05;

    /// <summary>The window's scale must hold this long before pictures and font are loaded again at it.</summary>
    private const double RescaleAfterSeconds = 0.25;

    /// <summary>How long the start waits for the X server to answer a change of the window's size.</summary>
    private const double ResizeWaitSeconds = 0.1;

    public static int Run(DesktopGame game, string? scriptText, Stopwatch sinceLaunch)
    {
        var world = game.World;
        var log = game.Log;
        var app = world.App;
        int gw = app.ScreenWidth, gh = app.ScreenHeight;

        // The pictures the first frame showed last time are decoded while the window opens.
        var pictureScale = 1f; // window pixels per game pixel that the pictures are loaded for
        using var textures = new TextureCache(log, () => world.Camera.PixelsPerUnit * pictureScale);
        var firstPictures = new FirstPictures(Path.Combine(world.Platform.Paths.Cache, FirstPictures.FileName), log);
        // On a first start (no list yet) the first screen's builder says which they are.
        var listed = firstPictures.Read();
        foreach (var path in listed.Count > 0 ? listed : (IEnumerable<string>)game.FirstScreenPictures())
        {
            if (world.Resources.LoadSprite(path) is { } sprite) textures.Prefetch(sprite);
        }
        var icons = WindowIdentity.DecodeIcons(world.Resources);
        StartTimeline.Mark("pictures asked");
        // The font atlas's glyphs are drawn on a worker from now, at the size of a window that
        // opens at one window pixel a game pixel (as it does unless the monitor is smaller or it
        // opens fullscreen), so the first screen's text need not wait for them.
        var fontSize = Math.Clamp((int)MathF.Round(FontPixelsAt540 * gw / 540f), 24, 64);
        using var font = FontAtlas.Load(world.Resources.FileOf("Fonts/GameFont", ".ttf"), AtlasSize(fontSize, 1f), log);
        font.StartDrawing();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a worker while the window opens: it shares nothing with the
        // window, and with a sound server it is a connection and a handshake.
        var audioOpening = Task.Run(() =>
        {
            var from = Stopwatch.GetTimestamp();
            var opened = DesktopAudio.Open(log);
            return (opened, took: Stopwatch.GetElapsedTime(from));
        });
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | WindowIdentity.OpenHidden);
        var composeTable = ComposeTable.LeftOut();
        if (!WindowLibraryStart.TryStart(out var layer))
        {
            audioOpening.Result.opened.Dispose();
            composeTable.Dispose();
            X11Window.ReleaseDisplayCheck();
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not open a window: {layer}; use --headless to run without one");
            log.Error("window: could not open a window: " + layer);
            return 1;
        }
        if (layer != "started") log.Info("window: windowing layer " + layer);
        StartTimeline.Mark("windowing layer");
        Raylib.InitWindow(gw, gh, Title(world));
        composeTable.Dispose();
        // The window library holds its own connection now: the display check's may go.
        X11Window.ReleaseDisplayCheck();
        // The title's language button retitles the window; the game calls this on the window's thread.
        app.LanguageChanged += _ => Raylib.SetWindowTitle(Title(world));
        if (!Raylib.IsWindowReady())
        {
            audioOpening.Result.opened.Dispose();
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not open a window (no OpenGL?); use --headless to run without one");
            log.Error("window: could not open a window");
            return 1;
        }
        var windowAt = sinceLaunch.Elapsed;
        StartTimeline.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Max(1, gw / 4), Math.Max(1, gh / 4));
        var xWindow = WindowIdentity.Apply(icons, log);
        var sizeKnown = FitToMonitor(gw, gh);
        WindowIdentity.Show();
        StartTimeline.Mark("shown");
        if (game.Options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            var m = Raylib.GetCurrentMonitor();
            sizeKnown = AwaitSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }

        var startBox = WindowFit(gw, gh);
        pictureScale = startBox.Scale;
        // Drawn again at the window's own scale when it did not open at one window pixel a game pixel.
        font.Resize(AtlasSize(fontSize, pictureScale));
        // Pictures decoded before the window knew its size are decoded again at it.
        textures.Rescale();
        world.Platform.TextMeasurer = font;
        StartTimeline.Mark("font");

        // A screen being built names its pictures; they are decoded before its first frame draws.
        world.Resources.SpriteWanted += textures.Prefetch;
        var screens = new ScreenOpenLog(world, log);

        var renderer = new DrawListRenderer(textures, font);
        using var composer = new FrameComposer(renderer, textures);
        var presenter = new FramePresenter(log);
        var (opened, audioTime) = audioOpening.Result;
        using var audio = opened;
        using var stop = new StopSignal();
        var input = new WindowInput(log);
        StartTimeline.Mark("audio, input");

        var clock = Stopwatch.StartNew();
        var script = scriptText == null ? null : game.MakeScript(scriptText, () => clock.Elapsed.TotalSeconds);
        game.Start();
        StartTimeline.Mark("scene");

        var exit = 0;
        var first = true;
        TimeSpan? paintedAt = null;
        // A frame painted for a size the window no longer has would show only its top left corner.
        var paintTried = !sizeKnown;
        var pacer = new FramePacer();
        var frameTimes = new FrameTimes();
        var turnBytesSeen = new TurnBytes();
        Raylib.SetTargetFPS(0); // the loop paces itself (see FramePacer)
        var lastStep = clock.Elapsed.TotalSeconds;
        var refresh = RefreshRate();
        var wasFocused = true;
        var scaleSeen = (pictureScale, 0.0);
        var lastChange = 0.0;
        // A frame whose pictures are not all uploaded yet is held back (see below).
        var waiting = new List<Engine.Rendering.Sprite>();
        var heldSince = -1.0;
        // F11: the size the window had before fullscreen, and since when the frame for the coming size is the window's background.
        var windowed = (0, 0);
        ((int w, int h) size, double since)? background = null;
        // While the software renderer's ways of drawing are compiled on a worker, the context is its.
        using var warmups = new StartWarmups(() => font.IsBuilt ? DrawingWarmup.Kind.Text(font.TextureSize.w, font.TextureSize.h, font.TextureBytesPerPixel) : null,
            note => log.Info("window: the still layer's " + note));
        // Text measured while a worker has the context (the game steps meanwhile) may rebuild the
        // font atlas: the context comes back first.
        font.BeforeUpload = () => warmups.WaitAll(default, first);
        var (paintWaits, steppedOnce) = (false, false);
        var (startTurns, startLongest) = (0, 0.0);
        // The turns until the first frame is shown, and the longest of them, for the start-up line.
        void CountStartTurn(double seconds) => (startTurns, startLongest) = (startTurns + 1, Math.Max(startLongest, seconds));
        // A turn that held its frame back rests a moment for the decoders (input ends the rest early).
        void RestHeld()
        {
            Raylib.PollInputEvents();
            presenter.Sleep(HeldRestSeconds);
        }
        while (!world.QuitRequested)
        {
            var turnStart = clock.Elapsed.TotalSeconds;
            var turnUploads = (textures.Uploads, textures.UploadTime, textures.DecodeWaitTime, font.LastBuild, font.GlyphCount);
            var turnBytes = GC.GetAllocatedBytesForCurrentThread();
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

            var (ww, wh) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), gw, gh);
            input.Poll(world, box, pointer: !scripted);
            var toggle = input.FullscreenAsked;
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
            // The first turn steps once; while the processor's painting of that first frame waits for
            // its pictures the game stands still (input is queued for it), so what is painted is that frame.
            if (!paintWaits)
            {
                var (steps, dt) = !steppedOnce ? (1, 1f / 60f) : FramePacer.Steps(now - lastStep);
                lastStep = now;
                steppedOnce = true;
                for (var i = 0; i < steps && !world.QuitRequested; i++) world.Step(dt);
            }
            audio.Sync(world);
            var stepped = clock.Elapsed.TotalSeconds;
            if (first) StartTimeline.Mark("first step");
            screens.AfterStep(turnStart);

            // Once the window's scale has held a moment (a drag of its edge has ended), pictures and
            // font are loaded again for it; the pictures on the workers, while the old ones are drawn.
            var wbox = WindowFit(ww, wh, gw, gh);
            if (wbox.Scale != scaleSeen.Item1) scaleSeen = (wbox.Scale, now);
            else if (wbox.Scale != pictureScale && now - scaleSeen.Item2 >= RescaleAfterSeconds && !warmups.Busy)
            {
                pictureScale = wbox.Scale;
                var again = textures.Rescale();
                font.Resize(AtlasSize(fontSize, pictureScale));
                log.Info($"window: {ww}x{wh}, the game drawn at {pictureScale:0.###} window pixels a game pixel; {again} pictures loaded again at that size");
            }

            var list = world.DrawFrame();
            if (first) StartTimeline.Mark("draw list");
            if (toggle)
            {
                // F11 draws the frame for the coming size: OpenGL comes back from a worker first.
                warmups.WaitAll(list.Commands, first);
                if (ToggleFullscreen(list, ww, wh, gw, gh, ref windowed, composer, presenter, xWindow) is { } coming) background = (coming, now);
                RestHeld();
                continue;
            }
            // Painted before any of its pictures goes up (uploading frees the decoded pixels).
            var painting = first && !paintTried && presenter.Software && xWindow != 0 && !game.Capture.HasPending;
            // The pictures the frame shows are decoded before any other asked for (this uploads nothing
            // here, as nothing is put away yet; once a worker has the context no turn asks again).
            if (painting && !warmups.Begun) renderer.CollectWaiting(list.Commands, list.Viewport, waiting);
            if (painting && FirstFramePainter.Declines(list.Commands, list.Viewport, list.HasBars, wbox, ww, wh)) painting = false;
            paintWaits = false;
            if (painting && !AwaitDecoded(list.Commands, textures, PaintWaitSeconds))
            {
                // The painting waits for its pictures' decodes in short turns, not in one long one,
                // and paints as soon as they are in.
                if (heldSince < 0) heldSince = now;
                if (now - heldSince < MaxHoldSeconds)
                {
                    // A long wait (a first start decodes the pictures only now): the ways of drawing
                    // OpenGL's first frame uses are compiled on a worker meanwhile.
                    if (clock.Elapsed.TotalSeconds - heldSince >= WarmWhileDecodingAfterSeconds) warmups.Begin(list.Commands, list.Viewport, textures.DrawnSize, ww, wh);
                    paintWaits = true;
                    CountStartTurn(clock.Elapsed.TotalSeconds - turnStart);
                    Raylib.PollInputEvents();
                    continue;
                }
            }
            if (painting) paintedAt = PaintFirstFrame(list, wbox, ww, wh, textures, xWindow, sinceLaunch);
            paintTried = true;
            if (painting && paintedAt != null)
            {
                // The window shows the painted frame: its pictures go up in the turns after this one
                // and OpenGL's first frame follows them, so painting, uploading and OpenGL's first
                // drawing do not all fall in one turn. The ways of drawing that frame uses are compiled
                // on a worker first (begun after the painting, so as not to hold it up).
                warmups.Begin(list.Commands, list.Viewport, textures.DrawnSize, ww, wh);
                CountStartTurn(clock.Elapsed.TotalSeconds - turnStart);
                heldSince = now;
                RestHeld();
                continue;
            }
            // OpenGL is the worker's until it is done: the window keeps the painted frame, the game
            // goes on, and what the player did is drawn once the context is back.
            // A screenshot asked for is taken in the turn it is asked in: the worker is waited for.
            if (game.Capture.HasPending) warmups.WaitAll(list.Commands, first);
            if (warmups.HoldsContext(list.Commands, first))
            {
                screens.Held(turnStart, clock.Elapsed.TotalSeconds);
                if (first) CountStartTurn(clock.Elapsed.TotalSeconds - turnStart);
                // A frame's wait for its pictures counts from when it can upload them.
                heldSince = -1.0;
                RestHeld();
                continue;
            }

            // A frame that would show a picture not uploaded yet is held back: the window keeps the
            // last frame (or, before the first, what it showed on opening) while the pictures go
            // up a few a turn, so no turn uploads a whole screen and no frame shows a screen half
            // drawn. The new screen is shown whole once its last picture is in. A font atlas built
            // for new characters holds the frame one turn too, so building it and drawing with it
            // do not add up in one turn.
            var atlasBefore = (font.LastBuild, font.GlyphCount);
            renderer.RequireGlyphs(list.Commands);
            var atlasBuilt = atlasBefore != (font.LastBuild, font.GlyphCount);
            renderer.CollectWaiting(list.Commands, list.Viewport, waiting);
            var uploadedLong = false;
            if (waiting.Count > 0)
            {
                textures.UploadFirst(waiting, HeldUploadBudgetSeconds);
                renderer.CollectWaiting(list.Commands, list.Viewport, waiting);
                // OpenGL's first frame costs more than a later one: it is drawn in a turn of its own.
                uploadedLong = first && presenter.Software && clock.Elapsed.TotalSeconds - turnStart > FirstFrameAfterUploadSeconds;
            }
            // A screenshot asked for is not held: it shows the screen of the turn it was asked in,
            // its pictures loaded as it is drawn (a script goes on to its next line meanwhile).
            if ((waiting.Count > 0 || atlasBuilt || uploadedLong) && !game.Capture.HasPending)
            {
                if (heldSince < 0) heldSince = now;
                if (now - heldSince < MaxHoldSeconds)
                {
                    var heldEnd = clock.Elapsed.TotalSeconds;
                    screens.Held(turnStart, heldEnd);
                    if (first) CountStartTurn(heldEnd - turnStart);
                    if (heldEnd - turnStart > LongFrameSeconds)
                        log.Info($"long turn: {(heldEnd - turnStart) * 1000.0:0} ms at frame {world.FrameCount}, the frame held for {waiting.Count} pictures{(atlasBuilt ? " and the font atlas" : "")} ({TurnUploads(turnUploads, textures, font)})");
                    RestHeld();
                    continue;
                }
                if (waiting.Count > 0) log.Info($"frame: drawn after waiting {MaxHoldSeconds:0.#} s for {waiting.Count} pictures; the rest is loaded at once");
            }
            heldSince = -1.0;

            // A window that gained or lost focus may have been covered: it is drawn again.
            var focusChanged = focused != wasFocused;
            wasFocused = focused;
            var signature = HashCode.Combine(list.Signature(), textures.SettledVersion, font.BaseSize);
            // After a resize OpenGL's buffers take the window's size before a frame is drawn into them.
            var fits = presenter.FitBuffers(ww, wh, now);
            if (!fits)
            {
                Raylib.PollInputEvents();
            }
            else if (pacer.ShouldDraw(signature, ww, wh, first || focusChanged || game.Capture.HasPending || presenter.OwesWholeFrame, now))
            {
                if (!pacer.KeptAlive) lastChange = now;
                if (game.Capture.HasPending)
                {
                    if (!WriteShots(game, list, renderer, textures, gw, gh, log, script))
                    {
                        exit = script?.ExitCode ?? Engine.Hosting.ScriptRunner.FailedExit;
                        break;
                    }
                }
                presenter.NoteSize(ww, wh, now);
                if (pacer.KeptAlive && presenter.Partial && presenter.HoldsPicture)
                {
                    // The back buffer holds the whole picture: shown again as it is.
                    presenter.Refresh(ww, wh);
                }
                else
                {
                    composer.Compose(list, wbox, ww, wh, now, first || focusChanged || pacer.KeptAlive || presenter.OwesWholeFrame, presenter);
                }
                var drawnAt = clock.Elapsed.TotalSeconds;
                if (first) StartTimeline.Mark("drawn");
                // The window shows its own frame at the new size: the background is not needed any more.
                if (background is { } b && ((ww, wh) == b.size || now - b.since > 1.0))
                {
                    X11Window.ClearBackground(xWindow);
                    background = null;
                }
                screens.AfterDraw(turnStart, drawnAt, stepped, textures);
                frameTimes.Note(drawnAt - turnStart);
                if (first) CountStartTurn(drawnAt - turnStart);
                if (drawnAt - turnStart > LongFrameSeconds)
                {
                    log.Info($"long frame: {(drawnAt - turnStart) * 1000.0:0} ms at frame {world.FrameCount} (input and game {(stepped - turnStart) * 1000.0:0} ms, " +
                             $"drawing {(drawnAt - stepped) * 1000.0:0} ms; {TurnUploads(turnUploads, textures, font)})");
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
                var shownAt = sinceLaunch.Elapsed;
                var how = paintedAt != null ? $"painted by the processor; OpenGL's at {shownAt.TotalMilliseconds:0} ms" : "drawn by OpenGL";
                log.Info($"start-up: window open at {windowAt.TotalMilliseconds:0} ms, {fontNote}, audio device {audioTime.TotalMilliseconds:0} ms, " +
                         $"{textures.Count} pictures loaded, first frame shown at {(paintedAt ?? shownAt).TotalMilliseconds:0} ms " +
                         $"after {startTurns} turns, the longest {startLongest * 1000.0:0} ms ({how}{warmups.FirstNote}; {StartTimeline.Finish()})");
                // Once the first frame is out: a draw batch the size of the game's frames, and the library's large one given back.
                log.Info("window: draw batch " + DrawBatch.Shrink());
                TextureCache.TrimNativeHeap();
            }

            screens.ReleaseTextures(textures, now, composer.ShownRoots);
            // Pictures decoded ahead for a screen not open yet go up a few a turn, so the frame that
            // opens that screen does not upload them all at once.
            textures.UploadReady(UploadBudgetSeconds);
            // OpenGL's first frame is up: the still layer's ways of drawing go to the worker now,
            // before a frame that changes builds the layer (such a frame is held till they are done).
            if (!first) warmups.AfterFirstFrame();

            turnBytesSeen.Note(GC.GetAllocatedBytesForCurrentThread() - turnBytes);

            // Rest for what is left of this turn; new input ends the rest early. A size that came
            // in during the turn (its event read already, so it would not end the rest) is drawn
            // at once, and so is one the buffers have not taken yet.
            var still = clock.Elapsed.TotalSeconds - lastChange >= FramePacer.StillAfterSeconds;
            var rest = FramePacer.PeriodSeconds(focused, hidden, refresh, still) - (clock.Elapsed.TotalSeconds - turnStart);
            if (!fits || (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (ww, wh)) rest = Math.Min(rest, HeldRestSeconds);
            presenter.Sleep(rest);
        }
        // A window closed while a worker had the context: it is taken back before anything is let go.
        warmups.Dispose();
        log.Info($"frames: {pacer.Drawn} drawn, {pacer.Skipped} unchanged and not drawn; {composer.WholeFrames} drawn whole, {composer.PartFrames} in part, " +
                 $"the still layer {composer.StillBuilds} times; a drawn frame took {frameTimes}");
        log.Info($"allocation: a turn of the loop allocated {turnBytesSeen}");
        world.Quit();
        world.Resources.SpriteWanted -= textures.Prefetch;
        composer.Dispose();
        textures.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        log.Info($"quit after {world.FrameCount} frames, exit {exit}");
        return exit;
    }

    /// <summary>What a turn spent on pictures and the font, for the log of a long one.</summary>
    private static string TurnUploads((int uploads, TimeSpan upload, TimeSpan wait, TimeSpan atlas, int glyphs) at, TextureCache textures, FontAtlas font)
    {
        var atlas = font.LastBuild != at.atlas || font.GlyphCount != at.glyphs ? $", font atlas built in {font.LastBuild.TotalMilliseconds:0} ms" : "";
        return $"{textures.Uploads - at.uploads} pictures uploaded in {(textures.UploadTime - at.upload).TotalMilliseconds:0} ms, " +
               $"{(textures.DecodeWaitTime - at.wait).TotalMilliseconds:0} ms of it waiting for decodes{atlas}";
    }

    /// <summary>
    /// Screenshots asked for this frame: the game's screen at its own size, drawn into a texture of
    /// their own. False when a script's shot could not be written (the script has failed).
    /// </summary>
    private static bool WriteShots(DesktopGame game, Engine.Rendering.DrawList list, DrawListRenderer renderer, TextureCache textures, int gw, int gh,
        Engine.Diagnostics.Log log, Engine.Hosting.ScriptRunner? script)
    {
        var target = Raylib.LoadRenderTexture(gw, gh);
        textures.LoadLargerNow = true;
        if (list.HasBars) renderer.PrepareBars(list, 1f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.Draw(list);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        textures.LoadLargerNow = false;
        foreach (var shot in game.Capture.TakePending())
        {
            if (!ScreenExport.Write(target, shot.Path, log, makeFolder: !shot.ByScript) && shot.ByScript)
                script?.Abort($"shot: could not write {shot.Path}");
        }
        Raylib.UnloadRenderTexture(target);
        return script?.ExitCode == null;
    }

    /// <summary>
    /// On a software renderer, the first frame is painted by the processor and put into the window
    /// while OpenGL compiles its ways of drawing for its own first frame (see <see cref="FirstFramePainter"/>).
    /// When it was shown, the time since the launch.
    /// </summary>
    private static TimeSpan? PaintFirstFrame(Engine.Rendering.DrawList list, WindowBox box, int ww, int wh, TextureCache textures, nuint window, Stopwatch sinceLaunch)
    {
        if (FirstFramePainter.Paint(list.Commands, list.Viewport, list.HasBars, box, ww, wh, textures.Decoded) is not { } pixels) return null;
        return X11Window.PutPicture(window, pixels, ww, wh) ? sinceLaunch.Elapsed : null;
    }

    /// <summary>
    /// F11. The X server shows the window at its new size before the game can draw at that size
    /// (the old picture's top left corner, the rest as the screen was): the frame for the coming
    /// size is drawn first and made the window's background, which the server paints the window
    /// with as it changes the size, and OpenGL's buffers are made to take the coming size at the
    /// next drawing. The coming size when the background was set.
    /// </summary>
    private static unsafe (int w, int h)? ToggleFullscreen(Engine.Rendering.DrawList list, int ww, int wh, int gw, int gh, ref (int w, int h) windowed,
        FrameComposer composer, FramePresenter presenter, nuint xWindow)
    {
        var leaving = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var m = Raylib.GetCurrentMonitor();
        var (tw, th) = leaving ? windowed : (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (!leaving) windowed = (ww, wh);
        (int, int)? coming = null;
        if (xWindow != 0 && tw > 0 && th > 0 && (tw, th) != (ww, wh))
        {
            var frame = composer.DrawAt(list, WindowFit(tw, th, gw, gh), tw, th);
            if (X11Window.SetBackground(xWindow, (uint*)frame.Data, tw, th))
            {
                presenter.BeforeResize();
                coming = (tw, th);
            }
            Raylib.UnloadImage(frame);
        }
        Raylib.ToggleBorderlessWindowed();
        return coming;
    }

    /// <summary>
    /// Whether every picture the commands show is decoded, waiting up to the given time for them
    /// (those that are not go first in the decode queue).
    /// </summary>
    private static bool AwaitDecoded(ReadOnlySpan<Engine.Rendering.DrawCommand> commands, TextureCache textures, double seconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var all = true;
        foreach (ref readonly var c in commands)
        {
            if (c.Sprite is not { } s || textures.IsDecoded(s)) continue;
            var left = until - Stopwatch.GetTimestamp();
            if (left > 0) textures.AwaitDecode(s, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            if (!textures.IsDecoded(s)) all = false;
        }
        return all;
    }

    /// <summary>The game's screen fitted into the window, on whole window pixels so pictures land on the pixel grid.</summary>
    private static WindowBox WindowFit(int ww, int wh, int gw, int gh)
    {
        var l = Letterbox.Fit(ww, wh, gw, gh);
        return new WindowBox(l.Scale, MathF.Round(l.OffsetX), MathF.Round(l.OffsetY));
    }

    /// <summary>The window's fit right after it opened.</summary>
    private static WindowBox WindowFit(int gw, int gh) => WindowFit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), gw, gh);

    /// <summary>The font atlas's pixel size for the window's scale.</summary>
    private static int AtlasSize(int fontSize, float scale) => Math.Clamp((int)MathF.Round(fontSize * scale), 12, 160);

    /// <summary>The monitor's refresh rate, or 60 when it does not say.</summary>
    private static int RefreshRate()
    {
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 30 and <= 360 ? hz : 60;
    }

    /// <summary>A window taller than the monitor starts smaller, in the game's proportions. False when the X server has not yet said it took the new size.</summary>
    private static bool FitToMonitor(int gw, int gh)
    {
        var m = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(m);
        var mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return true;
        var k = MathF.Min(1f, MathF.Min(mw * 0.9f / gw, mh * 0.9f / gh));
        if (k >= 1f) return true;
        var w = (int)(gw * k);
        var h = (int)(gh * k);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
        return AwaitSize(w, h);
    }

    /// <summary>
    /// After the start changed the window's size (to fit the monitor, or fullscreen): the new size
    /// is known on this side once the X server has said so, and until then the first frame would be
    /// drawn for the old size and show only its top left corner. False when it did not say in time.
    /// </summary>
    private static bool AwaitSize(int w, int h)
    {
        var asked = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h) && asked.Elapsed.TotalSeconds < ResizeWaitSeconds)
        {
            Raylib.PollInputEvents();
            if (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h) Thread.Sleep(1);
        }
        // OpenGL's buffers keep the window's old size until a frame is shown: an empty one (the
        // window is black until its first frame anyway), so the first drawn frame fills the window.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        return Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h;
    }
}
