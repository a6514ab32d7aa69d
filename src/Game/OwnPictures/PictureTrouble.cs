namespace PimboJigsaw.Game.OwnPictures;

/// <summary>Why a file was not added as a picture. Each has a message in both languages (<see cref="PictureTexts"/>).</summary>
public enum PictureTrouble
{
    /// <summary>There is no file by that name.</summary>
    Missing,
    /// <summary>A folder was given, not a file.</summary>
    Folder,
    /// <summary>A FIFO, socket or device (or a link to one): nothing the game reads.</summary>
    NotAFile,
    /// <summary>The file may not be read.</summary>
    Unreadable,
    /// <summary>The file holds nothing.</summary>
    Empty,
    /// <summary>Over <see cref="PictureLimits.MaxFileBytes"/>: refused before it is read.</summary>
    TooLarge,
    /// <summary>Over <see cref="PictureLimits.MaxPixels"/> by its header: refused before decoding.</summary>
    TooManyPixels,
    /// <summary>Not a PNG, JPEG, GIF or BMP picture.</summary>
    NotAPicture,
    /// <summary>A picture of a kind this game reads, but cut short or damaged.</summary>
    Damaged,
    /// <summary>Already <see cref="PictureLimits.MaxPictures"/> pictures: remove one first.</summary>
    Full,
    /// <summary>The data folder could not take the copy.</summary>
    CannotStore,
}

/// <summary>Something the player is told about a picture that was added all the same.</summary>
[Flags]
public enum PictureNote
{
    None = 0,
    /// <summary>Smaller than the board's painted size: scaled up, so it may look soft.</summary>
    ScaledUp = 1,
    /// <summary>An animation: its first frame was used.</summary>
    FirstFrame = 2,
    /// <summary>16 bits a channel: brought down to 8.</summary>
    EightBits = 4,
}

/// <summary>The limits a player's picture must keep.</summary>
public static class PictureLimits
{
    /// <summary>Files over 64 MB are refused before they are read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Pictures over 40 megapixels (by their header) are refused before decoding.</summary>
    public const long MaxPixels = 40_000_000;

    /// <summary>How many pictures of their own a player may keep.</summary>
    public const int MaxPictures = 10;

    /// <summary>
    /// The painted size of a stage picture in image pixels (the board's 500 x 625 reference
    /// pixels at 2 image pixels each): every stored picture has exactly this size.
    /// </summary>
    public const int Width = 1000;
    public const int Height = 1250;
}
