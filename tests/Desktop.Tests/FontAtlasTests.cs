using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The font atlas in a hidden window of this test process: it measures in proportion to the
/// size, and a character it lacks is added, so it measures as itself and not as a stand-in.
/// </summary>
[Collection(InProcessWindow.Name)]
public class FontAtlasTests
{
    [WindowFact]
    public void MeasuresInProportionAndLearnsCharactersItLacks()
    {
        Assert.True(File.Exists(InProcessWindow.GameFont), $"no font at {InProcessWindow.GameFont}");
        InProcessWindow.With(64, 64, "font atlas test", () =>
        {
            using var log = new Log(null, toStderr: false);
            using var font = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            var preloaded = font.GlyphCount;
            Assert.Equal(GlyphSet.Preload().Length, preloaded);

            const string mixed = "ピムボのジグソーパズル Pimbo 123";
            var w20 = font.Width(mixed, 20f);
            Assert.True(w20 > 0f);
            Assert.Equal(w20 * 2f, font.Width(mixed, 40f), 2);
            Assert.Equal(w20 * 0.7f, font.Width(mixed, 14f), 2);

            // 鬱 and 𠮷 are not preloaded: each is learned once, then measures like any kanji.
            var kanji = font.Width("森", 30f);
            Assert.True(font.Width("鬱", 30f) > kanji * 0.8f, "鬱 measured as a stand-in glyph");
            Assert.Equal(preloaded + 1, font.GlyphCount);
            font.Width("鬱鬱", 30f);
            Assert.Equal(preloaded + 1, font.GlyphCount);
            Assert.True(log.Contains("atlas rebuilt"));

            // Characters the font has no glyph for (Arabic, 𠮷, emoji) show as the replacement mark,
            // as wide as it, never as nothing; the log names them once.
            var mark = font.Width("□", 30f);
            Assert.Equal(5 * mark, font.Width("مرحبا", 30f), 2);
            Assert.Equal(font.Width("□の森", 30f), font.Width("𠮷の森", 30f), 2);
            Assert.Equal(font.Width("□", 30f), font.Width("❤\uFE0F", 30f), 2);
            // An emoji of several joined is one mark, not one a part.
            Assert.Equal(mark, font.Width("👨‍👩‍👧", 30f), 2);
            Assert.Equal(2 * mark, font.Width("🇯🇵🇯🇵", 30f), 2);
            Assert.Equal(preloaded + 1, font.GlyphCount);
            font.Width("مرحبا مرحبا", 30f);
            Assert.Single(log.Lines, l => l.Contains("U+0645"));

            // A worker measures exactly as the atlas does.
            const string page = "ページの森 Pimbo 123 مرحبا 😀 鬱";
            var worker = font.ForWorker(page);
            foreach (var part in new[] { page, "ページ", "Pimbo 123", "مرحبا", "😀", "👨‍👩‍👧 x", "e\u0301", "" })
                Assert.Equal(font.Width(part, 22f), worker.Width(part, 22f));

            // A page's characters are drawn into the atlas on a worker; the drawing thread only uploads it.
            var many = string.Concat(Enumerable.Range(0x5000, 400).Select(c => (char)c)) + " مرحبا";
            var before = font.GlyphCount;
            var prepared = font.Prepare(many);
            // The window belongs to this thread: wait here, not on another.
            Assert.True(SpinWait.SpinUntil(() => prepared.IsCompleted, TimeSpan.FromSeconds(20)));
            var pageWorker = font.ForWorker(many);
            Assert.True(log.Contains("drawn on a worker"), string.Join('\n', log.Lines));
            var coverage = new FontCoverage(File.ReadAllBytes(InProcessWindow.GameFont));
            Assert.InRange(font.GlyphCount, before + Enumerable.Range(0x5000, 400).Count(coverage.Has) - 10, before + Enumerable.Range(0x5000, 400).Count(coverage.Has));
            Assert.Equal(font.Width(many, 22f), pageWorker.Width(many, 22f));
            // Nothing new the second time: nothing is drawn or uploaded again.
            var again = font.Prepare(many);
            Assert.True(SpinWait.SpinUntil(() => again.IsCompleted, TimeSpan.FromSeconds(20)));
            font.ForWorker(many);
            Assert.Single(log.Lines, l => l.Contains("drawn on a worker"));
            // Latin text is narrower than the same count of kanji.
            Assert.True(font.Width("abcd", 30f) < font.Width("森森森森", 30f));
        });
    }

    /// <summary>
    /// The atlas keeps only the rows its glyphs were packed into, and text drawn from it is the
    /// window library's own font drawing, pixel for pixel, from one byte a pixel where the library's
    /// atlas has two.
    /// </summary>
    /// <summary>
    /// The start draws the atlas ahead at the size a window opening at one window pixel a game
    /// pixel needs; a window that opened at another scale has it drawn again at its own size, and
    /// the first text then comes from an atlas of that size, never from the one drawn ahead.
    /// </summary>
    [WindowFact]
    public void AnAtlasDrawnAheadAtAnotherSizeIsDrawnAgainAtTheWindowsOwn()
    {
        InProcessWindow.With(64, 64, "font atlas ahead test", () =>
        {
            using var log = new Log(null, toStderr: false);
            using var direct = FontAtlas.Load(InProcessWindow.GameFont, 30, log);
            direct.Width("Pimbo", 30f);
            using var ahead = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            ahead.StartDrawing();
            ahead.Resize(30);
            Assert.False(ahead.IsBuilt);
            Assert.Equal(direct.Width("Pimbo ピムボ", 30f), ahead.Width("Pimbo ピムボ", 30f));
            Assert.Equal(30, ahead.BaseSize);
            Assert.Equal(direct.TextureSize, ahead.TextureSize);
            Assert.Equal(direct.GlyphCount, ahead.GlyphCount);
        });
    }

    [WindowFact]
    public unsafe void DrawsAsTheLibrarysOwnFontFromAnAtlasSizedToWhatItHolds()
    {
        InProcessWindow.With(64, 64, "font atlas size test", () =>
        {
            using var log = new Log(null, toStderr: false);
            using var font = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            const string text = "ピムボのジグソーパズル Pimbo 123 □";
            font.Width(text, 40f);
            var cps = GlyphSet.Preload();
            var stock = Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(InProcessWindow.GameFont), 40, cps, cps.Length);
            Raylib.SetTextureFilter(stock.Texture, TextureFilter.Bilinear);
            try
            {
                var (w, h) = font.TextureSize;
                Assert.Equal(stock.Texture.Width, w);
                Assert.True(h < stock.Texture.Height * 0.8, $"atlas {w}x{h}, the library's {stock.Texture.Width}x{stock.Texture.Height}");
                // No row of the atlas below its last glyph is kept, beyond the glyph padding.
                var lowest = 0f;
                for (var i = 0; i < stock.GlyphCount; i++) lowest = MathF.Max(lowest, stock.Recs[i].Y + stock.Recs[i].Height);
                Assert.InRange(h, (int)lowest, (int)lowest + 8);
                // Coverage alone, one byte a pixel.
                Assert.Equal(1, font.TextureBytesPerPixel);

                Color[] Drawn(Action draw)
                {
                    var target = Raylib.LoadRenderTexture(720, 60);
                    Raylib.BeginTextureMode(target);
                    // On a colour, so a glyph's box that drew as more than its coverage shows.
                    Raylib.ClearBackground(new Color(40, 90, 200, 255));
                    draw();
                    Raylib.EndTextureMode();
                    var image = Raylib.LoadImageFromTexture(target.Texture);
                    var colors = Raylib.LoadImageColors(image);
                    var copy = new ReadOnlySpan<Color>(colors, 720 * 60).ToArray();
                    Raylib.UnloadImageColors(colors);
                    Raylib.UnloadImage(image);
                    Raylib.UnloadRenderTexture(target);
                    return copy;
                }
                var ours = Drawn(() => font.Draw(text, new System.Numerics.Vector2(4, 8), 40f, Color.Orange));
                var theirs = Drawn(() => Raylib.DrawTextEx(stock, text, new System.Numerics.Vector2(4, 8), 40f, 0f, Color.Orange));
                Assert.True(ours.Count(c => c.R > 128) > 2000, "hardly any text was drawn");
                Assert.True(ours.Count(c => c.R < 60) > 720 * 60 / 2, "the glyphs' boxes covered the background");
                var differ = Enumerable.Range(0, ours.Length).Count(i => Math.Abs(ours[i].R - theirs[i].R) > 1 || Math.Abs(ours[i].G - theirs[i].G) > 1 || Math.Abs(ours[i].B - theirs[i].B) > 1);
                Assert.Equal(0, differ);
            }
            finally
            {
                Raylib.UnloadFont(stock);
            }
        });
    }
}
