using Korvane.Battle.Trenches;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Maps;

/// <summary>The map templates the shipped map assets name.</summary>
public static class ShippedBattleMaps
{
    /// <summary>The trench configuration of every shipped map.</summary>
    public const string TrenchConfigName = "trench_standard";

    private static readonly (string Name, float[] TrenchXs)[] Templates =
    {
        ("map_tutorial", new[] { 0f }),
        ("map_two_trenches", new[] { -6f, 6f }),
        ("map_three_trenches", new[] { -9f, 0f, 9f }),
        ("map_four_trenches", new[] { -12f, -4f, 4f, 12f }),
        ("map_staggered_trenches", new[] { -10f, -2f, 7f }),
    };

    /// <summary>
    /// Registers every shipped template; their trenches take the trench configuration of the
    /// database <paramref name="database"/> gives when a map is built, so the templates can exist
    /// while that database is still loading (its map assets validate against them).
    /// </summary>
    public static void RegisterAll(BattleMapTemplates templates, Func<AssetDatabase> database)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(database);
        foreach (var (name, trenchXs) in Templates)
        {
            templates.Register(BattleMapTemplateBuilder.Create(name, trenchXs, () => database().Get<TrenchConfig>(TrenchConfigName)));
        }
    }
}
