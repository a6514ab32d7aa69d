using System.Numerics;
using System.Runtime.InteropServices;
using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The first frame painted by the processor: pictures land where the OpenGL renderer puts them,
/// with their colours, flips, tints and transparency; a frame with what only OpenGL draws is left alone.
/// </summary>
public sealed class FirstFramePainterTests : IDisposable
{
    private const int W = 12, H = 10;
    private readonly List<GCHandle> _pinned = new();
    private readonly Dictionary<Sprite, FirstFramePainter.Picture> _decoded = new();

    /// <summary>A 3 x 2 picture: red, green, blue on top; white, black, see-through below (R, G, B, A bytes).</summary>
    private Sprite Picture(string name)
    {
        uint[] texels = [0xFF0000FF, 0xFF00FF00, 0xFFFF0000, 0xFFFFFFFF, 0xFF000000, 0x00FFFFFF];
        _pinned.Add(GCHandle.Alloc(texels, GCHandleType.Pinned));
        var sprite = new Sprite(name, name + ".png", 3, 2);
        _decoded[sprite] = new FirstFramePainter.Picture(_pinned[^1].AddrOfPinnedObject(), 3, 2);
        return sprite;
    }

    private static DrawCommand Box(float x, float y, float w, float h, Color c) =>
        new() { Kind = DrawKind.Image, Rect = new UiRect(x, y, w, h), Color = c };

    private static DrawCommand Upright(Sprite s, float x, float y, float w, float h, bool flipX = false, Color? tint = null) =>
        new() { Kind = DrawKind.Sprite, Sprite = s, Position = new Vector2(x, y), Size = new Vector2(w, h), FlipX = flipX, Color = tint ?? Color.White };

    private uint[]? Paint(WindowBox box, params DrawCommand[] commands)
    {
        return FirstFramePainter.Paint(commands, new UiRect(0, 0, W / box.Scale, H / box.Scale), false, box, W, H,
            s => _decoded.TryGetValue(s, out var p) ? p : null);
    }

    private static readonly WindowBox OneToOne = new(1f, 0f, 0f);

    [Fact]
    public void PicturesLandOnTheirPixelsOverWhatIsBelowThemAndTheWindowStaysOpaque()
    {
        var s = Picture("a");
        var px = Paint(OneToOne, Box(0, 0, W, H, new Color(0f, 0f, 1f)), Upright(s, 2, 3, 3, 2), Upright(s, 7, 3, 3, 2, flipX: true))!;
        Assert.NotNull(px);
        uint At(int x, int y) => px[y * W + x];
        // 0xAARRGGBB out; the box is blue.
        Assert.Equal(0xFF0000FFu, At(0, 0));
        Assert.Equal([0xFFFF0000u, 0xFF00FF00u, 0xFF0000FFu], new[] { At(2, 3), At(3, 3), At(4, 3) });
        Assert.Equal([0xFFFFFFFFu, 0xFF000000u], new[] { At(2, 4), At(3, 4) });
        // A see-through texel leaves the box showing.
        Assert.Equal(0xFF0000FFu, At(4, 4));
        // Mirrored: blue, green, red.
        Assert.Equal([0xFF0000FFu, 0xFF00FF00u, 0xFFFF0000u], new[] { At(7, 3), At(8, 3), At(9, 3) });
        Assert.All(px, p => Assert.Equal(0xFFu, p >> 24));
    }

    [Fact]
    public void TheGameIsScaledAndPlacedAsTheWindowFitsItAndATintBlends()
    {
        var s = Picture("b");
        // Two window pixels a game pixel: the picture's red texel covers 2 x 2 pixels.
        var px = Paint(new WindowBox(2f, 0f, 0f), Box(0, 0, 6, 5, Color.Black), Upright(s, 1, 1, 3, 2, tint: new Color(1f, 1f, 1f, 0.5f)))!;
        Assert.NotNull(px);
        uint At(int x, int y) => px[y * W + x];
        foreach (var (x, y) in new[] { (2, 2), (3, 2), (2, 3), (3, 3) }) Assert.Equal(0xFF800000u, At(x, y)); // half red over black
        Assert.Equal(0xFF000000u, At(1, 2));
        Assert.Equal(0xFF008000u, At(4, 2)); // half green
    }

    public static TheoryData<string> OnlyOpenGLDraws => new() { "text", "turned", "not decoded", "bars" };

    [Theory]
    [MemberData(nameof(OnlyOpenGLDraws))]
    public void AFrameWithWhatOnlyOpenGLDrawsIsNotPainted(string what)
    {
        var s = Picture("c");
        var commands = what switch
        {
            "text" => new[] { new DrawCommand { Kind = DrawKind.Text, Text = "Ver 1.0.0", FontPixels = 20f, Color = Color.Black } },
            "turned" => new[] { Upright(s, 2, 2, 3, 2) with { Rotation = 15f } },
            "not decoded" => new[] { Upright(new Sprite("d", "d.png", 3, 2), 2, 2, 3, 2) },
            _ => new[] { Upright(s, 2, 2, 3, 2) },
        };
        // Bars: the game's area is narrower than the window.
        var viewport = what == "bars" ? new UiRect(0, 0, W - 4, H) : new UiRect(0, 0, W, H);
        var box = what == "bars" ? new WindowBox(1f, 2f, 0f) : OneToOne;
        Assert.Null(FirstFramePainter.Paint(commands, viewport, false, box, W, H, p => _decoded.TryGetValue(p, out var d) ? d : null));
    }

    public void Dispose()
    {
        foreach (var h in _pinned) h.Free();
    }
}
