/*
 * Records component hooks as text, so tests can compare their order as plain lists. Probes given
 * the same list show their order relative to each other, and the optional callbacks let a test act
 * from inside a hook.
 */
using Korvane.Engine.Core;

namespace Korvane.Engine.Tests.Core;

/// <summary>Writes every hook it gets into a shared journal as "name.Hook".</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public string Label { get; set; } = "";

    /// <summary>
    /// Without a label the object's name is used; labels tell apart two probes on one object.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    protected internal override void Awake()
    {
        // Written before the callback, so the line survives even when the callback throws.
        Journal.Add($"{Id}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Id}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Id}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

/// <summary>
/// Lower orders run earlier, so this goes before a plain Probe and LateProbe goes after it.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe
{
}

[ExecutionOrder(50)]
public sealed class LateProbe : Probe
{
}
