/*
 * Steps one AnimationState by hand and checks when its entries start, mix, raise events, complete
 * and end. The constructor's handler and Watch write what happens into one journal, stamped with
 * the clock that Run advances, so a test can compare exact text and order. A test whose journal
 * needs an entry's start or completion wraps it in Watch before running. xUnit builds a new
 * instance for each case, so state, journal and clock start fresh every time.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

/// <summary>Tracks, queues, the delay rule and callbacks of the animation state, stepped by hand in 1/16 s.</summary>
public sealed class AnimationStateTests
{
    /// <summary>
    /// A sixteenth is a power of two, so adding it up in floats stays exact and times can be
    /// compared as text. 0.0625 also just fits the four decimals the journal prints.
    /// </summary>
    private const float Step = 1f / 16f;
    private const int AttackTrack = 1;

    private readonly SkeletonData data = TestRig.Load();
    private readonly AnimationState state;
    private readonly List<string> journal = new();
    /// <summary>
    /// Advanced by Run alone; a direct state.Update leaves it behind the track's own time.
    /// </summary>
    private float clock;

    public AnimationStateTests()
    {
        state = new AnimationState(data);
        // Subscribed before a test's own handlers, so an event is in the journal before one of
        // them clears the track or throws. It hears clip events of unwatched entries too.
        state.EventRaised += (entry, e) => journal.Add($"{clock:0.####} {e.Name} {entry.Animation.Name}");
    }

    private AnimationClip Clip(string name) => data.FindAnimation(name)!;

    /// <summary>
    /// Returns the entry so the call can wrap SetAnimation or QueueAnimation. Both leave the start
    /// to a later update, so the handlers are in place before Started is raised.
    /// </summary>
    private TrackEntry Watch(TrackEntry entry)
    {
        entry.Started += e => journal.Add($"{clock:0.####} start {e.Animation.Name}");
        entry.Completed += e => journal.Add($"{clock:0.####} complete {e.Animation.Name}");
        return entry;
    }

    private void Run(float seconds, float step = Step)
    {
        // The 1e-6 margin keeps float rounding from adding a step: 0.3125 s takes five steps of
        // 0.0625. A length that is no whole number of steps runs on to the end of the last one.
        for (var elapsed = 0f; elapsed < seconds - 1e-6f; elapsed += step)
        {
            // The clock moves first, so what Update raises is stamped with the time at the end of
            // the step.
            clock += step;
            state.Update(step);
        }
    }

    /// <summary>
    /// No update runs here: SetMix itself settles the delay. With shoot's 0.5 s, a delay of -0.125
    /// and a mix of 0.125 give 0.5 - 0.125 - 0.125 = 0.25, while a mix of 0.75 would give -0.25 and
    /// is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.125f, 0.75f)] // a positive delay is kept whatever the mix
    [InlineData(0f, 0.125f, 0.375f)] // previous duration - mix
    [InlineData(0f, 0f, 0.5f)] // no mix: right at the end
    [InlineData(-0.125f, 0.125f, 0.25f)] // a negative delay moves it earlier still
    [InlineData(0f, 0.75f, 0f)] // a mix longer than the previous play: never below 0
    public void The_delay_of_a_queued_entry_follows_its_mix_by_the_delay_rule(float givenDelay, float mix, float expectedDelay)
    {
        state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        var next = state.QueueAnimation(AttackTrack, Clip("shoot"), loop: false, givenDelay);

        next.SetMix(mix);

        Assert.Equal(expectedDelay, next.Delay, 5);
    }

    /// <summary>
    /// The settled delay of 0.25 is positive, so if it replaced the given 0, the next SetMix would
    /// keep it as it is instead of reaching 0.375.
    /// </summary>
    [Fact]
    public void Setting_the_mix_again_recomputes_the_delay_from_the_delay_given_at_queueing()
    {
        state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        var next = state.QueueAnimation(AttackTrack, Clip("reload"), loop: false, delay: 0f);
        Assert.Equal(0.5f - 0.25f, next.Delay, 5); // the data's default mix at first

        next.SetMix(0.125f);
        Assert.Equal(0.375f, next.Delay, 5);
        next.SetMix(0f);
        Assert.Equal(0.5f, next.Delay, 5);
    }

    [Fact]
    public void A_positive_delay_counts_from_the_start_of_the_previous_entry_not_its_end()
    {
        Watch(state.SetAnimation(AttackTrack, Clip("shoot"), loop: false));
        var second = Watch(state.QueueAnimation(AttackTrack, Clip("shoot"), loop: false, delay: 0.75f));
        second.SetMix(0.125f);

        Run(1.5f);

        Assert.Contains("0.0625 start shoot", journal); // set entries start at the first update, at track time 0
        Assert.Contains("0.5 complete shoot", journal);
        Assert.Contains("0.75 start shoot", journal); // 0.75 s after the first one started, not after it ended
        Assert.Equal(0.75f, second.Delay);
    }

    /// <summary>
    /// Reload starts at 0.5 - 0.125 = 0.375 s, so its mix ends just as shoot completes at 0.5 s.
    /// Shoot still raises its clack at 0.4375 s while it is being mixed out.
    /// </summary>
    [Fact]
    public void With_delay_zero_the_next_entry_mixes_in_over_the_end_of_the_previous_one_and_is_at_full_weight_when_it_completes()
    {
        var first = Watch(state.SetAnimation(AttackTrack, Clip("shoot"), loop: false));
        var reload = Watch(state.QueueAnimation(AttackTrack, Clip("reload"), loop: false, delay: 0f));
        reload.SetMix(0.125f);
        float? weightWhenFirstCompleted = null;
        // Read inside the callback, because the mix is already over and MixingFrom cleared by the
        // time Run returns.
        first.Completed += _ => weightWhenFirstCompleted = reload.MixWeight;

        Run(0.3125f);
        Assert.Same(first, state.GetCurrent(AttackTrack));
        Run(Step);
        Assert.Same(reload, state.GetCurrent(AttackTrack)); // 0.375 s after the first started
        Assert.Same(first, reload.MixingFrom);

        Run(0.125f);

        Assert.Equal(1f, weightWhenFirstCompleted);
        Assert.Null(reload.MixingFrom);
        Assert.True(first.IsEnded);
        Assert.Equal(
            new[] { "0.0625 start shoot", "0.125 shot shoot", "0.375 shot shoot", "0.375 start reload", "0.4375 clack shoot", "0.5 complete shoot" },
            journal);
    }

    [Fact]
    public void An_entry_queued_on_an_empty_track_starts_at_the_next_update_whatever_its_delay()
    {
        var entry = Watch(state.QueueAnimation(AttackTrack, Clip("aim"), loop: false, delay: 0.5f));

        Run(Step);

        Assert.Equal(0f, entry.Delay);
        Assert.Null(entry.Previous);
        Assert.Equal(new[] { "0.0625 start aim" }, journal);
    }

    /// <summary>
    /// Shoot ended at 0.5 s but is still the track's entry at 2 s, so the queued start time is long
    /// past. The new entry's track time must be one step, not the time it is overdue.
    /// </summary>
    [Fact]
    public void An_entry_queued_after_its_start_time_has_passed_starts_now_instead_of_in_the_past()
    {
        state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        Run(2f);
        // The first shoot is unwatched, but its shots and clack were journalled all the same.
        journal.Clear();

        var late = Watch(state.QueueAnimation(AttackTrack, Clip("shoot"), loop: false, delay: 0f));
        Run(Step);

        Assert.Same(late, state.GetCurrent(AttackTrack));
        Assert.Equal(Step, late.TrackTime);
        Assert.Equal(new[] { "2.0625 start shoot" }, journal);
    }

    [Fact]
    public void Events_come_on_time_with_their_entry_and_only_for_the_times_a_step_passes()
    {
        var shoot = state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        var seen = new List<TrackEntry>();
        state.EventRaised += (entry, _) => seen.Add(entry);

        Run(0.125f);
        Assert.Equal(new[] { "0.125 shot shoot" }, journal);
        Run(1f);

        Assert.Equal(new[] { "0.125 shot shoot", "0.375 shot shoot", "0.4375 clack shoot" }, journal);
        Assert.All(seen, entry => Assert.Same(shoot, entry));
    }

    /// <summary>
    /// One step covers several events, so they share a stamp and the list order alone proves their
    /// sequence. The first step of 0.3125 s passes a loop's end and also raises the start event of
    /// the next round.
    /// </summary>
    [Fact]
    public void A_long_step_over_a_loop_boundary_raises_every_event_and_completion_in_order()
    {
        Watch(state.SetAnimation(0, Clip("tick"), loop: true));

        Run(0.3125f, step: 0.3125f);
        Run(0.25f, step: 0.25f);

        Assert.Equal(
            new[]
            {
                "0.3125 start tick", "0.3125 tick-start tick", "0.3125 tick-middle tick", "0.3125 complete tick", "0.3125 tick-start tick",
                "0.5625 tick-middle tick", "0.5625 complete tick", "0.5625 tick-start tick",
            },
            journal);
    }

    /// <summary>
    /// The delay of 0.75 is shoot's 0.5 s plus a pause of 0.25 s. The second entry's lines are the
    /// first's moved by 0.75, for example the shot at 0.125 and 0.875, except that a set entry's
    /// start is stamped at the end of its first step.
    /// </summary>
    [Fact]
    public void Queued_entries_play_one_after_another_and_each_raises_start_events_and_completion()
    {
        var first = Watch(state.SetAnimation(AttackTrack, Clip("shoot"), loop: false));
        first.SetMix(0.125f);
        var second = Watch(state.QueueAnimation(AttackTrack, Clip("shoot"), loop: false, delay: 0.5f + 0.25f));
        second.SetMix(0.125f);

        Run(1.5f);

        Assert.Equal(
            new[]
            {
                "0.0625 start shoot", "0.125 shot shoot", "0.375 shot shoot", "0.4375 clack shoot", "0.5 complete shoot",
                "0.75 start shoot", "0.875 shot shoot", "1.125 shot shoot", "1.1875 clack shoot", "1.25 complete shoot",
            },
            journal);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void A_callback_may_drop_what_is_queued_and_queue_something_else()
    {
        var first = state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        var dropped = Watch(state.QueueAnimation(AttackTrack, Clip("shoot"), loop: false, delay: 0.75f));
        TrackEntry? reload = null;
        state.EventRaised += (entry, e) =>
        {
            // Shoot has a second shot at 0.375 s, raised before reload starts; without the null
            // check it would drop the reload queued by the first.
            if (e.Name == "shot" && reload is null)
            {
                state.DropQueued(entry);
                reload = Watch(state.QueueAnimation(AttackTrack, Clip("reload"), loop: false, delay: 0f));
                reload.SetMix(0.125f);
            }
        };

        Run(2f);

        Assert.True(dropped.IsEnded);
        Assert.False(dropped.HasStarted);
        Assert.Same(first, reload!.Previous);
        Assert.Contains("0.375 start reload", journal);
        Assert.Contains("1.125 complete reload", journal); // 0.375 + 0.75
        Assert.DoesNotContain(journal, line => line.EndsWith("start shoot", StringComparison.Ordinal) && !line.StartsWith("0.0625", StringComparison.Ordinal));
    }

    /// <summary>
    /// Completion comes in the step that ends at 0.5 s. The entry set there waits for the following
    /// update instead of starting within the same one, hence its start at 0.5625.
    /// </summary>
    [Fact]
    public void A_completion_callback_may_set_the_next_animation_which_then_starts_at_the_next_update()
    {
        var shoot = state.SetAnimation(0, Clip("shoot"), loop: false);
        TrackEntry? idle = null;
        shoot.Completed += _ => idle = Watch(state.SetAnimation(0, Clip("idle"), loop: true));

        Run(0.5f);
        Assert.NotNull(idle);
        Assert.False(idle.HasStarted);
        Run(Step);

        Assert.Same(idle, state.GetCurrent(0));
        Assert.Equal(new[] { "0.125 shot shoot", "0.375 shot shoot", "0.4375 clack shoot", "0.5625 start idle" }, journal);
    }

    /// <summary>
    /// The single step of 0.5 s passes two shots and a clack. Clearing on the first shot must hold
    /// back the other two, although their times lie within the same step.
    /// </summary>
    [Fact]
    public void Clearing_a_track_from_a_callback_silences_the_rest_of_that_update()
    {
        state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        state.EventRaised += (_, e) =>
        {
            if (e.Name == "shot")
            {
                state.ClearTrack(AttackTrack);
            }
        };

        Run(0.5f, step: 0.5f);

        Assert.Equal(new[] { "0.5 shot shoot" }, journal);
        Assert.Null(state.GetCurrent(AttackTrack));
    }

    /// <summary>
    /// Both entries count as ended, but the queued one never started: IsEnded alone does not tell
    /// that an entry has played.
    /// </summary>
    [Fact]
    public void Clearing_a_track_drops_its_queue_and_raises_nothing_more()
    {
        var shoot = Watch(state.SetAnimation(AttackTrack, Clip("shoot"), loop: false));
        var queued = Watch(state.QueueAnimation(AttackTrack, Clip("reload"), loop: false, delay: 0f));
        Run(Step);

        state.ClearTrack(AttackTrack);
        Run(2f);

        Assert.Null(state.GetCurrent(AttackTrack));
        Assert.True(shoot.IsEnded);
        Assert.True(queued.IsEnded);
        Assert.False(queued.HasStarted);
        Assert.Equal(new[] { "0.0625 start shoot" }, journal);
    }

    /// <summary>
    /// The inner Update throws, and the exception leaves through the handler and the outer Update.
    /// Turning reenter off then lets the same state run on.
    /// </summary>
    [Fact]
    public void Updating_from_inside_a_callback_is_refused()
    {
        state.SetAnimation(0, Clip("tick"), loop: true);
        var reenter = true;
        state.EventRaised += (_, _) =>
        {
            if (reenter)
            {
                state.Update(Step);
            }
        };

        var error = Assert.Throws<InvalidOperationException>(() => state.Update(Step));

        Assert.Contains("inside its own callbacks", error.Message, StringComparison.Ordinal);
        reenter = false;
        journal.Clear();
        Run(0.125f);
        Assert.Equal(new[] { "0.0625 tick-middle tick" }, journal); // the state stays usable (the clock here lags the track by one step)
    }

    [Theory]
    [InlineData(null, "idle", 0f)] // nothing before: no mix
    [InlineData("idle", "run", 0.125f)] // the pair's own mix
    [InlineData("run", "idle", 0.25f)] // the data's default
    public void Setting_an_animation_takes_the_mix_of_the_data(string? before, string after, float expectedMix)
    {
        if (before is not null)
        {
            state.SetAnimation(0, Clip(before), loop: true);
            // Lets the first animation start, so the second has something to mix from.
            state.Update(Step);
        }

        var entry = state.SetAnimation(0, Clip(after), loop: true);

        Assert.Equal(expectedMix, entry.MixDuration);
    }

    /// <summary>
    /// The empty entry's weight is the time since it was set over its mix: 0.125 / 0.25 = 0.5. At
    /// full weight it ends and takes itself off the track.
    /// </summary>
    [Fact]
    public void The_empty_animation_fades_the_track_out_and_leaves_it_empty()
    {
        state.SetAnimation(AttackTrack, Clip("aim"), loop: false);
        Run(0.5f);

        var empty = state.SetEmptyAnimation(AttackTrack, 0.25f);
        Run(0.125f);
        Assert.Same(empty, state.GetCurrent(AttackTrack));
        Assert.Equal(0.5f, empty.MixWeight);
        Run(0.125f);

        Assert.Null(state.GetCurrent(AttackTrack));
        Assert.True(empty.IsEnded);
    }

    /// <summary>
    /// The clip has a name this skeleton also knows, so the refusal rests on which loaded data it
    /// came from, not on the name.
    /// </summary>
    [Fact]
    public void An_animation_of_another_skeleton_is_refused()
    {
        var other = TestRig.Load();

        var error = Assert.Throws<InvalidOperationException>(() => state.SetAnimation(0, other.FindAnimation("idle")!, loop: true));

        Assert.Contains("does not belong", error.Message, StringComparison.Ordinal);
    }
}
