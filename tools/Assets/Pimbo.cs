/*
 * Paints one character from simple shapes, layer by layer, in a space where one unit is the body
 * radius. The two public methods move and scale the canvas, call the private part painters, and
 * restore the canvas at the end. The part painters hold no state and rely on that transform, so
 * their coordinates and stroke widths are all in body units. Draw makes the posed figure standing
 * on a ground line, while the public Face makes a bust centred on a point. Later parts cover
 * earlier ones, so the order of calls decides what is in front.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>
/// Pimbo, the round forest animal: a caramel ball with big rounded ears, a cream face and belly,
/// a little leaf on the head and a fluffy tail. Drawn in a unit space where the body radius is 1.
/// </summary>
static class Pimbo
{
    public static readonly SKColor Outline = G.C(0x6B3E26);
    public static readonly SKColor Fur = G.C(0xF2A65A);
    public static readonly SKColor FurLight = G.C(0xFFD59A);
    public static readonly SKColor FurDark = G.C(0xD47C3C);
    public static readonly SKColor Cream = G.C(0xFFF3DC);
    public static readonly SKColor EarPink = G.C(0xFFB0A8);
    public static readonly SKColor Blush = G.C(0xFF7F8E);
    public static readonly SKColor EyeDark = G.C(0x3A2418);
    public static readonly SKColor Leaf = G.C(0x7CC95A);

    /// <summary>
    /// A width in body units, so outlines grow with the figure: at size 100 it is 5.5.
    /// </summary>
    const float Line = 0.055f;

    /// <summary>Draws the whole character with its feet on the ground at (x, groundY); size is the body radius in the caller's units.</summary>
    public static void Draw(SKCanvas c, float x, float groundY, float size, Pose pose)
    {
        c.Save();
        // Puts the ground at 1.1 units below the body's centre. With groundY 500 and size 100 the
        // centre is at 390, the body's lowest point at 492 and the soles at 505, slightly over the
        // line.
        c.Translate(x, groundY - size * 1.1f);
        c.Scale(size);
        // Mirroring comes before the tilt, so a flipped figure leans the other way as well.
        if (pose.Flip) c.Scale(-1, 1);
        // The shadow is drawn before the rotation so that it stays level on the ground when the
        // figure tilts.
        if (pose.Shadow) ShadowUnder(c);
        // The pivot is the point between the feet, so a tilt swings the head and leaves the feet
        // almost in place.
        c.RotateDegrees(pose.Tilt, 0, 1.0f);
        // Tail, ears and raised arms come before the body, which hides the ends where they join
        // it.
        Tail(c);
        Ears(c);
        ArmsBehind(c, pose);
        Body(c);
        Feet(c);
        Face(c, pose.Eyes, pose.MouthOpen, pose.Flip);
        if (pose.Scarf) Scarf(c, pose.ScarfColor ?? G.C(0xE8505B));
        // The callback draws in the same unit space, with flip and tilt applied, and must leave
        // the canvas state as it found it. It runs before the front arms so that they lie over the
        // held object; null draws nothing.
        pose.Held?.Invoke(c);
        ArmsFront(c, pose);
        Sprout(c);
        c.Restore();
    }

    /// <summary>Just the head-and-ears bust used for the icon and the site button; (cx, cy) is the face centre.</summary>
    public static void Face(SKCanvas c, float cx, float cy, float size, Eyes eyes = Eyes.Open, bool mouthOpen = false)
    {
        // Here the origin is the given point itself, with no ground offset. The full body is
        // drawn, belly included, but no tail, arms, feet or shadow.
        c.Save();
        c.Translate(cx, cy);
        c.Scale(size);
        Ears(c);
        Body(c);
        Face(c, eyes, mouthOpen, false);
        Sprout(c);
        c.Restore();
    }

    static void ShadowUnder(SKCanvas c)
    {
        using var p = G.Blurred(new SKColor(50, 30, 15, 70), 0.08f);
        c.Ellipse(0, 1.08f, 0.9f, 0.13f, p);
    }

    static void Tail(SKCanvas c)
    {
        using var tail = G.Path(b =>
        {
            // The path starts and ends inside the body's outline, so the body drawn later hides
            // the tail's root.
            b.MoveTo(0.7f, 0.55f);
            b.CubicTo(1.05f, 0.75f, 1.45f, 0.55f, 1.38f, 0.15f);
            b.CubicTo(1.33f, -0.12f, 1.1f, -0.1f, 1.12f, 0.12f);
            b.CubicTo(1.1f, 0.35f, 0.95f, 0.35f, 0.8f, 0.25f);
            b.Close();
        });
        using var f = G.Radial(1.2f, 0.1f, 0.6f, Cream, Fur, FurDark);
        c.FillStroke(tail, f, Outline, Line);
    }

    static void Ears(SKCanvas c)
    {
        // The ear shape is symmetric, so the sign only changes its place, its lean and the side of
        // the highlight, which falls towards the middle of the head on both.
        foreach (var s in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(s * 0.56f, -0.78f);
            c.RotateDegrees(s * 24);
            using var ear = G.Path(b =>
            {
                b.MoveTo(0, 0.45f);
                b.CubicTo(-0.5f, 0.4f, -0.48f, -0.55f, 0, -0.72f);
                b.CubicTo(0.48f, -0.55f, 0.5f, 0.4f, 0, 0.45f);
                b.Close();
            });
            using var f = G.Radial(-0.1f * s, -0.3f, 0.9f, FurLight, Fur, FurDark);
            c.FillStroke(ear, f, Outline, Line);
            using var inner = G.Path(b =>
            {
                b.MoveTo(0, 0.38f);
                b.CubicTo(-0.3f, 0.32f, -0.3f, -0.4f, 0, -0.52f);
                b.CubicTo(0.3f, -0.4f, 0.3f, 0.32f, 0, 0.38f);
                b.Close();
            });
            using var fi = G.Radial(0, -0.1f, 0.5f, EarPink.Lighter(0.35f), EarPink);
            c.DrawPath(inner, fi);
            c.Restore();
        }
    }

    static SKPath BodyPath() => G.Path(b =>
    {
        // Four curves meet with level or upright tangents, which keeps the outline smooth. It
        // reaches 1.02 to the sides and below but only 0.92 above, so the ball is a little flat on
        // top. The caller disposes the path.
        b.MoveTo(0, -0.92f);
        b.CubicTo(0.62f, -0.92f, 1.02f, -0.5f, 1.02f, 0.08f);
        b.CubicTo(1.02f, 0.7f, 0.6f, 1.02f, 0, 1.02f);
        b.CubicTo(-0.6f, 1.02f, -1.02f, 0.7f, -1.02f, 0.08f);
        b.CubicTo(-1.02f, -0.5f, -0.62f, -0.92f, 0, -0.92f);
        b.Close();
    });

    static void Body(SKCanvas c)
    {
        using var body = BodyPath();
        using var f = G.Radial(-0.35f, -0.45f, 1.75f, FurLight, Fur, FurDark);
        c.DrawPath(body, f);
        // cream face patch and belly
        c.Save();
        // The belly's ellipse reaches y 1.07 while the body ends at 1.02, so without the clip it
        // would spill out below.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var belly = G.Radial(0, 0.55f, 0.7f, Cream, Cream.Darker(0.05f)))
        {
            c.Ellipse(0, 0.62f, 0.58f, 0.45f, belly);
        }
        using (var face = G.Radial(0, 0.1f, 0.6f, Cream, Cream.Darker(0.04f)))
        {
            // Two overlapping ellipses make one wide face patch from x -0.54 to 0.54, with a
            // slight dip between the eyes.
            c.Ellipse(-0.2f, 0.12f, 0.34f, 0.3f, face);
            c.Ellipse(0.2f, 0.12f, 0.34f, 0.3f, face);
        }
        // soft rim light and bottom shade
        using (var rim = G.Stroke(SKColors.White.A(60), 0.08f))
        {
            // From 200 degrees over 70 the arc ends at 270, straight up, so the light lies on the
            // upper left only.
            c.DrawArc(new SKRect(-0.86f, -0.78f, 0.86f, 0.9f), 200, 70, false, rim);
        }
        // Giving the transparent colour twice keeps the middle clear and lets the shade build up
        // only towards the rim.
        using (var shade = G.Radial(0, -0.2f, 1.35f, SKColors.Transparent, SKColors.Transparent, FurDark.Darker(0.2f).A(90)))
        {
            c.DrawPath(body, shade);
        }
        c.Restore();
        // Drawn after the clip is lifted; inside it, the outer half of the outline would be cut
        // away.
        using var o = G.Stroke(Outline, Line);
        c.DrawPath(body, o);
    }

    static void Feet(SKCanvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            using var foot = G.Oval(s * 0.42f, 1.0f, 0.27f, 0.15f);
            using var f = G.Linear(0, 0.86f, 0, 1.14f, FurLight, FurDark);
            c.FillStroke(foot, f, Outline, Line);
            c.Ellipse(s * 0.42f, 1.02f, 0.11f, 0.06f, Cream.Darker(0.05f));
        }
    }

    static void Face(SKCanvas c, Eyes eyes, bool mouthOpen, bool flip)
    {
        // blush
        using (var bl = G.Blurred(Blush.A(150), 0.025f))
        {
            c.Ellipse(-0.58f, 0.2f, 0.15f, 0.085f, bl);
            c.Ellipse(0.58f, 0.2f, 0.15f, 0.085f, bl);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            var ex = s * 0.36f;
            const float ey = -0.02f;
            // There is no default case, so a new Eyes value needs its own case here or the face is
            // drawn without eyes.
            switch (eyes)
            {
                case Eyes.Open:
                case Eyes.LookUp:
                {
                    // Looking up moves only the two highlights, by 0.04; the dark eye keeps its
                    // place.
                    var dy = eyes == Eyes.LookUp ? -0.04f : 0;
                    using var eye = G.Radial(ex, ey - 0.05f, 0.2f, EyeDark.Lighter(0.15f), EyeDark);
                    c.Ellipse(ex, ey, 0.125f, 0.165f, eye);
                    // On a flipped figure the canvas is mirrored, so the offset changes sign to
                    // keep the large highlight on the viewer's left. Unflipped, the right eye at
                    // 0.36 has it at 0.32 and the small one opposite at 0.404.
                    var hx = flip ? 0.04f : -0.04f;
                    c.Dot(ex + hx, ey - 0.06f + dy, 0.055f, SKColors.White);
                    c.Dot(ex - hx * 1.1f, ey + 0.06f + dy, 0.024f, SKColors.White.A(220));
                    break;
                }
                case Eyes.Happy:
                {
                    using var p = G.Path(b =>
                    {
                        b.MoveTo(ex - 0.12f, ey + 0.05f);
                        // The control point lies above the ends, so the eye arches upwards to y
                        // -0.065. The sleeping eye below puts it underneath instead and sags to
                        // 0.03.
                        b.QuadTo(ex, ey - 0.14f, ex + 0.12f, ey + 0.05f);
                    });
                    using var st = G.Stroke(EyeDark, 0.065f);
                    c.DrawPath(p, st);
                    break;
                }
                case Eyes.Sleep:
                {
                    using var p = G.Path(b =>
                    {
                        b.MoveTo(ex - 0.12f, ey);
                        b.QuadTo(ex, ey + 0.1f, ex + 0.12f, ey);
                    });
                    using var st = G.Stroke(EyeDark, 0.055f);
                    c.DrawPath(p, st);
                    break;
                }
            }
        }
        // nose
        using (var nose = G.Path(b =>
               {
                   b.MoveTo(-0.085f, 0.1f);
                   b.CubicTo(-0.09f, 0.04f, 0.09f, 0.04f, 0.085f, 0.1f);
                   b.CubicTo(0.08f, 0.15f, 0.02f, 0.17f, 0, 0.17f);
                   b.CubicTo(-0.02f, 0.17f, -0.08f, 0.15f, -0.085f, 0.1f);
                   b.Close();
               }))
        using (var nf = G.Fill(G.C(0x4A2616)))
        {
            c.DrawPath(nose, nf);
        }
        c.Dot(-0.025f, 0.085f, 0.02f, SKColors.White.A(200));
        if (mouthOpen)
        {
            using var m = G.Path(b =>
            {
                b.MoveTo(-0.12f, 0.22f);
                b.QuadTo(0, 0.25f, 0.12f, 0.22f);
                b.QuadTo(0.1f, 0.4f, 0, 0.4f);
                b.QuadTo(-0.1f, 0.4f, -0.12f, 0.22f);
                b.Close();
            });
            using var mf = G.Fill(G.C(0xB8404A));
            c.DrawPath(m, mf);
            c.Save();
            // The tongue is centred on the mouth's lowest point, so the clip leaves only its upper
            // part showing.
            c.ClipPath(m, SKClipOperation.Intersect, true);
            c.Ellipse(0, 0.4f, 0.08f, 0.06f, G.C(0xFF8A8A));
            c.Restore();
            using var ms = G.Stroke(Outline, 0.04f);
            c.DrawPath(m, ms);
        }
        // Drawn for open and closed mouths alike, after the open one so that the lip line stays on
        // top. The second MoveTo starts a separate stroke, so the short line under the nose and
        // the double curve are not joined at the side.
        using (var mouth = G.Path(b =>
               {
                   b.MoveTo(0, 0.16f);
                   b.LineTo(0, 0.205f);
                   b.MoveTo(-0.13f, 0.19f);
                   b.QuadTo(-0.065f, 0.28f, 0, 0.205f);
                   b.QuadTo(0.065f, 0.28f, 0.13f, 0.19f);
               }))
        using (var ms = G.Stroke(G.C(0x4A2616), 0.04f))
        {
            c.DrawPath(mouth, ms);
        }
    }

    static void Sprout(SKCanvas c)
    {
        using var stem = G.Path(b =>
        {
            b.MoveTo(0.02f, -0.9f);
            b.QuadTo(0.0f, -1.05f, 0.08f, -1.12f);
        });
        using var ss = G.Stroke(G.C(0x4E8A36), 0.05f);
        c.DrawPath(stem, ss);
        foreach (var (ang, len) in new[] { (-35f, 0.34f), (40f, 0.26f) })
        {
            c.Save();
            c.Translate(0.08f, -1.12f);
            // Each leaf is drawn along the x axis from the stem's tip, and taking 90 off turns 0
            // into straight up. The angles -35 and 40 therefore lean the longer leaf to the left
            // and the shorter one to the right.
            c.RotateDegrees(ang - 90);
            using var leaf = G.Path(b =>
            {
                b.MoveTo(0, 0);
                b.CubicTo(len * 0.3f, -len * 0.35f, len * 0.8f, -len * 0.3f, len, 0);
                b.CubicTo(len * 0.8f, len * 0.3f, len * 0.3f, len * 0.35f, 0, 0);
                b.Close();
            });
            using var lf = G.Linear(0, -len * 0.3f, 0, len * 0.3f, Leaf.Lighter(0.3f), Leaf.Darker(0.15f));
            c.FillStroke(leaf, lf, G.C(0x3F7A2C), 0.035f);
            c.Line(len * 0.1f, 0, len * 0.8f, 0, G.C(0x3F7A2C).A(160), 0.02f);
            c.Restore();
        }
    }

    static void Arm(SKCanvas c, float x, float y, float angle)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        // The arm extends 0.3 up from the pivot and only 0.12 below it, so it turns near its
        // shoulder end. Angle 0 points up and 180 down; 200 hangs down and slightly to the left.
        using var arm = G.Path(b => b.AddRoundRect(new SKRect(-0.13f, -0.3f, 0.13f, 0.12f), 0.13f, 0.13f, SKPathDirection.Clockwise));
        using var f = G.Linear(-0.13f, 0, 0.13f, 0, FurLight, Fur);
        c.FillStroke(arm, f, Outline, Line);
        c.Restore();
    }

    static void ArmsBehind(SKCanvas c, Pose pose)
    {
        // The arm poses are split over two methods by depth. Cheer is drawn only here, Down and
        // Hold only in front, and Wave has one arm in each, so a new pose needs a case in at least
        // one of them or the figure has no arms.
        switch (pose.Arms)
        {
            case Arms.Cheer:
                Arm(c, -0.98f, -0.28f, -40);
                Arm(c, 0.98f, -0.28f, 40);
                break;
            case Arms.Wave:
                Arm(c, 1.0f, -0.25f, 45);
                break;
        }
    }

    static void ArmsFront(SKCanvas c, Pose pose)
    {
        switch (pose.Arms)
        {
            case Arms.Down:
                Arm(c, -0.86f, 0.5f, 200);
                Arm(c, 0.86f, 0.5f, 160);
                break;
            case Arms.Wave:
                Arm(c, -0.86f, 0.5f, 200);
                break;
            case Arms.Hold:
                Arm(c, -0.4f, 0.42f, 235);
                Arm(c, 0.4f, 0.42f, 125);
                break;
        }
    }

    static void Scarf(SKCanvas c, SKColor col)
    {
        // The band sags in the middle, following the round body, and its ends stop near the body's
        // sides.
        using var band = G.Path(b =>
        {
            b.MoveTo(-0.93f, 0.26f);
            b.QuadTo(0, 0.5f, 0.93f, 0.26f);
            b.LineTo(0.97f, 0.5f);
            b.QuadTo(0, 0.78f, -0.97f, 0.5f);
            b.Close();
        });
        using var f = G.Linear(0, 0.3f, 0, 0.6f, col.Lighter(0.2f), col.Darker(0.15f));
        c.FillStroke(band, f, Outline, Line);
        using var tail = G.Path(b =>
        {
            b.MoveTo(0.42f, 0.55f);
            b.LineTo(0.66f, 0.55f);
            b.LineTo(0.74f, 0.98f);
            b.LineTo(0.46f, 1.0f);
            b.Close();
        });
        // The hanging end is painted after the band, so its outline crosses the band's lower edge
        // and it appears to lie on top.
        c.FillStroke(tail, f, Outline, Line);
        using var stripe = G.Stroke(SKColors.White.A(200), 0.045f, false);
        // The first stripe crosses the hanging end; the other three run down the band, each placed
        // to follow its sag.
        c.DrawLine(0.5f, 0.8f, 0.69f, 0.78f, stripe);
        c.DrawLine(-0.5f, 0.43f, -0.5f, 0.62f, stripe);
        c.DrawLine(-0.2f, 0.48f, -0.2f, 0.68f, stripe);
        c.DrawLine(0.2f, 0.48f, 0.2f, 0.68f, stripe);
    }
}
