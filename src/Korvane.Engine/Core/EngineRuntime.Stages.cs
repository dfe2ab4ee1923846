using System.Collections.Frozen;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    // Every move a component may make. A request that finds the component already where it
    // asks (disabling what is not active, marking or finishing twice) is a legal stay.
    private static readonly FrozenSet<(LifeStage From, LifeStage To)> componentMoves = new[]
    {
        (LifeStage.Created, LifeStage.Waking),
        (LifeStage.Created, LifeStage.DestroyingUnwoken),
        (LifeStage.Created, LifeStage.Destroyed),
        (LifeStage.Waking, LifeStage.Awake),
        (LifeStage.Waking, LifeStage.StartPending),
        (LifeStage.Waking, LifeStage.DestroyingInactive),
        (LifeStage.Waking, LifeStage.Destroyed),
        (LifeStage.Awake, LifeStage.StartPending),
        (LifeStage.Awake, LifeStage.DestroyingInactive),
        (LifeStage.Awake, LifeStage.Destroyed),
        (LifeStage.StartPending, LifeStage.Started),
        (LifeStage.StartPending, LifeStage.Awake),
        (LifeStage.StartPending, LifeStage.Destroying),
        (LifeStage.Started, LifeStage.Disabled),
        (LifeStage.Started, LifeStage.Destroying),
        (LifeStage.Disabled, LifeStage.Started),
        (LifeStage.Disabled, LifeStage.DestroyingInactive),
        (LifeStage.Disabled, LifeStage.Destroyed),
        (LifeStage.Destroying, LifeStage.DestroyingInactive),
        (LifeStage.DestroyingInactive, LifeStage.Destroyed),
        (LifeStage.DestroyingUnwoken, LifeStage.Destroyed),
    }.ToFrozenSet();

    // Enabled and active stages never stay: enabling or starting twice is a fault.
    private static readonly FrozenSet<LifeStage> componentStays = new[]
    {
        LifeStage.Created,
        LifeStage.Waking,
        LifeStage.Awake,
        LifeStage.Disabled,
        LifeStage.Destroying,
        LifeStage.DestroyingInactive,
        LifeStage.DestroyingUnwoken,
        LifeStage.Destroyed,
    }.ToFrozenSet();

    private static readonly FrozenSet<(ObjectStage From, ObjectStage To)> objectMoves = new[]
    {
        (ObjectStage.Live, ObjectStage.Destroying),
        (ObjectStage.Destroying, ObjectStage.Destroyed),
    }.ToFrozenSet();

    /// <summary>
    /// Moves <paramref name="component"/> to <paramref name="to"/>. Returns false for a legal stay
    /// (it is there already); throws on a move the table does not hold.
    /// </summary>
    internal static bool Advance(Component component, LifeStage to)
    {
        var from = component.Stage;
        if (from == to && componentStays.Contains(from))
        {
            return false;
        }

        if (!componentMoves.Contains((from, to)))
        {
            throw new InvalidOperationException($"{component} cannot go from {from} to {to}.");
        }

        component.Stage = to;
        return true;
    }

    /// <summary>
    /// Moves <paramref name="gameObject"/> to <paramref name="to"/>. Returns false when it is
    /// already being destroyed and that is asked again; throws on any other move the table does not hold.
    /// </summary>
    internal static bool Advance(GameObject gameObject, ObjectStage to)
    {
        var from = gameObject.Stage;
        if (from == to && from == ObjectStage.Destroying)
        {
            return false;
        }

        if (!objectMoves.Contains((from, to)))
        {
            throw new InvalidOperationException($"Object '{gameObject.Name}' cannot go from {from} to {to}.");
        }

        gameObject.Stage = to;
        return true;
    }
}
