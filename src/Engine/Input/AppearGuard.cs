using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// On the root of a screen or panel: while it has just appeared or gone, for
/// <see cref="HoldOffSeconds"/>, new presses reach nothing. The second click of a double click
/// on a button that changes the screen would otherwise land on whatever the new screen has
/// under the pointer, or on the screen that is seen again.
/// </summary>
public sealed class AppearGuard : Component
{
    public const float HoldOffSeconds = 0.3f;

    protected internal override void OnEnable() => World.Pointer.HoldOffPresses(HoldOffSeconds);

    protected internal override void OnDisable() => World.Pointer.HoldOffPresses(HoldOffSeconds);
}
