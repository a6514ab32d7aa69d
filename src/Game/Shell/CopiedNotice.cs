using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// A short message over the game's bottom edge when an address could not be opened and went to
/// the clipboard instead. It takes no taps and goes by itself.
/// </summary>
public sealed class CopiedNotice : Component
{
    public const float ShownSeconds = 2.5f;
    public const float FadeSeconds = 0.4f;
    public const int SortOrder = 2000;

    private float _age;
    private UiImage? _pill;
    private UiText? _text;

    public static string Text(World world) => Languages.Text(world, "Notices.CopiedAddress");

    /// <summary>The widest the pill grows, and the smallest its words shrink to, to hold a long message.</summary>
    public const float MaxWidth = 600f;
    public const float MinFontSize = 16f;

    /// <summary>Shows the message, "copied the address" unless another is given (a message already shown starts again).</summary>
    public static void Show(World world, string? message = null)
    {
        foreach (var old in world.FindComponents<CopiedNotice>()) world.Destroy(old.GameObject);
        var root = world.Create("CopiedNotice");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var pill = UiKit.Rect(world, "CopiedNoticePill", root).Anchor(0.5f, 0f);
        pill.AnchoredPosition = new Vector2(0f, 170f);
        var text = message ?? Text(world);
        // The pill grows with its words; words too long for the widest pill are set smaller.
        var size = 24f;
        var width = world.Platform.TextMeasurer.Width(text, size);
        if (width > MaxWidth - 40f)
        {
            size = MathF.Max(MinFontSize, size * (MaxWidth - 40f) / width);
            width = world.Platform.TextMeasurer.Width(text, size);
        }
        pill.SizeDelta = new Vector2(Math.Clamp(width + 48f, 440f, MaxWidth), 64f);
        var img = UiKit.Fill(pill.GameObject, new Color(0.18f, 0.15f, 0.12f, 0.85f), takesPresses: false);
        var t = UiKit.Label(world, pill.GameObject, "CopiedNoticeText", text, size, Color.White);
        t.Wrap = true;
        var n = root.AddComponent<CopiedNotice>();
        n._pill = img;
        n._text = t;
        world.Log.Info("notice: " + t.Text);
    }

    protected override void Update()
    {
        _age += World.DeltaTime;
        var fade = Math.Clamp((ShownSeconds + FadeSeconds - _age) / FadeSeconds, 0f, 1f);
        if (_pill != null) _pill.Color = _pill.Color with { A = 0.85f * fade };
        if (_text != null) _text.Color = _text.Color with { A = fade };
        if (_age >= ShownSeconds + FadeSeconds) World.Destroy(GameObject);
    }
}
