using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.Spawning;

/// <summary>
/// The unit object templates by the name a unit asset gives as its prefab, registered by the
/// builders that make them (each with the unit's <see cref="UnitActor"/> and its view) while the
/// content is built; read-only afterwards.
/// </summary>
public sealed class UnitTemplates
{
    private readonly Dictionary<string, ObjectTemplate> registered = new(StringComparer.Ordinal);
    private bool frozen;

    /// <summary>Adds <paramref name="template"/>, replacing one of the same name.</summary>
    public void Register(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (frozen)
        {
            throw new InvalidOperationException("The unit templates are read-only once the content is built.");
        }

        registered[template.Name] = template;
    }

    /// <summary>The template of <paramref name="unitConfig"/>; a unit without a prefab name fails.</summary>
    public ObjectTemplate Resolve(UnitConfig unitConfig)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        var name = unitConfig.Prefab;
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidOperationException("UnitConfig '" + unitConfig.Name + "' requires a unit prefab.");
        }

        // A unit without a registered template could never be drawn or report its shots, so it fails like a missing prefab.
        if (!registered.TryGetValue(name, out var template))
        {
            throw new InvalidOperationException("UnitConfig '" + unitConfig.Name + "' requires a unit prefab.");
        }

        return template;
    }

    internal void Freeze() => frozen = true;
}
