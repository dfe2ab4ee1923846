namespace Korvane.Engine.Animation;

/// <summary>
/// Plays clips of one <see cref="SkeletonData"/> on numbered tracks. Higher tracks are layered
/// over lower ones: what a higher track keys replaces the lower pose by its mix weight, the rest
/// shows through. Each track plays one entry at a time, blending from the entry it replaced, and
/// holds a queue of entries that start after delays.
/// </summary>
/// <remarks>
/// <para>
/// When a queued entry starts: a positive delay counts from the start of the entry before it, and
/// a mix never changes it; a delay of 0 or less becomes that entry's duration − mix + delay
/// (never below 0), recomputed whenever the mix is set, so with delay 0 the new entry reaches
/// full weight exactly when the one before completes (that completion is raised in the same
/// update); an entry queued on an empty track has delay 0 and starts at the next update; and an
/// entry queued after its start time has passed starts at the next update, never in the past.
/// </para>
/// <para>
/// Callbacks (entry start and completion, timeline events) are gathered while the tracks advance
/// and raised after all of them have, in the order they happened, so a callback may set, queue,
/// drop or clear entries of this state. Callbacks of an entry that a callback replaced or cleared
/// are not raised. Exceptions from callbacks propagate to the caller of <see cref="Update"/>.
/// </para>
/// </remarks>
public sealed class AnimationState
{
    // Far more loops than any frame can hold; keeps a broken tiny clip from spinning.
    private const int MaximumLoopsPerUpdate = 1000;

    // Plain arrays with their counts in this object: every unit's state is updated every frame, and
    // each list object in between was one more cache miss per state.
    private TrackEntry?[] tracks = new TrackEntry?[2];
    private int trackCount;
    private Pending[] pending = new Pending[4];
    private int pendingCount;
    private readonly List<AnimationClip> attachmentResets = new();

    // Entries that ended since the last update wait here until nothing can still be dispatching
    // them, then go back to the free list for the next play.
    private TrackEntry?[] ended = new TrackEntry?[4];
    private int endedCount;
    private TrackEntry?[] free = new TrackEntry?[4];
    private int freeCount;
    private bool dispatching;

    // The skeleton that owes this state's bone pose (see DeferBonePose), or null.
    private Skeleton? deferredOn;

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    private enum PendingKind
    {
        Start,
        Event,
        Complete,
    }

    public SkeletonData Data { get; }

    /// <summary>Raised for every timeline event a playing entry passes, with that entry.</summary>
    public event Action<TrackEntry, TimelineEvent>? EventRaised;

    /// <summary>One more than the highest track index ever used.</summary>
    public int TrackCount => trackCount;

    /// <summary>The entry playing on a track (the one last started, possibly still mixing in), or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => ExposeCurrent(Current(trackIndex));

    /// <summary>A handle to the entry playing on a track, or the empty handle.</summary>
    public TrackHandle GetCurrentHandle(int trackIndex) => TrackHandle.Of(Current(trackIndex));

    /// <summary>What <see cref="SetAnimation(int, AnimationClip, bool)"/> does, handing out a handle so the entry can be reused once it has ended.</summary>
    public TrackHandle Play(int trackIndex, AnimationClip clip, bool loop) => TrackHandle.Of(Set(trackIndex, clip, loop));

    /// <summary>What <see cref="QueueAnimation(int, AnimationClip, bool, float)"/> does, handing out a handle so the entry can be reused once it has ended.</summary>
    public TrackHandle Queue(int trackIndex, AnimationClip clip, bool loop, float delay) => TrackHandle.Of(Enqueue(trackIndex, clip, loop, delay));

    /// <summary>What <see cref="SetEmptyAnimation"/> does, handing out a handle.</summary>
    public TrackHandle PlayEmpty(int trackIndex, float mixDuration) => TrackHandle.Of(SetEmpty(trackIndex, mixDuration));

    /// <summary>Drops what is queued after the handle's entry; a handle of an ended play does nothing.</summary>
    public void DropQueued(TrackHandle handle)
    {
        if (handle.Entry is { } entry && ReferenceEquals(entry.Owner, this))
        {
            DropQueued(entry);
        }
        else if (handle.Entry is not null)
        {
            throw new InvalidOperationException("The handle belongs to another animation state.");
        }
    }

    private TrackEntry? Current(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        return trackIndex < trackCount ? tracks[trackIndex] : null;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on the track from the next update, replacing what plays there
    /// (it blends from it over the data's mix duration) and dropping what was queued.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, AnimationClip clip, bool loop) => Expose(Set(trackIndex, clip, loop));

    private TrackEntry Set(int trackIndex, AnimationClip clip, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        CheckClip(clip);
        PoseDeferred();
        var entry = Rent(trackIndex, clip, loop, previous: null, givenDelay: 0f);
        var current = Current(trackIndex);
        if (current is not null)
        {
            CancelQueue(current);
            if (!current.HasStarted)
            {
                // Never shown: replace it outright and blend from what it would have blended from.
                entry.MixingFromEntry = current.MixingFromEntry;
                current.MixingFromEntry = null;
                Cancel(current);
            }
            else
            {
                if (current.MixingFromEntry is { } older)
                {
                    Cancel(older);
                    current.MixingFromEntry = null;
                }

                current.IsSilenced = true;
                entry.MixingFromEntry = current;
            }

            entry.SetMix(Data.GetMix(entry.MixingFromEntry?.Animation, clip));
        }

        SetCurrent(trackIndex, entry);
        return entry;
    }

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, FindClip(animationName), loop);

    /// <summary>
    /// Queues <paramref name="clip"/> after the last entry of the track. A positive delay counts
    /// from the start of that entry; 0 or less starts it a mix duration before that entry ends (see
    /// <see cref="TrackEntry.Delay"/>). On an empty track it starts at the next update.
    /// </summary>
    public TrackEntry QueueAnimation(int trackIndex, AnimationClip clip, bool loop, float delay) => Expose(Enqueue(trackIndex, clip, loop, delay));

    private TrackEntry Enqueue(int trackIndex, AnimationClip clip, bool loop, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        CheckClip(clip);
        if (!float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be finite.");
        }

        var last = Current(trackIndex);
        if (last is null)
        {
            return Set(trackIndex, clip, loop);
        }

        PoseDeferred();

        while (last.NextEntry is not null)
        {
            last = last.NextEntry;
        }

        var entry = Rent(trackIndex, clip, loop, last, delay);
        entry.QueuedAt = last.HasStarted ? last.TrackTime : 0f;
        if (delay > 0f)
        {
            entry.Delay = delay;
        }

        entry.SetMix(Data.GetMix(last.Animation, clip));
        last.NextEntry = entry;
        return entry;
    }

    public TrackEntry QueueAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        QueueAnimation(trackIndex, FindClip(animationName), loop, delay);

    /// <summary>Fades the track out over <paramref name="mixDuration"/> seconds; the track is empty afterwards.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) => Expose(SetEmpty(trackIndex, mixDuration));

    private TrackEntry SetEmpty(int trackIndex, float mixDuration)
    {
        var entry = Set(trackIndex, AnimationClip.Empty, loop: false);
        entry.SetMix(mixDuration);
        return entry;
    }

    /// <summary>Empties the track at once: no blend, no more callbacks from its entries.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = Current(trackIndex);
        if (current is null)
        {
            return;
        }

        PoseDeferred();
        CancelQueue(current);
        if (current.MixingFromEntry is { } from)
        {
            Cancel(from);
            current.MixingFromEntry = null;
        }

        Cancel(current);
        tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < trackCount; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Drops every entry queued after <paramref name="entry"/>; it plays on alone.</summary>
    public void DropQueued(TrackEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        PoseDeferred();
        CancelQueue(entry);
    }

    /// <summary>Advances every track by <paramref name="seconds"/>, starts due entries, ends finished mixes, then raises the callbacks.</summary>
    public void Update(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An animation update needs a finite time of at least 0.");
        }

        if (dispatching)
        {
            throw new InvalidOperationException("An animation state cannot be updated from inside its own callbacks.");
        }

        // Nothing refers to an entry that ended before this update any more but handles, which see its generation move on.
        ReleaseEnded();

        // A pose put off and never looked at is out of date now: it is dropped, not posed.
        if (deferredOn is { } skeleton)
        {
            skeleton.ForgetPose(this);
            deferredOn = null;
        }

        for (var i = 0; i < trackCount; i++)
        {
            UpdateTrack(i, seconds);
        }

        Dispatch();
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> from the tracks: bones from their setup pose up, track by
    /// track, then updates its world transform. Attachments keyed by entries that ended go back to
    /// their setup attachment first.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        CheckSkeleton(skeleton);
        skeleton.ForgetPose(this);
        skeleton.EnsurePosed();
        if (ReferenceEquals(deferredOn, skeleton))
        {
            deferredOn = null;
        }

        ApplyAttachments(skeleton);
        ApplyBones(skeleton);
    }

    /// <summary>
    /// What <see cref="Apply"/> does, with the bones put off: the attachments are set now (views
    /// adjust slots after an update), the bones only when one is read or the skeleton is drawn,
    /// from the tracks as they stand then. Setting, queueing or clearing entries, or changing a
    /// mix, poses the bones first, so a change after this call shows from the next update on, as
    /// with <see cref="Apply"/>. The next <see cref="Update"/> drops a pose nobody looked at.
    /// </summary>
    internal void ApplyDeferringBones(Skeleton skeleton)
    {
        CheckSkeleton(skeleton);
        if (deferredOn is { } other && !ReferenceEquals(other, skeleton))
        {
            other.EnsurePosed();
        }

        skeleton.EnsurePosed();
        ApplyAttachments(skeleton);
        skeleton.DeferPose(this);
        deferredOn = skeleton;
    }

    /// <summary>Poses the bones of the skeleton owed a pose, before something changes what that pose would be.</summary>
    internal void PoseDeferred()
    {
        if (deferredOn is { } skeleton)
        {
            deferredOn = null;
            skeleton.EnsurePosed();
        }
    }

    /// <summary>The bone half of <see cref="Apply"/>; bones and attachments never touch each other's state.</summary>
    internal void ApplyBones(Skeleton skeleton)
    {
        if (ReferenceEquals(deferredOn, skeleton))
        {
            deferredOn = null;
        }

        skeleton.SetBonesToSetupPoseNow();
        foreach (var entry in tracks.AsSpan(0, trackCount))
        {
            if (entry is not null)
            {
                ApplyEntryBones(skeleton, entry);
            }
        }

        skeleton.UpdateWorldTransformNow();
    }

    private void ApplyAttachments(Skeleton skeleton)
    {
        foreach (var clip in attachmentResets)
        {
            foreach (var timeline in clip.AttachmentTimelines)
            {
                var slot = skeleton.Slots[timeline.SlotIndex];
                slot.SetAttachment(slot.Data.AttachmentName);
            }
        }

        attachmentResets.Clear();
        foreach (var entry in tracks.AsSpan(0, trackCount))
        {
            if (entry is not null)
            {
                ApplyEntryAttachments(skeleton, entry);
            }
        }
    }

    private void CheckSkeleton(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (!ReferenceEquals(skeleton.Data, Data))
        {
            throw new InvalidOperationException($"An animation state of '{Data.Name}' cannot pose a skeleton of '{skeleton.Data.Name}'.");
        }
    }

    private static void ApplyEntryBones(Skeleton skeleton, TrackEntry entry)
    {
        var weight = entry.MixWeight;
        var clip = entry.Animation;
        if (entry.MixingFromEntry is { } from)
        {
            // What both key crossfades from the old pose; what only the old one keys fades back to the layer below.
            var fromTime = from.AnimationTime;
            foreach (var timeline in from.Animation.BoneTimelines)
            {
                var alpha = clip.Keys(timeline.BoneIndex, timeline.Property) ? 1f : 1f - weight;
                if (alpha > 0f)
                {
                    timeline.Apply(skeleton, fromTime, alpha);
                }
            }
        }

        var time = entry.AnimationTime;
        foreach (var timeline in clip.BoneTimelines)
        {
            timeline.Apply(skeleton, time, weight);
        }
    }

    private static void ApplyEntryAttachments(Skeleton skeleton, TrackEntry entry)
    {
        var weight = entry.MixWeight;
        if (entry.MixingFromEntry is { } from && weight < entry.AttachmentThreshold)
        {
            var fromTime = from.AnimationTime;
            foreach (var timeline in from.Animation.AttachmentTimelines)
            {
                timeline.Apply(skeleton, fromTime);
            }
        }

        if (entry.MixingFromEntry is null || weight >= entry.AttachmentThreshold)
        {
            var time = entry.AnimationTime;
            foreach (var timeline in entry.Animation.AttachmentTimelines)
            {
                timeline.Apply(skeleton, time);
            }
        }
    }

    private void UpdateTrack(int trackIndex, float seconds)
    {
        var current = tracks[trackIndex];
        if (current is null)
        {
            return;
        }

        if (current.MixingFromEntry is { } from)
        {
            Advance(from, seconds);
        }

        if (!current.HasStarted)
        {
            current.HasStarted = true;
            AddPending(new Pending(PendingKind.Start, current, null));
        }

        Advance(current, seconds);
        while (current.NextEntry is { } next && current.TrackTime >= MathF.Max(next.Delay, next.QueuedAt))
        {
            var overshoot = current.TrackTime - MathF.Max(next.Delay, next.QueuedAt);
            if (current.MixingFromEntry is { } older)
            {
                End(older);
                current.MixingFromEntry = null;
            }

            current.NextEntry = null;
            next.MixingFromEntry = current;
            next.HasStarted = true;
            tracks[trackIndex] = next;
            AddPending(new Pending(PendingKind.Start, next, null));
            Advance(next, overshoot);
            current = next;
        }

        if (current.MixingFromEntry is { } mixed && current.TrackTime >= current.MixDuration)
        {
            // A mix planned by the delay rule ends as the previous play does; let float rounding not swallow its completion.
            if (current.EndsWithPrevious && !mixed.Loop && !mixed.IsComplete && !mixed.IsSilenced)
            {
                Collect(mixed, mixed.TrackTime, MathF.Max(mixed.TrackTime, mixed.Animation.Duration), includeStart: !mixed.EventsBegun);
            }

            End(mixed);
            current.MixingFromEntry = null;
        }

        if (current.IsEmptyAnimation && current.MixingFromEntry is null && current.NextEntry is null)
        {
            End(current);
            tracks[trackIndex] = null;
        }
    }

    private void Advance(TrackEntry entry, float seconds)
    {
        var from = entry.TrackTime;
        var to = from + seconds;
        entry.TrackTime = to;
        if (!entry.IsSilenced)
        {
            Collect(entry, from, to, includeStart: !entry.EventsBegun);
            entry.EventsBegun = true;
        }
    }

    /// <summary>Gathers the events an entry passes between two track times, and its completions.</summary>
    private void Collect(TrackEntry entry, float from, float to, bool includeStart)
    {
        var clip = entry.Animation;
        var events = clip.Events;
        var duration = clip.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            var end = MathF.Min(to, duration);
            foreach (var e in events)
            {
                if ((e.Time > from || (includeStart && e.Time >= from)) && e.Time <= end)
                {
                    AddPending(new Pending(PendingKind.Event, entry, e));
                }
            }

            if (!entry.IsComplete && to >= duration)
            {
                entry.IsComplete = true;
                AddPending(new Pending(PendingKind.Complete, entry, null));
            }

            return;
        }

        var firstLoop = (int)MathF.Floor(from / duration);
        var lastLoop = Math.Min((int)MathF.Floor(to / duration), firstLoop + MaximumLoopsPerUpdate);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var loopStart = loop * duration;
            foreach (var e in events)
            {
                var at = loopStart + e.Time;
                if ((at > from || (includeStart && at >= from)) && at <= to)
                {
                    AddPending(new Pending(PendingKind.Event, entry, e));
                }
            }

            var loopEnd = loopStart + duration;
            if (loopEnd > from && loopEnd <= to)
            {
                AddPending(new Pending(PendingKind.Complete, entry, null));
            }
        }
    }

    private void Dispatch()
    {
        if (pendingCount == 0)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (var i = 0; i < pendingCount; i++)
            {
                var item = pending[i];
                if (item.Entry.IsSilenced)
                {
                    continue;
                }

                switch (item.Kind)
                {
                    case PendingKind.Start:
                        item.Entry.RaiseStarted();
                        break;
                    case PendingKind.Event:
                        EventRaised?.Invoke(item.Entry, item.Event!);
                        break;
                    default:
                        item.Entry.RaiseCompleted();
                        break;
                }
            }
        }
        finally
        {
            Array.Clear(pending, 0, pendingCount);
            pendingCount = 0;
            dispatching = false;
        }
    }

    private void SetCurrent(int trackIndex, TrackEntry entry)
    {
        if (trackIndex >= tracks.Length)
        {
            Array.Resize(ref tracks, Math.Max(trackIndex + 1, tracks.Length * 2));
        }

        trackCount = Math.Max(trackCount, trackIndex + 1);
        tracks[trackIndex] = entry;
    }

    private void AddPending(Pending item)
    {
        if (pendingCount == pending.Length)
        {
            Array.Resize(ref pending, pending.Length * 2);
        }

        pending[pendingCount++] = item;
    }

    private void CancelQueue(TrackEntry entry)
    {
        for (var next = entry.NextEntry; next is not null; next = next.Next)
        {
            next.IsSilenced = true;
            next.IsEnded = true;
        }

        entry.NextEntry = null;
    }

    private void Cancel(TrackEntry entry)
    {
        entry.IsSilenced = true;
        End(entry);
    }

    private void End(TrackEntry entry)
    {
        if (entry.IsEnded)
        {
            return;
        }

        entry.IsEnded = true;
        Retire(entry);

        // Once per clip: a reset is the same however often it is asked for, and a state that is not
        // posed every update (headless, or the simulation benchmark) must not pile them up.
        if (entry.Animation.AttachmentTimelines.Length > 0 && !attachmentResets.Contains(entry.Animation))
        {
            attachmentResets.Add(entry.Animation);
        }
    }

    private TrackEntry Rent(int trackIndex, AnimationClip clip, bool loop, TrackEntry? previous, float givenDelay)
    {
        TrackEntry entry;
        if (freeCount > 0)
        {
            entry = free[--freeCount]!;
            free[freeCount] = null;
        }
        else
        {
            entry = new TrackEntry(this);
        }

        entry.Begin(trackIndex, clip, loop, previous, givenDelay);
        return entry;
    }

    private void Retire(TrackEntry entry)
    {
        if (entry.IsExposed)
        {
            return;
        }

        if (endedCount == ended.Length)
        {
            Array.Resize(ref ended, ended.Length * 2);
        }

        ended[endedCount++] = entry;
    }

    private void ReleaseEnded()
    {
        if (freeCount + endedCount > free.Length)
        {
            Array.Resize(ref free, Math.Max(free.Length * 2, freeCount + endedCount));
        }

        for (var i = 0; i < endedCount; i++)
        {
            var entry = ended[i]!;
            ended[i] = null;

            // Reached as itself after it ended (through another entry): someone may hold it now.
            if (!entry.IsExposed)
            {
                entry.Recycle();
                free[freeCount++] = entry;
            }
        }

        endedCount = 0;
    }

    private static TrackEntry? ExposeCurrent(TrackEntry? entry) => entry is null ? null : Expose(entry);

    private static TrackEntry Expose(TrackEntry entry)
    {
        entry.IsExposed = true;
        return entry;
    }

    private void CheckClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!ReferenceEquals(clip, AnimationClip.Empty) && !ReferenceEquals(Data.FindAnimation(clip.Name), clip))
        {
            throw new InvalidOperationException($"Animation '{clip.Name}' does not belong to skeleton '{Data.Name}'.");
        }
    }

    private AnimationClip FindClip(string animationName)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return Data.FindAnimation(animationName) ?? throw new InvalidOperationException($"Skeleton '{Data.Name}' has no animation '{animationName}'.");
    }

    private readonly record struct Pending(PendingKind Kind, TrackEntry Entry, TimelineEvent? Event);
}
