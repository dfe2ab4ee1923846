/*
 * Tests single tweens: timing, easing, delays, loops, killing, lost targets, rotation modes,
 * failing callbacks and routines that wait for a tween. Each test creates objects and tweens,
 * advances them with fixture.Step and checks values and states at frames where the result can be
 * worked out by hand. The Kinds table lets one theory run over many sorts of tween, from moves to
 * sequences and UI fades. Expected values rely on 8 frames being one second, so durations, step
 * counts and Frame must change together.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // A binary-exact frame step, so clock times are exact: 8 frames are one second.
    private const float Frame = 0.125f;

    /// <summary>
    /// An entry's Start must return a tween that takes one second in all, because the theory counts
    /// on 8 frames; the sequence entry reaches that with two halves of 0.5 s. Read turns smaller
    /// results into a Vector3 so that one comparison fits them all. Punches end where they began,
    /// so their End is the rest value.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["position"] = new(o => o.Transform.MoveTo(new Vector3(4f, 2f, 0f), 1f), o => o.Transform.Position, new Vector3(4f, 2f, 0f)),
        ["scale"] = new(o => o.Transform.ScaleTo(new Vector3(2f, 3f, 1f), 1f), o => o.Transform.LocalScale, new Vector3(2f, 3f, 1f)),
        ["uniform scale"] = new(o => o.Transform.ScaleTo(2f, 1f), o => o.Transform.LocalScale, new Vector3(2f)),
        ["shortest rotation"] = new(o => o.Transform.RotateTo(new Vector3(0f, 0f, 90f), 1f), o => o.Transform.LocalEulerAngles, new Vector3(0f, 0f, 90f)),
        ["full-turn rotation"] = new(o => o.Transform.RotateTo(new Vector3(0f, 0f, -360f), 1f, RotationMode.FullTurn), o => o.Transform.LocalEulerAngles, new Vector3(0f, 0f, -360f)),
        ["punch scale"] = new(o => o.Transform.PunchScale(new Vector3(0.5f), 1f, 2, 0.5f), o => o.Transform.LocalScale, Vector3.One),
        ["punch rotation"] = new(o => o.Transform.PunchRotation(new Vector3(0f, 0f, 30f), 1f, 2, 0.5f), o => o.Transform.LocalEulerAngles, Vector3.Zero),
        ["value"] = new(o => Tweens.To(() => o.Transform.LocalPosition.X, x => o.Transform.LocalPosition = new Vector3(x, 0f, 0f), 5f, 1f, o), o => o.Transform.LocalPosition, new Vector3(5f, 0f, 0f)),
        ["sequence"] = new(o => Tweens.Sequence().Append(o.Transform.ScaleTo(3f, 0.5f)).Append(o.Transform.ScaleTo(2f, 0.5f)), o => o.Transform.LocalScale, new Vector3(2f)),
        ["anchored position"] = new(o => Rect(o).MoveAnchoredTo(new Vector2(30f, -20f), 1f), o => new Vector3(Rect(o).AnchoredPosition, 0f), new Vector3(30f, -20f, 0f)),
        ["anchored y"] = new(o => Rect(o).MoveAnchoredYTo(24f, 1f), o => new Vector3(Rect(o).AnchoredPosition, 0f), new Vector3(0f, 24f, 0f)),
        ["fill amount"] = new(o => Component<Image>(o).FillTo(0.25f, 1f), o => new Vector3(Component<Image>(o).FillAmount), new Vector3(0.25f)),
        ["group alpha"] = new(o => Component<CanvasGroup>(o).FadeTo(0f, 1f), o => new Vector3(Component<CanvasGroup>(o).Alpha), Vector3.Zero),
    };

    private readonly SceneFixture fixture = new(frameTime: Frame);

    /// <summary>
    /// Built from the table's keys, so a new entry in Kinds is tested without further changes.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    public void Dispose() => fixture.Dispose();

    [Theory]
    [MemberData(nameof(KindNames))]
    public void At_time_scale_zero_an_unscaled_tween_plays_to_its_end_while_a_scaled_one_holds_still(string kindName)
    {
        var kind = Kinds[kindName];
        var scaledBox = new GameObject("scaled");
        var unscaledBox = new GameObject("unscaled");
        fixture.Runtime.Time.TimeScale = 0f;
        var scaled = kind.Start(scaledBox);
        var unscaled = kind.Start(unscaledBox).SetUnscaled();
        var before = kind.Read(unscaledBox);

        // Three frames are 0.375 s. After two or four frames the punches, with vibrato 2, would be
        // passing through their rest value, and the check for a change could fail.
        fixture.Step(3);
        Assert.NotEqual(before, kind.Read(unscaledBox));
        Assert.Equal(before, kind.Read(scaledBox));

        // Brings the unscaled tween to 8 frames, its full second.
        fixture.Step(5);
        Assert.True(unscaled.IsComplete);
        AssertNear(kind.End, kind.Read(unscaledBox));
        Assert.True(scaled.IsActive);
        Assert.Equal(before, kind.Read(scaledBox));

        fixture.Runtime.Time.TimeScale = 1f;
        // The scaled tween needs a full 8 frames from here, since none of the frozen frames
        // counted towards it.
        fixture.Step(8);
        Assert.True(scaled.IsComplete);
        AssertNear(kind.End, kind.Read(scaledBox));
    }

    [Fact]
    public void A_tween_without_an_ease_follows_OutQuad_and_runs_from_the_frame_it_was_made()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);

        fixture.Step(4);

        // Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75, where a linear tween would be at
        // 0.5. Losing the first frame would also change the value.
        Assert.Equal(0.75f, value, 5);
    }

    [Fact]
    public void Killing_stops_the_tween_where_it_stands_without_its_completion()
    {
        var box = new GameObject("box").Transform;
        var completions = 0;
        var tween = box.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        fixture.Step(4);

        tween.Kill();
        // A second Kill on a dead tween must do nothing.
        tween.Kill();
        fixture.Step(8);

        // Four of eight frames lead halfway from 1 to 3, and the eight frames after the kill add
        // nothing.
        Assert.Equal(new Vector3(2f), box.LocalScale);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Killing_by_target_stops_that_targets_tweens_and_a_game_object_stands_for_its_transform_and_components()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var host = a.AddComponent<Host>();
        var move = a.Transform.MoveTo(Vector3.One, 1f);
        var scale = a.Transform.ScaleTo(2f, 1f);
        var other = b.Transform.ScaleTo(2f, 1f);
        var counter = 0f;
        var onComponent = Tweens.To(() => counter, v => counter = v, 1f, 1f, host);

        // Kill returns the number of tweens it stopped: move and scale, but not the one that
        // targets the Host component on the same object.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(onComponent.IsActive);

        // Passing the game object reaches its components too. The count is 1 because the two
        // transform tweens are already dead.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(onComponent.IsActive);

        fixture.Step(8);
        Assert.True(other.IsComplete);
        // The kills came before the first step, so the scale never left 1.
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_quietly()
    {
        var box = new GameObject("box");
        var host = new GameObject("host").AddComponent<Host>();
        var completions = 0;
        var onTransform = box.Transform.ScaleTo(2f, 0.5f).OnComplete(() => completions++);
        var value = 0f;
        var onComponent = Tweens.To(() => value, v => value = v, 1f, 0.5f, host).OnComplete(() => completions++);
        fixture.Step();

        // Destroys a whole object in one case and only a component in the other; both tweens have
        // lost their target.
        GameObject.Destroy(box);
        GameObject.Destroy(host);
        fixture.Step(8);

        Assert.False(onTransform.IsActive);
        // Stopping this way is not completing, so IsComplete stays false and no callback runs.
        Assert.False(onTransform.IsComplete);
        Assert.False(onComponent.IsActive);
        Assert.Equal(0, completions);
        fixture.AssertNotLogged(LogLevel.Exception);
    }

    /// <summary>
    /// Odd yoyo passes, counted from 0, run backwards: at 1.25 s the value is 1 - 0.25 = 0.75, and
    /// at 11.25 s pass 11 gives the same. Two yoyo passes therefore end at 0 and three at 1. A loop
    /// count of -1 never completes.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Yoyo, 1.25, 0.75f, false)]
    [InlineData(3, LoopType.Yoyo, 2.25, 0.25f, false)]
    [InlineData(3, LoopType.Yoyo, 3.0, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 2.0, 0f, true)]
    [InlineData(2, LoopType.Restart, 1.25, 0.25f, false)]
    [InlineData(2, LoopType.Restart, 2.0, 1f, true)]
    [InlineData(-1, LoopType.Restart, 10.25, 0.25f, false)]
    [InlineData(-1, LoopType.Yoyo, 11.25, 0.75f, false)]
    public void Loops_restart_or_go_back_and_forth_and_complete_once_after_the_last_pass(int loops, LoopType loopType, double seconds, float expected, bool complete)
    {
        var value = 0f;
        var completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType).OnComplete(() => completions++);

        // The seconds are multiples of 0.125, so the division is exact and the cast drops nothing:
        // 1.25 s is 10 frames.
        fixture.Step((int)(seconds / Frame));
        // Four more frames after the end would reveal a second completion or a value that moves
        // on.
        fixture.Step(complete ? 4 : 0);

        Assert.Equal(expected, value, 5);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Tweening_the_anchored_y_leaves_the_x_to_others()
    {
        var rect = new GameObject("icon").AddComponent<RectTransform>();
        rect.MoveAnchoredYTo(40f, 1f).SetEase(Ease.Linear);
        fixture.Step(4);

        // Changes X in mid-tween; a tween that wrote the whole position would put X back to its
        // old value.
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 15f };
        fixture.Step(4);

        Assert.Equal(new Vector2(15f, 40f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        fixture.Step(2);
        Assert.Equal(0f, value);

        value = 4f;
        // Makes 1 s in all, 0.5 s past the delay: halfway from 4 to 10 is 7. A start value read at
        // creation would give 5.
        fixture.Step(6);

        Assert.Equal(7f, value, 5);
    }

    [Fact]
    public void Shortest_rotation_turns_the_short_way_round_and_full_turn_rotation_spins_through_every_angle()
    {
        var shortest = new GameObject("shortest").Transform;
        shortest.LocalEulerAngles = new Vector3(0f, 0f, 350f);
        // From 350 to 10 the short way is 20 degrees up through 360, so a quarter of the time
        // gives 355, and halfway the angle reads 0.
        shortest.RotateTo(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        var spinner = new GameObject("spinner").Transform;
        spinner.RotateTo(new Vector3(0f, 0f, -360f), 1f, RotationMode.FullTurn).SetEase(Ease.Linear);
        var still = new GameObject("still").Transform;
        // The same -360 target as the spinner but in the default mode: it is the orientation the
        // object already has, so nothing turns.
        still.RotateTo(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear);

        fixture.Step(2);
        Assert.Equal(355f, shortest.LocalEulerAngles.Z, 3);
        Assert.Equal(-90f, spinner.LocalEulerAngles.Z, 3);
        fixture.Step(2);
        Assert.Equal(0f, shortest.LocalEulerAngles.Z, 3);
        Assert.Equal(-180f, spinner.LocalEulerAngles.Z, 3);
        fixture.Step(4);

        Assert.Equal(10f, shortest.LocalEulerAngles.Z, 3);
        Assert.Equal(-360f, spinner.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, still.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_failing_callback_or_setter_is_logged_and_the_other_tweens_go_on()
    {
        fixture.ExpectLoggedException<InvalidOperationException>("callback failed");
        fixture.ExpectLoggedException<InvalidOperationException>("setter failed");
        var a = 0f;
        var b = 0f;
        var secondCompleted = false;
        var failing = Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("callback failed"));
        var second = Tweens.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => secondCompleted = true);
        // The setter throws on its first write. That stops this tween, so the message is logged
        // once and not on every frame.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter failed"), 1f, 1f);

        fixture.Step(2);

        // The tween counts as complete although its completion callback threw.
        Assert.True(failing.IsComplete);
        Assert.True(second.IsComplete);
        Assert.True(secondCompleted);
        Assert.False(broken.IsActive);
        Assert.Single(fixture.Log, e => e.Level == LogLevel.Exception && e.Message.Contains("setter failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete_or_to_be_killed()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var journal = new List<string>();
        // With scaled time frozen, the killed tween can't progress, so only Kill can release the
        // routine waiting for it.
        fixture.Runtime.Time.TimeScale = 0f;
        var value = 0f;
        var completing = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetUnscaled();
        var killed = Tweens.To(() => value, _ => { }, 1f, 5f);
        host.StartRoutine(WaitFor(completing, "completed", journal));
        host.StartRoutine(WaitFor(killed, "killed", journal));

        fixture.Step(4);
        Assert.True(completing.IsComplete);
        // The tween completes on the fourth frame, but its waiting routine only goes on during the
        // next one.
        Assert.Empty(journal);
        fixture.Step();
        Assert.Equal(new[] { "completed" }, journal);

        killed.Kill();
        fixture.Step();
        Assert.Equal(new[] { "completed", "killed" }, journal);
    }

    /// <summary>
    /// Adds the label once the wait is over; it does not tell completion from a kill, so the
    /// caller's label has to say which one is expected.
    /// </summary>
    private static IEnumerator WaitFor(Tween tween, string label, List<string> journal)
    {
        yield return tween.WaitForCompletion();
        journal.Add(label);
    }

    /// <summary>
    /// Allows a distance of 0.001, since rotations and other computed values need not land on
    /// exactly the same floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }

    private static RectTransform Rect(GameObject gameObject) => Component<RectTransform>(gameObject);

    /// <summary>
    /// Returns the component already there, or adds one on first use. Start and Read in the Kinds
    /// table thus work on the same component; adding one on each call would make Read look at an
    /// untouched one.
    /// </summary>
    private static T Component<T>(GameObject gameObject)
        where T : Component, new() => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    /// <summary>
    /// Start begins the tween on a given object, Read gives the value it drives, and End is what
    /// Read must return, within AssertNear's tolerance, once the tween is done.
    /// </summary>
    private sealed record Kind(Func<GameObject, Tween> Start, Func<GameObject, Vector3> Read, Vector3 End);

    /// <summary>
    /// Has no behaviour of its own; it serves as a component to target with tweens and to start
    /// routines on.
    /// </summary>
    private sealed class Host : Component
    {
    }
}
