namespace Korvane.Engine.Animation;

/// <summary>
/// One play of a clip on a track of an <see cref="AnimationState"/>, from the moment it is set or
/// queued until it has mixed out, was replaced or was cleared. Its callbacks run inside the
/// state's update and may set, queue, drop or clear entries of the same state.
/// </summary>
/// <remarks>
/// An entry the state only ever handed out through a <see cref="TrackHandle"/> goes back to the
/// state's pool once it has ended and is reused for a later play; its <see cref="Generation"/>
/// then moves on, so a handle kept from the old play reads as ended. An entry handed out as
/// itself (set, queued, current, or reached through another entry) is never reused. The entry a
/// callback receives is valid for that call only.
/// </remarks>
public sealed class TrackEntry
{
    private float mixDuration;
    private float attachmentThreshold;
    private TrackEntry? previous;
    private int previousGeneration;
    private TrackEntry? next;
    private TrackEntry? mixingFrom;

    private readonly AnimationState owner;

    internal TrackEntry(AnimationState owner)
    {
        this.owner = owner;
        Animation = AnimationClip.Empty;
    }

    public int TrackIndex { get; private set; }

    public AnimationClip Animation { get; private set; }

    public bool Loop { get; private set; }

    public bool IsEmptyAnimation => ReferenceEquals(Animation, AnimationClip.Empty);

    /// <summary>Counts the plays this object has been reused for; a handle matches one of them.</summary>
    public int Generation { get; private set; }

    /// <summary>The entry this one was queued after; null for an entry that was set, or once that entry has been reused.</summary>
    public TrackEntry? Previous => previous is not null && previous.Generation == previousGeneration ? Expose(previous) : null;

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next => Expose(next);

    /// <summary>The entry this one blends from while its mix lasts.</summary>
    public TrackEntry? MixingFrom => Expose(mixingFrom);

    internal TrackEntry? NextEntry
    {
        get => next;
        set => next = value;
    }

    internal TrackEntry? MixingFromEntry
    {
        get => mixingFrom;
        set => mixingFrom = value;
    }

    /// <summary>Someone holds this object itself, not a handle: it must never be reused.</summary>
    internal bool IsExposed { get; set; }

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

    internal float GivenDelay { get; private set; }

    /// <summary>Queued after another entry rather than set.</summary>
    internal bool IsQueued { get; private set; }

    /// <summary>Its delay follows the mix rule.</summary>
    internal bool StartsByMixRule => IsQueued && GivenDelay <= 0f;

    /// <summary>Queued with delay 0 after a previous entry: its mix ends exactly when the previous play ends.</summary>
    internal bool EndsWithPrevious => IsQueued && GivenDelay == 0f;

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
            Delay = MathF.Max(0f, previous!.Animation.Duration - seconds + GivenDelay);
        }
    }

    /// <summary>Readies the object for a new play; a reused one moves to its next generation and forgets its handlers.</summary>
    internal void Begin(int trackIndex, AnimationClip animation, bool loop, TrackEntry? previousEntry, float givenDelay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        previous = previousEntry;
        previousGeneration = previousEntry?.Generation ?? 0;
        IsQueued = previousEntry is not null;
        GivenDelay = givenDelay;
    }

    internal AnimationState Owner => owner;

    /// <summary>Wipes a play that has ended so the object can go back to the pool.</summary>
    internal void Recycle()
    {
        Generation++;
        Animation = AnimationClip.Empty;
        previous = null;
        next = null;
        mixingFrom = null;
        mixDuration = 0f;
        attachmentThreshold = 0f;
        Delay = 0f;
        TrackTime = 0f;
        QueuedAt = 0f;
        HasStarted = false;
        IsComplete = false;
        IsEnded = false;
        IsSilenced = false;
        EventsBegun = false;
        IsQueued = false;
        Started = null;
        Completed = null;
    }

    internal void RaiseStarted() => Started?.Invoke(this);

    internal void RaiseCompleted() => Completed?.Invoke(this);

    private static TrackEntry? Expose(TrackEntry? entry)
    {
        if (entry is not null)
        {
            entry.IsExposed = true;
        }

        return entry;
    }

    public override string ToString() => $"track {TrackIndex}: {Animation.Name}{(Loop ? " (loop)" : string.Empty)} at {TrackTime:0.###} s";
}
