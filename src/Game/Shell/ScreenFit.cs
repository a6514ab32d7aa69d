namespace PimboJigsaw.Game.Shell;

/// <summary>
/// The screen metrics of the 640-wide design for a screen of W x H device pixels, worked out in
/// single precision as screen adaptation does them.
/// </summary>
public readonly record struct ScreenFit(int H, float CameraSize, float DispS, float ScreenH, float ScrnHeight)
{
    public const int TargetWidth = 640;
    public const float PixelsToUnits = 100f;

    public static ScreenFit For(float w, float h0, int targetWidth = TargetWidth)
    {
        var h = MathF.Round((float)targetWidth / w * h0, MidpointRounding.ToEven);
        var dispS = MathF.Min(w, h0) / (targetWidth * 0.5f);
        return new ScreenFit((int)h, h / PixelsToUnits * 0.5f, dispS, h0 / dispS * 2f, h0 / dispS / 100f);
    }

    /// <summary>Tall enough to need insets: more than twice as high as wide.</summary>
    public bool Tall => ScrnHeight > 6.4f;

    /// <summary>The insets at top and bottom in reference pixels (the fraction dropped).</summary>
    public int Inset => (int)((ScreenH - 1280f) * 0.5f);

    /// <summary>
    /// The width of the screen the game uses: all of it for 9:16 and taller; for a wider screen
    /// (or a landscape one) the 9:16 part in its middle, so the whole 640 x 1138 design shows.
    /// </summary>
    public static float UsedWidth(int w, int h) => (long)w * 16 > (long)h * 9 ? MathF.Round(h * 9f / 16f) : w;
}
