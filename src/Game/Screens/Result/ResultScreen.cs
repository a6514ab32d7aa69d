using System.Numerics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Completed;

namespace PimboJigsaw.Game.Screens.Result;

/// <summary>
/// The result screen (orders 400-499): the completed picture in its frame (tap: the
/// completed-picture view), the time just taken, the stage's best, the new-record stamp, and
/// the share, select, title and app-list buttons. The root carries the result sound.
/// </summary>
public static class ResultScreen
{
    public const int Order = 400;
    public const float FrameScale = 0.85f;

    // The button rows stay above the two characters' ears at the bottom of the backdrop.
    public const float UpperRowY = -2.2f;
    public const float LowerRowY = -3.05f;
    public const float ButtonScale = 0.9f;
    public static readonly System.Numerics.Vector2 NewRecPosition = new(2.42f, 3.3f);

    /// <summary>Every picture the result screen of that stage shows, as its template builds it.</summary>
    public static IReadOnlySet<string> Pictures(World w, Level level, int stage) => w.PicturesOf(Template(level, stage));

    /// <summary>The result of one stage, as a template (built by <see cref="Build"/>, or in a scratch world).</summary>
    public static Template Template(Level level, int stage, OwnPicture? own = null) => new("ResultScreen", (w, parent) => BuildTree(w, parent, level, stage, own));

    /// <summary>Opens the result of the puzzle just cleared.</summary>
    public static GameObject Build(World w, Level level, int stage) => WithWayBack(w, w.Instantiate(Template(level, stage)));

    /// <summary>Opens the result of a puzzle of one of the player's own pictures.</summary>
    public static GameObject BuildOwn(World w, Level level, OwnPicture own) => WithWayBack(w, w.Instantiate(Template(level, 0, own)));

    /// <summary>
    /// The screens the result leads back to (the stage selection, the title) gave their pictures
    /// back while the puzzle covered them; they are loaded again while the result is up.
    /// </summary>
    private static GameObject WithWayBack(World w, GameObject root)
    {
        w.Resources.PrefetchFor(root, Select.SelectScreen.Pictures(w).Concat(Title.TitleScreen.Pictures(w)));
        return root;
    }

    private static GameObject BuildTree(World w, GameObject? parent, Level level, int stage, OwnPicture? own)
    {
        var root = w.Create("ResultScreen", parent);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = w.Resources.LoadClip("Sound/Result");
        sound.Loop = false;
        var mng = root.AddComponent<RsltMng>();
        (mng.Level, mng.Stage, mng.Own) = (level, stage, own);
        root.AddComponent<AppearGuard>();
        // The result is left only by its buttons: the back key stops here and does nothing.
        root.AddComponent<BackTarget>().Close = () => false;

        SceneKit.Backdrop(w, root, "Background", Art.Result.Background, Order);
        SceneKit.Sprite(w, root, "Clear", Art.Result.Clear, 0f, 4.9f, Order + 1);

        // The frame's window is 400 x 500; the 500 x 625 picture at 0.8 fills it. The whole frame
        // is drawn at 0.85, so the buttons stay clear of the two characters at the bottom.
        var frame = SceneKit.Button(w, root, "Frame", Art.Result.Frame, 0f, 1.8f, Order + 3, new Vector2(4.6f, 5.6f), FrameScale);
        Menu(frame, root).InstObj = own == null ? CompScreen.Build : (cw, _, _) => CompScreen.BuildOwn(cw, own);
        mng.Image = SceneKit.Sprite(w, frame, "Image", own == null ? Art.Completed(level.Name, stage) : null, 0f, 0f, Order + 2, 0.8f).GetComponent<SpriteRenderer>();

        // On the frame's corner, outside the picture, so it hides no sun or moon of the stage.
        var rec = SceneKit.Sprite(w, root, "NewRec", Art.Result.NewRecord, NewRecPosition.X, NewRecPosition.Y, Order + 4, 0.72f);
        rec.LocalRotation = -12f;
        mng.NewRec = rec.GetComponent<SpriteRenderer>();
        mng.NewRec!.Enabled = false;

        // Time row: label, four big digits, "seconds".
        const float timeY = -0.95f;
        SceneKit.Sprite(w, root, "TimeLabel", Art.Result.TimeLabel, -1.75f, timeY, Order + 1);
        mng.ScrDigs = SceneKit.DigitRow(w, root, "ScrDig", Art.Digits.Big, 1.05f, 0.47f, timeY, Order + 1);
        SceneKit.Sprite(w, root, "Seconds", Art.Result.Seconds, 1.8f, timeY - 0.1f, Order + 1);

        // Best row: label and four small digits.
        const float bestY = -1.58f;
        SceneKit.Sprite(w, root, "BestLabel", Art.Result.BestLabel, -1.75f, bestY, Order + 1);
        mng.BestDigs = SceneKit.DigitRow(w, root, "BestDig", Art.Digits.Small, 0.85f, 0.3f, bestY, Order + 1);

        var menuBtn = SceneKit.Button(w, root, "MenuBtn", Art.Buttons.Select, -1.5f, UpperRowY, Order + 2, new Vector2(2.6f, 0.8f), ButtonScale);
        Menu(menuBtn, root);
        var topBtn = SceneKit.Button(w, root, "TopBtn", Art.Buttons.Title, 1.55f, UpperRowY, Order + 2, new Vector2(2.2f, 0.8f), ButtonScale);
        Menu(topBtn, root);
        var share = SceneKit.Button(w, root, "ShareBtn", Art.Buttons.Share, -1.5f, LowerRowY, Order + 2, new Vector2(2.0f, 0.8f), ButtonScale);
        Menu(share, root);
        var kaluma = SceneKit.Button(w, root, "KalumaBtn", Art.Buttons.Kaluma, 1.55f, LowerRowY, Order + 2, new Vector2(2.2f, 0.8f), ButtonScale);
        Menu(kaluma, root);
        // The iPhone build has no app-list page: no button that would do nothing.
        if (w.App.Platform == RuntimePlatform.IPhone) kaluma.SetActive(false);
        return root;
    }

    private static RsltMenu Menu(GameObject button, GameObject root)
    {
        var m = button.AddComponent<RsltMenu>();
        m.ResultScene = root;
        return m;
    }
}
