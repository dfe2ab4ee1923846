using Korvane.Engine.Core;

namespace Korvane.Engine.Physics;

/// <summary>
/// Compares every body's overlaps with the ones of the last trigger phase and calls the listeners
/// on transitions: exits first (those owed by disabled members, then the detected ones), then
/// enters, bodies in the order they were enabled.
/// </summary>
/// <remarks>
/// The battle is one long front, so volumes are sorted along x once per phase and each body looks
/// up only the volumes whose x range can reach it: a binary search plus a short backward walk
/// bounded by the running maximum of the volumes' right edges. Nothing is allocated once the
/// working lists have grown to the scene's size.
/// </remarks>
internal sealed class TriggerSystem : IFrameSystem
{
    private static readonly Comparison<SortedTrigger> ByLeftEdge = CompareLeftEdges;

    private readonly List<BoxTrigger> triggers = new();
    private readonly List<TriggerBody> bodies = new();
    private readonly List<BoxTrigger> found = new();

    // Exits owed by members that were disabled since the last phase, raised at the next one.
    private List<Transition> owedExits = new();
    private List<Transition> exits = new();
    private readonly List<Transition> enters = new();
    private SortedTrigger[] sorted = new SortedTrigger[8];

    public int TriggerCount => triggers.Count;

    public int BodyCount => bodies.Count;

    public void Add(BoxTrigger trigger)
    {
        if (!triggers.Contains(trigger))
        {
            triggers.Add(trigger);
        }
    }

    public void Remove(BoxTrigger trigger)
    {
        if (!triggers.Remove(trigger))
        {
            return;
        }

        foreach (var body in bodies)
        {
            if (body.Overlaps.Remove(trigger))
            {
                owedExits.Add(new Transition(trigger, body));
            }
        }
    }

    public void Add(TriggerBody body)
    {
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }
    }

    public void Remove(TriggerBody body)
    {
        if (!bodies.Remove(body))
        {
            return;
        }

        foreach (var trigger in body.Overlaps)
        {
            owedExits.Add(new Transition(trigger, body));
        }

        body.Overlaps.Clear();
    }

    public void Tick()
    {
        // Listeners may disable members while being called; those exits belong to the next phase.
        (exits, owedExits) = (owedExits, exits);
        owedExits.Clear();
        enters.Clear();

        Detect();

        foreach (var transition in exits)
        {
            Notify(transition, enter: false);
        }

        foreach (var transition in enters)
        {
            Notify(transition, enter: true);
        }

        exits.Clear();
        enters.Clear();
    }

    private static int CompareLeftEdges(SortedTrigger a, SortedTrigger b)
    {
        var byEdge = a.Bounds.Min.X.CompareTo(b.Bounds.Min.X);
        return byEdge != 0 ? byEdge : a.Trigger.Sequence.CompareTo(b.Trigger.Sequence);
    }

    private static void Notify(Transition transition, bool enter)
    {
        var triggerObject = transition.Trigger.GameObject;
        var bodyObject = transition.Body.GameObject;
        NotifyObject(triggerObject, transition, enter);
        if (!ReferenceEquals(bodyObject, triggerObject))
        {
            NotifyObject(bodyObject, transition, enter);
        }
    }

    private static void NotifyObject(GameObject target, Transition transition, bool enter)
    {
        // Indexed, not enumerated: a listener may add components to its object.
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerListener listener || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    listener.OnTriggerEnter(transition.Trigger, transition.Body);
                }
                else
                {
                    listener.OnTriggerExit(transition.Trigger, transition.Body);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, component);
            }
        }
    }

    /// <summary>Updates every started body's overlaps and records the transitions; calls no listener.</summary>
    private void Detect()
    {
        var count = SortTriggers();
        foreach (var body in bodies)
        {
            if (body.Stage != LifeStage.Started)
            {
                continue;
            }

            found.Clear();
            if (count > 0)
            {
                CollectOverlaps(body.WorldBounds, count);
            }

            var overlaps = body.Overlaps;
            var kept = 0;
            for (var i = 0; i < overlaps.Count; i++)
            {
                var trigger = overlaps[i];
                if (found.Contains(trigger))
                {
                    overlaps[kept++] = trigger;
                }
                else
                {
                    exits.Add(new Transition(trigger, body));
                }
            }

            overlaps.RemoveRange(kept, overlaps.Count - kept);
            foreach (var trigger in found)
            {
                if (!overlaps.Contains(trigger))
                {
                    overlaps.Add(trigger);
                    enters.Add(new Transition(trigger, body));
                }
            }
        }

        Array.Clear(sorted, 0, count);
    }

    /// <summary>Fills <see cref="sorted"/> with the started volumes by left edge; returns how many.</summary>
    private int SortTriggers()
    {
        if (sorted.Length < triggers.Count)
        {
            sorted = new SortedTrigger[Math.Max(triggers.Count, sorted.Length * 2)];
        }

        var count = 0;
        foreach (var trigger in triggers)
        {
            if (trigger.Stage == LifeStage.Started)
            {
                sorted[count++] = new SortedTrigger(trigger, trigger.WorldBounds, 0f);
            }
        }

        var span = sorted.AsSpan(0, count);
        span.Sort(ByLeftEdge);

        // Running maximum of the right edges; a NaN edge never raises it.
        var reach = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var right = span[i].Bounds.Max.X;
            if (right > reach)
            {
                reach = right;
            }

            span[i] = span[i] with { Reach = reach };
        }

        return count;
    }

    /// <summary>Adds to <see cref="found"/>, left to right, every sorted volume that overlaps <paramref name="bounds"/>.</summary>
    private void CollectOverlaps(in TriggerBounds bounds, int count)
    {
        // First volume whose left edge lies beyond the body's right edge.
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (sorted[middle].Bounds.Min.X > bounds.Max.X)
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        // Walking left, stop once no volume so far reaches the body's left edge.
        for (var i = low - 1; i >= 0 && !(sorted[i].Reach < bounds.Min.X); i--)
        {
            if (sorted[i].Bounds.Intersects(bounds))
            {
                found.Add(sorted[i].Trigger);
            }
        }

        found.Reverse();
    }

    private readonly record struct Transition(BoxTrigger Trigger, TriggerBody Body);

    private readonly record struct SortedTrigger(BoxTrigger Trigger, TriggerBounds Bounds, float Reach);
}
