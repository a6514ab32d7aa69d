using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Game.Screens.Sharing;

/// <summary>
/// The desktop's share panel: a canvas over everything, a dim that swallows taps, and the
/// Share/Panel card with the picture, the share text and the three buttons.
/// </summary>
public static class SharePanelScreen
{
    /// <summary>Above every screen's sprites and the other canvases.</summary>
    public const int SortOrder = 900;

    public static readonly Vector2 PanelSize = new(580f, 780f);

    /// <summary>The most room the picture takes, in canvas units.</summary>
    public static readonly Vector2 PictureRoom = new(300f, 312f);

    private const float HeaderHeight = 100f;
    private static readonly Color Ink = Color.FromHex("#5A3A22");

    public static Template For(string message, string link, string imagePath) => new("SharePanel", (w, parent) =>
    {
        var root = w.Create("SharePanel", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var panel = root.AddComponent<SharePanel>();
        root.AddComponent<AppearGuard>();
        root.AddComponent<BackTarget>().Close = () =>
        {
            panel.Close();
            return true;
        };
        panel.Message = message;
        panel.Link = link;
        panel.ImagePath = imagePath;

        var dim = Rect(w, "ShareDim", root).Stretch();
        var dimImg = dim.GameObject.AddComponent<UiImage>();
        dimImg.Color = new Color(0f, 0f, 0f, 0.55f);

        var card = Rect(w, "ShareCard", root);
        card.SizeDelta = PanelSize;
        var cardImg = card.GameObject.AddComponent<UiImage>();
        cardImg.Sprite = w.Resources.LoadSprite("Share/Panel");
        if (cardImg.Sprite == null) cardImg.Color = Color.FromHex("#FDF6EA");

        // The picture, centred in its room under the header, on a thin frame.
        var frame = Rect(w, "SharePictureFrame", card.GameObject);
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 1f);
        frame.AnchoredPosition = new Vector2(0f, -(HeaderHeight + 18f + PictureRoom.Y / 2f));
        frame.SizeDelta = PictureRoom + new Vector2(8f, 8f);
        var frameImg = frame.GameObject.AddComponent<UiImage>();
        frameImg.Color = Color.FromHex("#C9B79C");
        frameImg.RaycastTarget = false;

        var picture = Rect(w, "SharePicture", frame.GameObject);
        picture.SizeDelta = PictureRoom;
        var pictureImg = picture.GameObject.AddComponent<UiImage>();
        pictureImg.RaycastTarget = false;
        panel.Picture = pictureImg;

        var text = Rect(w, "ShareText", card.GameObject);
        text.AnchorMin = text.AnchorMax = new Vector2(0.5f, 1f);
        text.Pivot = new Vector2(0.5f, 1f);
        text.AnchoredPosition = new Vector2(0f, -(HeaderHeight + 18f + PictureRoom.Y + 16f));
        text.SizeDelta = new Vector2(500f, 130f);
        var label = text.GameObject.AddComponent<UiText>();
        label.FontSize = 21f;
        label.LineSpacing = 1.25f;
        label.Align = TextAlign.Left;
        label.VAlign = TextVAlign.Top;
        label.Color = Ink;
        panel.Text = label;

        // The game's own button art, its lettering drawn in; a plain caption only if it is missing.
        var copyArt = w.Resources.LoadSprite("Buttons/Copy");
        var copy = Button(w, card.GameObject, "ShareCopyBtn", copyArt == null ? "コピー" : "", new Vector2(-132f, -630f), new Vector2(216f, 72f), copyArt, panel.Copy);
        panel.CopyImage = copy.GetComponent<UiImage>();
        panel.CopySprite = copyArt;
        panel.CopiedSprite = w.Resources.LoadSprite("Buttons/Copied");
        var folderArt = w.Resources.LoadSprite("Buttons/Folder");
        panel.FolderBtn = Button(w, card.GameObject, "ShareFolderBtn", folderArt == null ? "フォルダをひらく" : "", new Vector2(118f, -630f), new Vector2(264f, 72f), folderArt, panel.OpenFolder);
        var close = w.Resources.LoadSprite("Buttons/Close");
        Button(w, card.GameObject, "ShareCloseBtn", close == null ? "とじる" : "", new Vector2(0f, -718f), new Vector2(200f, 72f), close, panel.Close);
        return root;
    });

    private static RectTransform Rect(World w, string name, GameObject parent)
    {
        var o = w.Create(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A button whose centre sits at the given point below the card's top edge.</summary>
    private static GameObject Button(World w, GameObject card, string name, string caption, Vector2 centreFromTop, Vector2 size, Sprite? sprite, Action onClick)
    {
        var rt = Rect(w, name, card);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = centreFromTop;
        rt.SizeDelta = size;
        var img = rt.GameObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        if (sprite == null) img.Color = Color.FromHex("#6DBE5A");
        var button = rt.GameObject.AddComponent<UiButton>();
        button.OnClick = onClick;
        if (caption.Length > 0)
        {
            var label = Rect(w, name + "Label", rt.GameObject).Stretch();
            var t = label.GameObject.AddComponent<UiText>();
            t.Text = caption;
            t.FontSize = 25f;
            t.Color = Color.White;
            t.Wrap = false;
        }
        return rt.GameObject;
    }
}
