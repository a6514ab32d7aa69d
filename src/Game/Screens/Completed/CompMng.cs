using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;

namespace PimboJigsaw.Game.Screens.Completed;

/// <summary>
/// The completed-picture view, on the view's root (which carries the full-screen box that takes
/// taps on the view). It shows one stage's finished picture, fades in from its authored alpha
/// over a second, and then closes on a tap; its share button works only once the fade is over.
/// </summary>
public sealed class CompMng : Component
{
    /// <summary>The level of the picture shown (or shown last); the view writes it as it opens.</summary>
    public static Level? StgLv { get; private set; }

    /// <summary>The 0-based stage of that picture.</summary>
    public static int StgNo { get; private set; }

    /// <summary>Whether the view has faded in and a tap closes it. One flag for every view.</summary>
    public static bool click;

    public const float FadeSeconds = 1f;

    /// <summary>The stage whose picture this view shows, handed over when it was built.</summary>
    public Level Level = Levels.Easy;
    public int Stage;

    /// <summary>Set when the picture is one of the player's own.</summary>
    public OwnPicture? Own;

    public SpriteRenderer? CompImg;

    /// <summary>The share button's box; authored off, switched on at the end of the fade.</summary>
    public BoxCollider2D? ShareBtn;

    internal static void ResetStatics()
    {
        StgLv = null;
        StgNo = 0;
        click = false;
    }

    protected override void Awake()
    {
        click = false;
        StgLv = Level;
        StgNo = Stage;
        if (CompImg != null) CompImg.Sprite = Own is { } own ? OwnPictureLibrary.Of(World).Whole(own) : World.Resources.LoadSprite(Art.Completed(Level.Name, Stage));
        World.Tweens.FadeAlpha(GameObject, 1f, FadeSeconds).OnComplete(DispEnd);
    }

    /// <summary>The fade is over: taps close the view and the share button takes taps.</summary>
    public void DispEnd()
    {
        click = true;
        if (ShareBtn != null) ShareBtn.Enabled = true;
    }

    protected override void OnPointerUp()
    {
        if (click) World.Destroy(GameObject);
    }
}
