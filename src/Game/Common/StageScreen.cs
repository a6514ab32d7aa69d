using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// Opens a screen about one stage (the puzzle, its result, its completed picture): the level and
/// stage are handed to the screen as it is built, and its manager stores them where the other
/// screens read them.
/// </summary>
public delegate GameObject StageScreen(World world, Level level, int stage);
