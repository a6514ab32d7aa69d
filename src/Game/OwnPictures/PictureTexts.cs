namespace PimboJigsaw.Game.OwnPictures;

/// <summary>What the player is told about adding and removing their own pictures, in Japanese and English.</summary>
public static class PictureTexts
{
    public static string Trouble(PictureTrouble t, bool ja) => t switch
    {
        PictureTrouble.Missing => ja ? "ファイルが みつかりません" : "The file can't be found",
        PictureTrouble.Folder => ja ? "フォルダは いれられません。えの ファイルを えらんでね" : "That's a folder. Pick a picture file",
        PictureTrouble.NotAFile => ja ? "ふつうの ファイルでは ないので よめません" : "That isn't an ordinary file, so it can't be read",
        PictureTrouble.Unreadable => ja ? "ファイルを よめませんでした" : "The file couldn't be read",
        PictureTrouble.Empty => ja ? "からっぽの ファイルです" : "The file is empty",
        PictureTrouble.TooLarge => ja ? "ファイルが おおきすぎます (64MB まで)" : "The file is too big (64 MB at most)",
        PictureTrouble.TooManyPixels => ja ? "えが おおきすぎます (4000まん がそ まで)" : "The picture is too large (40 megapixels at most)",
        PictureTrouble.NotAPicture => ja ? "PNG・JPEG・GIF・BMP の えでは ありません" : "Not a PNG, JPEG, GIF or BMP picture",
        PictureTrouble.Damaged => ja ? "えが こわれているか とちゅうで きれています" : "The picture is damaged or cut short",
        PictureTrouble.Full => ja ? "えは 10まいまでです。どれかを けしてから いれてね" : "10 pictures at most: remove one first",
        PictureTrouble.CannotStore => ja ? "えを ほぞんできませんでした" : "The picture couldn't be saved",
        _ => ja ? "えを いれられませんでした" : "The picture couldn't be added",
    };

    public static string Added(bool ja) => ja ? "えを いれました" : "Picture added";

    /// <summary>The notes on a picture added all the same, one after the other.</summary>
    public static string Notes(PictureNote n, bool ja)
    {
        var parts = new List<string>();
        if (n.HasFlag(PictureNote.ScaledUp)) parts.Add(ja ? "ちいさい えなので ひきのばしました" : "small picture: scaled up, it may look soft");
        if (n.HasFlag(PictureNote.FirstFrame)) parts.Add(ja ? "うごく えの さいしょの 1まいを つかいます" : "animated: the first frame is used");
        if (n.HasFlag(PictureNote.EightBits)) parts.Add(ja ? "いろの かずを へらしました" : "16-bit colour brought down to 8 bits");
        return string.Join(ja ? "。" : "; ", parts);
    }

    public static string Adding(bool ja) => ja ? "えを いれています…" : "Adding the picture…";

    public static string Title(bool ja) => ja ? "じぶんの え" : "My pictures";

    public static string DropHint(bool ja) => ja ? "えの ファイルを ここに ドロップしてね" : "Drop picture files onto this window";

    public static string RemoveAsk(bool ja) => ja ? "この えを けしますか?\nきろくも きえます" : "Remove this picture?\nIts records go too";

    public static string Remove(bool ja) => ja ? "けす" : "Remove";

    public static string Yes(bool ja) => ja ? "けす" : "Remove";

    public static string No(bool ja) => ja ? "やめる" : "Keep";

    public static string Removed(bool ja) => ja ? "えを けしました" : "Picture removed";
}
