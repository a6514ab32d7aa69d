using System.Collections;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Sharing;

namespace PimboJigsaw.Game.Screens.Completed;

/// <summary>The completed-picture view's share button: a tap shares a screenshot of the picture.</summary>
public sealed class CompMenu : Component
{
    /// <summary>The share button's own sprite, kept out of the screenshot.</summary>
    public SpriteRenderer? Btn;

    protected override void OnPointerUp() => StartRoutine(ShareCtr());

    public IEnumerator ShareCtr() => ShareRoutines.CompletedShare(this);
}
