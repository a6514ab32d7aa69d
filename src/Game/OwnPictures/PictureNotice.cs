using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// A band above the bottom of the screen telling how adding or removing a picture went: the last
/// three lines, gone a few seconds after the last one. It takes no presses.
/// </summary>
public sealed class PictureNotice : Component
{
    public const int SortOrder = 985;
    public const float ShownSeconds = 6f;
    public const int MaxLines = 3;

    private readonly List<string> _lines = new();
    private double _until;
    private GameObject? _band;
    private UiText? _text;

    /// <summary>The lines shown now (empty when the band is hidden).</summary>
    public IReadOnlyList<string> Lines => _band is { ActiveSelf: true } ? _lines : Array.Empty<string>();

    public static PictureNotice Of(World w) => w.FindComponent<PictureNotice>(includeInactive: true) ?? Make(w);

    public static void Show(World w, string line) => Of(w).Add(line);

    public void Add(string line)
    {
        _lines.Add(line);
        while (_lines.Count > MaxLines) _lines.RemoveAt(0);
        if (_text != null) _text.Text = string.Join("\n", _lines);
        _band?.SetActive(true);
        _until = World.Time + ShownSeconds;
    }

    /// <summary>Hides the band at once (a puzzle is opening over the screen it spoke to).</summary>
    public void Clear()
    {
        _lines.Clear();
        _band?.SetActive(false);
    }

    protected override void Update()
    {
        if (_band is { ActiveSelf: true } && World.Time > _until)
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
        band.SizeDelta = new Vector2(-40f, 116f);
        var img = band.GameObject.AddComponent<UiImage>();
        img.Color = new Color(0.2f, 0.14f, 0.09f, 0.82f);
        img.RaycastTarget = false;
        var label = w.Create("PictureNoticeText", band.GameObject).AddComponent<RectTransform>().Stretch();
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 21f;
        text.LineSpacing = 1.25f;
        text.Color = Color.White;
        notice._band = band.GameObject;
        notice._text = text;
        band.GameObject.SetActive(false);
        return notice;
    }
}
