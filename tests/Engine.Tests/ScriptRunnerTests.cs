/*
 * Plays text scripts against small scenes and checks both what the scene received and how the
 * runner ended. The test loops alternate Advance, which lets the runner feed input for its current
 * line, with a Step of the world, which lets components react; neither alone makes progress.
 * Results come back through shared logs and counters filled by components, and through the
 * runner's Error, ExitCode and QuitRequested. A failing line ends the script with exit code 3 and
 * a message that starts with its line number.
 */
using System.Numerics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>The script runner drives a small scene through the real input path.</summary>
public class ScriptRunnerTests
{
    /// <summary>Follows the pointer while a press that began on it lasts, like a dragged piece.</summary>
    private sealed class Follower : Component
    {
        private bool _held;
        protected internal override void OnPointerDown() => _held = true;
        protected internal override void OnPointerUp() => _held = false;

        protected internal override void Update()
        {
            if (_held) GameObject.Position = new Vector3(World.Pointer.WorldPosition, GameObject.Position.Z);
        }
    }

    /// <summary>
    /// Logs the frame in which the key goes down, so holding it over several frames still counts as
    /// one press.
    /// </summary>
    private sealed class KeyWatcher(List<string> log) : Component
    {
        protected internal override void Update()
        {
            if (World.Keys.WentDown(Key.Escape)) log.Add($"escape@{World.FrameCount}");
        }
    }

    /// <summary>
    /// Bundles the scene with what the tests observe. The log is shared by the recorders and the
    /// key watcher, so the order of its entries can be compared across objects.
    /// </summary>
    private sealed class Stage
    {
        public required TestScene S { get; init; }
        public List<string> Log { get; } = new();
        public List<string> Shots { get; } = new();
        public int Ok;
        public long OkFrame;
    }

    /// <summary>
    /// Lays out one target for each kind of input: a world object to tap, a piece to drag, a slot
    /// to drop it on, a canvas button, and a key listener. The caller disposes the scene through
    /// the returned stage.
    /// </summary>
    private static Stage Build()
    {
        var s = new TestScene();
        s.World.Camera.OrthographicSize = 4.8f;
        var st = new Stage { S = s };
        var start = s.Create("StartBtn");
        start.LocalPosition = new Vector3(0f, 3f, 0f);
        start.AddComponent<BoxCollider2D>();
        start.AddComponent(new Recorder(st.Log, "start"));

        var piece = s.Create("Piece");
        piece.LocalPosition = new Vector3(-2f, -3f, 0f);
        piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        piece.AddComponent(new Follower());
        piece.AddComponent(new Recorder(st.Log, "piece"));
        var slot = s.Create("Slot");
        slot.LocalPosition = new Vector3(2f, -3f, 0f);
        var slotBox = slot.AddComponent<BoxCollider2D>();
        slotBox.IsTrigger = true;
        // The slot reports overlaps as a trigger but is excluded as a target for presses.
        slotBox.Tappable = false;

        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var ok = s.Create("OkBtn", canvas);
        ok.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 80f);
        ok.AddComponent<UiButton>().OnClick = () =>
        {
            st.Ok++;
            st.OkFrame = s.World.FrameCount;
        };
        s.Create("Keys").AddComponent(new KeyWatcher(st.Log));
        return st;
    }

    /// <summary>
    /// Advance comes first, so a script that has just finished gets no further frame. The frame
    /// limit turns a script that hangs into a failed assertion instead of an endless loop. Script
    /// waits follow the world's clock, not the wall clock.
    /// </summary>
    private static ScriptRunner Play(Stage st, string script, int maxFrames = 2000)
    {
        var world = st.S.World;
        var runner = new ScriptRunner(script, st.S.Host.Driver, () => world.Time, p => st.Shots.Add(p));
        for (var i = 0; i < maxFrames; i++)
        {
            runner.Advance();
            if (runner.IsFinished) break;
            st.S.Step();
        }
        Assert.True(runner.IsFinished, "script ran to its end");
        return runner;
    }

    /// <summary>
    /// Covers comments on their own line and behind a command, a blank line, and each input
    /// command. The tap after quit must not run, which the count of one start press confirms.
    /// </summary>
    [Fact]
    public void CommandsPlayThroughTheRealInputPath()
    {
        var st = Build();
        using var _ = st.S;
        var runner = Play(st, """
            # opening comment

            tap StartBtn
            wait 0.5   # half a second
            tap OkBtn
            drag Piece to Slot
            key back
            shot shots/pimbo-shot.png
            quit
            tap StartBtn
            """);

        Assert.Null(runner.Error);
        Assert.NotEqual(3, runner.ExitCode);
        Assert.True(runner.QuitRequested);
        Assert.Equal(1, st.Log.Count(l => l == "start.Down"));
        Assert.Equal(1, st.Log.Count(l => l == "start.Up"));
        Assert.Equal(1, st.Ok);
        // A tap needs separate frames for press and release, at least 2, and half a second is 30
        // frames, so the button cannot be clicked before frame 32.
        Assert.True(st.OkFrame >= 2 + 30, $"the OK tap came after the wait (frame {st.OkFrame})");
        Assert.Contains("piece.Down", st.Log);
        Assert.Contains("piece.Enter:Slot", st.Log);
        // The pointer has to stay over the slot long enough for a trigger check before it lets go;
        // a release in the same instant would give the wrong order.
        Assert.True(st.Log.IndexOf("piece.Enter:Slot") < st.Log.IndexOf("piece.Up"), "the overlap began before the release");
        Assert.Single(st.Log, l => l.StartsWith("escape@", StringComparison.Ordinal));
        Assert.Equal(new[] { "shots/pimbo-shot.png" }, st.Shots);
        var piece = st.S.World.Find("Piece")!;
        Assert.Equal(2f, piece.Position.X, 2);
        Assert.Equal(-3f, piece.Position.Y, 2);
    }

    /// <summary>
    /// The number counts from zero in scene order: 0 would be the button made by Build, 1 is the
    /// one added here.
    /// </summary>
    [Fact]
    public void TapTakesTheNthObjectOfThatName()
    {
        var st = Build();
        using var _ = st.S;
        var second = st.S.Create("StartBtn");
        second.LocalPosition = new Vector3(2f, 3f, 0f);
        second.AddComponent<BoxCollider2D>();
        second.AddComponent(new Recorder(st.Log, "second"));
        Play(st, "tap StartBtn 1\n");
        Assert.Equal(new[] { "second.Down", "second.Up" }, st.Log.Where(l => l.EndsWith(".Down") || l.EndsWith(".Up")));
    }

    /// <summary>
    /// Bad arguments and missing targets fail the same way. Seconds must be a finite number, not
    /// negative and at most 86400, so 86400.5 is refused. "tap StartBtn 3" fails because the scene
    /// has a single object of that name.
    /// </summary>
    [Theory]
    [InlineData("frobnicate now", "unknown command 'frobnicate'")]
    [InlineData("tap Nobody", "Nobody")]
    [InlineData("tap StartBtn 3", "StartBtn")]
    [InlineData("drag Piece to Nowhere", "Nowhere")]
    [InlineData("drag Piece", "usage")]
    [InlineData("wait soon", "usage: wait")]
    [InlineData("wait Infinity", "usage: wait")]
    [InlineData("wait 1e9", "usage: wait")]
    [InlineData("wait 86400.5", "usage: wait")]
    [InlineData("wait NaN", "usage: wait")]
    [InlineData("wait -1", "usage: wait")]
    [InlineData("waitfor StartBtn Infinity", "usage: waitfor")]
    [InlineData("waitfor StartBtn 1e9", "usage: waitfor")]
    [InlineData("key hyper", "unknown key")]
    [InlineData("shot", "usage: shot")]
    public void FailingLineStopsTheScriptWithExitCode3AndItsLineNumber(string bad, string reason)
    {
        var st = Build();
        using var _ = st.S;
        st.S.ExpectError("script line 3: ");
        var runner = Play(st, $"# line 1\n\n{bad}\ntap StartBtn\n");
        Assert.Equal(3, runner.ExitCode);
        Assert.NotNull(runner.Error);
        Assert.StartsWith("script line 3: ", runner.Error);
        Assert.Contains(reason, runner.Error);
        Assert.DoesNotContain("start.Down", st.Log); // nothing after the failing line runs
        Assert.True(st.S.LogHas("script line 3"));
    }

    /// <summary>
    /// Windows line endings are used on purpose: a carriage return left on a name would make
    /// "OkBtn" impossible to find, and counting it as a line of its own would shift the reported 5.
    /// </summary>
    [Fact]
    public void FailureAfterEarlierLinesKeepsWhatTheyDidAndNamesItsOwnLine()
    {
        var st = Build();
        using var _ = st.S;
        st.S.ExpectError("script line 5: ");
        var runner = Play(st, "tap StartBtn\r\n# note\r\ntap OkBtn\r\n\r\ntap Gone\r\n");
        Assert.Equal(3, runner.ExitCode);
        Assert.StartsWith("script line 5: ", runner.Error);
        Assert.Equal(1, st.Ok);
        Assert.Contains("start.Up", st.Log);
    }

    /// <summary>
    /// Running off the end without quit leaves ExitCode null, which differs from both success and
    /// failure codes. A line of spaces and an indented comment also count as empty.
    /// </summary>
    [Fact]
    public void ScriptOfOnlyCommentsAndBlankLinesFinishesCleanly()
    {
        var st = Build();
        using var _ = st.S;
        var runner = Play(st, "# nothing\n\n   \n  # still nothing\n");
        Assert.Null(runner.ExitCode);
        Assert.Null(runner.Error);
        Assert.DoesNotContain(st.Log, l => l.EndsWith(".Down") || l.EndsWith(".Up") || l.StartsWith("escape@"));
        Assert.Empty(st.Shots);
    }

    /// <summary>
    /// 86400 seconds is the longest wait allowed; one Advance is enough to show it is accepted and
    /// still pending.
    /// </summary>
    [Fact]
    public void AWaitOfADayIsAcceptedAndAShotThatFailsLaterStopsTheScriptAtItsLine()
    {
        var st = Build();
        using var _ = st.S;
        var day = new ScriptRunner("wait 86400\n", st.S.Host.Driver, () => st.S.World.Time, _ => { });
        day.Advance();
        Assert.Null(day.Error);
        Assert.False(day.IsFinished);

        // The window finds at the end of the frame that the shot could not be written.
        st.S.Host.ExpectError("script line 2: shot");
        var shots = new ScriptRunner("tap StartBtn\nshot /x/y.png\nwait 5\ntap OkBtn\n", st.S.Host.Driver, () => st.S.World.Time,
            p => st.Shots.Add(p));
        for (var i = 0; i < 100 && st.Shots.Count == 0; i++)
        {
            shots.Advance();
            st.S.Step();
        }
        shots.Abort("shot: could not write /x/y.png");
        // The five-second wait lasts 300 frames, so 400 would be enough to reach the last tap if
        // Abort had not stopped the script.
        for (var i = 0; i < 400; i++)
        {
            shots.Advance();
            st.S.Step();
        }
        Assert.Equal(3, shots.ExitCode);
        Assert.Equal("script line 2: shot: could not write /x/y.png", shots.Error);
        Assert.Equal(0, st.Ok);
    }
}

/// <summary>waitfor: until an object is shown and takes a press, in real time; else exit 3 naming it.</summary>
public class ScriptWaitForTests
{
    /// <summary>
    /// The button starts hidden and the cover is off, so each test chooses when either appears. The
    /// cover's canvas has the higher sort order, which puts it in front of the button for presses.
    /// </summary>
    private static (TestScene s, GameObject button, GameObject cover) Build()
    {
        var s = new TestScene();
        s.World.Camera.OrthographicSize = 4.8f;
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = s.Create("GoButton", canvas);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 80f);
        button.AddComponent<UiButton>();
        button.SetActive(false);
        // A second canvas on top whose see-through sheet takes every press while it is shown.
        var top = s.Create("Top");
        top.AddComponent<Canvas>().SortOrder = 10;
        var cover = s.Create("Cover", top);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UiImage>();
        cover.SetActive(false);
        return (s, button, cover);
    }

    /// <summary>
    /// The callback runs between Advance and Step, so a change made for frame 40 is first seen by
    /// the runner in the next round. The high limit is needed because waitfor measures real time,
    /// while frames here pass much faster.
    /// </summary>
    private static ScriptRunner Run(TestScene s, string script, Action<long>? eachFrame = null)
    {
        var world = s.World;
        var runner = new ScriptRunner(script, s.Host.Driver, () => world.Time, _ => { });
        for (var i = 0; i < 100_000 && !runner.IsFinished; i++)
        {
            runner.Advance();
            eachFrame?.Invoke(world.FrameCount);
            s.Step();
        }
        return runner;
    }

    /// <summary>
    /// Being shown is not enough: from frame 5 the button is active but covered, and the script may
    /// go on only once the cover disappears at frame 40.
    /// </summary>
    [Fact]
    public void ItWaitsUntilTheButtonIsShownAndUncovered()
    {
        var (s, button, cover) = Build();
        using var _ = s;
        var runner = Run(s, "waitfor GoButton 20\nquit\n", frame =>
        {
            if (frame == 5)
            {
                button.SetActive(true);
                cover.SetActive(true);
            }
            if (frame == 40) cover.SetActive(false);
        });
        Assert.Null(runner.Error);
        Assert.True(runner.QuitRequested);
        Assert.True(s.World.FrameCount > 40, $"went on at frame {s.World.FrameCount}, before the cover was gone");
    }

    /// <summary>
    /// A timeout and a malformed line both end with code 3, but with different messages: the
    /// timeout names the object and the limit, the others show the usage.
    /// </summary>
    [Theory]
    [InlineData("waitfor GoButton 0.2", "waited 0.2 s for 'GoButton' to be shown and tappable")]
    [InlineData("waitfor", "usage: waitfor NAME [SECONDS]")]
    [InlineData("waitfor GoButton soon", "usage: waitfor NAME [SECONDS]")]
    [InlineData("waitfor GoButton -1", "usage: waitfor NAME [SECONDS]")]
    public void ANameThatNeverComesOrABadLineIsExitThree(string line, string error)
    {
        var (s, _, _) = Build();
        using var _ = s;
        s.ExpectError("script line 1: ");
        // Started before the run, so the measured time includes the whole wait. By game time 0.2
        // seconds would be over after 12 frames, far sooner than on this clock.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var runner = Run(s, line + "\nquit\n");
        Assert.Equal(3, runner.ExitCode);
        Assert.Equal("script line 1: " + error, runner.Error);
        // Real time, not game time: the headless frames ran far ahead of the clock.
        if (line.EndsWith("0.2")) Assert.True(clock.Elapsed.TotalSeconds >= 0.2);
    }

    /// <summary>
    /// The button exists but is inactive, and a tap treats that as a failure that names the object
    /// instead of pressing it anyway.
    /// </summary>
    [Fact]
    public void AHiddenButtonCannotBeTapped()
    {
        var (s, _, _) = Build();
        using var _ = s;
        s.ExpectError("script line 1: ");
        var runner = Run(s, "tap GoButton\n");
        Assert.Equal(3, runner.ExitCode);
        Assert.Contains("GoButton", runner.Error);
    }
}
