namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// One of the player's own pictures: its id (eight hex digits, part of its file name and its
/// record keys), the name of the file it came from, and its board picture in the data folder.
/// </summary>
public sealed record OwnPicture(string Id, string Name, string File)
{
    /// <summary>The resource-like name its pictures go by in the game ("Own/1a2b3c4d").</summary>
    public string Path => "Own/" + Id;

    /// <summary>Which built-in stage's cut its pieces follow: the same picture always gets the same shapes.</summary>
    public int CutStage => (int)(Convert.ToUInt32(Id, 16) % Common.Levels.StageCount);
}

/// <summary>What adding a file came to: the picture and its notes, or the trouble.</summary>
public sealed record AddOutcome(string Source, OwnPicture? Picture, PictureNote Notes, PictureTrouble? Trouble)
{
    public bool Added => Picture != null;

    /// <summary>The file's own name, as the player knows it.</summary>
    public string SourceName => System.IO.Path.GetFileName(Source.TrimEnd('/', '\\')) is { Length: > 0 } n ? n : Source;
}
