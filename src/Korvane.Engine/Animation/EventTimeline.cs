/*
 * Copies a clip's events into an array sorted by time, so callers may pass them in any order.
 */
namespace Korvane.Engine.Animation;

/// <summary>The events of a clip, in time order.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly TimelineEvent[] events;

    public EventTimeline(IEnumerable<TimelineEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        // The sort is stable, so events with equal times keep the order they were given in.
        this.events = events.OrderBy(static e => e.Time).ToArray();
        if (this.events.Any(static e => e is null))
        {
            throw new ArgumentException("An event timeline cannot hold a missing event.", nameof(events));
        }
    }

    public IReadOnlyList<TimelineEvent> Events => events;
}
