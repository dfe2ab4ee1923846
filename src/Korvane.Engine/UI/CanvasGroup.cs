using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Group switches for a UI subtree: the alpha multiplies the look of everything below; turning
/// off <see cref="Interactable"/> disables every selectable below; turning off
/// <see cref="BlocksRaycasts"/> lets pointer hits fall through the whole subtree. Nested groups
/// combine (alphas multiply; one off switch wins).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the live groups on this object and its ancestors.</summary>
    public static float EffectiveAlpha(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var result = 1f;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = Find(t.GameObject);
            if (group is not null)
            {
                result *= group.alpha;
            }
        }

        return result;
    }

    /// <summary>False when a live group on this object or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = Find(t.GameObject);
            if (group is not null && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False when a live group on this object or an ancestor does not block pointer hits.</summary>
    public static bool AllowsRaycasts(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = Find(t.GameObject);
            if (group is not null && !group.BlocksRaycasts)
            {
                return false;
            }
        }

        return true;
    }

    internal static CanvasGroup? Find(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                return group;
            }
        }

        return null;
    }
}
