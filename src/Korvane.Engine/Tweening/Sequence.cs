using Korvane.Engine.Core;

namespace Korvane.Engine.Tweening;

/// <summary>
/// Tweens, waits and callbacks laid out on one timeline. The sequence's clock choice (scaled or
/// unscaled) drives every tween in it; their own choice is ignored. Build it in the frame it is created.
/// </summary>
/// <remarks>
/// A looping sequence restarts: at the end of a pass every tween in it goes back to the start values
/// it read on the first pass (latest first, so the earliest tween's start wins) and the pass replays
/// from them. Tweens inside it read their start values when the timeline reaches them, once.
/// A tween in it whose target is destroyed drops out quietly; the rest of the sequence plays on.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double duration;
    private double lastStart;
    private long pass;

    internal Sequence()
    {
        Register();
    }

    internal override double CycleDuration => duration;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, duration);

    /// <summary>Places <paramref name="tween"/> at the same time as the last item added, to play together with it.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastStart);

    /// <summary>A wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfTimingFixed();
        Tweens.ValidateDuration(seconds);
        lastStart = duration;
        duration += seconds;
        return this;
    }

    /// <summary>A call at the end of the timeline; it runs inside the engine's exception boundary.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfTimingFixed();
        lastStart = duration;
        entries.Add(new Entry(duration, null, callback));
        return this;
    }

    internal override void Evaluate(double elapsed)
    {
        Touched = true;
        if (!IsActive || StopIfTargetDestroyed())
        {
            return;
        }

        if (elapsed + TimeSlack < Delay)
        {
            return;
        }

        BeginRunning();
        var time = Math.Max(0d, elapsed - Delay);
        var finishing = Loops > 0 && time + TimeSlack >= duration * Loops;
        long targetPass;
        double position;
        if (finishing)
        {
            targetPass = Loops - 1;
            position = duration;
        }
        else if (duration <= 0d)
        {
            // An endless empty timeline plays one pass per frame.
            targetPass = pass + 1;
            position = 0d;
        }
        else
        {
            targetPass = (long)Math.Floor((time + TimeSlack) / duration);
            position = Math.Clamp(time - (targetPass * duration), 0d, duration);
        }

        while (pass < targetPass)
        {
            if (!PlayTo(duration))
            {
                return;
            }

            RewindEntries();
            pass++;
        }

        if (duration <= 0d && !finishing)
        {
            return;
        }

        if (PlayTo(position) && finishing)
        {
            Complete();
        }
    }

    internal override void Rewind()
    {
        if (!IsActive && !IsComplete)
        {
            return;
        }

        if (StopIfTargetDestroyed())
        {
            return;
        }

        RewindEntries();
        pass = 0;
        ResetToWaiting();
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var entry in entries)
        {
            if (entry.Tween is { IsActive: true } tween)
            {
                tween.MarkKilled();
            }
        }
    }

    private Sequence Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfTimingFixed();
        for (Tween? ancestor = this; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ReferenceEquals(ancestor, tween))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        tween.AttachTo(this);
        entries.Add(new Entry(start, tween, null));
        lastStart = start;
        duration = Math.Max(duration, start + tween.TotalDuration);
        return this;
    }

    // Plays the current pass up to position; false when a callback stopped the sequence.
    private bool PlayTo(double position)
    {
        foreach (var entry in entries)
        {
            if (entry.Start > position + TimeSlack)
            {
                break;
            }

            if (entry.Callback is not null)
            {
                if (!entry.Fired)
                {
                    entry.Fired = true;
                    EngineRuntime.Invoke(entry.Callback, (object?)Target ?? this);
                }
            }
            else if (entry.Tween!.IsActive)
            {
                entry.Tween.Evaluate(position - entry.Start);
            }

            if (!IsActive)
            {
                return false;
            }
        }

        return true;
    }

    private void RewindEntries()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            entry.Fired = false;
            entry.Tween?.Rewind();
        }
    }

    private sealed class Entry
    {
        public Entry(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public double Start { get; }

        public Tween? Tween { get; }

        public Action? Callback { get; }

        public bool Fired { get; set; }
    }
}
