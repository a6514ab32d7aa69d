using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// The little celebration over the finished picture while the clear runs: the stamp lands and
/// the sparkles twinkle. It only draws; the clear's timing is the clear routine's.
/// </summary>
public sealed class ClearShow : Component
{
    public const float StampLanding = 0.25f;

    public SpriteRenderer? Stamp;
    public SpriteRenderer?[] Sparkles = Array.Empty<SpriteRenderer?>();

    private double _shownAt;

    protected override void OnEnable()
    {
        _shownAt = World.Time;
        Animate(0f);
    }

    protected override void Update() => Animate((float)(World.Time - _shownAt));

    private void Animate(float t)
    {
        if (Stamp != null)
        {
            // Down from a little larger, settling at its size with a small tilt.
            var k = MathF.Min(1f, t / StampLanding);
            var s = 1.6f - 0.6f * (1f - (1f - k) * (1f - k));
            Stamp.GameObject.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            Stamp.GameObject.LocalRotation = -10f * k;
            Stamp.Color = Stamp.Color with { A = k };
        }
        for (var i = 0; i < Sparkles.Length; i++)
        {
            if (Sparkles[i] is not { } r) continue;
            var phase = i * 1.7f;
            var wave = 0.5f + 0.5f * MathF.Sin(t * 7f + phase);
            var s = 0.45f + 0.55f * wave;
            r.GameObject.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            r.GameObject.LocalRotation = t * 40f + i * 20f;
            r.Color = r.Color with { A = MathF.Min(1f, t * 4f) * (0.4f + 0.6f * wave) };
        }
    }
}
