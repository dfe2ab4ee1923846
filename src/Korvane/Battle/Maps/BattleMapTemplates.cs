using Korvane.Engine.Core;

namespace Korvane.Battle.Maps;

/// <summary>The map object templates by the name a map asset gives as its prefab.</summary>
public static class BattleMapTemplates
{
    private static readonly Dictionary<string, ObjectTemplate> Registered = new(StringComparer.Ordinal);

    // The shipped templates are there before the first map asset asks for one.
    static BattleMapTemplates() => ShippedBattleMaps.RegisterAll();

    public static void Register(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Registered[template.Name] = template;
    }

    public static bool TryGet(string? name, out ObjectTemplate template)
    {
        if (name is not null && Registered.TryGetValue(name, out var found))
        {
            template = found;
            return true;
        }

        template = null!;
        return false;
    }
}
