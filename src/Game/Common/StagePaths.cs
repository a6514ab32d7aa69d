using System.Globalization;

namespace PimboJigsaw.Game.Common;

/// <summary>Where a stage's pictures lie among the resources (the art generator writes them there).</summary>
public static class StagePaths
{
    /// <summary>The picture of one slot of a stage's board: "GameEasy0/3".</summary>
    public static string Piece(string level, int stage, int slot) =>
        "Game" + level + Number(stage) + "/" + Number(slot);

    /// <summary>The stage's whole, completed picture: "ComptImg/Hard4".</summary>
    public static string Completed(string level, int stage) => "ComptImg/" + level + Number(stage);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
