using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Howto;
using PimboJigsaw.Game.Screens.Select;

namespace PimboJigsaw.Game.Screens.Title;

/// <summary>
/// The title screen: logo, start and how-to buttons, the music switch with its off mark, the
/// character-site button, and an app-list button that the title switches off. It stays for the
/// whole run; every other screen is drawn over it, so it keeps to the lowest sorting orders
/// (from -1000), below even the puzzle's background.
/// </summary>
public static class TitleScreen
{
    public const int Order = -1000;

    /// <summary>Every picture the title shows, as its template builds it.</summary>
    public static IReadOnlySet<string> Pictures(World w) => w.PicturesOf(Template);

    public static Template Template { get; } = new("TitleScreen", (w, parent) =>
    {
        var root = w.Create("TitleScreen", parent);
        var mng = root.AddComponent<StartMng>();
        // Pictures dropped onto the window while the title or the selection is up become puzzles.
        root.AddComponent<OwnPictures.PictureDrops>();

        SceneKit.Sprite(w, root, "Background", Art.Title.Background, 0f, 0f, Order);
        SceneKit.Sprite(w, root, "Logo", Art.Title.Logo, 0f, 3.25f, Order + 1);

        StartMenu Menu(GameObject button, Template? opens = null)
        {
            var m = button.AddComponent<StartMenu>();
            m.startMng = mng;
            m.InstGameObj = opens;
            return m;
        }

        Menu(SceneKit.Button(w, root, "StartBtn", Art.Buttons.Start, 0f, 0.1f, Order + 2, new Vector2(3.0f, 0.96f)), SelectScreen.Template);
        Menu(SceneKit.Button(w, root, "HowtoBtn", Art.Buttons.Howto, 0f, -1.2f, Order + 2, new Vector2(3.0f, 0.96f)), HowtoScreen.Template);

        var sound = SceneKit.Button(w, root, "SoundBtn", Art.Buttons.Sound, -2.4f, -4.85f, Order + 2, new Vector2(0.96f, 0.96f));
        Menu(sound);
        mng.SoundOff = SceneKit.Sprite(w, sound, "SoundOff", Art.Buttons.SoundOff, 0f, 0f, Order + 3).GetComponent<SpriteRenderer>();

        // Beside the music switch: names the language a tap turns to ("EN" on the Japanese title).
        Menu(SceneKit.Button(w, root, "LangBtn", Art.Buttons.Language, -1.42f, -4.85f, Order + 2, new Vector2(0.96f, 0.96f)));

        Menu(SceneKit.Button(w, root, "PimboBtn", Art.Buttons.Pimbo, 2.2f, -4.8f, Order + 2, new Vector2(1.5f, 1.1f)));

        var kaluma = SceneKit.Button(w, root, "KalumaBtn", Art.Buttons.Kaluma, 0f, -4.85f, Order + 2, new Vector2(2.2f, 0.8f));
        Menu(kaluma);
        mng.KalumaBtn = kaluma;
        return root;
    });
}
