using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;

namespace PimboJigsaw.Game.Screens.Completed;

/// <summary>
/// The completed-picture view: a full-screen backdrop whose box takes (and swallows) every tap,
/// the finished picture, the "tap to close" hint and the share button. It draws above every
/// other screen, and everything starts transparent so the view fades in.
/// </summary>
public static class CompScreen
{
    public const int BackdropOrder = 500;
    public const int PictureOrder = 510;
    public const int ButtonOrder = 520;

    /// <summary>Largest scale of the 500 x 625 picture.</summary>
    private const float MaxPictureScale = 1.1f;

    /// <summary>The view of one stage's completed picture, as a template.</summary>
    public static Template Template(Level level, int stage, OwnPicture? own = null) => new("CompScreen", (w, parent) => BuildTree(w, parent, level, stage, own));

    /// <summary>Opens the completed picture of that level and stage over the screen below.</summary>
    public static GameObject Build(World w, Level level, int stage) => w.Instantiate(Template(level, stage));

    /// <summary>Opens the completed picture of one of the player's own pictures.</summary>
    public static GameObject BuildOwn(World w, OwnPicture own) => w.Instantiate(Template(Levels.Easy, 0, own));

    /// <summary>Half the height of the 640 x 1138 design (9:16), in world units.</summary>
    private const float DesignHalfHeight = 5.69f;

    private static GameObject BuildTree(World w, GameObject? parent, Level level, int stage, OwnPicture? own)
    {
        var halfH = MathF.Max(w.Camera.OrthographicSize, 1f);
        var halfW = MathF.Max(w.Camera.HalfWidth, 3.2f);
        var transparent = Color.White.WithAlpha(0f);

        var root = w.Create("CompScreen", parent);
        var mng = root.AddComponent<CompMng>();
        (mng.Level, mng.Stage, mng.Own) = (level, stage, own);
        root.AddComponent<AppearGuard>();
        // Back closes the view even during its fade-in (a tap waits for the fade to end).
        root.AddComponent<BackTarget>().Close = () =>
        {
            w.Destroy(root);
            return true;
        };
        var screenBox = root.AddComponent<BoxCollider2D>();
        screenBox.IsTrigger = true;
        screenBox.Size = new Vector2(halfW * 2f + 2f, halfH * 2f + 2f);
        screenBox.TapOrder = BackdropOrder;

        var backdrop = w.Create("Backdrop", root);
        var back = backdrop.AddComponent<SpriteRenderer>();
        back.Sprite = w.Resources.LoadSprite(Art.Comp.Backdrop);
        back.Color = transparent;
        back.SortingOrder = BackdropOrder;
        if (back.Sprite != null)
        {
            var s = back.Sprite.WorldSize;
            backdrop.LocalScale = new Vector3((halfW * 2f + 0.2f) / s.X, (halfH * 2f + 0.2f) / s.Y, 1f);
        }

        // The hint at the top of the 9:16 design, clear of the dimmed buttons along the bottom of
        // the screen under the view and of a tall screen's inset bands; the share button near the
        // foot; the picture in the room between (at most 1.1 times its size).
        var hintY = MathF.Min(halfH, DesignHalfHeight) - 0.45f;
        // Above the selection's dimmed way back (at -4.85, 0.8 high) on every screen, tall ones too.
        var shareY = MathF.Max(-halfH + 1.55f, -3.95f);
        var roomBottom = shareY + 0.65f;
        var roomTop = hintY - 0.4f;
        var scale = MathF.Min(MaxPictureScale, MathF.Min((roomTop - roomBottom) / 6.25f, (halfW * 2f - 0.6f) / 5f));
        scale = MathF.Max(scale, 0.5f);

        var picture = SceneKit.Sprite(w, root, "CompImg", own == null ? Art.Completed(level.Name, stage) : null, 0f, (roomTop + roomBottom) / 2f, PictureOrder, scale);
        var img = picture.GetComponent<SpriteRenderer>()!;
        img.Color = transparent;
        mng.CompImg = img;

        var hint = SceneKit.Sprite(w, root, "Hint", Art.Comp.Hint, 0f, hintY, PictureOrder);
        hint.GetComponent<SpriteRenderer>()!.Color = transparent;

        var share = SceneKit.Sprite(w, root, "CompShareBtn", Art.Buttons.Share, 0f, shareY, ButtonOrder);
        var shareSr = share.GetComponent<SpriteRenderer>()!;
        shareSr.Color = transparent;
        var shareBox = share.AddComponent<BoxCollider2D>();
        if (shareSr.Sprite == null) shareBox.Size = new Vector2(2f, 0.8f);
        shareBox.IsTrigger = true;
        shareBox.TapOrder = ButtonOrder;
        shareBox.Enabled = false;
        var menu = share.AddComponent<CompMenu>();
        menu.Btn = shareSr;
        mng.ShareBtn = shareBox;

        return root;
    }
}
