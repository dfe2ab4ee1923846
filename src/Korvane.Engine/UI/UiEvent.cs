using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Listeners of a widget event, called in the order they were added. Each listener runs inside
/// the engine's exception boundary: one that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes every registration of this listener.</summary>
    public void RemoveListener(Action listener) => listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners registered now; ones added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            EngineRuntime.Invoke(listener, listener.Target ?? this);
        }
    }
}
