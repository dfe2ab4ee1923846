/*
 * Records trigger callbacks as lines of text, so that tests can compare which listener was called,
 * for what and in which order. Both callbacks go through Write, which adds the line first and only
 * then throws if an exception is set.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Writes "label enter trigger body" lines into a shared journal; can act or throw when called.</summary>
public sealed class TriggerJournal : Component, ITriggerListener
{
    public List<string> Lines { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<BoxTrigger, TriggerBody>? OnEnter { get; set; }

    public Exception? ThrowOnCall { get; set; }

    public void OnTriggerEnter(BoxTrigger trigger, TriggerBody body)
    {
        Write("enter", trigger, body);
        // Not reached when ThrowOnCall is set, because Write has thrown by then.
        OnEnter?.Invoke(trigger, body);
    }

    public void OnTriggerExit(BoxTrigger trigger, TriggerBody body) => Write("exit", trigger, body);

    private void Write(string kind, BoxTrigger trigger, TriggerBody body)
    {
        // Without a label the line would begin with a space, which TrimStart removes.
        Lines.Add($"{Label} {kind} {trigger.GameObject.Name} {body.GameObject.Name}".TrimStart());
        if (ThrowOnCall is { } exception)
        {
            throw exception;
        }
    }
}
