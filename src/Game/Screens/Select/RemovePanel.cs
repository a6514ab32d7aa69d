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

        var dim = w.Create("RemoveDim", root).AddComponent<RectTransform>().Stretch();
        dim.GameObject.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.55f);

        var card = w.Create("RemoveCard", root).AddComponent<RectTransform>();
        card.SizeDelta = new Vector2(520f, 360f);
        var cardImg = card.GameObject.AddComponent<UiImage>();
        cardImg.Sprite = w.Resources.LoadSprite(Art.Alert.Panel);
        if (cardImg.Sprite == null) cardImg.Color = Color.FromHex("#FDF6EA");

        var ask = w.Create("RemoveAsk", card.GameObject).AddComponent<RectTransform>();
        ask.AnchoredPosition = new Vector2(0f, 50f);
        ask.SizeDelta = new Vector2(460f, 150f);
        var text = ask.GameObject.AddComponent<UiText>();
        text.Text = PictureTexts.Text(t, "RemoveAsk");
        text.FontSize = 28f;
        text.Color = OwnGroup.Ink;

        Button(w, card.GameObject, "RemoveYesBtn", PictureTexts.Text(t, "RemoveYes"), new Vector2(-120f, -100f), Art.Alert.Button, () =>
        {
            w.Destroy(root);
            remove();
        });
        Button(w, card.GameObject, "RemoveNoBtn", PictureTexts.Text(t, "RemoveNo"), new Vector2(120f, -100f), Art.Ui.Button, () => w.Destroy(root));
        return root;
    }

    private static void Button(World w, GameObject card, string name, string caption, Vector2 at, string sprite, Action onClick)
    {
        var rt = w.Create(name, card).AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(200f, 72f);
        var img = rt.GameObject.AddComponent<UiImage>();
        img.Sprite = w.Resources.LoadSprite(sprite);
        if (img.Sprite == null) img.Color = Color.FromHex("#6DBE5A");
        rt.GameObject.AddComponent<UiButton>().OnClick = onClick;
        var label = w.Create(name + "Label", rt.GameObject).AddComponent<RectTransform>().Stretch();
        var l = label.GameObject.AddComponent<UiText>();
        l.Text = caption;
        l.FontSize = 28f;
        l.Color = Color.White;
        l.Wrap = false;
    }
}
