using PimboJigsaw.Game.OwnPictures;
using static PimboJigsaw.Game.Tests.OwnPictures.TestPictures;

namespace PimboJigsaw.Game.Tests.OwnPictures;

/// <summary>Pictures damaged at random (a fixed seed): the checks and the decoder give a picture or a reason, never an exception.</summary>
public sealed class DamagedBytesTests
{
    public static TheoryData<string> Kinds => new() { "png", "jpeg", "exif jpeg", "gif" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BytesDamagedAtRandomAreReadOrRefusedWithAReason(string kind)
    {
        var good = kind switch
        {
            "png" => Png(Quarters(61, 47)),
            "jpeg" => Jpeg(Quarters(61, 47)),
            "exif jpeg" => Jpeg(Quarters(61, 47), orientation: 6),
            _ => AnimatedGif(),
        };
        var rng = new Random(kind.Length * 7919);
        for (var round = 0; round < 2000; round++)
        {
            var bytes = (byte[])good.Clone();
            switch (round % 4)
            {
                case 0: // a few bytes changed
                    for (var i = 0; i < 1 + rng.Next(6); i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                    break;
                case 1: // cut short
                    bytes = bytes[..rng.Next(1, bytes.Length)];
                    break;
                case 2: // a run of bytes overwritten, in the header part most often
                    var at = rng.Next(Math.Min(bytes.Length, 64));
                    for (var i = at; i < Math.Min(bytes.Length, at + 8); i++) bytes[i] = (byte)rng.Next(256);
                    break;
                default: // a size field made huge
                    var p = rng.Next(Math.Max(1, bytes.Length - 4));
                    bytes[p] = 0xFF;
                    bytes[p + 1] = 0xFF;
                    break;
            }
            var (header, trouble) = PictureHeader.Read(bytes);
            if (header == null)
            {
                Assert.NotNull(trouble);
                continue;
            }
            if (header.Pixels > PictureLimits.MaxPixels) continue;
            var (picture, decodeTrouble) = PictureDecoder.Decode(bytes, header);
            Assert.True(picture != null || decodeTrouble != null);
            // A change the checks cannot see (inside the pixels) may still give a picture, of the header's size.
            if (picture != null) Assert.Equal((header.Width, header.Height), (picture.Width, picture.Height));
        }
    }
}
