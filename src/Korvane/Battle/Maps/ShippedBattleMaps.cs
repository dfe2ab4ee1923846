using Korvane.Battle.Trenches;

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

    /// <summary>Registers every shipped template; registering again replaces them with equal ones.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, trenchXs) in Templates)
        {
            BattleMapTemplates.Register(BattleMapTemplateBuilder.Create(name, trenchXs, () => GameContent.Database.Get<TrenchConfig>(TrenchConfigName)));
        }
    }
}
