/*
 * Drives iterator-based routines against the frame clock. Start runs a new body straight away up
 * to its first unsatisfied wait, and Step later resumes those whose wait is over. Both go through
 * Advance, which records on the Routine what it waits for, the frame and any resume time; IsDue
 * reads these back on later frames.
 */
using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Time;

namespace Korvane.Engine.Routines;

/// <summary>Steps every running routine once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    // Time waits compare with a little slack so that 30 steps of 1/60 s count as half a second.
    private const double TimeSlack = 1e-7;

    private readonly TimeKeeper clock;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(TimeKeeper clock)
    {
        this.clock = clock;
    }

    /// <summary>Routines still running.</summary>
    public int Count => running.Count(static r => r.IsRunning);

    /// <summary>
    /// The routine may already have finished or failed when this returns, as its body runs here
    /// first; the running list keeps it until the next Step removes it.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        owner.Routines ??= new List<Routine>();
        owner.Routines.Add(routine);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>The routine pass of a frame.</summary>
    internal void Step()
    {
        // Routines started during this pass land beyond the count and are not stepped again,
        // having already run inside Start.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && IsDue(routine))
            {
                Advance(routine);
            }
        }

        // Stopped routines are dropped only after the loop, so that indices stay valid while
        // bodies stop each other.
        running.RemoveAll(r => !r.IsRunning);
    }

    private bool IsDue(Routine routine)
    {
        if (routine.WaitFrame >= clock.FrameCount)
        {
            return false;
        }

        // A routine waiting on another resumes in the same pass if that one ended earlier in the
        // list, otherwise a frame later.
        return routine.Waiting switch
        {
            null => true,
            WaitForSeconds => clock.TimeAsDouble + TimeSlack >= routine.ResumeAt,
            WaitForUnscaledSeconds => clock.UnscaledTimeAsDouble + TimeSlack >= routine.ResumeAt,
            WaitInstruction instruction => !instruction.KeepWaiting,
            Routine other => !other.IsRunning,
            _ => true,
        };
    }

    // Runs the routine until it yields something not yet satisfied, or ends.
    private void Advance(Routine routine)
    {
        while (routine.IsRunning && routine.HasFrames)
        {
            bool moved;
            object? yielded;
            try
            {
                moved = routine.Top.MoveNext();
                yielded = moved ? routine.Top.Current : null;
            }
            catch (Exception exception)
            {
                // An exception ends the whole stack, so outer iterators cannot catch what a nested
                // one throws; other routines carry on.
                Log.Exception(exception, routine.Owner);
                routine.Stop();
                return;
            }

            // A body that stops its own routine and then ends leaves an empty stack, on which Pop
            // would throw.
            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                routine.Pop();
                if (!routine.HasFrames)
                {
                    routine.Stop();
                    return;
                }

                // The outer iterator resumes in the same frame its nested one ends.
                continue;
            }

            switch (yielded)
            {
                case IEnumerator nested:
                    routine.Push(nested);
                    continue;
                case WaitInstruction instruction when !instruction.KeepWaiting:
                    continue;
                case Routine other when !other.IsRunning:
                    continue;
                case WaitForSeconds wait:
                    // At time 2.0 a wait of 0.5 gives 2.5; a wait of 0 still lasts until the next
                    // frame because of WaitFrame.
                    routine.ResumeAt = clock.TimeAsDouble + wait.Seconds;
                    break;
                case WaitForUnscaledSeconds wait:
                    routine.ResumeAt = clock.UnscaledTimeAsDouble + wait.Seconds;
                    break;
                case null or WaitInstruction or Routine:
                    break;
                default:
                    Log.Exception(new InvalidOperationException($"A routine of '{routine.Owner}' yielded {yielded.GetType().Name}, which it cannot wait for."), routine.Owner);
                    routine.Stop();
                    return;
            }

            routine.Waiting = yielded;
            routine.WaitFrame = clock.FrameCount;
            return;
        }
    }
}
