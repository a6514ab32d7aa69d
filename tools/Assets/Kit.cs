/*
 * Paints small pieces of scenery onto a canvas handed in by the caller, typically placed by a
 * point and scaled by one size. Shapes are built as paths, filled through the G helpers and
 * layered in paint order, so whatever is drawn later covers what came before. Sun builds on Glow,
 * Hill on HillPath, Star and Sparkle on StarPath, and Meadow on GrassTuft and Flower. No state is
 * kept here between calls, but Tree, Bush and Meadow take values from the caller's Rng, so the
 * order of calls decides which values each one gets.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Reusable scenery: skies, hills, trees, flowers and little details shared by the stage pictures and backgrounds.</summary>
static class Kit
{
    /// <summary>
    /// Outline colour shared by Mushroom, Butterfly, Kite and Balloon; the trees, bushes and stones
    /// darken their own fill colour for the outline instead.
    /// </summary>
    public static readonly SKColor Ink = G.C(0x5A3A28);

    public static void Sky(SKCanvas c, float w, float h, params SKColor[] colors)
    {
        using var p = G.Linear(0, 0, 0, h, colors);
        c.DrawRect(0, 0, w, h, p);
    }

    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // The alpha falls from full to a third to zero at radius r, so the circle drawn below has
        // no visible edge. With the alpha of 170 that Sun passes, the stops are 170, 56 and 0.
        using var p = G.Radial(x, y, r, col, col.A(col.Alpha / 3), col.A(0));
        c.DrawCircle(x, y, r, p);
    }

    public static void Sun(SKCanvas c, float x, float y, float r)
    {
        // The halo reaches 2.6 times the radius and goes down first, so that the disc covers its
        // bright middle.
        Glow(c, x, y, r * 2.6f, G.C(0xFFF3B0).A(170));
        // The gradient's centre sits up and to the left of the disc's, which puts the highlight
        // there and leaves the deepest orange at the lower right.
        using var f = G.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, G.C(0xFFF8D0), G.C(0xFFD34D), G.C(0xFFB23A));
        c.DrawCircle(x, y, r, f);
    }

    public static void Cloud(SKCanvas c, float x, float y, float s, SKColor? tint = null)
    {
        var col = tint ?? SKColors.White;
        using var path = G.Path(b =>
        {
            // All four shapes run the same way round, so their overlaps add up under a winding
            // fill and do not cancel into holes.
            b.AddCircle(x - s * 0.55f, y + s * 0.05f, s * 0.38f, SKPathDirection.Clockwise);
            b.AddCircle(x - s * 0.1f, y - s * 0.2f, s * 0.5f, SKPathDirection.Clockwise);
            b.AddCircle(x + s * 0.45f, y - s * 0.02f, s * 0.42f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(x - s * 0.9f, y - s * 0.05f, x + s * 0.85f, y + s * 0.38f), s * 0.2f, s * 0.2f, SKPathDirection.Clockwise);
        });
        // Merges the overlapping shapes into one silhouette. Simplify returns null when it fails;
        // the fallback is a copy, so that each of the two using variables owns a path of its own.
        using var simple = path.Simplify() ?? new SKPath(path);
        c.Shadow(simple, 0, s * 0.08f, s * 0.08f, G.C(0x7090C0).A(50));
        using var f = G.Linear(0, y - s * 0.7f, 0, y + s * 0.4f, col, G.Mix(col, G.C(0xD8E6F8), 0.6f));
        c.DrawPath(simple, f);
    }

    /// <summary>A rolling hill band from y down to the bottom, with a soft gradient.</summary>
    public static SKPath HillPath(float w, float h, float y, float amp, float waves, float phase)
    {
        return G.Path(b =>
        {
            // The outline starts and ends 10 units outside the picture at the sides and the
            // bottom, so only the crest is visible when Hill strokes the closed path.
            b.MoveTo(-10, h + 10);
            const int n = 60;
            for (var i = 0; i <= n; i++)
            {
                // Gives 61 points from -10 to w + 10; for w = 600, i = 30 lands on x = 300. The
                // caller owns the returned path and must dispose it.
                var x = -10 + (w + 20) * i / n;
                // The weights 0.6 and 0.4 add up to 1, so the crest stays within amp of y. A waves
                // value of 2 fits one full period of the main sine into w, and the faster second
                // sine breaks the regularity. Because x is divided by w, the width must not be
                // zero.
                var yy = y - amp * (0.6f * MathF.Sin(x / w * MathF.PI * waves + phase) + 0.4f * MathF.Sin(x / w * MathF.PI * waves * 2.3f + phase * 1.7f));
                b.LineTo(x, yy);
            }
            b.LineTo(w + 10, h + 10);
            b.Close();
        });
    }

    public static void Hill(SKCanvas c, float w, float h, float y, float amp, float waves, float phase, SKColor top, SKColor bottom, bool rim = true)
    {
        using var p = HillPath(w, h, y, amp, waves, phase);
        // Starts at y - amp, the highest point the crest can reach, so the top colour belongs to
        // the peaks.
        using var f = G.Linear(0, y - amp, 0, h, top, bottom);
        c.DrawPath(p, f);
        if (rim)
        {
            using var s = G.Stroke(top.Lighter(0.35f).A(150), 2.2f);
            c.DrawPath(p, s);
        }
    }

    /// <summary>
    /// Draws three blades as one closed shape standing on the line y. The tips rise 1.9, 2.3 and
    /// 1.8 times s, and the curves between them dip towards their control points, to about 1.6
    /// times s between the left and middle tips.
    /// </summary>
    public static void GrassTuft(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = G.Path(b =>
        {
            b.MoveTo(x - s, y);
            b.QuadTo(x - s * 0.6f, y - s * 1.2f, x - s * 0.9f, y - s * 1.9f);
            b.QuadTo(x - s * 0.1f, y - s * 1.1f, x, y - s * 2.3f);
            b.QuadTo(x + s * 0.2f, y - s * 1.1f, x + s * 0.95f, y - s * 1.8f);
            b.QuadTo(x + s * 0.6f, y - s * 1.0f, x + s, y);
            b.Close();
        });
        using var f = G.Linear(0, y - s * 2.2f, 0, y, col.Lighter(0.25f), col.Darker(0.1f));
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Rings the centre with evenly spaced petals, 72 degrees apart for five. rot is in radians
    /// here, while Leaf, Maple, Butterfly and StarPath take degrees. The petals reach 0.62 + 0.46 =
    /// 1.08 times r, slightly beyond the nominal radius. With petals at 0 only the centre is drawn.
    /// </summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor? center = null, int petals = 5, float rot = 0)
    {
        for (var i = 0; i < petals; i++)
        {
            var a = rot + i * MathF.PI * 2 / petals;
            var px = x + MathF.Cos(a) * r * 0.62f;
            var py = y + MathF.Sin(a) * r * 0.62f;
            using var f = G.Radial(px, py, r * 0.55f, petal.Lighter(0.35f), petal);
            c.DrawCircle(px, py, r * 0.46f, f);
        }
        using var o = G.Stroke(petal.Darker(0.35f).A(120), r * 0.08f);
        // The centre comes after the petals because it has to hide the place where they overlap.
        c.DrawCircle(x, y, r * 0.28f, G.Fill(center ?? G.C(0xFFD447)));
        c.DrawCircle(x, y, r * 0.28f, o);
        c.Dot(x - r * 0.08f, y - r * 0.08f, r * 0.09f, SKColors.White.A(170));
    }

    public static void Stem(SKCanvas c, float x, float y0, float y1, float bend, SKColor col, float w = 2f)
    {
        using var p = G.Path(b =>
        {
            b.MoveTo(x, y0);
            // A quadratic curve goes only halfway to its control point, so a bend of 10 moves the
            // middle of the stem by 5; the sign picks the side.
            b.QuadTo(x + bend, (y0 + y1) / 2, x, y1);
        });
        using var s = G.Stroke(col, w);
        c.DrawPath(p, s);
    }

    /// <summary>
    /// Places the leaf's base, not its middle, at (x, y). At angle 0 it points right, and since y
    /// grows downwards, positive degrees turn it clockwise; -60 points up and to the right. The
    /// gradient and the vein are drawn in the turned space, so they rotate with the leaf.
    /// </summary>
    public static void Leaf(SKCanvas c, float x, float y, float len, float angle, SKColor col, bool vein = true)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var p = G.Path(b =>
        {
            b.MoveTo(0, 0);
            b.CubicTo(len * 0.3f, -len * 0.38f, len * 0.8f, -len * 0.3f, len, 0);
            b.CubicTo(len * 0.8f, len * 0.3f, len * 0.3f, len * 0.38f, 0, 0);
            b.Close();
        });
        using var f = G.Linear(0, -len * 0.3f, 0, len * 0.3f, col.Lighter(0.25f), col.Darker(0.12f));
        c.DrawPath(p, f);
        if (vein) c.Line(len * 0.05f, 0, len * 0.85f, 0, col.Darker(0.35f).A(150), len * 0.05f);
        // Must pair with the Save above, or the move and turn would carry over into whatever is
        // drawn next.
        c.Restore();
    }

    /// <summary>Maple-like autumn leaf.</summary>
    public static void Maple(SKCanvas c, float x, float y, float s, float angle, SKColor col)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var p = G.Path(b =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten corners, 36 degrees apart, starting straight up; even ones are tips and odd
                // ones are notches.
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? s : s * 0.45f;
                // Corners 4 and 6 lie at 54 and 126 degrees, the two lower tips, and are shortened
                // to make room for the stalk, which runs down between them.
                if (i == 4 || i == 6) r = s * 0.75f;
                var px = MathF.Cos(a) * r;
                var py = MathF.Sin(a) * r;
                if (i == 0) b.MoveTo(px, py); else b.LineTo(px, py);
            }
            b.Close();
        });
        using var f = G.Radial(0, 0, s, col.Lighter(0.25f), col);
        c.DrawPath(p, f);
        using var j = G.Stroke(col.Darker(0.25f), s * 0.12f);
        c.DrawPath(p, j);
        c.Line(0, s * 0.2f, 0, s * 1.1f, col.Darker(0.4f), s * 0.1f);
        c.Restore();
    }

    /// <summary>A round storybook tree: trunk plus a cluster of foliage balls.</summary>
    public static void Tree(SKCanvas c, float x, float groundY, float s, SKColor leaf, Rng rng, SKColor? fruit = null)
    {
        var trunk = G.C(0x9A6A45);
        using (var t = G.Path(b =>
               {
                   b.MoveTo(x - s * 0.16f, groundY);
                   b.QuadTo(x - s * 0.08f, groundY - s * 0.6f, x - s * 0.12f, groundY - s * 1.1f);
                   // The trunk ends 1.1 times s above the ground, while the lowest foliage reaches
                   // down to about 0.75, so the crown drawn later hides the trunk's flat top.
                   b.LineTo(x + s * 0.12f, groundY - s * 1.1f);
                   b.QuadTo(x + s * 0.08f, groundY - s * 0.6f, x + s * 0.16f, groundY);
                   b.Close();
               }))
        using (var tf = G.Linear(x - s * 0.16f, 0, x + s * 0.16f, 0, trunk.Lighter(0.15f), trunk.Darker(0.2f)))
        {
            c.FillStroke(t, tf, trunk.Darker(0.45f), s * 0.025f);
        }
        c.GroundShadow(x, groundY, s * 0.5f, s * 0.08f, 60);
        var cy = groundY - s * 1.45f;
        // Centres and radii of the foliage balls. The list is used again below to place highlights
        // and fruit, so both follow along when a ball is moved or resized. The top ball ends 2.25
        // times s above the ground, which is the height of the tree before its outline.
        var balls = new List<(float X, float Y, float R)>
        {
            (x, cy - s * 0.25f, s * 0.55f), (x - s * 0.45f, cy + s * 0.05f, s * 0.45f), (x + s * 0.45f, cy + s * 0.05f, s * 0.45f),
            (x - s * 0.2f, cy + s * 0.25f, s * 0.42f), (x + s * 0.22f, cy + s * 0.28f, s * 0.42f),
        };
        using var all = G.Path(b =>
        {
            foreach (var (bx, by, br) in balls) b.AddCircle(bx, by, br, SKPathDirection.Clockwise);
        });
        // Without the merge, the outline would also trace the circles' edges inside the crown.
        // Simplify may return null, hence the copy.
        using var merged = all.Simplify() ?? new SKPath(all);
        using (var f = G.Radial(x - s * 0.3f, cy - s * 0.5f, s * 1.4f, leaf.Lighter(0.3f), leaf, leaf.Darker(0.25f)))
        {
            c.FillStroke(merged, f, leaf.Darker(0.45f), s * 0.03f);
        }
        // leafy highlights
        for (var i = 0; i < 7; i++)
        {
            // Seven highlights go round five balls, so the first two balls get a second one.
            var (bx, by, br) = balls[i % balls.Count];
            var ax = bx + rng.R(-0.5f, 0.3f) * br;
            var ay = by + rng.R(-0.6f, 0.1f) * br;
            using var hp = G.Stroke(leaf.Lighter(0.45f).A(150), s * 0.035f);
            // Sweeps from 200 to 280 degrees, the upper left of the circle, matching the side
            // where the crown's gradient is lightest.
            c.DrawArc(new SKRect(ax - br * 0.3f, ay - br * 0.3f, ax + br * 0.3f, ay + br * 0.3f), 200, 80, false, hp);
        }
        // With no fruit the loop is skipped and its 18 Rng calls are not made, so adding fruit to
        // one tree changes what later users of the same Rng receive.
        if (fruit is { } fr)
        {
            for (var i = 0; i < 6; i++)
            {
                var (bx, by, br) = balls[rng.I(balls.Count)];
                var fx = bx + rng.R(-0.6f, 0.6f) * br;
                var fy = by + rng.R(-0.5f, 0.6f) * br;
                using var fp = G.Radial(fx - s * 0.02f, fy - s * 0.02f, s * 0.08f, fr.Lighter(0.4f), fr);
                c.DrawCircle(fx, fy, s * 0.065f, fp);
            }
        }
    }

    public static void Pine(SKCanvas c, float x, float groundY, float s, SKColor col, bool snow)
    {
        c.GroundShadow(x, groundY, s * 0.45f, s * 0.07f, 50);
        c.DrawRect(x - s * 0.08f, groundY - s * 0.35f, s * 0.16f, s * 0.35f, G.Fill(G.C(0x8A5A3A)));
        for (var i = 0; i < 3; i++)
        {
            // Tiers are painted from the bottom up, with bases 0.25, 0.67 and 1.09 times s above
            // the ground and half-widths of 0.55, 0.43 and 0.31. Each is 0.7 tall, so the first
            // one's tip at 0.95 disappears behind the second tier.
            var by = groundY - s * (0.25f + i * 0.42f);
            var hw = s * (0.55f - i * 0.12f);
            var top = by - s * 0.7f;
            using var p = G.Path(b =>
            {
                b.MoveTo(x, top);
                b.QuadTo(x + hw * 0.5f, by - s * 0.3f, x + hw, by);
                b.QuadTo(x, by + s * 0.1f, x - hw, by);
                b.QuadTo(x - hw * 0.5f, by - s * 0.3f, x, top);
                b.Close();
            });
            using var f = G.Linear(x - hw, 0, x + hw, 0, col.Lighter(0.2f), col.Darker(0.2f));
            c.FillStroke(p, f, col.Darker(0.45f), s * 0.025f);
            // Snow has to be painted inside the loop: it shares the tier's tip, and the next tier
            // then covers its upper part, leaving the snow peeping out below.
            if (snow)
            {
                using var sp = G.Path(b =>
                {
                    b.MoveTo(x, top);
                    b.QuadTo(x + hw * 0.3f, top + s * 0.2f, x + hw * 0.45f, top + s * 0.32f);
                    b.QuadTo(x + hw * 0.2f, top + s * 0.26f, x, top + s * 0.34f);
                    b.QuadTo(x - hw * 0.2f, top + s * 0.26f, x - hw * 0.45f, top + s * 0.32f);
                    b.QuadTo(x - hw * 0.3f, top + s * 0.2f, x, top);
                    b.Close();
                });
                c.DrawPath(sp, G.Fill(G.C(0xFAFDFF)));
            }
        }
    }

    public static void Bush(SKCanvas c, float x, float y, float s, SKColor col, Rng rng, SKColor? berry = null)
    {
        using var all = G.Path(b =>
        {
            b.AddCircle(x - s * 0.5f, y - s * 0.25f, s * 0.4f, SKPathDirection.Clockwise);
            b.AddCircle(x, y - s * 0.45f, s * 0.5f, SKPathDirection.Clockwise);
            b.AddCircle(x + s * 0.5f, y - s * 0.25f, s * 0.4f, SKPathDirection.Clockwise);
            // The rectangle fills the gaps between the balls down to the line y; the side balls
            // still bulge 0.15 times s below it.
            b.AddRect(new SKRect(x - s * 0.9f, y - s * 0.3f, x + s * 0.9f, y), SKPathDirection.Clockwise);
        });
        using var m = all.Simplify() ?? new SKPath(all);
        using var f = G.Linear(0, y - s, 0, y, col.Lighter(0.2f), col.Darker(0.2f));
        c.FillStroke(m, f, col.Darker(0.45f), s * 0.04f);
        // Takes two Rng values for each of the five berries, and none at all when berry is null.
        if (berry is { } br)
            for (var i = 0; i < 5; i++)
                c.Dot(x + rng.R(-0.7f, 0.7f) * s, y - rng.R(0.15f, 0.7f) * s, s * 0.07f, br);
    }

    public static void Mushroom(SKCanvas c, float x, float y, float s, SKColor cap)
    {
        c.GroundShadow(x, y, s * 0.6f, s * 0.12f, 60);
        using var stem = G.RoundRect(x - s * 0.22f, y - s * 0.7f, s * 0.44f, s * 0.7f, s * 0.18f);
        c.FillStroke(stem, G.C(0xFFF4E2), Ink, s * 0.05f);
        using var capP = G.Path(b =>
        {
            // The cap's rim starts 0.6 times s above the ground and the stem is 0.7 tall, so the
            // cap, drawn second, covers the stem's top edge.
            b.MoveTo(x - s * 0.62f, y - s * 0.6f);
            b.CubicTo(x - s * 0.62f, y - s * 1.25f, x + s * 0.62f, y - s * 1.25f, x + s * 0.62f, y - s * 0.6f);
            b.QuadTo(x, y - s * 0.48f, x - s * 0.62f, y - s * 0.6f);
            b.Close();
        });
        using var cf = G.Radial(x - s * 0.2f, y - s * 1.0f, s * 0.9f, cap.Lighter(0.3f), cap, cap.Darker(0.15f));
        c.FillStroke(capP, cf, Ink, s * 0.05f);
        c.Dot(x - s * 0.25f, y - s * 0.85f, s * 0.1f, SKColors.White);
        c.Dot(x + s * 0.2f, y - s * 0.95f, s * 0.08f, SKColors.White);
        c.Dot(x + s * 0.36f, y - s * 0.72f, s * 0.06f, SKColors.White);
    }

    public static void Butterfly(SKCanvas c, float x, float y, float s, SKColor col, float angle = 0)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        // The factor k mirrors the wings about the body's axis, so both sides come from the same
        // numbers. The body follows after the loop, to cover the seam where the wings meet.
        foreach (var k in new[] { -1f, 1f })
        {
            c.Ellipse(k * s * 0.5f, -s * 0.25f, s * 0.5f, s * 0.42f, G.Fill(col));
            c.Ellipse(k * s * 0.38f, s * 0.3f, s * 0.32f, s * 0.28f, G.Fill(col.Darker(0.1f)));
            c.Dot(k * s * 0.55f, -s * 0.3f, s * 0.14f, SKColors.White.A(200));
        }
        c.Ellipse(0, 0, s * 0.09f, s * 0.45f, G.Fill(Ink));
        c.Line(0, -s * 0.4f, -s * 0.2f, -s * 0.75f, Ink, s * 0.06f);
        c.Line(0, -s * 0.4f, s * 0.2f, -s * 0.75f, Ink, s * 0.06f);
        c.Restore();
    }

    /// <summary>
    /// Alternates between r and r * inner over twice as many corners as points. Five points give a
    /// step of 36 degrees, four give 45, and a rot of -90 turns the first tip upwards. The caller
    /// must dispose the path.
    /// </summary>
    public static SKPath StarPath(float x, float y, float r, float inner = 0.45f, int points = 5, float rot = -90)
    {
        return G.Path(b =>
        {
            for (var i = 0; i < points * 2; i++)
            {
                var a = (rot + i * 180f / points) * MathF.PI / 180;
                var rr = i % 2 == 0 ? r : r * inner;
                var px = x + MathF.Cos(a) * rr;
                var py = y + MathF.Sin(a) * rr;
                if (i == 0) b.MoveTo(px, py); else b.LineTo(px, py);
            }
            b.Close();
        });
    }

    public static void Star(SKCanvas c, float x, float y, float r, SKColor col, float rot = -90)
    {
        using var p = StarPath(x, y, r, 0.5f, 5, rot);
        // A stroke in the fill's own colour fattens the star by 0.15 times r on each side, so it
        // takes up more room than r suggests.
        using var s = G.Stroke(col, r * 0.3f);
        c.DrawPath(p, G.Fill(col));
        c.DrawPath(p, s);
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = StarPath(x, y, r, 0.22f, 4, -90);
        c.DrawPath(p, G.Fill(col));
    }

    public static void Stone(SKCanvas c, float x, float y, float rx, float ry, SKColor col)
    {
        c.GroundShadow(x, y + ry * 0.6f, rx * 1.05f, ry * 0.45f, 70);
        using var p = G.Oval(x, y, rx, ry);
        using var f = G.Radial(x - rx * 0.3f, y - ry * 0.5f, rx * 1.4f, col.Lighter(0.35f), col, col.Darker(0.25f));
        // The outline never gets thinner than 1: an ry of 10 would give 0.8 and is raised, while
        // 25 gives 2.
        c.FillStroke(p, f, col.Darker(0.5f), Math.Max(1f, ry * 0.08f));
        c.Ellipse(x - rx * 0.3f, y - ry * 0.4f, rx * 0.3f, ry * 0.18f, SKColors.White.A(90));
    }

    /// <summary>Sprinkles small flowers, tufts and dots over a ground area so no part of it is flat.</summary>
    public static void Meadow(SKCanvas c, Rng rng, float x0, float y0, float x1, float y1, SKColor grass, SKColor[] flowers, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.R(x0, x1);
            var y = rng.R(y0, y1);
            // Runs from 0 at y0 to 1 at y1, so things lower in the picture are drawn larger, from
            // 0.6 up to 1.5 times the base size. The Max avoids dividing by zero when the band has
            // no height.
            var depth = (y - y0) / Math.Max(1, y1 - y0);
            var sc = 0.6f + depth * 0.9f;
            // Two of the four cases lead to a tuft, one to a flower and one to a dot. The cases
            // take different numbers of Rng values, so altering one shifts everything scattered
            // after it.
            switch (rng.I(4))
            {
                case 0:
                case 1:
                    GrassTuft(c, x, y, 3.2f * sc, grass.Darker(rng.R(0, 0.15f)));
                    break;
                case 2:
                    Flower(c, x, y, 4.2f * sc, rng.Pick(flowers), null, 5, rng.R(0, 6));
                    break;
                default:
                    c.Dot(x, y, 1.3f * sc, grass.Lighter(0.4f).A(170));
                    break;
            }
        }
    }

    public static void Rainbow(SKCanvas c, float cx, float cy, float r, float w, int alpha)
    {
        var cols = new[] { 0xFF8A8A, 0xFFC27A, 0xFFE98A, 0x9EE08A, 0x8AC8FF, 0xB59AFF };
        for (var i = 0; i < cols.Length; i++)
        {
            using var s = G.Stroke(G.C((uint)cols[i]).A(alpha), w, false);
            // Each band lies one width further in, so neighbours touch without overlapping. With r
            // = 100 and w = 10 the radii run from 100 to 50; r must be greater than 5 * w to keep
            // the last one positive.
            var rr = r - i * w;
            c.DrawArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), 180, 180, false, s);
        }
    }

    public static void Bird(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = G.Path(b =>
        {
            b.MoveTo(x - s, y);
            // The control point lies 0.6 times s up, so each wing arches by half of that. The path
            // stays open because it is only stroked.
            b.QuadTo(x - s * 0.5f, y - s * 0.6f, x, y);
            b.QuadTo(x + s * 0.5f, y - s * 0.6f, x + s, y);
        });
        using var st = G.Stroke(col, s * 0.22f);
        c.DrawPath(p, st);
    }

    public static void Kite(SKCanvas c, float x, float y, float s, SKColor a, SKColor b)
    {
        using (var tail = G.Path(p =>
               {
                   p.MoveTo(x, y + s);
                   p.CubicTo(x - s * 0.6f, y + s * 1.8f, x + s * 0.6f, y + s * 2.2f, x - s * 0.2f, y + s * 3.2f);
               }))
        using (var ts = G.Stroke(Ink.A(180), s * 0.06f))
        {
            c.DrawPath(tail, ts);
        }
        foreach (var (bx, by) in new[] { (x - s * 0.12f, y + s * 1.6f), (x + s * 0.08f, y + s * 2.3f), (x - s * 0.1f, y + s * 2.9f) })
        {
            // The corner order crosses over itself, which turns the four points into two triangles
            // meeting in the middle, a bow.
            using var bow = G.Poly(new SKPoint(bx - s * 0.22f, by - s * 0.12f), new SKPoint(bx + s * 0.22f, by + s * 0.12f), new SKPoint(bx + s * 0.22f, by - s * 0.12f), new SKPoint(bx - s * 0.22f, by + s * 0.12f));
            c.DrawPath(bow, G.Fill(b));
        }
        var top = new SKPoint(x, y - s);
        var right = new SKPoint(x + s * 0.7f, y - s * 0.2f);
        var bottom = new SKPoint(x, y + s);
        var left = new SKPoint(x - s * 0.7f, y - s * 0.2f);
        var mid = new SKPoint(x, y - s * 0.2f);
        // Four panels share the point mid, two in colour a above and two in b below, with one of
        // each pair lightened. The outline comes last to cover their seams.
        c.DrawPath(G.Poly(top, right, mid), G.Fill(a));
        c.DrawPath(G.Poly(top, mid, left), G.Fill(a.Lighter(0.3f)));
        c.DrawPath(G.Poly(left, mid, bottom), G.Fill(b));
        c.DrawPath(G.Poly(mid, right, bottom), G.Fill(b.Lighter(0.3f)));
        using var o = G.Stroke(Ink, s * 0.06f);
        c.DrawPath(G.Poly(top, right, bottom, left), o);
    }

    public static void Balloon(SKCanvas c, float x, float y, float s, SKColor a, SKColor b)
    {
        c.Line(x - s * 0.3f, y + s * 0.75f, x - s * 0.2f, y + s * 1.15f, Ink, s * 0.04f);
        c.Line(x + s * 0.3f, y + s * 0.75f, x + s * 0.2f, y + s * 1.15f, Ink, s * 0.04f);
        using var basket = G.RoundRect(x - s * 0.22f, y + s * 1.1f, s * 0.44f, s * 0.3f, s * 0.06f);
        c.FillStroke(basket, G.C(0xC8925A), Ink, s * 0.04f);
        using var env = G.Path(p =>
        {
            p.MoveTo(x, y + s * 0.8f);
            p.CubicTo(x - s * 1.2f, y + s * 0.1f, x - s * 0.8f, y - s * 1.0f, x, y - s * 1.0f);
            p.CubicTo(x + s * 0.8f, y - s * 1.0f, x + s * 1.2f, y + s * 0.1f, x, y + s * 0.8f);
            p.Close();
        });
        c.Save();
        // The clip trims the straight stripes to the envelope's shape. Five stripes of 0.4 times s
        // span exactly x - s to x + s, which is wider than the envelope, so no gap is left.
        c.ClipPath(env, SKClipOperation.Intersect, true);
        for (var i = 0; i < 5; i++)
        {
            c.DrawRect(x - s + i * s * 0.4f, y - s, s * 0.4f, s * 2, G.Fill(i % 2 == 0 ? a : b));
        }
        c.Ellipse(x - s * 0.3f, y - s * 0.45f, s * 0.2f, s * 0.3f, SKColors.White.A(90));
        c.Restore();
        // Drawn after Restore, because the clip would otherwise cut off the outer half of the
        // outline.
        c.DrawPath(env, G.Stroke(Ink, s * 0.05f));
    }

    public static void Heart(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = G.Path(b =>
        {
            // Starts at the lower tip, goes up the left lobe to the notch 0.4 times s above y, and
            // returns by the mirrored right lobe.
            b.MoveTo(x, y + s * 0.9f);
            b.CubicTo(x - s * 1.3f, y, x - s * 0.8f, y - s * 1.0f, x, y - s * 0.4f);
            b.CubicTo(x + s * 0.8f, y - s * 1.0f, x + s * 1.3f, y, x, y + s * 0.9f);
            b.Close();
        });
        c.DrawPath(p, G.Fill(col));
    }
}
