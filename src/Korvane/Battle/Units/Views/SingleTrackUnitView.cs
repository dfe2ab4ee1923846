using Korvane.Engine.Animation;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// What the tank and drone views share: everything plays on one track, an attack sequence is a
/// run of attack plays a cooldown apart, and the sequence's last entry is remembered so that its
/// completion starts the final cooldown. An interruption lets the current play finish and drops
/// the queued ones.
/// </summary>
public abstract class SingleTrackUnitView : UnitSkeletonView
{
    public const int MainTrack = 0;

    private readonly Action<TrackEntry> attackEntryCompletedHandler;
    private TrackHandle attackTrackEntry;

    protected SingleTrackUnitView()
    {
        attackEntryCompletedHandler = HandleAttackEntryComplete;
    }

    /// <summary>The attack animation, resolved when the view initializes.</summary>
    protected AnimationClip? AttackClip { get; set; }

    /// <summary>Forgets the attack playback without clearing the track.</summary>
    protected sealed override void OnViewDisabled() => ForgetPlayback();

    protected sealed override void StopPlaybackForDeath() => StopAttackPlayback();

    protected sealed override void ForgetPlayback()
    {
        ForgetEntry();
        ResetPlayback();
    }

    protected sealed override void OnAttackSequenceInterrupted(UnitActor unit)
    {
        if (!AttackSequencePlaying)
        {
            throw new InvalidOperationException(Owner + " received an interruption without an active attack.");
        }

        var state = State;
        var current = state.GetCurrentHandle(MainTrack);
        if (current.IsEnded || !ReferenceEquals(current.Animation, AttackClip))
        {
            throw new InvalidOperationException(Owner + " cannot finish an interrupted attack without an active attack animation.");
        }

        state.DropQueued(current);
        if (current != attackTrackEntry)
        {
            ForgetEntry();
            TrackLastEntry(current);
        }

        FinishingInterruptedAttack = true;
    }

    /// <summary>
    /// Queues after <paramref name="first"/> enough further attack plays for the magazine, each a
    /// cooldown after the previous one ends, and starts the sequence's playback.
    /// </summary>
    protected void PlayAttackSequence(AnimationState state, TrackHandle first, int shotsBeforeReload, int shotsPerPlay, float attackCooldown)
    {
        var attack = AttackClip ?? throw new InvalidOperationException(Owner + " has no attack animation.");
        var last = first;
        var plays = (int)MathF.Ceiling((float)shotsBeforeReload / shotsPerPlay);
        for (var i = 1; i < plays; i++)
        {
            last = state.Queue(MainTrack, attack, loop: false, delay: attack.Duration + attackCooldown);
        }

        TrackLastEntry(last);
        BeginPlayback(attackCooldown);
    }

    /// <summary>Forgets the playback and empties the track.</summary>
    protected void StopAttackPlayback()
    {
        ForgetPlayback();
        State.ClearTrack(MainTrack);
    }

    /// <summary>The sequence's last entry completed, before the final cooldown starts.</summary>
    protected virtual void OnLastAttackEntryCompleted()
    {
    }

    /// <summary>Adds the named skin of <paramref name="skeleton"/>; <paramref name="kind"/> names the unit in the messages ("Tank", "Drone").</summary>
    protected static void AddRequiredSkin(Skin combined, SkeletonData skeleton, string? name, string role, string kind)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidOperationException(kind + " appearance requires a non-empty " + role + " skin name.");
        }

        combined.AddSkin(skeleton.FindSkin(name)
            ?? throw new InvalidOperationException(kind + " skeleton does not contain required " + role + " skin '" + name + "'."));
    }

    private void TrackLastEntry(TrackHandle entry)
    {
        attackTrackEntry = entry;
        entry.Completed += attackEntryCompletedHandler;
    }

    private void HandleAttackEntryComplete(TrackEntry entry)
    {
        if (!attackTrackEntry.Is(entry))
        {
            return;
        }

        ForgetEntry();
        OnLastAttackEntryCompleted();
        WaitForCooldown();
    }

    private void ForgetEntry()
    {
        if (!attackTrackEntry.IsNone)
        {
            attackTrackEntry.Completed -= attackEntryCompletedHandler;
            attackTrackEntry = default;
        }
    }
}
