using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Physics;

/// <summary>
/// What trigger volumes detect: a point (the default) or a small box on a moving object. It takes
/// part from the first trigger phase after its Start; disabling, deactivating or destroying it ends
/// its overlaps, with their exits at the next trigger phase.
/// </summary>
public sealed class TriggerBody : Component
{
    private Vector3 center;
    private Vector3 size;

    /// <summary>Centre of the body in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    /// <summary>Size in the object's local space, scaled by the object's world scale; zero (a point) by default.</summary>
    public Vector3 Size
    {
        get => size;
        set => size = TriggerSizes.Require(value, nameof(TriggerBody));
    }

    /// <summary>The body in world space now.</summary>
    public TriggerBounds WorldBounds => TriggerBounds.FromLocalBox(Transform, center, size);

    /// <summary>The volumes this body overlapped at the last trigger phase, in the order it entered them.</summary>
    internal List<BoxTrigger> Overlaps { get; } = new(2);

    /// <summary>Runs when the body becomes active and enabled; it is tested from the first trigger phase after its Start.</summary>
    protected internal override void OnEnable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.Triggers.Add(this);
        }
    }

    /// <summary>Runs when the body stops being active and enabled; its overlaps end with exits at the next trigger phase.</summary>
    protected internal override void OnDisable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.Triggers.Remove(this);
        }
    }
}
