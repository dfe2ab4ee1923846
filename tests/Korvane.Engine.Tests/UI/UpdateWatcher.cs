/*
 * Lets a test run its own callback inside a component's Update; null does nothing.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.UI;

public sealed class UpdateWatcher : Component
{
    public Action? OnUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();
}
