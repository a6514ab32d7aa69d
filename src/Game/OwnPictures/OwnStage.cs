namespace PimboJigsaw.Game.OwnPictures;

/// <summary>A puzzle of one of the player's own pictures: the picture and, for the puzzle itself, its pieces cut for the level.</summary>
public sealed record OwnStage(OwnPicture Picture, IReadOnlyList<CutPiece> Pieces)
{
    public string Id => Picture.Id;
}
