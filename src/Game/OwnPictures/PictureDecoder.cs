using StbImageSharp;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// Turns a checked picture file's bytes into pixels. The decoder is StbImageSharp, a port to C#
/// with no native code; it only ever sees bytes whose header this game has read first (kind, size
/// within the limits, the file whole), and anything it throws counts as a damaged file. It gives
/// the first frame of an animation and 8 bits a channel.
/// </summary>
public static class PictureDecoder
{
    public static (RgbaPicture? picture, PictureTrouble? trouble) Decode(byte[] bytes, PictureHeader header)
    {
        if (header.Pixels > PictureLimits.MaxPixels) return (null, PictureTrouble.TooManyPixels);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, PictureTrouble.Damaged);
        }
        if (result == null || result.Width != header.Width || result.Height != header.Height || result.Data == null
            || result.Data.Length != (long)result.Width * result.Height * 4)
        {
            return (null, PictureTrouble.Damaged);
        }
        return (new RgbaPicture(result.Width, result.Height, result.Data), null);
    }
}
