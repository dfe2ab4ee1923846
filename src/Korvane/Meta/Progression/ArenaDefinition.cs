using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Progression;

/// <summary>
/// One arena of the trophy road: the trophies that open it, the map and background its battles are
/// fought on, how hard its bots play, the reward for reaching it and the milestone rewards on the road leading up to it.
/// </summary>
[AssetType("ArenaDefinition")]
public sealed class ArenaDefinition : Asset
{
    [JsonInclude]
    private string? displayName;

    [JsonInclude]
    private int requiredTrophies;

    [JsonInclude]
    private AssetRef<BattleMapConfig> map;

    [JsonInclude]
    private AssetRef<BattleBackgroundConfig> background;

    [JsonInclude]
    private ArenaBotDifficultyPolicy? botDifficulty;

    [JsonInclude]
    private TrophyRoadReward? arenaReward;

    [JsonInclude]
    private List<TrophyRoadReward?>? milestoneRewards;

    public ArenaDefinition()
    {
        displayName = "Arena";
        requiredTrophies = 0;
        map = AssetRef<BattleMapConfig>.None;
        background = AssetRef<BattleBackgroundConfig>.None;
        botDifficulty = new ArenaBotDifficultyPolicy();
        arenaReward = null;
        milestoneRewards = new List<TrophyRoadReward?>();
    }

    public string? DisplayName => displayName;

    /// <summary>A negative requirement reads as 0.</summary>
    public int RequiredTrophies => Math.Max(requiredTrophies, 0);

    public BattleMapConfig? Map => map.HasValue ? map.Value : null;

    public BattleBackgroundConfig? Background => background.HasValue ? background.Value : null;

    /// <summary>How hard the bots of this arena play.</summary>
    public ArenaBotDifficultyPolicy? BotDifficulty => botDifficulty;

    public TrophyRoadReward? ArenaReward => arenaReward;

    /// <summary>The rewards placed between the previous arena's threshold and this one's.</summary>
    public IReadOnlyList<TrophyRoadReward?> MilestoneRewards => (IReadOnlyList<TrophyRoadReward?>?)milestoneRewards ?? Array.Empty<TrophyRoadReward?>();

    /// <summary>Checked by the progression config in its list, with the slot as context.</summary>
    public void Validate(string context)
    {
        if (string.IsNullOrWhiteSpace(displayName))
        {
            throw new InvalidOperationException(context + " requires a display name.");
        }

        if (requiredTrophies < 0)
        {
            throw new InvalidOperationException(context + " cannot require a negative trophy count.");
        }

        var battleMap = Map ?? throw new InvalidOperationException(context + " requires a battle map.");
        battleMap.Validate();
        var battleBackground = Background ?? throw new InvalidOperationException(context + " requires a battle background.");
        battleBackground.Validate();

        var policy = botDifficulty ?? throw new InvalidOperationException(context + " requires bot difficulty settings.");
        policy.Validate(context + " bot difficulty");

        arenaReward?.Validate(context + " arena reward");

        if (milestoneRewards is null)
        {
            throw new InvalidOperationException(context + " requires a milestone reward list.");
        }

        for (var i = 0; i < milestoneRewards.Count; i++)
        {
            var reward = milestoneRewards[i] ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} has an empty milestone reward at index {1}.", context, i));
            reward.Validate(string.Format(CultureInfo.InvariantCulture, "{0} milestone reward {1}", context, i));
        }
    }
}
