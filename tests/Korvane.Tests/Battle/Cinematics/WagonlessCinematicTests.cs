using System.Numerics;
using Korvane.Battle;

namespace Korvane.Tests.Battle.Cinematics;

/// <summary>The first battle's map has its wagon switched off: its timeout has nothing to swell or blow up.</summary>
public sealed class WagonlessCinematicTests : IDisposable
{
    private const float Frame = 1f / 60f;

    // A new player, whose first start goes straight into the first battle.
    private readonly BattleHarness lesson = new(storedDocument: null);

    public void Dispose() => lesson.Dispose();

    [Fact]
    public void On_the_first_battles_map_without_a_wagon_the_timeout_only_moves_the_camera_and_waits()
    {
        lesson.StartMenu();
        lesson.Scene.Step(2);
        var battle = lesson.Battle;
        Assert.True(battle.IsFirstBattleTutorial);
        Assert.False(battle.Wagon!.GameObject.ActiveSelf);
        var presenter = battle.TimeoutSequencePresenter!;
        var time = lesson.Scene.Runtime.Time;
        var calls = 0;

        var start = time.UnscaledTime;
        presenter.Play(() => calls++);
        lesson.Scene.RunUntil(() => calls > 0, 60 * 4);

        // The focus (0.75 s) and the wait after the explosion (1 s), with nothing to blow up.
        Assert.InRange(time.UnscaledTime - start, 1.75f - 0.001f, 1.75f + Frame + 0.001f);
        Assert.Equal(0, presenter.LiveExplosionCount);
        Assert.Equal(Vector3.One, battle.Wagon.Transform.LocalScale);
        Assert.False(battle.Wagon.GameObject.ActiveSelf);
        lesson.Scene.Step(10);
        Assert.Equal(1, calls);
    }
}
