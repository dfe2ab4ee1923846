/*
 * Keeps the keys as two parallel arrays, times and names, that share an index. The constructor
 * copies and checks the keys, so Apply can binary-search the times through BoneTimeline.FindKey
 * and hand the name it finds to the slot.
 */
namespace Korvane.Engine.Animation;

/// <summary>Switches a slot's attachment at keyed times; a null name hides it.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] times;
    private readonly string?[] names;

    public AttachmentTimeline(int slotIndex, IEnumerable<(float Time, string? AttachmentName)> keys)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        ArgumentNullException.ThrowIfNull(keys);
        var ordered = keys.ToArray();
        if (ordered.Length == 0)
        {
            throw new ArgumentException("An attachment timeline needs at least one key.", nameof(keys));
        }

        for (var i = 0; i < ordered.Length; i++)
        {
            // Equal times are allowed, and the later key wins: with keys at 0, 1 and 1, FindKey
            // for time 1 returns index 2.
            if (!float.IsFinite(ordered[i].Time) || ordered[i].Time < 0f || (i > 0 && ordered[i].Time < ordered[i - 1].Time))
            {
                throw new ArgumentException("Attachment keys need finite times of at least 0, in ascending order.", nameof(keys));
            }
        }

        SlotIndex = slotIndex;
        times = ordered.Select(static k => k.Time).ToArray();
        names = ordered.Select(static k => k.AttachmentName).ToArray();
    }

    public int SlotIndex { get; }

    public int KeyCount => times.Length;

    public float LastKeyTime => times[^1];

    public float GetKeyTime(int index) => times[index];

    public string? GetKeyAttachment(int index) => names[index];

    /// <summary>Shows the attachment of the last key at or before <paramref name="time"/>; before the first key it does nothing.</summary>
    internal void Apply(Skeleton skeleton, float time)
    {
        // FindKey returns 0 even for a time before the first key, so without this return the first
        // name would be applied too early.
        if (time < times[0])
        {
            return;
        }

        var index = BoneTimeline.FindKey(times, time);
        skeleton.Slots[SlotIndex].SetAttachment(names[index]);
    }
}
