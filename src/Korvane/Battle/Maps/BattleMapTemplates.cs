using Korvane.Engine.Core;

namespace Korvane.Battle.Maps;

/// <summary>The map object templates by the name a map asset gives as its prefab; read-only once the content is built.</summary>
public sealed class BattleMapTemplates
{
    private readonly Dictionary<string, ObjectTemplate> registered = new(StringComparer.Ordinal);
    private bool frozen;

    /// <summary>Adds <paramref name="template"/>, replacing one of the same name.</summary>
    public void Register(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (frozen)
        {
            throw new InvalidOperationException("The map templates are read-only once the content is built.");
        }

        registered[template.Name] = template;
    }

    public bool TryGet(string? name, out ObjectTemplate template)
    {
        if (name is not null && registered.TryGetValue(name, out var found))
        {
            template = found;
            return true;
        }

        template = null!;
        return false;
    }

    internal void Freeze() => frozen = true;
}
