/*
 * Keeps listeners in registration order and hands each one the same value, running every call
 * through the engine runtime.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>A widget event with a value (a toggle's state, a slider's value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // Iterating over a copy lets a listener add or remove registrations during the call
        // without breaking the loop.
        foreach (var listener in listeners.ToArray())
        {
            // The lambda binds the value; a listener with no target, such as a static method,
            // passes this event instead.
            EngineRuntime.Invoke(() => listener(value), listener.Target ?? this);
        }
    }
}
