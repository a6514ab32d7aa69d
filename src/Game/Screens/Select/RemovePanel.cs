/*
 * Builds the yes-or-no question that stands between a tile's remove button and the removal itself.
 * Open assembles the panel in one call and gets the removal as a callback, so nothing here touches
 * the picture or its records. Yes, No and the back key each destroy the root, but only Yes goes on
 * to run the callback.
 */
using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The question before an own picture is removed: a canvas over everything, a dim that takes
/// every press, the question and two buttons ("RemoveYesBtn", "RemoveNoBtn"). The back key keeps the picture.
/// </summary>
public static class RemovePanel
{
    /// <summary>
    /// Well above the 10 of the "My pictures" lettering canvas, so those labels stay beneath the
    /// question.
    /// </summary>
    public const int SortOrder = 880;

    public static GameObject Open(World w, Action remove)
    {
        var t = PictureTexts.For(w);
        var root = w.Create("RemovePanel");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<AppearGuard>();
        root.AddComponent<BackTarget>().Close = () =>
        {
            w.Destroy(root);
            return true;
        };

        var dim = UiKit.Rect(w, "RemoveDim", root).Stretch();
        UiKit.Fill(dim.GameObject, new Color(0f, 0f, 0f, 0.55f));

        var card = UiKit.Rect(w, "RemoveCard", root);
        card.SizeDelta = new Vector2(520f, 360f);
        UiKit.Image(w, card.GameObject, Art.Alert.Panel, Color.FromHex("#FDF6EA"));

        var text = UiKit.Text(w, card.GameObject, "RemoveAsk", PictureTexts.Text(t, "RemoveAsk"), 28f, OwnGroup.Ink);
        text.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(460f, 150f));

        // The panel is destroyed before the callback runs, so the callback must not rely on it.
        Button(w, card.GameObject, "RemoveYesBtn", PictureTexts.Text(t, "RemoveYes"), new Vector2(-120f, -100f), Art.Alert.Button, () =>
        {
            w.Destroy(root);
            remove();
        });
        Button(w, card.GameObject, "RemoveNoBtn", PictureTexts.Text(t, "RemoveNo"), new Vector2(120f, -100f), Art.Ui.Button, () => w.Destroy(root));
        return root;
    }

    /// <summary>
    /// Offsets are from the card's centre: 200 wide at -120 and 120, the buttons leave 40 units
    /// between them.
    /// </summary>
    private static void Button(World w, GameObject card, string name, string caption, Vector2 at, string sprite, Action onClick)
    {
        var (rt, _) = UiKit.Button(w, card, name, w.Resources.LoadSprite(sprite), Color.FromHex("#6DBE5A"), caption, 28f, onClick);
        rt.Place(new Vector2(0.5f, 0.5f), at, new Vector2(200f, 72f));
    }
}
