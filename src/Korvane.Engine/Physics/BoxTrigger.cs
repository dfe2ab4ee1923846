using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Physics;

/// <summary>
/// A box-shaped trigger volume. <see cref="TriggerBody"/> components that move into or out of it
/// raise <see cref="ITriggerListener"/> callbacks on both objects, on transitions only.
/// </summary>
/// <remarks>
/// A volume takes part from the first trigger phase after its Start, and stops when it is
/// disabled, deactivated or destroyed; bodies inside it at that point get their exit at the next
/// trigger phase.
/// </remarks>
public sealed class BoxTrigger : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    /// <summary>Size of the box in the object's local space, scaled by the object's world scale; 1 on each axis by default.</summary>
    public Vector3 Size
    {
        get => size;
        set => size = TriggerSizes.Require(value, nameof(BoxTrigger));
    }

    /// <summary>The box in world space now (upright: the object's rotation does not turn it).</summary>
    public TriggerBounds WorldBounds => TriggerBounds.FromLocalBox(Transform, center, size);

    /// <summary>Runs when the volume becomes active and enabled; it is tested from the first trigger phase after its Start.</summary>
    protected internal override void OnEnable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.Triggers.Add(this);
        }
    }

    /// <summary>Runs when the volume stops being active and enabled; the bodies inside it get their exits at the next trigger phase.</summary>
    protected internal override void OnDisable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.Triggers.Remove(this);
        }
    }
}
