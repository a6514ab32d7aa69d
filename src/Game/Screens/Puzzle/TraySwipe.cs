using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// A press on the tray's free space dragged sideways and let go turns the tray's page, as the
/// arrows do: to the left for the next page, to the right for the one before.
/// </summary>
public sealed class TraySwipe : Component
{
    /// <summary>How far sideways (world units) a swipe must go, at least twice as far as it goes up or down.</summary>
    public const float MinTravel = 0.9f;

    public GmMng? gmMng;

    private Vector2 _from;
    private bool _down;

    protected override void OnPointerDown()
    {
        _from = World.Pointer.WorldPosition;
        _down = true;
    }

    protected override void OnPointerUp()
    {
        if (!_down) return;
        _down = false;
        var d = World.Pointer.WorldPosition - _from;
        if (MathF.Abs(d.X) < MinTravel || MathF.Abs(d.X) < 2f * MathF.Abs(d.Y)) return;
        GmMenu.Act(World, d.X < 0f ? "NextBtn" : "BackBtn", gmMng?.GameObject, null);
    }
}
