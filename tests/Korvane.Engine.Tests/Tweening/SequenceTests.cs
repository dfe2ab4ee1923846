/*
 * Tests sequences, which place tweens, waits and callbacks on one timeline. Each test builds a
 * sequence, steps the fixture by whole frames and then reads values, states or the journal, where
 * Note records a label with the scaled clock time. The cases cover layout, looping, captured start
 * values, clocks, killing, destroyed targets and failing callbacks. Frame counts and durations are
 * tied together, so changing Frame or a duration means working out the expected numbers again.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    // Binary-exact frames: 8 frames are one second.
    private const float Frame = 0.125f;

    private readonly SceneFixture fixture = new(frameTime: Frame);
    private readonly List<string> journal = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Append_join_interval_and_callbacks_are_laid_out_on_one_timeline()
    {
        var a = 0f;
        var b = 0f;
        var c = 0f;
        // Join starts b together with a at 0. The first callback falls at 0.5, where a ends, the
        // wait runs to 1, and c plays from 1 to 1.25, ten frames in all.
        var sequence = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .Join(Linear(() => b, v => b = v, 1f, 0.25f))
            .AppendCallback(() => Note("first"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("second"))
            .Append(Linear(() => c, v => c = v, 1f, 0.25f))
            .OnComplete(() => Note("done"));

        fixture.Step(2);
        // After 0.25 s a is halfway, the shorter b has finished and c has not begun.
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));

        fixture.Step(8);

        Assert.Equal(new[] { "first@0.5", "second@1", "done@1.25" }, journal);
        Assert.True(sequence.IsComplete);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void An_endless_sequence_replays_from_the_start_values_captured_on_its_first_pass()
    {
        var box = new GameObject("box").Transform;
        var passes = 0;
        Tweens.Sequence()
            .Append(box.ScaleTo(2f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(box.ScaleTo(3f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++)
            .SetLoops(-1);

        // A pass takes 2.5 s, or 20 frames, so frame 24 is 0.5 s into the second pass, halfway
        // from 1 to 2.
        fixture.Step(24);
        Assert.Equal(1, passes);
        Assert.Equal(1.5f, box.LocalScale.X, 5);

        // Someone else changes the scale during the wait: the last step still starts from the 2 it read on the first pass.
        fixture.Step(6);
        box.LocalScale = new Vector3(10f);
        // Now 2 s into the second pass, halfway through the last step: from 2 to 3 that is 2.5,
        // while a start read again from the 10 would give 6.5.
        fixture.Step(6);

        Assert.Equal(2.5f, box.LocalScale.X, 5);
    }

    [Fact]
    public void A_restarting_sequence_of_joined_loops_and_punches_plays_every_pass_alike()
    {
        var chest = new GameObject("chest").Transform;
        // One pass is 0.25 + 0.5 + 0.5 + 0.5 = 1.75 s, the 14 frames of both loops below. The
        // joined yoyo takes twice 0.25 s and so fills its 0.5 s step exactly. Scale and angle are
        // back at their start when the pass ends.
        Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(chest.ScaleTo(new Vector3(1.2f, 0.8f, 1f), 0.5f))
            .Join(chest.RotateTo(new Vector3(0f, 0f, 8f), 0.25f).SetLoops(2, LoopType.Yoyo))
            .Append(chest.ScaleTo(1f, 0.5f).SetEase(Ease.InQuad))
            .Append(chest.PunchRotation(new Vector3(0f, 0f, 6f), 0.5f, 3, 0.5f))
            .SetLoops(-1);

        var firstPass = new List<(Vector3 Scale, float Angle)>();
        for (var i = 0; i < 14; i++)
        {
            fixture.Step();
            firstPass.Add((chest.LocalScale, chest.LocalEulerAngles.Z));
        }

        for (var i = 0; i < 14; i++)
        {
            fixture.Step();
            Assert.True(Vector3.Distance(firstPass[i].Scale, chest.LocalScale) < 1e-4f, $"Frame {i}: scale {chest.LocalScale}, first pass {firstPass[i].Scale}.");
            Assert.Equal(firstPass[i].Angle, chest.LocalEulerAngles.Z, 3);
        }
    }

    [Fact]
    public void Tweens_in_a_sequence_read_their_start_values_when_the_timeline_reaches_them()
    {
        var value = 0f;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(() => value, v => value = v, 10f, 1f));
        fixture.Step(2);

        // Set at 0.25 s, before the tween's turn at 0.5 s. At 1 s it is halfway from 4 to 10,
        // which is 7; a start of 0 would give 5.
        value = 4f;
        fixture.Step(6);

        Assert.Equal(7f, value, 5);
    }

    [Fact]
    public void The_sequence_clock_drives_the_tweens_inside_it()
    {
        fixture.Runtime.Time.TimeScale = 0f;
        var camera = new GameObject("camera").Transform;
        var wagon = new GameObject("wagon").Transform;
        var unscaled = Tweens.Sequence().Append(camera.MoveTo(new Vector3(5f, 0f, 0f), 0.5f)).SetUnscaled();
        // SetUnscaled on the member does not help: the sequence around it runs on scaled time,
        // which stands still here.
        var scaled = Tweens.Sequence().Append(wagon.ScaleTo(2f, 0.5f).SetUnscaled());

        fixture.Step(4);

        Assert.True(unscaled.IsComplete);
        Assert.Equal(new Vector3(5f, 0f, 0f), camera.Position);
        Assert.True(scaled.IsActive);
        Assert.Equal(Vector3.One, wagon.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_skips_its_callbacks()
    {
        var box = new GameObject("box").Transform;
        var scale = box.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        var sequence = Tweens.Sequence()
            .Append(scale)
            .AppendCallback(() => Note("callback"))
            .OnComplete(() => Note("done"));
        fixture.Step(4);

        // A member cannot be killed on its own, and killing by target neither counts nor stops it;
        // only the sequence can be killed.
        Assert.Throws<InvalidOperationException>(scale.Kill);
        Assert.Equal(0, Tweens.Kill(box));
        sequence.Kill();
        fixture.Step(8);

        Assert.False(scale.IsActive);
        // Four frames took the scale halfway from 1 to 2, and it stays there.
        Assert.Equal(new Vector3(1.5f), box.LocalScale);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_sequence_stops_quietly_with_its_own_target_but_plays_on_past_a_destroyed_member_target()
    {
        var owner = new GameObject("owner");
        var icon = new GameObject("icon");
        // This sequence has owner as its own target, while flight has none and only its member
        // tween targets icon.
        var owned = Tweens.Sequence().AppendInterval(1f).OnComplete(() => Note("owned")).SetTarget(owner);
        var flight = Tweens.Sequence()
            .Append(icon.Transform.MoveTo(Vector3.One, 0.5f))
            .AppendInterval(0.5f)
            .OnComplete(() => Note("flight"));
        fixture.Step();

        GameObject.Destroy(owner);
        GameObject.Destroy(icon);
        fixture.Step(8);

        Assert.False(owned.IsActive);
        Assert.True(flight.IsComplete);
        // The destroyed icon's step keeps its 0.5 s on the timeline, so flight still completes at
        // 1 s. The missing "owned" entry shows that a lost target skips the completion callback.
        Assert.Equal(new[] { "flight@1" }, journal);
        fixture.AssertNotLogged(LogLevel.Exception);
    }

    [Fact]
    public void Only_fresh_tweens_join_a_sequence_and_timing_is_fixed_once_playing()
    {
        var value = 0f;
        var endless = Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1);
        // The tween is fresh, so it is the endless looping that gets it refused.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(endless));

        var playing = Tweens.To(() => value, v => value = v, 1f, 1f);
        var joined = Tweens.To(() => value, v => value = v, 1f, 1f);
        var sequence = Tweens.Sequence().Append(joined);
        // One step sets both playing and sequence going, which fixes their timing for the checks
        // that follow.
        fixture.Step();

        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(playing));
        // A tween that already belongs to one sequence cannot be added to another.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(joined));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => playing.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().SetLoops(-1, LoopType.Yoyo));
    }

    [Fact]
    public void A_failing_sequence_callback_is_logged_and_the_sequence_plays_on()
    {
        fixture.ExpectLoggedException<InvalidOperationException>("step failed");
        // The callback stands at time 0 and throws at once; the wait behind it must still run its
        // two frames to 0.25 s.
        var sequence = Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("step failed"))
            .AppendInterval(0.25f)
            .OnComplete(() => Note("done"));

        fixture.Step(2);

        Assert.True(sequence.IsComplete);
        Assert.Equal(new[] { "done@0.25" }, journal);
        fixture.AssertLogged(LogLevel.Exception, "step failed");
    }

    /// <summary>
    /// Sets a linear ease so that half the time means half the value; the default ease would be at
    /// 0.75 there.
    /// </summary>
    private static ValueTween<float> Linear(Func<float> getter, Action<float> setter, float end, float duration = 0.5f) =>
        Tweens.To(getter, setter, end, duration).SetEase(Ease.Linear);

    private void Note(string label) => journal.Add(FormattableString.Invariant($"{label}@{fixture.Runtime.Time.Time}"));
}
