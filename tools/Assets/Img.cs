using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>A drawing surface in reference pixels; the bitmap behind it has two image pixels per reference pixel.</summary>
sealed class Img : IDisposable
{
    public const float Scale = 2f;
    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }
    public float W { get; }
    public float H { get; }

    public Img(float wRef, float hRef)
    {
        W = wRef;
        H = hRef;
        Bitmap = new SKBitmap(new SKImageInfo((int)MathF.Round(wRef * Scale), (int)MathF.Round(hRef * Scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(Bitmap);
        Canvas.Scale(Scale);
    }

    public void Dispose()
    {
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}
