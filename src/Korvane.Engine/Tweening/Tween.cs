using Korvane.Engine.Core;
using Korvane.Engine.Routines;

namespace Korvane.Engine.Tweening;

/// <summary>
/// A running tween or sequence, and the handle that stops it. A tween remembers the clock time it
/// was created at and is evaluated each frame from that clock (scaled, or unscaled when asked), so
/// it never drifts. Set it up in the frame it is created; it first updates in the next tween pass of the frame.
/// </summary>
/// <remarks>
/// Start values are read when the tween actually starts: after its delay, or when its sequence
/// reaches it. A tween whose target (a component, a game object or a transform) was destroyed
/// stops quietly, without completion. Completion callbacks run inside the engine's boundary.
/// </remarks>
public abstract class Tween
{
    // Clock sums of float frame steps are compared with a little slack, as the routines do.
    internal const double TimeSlack = 1e-6;

    private readonly TweenManager manager;
    private readonly double createdAt;
    private readonly double createdAtUnscaled;
    private Action? completed;
    private TweenState state = TweenState.Waiting;

    private protected Tween()
    {
        manager = TweenManager.Current;
        createdAt = manager.Clock.TimeAsDouble;
        createdAtUnscaled = manager.Clock.UnscaledTimeAsDouble;
    }

    private enum TweenState
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }

    /// <summary>What the tween animates, for <see cref="Tweens.Kill"/> and the destroyed-target check; may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds before the first pass starts (once, not before every loop).</summary>
    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Runs on real time, whatever the time scale. Inside a sequence the sequence's choice counts.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => state is TweenState.Waiting or TweenState.Running;

    /// <summary>Played to its end (an endless loop never does).</summary>
    public bool IsComplete => state == TweenState.Completed;

    /// <summary>The sequence this tween plays in, or null for a tween of its own.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>Seconds of one pass.</summary>
    internal abstract double CycleDuration { get; }

    /// <summary>Seconds from the start to the end of the last pass, delay included.</summary>
    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (CycleDuration * Loops);

    /// <summary>Clock time this tween's time counts from.</summary>
    internal double CreatedAt => IsUnscaled ? createdAtUnscaled : createdAt;

    /// <summary>Updated at least once; its timing settings are fixed from then on.</summary>
    internal bool Touched { get; private protected set; }

    /// <summary>Start values were read; a replay of its sequence keeps them.</summary>
    internal bool HasStarted { get; private set; }

    private bool IsKilled => state == TweenState.Killed;

    /// <summary>Stops the tween where it stands: no completion callback, values stay as they are. Safe to call twice.</summary>
    public void Kill()
    {
        if (!IsActive)
        {
            return;
        }

        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence stops with its sequence; kill the sequence instead.");
        }

        MarkKilled();
    }

    /// <summary>A routine wait that ends when this tween completes or is killed.</summary>
    public WaitInstruction WaitForCompletion() => new TweenCompletionWait(this);

    internal void ChangeDelay(float seconds)
    {
        ThrowIfTimingFixed();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Tween delay must be a finite number of at least 0.");
        }

        Delay = seconds;
    }

    internal void ChangeLoops(int loops, LoopType loopType)
    {
        ThrowIfTimingFixed();
        if (loops is 0 or < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless.");
        }

        if (this is Sequence && loopType == LoopType.Yoyo)
        {
            throw new ArgumentException("A sequence loops by restarting; Yoyo is for single tweens.", nameof(loopType));
        }

        Loops = loops;
        LoopType = loopType;
    }

    internal void ChangeUnscaled(bool unscaled)
    {
        ThrowIfTimingFixed();
        IsUnscaled = unscaled;
    }

    internal void ChangeTarget(object? target) => Target = target;

    internal void ChangeCompletion(Action? callback) => completed = callback;

    /// <summary>Adopts this tween into a sequence; it leaves the manager's own list.</summary>
    internal void AttachTo(Sequence sequence)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("This tween already plays in a sequence.");
        }

        if (!IsActive)
        {
            throw new InvalidOperationException("A completed or killed tween cannot join a sequence.");
        }

        if (Touched)
        {
            throw new InvalidOperationException("A tween that already started playing cannot join a sequence; add it in the frame it is created.");
        }

        if (Loops < 0)
        {
            throw new InvalidOperationException("A tween with endless loops cannot join a sequence.");
        }

        Parent = sequence;
    }

    /// <summary>Moves the tween to <paramref name="elapsed"/> seconds after its creation (or its place in a sequence).</summary>
    internal virtual void Evaluate(double elapsed)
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
        var cycle = CycleDuration;
        if (Loops > 0 && time + TimeSlack >= cycle * Loops)
        {
            ApplyPass(Loops - 1, 1d);
            Complete();
            return;
        }

        if (cycle <= 0d)
        {
            ApplyPass(0, 1d);
            return;
        }

        var pass = Math.Floor((time + TimeSlack) / cycle);
        ApplyPass((long)pass, Math.Clamp((time - (pass * cycle)) / cycle, 0d, 1d));
    }

    /// <summary>Puts the start values back for a replay of the sequence (captured values are kept).</summary>
    internal virtual void Rewind()
    {
        if (IsKilled || StopIfTargetDestroyed())
        {
            return;
        }

        if (HasStarted)
        {
            ApplyFraction(0f);
        }

        state = TweenState.Waiting;
    }

    internal virtual void MarkKilled() => state = TweenState.Killed;

    /// <summary>Reads the start values the first time the tween runs, and marks it running.</summary>
    private protected void BeginRunning()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            CaptureStart();
        }

        state = TweenState.Running;
    }

    /// <summary>Hands the tween to the manager; the last step of a constructor, once its arguments passed their checks.</summary>
    private protected void Register() => manager.Add(this);

    private protected void Complete()
    {
        state = TweenState.Completed;
        if (completed is not null)
        {
            EngineRuntime.Invoke(completed, (object?)Target ?? this);
        }
    }

    /// <summary>True (and killed) when the target was destroyed.</summary>
    private protected bool StopIfTargetDestroyed()
    {
        if (!IsTargetDestroyed(Target))
        {
            return false;
        }

        MarkKilled();
        return true;
    }

    private protected virtual void CaptureStart()
    {
    }

    /// <summary>Sets the animated value at progress 0..1 of a forward pass.</summary>
    private protected virtual void ApplyFraction(float progress)
    {
    }

    private protected void ResetToWaiting() => state = TweenState.Waiting;

    private static bool IsTargetDestroyed(object? target) => target switch
    {
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        Transform transform => transform.GameObject.IsDestroyed,
        _ => false,
    };

    private void ApplyPass(long pass, double progress)
    {
        var backward = LoopType == LoopType.Yoyo && pass % 2 == 1;
        ApplyFraction((float)(backward ? 1d - progress : progress));
    }

    private protected void ThrowIfTimingFixed()
    {
        if (Touched || Parent is not null)
        {
            throw new InvalidOperationException("Set a tween's timing up in the frame it is created, before it first updates or joins a sequence.");
        }
    }
}
