using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Progression;

/// <summary>The arenas of the trophy road, in order of strictly increasing trophy thresholds from 0.</summary>
public sealed partial class PlayerProgressionConfig
{
    [JsonInclude]
    private List<AssetRef<ArenaDefinition>>? arenas = new();

    /// <summary>The arenas in list order; an empty slot reads as null.</summary>
    public IReadOnlyList<ArenaDefinition?> Arenas =>
        arenas is null ? Array.Empty<ArenaDefinition?>() : arenas.Select(arena => arena.HasValue ? arena.Value : null).ToList();

    /// <summary>The whole shipped game, checked once it is loaded: a broken arena list stops the start-up.</summary>
    public override void ValidateBeforeUse() => ValidateArenas();

    /// <summary>The difficulty rules, then every arena in order; checked when the progression service starts.</summary>
    public void ValidateArenas()
    {
        RequireBotDifficulty().Validate();
        if (arenas is null || arenas.Count == 0)
        {
            throw new InvalidOperationException("PlayerProgressionConfig requires at least one arena.");
        }

        var previous = 0;
        for (var i = 0; i < arenas.Count; i++)
        {
            if (!arenas[i].HasValue)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Arena list contains an empty slot at index {0}.", i));
            }

            var arena = arenas[i].Value;
            arena.Validate(string.Format(CultureInfo.InvariantCulture, "Arena list slot {0}", i));
            var required = arena.RequiredTrophies;
            if (i == 0)
            {
                if (required > 0)
                {
                    throw new InvalidOperationException("The first arena must require 0 trophies.");
                }
            }
            else
            {
                if (required <= previous)
                {
                    throw new InvalidOperationException("Arenas must be ordered by strictly increasing trophy requirements.");
                }

                if (arena.ArenaReward is null)
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Arena list slot {0} requires an arena reward.", i));
                }
            }

            previous = required;
        }
    }
}
