using System.Text.Json.Serialization;
using Korvane.Battle.Deck;
using Korvane.Engine.Assets;

namespace Korvane.Battle.AutoSpawn;

/// <summary>
/// The rules of the auto-spawn mode: each unit card's production interval, when the reinforcement
/// drafts come, what an upgrade adds and how long a side may take to choose.
/// </summary>
[AssetType("AutoSpawnModeConfig")]
public sealed class AutoSpawnModeConfig : Asset
{
    /// <summary>Production slots a side may bring at most.</summary>
    public const int SlotCount = 6;

    /// <summary>Offers of one draft.</summary>
    public const int OfferCount = 3;

    [JsonInclude]
    private UnitProduction?[] units;

    [JsonInclude]
    private float firstChoiceDelay;

    [JsonInclude]
    private float[]? choiceIntervals;

    [JsonInclude]
    private bool spawnImmediatelyOnRecruit;

    [JsonInclude]
    private float damageBonus;

    [JsonInclude]
    private float healthBonus;

    [JsonInclude]
    private float spawnFrequencyBonus;

    [JsonInclude]
    private float choiceTimeLimit;

    [JsonInclude]
    private float botDecisionDelay;

    [JsonInclude]
    private float botRecruitChance;

    public AutoSpawnModeConfig()
    {
        units = Array.Empty<UnitProduction?>();
        firstChoiceDelay = 0f;
        choiceIntervals = new[] { 15f };
        spawnImmediatelyOnRecruit = true;
        damageBonus = 0.2f;
        healthBonus = 0.2f;
        spawnFrequencyBonus = 0.2f;
        choiceTimeLimit = 20f;
        botDecisionDelay = 0.8f;
        botRecruitChance = 0.8f;
    }

    public IReadOnlyList<UnitProduction?> Units => units;

    /// <summary>Seconds of battle before the first draft.</summary>
    public float FirstChoiceDelay => firstChoiceDelay;

    /// <summary>Seconds of battle between drafts: entry k-1 after the k-th draft, the last one repeating.</summary>
    public IReadOnlyList<float> ChoiceIntervals => choiceIntervals ?? Array.Empty<float>();

    public bool SpawnImmediatelyOnRecruit => spawnImmediatelyOnRecruit;

    /// <summary>Fraction of the base damage added per damage upgrade.</summary>
    public float DamageBonus => damageBonus;

    /// <summary>Fraction of the base health added per health upgrade.</summary>
    public float HealthBonus => healthBonus;

    /// <summary>Production speed added per frequency upgrade.</summary>
    public float SpawnFrequencyBonus => spawnFrequencyBonus;

    /// <summary>Seconds of real time a side has to choose.</summary>
    public float ChoiceTimeLimit => choiceTimeLimit;

    /// <summary>Seconds of real time before a bot side picks.</summary>
    public float BotDecisionDelay => botDecisionDelay;

    /// <summary>Chance that a bot takes the recruit offer when there is one.</summary>
    public float BotRecruitChance => botRecruitChance;

    public static bool Finite(float value) => float.IsFinite(value);

    public static bool Positive(float value) => float.IsFinite(value) && value > 0f;

    /// <summary>Battle seconds until the next draft once <paramref name="completedRounds"/> drafts are done.</summary>
    public float GetChoiceInterval(int completedRounds)
    {
        var intervals = ChoiceIntervals;
        if (intervals.Count == 0)
        {
            throw new InvalidOperationException("Draft intervals must be finite and positive.");
        }

        return intervals[Math.Clamp(completedRounds - 1, 0, intervals.Count - 1)];
    }

    public float GetSpawnInterval(UnitDeploymentCardConfig card)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (var entry in units)
        {
            if (entry?.Card is { } listed && ReferenceEquals(listed, card))
            {
                return entry.IntervalSeconds;
            }
        }

        throw MissingEntry(card.Name);
    }

    /// <summary>The interval of the card with this id, for screens that know a card by its id.</summary>
    public float GetSpawnInterval(string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        foreach (var entry in units)
        {
            if (entry?.Card is { } listed && string.Equals(listed.Id, cardId, StringComparison.Ordinal))
            {
                return entry.IntervalSeconds;
            }
        }

        throw MissingEntry(cardId);
    }

    /// <summary>
    /// Every card a loadout may hold needs an interval; checked when the services start, so a card
    /// added to the catalog without one stops the game at once rather than at a later battle or screen.
    /// </summary>
    public void RequireProductionFor(IEnumerable<UnitDeploymentCardConfig?> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        // By id, as the card screens look intervals up; the failure names the card's asset.
        foreach (var card in cards)
        {
            if (card is not null && !HasEntry(card.Id))
            {
                throw MissingEntry(card.Name);
            }
        }
    }

    public override void Validate()
    {
        var intervals = choiceIntervals;
        if (units is null
            || units.Length < SlotCount
            || intervals is null
            || intervals.Length < 1
            || !(Finite(firstChoiceDelay) && firstChoiceDelay >= 0f)
            || !Positive(damageBonus)
            || !Positive(healthBonus)
            || !Positive(spawnFrequencyBonus)
            || !Positive(choiceTimeLimit)
            || !(Finite(botDecisionDelay) && botDecisionDelay >= 0f && botDecisionDelay < choiceTimeLimit)
            || !(Finite(botRecruitChance) && botRecruitChance >= 0f && botRecruitChance <= 1f))
        {
            throw new InvalidOperationException("Auto spawn config '" + Name + "' contains invalid rules.");
        }

        var seen = new HashSet<UnitDeploymentCardConfig>(ReferenceEqualityComparer.Instance);
        foreach (var entry in units)
        {
            if (entry?.Card is not { } card || !Positive(entry.IntervalSeconds) || !seen.Add(card))
            {
                throw new InvalidOperationException("Auto spawn config '" + Name + "' requires unique cards and positive intervals.");
            }
        }

        foreach (var interval in intervals)
        {
            if (!Positive(interval))
            {
                throw new InvalidOperationException("Draft intervals must be finite and positive.");
            }
        }
    }

    private bool HasEntry(string? cardId)
    {
        foreach (var entry in units)
        {
            if (entry?.Card is { } listed && string.Equals(listed.Id, cardId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private InvalidOperationException MissingEntry(string card) =>
        new("Auto spawn config '" + Name + "' has no production entry for '" + card + "'.");
}
