/*
 * Tests the classic bot's choice between playing cards, saving energy and casting skills. Each
 * test builds a BotField with a chosen hand, skills and units, advances it with Tick and reads
 * what was played or cast. A small army is rebuilt with a fixed order of preference, a larger one
 * gets random cards, and a card too dear for now can be held as the planner's CardIntent. Skills
 * are looked at before cards, and casting one ends the tick. The last tests cover what the
 * constructor and Tick refuse.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;

namespace Korvane.Tests.Battle.AI;

/// <summary>What the classic bot plays and casts, on hands and fields small enough to read.</summary>
public sealed class BattleBotActionPlannerTests
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const BattleSide Right = BattleSide.RightPlayer;

    private static readonly (string, string)[] NoSkills = Array.Empty<(string, string)>();

    public static TheoryData<(string Id, int Cost, int Count, bool Air)[], string> RecoveryHands => new()
    {
        // The cheapest ground card, though an air card costs less.
        { new[] { ("a", 3, 2, false), ("b", 2, 1, true), ("c", 4, 5, false) }, "a" },

        // Equal cost: more units; equal cost and count: the smaller id.
        { new[] { ("a", 3, 2, false), ("b", 3, 3, false), ("c", 4, 5, false) }, "b" },
        { new[] { ("n", 4, 2, false), ("m", 4, 2, false), ("o", 5, 1, false) }, "m" },

        // No ground card at all: the cheapest of the hand.
        { new[] { ("x", 4, 1, true), ("y", 2, 1, true), ("z", 3, 1, true) }, "y" },
    };

    [Theory]
    [MemberData(nameof(RecoveryHands))]
    public void A_small_army_rebuilds_with_its_best_recovery_card(
        (string Id, int Cost, int Count, bool Air)[] hand, string expected)
    {
        using var field = new BotField(Right, hand, NoSkills);
        // Five ground units are one short of the six that switch the bot to random play.
        Army(field, 5);

        field.Tick(0f);

        Assert.Equal(new[] { expected }, field.Played);
    }

    /// <summary>
    /// With an even choice among three cards, 90 plays give about 30 each; 15 to 45 leaves room for
    /// chance while still catching a card that is favoured or ignored.
    /// </summary>
    [Fact]
    public void Six_live_ground_units_make_the_bot_play_its_hand_at_random()
    {
        using var field = new BotField(Right, new[] { ("a", 1, 1, false), ("b", 2, 1, false), ("c", 3, 1, false) }, NoSkills);
        Army(field, 6);
        for (var evaluation = 0; evaluation < 90; evaluation++)
        {
            // Refilled before each evaluation, so cost never decides which card is played.
            field.Energy.Fill(Right);
            field.Tick(1f);
        }

        Assert.Equal(90, field.Played.Count);
        Assert.All(new[] { "a", "b", "c" }, id => Assert.InRange(field.Played.Count(played => played == id), 15, 45));
    }

    [Fact]
    public void Five_ground_units_and_an_air_unit_are_not_yet_an_army_for_random_play()
    {
        using var field = new BotField(Right, new[] { ("a", 1, 1, false), ("b", 2, 1, false), ("c", 3, 1, false) }, NoSkills);
        Army(field, 5);
        // The flyer makes six units in total but is not counted as ground, so the bot keeps to the
        // recovery choice, the cheapest ground card.
        field.Unit(Right, 5f, config: ActorContent.Flyer);
        for (var evaluation = 0; evaluation < 20; evaluation++)
        {
            field.Energy.Fill(Right);
            field.Tick(1f);
        }

        Assert.All(field.Played, id => Assert.Equal("a", id));
    }

    /// <summary>
    /// An 8-card with 2 energy at 1 a second is saved for for 6 s; the affordable air card is left
    /// alone meanwhile, and a left-side bot never sets off the refusal sound its player would hear.
    /// </summary>
    [Theory]
    [InlineData(Left)]
    [InlineData(Right)]
    public void A_chosen_card_the_bot_cannot_pay_yet_is_saved_for_and_played_when_the_energy_is_there(BattleSide side)
    {
        // The 8-card is the one ground card in the hand, so it is the recovery choice despite its
        // cost.
        using var field = new BotField(side, new[] { ("big", 8, 1, false), ("cheap", 1, 1, true), ("dear", 9, 1, true) }, NoSkills, initialEnergy: 2);

        var playedAt = new List<(float Time, string Id)>();
        for (var step = 0; step <= 10; step++)
        {
            if (step > 0)
            {
                field.Energy.Tick(1f, 1f, 1f, 1f);
            }

            // Energy is added before the bot acts, so at step 6 it has 2 + 6 = 8 and can pay
            // within that same step.
            field.Tick(step == 0 ? 0f : 1f);
            // Skipping the plays already noted gives each new one the time of the step it happened
            // in.
            playedAt.AddRange(field.Played.Skip(playedAt.Count).Select(id => ((float)step, id)));
            if (step == 0)
            {
                Assert.Same(field.Card("big"), field.Planner.CardIntent);
            }
        }

        Assert.Equal((6f, "big"), playedAt[0]);
        Assert.Equal(0, field.RefusalSounds());
    }

    [Fact]
    public void A_wait_longer_than_the_saving_limit_plays_the_best_affordable_card_at_once()
    {
        // (10 - 1) energy at 0.5 a second is 18 s, past the 15 s limit.
        using var field = new BotField(Right, new[] { ("big", 10, 1, false), ("cheap", 1, 1, true), ("dear", 9, 1, true) }, NoSkills, initialEnergy: 1, regenerationPerSecond: 0.5f);

        // The one energy at hand pays for the cheap air card, which is therefore played instead of
        // the ground card.
        field.Tick(0f);

        Assert.Equal(new[] { "cheap" }, field.Played);
        Assert.Null(field.Planner.CardIntent);
    }

    [Fact]
    public void A_saving_intent_ends_when_the_battle_turns_bot_cards_off_and_skills_are_still_cast()
    {
        using var field = new BotField(Right, new[] { ("big", 8, 1, false), ("cheap", 1, 1, true), ("dear", 9, 1, true) }, new[] { ("shell", "") }, initialEnergy: 2);
        field.Tick(0f);
        Assert.NotNull(field.Planner.CardIntent);

        field.CoolDown();
        // With full energy the 8-card could be paid, so the empty list of plays below is due to
        // cards being turned off.
        field.Energy.Fill(Right);
        Cluster(field, Left, 0f, 3);
        field.Tick(1.5f, unitCardsEnabled: false);

        Assert.Null(field.Planner.CardIntent);
        Assert.Empty(field.Played);
        Assert.Single(field.Casts);
    }

    [Fact]
    public void A_chosen_skill_drops_the_saving_intent()
    {
        // Unlike the test before, cards stay on and the energy stays at 2, so it is the cast that
        // clears the intent.
        using var field = new BotField(Right, new[] { ("big", 8, 1, false), ("cheap", 1, 1, true), ("dear", 9, 1, true) }, new[] { ("shell", "") }, initialEnergy: 2);
        field.Tick(0f);
        Assert.NotNull(field.Planner.CardIntent);

        field.CoolDown();
        Cluster(field, Left, 0f, 3);
        field.Tick(1.5f);

        Assert.Single(field.Casts);
        Assert.Null(field.Planner.CardIntent);
    }

    /// <summary>
    /// Enemy positions along x and where the cast must land, or null for no cast. The skill's
    /// radius is 1 here.
    /// </summary>
    public static TheoryData<float[], float?> EnemyClusters => new()
    {
        // Three within the radius of the middle one: cast there. Two: nothing.
        { new[] { 0f, 0.6f, 1.2f }, 0.6f },
        { new[] { 0f, 0.6f }, null },

        // Exactly the radius away on both sides still counts.
        { new[] { -1f, 0f, 1f }, 0f },
        { new[] { -1.01f, 0f, 1.01f }, null },

        // Four spread out: the first that covers three wins, in registry order.
        { new[] { 2f, 3f, 4f, 5f }, 3f },
    };

    [Theory]
    [MemberData(nameof(EnemyClusters))]
    public void A_skill_is_cast_where_it_covers_the_most_enemies_and_only_when_it_covers_three(float[] enemyXs, float? castAt)
    {
        // Cards are switched off so that the skill decision is seen on its own.
        using var field = new BotField(Right, Cards(), new[] { ("shell", "") }, config: TestBots.With("\"automaticUnitCards\": false"));
        field.CoolDown();
        foreach (var x in enemyXs)
        {
            field.Unit(Left, x);
        }

        field.Tick(0f);

        // The cast to a nullable float makes an empty list give null and not 0, which is a real
        // position in these rows. More than one cast would throw.
        Assert.Equal(castAt, field.Casts.Select(cast => (float?)cast.LandingPosition.X).SingleOrDefault());
    }

    /// <summary>
    /// The two plain skills are alike and reach ground units; flak reaches air units.
    /// </summary>
    [Fact]
    public void Enemies_a_skill_cannot_reach_do_not_count_and_the_earlier_skill_keeps_a_tie()
    {
        using var field = new BotField(Right, Cards(), new[] { ("first", "") , ("second", ""), ("flak", "\"targetLayers\": \"Air\"") }, config: TestBots.With("\"automaticUnitCards\": false"));
        field.CoolDown();
        field.Unit(Left, 0f);
        field.Unit(Left, 0.2f);
        field.Unit(Left, 0.4f, config: ActorContent.Flyer);
        field.Unit(Left, 0.6f, config: ActorContent.Flyer);

        // Two ground and two air units: no skill covers three of its own layer.
        field.Tick(0f);
        Assert.Empty(field.Casts);

        // A third ground unit makes both plain skills worth casting with equal cover, and the one
        // listed first wins.
        field.Unit(Left, 0.3f);
        // The earlier tick used up an evaluation, so 1.5 s must pass before skills are looked at
        // again.
        field.Tick(1.5f);

        Assert.Equal(field.Skill("first"), Assert.Single(field.Casts).Skill);
    }

    /// <summary>Three allies at the health and distance given, around a trench at x 2 that is or is not defended.</summary>
    [Theory]
    [InlineData(true, 70f, 2f, true)]
    [InlineData(false, 70f, 2f, false)]
    [InlineData(true, 71f, 2f, false)]
    [InlineData(true, 70f, 8f, true)]
    [InlineData(true, 70f, 8.5f, false)]
    public void A_healing_skill_is_cast_only_for_hurt_allies_near_a_defended_trench(bool isDefending, float health, float x, bool cast)
    {
        using var field = new BotField(Left, Cards(), new[] { ("medic", "\"targetMode\": \"DamagedAllies\"") }, config: TestBots.With("\"automaticUnitCards\": false"));
        field.CoolDown();
        for (var i = 0; i < 3; i++)
        {
            field.Unit(Left, x, z: i * 0.3f, health: health);
        }

        // The reach around the trench is 6: from x 2 it includes an ally at x 8 and leaves out one
        // at x 8.5.
        field.Tick(0f, isDefending: isDefending, defensiveAnchorX: 2f);

        Assert.Equal(cast, field.Casts.Count == 1);
    }

    /// <summary>A right-side bot attacking with its front at x 0: enemies from one radius behind (x 1) to six ahead (x -6).</summary>
    [Theory]
    [InlineData(true, -6f, true)]
    [InlineData(true, -6.5f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 1.5f, false)]
    [InlineData(false, -3f, false)]
    public void A_skill_that_ignores_resistance_is_kept_for_enemies_around_the_attack_front(bool isAttacking, float x, bool cast)
    {
        using var field = new BotField(Right, Cards(), new[] { ("breach", "\"targetMode\": \"EnemiesIgnoringDamageResistance\"") }, config: TestBots.With("\"automaticUnitCards\": false"));
        field.CoolDown();
        for (var i = 0; i < 3; i++)
        {
            // The spread in z is at most 0.6, so the three stand close enough together for one
            // cast and x alone decides the row.
            field.Unit(Left, x, z: i * 0.3f);
        }

        // A right-side bot advances towards negative x, so ahead of its front means smaller x.
        // Without an attack the skill is held even for enemies at x -3, well inside the stretch.
        field.Tick(0f, isAttacking: isAttacking, attackFrontX: 0f);

        Assert.Equal(cast, field.Casts.Count == 1);
    }

    [Fact]
    public void A_cast_position_outside_the_target_area_is_clamped_into_it_at_its_landing_height()
    {
        // A radius of 2 lets a cast on any of the three enemies cover the other two.
        using var field = new BotField(Right, Cards(), new[] { ("shell", "\"targetingRadius\": 2") }, config: TestBots.With("\"automaticUnitCards\": false"));
        field.CoolDown();

        // The default area ends at x 9.25: one enemy inside, two just past it.
        field.Unit(Left, 9f);
        field.Unit(Left, 9.5f);
        field.Unit(Left, 10f);

        field.Tick(0f);

        // The enemy at x 9 was added first and covers all three, so the cast lands on it, at
        // height 0.05.
        Assert.Equal(new Vector3(9f, 0.05f, 0f), Assert.Single(field.Casts).LandingPosition);
    }

    [Fact]
    public void Cards_are_decided_once_a_second_and_a_ready_skill_goes_before_the_card()
    {
        using var field = new BotField(Right, Cards(), new[] { ("shell", "") });
        // An army of five keeps the bot on its recovery choice, so the card played is predictably
        // the cheapest, "a".
        Army(field, 5);

        // The skill is still cooling: the first tick plays a card at once, the next one a second later.
        field.Tick(0f);
        // Half a second after the first play is too early; the next half completes the second.
        field.Tick(0.5f);
        Assert.Equal(new[] { "a" }, field.Played);
        field.Tick(0.5f);
        Assert.Equal(new[] { "a", "a" }, field.Played);

        // Ready and worth it: the skill's turn comes first and ends the tick, the card waits for the next evaluation.
        field.CoolDown();
        Cluster(field, Left, 0f, 3);
        // A card is due as well by now, but the play count stays at 2 because the cast took the
        // tick.
        field.Tick(1f);
        Assert.Equal((1, 2), (field.Casts.Count, field.Played.Count));
        field.Tick(1f);
        Assert.Equal((1, 3), (field.Casts.Count, field.Played.Count));
    }

    /// <summary>
    /// One bad value per row. Both 0 and 1 are refused as the heal ratio, so it must lie strictly
    /// between them.
    /// </summary>
    public static TheoryData<string> InvalidPlanningValues => new()
    {
        "\"unitDeploymentEvaluationInterval\": 0",
        "\"skillEvaluationInterval\": 0",
        "\"minimumSkillUnitCount\": 0",
        "\"maximumHealTargetHealthRatio\": 1",
        "\"maximumHealTargetHealthRatio\": 0",
        "\"maximumCardSavingDuration\": 0",
    };

    [Theory]
    [MemberData(nameof(InvalidPlanningValues))]
    public void A_profile_with_invalid_planning_values_fails_when_the_planner_is_built(string members)
    {
        using var field = new BotField(Right, Cards(), NoSkills);

        // The field itself was built with valid values; the bad profile goes straight to the
        // constructor, which must refuse it before any tick.
        var error = Assert.Throws<InvalidOperationException>(() => new BattleBotActionPlanner(Right, field.Deck, field.Energy, field.Targets, TestBots.With(members), field.Skills, field.Random));
        Assert.Equal("BattleBotConfig 'asset' contains invalid action planning values.", error.Message);
    }

    [Fact]
    public void Missing_systems_are_named_in_constructor_order()
    {
        using var field = new BotField(Right, Cards(), NoSkills);
        // Each case supplies one argument more than the last and leaves the rest null, so the name
        // reported shows which check comes first. The delegates delay construction until the
        // assertion calls them.
        var cases = new (string Name, Func<BattleBotActionPlanner> Build)[]
        {
            ("deckSystem", () => new BattleBotActionPlanner(Right, null!, null!, null!, null!, null!, null!)),
            ("energySystem", () => new BattleBotActionPlanner(Right, field.Deck, null!, null!, null!, null!, null!)),
            ("targets", () => new BattleBotActionPlanner(Right, field.Deck, field.Energy, null!, null!, null!, null!)),
            ("config", () => new BattleBotActionPlanner(Right, field.Deck, field.Energy, field.Targets, null!, null!, null!)),
            ("skillSystem", () => new BattleBotActionPlanner(Right, field.Deck, field.Energy, field.Targets, field.Config, null!, null!)),
            ("random", () => new BattleBotActionPlanner(Right, field.Deck, field.Energy, field.Targets, field.Config, field.Skills, null!)),
        };

        Assert.All(cases, item => Assert.Equal(item.Name, Assert.Throws<ArgumentNullException>(item.Build).ParamName));
    }

    [Fact]
    public void A_negative_step_is_refused()
    {
        using var field = new BotField(Right, Cards(), NoSkills);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => field.Tick(-0.01f));
        Assert.Equal("deltaTime", error.ParamName);
        // The framework adds the parameter name to the message, so just its beginning is compared.
        Assert.StartsWith("Bot delta time cannot be negative.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three ground cards with rising cost, so "a" is the recovery choice. Tests use this hand when
    /// the cards are not what they are about.
    /// </summary>
    private static (string Id, int Cost, int Count, bool Air)[] Cards() => new[] { ("a", 3, 1, false), ("b", 4, 1, false), ("c", 5, 1, false) };

    /// <summary>
    /// Places units of the bot's own side at x 8 or -8, with z running from -2 to 2; a sixth unit
    /// starts again at -2.
    /// </summary>
    private static void Army(BotField field, int count)
    {
        for (var i = 0; i < count; i++)
        {
            field.Unit(field.Side, field.Side == Right ? 8f : -8f, z: (i % 5) - 2f);
        }
    }

    /// <summary>
    /// Units stand 0.1 apart from x onwards, so three of them span 0.2 and fit easily under one
    /// skill.
    /// </summary>
    private static void Cluster(BotField field, BattleSide side, float x, int count)
    {
        for (var i = 0; i < count; i++)
        {
            field.Unit(side, x + (i * 0.1f));
        }
    }
}
