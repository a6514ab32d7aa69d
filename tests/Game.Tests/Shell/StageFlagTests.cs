/*
 * Opens a stage directly, solves it and returns from the result to the selection, which must then
 * show the tiles of that stage's level, although it was never used to choose one.
 */
using PimboJigsaw.Game.Screens.Select;

namespace PimboJigsaw.Game.Tests;

/// <summary>A puzzle opened at once ("--stage") is left the way a puzzle opened from its tile is.</summary>
public class StageFlagTests
{
    [Theory]
    [InlineData("Easy", "Easy")]
    [InlineData("Hard", "Hard")]
    public void StageSelectAfterAStageOpenedAtOnceShowsThatLevelsGroup(string level, string group)
    {
        using var host = TestGame.Start(level: level, stage: 1);
        foreach (var _ in GameScripts.Solve(host.Driver)) host.Step();
        // Gives up after 600 frames, so a missing result fails the next check.
        for (var i = 0; i < 600 && FlowHelpers.Screen(host, "ResultScreen") == null; i++) host.Step();
        Assert.NotNull(FlowHelpers.Screen(host, "ResultScreen"));
        host.Tap("MenuBtn");
        host.StepSeconds(1f);

        var select = host.World.FindComponent<SlctMng>()!;
        Assert.True(select.GameObject.ActiveInHierarchy);
        // Collects the groups that are really visible; exactly one may be, and its name goes into
        // the failure message.
        var shown = select.SlctObj.Where(g => g is { ActiveInHierarchy: true }).Select(g => g!.Name).ToArray();
        Assert.Single(shown);
        Assert.True(FlowHelpers.Tile(host, group, 1).GameObject.ActiveInHierarchy, $"the {group} tiles are not shown: {string.Join(", ", shown)}");
    }
}
