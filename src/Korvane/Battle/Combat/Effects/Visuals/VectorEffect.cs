using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// A drawn part of an effect visual that animates from its own age on scaled time, so it freezes
/// with the game clock like the particles beside it. <see cref="Restart"/> plays it from the
/// start; <see cref="Release"/> lets a lasting part fade out; while its visual is hidden in the
/// pool it neither ages nor draws.
/// </summary>
public abstract class VectorEffect : WorldDrawable
{
    private float releasedAt = -1f;

    /// <summary>Seconds since the last restart.</summary>
    protected float Age { get; private set; }

    /// <summary>Seconds since the release; negative while not released.</summary>
    protected float SinceRelease => releasedAt < 0f ? -1f : Age - releasedAt;

    /// <summary>Nothing of the part is visible any more: a one-shot has run out, a lasting part has faded after its release.</summary>
    public abstract bool IsSettled { get; }

    /// <summary>The visual the part belongs to is shown.</summary>
    internal bool Shown { get; set; }

    public sealed override void Draw(IRenderer renderer)
    {
        if (Shown)
        {
            DrawShape(renderer);
        }
    }

    public virtual void Restart()
    {
        Age = 0f;
        releasedAt = -1f;
    }

    public void Release()
    {
        if (releasedAt < 0f)
        {
            releasedAt = Age;
        }
    }

    protected abstract void DrawShape(IRenderer renderer);

    protected override void LateUpdate()
    {
        if (Shown && GameObject.Runtime is { } runtime)
        {
            Age += runtime.Time.DeltaTime;
        }
    }
}
