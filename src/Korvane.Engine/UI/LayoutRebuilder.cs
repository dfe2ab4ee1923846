using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Runs layouts at once, for code that reads positions right after changing a laid-out tree
/// (layouts otherwise run once a frame, after LateUpdate).
/// </summary>
/// <remarks>
/// A rebuild walks the subtree bottom up: a grid sizes its children, the children's own subtrees
/// are laid out, a content-size fitter takes the preferred size, then the group places the
/// children. Inactive children are skipped.
/// </remarks>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/>'s subtree now.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    /// <summary>Fits every screen canvas to the window and lays out every tree of the running engine now.</summary>
    public static void ForceRebuildAll()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Layouts can only be rebuilt while an engine runs.");
        var registry = runtime.Ui;
        registry.RefreshCanvasPlacement();
        foreach (var canvas in registry.Canvases)
        {
            if (!canvas.IsNested)
            {
                Rebuild(canvas.RectTransform);
            }
        }
    }

    internal static bool HasLayoutAncestor(GameObject gameObject)
    {
        for (var t = gameObject.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is LayoutGroup or ContentSizeFitter && components[i].IsActiveAndEnabled)
                {
                    return true;
                }
            }
        }

        return false;
    }

    internal static void Rebuild(RectTransform node)
    {
        LayoutGroup? group = null;
        ContentSizeFitter? fitter = null;
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            if (component is LayoutGroup g)
            {
                group ??= g;
            }
            else if (component is ContentSizeFitter f)
            {
                fitter ??= f;
            }
        }

        group?.PrepareChildren(node);
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroying && child.GetComponent<RectTransform>() is { } childRect)
            {
                Rebuild(childRect);
            }
        }

        fitter?.Apply(node, group);
        group?.Arrange(node);
    }
}
