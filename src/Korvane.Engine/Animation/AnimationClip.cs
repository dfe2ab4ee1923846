namespace Korvane.Engine.Animation;

/// <summary>
/// A named animation of a skeleton: bone keys, attachment switches and events over a known
/// duration in seconds. Clips belong to one <see cref="SkeletonData"/> (timelines address its bones
/// and slots by index).
/// </summary>
public sealed class AnimationClip
{
    private const int PropertyCount = 3;

    private readonly Timeline[] timelines;
    private readonly BoneTimeline[] boneTimelines;
    private readonly AttachmentTimeline[] attachmentTimelines;
    private readonly TimelineEvent[] events;
    private readonly HashSet<(int BoneIndex, BoneProperty Property)> keyedBones;

    // The same as keyedBones by bone index x 3 + property: mixes ask it for every timeline every frame.
    private readonly bool[] keyedTable;

    public AnimationClip(string name, float duration, IEnumerable<Timeline> timelines)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(timelines);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animation '{name}' needs a finite duration of at least 0.");
        }

        Name = name;
        Duration = duration;
        this.timelines = timelines.ToArray();
        if (this.timelines.Any(static t => t is null))
        {
            throw new ArgumentException($"Animation '{name}' cannot hold a missing timeline.", nameof(timelines));
        }

        boneTimelines = this.timelines.OfType<BoneTimeline>().ToArray();
        attachmentTimelines = this.timelines.OfType<AttachmentTimeline>().ToArray();
        events = this.timelines.OfType<EventTimeline>().SelectMany(static t => t.Events).OrderBy(static e => e.Time).ToArray();
        keyedBones = boneTimelines.Select(static t => (t.BoneIndex, t.Property)).ToHashSet();
        if (keyedBones.Count != boneTimelines.Length)
        {
            throw new ArgumentException($"Animation '{name}' keys one property of one bone twice.", nameof(timelines));
        }

        keyedTable = new bool[boneTimelines.Length == 0 ? 0 : (boneTimelines.Max(static t => t.BoneIndex) + 1) * PropertyCount];
        foreach (var timeline in boneTimelines)
        {
            keyedTable[(timeline.BoneIndex * PropertyCount) + (int)timeline.Property] = true;
        }

        if (events.Length > 0 && events[^1].Time > duration)
        {
            throw new ArgumentException($"Animation '{name}' has event '{events[^1].Name}' at {events[^1].Time} s, after its end at {duration} s.", nameof(timelines));
        }
    }

    /// <summary>The clip that poses nothing, used to fade a track out.</summary>
    public static AnimationClip Empty { get; } = new("<empty>", 0f, Array.Empty<Timeline>());

    public string Name { get; }

    /// <summary>Seconds one play lasts; a looping play starts over after it.</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => timelines;

    /// <summary>Every event of every event timeline, in time order.</summary>
    internal ReadOnlySpan<TimelineEvent> Events => events;

    internal ReadOnlySpan<BoneTimeline> BoneTimelines => boneTimelines;

    internal ReadOnlySpan<AttachmentTimeline> AttachmentTimelines => attachmentTimelines;

    /// <summary>How many events of all event timelines carry <paramref name="eventName"/> (ordinal).</summary>
    public int CountEvents(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var count = 0;
        foreach (var e in events)
        {
            if (string.Equals(e.Name, eventName, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Whether the clip keys that property of that bone.</summary>
    public bool Keys(int boneIndex, BoneProperty property)
    {
        var slot = (uint)property < PropertyCount && boneIndex >= 0 ? (boneIndex * PropertyCount) + (int)property : -1;
        return (uint)slot < (uint)keyedTable.Length && keyedTable[slot];
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at one moment of this clip alone, at full weight, from the
    /// setup pose of its bones, and updates its world transform. For previews, icons and galleries.
    /// </summary>
    public void Pose(Skeleton skeleton, float time, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        var clipTime = ClipTime(time, loop);
        foreach (var timeline in boneTimelines)
        {
            timeline.Apply(skeleton, clipTime, 1f);
        }

        foreach (var timeline in attachmentTimelines)
        {
            timeline.Apply(skeleton, clipTime);
        }

        skeleton.UpdateWorldTransform();
    }

    /// <summary>The time inside the clip after <paramref name="time"/> seconds of play.</summary>
    internal float ClipTime(float time, bool loop)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }

        if (loop)
        {
            var wrapped = time % Duration;
            return wrapped < 0f ? wrapped + Duration : wrapped;
        }

        return Math.Clamp(time, 0f, Duration);
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
