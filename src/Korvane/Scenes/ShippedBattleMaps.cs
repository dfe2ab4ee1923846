using Korvane.Battle.Maps;
using Korvane.Battle.Trenches;

namespace Korvane.Scenes;

/// <summary>The map templates the shipped map assets name.</summary>
public static class ShippedBattleMaps
{
    /// <summary>The trench configuration of every shipped map.</summary>
    public const string TrenchConfigName = TrenchConfig.ShippedAssetName;

    private static readonly (string Name, float[] TrenchXs)[] Templates =
    {
        ("map_tutorial", new[] { 0f }),
        ("map_two_trenches", new[] { -6f, 6f }),
        ("map_three_trenches", new[] { -9f, 0f, 9f }),
        ("map_four_trenches", new[] { -12f, -4f, 4f, 12f }),
        ("map_staggered_trenches", new[] { -10f, -2f, 7f }),
    };

    /// <summary>
    /// Registers every shipped template of <paramref name="content"/>; their trenches take the
    /// trench configuration of its database when a map is built, so the templates can exist while
    /// that database is still loading (its map assets validate against them).
    /// </summary>
    public static void RegisterAll(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var (name, trenchXs) in Templates)
        {
            content.Maps.Register(BattleMapTemplateBuilder.Create(name, trenchXs, content));
        }
    }
}
