/*
 * Builds a labelled overview from the resources listed in Output.Written, so it has to run after
 * the other writers. Names are first sorted into titled sections, then a layout pass places each
 * sprite and finds the total height, and only then is the sheet created and painted. Below the
 * sections, SpreadCut shows two puzzles with their pieces pulled apart, next to one uncut picture.
 * That part also needs the piece files and pivots of Hard0 and Easy2.
 */
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>One overview image of everything the generator wrote, read back from disk and labelled.</summary>
static class ContactSheet
{
    /// <summary>
    /// Sheet measures are plain image pixels, as the sheet is a bare SKBitmap without the doubling
    /// of Img.
    /// </summary>
    const int MaxWidth = 2960;
    const int Gap = 22;
    const int LabelH = 26;

    public static void Write(Output o)
    {
        var sections = new List<(string Title, List<(string Res, float Scale)> Items)>();
        // Adds a titled group in call order, listing a name once even if it was written
        // repeatedly. Groups without a match are dropped, so no bare heading appears. A name that
        // no filter accepts, such as GameHard0/3, is not shown in any section.
        void Section(string title, float scale, Func<string, bool> pick)
        {
            var items = o.Written.Where(pick).Distinct().Select(r => (r, scale)).ToList();
            if (items.Count > 0) sections.Add((title, items));
        }
        Section("Stage pictures (ComptImg)", 0.2f, r => r.StartsWith("ComptImg/"));
        Section("Backgrounds and full-screen panels", 0.14f, r => r is "Title/Background" or "Select/Background" or "Puzzle/Background" or "Result/Background" or "Launch/Launch" or "Puzzle/PausePanel");
        // The && binds tighter than the ||, so the exclusion applies to the Launch/ names alone.
        Section("Title, buttons and launch", 0.5f, r => r.StartsWith("Title/Logo") || r.StartsWith("Buttons/") || r.StartsWith("Launch/") && r != "Launch/Launch");
        Section("How to play", 0.3f, r => r.StartsWith("Howto/"));
        Section("Select", 0.5f, r => r.StartsWith("Select/") && r != "Select/Background");
        Section("Puzzle", 0.4f, r => r.StartsWith("Puzzle/") && r is not ("Puzzle/Background" or "Puzzle/PausePanel"));
        Section("Result, overlays and small sprites", 0.5f, r => r.StartsWith("Result/") && r != "Result/Background" || r.StartsWith("Comp/") || r.StartsWith("Alert/") || r.StartsWith("Web/") || r.StartsWith("Share/") || r.StartsWith("Ui/") || r.StartsWith("Icons/"));
        Section("Digits", 0.75f, r => r.StartsWith("Digits/"));
        foreach (var t in o.Languages.Skip(1))
            Section($"Pictures with words in {t.Language} ({t.Language}/)", 0.4f, r => r.StartsWith(t.Language + "/"));

        var bitmaps = new Dictionary<string, SKBitmap>();
        // Decodes each file once and keeps it, because layout needs its size and painting needs
        // its pixels. The bitmaps are disposed together after painting.
        SKBitmap Load(string res) => bitmaps.TryGetValue(res, out var b) ? b : bitmaps[res] = SKBitmap.Decode(o.PathOf(res));

        // layout pass
        var placed = new List<(string Res, SKRect Rect)>();
        var titles = new List<(string Text, float Y)>();
        float y = 20;
        foreach (var (title, items) in sections)
        {
            titles.Add((title, y));
            y += 50;
            float x = Gap, rowH = 0;
            foreach (var (res, scale) in items)
            {
                var bmp = Load(res);
                var w = Math.Max(bmp.Width * scale, 8);
                var h = Math.Max(bmp.Height * scale, 8);
                // A slot is at least 110 wide to give the caption room, with the sprite centred in
                // it. A 16 pixel icon at scale 0.5 is 8 wide and starts 51 into its slot.
                var slotW = Math.Max(w, 110);
                // The second test keeps an item wider than the sheet on the row it would start,
                // instead of leaving an empty row before it.
                if (x + slotW > MaxWidth - Gap && x > Gap)
                {
                    x = Gap;
                    y += rowH + LabelH + Gap;
                    rowH = 0;
                }
                placed.Add((res, new SKRect(x + (slotW - w) / 2, y, x + (slotW - w) / 2 + w, y + h)));
                x += slotW + Gap;
                rowH = Math.Max(rowH, h);
            }
            y += rowH + LabelH + Gap * 2;
        }
        var cutTop = y;
        titles.Add(("Cut example: Hard0 and Easy2 pieces spread apart", y));
        y += 50;
        // Must match the 0.34 passed to SpreadCut and its spread of 1.25. That makes 531.25, and
        // with the 50 above and 44 below it holds the board, whose frame ends 605.25 under cutTop.
        var cutH = 1250 * 0.34f * 1.25f;
        y += cutH + Gap * 2;

        var info = new SKImageInfo(MaxWidth, (int)Math.Ceiling(y), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(G.C(0xF3F0EA));
            // checker behind every sprite so transparency is visible
            foreach (var (res, r) in placed)
            {
                Checker(c, r);
                c.Blit(Load(res), r);
                c.DrawRect(r, G.Stroke(new SKColor(0, 0, 0, 40), 1));
                // The width passed is the slot plus the gap less 4, so neighbouring captions keep
                // 4 pixels apart.
                Text.Plain(c, res, r.MidX, r.Bottom + 13, 15, G.C(0x444444), 0, Math.Max(r.Width, 110) + Gap - 4);
            }
            foreach (var (t, ty) in titles)
            {
                // Plain centres text on x, so adding half the ink width makes the titles start at
                // 20.
                Text.Plain(c, t, 20 + Text.InkWidth(t, 30) / 2, ty + 20, 30, G.C(0x5A3A28), 0.04f);
                c.DrawLine(20, ty + 42, MaxWidth - 20, ty + 42, G.Stroke(G.C(0x5A3A28).A(80), 2));
            }
            // The grid must be the one the pieces were cut with, since it decides how many files
            // are read and where they go. Each board is 1000 * 0.34 * 1.25 = 425 wide, so one
            // starting at 40 ends at 465, clear of the next at 560.
            SpreadCut(c, o, "Hard0", Levels.Hard.Cols, Levels.Hard.Rows, 40, cutTop + 60, 0.34f);
            SpreadCut(c, o, "Easy2", Levels.Easy.Cols, Levels.Easy.Rows, 560, cutTop + 60, 0.34f);
            using (var rebuilt = SKBitmap.Decode(o.PathOf("ComptImg/Hard0")))
            {
                Text.Plain(c, "ComptImg/Hard0 (whole)", 1240, cutTop + 70, 18, G.C(0x444444), 0);
                c.Blit(rebuilt, new SKRect(1080, cutTop + 90, 1080 + 1000 * 0.34f, cutTop + 90 + 1250 * 0.34f));
            }
        }
        foreach (var b in bitmaps.Values) b.Dispose();
        // The sheet's captions are for the developer, in no language of the game's.
        Text.Words.Clear();
        o.Png("contact-sheet", sheet);
    }

    static void Checker(SKCanvas c, SKRect r)
    {
        c.Save();
        c.ClipRect(r);
        c.DrawRect(r, G.Fill(SKColors.White));
        using var p = G.Fill(G.C(0xE2E2E2));
        // Only the grey squares are drawn, every other 8 pixels and shifted by 8 on odd rows; the
        // clip trims those that cross the edge.
        for (var yy = r.Top; yy < r.Bottom; yy += 8)
            for (var xx = r.Left + (((int)((yy - r.Top) / 8)) % 2) * 8; xx < r.Right; xx += 16)
                c.DrawRect(xx, yy, 8, 8, p);
        c.Restore();
    }

    /// <summary>
    /// Pieces are numbered row by row. Their centres are spaced by scale times spread but the
    /// images are drawn at scale alone, which opens the gaps: with 4 columns at 0.34, centres are
    /// 106.25 apart while a cell is 85 wide.
    /// </summary>
    static void SpreadCut(SKCanvas c, Output o, string stage, int cols, int rows, float x0, float y0, float scale)
    {
        const float spread = 1.25f;
        var cellW = 1000f / cols;
        var cellH = 1250f / rows;
        var pivots = o.PivotsOf("Game" + stage);
        c.DrawRoundRect(new SKRect(x0 - 14, y0 - 14, x0 + 1000 * scale * spread + 14, y0 + 1250 * scale * spread + 14), 16, 16, G.Fill(G.C(0x5A6478)));
        for (var k = 0; k < cols * rows; k++)
        {
            var res = $"Game{stage}/{k}";
            using var bmp = SKBitmap.Decode(o.PathOf(res));
            var (px, py) = pivots[res];
            var cx = ((k % cols) + 0.5f) * cellW * scale * spread + x0;
            var cy = ((k / cols) + 0.5f) * cellH * scale * spread + y0;
            // Tabs make a piece's image lopsided, so it is placed by its pivot, the cell centre
            // inside the image, and not by the image's middle.
            var dest = new SKRect(cx - (float)px * scale, cy - (float)py * scale, cx + (float)(bmp.Width - px) * scale, cy + (float)(bmp.Height - py) * scale);
            c.Blit(bmp, dest);
        }
    }
}
