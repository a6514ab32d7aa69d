using System.Globalization;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// The art catalogue: every picture of the game by its resource path, one class a folder of
/// <c>assets/</c>. The screens build from these names, and the art generator (which links this
/// file) draws under them, so a path is spelled once. Depends on nothing but the base library,
/// so that the generator can compile it as it is.
/// </summary>
public static class Art
{
    public static class Alert
    {
        public const string Button = "Alert/Button";
        public const string Dim = "Alert/Dim";
        public const string Dot = "Alert/Dot";
        public const string Panel = "Alert/Panel";
        public const string PanelTop = "Alert/PanelTop";
        public const string PanelMid = "Alert/PanelMid";
        public const string PanelBottom = "Alert/PanelBottom";
    }

    public static class Buttons
    {
        public const string Back = "Buttons/Back";
        public const string Close = "Buttons/Close";
        public const string Copied = "Buttons/Copied";
        public const string Copy = "Buttons/Copy";
        public const string Folder = "Buttons/Folder";
        public const string Howto = "Buttons/Howto";
        public const string Kaluma = "Buttons/Kaluma";
        public const string Language = "Buttons/Language";
        public const string Menu = "Buttons/Menu";
        public const string Next = "Buttons/Next";
        public const string No = "Buttons/No";
        public const string Pause = "Buttons/Pause";
        public const string Peek = "Buttons/Peek";
        public const string Pimbo = "Buttons/Pimbo";
        public const string Resume = "Buttons/Resume";
        public const string Select = "Buttons/Select";
        public const string Share = "Buttons/Share";
        public const string Sound = "Buttons/Sound";
        public const string SoundOff = "Buttons/SoundOff";
        public const string Start = "Buttons/Start";
        public const string Title = "Buttons/Title";
        public const string Yes = "Buttons/Yes";
    }

    /// <summary>The completed-picture view.</summary>
    public static class Comp
    {
        public const string Backdrop = "Comp/Backdrop";
        public const string Hint = "Comp/Hint";
    }

    /// <summary>The two digit sets: big for the timer and the time taken, small for best times.</summary>
    public static class Digits
    {
        public static IReadOnlyList<string> Big { get; } = Ten("Digits/Big");
        public static IReadOnlyList<string> Small { get; } = Ten("Digits/Sml");

        private static string[] Ten(string prefix) => Enumerable.Range(0, 10).Select(d => prefix + Number(d)).ToArray();
    }

    public static class Howto
    {
        public const int PageCount = 3;

        /// <summary>The picture of how-to page i, counted from 0.</summary>
        public static string Page(int i) => "Howto/Page" + Number(i);
    }

    public static class Launch
    {
        public const string Picture = "Launch/Launch";
        public const string StartButton = "Launch/StartButton";
        public const string PrivacyButton = "Launch/PrivacyButton";
        public const string ContactButton = "Launch/ContactButton";
    }

    public static class Puzzle
    {
        public const string Background = "Puzzle/Background";
        public const string BoardBack = "Puzzle/BoardBack";
        public const string ClearStamp = "Puzzle/ClearStamp";
        public const string MenuDim = "Puzzle/MenuDim";
        public const string MenuPanel = "Puzzle/MenuPanel";
        public const string PageDot = "Puzzle/PageDot";
        public const string PageDotOn = "Puzzle/PageDotOn";
        public const string PausePanel = "Puzzle/PausePanel";
        public const string Sparkle = "Puzzle/Sparkle";
        public const string TopBar = "Puzzle/TopBar";
        public const string Tray = "Puzzle/Tray";
        public const string TrayEmpty = "Puzzle/TrayEmpty";

        /// <summary>The board's grid lines of a level ("Puzzle/GridEasy").</summary>
        public static string Grid(string level) => "Puzzle/Grid" + level;
    }

    public static class Result
    {
        public const string Background = "Result/Background";
        public const string BestLabel = "Result/BestLabel";
        public const string Clear = "Result/Clear";
        public const string Frame = "Result/Frame";
        public const string NewRecord = "Result/NewRecord";
        public const string Seconds = "Result/Seconds";
        public const string TimeLabel = "Result/TimeLabel";
    }

    public static class Select
    {
        public const string Background = "Select/Background";
        public const string BestLabel = "Select/BestLabel";
        public const string CompLocked = "Select/CompLocked";
        public const string CompOpen = "Select/CompOpen";
        public const string Continue = "Select/Continue";
        public const string Header = "Select/Header";
        public const string LevelEasy = "Select/LevelEasy";
        public const string LevelHard = "Select/LevelHard";
        public const string Tile = "Select/Tile";

        /// <summary>A tile's banner, for stage n counted from 1 ("Select/StageLabel1").</summary>
        public static string StageLabel(int n) => "Select/StageLabel" + Number(n);
    }

    public static class Share
    {
        public const string Panel = "Share/Panel";
    }

    public static class Title
    {
        public const string Background = "Title/Background";
        public const string Logo = "Title/Logo";
    }

    /// <summary>Plain parts: a blank button face and a white swatch stretched where a paper is wanted.</summary>
    public static class Ui
    {
        public const string Button = "Ui/Button";
        public const string White = "Ui/White";
    }

    public static class Web
    {
        public const string Close = "Web/Close";
        public const string Spinner = "Web/Spinner";
        public const string TopBar = "Web/TopBar";
    }

    /// <summary>The picture of one slot of a stage's board: "GameEasy0/3".</summary>
    public static string Piece(string level, int stage, int slot) => "Game" + level + Number(stage) + "/" + Number(slot);

    /// <summary>The stage's whole, completed picture: "ComptImg/Hard4".</summary>
    public static string Completed(string level, int stage) => "ComptImg/" + level + Number(stage);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
