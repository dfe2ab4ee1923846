namespace Korvane.Engine.Animation;

/// <summary>
/// One play of a clip on a track of an <see cref="AnimationState"/>, from the moment it is set or
/// queued until it has mixed out, was replaced or was cleared. Its callbacks run inside the
/// state's update and may set, queue, drop or clear entries of the same state.
/// </summary>
public sealed class TrackEntry
{
    private float mixDuration;
    private float attachmentThreshold;

    private readonly AnimationState owner;

    internal TrackEntry(AnimationState owner, int trackIndex, AnimationClip animation, bool loop, TrackEntry? previous, float givenDelay)
    {
        this.owner = owner;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Previous = previous;
        GivenDelay = givenDelay;
    }

    public int TrackIndex { get; }

    public AnimationClip Animation { get; }

    public bool Loop { get; }

    public bool IsEmptyAnimation => ReferenceEquals(Animation, AnimationClip.Empty);

    /// <summary>The entry this one was queued after; null for an entry that was set.</summary>
    public TrackEntry? Previous { get; }

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry this one blends from while its mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>
    /// Seconds after the previous entry started at which this one starts. A delay given as 0 or
    /// less follows the mix: previous duration − mix duration + given delay, never below 0, so the
    /// mix ends exactly when the previous play does.
    /// </summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds this entry takes to reach full weight after it starts.</summary>
    public float MixDuration => mixDuration;

    /// <summary>
    /// Share of the mix (0..1) during which the attachment keys of the entry mixed from stay in
    /// force and this entry's do not yet; 1 keeps the outgoing attachments for the whole mix.
    /// </summary>
    public float AttachmentThreshold
    {
        get => attachmentThreshold;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An attachment threshold is a share from 0 to 1.");
            }

            owner.PoseDeferred();
            attachmentThreshold = value;
        }
    }

    /// <summary>Seconds played since the entry started (it keeps counting past the end of a clip played once).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The time inside the clip: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime => Animation.ClipTime(TrackTime, Loop);

    /// <summary>How far the mix in has come, 0..1; 1 without a mix.</summary>
    public float MixWeight => mixDuration > 0f ? Math.Clamp(TrackTime / mixDuration, 0f, 1f) : 1f;

    public bool HasStarted { get; internal set; }

    /// <summary>A clip played once has reached its end at least once.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The entry has left its state (mixed out, replaced or cleared) and will do nothing more.</summary>
    public bool IsEnded { get; internal set; }

    internal float GivenDelay { get; }

    /// <summary>Its delay follows the mix rule.</summary>
    internal bool StartsByMixRule => Previous is not null && GivenDelay <= 0f;

    /// <summary>Queued with delay 0 after a previous entry: its mix ends exactly when the previous play ends.</summary>
    internal bool EndsWithPrevious => Previous is not null && GivenDelay == 0f;

    /// <summary>The previous entry's track time when this one was queued; it never starts before that.</summary>
    internal float QueuedAt { get; set; }

    /// <summary>Replaced or cleared: it still blends out when replaced, but raises nothing more.</summary>
    internal bool IsSilenced { get; set; }

    internal bool EventsBegun { get; set; }

    /// <summary>Raised when the entry starts playing (for a queued entry, when its delay has passed).</summary>
    public event Action<TrackEntry>? Started;

    /// <summary>Raised when a clip played once reaches its end, and at the end of every loop of a looping one.</summary>
    public event Action<TrackEntry>? Completed;

    /// <summary>Sets the mix duration; for an entry queued with a delay of 0 or less this recomputes its delay.</summary>
    public void SetMix(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A mix duration must be a finite number of at least 0.");
        }

        owner.PoseDeferred();
        mixDuration = seconds;
        if (StartsByMixRule && !HasStarted)
        {
            Delay = MathF.Max(0f, Previous!.Animation.Duration - seconds + GivenDelay);
        }
    }

    internal void RaiseStarted() => Started?.Invoke(this);

    internal void RaiseCompleted() => Completed?.Invoke(this);

    public override string ToString() => $"track {TrackIndex}: {Animation.Name}{(Loop ? " (loop)" : string.Empty)} at {TrackTime:0.###} s";
}
