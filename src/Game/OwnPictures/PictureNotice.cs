using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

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
        // Above the selection's way back to the title, under the tiles; it takes no presses.
        var band = UiKit.Rect(w, "PictureNoticeBand", root)
            .Band(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(-40f, 108f));
        UiKit.Fill(band.GameObject, new Color(0.2f, 0.14f, 0.09f, 0.82f), takesPresses: false);
        var label = UiKit.Rect(w, "PictureNoticeText", band.GameObject).Stretch();
        label.SizeDelta = new Vector2(-100f, 0f);
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 20f;
        text.LineSpacing = 1.25f;
        text.Color = Color.White;
        var mark = UiKit.Rect(w, "PictureNoticeBusy", band.GameObject).Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f));
        UiKit.Image(w, mark.GameObject, Art.Web.Spinner, Color.White, takesPresses: false);
        mark.GameObject.SetActive(false);
        notice._mark = mark.GameObject;
        notice._band = band.GameObject;
        notice._text = text;
        band.GameObject.SetActive(false);
        return notice;
    }
}
