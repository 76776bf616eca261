/*
 * Checks the career's level plans as plain data, without running a scene: how many checkpoints and
 * gunners each has, in what order they come, and whether the mission text states the same numbers.
 */
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gameplay;

namespace Korvane.Game.Tests.Gameplay;

public sealed class LevelObjectiveTests
{
    [Fact]
    public void Career_levels_from_two_on_mix_checkpoints_with_more_gunners_and_say_what_to_do()
    {
        IReadOnlyList<LevelPlan> levels = GamePlayScene.Levels;
        Assert.Equal(0, levels[0].CountOf(ObjectiveKind.Gunner));
        Assert.Equal(0, levels[1].CountOf(ObjectiveKind.Gunner));
        // Starts at 2 because levels 0 and 1 have no gunners. Each level is compared with the one
        // before, so the gunner count may stay level or rise but not drop.
        for (int i = 2; i < levels.Count; i++)
        {
            LevelPlan plan = levels[i];
            int gunners = plan.CountOf(ObjectiveKind.Gunner);
            int rings = plan.CountOf(ObjectiveKind.Checkpoint);
            Assert.True(gunners >= 1 && rings >= 1, $"level {i}: {rings} checkpoints, {gunners} gunners");
            Assert.True(gunners >= levels[i - 1].CountOf(ObjectiveKind.Gunner), $"level {i} has fewer gunners");
            Assert.Equal(ObjectiveKind.Checkpoint, plan.KindOf(0));
            if (i >= 4)
            {
                Assert.Equal(ObjectiveKind.Gunner, plan.KindOf(plan.Checkpoints.Length - 1));
            }

            // The spaces keep a count of 1 from matching inside 12.
            Assert.Contains($" {rings} ", plan.MissionText, StringComparison.Ordinal);
            Assert.Contains(gunners == 1 ? "the enemy gunner" : $"the {gunners} enemy gunners", plan.MissionText, StringComparison.Ordinal);
        }

        Assert.Equal(4, levels[13].CountOf(ObjectiveKind.Gunner));
    }
}
