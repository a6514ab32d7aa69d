using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Puzzle;

/// <summary>The puzzle manager, on the root of the puzzle screen. Its statics carry the puzzle across screens.</summary>
public sealed class GmMng : Component
{
    public static GameObject? SelectScene;
    public static int PieceCnt;
    public static int PutCnt;
    public static float Score;
    public static int PageCnt;
    public static string StgLv = "";
    public static int StgNo;
    public static bool startFlag;

    internal static void ResetStatics()
    {
        SelectScene = null;
        PieceCnt = PutCnt = PageCnt = 0;
        Score = 0f;
        StgLv = "";
        StgNo = 0;
        startFlag = false;
    }
}
