using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// A small strip along the bottom of the screen while the records cannot be saved (a read-only or full
/// disk, a records file the game may not read). It takes no taps and blocks nothing; it goes as
/// soon as a save succeeds again. The game plays on with what it holds in memory.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Above every screen and panel.</summary>
    public const int SortOrder = 990;

    private GameObject? _strip;
    private UiText? _text;
    private SaveTrouble _shown;

    public static Template Template => new("SaveNotice", (w, parent) =>
    {
        var root = w.Create("SaveNotice", parent);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var notice = root.AddComponent<SaveNotice>();

        // A thin band along the bottom edge: the timer, the headers and the menus live at the top,
        // and the screens keep their last few pixels free.
        var strip = UiKit.Rect(w, "SaveNoticeStrip", root)
            .Band(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 30f)).GameObject;
        UiKit.Fill(strip, new Color(0.23f, 0.15f, 0.09f, 0.88f), takesPresses: false);

        var text = UiKit.Label(w, strip, "SaveNoticeText", "", 19f, Color.White);

        notice._strip = strip;
        notice._text = text;
        strip.SetActive(false);
        return root;
    });

    /// <summary>The words shown for a trouble, in the game's language; null when all is well.</summary>
    public static string? TextFor(SaveTrouble trouble, TextCatalogue texts) => trouble switch
    {
        SaveTrouble.None => null,
        SaveTrouble.WriteFailing => texts["Notices.SaveFailing"],
        _ => texts["Notices.SaveHeld"],
    };

    protected override void Update()
    {
        var trouble = World.Prefs.Trouble;
        if (trouble == _shown || _strip == null || _text == null) return;
        _shown = trouble;
        var words = TextFor(trouble, Languages.Texts(World));
        if (words != null) _text.Text = words;
        _strip.SetActive(words != null);
    }
}
