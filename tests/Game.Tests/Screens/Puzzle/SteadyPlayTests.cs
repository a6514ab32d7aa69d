namespace PimboJigsaw.Game.Tests;

/// <summary>
/// Steady play makes no garbage: a Hard puzzle left alone, a piece held and moved about, and the
/// keys' focus ring shown on a piece (its buttons looked for again as the scene moves).
/// </summary>
public class SteadyPlayTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHardPuzzleAllocatesNothingPerFrame(bool dragging, bool focusRing)
    {
        using var host = TestGame.Start(level: "Hard", stage: 2);
        host.Step(120);
        var world = host.World;
        if (focusRing)
        {
            for (var i = 0; i < 40 && world.Focus.Focused?.Name.StartsWith("Piece", StringComparison.Ordinal) != true; i++)
            {
                world.Keys.Queue(PimboJigsaw.Engine.Input.Key.Tab);
                host.Step();
            }
            Assert.True(world.Focus.Visible && world.Focus.Focused?.Name.StartsWith("Piece", StringComparison.Ordinal) == true, "the ring is not on a piece");
        }
        var piece = host.Driver.Tappables("Piece0").First();
        var start = host.Driver.ScreenPointOf(piece);
        if (dragging)
        {
            world.Pointer.QueueMove(start);
            world.Pointer.QueueDown(start);
        }
        var frame = 0;
        void Frame()
        {
            frame++;
            if (dragging) world.Pointer.QueueMove(start + new Vector2(150f * MathF.Sin(frame * 0.07f), -80f * MathF.Sin(frame * 0.05f)));
            world.Step(GameHost.DefaultDt);
            world.DrawFrame();
        }
        for (var i = 0; i < 300; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(dragging, world.Pointer.PressedObject == piece);
        Assert.Equal(focusRing, world.Focus.Visible);
    }
}
