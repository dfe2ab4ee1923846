namespace Korvane.Engine.Animation;

/// <summary>A named moment of a clip (a shot, a footstep), delivered with the track entry that played it.</summary>
public sealed class TimelineEvent
{
    public TimelineEvent(string name, float time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event time must be a finite number of at least 0.");
        }

        Name = name;
        Time = time;
    }

    public string Name { get; }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public override string ToString() => $"{Name}@{Time:0.###}";
}
