using PimboJigsaw.Engine.Input;

namespace PimboJigsaw.Game.Tests;

/// <summary>Playing by keys or gamepad alone, peeking, the tray's other ways to turn a page, and input mashed at bad moments.</summary>
public class PuzzleKeysTests
{
    /// <summary>Presses a key, or the gamepad button that stands for it, the way the window feeds them.</summary>
    private sealed class Player
    {
        private readonly GameHost _host;
        private readonly bool _pad;

        public Player(GameHost host, bool pad)
        {
            _host = host;
            _pad = pad;
            if (pad) host.World.Gamepad.SetConnected(true);
        }

        private FocusNavigator Focus => _host.World.Focus;

        public void Press(Key k)
        {
            if (!_pad)
            {
                _host.World.Keys.Queue(k);
                _host.Step();
                return;
            }
            var b = k switch
            {
                Key.Enter => PadButton.A,
                Key.Escape => PadButton.B,
                Key.P => PadButton.Start,
                Key.PageUp => PadButton.LeftShoulder,
                Key.PageDown => PadButton.RightShoulder,
                Key.Up => PadButton.Up,
                Key.Down => PadButton.Down,
                Key.Left => PadButton.Left,
                _ => PadButton.Right,
            };
            _host.World.Gamepad.QueueButton(b, true);
            _host.Step();
            _host.World.Gamepad.QueueButton(b, false);
            _host.Step();
        }

        /// <summary>Moves the ring onto what the player wants, looking at where it is: Tab on a keyboard, the D-pad on a gamepad.</summary>
        public void RingOnto(Func<GameObject, bool> wanted, Func<GameObject?> target)
        {
            for (var i = 0; i < 60; i++)
            {
                if (Focus.Visible && Focus.Focused is { } f && wanted(f)) return;
                if (!_pad || !Focus.Visible || target() is not { } t)
                {
                    Press(Key.Tab);
                    continue;
                }
                var here = Focus.RingRect.Centre;
                var there = _host.Driver.ScreenPointOf(t);
                var d = there - here;
                Press(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up));
            }
            Assert.Fail($"the ring never reached what was wanted (it is on {Focus.Focused?.Name})");
        }

        public void PressWhenTaken()
        {
            _host.Run(_host.Driver.WaitForPresses());
            Press(Key.Enter);
        }

        /// <summary>With a piece lifted: the arrows toward its own slot, as a player looking at the board would press them.</summary>
        public void CarryTo(Vector2 slot)
        {
            for (var i = 0; i < 20; i++)
            {
                var at = _host.World.Pointer.WorldPosition;
                var d = slot - at;
                if (d.Length() < 0.05f) return;
                Press(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
            }
            Assert.Fail($"the carried piece never reached {slot}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEasyStagePlayedToTheResultWithKeysOnlyOrAGamepadOnly(bool pad)
    {
        using var host = TestGame.Start();
        var p = new Player(host, pad);
        // Title to selection to the first Easy stage, by the ring alone.
        p.RingOnto(o => o.Name == "StartBtn", () => host.Find("StartBtn"));
        p.PressWhenTaken();
        Assert.NotNull(host.Find("SelectScreen"));
        GameObject? FirstTile() => host.Driver.Tappables("ImgBtn").FirstOrDefault();
        p.RingOnto(o => o == FirstTile(), FirstTile);
        p.PressWhenTaken();
        var gm = GmMng.Running(host.World)!;
        Assert.Equal(Levels.Easy, gm.Level);
        host.Run(host.Driver.WaitForPresses());

        for (var placed = 0; placed < 6; placed++)
        {
            GameObject? ALoosePiece() => gm.Pieces.FirstOrDefault(o => o!.GetComponent<PieceMng>() is { IsLoose: true });
            p.RingOnto(o => o.GetComponent<PieceMng>() is { IsLoose: true }, ALoosePiece);
            var piece = host.World.Focus.Focused!.GetComponent<PieceMng>()!;
            p.Press(Key.Enter);
            Assert.Same(piece.GameObject, host.World.Focus.Carrying);
            Assert.True(piece.clickFlag);
            var slot = gm.Boards[piece.pieceNo]!.GameObject.Position;
            p.CarryTo(new Vector2(slot.X, slot.Y));
            p.Press(Key.Enter);
            for (var i = 0; i < 120 && !piece.IsPlaced; i++) host.Step();
            Assert.True(piece.IsPlaced, $"{piece.Name} was put down on its slot by the keys and should be placed");
            Assert.Equal(placed + 1, GmMng.PutCnt);
        }
        // The clear's wait, with keys mashed all through it, hands over to the result all the same.
        for (var i = 0; i < 100; i++)
        {
            foreach (var k in new[] { Key.Enter, Key.Tab, Key.P, Key.PageDown, Key.Escape }) host.World.Keys.Queue(k);
            host.Step();
        }
        Assert.NotNull(host.Find("ResultScreen"));
        Assert.Null(GmMng.Running(host.World));
        Assert.Single(host.World.FindAll("ResultScreen"));
    }

    [Fact]
    public void PeekShowsTheFinishedPictureWhileHeldAndTheTimerGoesOn()
    {
        using var h = new PuzzleHarness("Hard", 1);
        var picture = h.Gm.PeekPicture!;
        Assert.False(picture.Enabled);
        Assert.Equal(Art.Completed("Hard", 1), picture.Sprite?.Path);
        var score = GmMng.Score;
        // Held on the keyboard (or the gamepad's Y, which stands for it).
        h.Host.World.Keys.SetHeld(Key.H, true);
        h.Step(32);
        Assert.True(picture.Enabled);
        Assert.Equal(score + 32 * PuzzleHarness.Dt, GmMng.Score, 4);
        // Under every piece, over the board.
        Assert.InRange(picture.SortingOrder, PuzzleScreen.OrderSlot + 1, GmMng.PieceOrderBase - 2);
        h.Host.World.Keys.SetHeld(Key.H, false);
        h.Step();
        Assert.False(picture.Enabled);
        // Held by the mouse on the button: shown from the press to the release.
        h.Press(h.Host.Find("PeekBtn")!);
        h.Step(10);
        Assert.True(picture.Enabled);
        Assert.True(GmMng.startFlag);
        h.Release();
        Assert.False(picture.Enabled);
    }

    [Fact]
    public void TheTrayTurnsByKeysWheelDotsAndSwipesAndPPausesAndResumes()
    {
        using var h = new PuzzleHarness("Hard", 0);
        var keys = h.Host.World.Keys;
        keys.Queue(Key.PageDown);
        h.Step();
        Assert.Equal(1, GmMng.PageCnt);
        keys.Queue(Key.PageDown);
        h.Step();
        Assert.Equal(1, GmMng.PageCnt);
        keys.Queue(Key.PageUp);
        h.Step();
        Assert.Equal(0, GmMng.PageCnt);
        // The wheel over the tray; over the board it does nothing.
        h.Host.World.Pointer.QueueMove(h.Screen(new Vector2(0f, 1f)));
        h.Host.World.Pointer.QueueWheel(-1f);
        h.Step();
        Assert.Equal(0, GmMng.PageCnt);
        h.Host.World.Pointer.QueueMove(h.Screen(new Vector2(0f, PuzzleScreen.TrayY)));
        h.Host.World.Pointer.QueueWheel(-1f);
        h.Step();
        Assert.Equal(1, GmMng.PageCnt);
        h.Host.World.Pointer.QueueWheel(1f);
        h.Step();
        Assert.Equal(0, GmMng.PageCnt);
        // A dot goes to its page.
        h.Host.Tap(PuzzleScreen.PageDotName + "1");
        Assert.Equal(1, GmMng.PageCnt);
        h.Host.Tap(PuzzleScreen.PageDotName + "0");
        Assert.Equal(0, GmMng.PageCnt);
        // A swipe to the left on the tray's free space: the next page; a short or steep one: nothing.
        var free = new Vector2(-2.55f, -4.3f);
        Assert.Equal("Tray", h.Host.World.Pointer.TopmostBoxAt(free)?.GameObject.Name);
        h.PressAt(free);
        h.MoveTo(free + new Vector2(0.5f, 0f));
        h.Release();
        Assert.Equal(0, GmMng.PageCnt);
        h.PressAt(free + new Vector2(1.6f, 0f));
        h.MoveTo(free);
        h.Release();
        Assert.Equal(1, GmMng.PageCnt);
        // P pauses, and P again resumes.
        keys.Queue(Key.P);
        h.Step();
        Assert.False(GmMng.startFlag);
        Assert.NotNull(h.Host.Find("PausePanel"));
        // Pages stay as they are under the panel.
        keys.Queue(Key.PageUp);
        h.Step();
        Assert.Equal(1, GmMng.PageCnt);
        keys.Queue(Key.P);
        h.Step();
        Assert.True(GmMng.startFlag);
        Assert.Null(h.Host.Find("PausePanel"));
    }

    [Fact]
    public void PagesDoNotTurnUnderACarriedPieceAndAGamepadUnpluggedMidCarryChangesNothingElse()
    {
        using var h = new PuzzleHarness("Hard", 3);
        var piece = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).First(p => p.GameObject.ActiveInHierarchy);
        h.Press(piece.GameObject);
        h.Host.World.Keys.Queue(Key.PageDown);
        h.Step();
        Assert.Equal(0, GmMng.PageCnt);
        Assert.True(piece.GameObject.ActiveInHierarchy);
        h.Release();
        // Lifted by the pad, then the pad goes: the piece is still lifted where it was, nothing else moved.
        var pad = h.Host.World.Gamepad;
        pad.SetConnected(true);
        var keys = h.Host.World.Keys;
        for (var i = 0; i < 40 && !(h.Host.World.Focus.Focused?.GetComponent<PieceMng>() is { IsLoose: true }); i++)
        {
            keys.Queue(Key.Tab);
            h.Step();
        }
        pad.QueueButton(PadButton.A, true);
        h.Step();
        var lifted = h.Host.World.Focus.Carrying!.GetComponent<PieceMng>()!;
        pad.QueueButton(PadButton.Y, true);
        h.Step();
        Assert.True(h.Gm.Peeking);
        var layout = h.Pieces.Select(p => p.Position).ToList();
        pad.SetConnected(false);
        h.Step(30);
        Assert.False(h.Gm.Peeking);
        Assert.True(lifted.clickFlag);
        Assert.Equal(layout, h.Pieces.Select(p => p.Position).ToList());
        Assert.Empty(h.Host.UnexpectedErrors);
    }

    [Fact]
    public void KeysMashedOnTheTitleOpenOneSelectionAndEscapeMashedNeverQuits()
    {
        using var host = TestGame.Start();
        var p = new Player(host, pad: false);
        p.RingOnto(o => o.Name == "StartBtn", () => host.Find("StartBtn"));
        // Hundreds of presses a second through the selection's opening and its hold-off.
        for (var i = 0; i < 40; i++)
        {
            for (var k = 0; k < 10; k++)
            {
                host.World.Keys.Queue(Key.Enter);
                host.World.Keys.Queue(Key.Space);
                host.World.Keys.Queue(Key.Tab);
            }
            host.Step();
        }
        Assert.Single(host.World.FindAll("SelectScreen", includeInactive: true));
        Assert.True(host.World.FindAll("PuzzleScreen", includeInactive: true).Count() <= 1);
        // Escape mashed: back to the title, and there it stays; the game never quits.
        for (var i = 0; i < 30; i++)
        {
            for (var k = 0; k < 20; k++) host.World.Keys.Queue(Key.Escape);
            host.Step();
        }
        Assert.False(host.World.QuitRequested);
        Assert.NotNull(host.Find("StartBtn"));
        Assert.Empty(host.UnexpectedErrors);
    }
}
