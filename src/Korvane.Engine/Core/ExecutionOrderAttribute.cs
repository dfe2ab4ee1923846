namespace Korvane.Engine.Core;

/// <summary>
/// Puts a component type earlier (negative) or later (positive) than the default 0 in every
/// ordered pass: wake on scene load, start, update and late update. Ties keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
