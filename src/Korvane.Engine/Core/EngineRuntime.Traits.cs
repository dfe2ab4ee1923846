/*
 * Reads by reflection what the engine needs to know about a component type and caches it, so the
 * cost is paid at first use rather than per component. SortByOrder uses the order and sequence
 * stored on each component, not this cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine.Core;

public sealed partial class EngineRuntime
{
    // Facts fixed by each component type's code, shared by every engine; engines on other threads read it too.
    private static readonly ConcurrentDictionary<Type, TypeTraits> traitsByType = new();

    private static void SortByOrder(List<Component> list) =>
        list.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.Sequence.CompareTo(b.Sequence));

    /// <summary>
    /// Threads racing on a new type may each run ReadTraits, but GetOrAdd keeps one result, and the
    /// results are equal.
    /// </summary>
    private static TypeTraits TraitsOf(Type type) => traitsByType.GetOrAdd(type, ReadTraits);

    private static TypeTraits ReadTraits(Type type) =>
        new(
            type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            Overrides(type, nameof(Component.Update)),
            Overrides(type, nameof(Component.LateUpdate)),
            type.IsDefined(typeof(StartupCriticalAttribute), inherit: true));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }

    private readonly record struct TypeTraits(int Order, bool HasUpdate, bool HasLateUpdate, bool StartupCritical);
}
