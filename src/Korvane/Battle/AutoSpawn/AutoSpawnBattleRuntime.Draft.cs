namespace Korvane.Battle.AutoSpawn;

/// <summary>
/// The reinforcement draft: it opens when the battle time until it runs out, counts down on real
/// time while the battle stands still, and closes when both sides have chosen; both picks apply
/// at the same moment.
/// </summary>
public sealed partial class AutoSpawnBattleRuntime
{
    // Draws for a half-open [0, 1) real, at a float's precision.
    private const int RealSteps = 1 << 24;

    /// <summary>A draft is open and the battle stands still.</summary>
    public bool IsChoosing { get; private set; }

    /// <summary>The current or last draft's id; 0 before the first draft.</summary>
    public int RoundId { get; private set; }

    /// <summary>Battle seconds until the next draft.</summary>
    public float NextChoiceRemaining { get; private set; }

    /// <summary>Real seconds spent in drafts over the whole battle.</summary>
    public float TotalChoiceTime { get; private set; }

    /// <summary>Real seconds left to choose in the open draft.</summary>
    public float ChoiceTimeRemaining => MathF.Max(0f, config.ChoiceTimeLimit - choiceElapsed);

    /// <summary>The current or last draft's offers in display order; none before the first draft.</summary>
    public IReadOnlyList<DraftOffer>? GetOffers(BattleSide side) => GetSide(side).Offers;

    public bool HasSelected(BattleSide side) => GetSide(side).Selection >= 0;

    /// <summary>The side's pick in the current or last draft; -1 while it has not chosen.</summary>
    public int GetSelection(BattleSide side) => GetSide(side).Selection;

    /// <summary>The last step of waking: the first draft opens at once when it is due at the start.</summary>
    public void Start()
    {
        if (!stopped && !IsChoosing && NextChoiceRemaining <= 0f)
        {
            BeginChoice();
        }
    }

    /// <summary>The battle never steps past the moment the next draft is due.</summary>
    public float LimitSimulationDelta(float deltaTime) => MathF.Min(deltaTime, NextChoiceRemaining);

    /// <summary>After every other step of a running frame: opens the draft that has come due.</summary>
    public void AfterSimulation()
    {
        if (!stopped && !IsChoosing && NextChoiceRemaining <= 0f)
        {
            BeginChoice();
        }
    }

    /// <summary>The draft's countdown on real time, in place of the simulation while a draft is open.</summary>
    public void TickChoice(float unscaledDeltaTime)
    {
        if (stopped || !IsChoosing)
        {
            return;
        }

        choiceElapsed += unscaledDeltaTime;
        TotalChoiceTime += unscaledDeltaTime;
        TickChoiceOf(BattleSide.LeftPlayer);
        TickChoiceOf(BattleSide.RightPlayer);
    }

    /// <summary>A human side's pick of offer <paramref name="offerIndex"/> in draft <paramref name="roundId"/>; false, changing nothing, when it does not count.</summary>
    public bool TrySelect(BattleSide side, int roundId, int offerIndex) =>
        GetSide(side).Control == AI.BattlePlayerControlMode.Human && Submit(side, roundId, offerIndex, timedOut: false);

    private void TickChoiceOf(BattleSide side)
    {
        var state = sides[side];
        if (!IsChoosing || state.Selection >= 0)
        {
            return;
        }

        if (state.Control == AI.BattlePlayerControlMode.Bot && choiceElapsed >= config.BotDecisionDelay)
        {
            Submit(side, RoundId, state.BotSelection, timedOut: false);
        }
        else if (choiceElapsed >= config.ChoiceTimeLimit)
        {
            Submit(side, RoundId, FindTimeoutSelection(state.Offers!), timedOut: true);
        }
    }

    private void BeginChoice()
    {
        choiceElapsed = 0f;
        RoundId++;
        PrepareOffers(sides.Left);
        PrepareOffers(sides.Right);
        IsChoosing = true;
        ChoiceStateChanged?.Invoke();
    }

    /// <summary>The bot pick is drawn for a human side too, so the draws do not depend on who plays.</summary>
    private void PrepareOffers(SideState state)
    {
        var offers = DraftOfferGenerator.Generate(state.Slots, random);
        state.Offers = offers;
        state.Selection = -1;
        var pick = FindRecruit(offers);
        if (pick >= 0 && !(NextReal() < config.BotRecruitChance))
        {
            pick = -1;
        }

        state.BotSelection = pick >= 0 ? pick : random.Range(0, offers.Length);
    }

    private bool Submit(BattleSide side, int roundId, int offerIndex, bool timedOut)
    {
        var state = sides[side];
        if (stopped || !IsChoosing || roundId != RoundId || state.Offers is not { } offers
            || offerIndex < 0 || offerIndex >= offers.Length || state.Selection >= 0)
        {
            return false;
        }

        state.Selection = offerIndex;
        ChoiceMade?.Invoke(side, roundId, offers[offerIndex], timedOut);
        if (sides[side.GetOpponent()].Selection < 0)
        {
            return true;
        }

        ApplySelection(sides.Left);
        ApplySelection(sides.Right);
        NextChoiceRemaining = config.GetChoiceInterval(RoundId);
        IsChoosing = false;
        ChoiceStateChanged?.Invoke();
        return true;
    }

    private static void ApplySelection(SideState state)
    {
        var offer = state.Offers![state.Selection];
        var slot = state.Slots[offer.SlotIndex];
        slot.Apply(offer.Kind);
        if (offer.Kind is not (DraftOfferKind.Damage or DraftOfferKind.Health))
        {
            return;
        }

        var stats = slot.BuildStats();
        var units = state.Units[offer.SlotIndex];
        for (var i = units.Count - 1; i >= 0; i--)
        {
            var unit = units[i];
            if (unit.IsDestroyed || !unit.IsAlive)
            {
                units.RemoveAt(i);
                continue;
            }

            unit.ApplyRuntimeStats(stats);
        }
    }

    private static int FindRecruit(DraftOffer[] offers)
    {
        for (var i = 0; i < offers.Length; i++)
        {
            if (offers[i].Kind == DraftOfferKind.Recruit)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The first recruit on offer, else the first offer.</summary>
    private static int FindTimeoutSelection(DraftOffer[] offers) => Math.Max(0, FindRecruit(offers));

    private float NextReal() => random.Range(0, RealSteps) / (float)RealSteps;
}
