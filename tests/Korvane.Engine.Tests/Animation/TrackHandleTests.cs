/*
 * Checks the pooling of track entries in AnimationState: which plays give their entry back for
 * reuse, and what a stale TrackHandle can still do. Play and Queue return handles, so their
 * entries can be recycled, while an entry obtained as an object, from SetAnimation or through
 * Previous, must stay out of the pool. Tests drive the state by hand with Update, and start
 * callbacks capture the entry objects so that identity can be compared. The last test measures
 * that replaying through handles allocates no memory.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

/// <summary>Entries played through handles are reused once they end; a handle of the old play must never reach the new one.</summary>
public sealed class TrackHandleTests
{
    /// <summary>
    /// One sixteenth of a second, the step on which the rig's key times fall exactly.
    /// </summary>
    private const float Step = 1f / 16f;
    private const int AttackTrack = 1;

    private readonly SkeletonData data = TestRig.Load();
    private readonly AnimationState state;

    public TrackHandleTests()
    {
        state = new AnimationState(data);
    }

    private AnimationClip Clip(string name) => data.FindAnimation(name)!;

    /// <summary>Plays a clip, captures the entry its start callback receives, then clears it so that its entry goes back to the pool.</summary>
    private (TrackHandle Handle, TrackEntry Entry) PlayAndEnd(string clip)
    {
        TrackEntry? seen = null;
        var handle = state.Play(AttackTrack, Clip(clip), loop: false);
        // Subscribing after Play is early enough, because Started is raised by the Update that
        // follows.
        handle.Started += e => seen = e;
        state.Update(Step);
        state.ClearTrack(AttackTrack);
        // The cleared entry needs this further update before the next Play can pick it up.
        state.Update(Step);
        return (handle, seen!);
    }

    [Fact]
    public void A_handle_kept_after_its_entry_was_reused_reads_as_ended_and_does_not_reach_the_new_play()
    {
        var (old, oldEntry) = PlayAndEnd("shoot");

        var completions = 0;
        TrackEntry? newEntry = null;
        void Completed(TrackEntry e) => completions++;
        var fresh = state.Play(AttackTrack, Clip("reload"), loop: false);
        fresh.Started += e => newEntry = e;
        fresh.Completed += Completed;
        state.Update(Step);

        Assert.Same(oldEntry, newEntry); // the object was reused, so only the generation tells the plays apart
        Assert.True(old.IsEnded);
        Assert.Null(old.Animation);
        Assert.False(old.Is(newEntry));
        Assert.True(fresh.Is(newEntry));
        Assert.NotEqual(old, fresh);
        Assert.NotEqual(old, state.GetCurrentHandle(AttackTrack));
        // A stale handle refuses calls that would add or change something, but removing a handler
        // and DropQueued below pass without effect.
        Assert.Throws<InvalidOperationException>(() => old.Completed += Completed);
        Assert.Throws<InvalidOperationException>(() => old.SetMix(0.25f));

        // Dropping a handler through the old handle leaves the new play's handler alone.
        old.Completed -= Completed;
        state.DropQueued(old);
        // Reload lasts 0.75 s and does not loop, so one more second carries it past its end
        // exactly once. A count of 0 would mean the old handle had removed the new play's handler.
        state.Update(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_entry_handed_out_as_itself_is_never_reused()
    {
        TrackEntry? seen = null;
        // SetAnimation returns the entry itself, which the caller may keep, so it must not be
        // recycled even after it ends.
        var held = state.SetAnimation(AttackTrack, Clip("shoot"), loop: false);
        state.Update(Step);
        state.ClearTrack(AttackTrack);
        state.Update(Step);

        state.Play(AttackTrack, Clip("reload"), loop: false).Started += e => seen = e;
        state.Update(Step);

        Assert.NotSame(held, seen);
        Assert.True(held.IsEnded);
        Assert.Same(Clip("shoot"), held.Animation);
    }

    [Fact]
    public void An_ended_entry_reached_as_itself_before_it_went_back_to_the_pool_is_not_reused()
    {
        TrackEntry? second = null;
        var first = state.Play(AttackTrack, Clip("shoot"), loop: false);
        state.Queue(AttackTrack, Clip("reload"), loop: false, delay: 0f).Started += e => second = e;
        TrackEntry? held = null;
        // Shoot ends after 8 steps and the default mix adds 4, so 32 steps leave ample room. The
        // bound stops the loop if the entry does not end.
        for (var i = 0; i < 32 && held is null; i++)
        {
            state.Update(Step);
            if (first.IsEnded)
            {
                // Read in the same step in which the first play ends, since the next Update could
                // already return its entry to the pool. Reload has started by then, so second is
                // set.
                held = second!.Previous;
            }
        }

        TrackEntry? seen = null;
        state.Update(Step);
        state.Play(AttackTrack, Clip("reload"), loop: false).Started += e => seen = e;
        state.Update(Step);

        Assert.NotNull(held);
        Assert.NotSame(held, seen);
        Assert.True(held.IsEnded);
        Assert.Same(Clip("shoot"), held.Animation);
    }

    [Fact]
    public void Replaying_through_handles_allocates_nothing_once_the_pool_is_filled()
    {
        // One full cycle: 24 steps make 1.5 s, enough for shoot and reload (0.5 + 0.75 = 1.25 s),
        // and 4 more cover the 0.125 s fade to empty. It attaches no handlers, because a delegate
        // would itself allocate and spoil the measurement.
        void Round()
        {
            state.Play(AttackTrack, Clip("shoot"), loop: false);
            state.Queue(AttackTrack, Clip("reload"), loop: false, delay: 0f);
            for (var i = 0; i < 24; i++)
            {
                state.Update(Step);
            }

            state.PlayEmpty(AttackTrack, 0.125f);
            for (var i = 0; i < 4; i++)
            {
                state.Update(Step);
            }
        }

        // Warm-up rounds fill the pool and let internal storage grow before counting starts.
        for (var i = 0; i < 4; i++)
        {
            Round();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 16; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
