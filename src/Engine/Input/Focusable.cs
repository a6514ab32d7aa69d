using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// How an object takes the keyboard's focus. Buttons need none (every shown button can be
/// focused); this marks what else can (a piece to lift) or what must not (a box that only swallows
/// presses).
/// </summary>
public sealed class Focusable : Component
{
    /// <summary>Never takes the focus.</summary>
    public bool Skip { get; set; }

    /// <summary>
    /// Enter lifts it (a press held until the next Enter), the arrows carry it between the stops
    /// the screen's <see cref="ICarryGuide"/> gives, and Enter puts it down there (the release).
    /// </summary>
    public bool Carry { get; set; }
}

/// <summary>A screen where a lifted object can be carried by the keys: where it may be set down.</summary>
public interface ICarryGuide
{
    /// <summary>The world points the carried object may be moved to (the arrows go to the nearest one that way).</summary>
    IReadOnlyList<Vector2> CarryStops(GameObject carried);

    /// <summary>Whether the keys may lift anything now.</summary>
    bool MayLift { get; }
}
