using Korvane.Battle.AI;

namespace Korvane.Meta.Progression;

/// <summary>
/// The arena side: the arena level follows the trophies at every query and is never stored;
/// trophy-road claims are kept by id in the save and only ever accumulate.
/// </summary>
public sealed partial class PlayerProgressionService
{
    private IReadOnlyList<ArenaDefinition>? arenas;

    /// <summary>Raised after a saved trophy-road claim, before <see cref="Changed"/>.</summary>
    public event Action? TrophyRoadRewardsChanged;

    /// <summary>The config's arenas in trophy order, checked when the service was initialised.</summary>
    public IReadOnlyList<ArenaDefinition> Arenas => arenas ?? throw new InvalidOperationException("PlayerProgressionService must be initialized before use.");

    /// <summary>The 1-based arena of the current trophies.</summary>
    public int ArenaLevel => CalculateArenaLevel(Trophies);

    public bool HasNextArena => GetNextArena() is not null;

    /// <summary>How hard the bots of the current arena play; every arena has a policy once the service is initialised.</summary>
    public ArenaBotDifficultyPolicy CurrentArenaBotDifficulty =>
        GetCurrentArena()?.BotDifficulty ?? throw new InvalidOperationException("The current arena requires bot difficulty settings.");

    public int CurrentArenaRequiredTrophies => Math.Max(GetCurrentArena()?.RequiredTrophies ?? 0, 0);

    /// <summary>The next arena's threshold; at the last arena the current trophies, so its bar reads full.</summary>
    public int NextArenaRequiredTrophies => GetNextArena() is { } next ? Math.Max(next.RequiredTrophies, 0) : Math.Max(Trophies, 1);

    /// <summary>Measured from 0 trophies, not from the current arena's threshold.</summary>
    public float ArenaProgress => Math.Clamp(Trophies / (float)Math.Max(1, NextArenaRequiredTrophies), 0f, 1f);

    public int CalculateArenaLevel(int trophies)
    {
        var list = Arenas;
        var reached = Math.Max(trophies, 0);
        var level = 1;
        for (var i = 0; i < list.Count; i++)
        {
            if (Math.Max(list[i].RequiredTrophies, 0) <= reached)
            {
                level = i + 1;
            }
        }

        return level;
    }

    /// <summary>The arena at 1-based <paramref name="arenaLevel"/>, or null outside the list.</summary>
    public ArenaDefinition? GetArena(int arenaLevel)
    {
        var list = Arenas;
        return arenaLevel >= 1 && arenaLevel <= list.Count ? list[arenaLevel - 1] : null;
    }

    public ArenaDefinition? GetCurrentArena() => GetArena(ArenaLevel);

    public ArenaDefinition? GetNextArena() => GetArena(ArenaLevel + 1);

    public bool IsTrophyRoadRewardClaimed(string rewardId) => Document().claimedTrophyRoadRewardIds.Contains(rewardId, StringComparer.Ordinal);

    public bool CanClaimTrophyRoadReward(string rewardId, int requiredTrophies, TrophyRoadReward reward)
    {
        RequireClaimArguments(rewardId, reward);
        reward.Validate("Trophy Road reward '" + rewardId + "'");
        return Trophies >= Math.Max(requiredTrophies, 0) && !IsTrophyRoadRewardClaimed(rewardId);
    }

    /// <summary>
    /// Pays a reward the player has reached and not yet claimed, in one saved step; false, with
    /// nothing changed, when it may not be claimed. A chest reward only records the claim: its
    /// opening comes first, from the chest screen.
    /// </summary>
    public bool ClaimTrophyRoadReward(string rewardId, int requiredTrophies, TrophyRoadReward reward)
    {
        if (!CanClaimTrophyRoadReward(rewardId, requiredTrophies, reward))
        {
            return false;
        }

        var document = Document();
        var resources = RequireResources();
        var coinsBefore = resources.Coins;
        var paysCoins = reward.Type == TrophyRoadRewardType.Coins;
        try
        {
            if (paysCoins)
            {
                // The balance stops at the largest value, as after a battle: a full purse never blocks a claim.
                resources.AddCoinsWithoutSave((int)Math.Min(reward.Amount, (long)int.MaxValue - coinsBefore));
            }

            document.claimedTrophyRoadRewardIds.Add(rewardId);
            RequireSave().Save();
        }
        catch
        {
            document.claimedTrophyRoadRewardIds.Remove(rewardId);
            resources.RestoreCoinsWithoutSave(coinsBefore);
            throw;
        }

        if (paysCoins)
        {
            resources.PublishCoinsChanged();
        }

        TrophyRoadRewardsChanged?.Invoke();
        Changed?.Invoke();
        return true;
    }

    private static void RequireClaimArguments(string rewardId, TrophyRoadReward reward)
    {
        if (string.IsNullOrWhiteSpace(rewardId))
        {
            throw new ArgumentException("Trophy Road reward id is required.", nameof(rewardId));
        }

        ArgumentNullException.ThrowIfNull(reward);
    }

    private void InitializeArenas(PlayerProgressionConfig config)
    {
        config.ValidateArenas();
        arenas = config.Arenas.Select(arena => arena ?? throw new InvalidOperationException("PlayerProgressionConfig requires at least one arena.")).ToList();
    }
}
