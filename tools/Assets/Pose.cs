/*
 * Describes how one figure is drawn, as an immutable value whose defaults let a scene name only
 * what differs.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

enum Arms { Down, Wave, Cheer, Hold }
enum Eyes { Open, Happy, Sleep, LookUp }

/// <summary>How Pimbo stands in one picture.</summary>
sealed record Pose(Arms Arms = Arms.Down, Eyes Eyes = Eyes.Open, bool Scarf = false, bool MouthOpen = false,
    float Tilt = 0, bool Shadow = true, bool Flip = false, SKColor? ScarfColor = null, Action<SKCanvas>? Held = null);
