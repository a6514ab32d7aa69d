using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// A band above the bottom of the screen telling how adding or removing a picture went: the last
/// lines, gone a few seconds after the last one, and a turning mark while pictures are being
/// added. It takes no presses.
/// </summary>
public sealed class PictureNotice : Component
{
    public const int SortOrder = 985;
    public const float ShownSeconds = 6f;
    public const int MaxLines = 2;

    private readonly List<string> _lines = new();
    private double _until;
    private GameObject? _band;
    private UiText? _text;
    private GameObject? _mark;
    private bool _busy;
    private string _busyText = "";

    /// <summary>The lines shown now (empty when the band is hidden).</summary>
    public IReadOnlyList<string> Lines => _band is { ActiveSelf: true } ? _lines : Array.Empty<string>();

    public static PictureNotice Of(World w) => w.FindComponent<PictureNotice>(includeInactive: true) ?? Make(w);

    public static void Show(World w, string line) => Of(w).Show(line);

    public void Show(string line)
    {
        _lines.Add(line);
        while (_lines.Count > MaxLines) _lines.RemoveAt(0);
        ShowText();
        _band?.SetActive(true);
        _until = World.Time + ShownSeconds;
    }

    /// <summary>While pictures are being added: the turning mark, and a line that says so until an outcome comes.</summary>
    public void SetBusy(bool busy, string text)
    {
        if (busy == _busy) return;
        _busy = busy;
        _busyText = text;
        _mark?.SetActive(busy);
        if (busy) _band?.SetActive(true);
        _until = World.Time + ShownSeconds;
        ShowText();
    }

    public bool IsBusy => _busy;

    private void ShowText()
    {
        if (_text != null) _text.Text = _lines.Count == 0 && _busy ? _busyText : string.Join("\n", _lines);
    }

    /// <summary>Hides the band at once (a puzzle is opening over the screen it spoke to).</summary>
    public void Clear()
    {
        _lines.Clear();
        _band?.SetActive(false);
        ShowText();
    }

    protected override void Update()
    {
        if (_mark is { ActiveSelf: true } m) m.LocalRotation = (m.LocalRotation - 360f * World.DeltaTime) % 360f;
        if (_band is { ActiveSelf: true } && World.Time > _until && !_busy)
        {
            _band.SetActive(false);
            _lines.Clear();
        }
    }

    private static PictureNotice Make(World w)
    {
        var root = w.Create("PictureNotice");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var notice = root.AddComponent<PictureNotice>();
        var band = w.Create("PictureNoticeBand", root).AddComponent<RectTransform>();
        // Above the selection's way back to the title, under the tiles; it takes no presses.
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        band.AnchoredPosition = new Vector2(0f, 112f);
        band.SizeDelta = new Vector2(-40f, 108f);
        var img = band.GameObject.AddComponent<UiImage>();
        img.Color = new Color(0.2f, 0.14f, 0.09f, 0.82f);
        img.RaycastTarget = false;
        var label = w.Create("PictureNoticeText", band.GameObject).AddComponent<RectTransform>().Stretch();
        label.SizeDelta = new Vector2(-100f, 0f);
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 20f;
        text.LineSpacing = 1.25f;
        text.Color = Color.White;
        var mark = w.Create("PictureNoticeBusy", band.GameObject).AddComponent<RectTransform>();
        mark.AnchorMin = mark.AnchorMax = new Vector2(0f, 0.5f);
        mark.AnchoredPosition = new Vector2(34f, 0f);
        mark.SizeDelta = new Vector2(40f, 40f);
        var markImg = mark.GameObject.AddComponent<UiImage>();
        markImg.Sprite = w.Resources.LoadSprite(Common.Art.Web.Spinner);
        markImg.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        notice._mark = mark.GameObject;
        notice._band = band.GameObject;
        notice._text = text;
        band.GameObject.SetActive(false);
        return notice;
    }
}
