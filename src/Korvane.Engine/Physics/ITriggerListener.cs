namespace Korvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when a <see cref="TriggerBody"/> starts or stops
/// overlapping a <see cref="BoxTrigger"/>. Components on the trigger's object and on the body's
/// object are called, each only while active and enabled, in the frame's trigger phase (after
/// input, before Start and Update). An exception is logged and the other listeners still run.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The body overlaps the trigger now and did not at the last trigger phase.</summary>
    void OnTriggerEnter(BoxTrigger trigger, TriggerBody body);

    /// <summary>
    /// The body stopped overlapping the trigger, or one of the two was disabled, deactivated or
    /// destroyed while they overlapped. Every enter is followed by exactly one exit.
    /// </summary>
    void OnTriggerExit(BoxTrigger trigger, TriggerBody body);
}
