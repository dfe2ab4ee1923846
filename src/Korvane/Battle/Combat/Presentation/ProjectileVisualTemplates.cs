using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Presentation;

/// <summary>The object templates of the projectile bodies one battle scene spawns, by the names delivery configs give.</summary>
public sealed class ProjectileVisualTemplates
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    /// <summary>A template for every body in <see cref="ProjectileVisuals"/>.</summary>
    public ProjectileVisualTemplates()
    {
        foreach (var name in ProjectileVisuals.Names)
        {
            templates.Add(name, new ObjectTemplate(name, () => ProjectileVisuals.Build(name)));
        }
    }

    /// <summary>The template of <paramref name="name"/>; content names only known bodies, so another name is a fault here.</summary>
    public ObjectTemplate Resolve(string name) =>
        templates.TryGetValue(name, out var template)
            ? template
            : throw new InvalidOperationException("No projectile visual is named '" + name + "'.");
}
