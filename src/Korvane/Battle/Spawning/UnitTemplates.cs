using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.Spawning;

/// <summary>
/// The unit object templates by the name a unit asset gives as its prefab, registered by the
/// builders that make them (each with the unit's <see cref="UnitActor"/> and its view).
/// </summary>
public static class UnitTemplates
{
    private static readonly Dictionary<string, ObjectTemplate> Registered = new(StringComparer.Ordinal);

    public static void Register(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Registered[template.Name] = template;
    }

    /// <summary>The template of <paramref name="unitConfig"/>; a unit without a prefab name fails.</summary>
    public static ObjectTemplate Resolve(UnitConfig unitConfig)
    {
        ArgumentNullException.ThrowIfNull(unitConfig);
        var name = unitConfig.Prefab;
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidOperationException("UnitConfig '" + unitConfig.Name + "' requires a unit prefab.");
        }

        // A unit without a registered template could never be drawn or report its shots, so it fails like a missing prefab.
        if (!Registered.TryGetValue(name, out var template))
        {
            throw new InvalidOperationException("UnitConfig '" + unitConfig.Name + "' requires a unit prefab.");
        }

        return template;
    }
}
