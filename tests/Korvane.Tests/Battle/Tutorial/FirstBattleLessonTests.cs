using Korvane.Battle;
using Korvane.Tutorial;

namespace Korvane.Tests.Battle.Tutorial;

/// <summary>The first battle's lesson in the game's own scene: how it starts, what it allows, and how it ends.</summary>
public sealed class FirstBattleLessonTests
{
    [Fact]
    public void The_whole_lesson_can_be_played_through_the_pointer()
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.Completed);
        Assert.Equal(
            Enum.GetValues<FirstBattleTutorialState>().Skip(1),
            lesson.States);
        Assert.Equal((true, true, true), lesson.Gates);
    }
}
