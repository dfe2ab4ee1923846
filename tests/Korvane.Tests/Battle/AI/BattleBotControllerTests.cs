/*
 * Drives a BattleBotController over trenches and a target registry, with a recording planner in
 * place of the one that would play cards. A test places trenches and units, builds the bot, then
 * calls Tick by hand, so the safe time grows only by the steps it passes. Attack orders are read
 * back from the field's event log through Attacked; defence and attack reports are read from the
 * planner, which keeps the latest call. Units placed by Hold reach the bot through their trench,
 * while those made by Enemy reach it through the registry, so a test picks which of the two the
 * bot sees.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.AI;

/// <summary>
/// When a bot sends a trench forward, and what it tells its planner, over trenches of capacity 8
/// that halve the damage their holders take, held by riflemen of 100 health the test places.
/// </summary>
public sealed class BattleBotControllerTests : IDisposable
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const BattleSide Right = BattleSide.RightPlayer;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so trenches, the event log, the
    /// registry and the last report never carry over from one case to the next.
    /// </summary>
    private readonly TrenchField field = new();
    private readonly BattleTargetRegistry targets = new();
    private readonly RecordingPlanner planner = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Three of eight holders fill 0.375 of the trench and four fill 0.5, so the default minimum
    /// fill lies above the first and no higher than the second.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_trench_of_eight_attacks_with_four_holders_and_never_with_three(int holders, bool attacks)
    {
        var trench = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        Hold(trench, Left, holders);
        var bot = Bot(Left, trench);

        // Twenty steps of 0.5 make ten seconds, far past the one second of confirmation, so only
        // the number of holders can decide the result.
        for (var i = 0; i < 20; i++)
        {
            bot.Tick(0.5f, true);
        }

        Assert.Equal(attacks, Attacked(trench));
    }

    [Fact]
    public void A_trench_attacks_once_it_has_been_safe_for_the_confirmation_time()
    {
        var trench = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        Hold(trench, Left, 4);
        var bot = Bot(Left, trench);

        bot.Tick(0.6f, true);
        Assert.False(Attacked(trench));
        // 0.6 + 0.4 reaches exactly one second, which is already enough. The order, the emptied
        // trench and the planner's report all come from this one tick, so the bot must order the
        // attack before it reports.
        bot.Tick(0.4f, true);

        Assert.True(Attacked(trench));
        Assert.Equal(0, trench.OccupantCount);
        Assert.True(planner.IsAttacking);
    }

    [Fact]
    public void A_threat_ahead_resets_the_safe_time()
    {
        var trench = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        Hold(trench, Left, 4);
        var bot = Bot(Left, trench);

        bot.Tick(0.6f, true);
        var enemy = Enemy(Right, 3f);
        // This tick has to run while the enemy is alive, since the bot notices a threat only when
        // ticked. Without a reset the time would stand at 1.2 here and at 1.8 after the next step;
        // with it, counting restarts from zero and needs 0.6 + 0.4 again.
        bot.Tick(0.6f, true);
        Assert.False(Attacked(trench));
        Kill(enemy);
        bot.Tick(0.6f, true);
        Assert.False(Attacked(trench));
        bot.Tick(0.4f, true);

        Assert.True(Attacked(trench));
    }

    [Fact]
    public void An_emptied_trench_starts_its_safe_time_again()
    {
        var trench = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        var holders = Hold(trench, Left, 4);
        var bot = Bot(Left, trench);

        bot.Tick(0.6f, true);
        holders.ForEach(trench.Release);
        // The short tick lets the bot see the trench empty. Were the new holders to jump in before
        // it, the bot would find four holders on both ticks and the safe time would run on from
        // 0.6.
        bot.Tick(0.1f, true);
        Hold(trench, Left, 4);
        bot.Tick(0.6f, true);
        Assert.False(Attacked(trench));
        bot.Tick(0.4f, true);

        Assert.True(Attacked(trench));
    }

    [Fact]
    public void A_lost_trench_starts_its_safe_time_again()
    {
        var front = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        var bot = Bot(Left, front);
        Hold(front, Left, 4);
        bot.Tick(0.6f, true);

        // Taken by the enemy and back: the timer starts from nothing.
        front.SetOwner(TrenchOwner.RightPlayer);
        // The bot learns of the loss by ticking while the other side owns the trench. If the first
        // 0.6 survived, the next step after the recapture would bring the time to at least 1.2 and
        // the attack would come too early.
        bot.Tick(0.6f, true);
        Hold(front, Left, 4);
        bot.Tick(0.6f, true);
        Assert.False(Attacked(front));
        bot.Tick(0.4f, true);

        Assert.True(Attacked(front));
    }

    [Fact]
    public void Waiting_for_holders_or_for_strength_keeps_the_safe_time_running()
    {
        var front = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        var ahead = field.AddTrench("ahead", 6f, TrenchOwner.RightPlayer);
        Hold(front, Left, 3);
        var strong = Hold(ahead, Right, 3);
        var bot = Bot(Left, front, ahead);

        // Two steps make 1.2 seconds with three holders, one too few. The fourth then arrives, but
        // 400 health still faces three enemies in cover worth 200 each, and 600 times the
        // advantage of 1.1 asks for 660. The enemies at x 6 are in threat range yet do not reset
        // the time, as they hold a trench and are not in the registry.
        bot.Tick(0.6f, true);
        bot.Tick(0.6f, true);
        Hold(front, Left, 1);
        bot.Tick(0.6f, true);
        Assert.False(Attacked(front));

        // The enemy ahead falls: the timer already ran past its second, so the trench goes at once.
        strong.ForEach(Kill);
        // A step of zero adds no time, so an attack here can come only from the seconds gathered
        // while the trench was waiting.
        bot.Tick(0f, true);

        Assert.True(Attacked(front));
    }

    /// <summary>
    /// Two enemy trenches ahead each hold one rifleman in cover (strength S, its health counted
    /// twice): weighted S + 0.5 S, so four own riflemen attack from 1.65 S, a total health of 330.
    /// </summary>
    [Theory]
    [InlineData(Left, 31f, true)]
    [InlineData(Left, 29f, false)]
    [InlineData(Right, 31f, true)]
    [InlineData(Right, 29f, false)]
    public void A_trench_attacks_when_it_outweighs_the_falling_off_strength_of_the_trenches_ahead(BattleSide side, float lastHolderHealth, bool attacks)
    {
        // Positions are multiplied by the forward direction, so both sides get the same layout
        // mirrored: own trench at -10, near at 0 and far at 10 for the left side, the reverse for
        // the right. The enemy trenches are 10 and 20 ahead.
        var forward = side.GetForwardDirection();
        var enemyOwner = side == Left ? TrenchOwner.RightPlayer : TrenchOwner.LeftPlayer;
        var trenches = new[]
        {
            field.AddTrench("own", -10f * forward, side == Left ? TrenchOwner.LeftPlayer : TrenchOwner.RightPlayer),
            field.AddTrench("near", 0f, enemyOwner),
            field.AddTrench("far", 10f * forward, enemyOwner),
        };
        var own = trenches[0];
        Hold(trenches[1], side.GetOpponent(), 1);
        Hold(trenches[2], side.GetOpponent(), 1);
        var holders = Hold(own, side, 4);
        // With 31 left on the fourth holder the trench has 3 x 100 + 31 = 331, just above the 330
        // needed; with 29 it has 329, just below.
        Hurt(holders[3], 100f - lastHolderHealth);
        // The controller refuses trenches that do not run from left to right. For the right side
        // the array above runs the other way, so it is sorted here, after the own trench has been
        // picked by its index.
        var bot = Bot(side, trenches.OrderBy(trench => trench.HorizontalCenter).ToArray());

        bot.Tick(1f, true);

        Assert.Equal(attacks, Attacked(own));
    }

    public static TheoryData<BattleSide, float, string, bool> Threats => new()
    {
        // Ahead of the trench at x 2, up to six along the side's forward direction, both ends included.
        { Left, 6f, "advancing", true },
        { Left, 0f, "advancing", true },
        { Left, 6.01f, "advancing", false },
        { Left, -0.01f, "advancing", false },
        { Right, -6f, "advancing", true },
        { Right, 0.01f, "advancing", false },

        // Only moving ground units threaten.
        { Left, 3f, "holding", false },
        { Left, 3f, "air", false },
        { Left, 3f, "dead", false },
    };

    /// <summary>
    /// The trench stands at x 2 rather than 0 because the bot reports an anchor of 0 when nothing
    /// threatens; a real anchor can then be told from the empty one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Threats))]
    public void An_enemy_moving_up_on_a_trench_is_reported_as_defending_that_trench(BattleSide side, float offset, string kind, bool threat)
    {
        var own = side == Left ? TrenchOwner.LeftPlayer : TrenchOwner.RightPlayer;
        var trench = field.AddTrench("front", 2f, own);
        var enemyX = 2f + offset;
        var bot = Bot(side, trench);
        var opponent = side.GetOpponent();
        switch (kind)
        {
            case "advancing":
                // Checks the starting state as well, so that the cases beyond the range fail to
                // threaten because of their distance and not because the unit was never advancing.
                Assert.Equal(UnitState.Advancing, Enemy(opponent, enemyX).State);
                break;
            case "holding":
                // The cover trench is not handed to the bot. The unit is registered by hand, so
                // the bot does meet it in the registry and has to pass over it for its state.
                var cover = field.AddTrench("cover", enemyX, opponent == Left ? TrenchOwner.LeftPlayer : TrenchOwner.RightPlayer);
                targets.Register(Hold(cover, opponent, 1)[0]);
                break;
            case "air":
                targets.Register(field.Unit(opponent, enemyX, ActorContent.Flyer));
                break;
            case "dead":
                Kill(Enemy(opponent, enemyX));
                break;
        }

        bot.Tick(0.1f, true);

        Assert.Equal((threat, threat ? 2f : 0f), (planner.IsDefending, planner.DefensiveAnchorX));
    }

    /// <summary>
    /// Each enemy threatens one trench only: the one at 0 is 2 ahead of the front but 8 ahead of
    /// the rear, out of range, and the one at -5 is 3 ahead of the rear but behind the front. Both
    /// trenches are threatened, and the one further forward must win.
    /// </summary>
    [Fact]
    public void The_defended_trench_is_the_front_most_threatened_one()
    {
        var rear = field.AddTrench("rear", -8f, TrenchOwner.LeftPlayer);
        var front = field.AddTrench("front", -2f, TrenchOwner.LeftPlayer);
        var bot = Bot(Left, rear, front);
        Enemy(Right, 0f);
        Enemy(Right, -5f);

        bot.Tick(0.1f, true);

        Assert.Equal((true, -2f), (planner.IsDefending, planner.DefensiveAnchorX));
    }

    [Fact]
    public void With_orders_off_the_bot_never_releases_a_trench_but_still_reports_what_it_sees()
    {
        var trench = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        Hold(trench, Left, 8);
        var bot = Bot(Left, TestBots.With("\"trenchAttackOrders\": false"), trench);

        // A full trench and ten quiet seconds meet every other condition for an attack, which
        // leaves the switched-off orders as the only thing holding it back.
        bot.Tick(5f, true);
        bot.Tick(5f, true);
        Assert.False(Attacked(trench));

        Enemy(Right, 2f);
        // Passing false for the unit cards shows that the flag reaches the planner unchanged. The
        // attack front is 0 because no released unit exists.
        bot.Tick(0.1f, false);

        Assert.Equal((true, 0f, false, 0f, false), (planner.IsDefending, planner.DefensiveAnchorX, planner.IsAttacking, planner.AttackFrontX, planner.UnitCardsEnabled));
    }

    [Fact]
    public void A_released_unit_leaves_the_attack_front_when_it_dies_or_stops_in_another_trench()
    {
        var front = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        var next = field.AddTrench("next", 20f);
        var holders = Hold(front, Left, 4);
        var bot = Bot(Left, front, next);
        bot.Tick(1f, true);
        Assert.True(Attacked(front));
        for (var i = 0; i < holders.Count; i++)
        {
            // The released units are placed by hand at x 1, 2, 3 and 4. For the left side the
            // front is the largest x among those still counted, so removing them from the front
            // backwards moves it 4, 3, 2 and then to none.
            holders[i].Transform.Position = new System.Numerics.Vector3(i + 1f, 0f, 0f);
        }

        bot.Tick(0.1f, true);
        Assert.Equal((true, 4f), (planner.IsAttacking, planner.AttackFrontX));

        Kill(holders[3]);
        bot.Tick(0.1f, true);
        Assert.Equal((true, 3f), (planner.IsAttacking, planner.AttackFrontX));

        // Being accepted by the other trench is enough to leave the attack; the jump is not played
        // to its end here as it is in Hold.
        Assert.True(next.TryOccupy(holders[2]));
        bot.Tick(0.1f, true);
        Assert.Equal((true, 2f), (planner.IsAttacking, planner.AttackFrontX));

        Kill(holders[0]);
        Kill(holders[1]);
        bot.Tick(0.1f, true);
        Assert.Equal((false, 0f), (planner.IsAttacking, planner.AttackFrontX));
    }

    /// <summary>
    /// Two holders are too few to attack, so the measured ticks repeat the same work: weighing
    /// trenches and reporting a threat, with no order given.
    /// </summary>
    [Fact]
    public void A_tick_allocates_nothing()
    {
        var front = field.AddTrench("front", 0f, TrenchOwner.LeftPlayer);
        var ahead = field.AddTrench("ahead", 6f, TrenchOwner.RightPlayer);
        Hold(front, Left, 2);
        Hold(ahead, Right, 2);
        Enemy(Right, 3f);
        var bot = Bot(Left, front, ahead);
        // One tick runs before the measurement, so that anything allocated only on first use is
        // not counted.
        bot.Tick(0.1f, true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            bot.Tick(0.1f, true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Most values sit on or just past a limit. A ratio of 0 is refused for fill and falloff while
    /// 1.01 is the first tried above 1; for healing both 0 and 1 are refused, so that range leaves
    /// out its ends.
    /// </summary>
    public static TheoryData<string> InvalidValues => new()
    {
        "\"minimumAttackFillRatio\": 0",
        "\"minimumAttackFillRatio\": 1.01",
        "\"attackStrengthAdvantage\": 0.99",
        "\"forwardTrenchWeightFalloff\": 0",
        "\"forwardTrenchWeightFalloff\": 1.01",
        "\"movingThreatDetectionDistance\": 0",
        "\"safeAttackConfirmationDuration\": -0.01",
        "\"maximumHealTargetHealthRatio\": 1",
        "\"maximumHealTargetHealthRatio\": 0",
    };

    [Theory]
    [MemberData(nameof(InvalidValues))]
    public void A_profile_with_invalid_values_fails_when_the_bot_is_built(string members)
    {
        var error = Assert.Throws<InvalidOperationException>(() => Bot(Left, TestBots.With(members)));

        Assert.Equal("BattleBotConfig 'asset' contains invalid values.", error.Message);
    }

    [Fact]
    public void The_constructor_checks_its_arguments_in_order_then_the_side_and_the_trenches()
    {
        var config = new BattleBotConfig();
        var a = field.AddTrench("a", 0f);
        var b = field.AddTrench("b", 0f);
        // Each row leaves every later argument null too, so the name in the exception proves which
        // check runs first.
        var missing = new (string Name, Action Build)[]
        {
            ("actionPlanner", () => _ = new BattleBotController(Left, null!, null!, null!, null!)),
            ("targets", () => _ = new BattleBotController(Left, planner, null!, null!, null!)),
            ("trenchesLeftToRight", () => _ = new BattleBotController(Left, planner, targets, null!, null!)),
            ("config", () => _ = new BattleBotController(Left, planner, targets, Array.Empty<TrenchActor>(), null!)),
        };
        Assert.All(missing, item => Assert.Equal(item.Name, Assert.Throws<ArgumentNullException>(item.Build).ParamName));

        var side = Assert.Throws<ArgumentOutOfRangeException>(() => new BattleBotController((BattleSide)2, planner, targets, Array.Empty<TrenchActor>(), config));
        Assert.StartsWith("Unknown battle side.", side.Message, StringComparison.Ordinal);

        // Trenches a and b share x 0, so the order must be strict: equal centres are refused as
        // well as reversed ones.
        var faults = new (TrenchActor[] Trenches, string Message)[]
        {
            (new[] { a, null! }, "Battle bot trench collection contains a null entry."),
            (new[] { a, b }, "Battle bot trenches must be ordered from leftmost to rightmost."),
        };
        Assert.All(faults, fault => Assert.Equal(fault.Message, Assert.Throws<InvalidOperationException>(() => new BattleBotController(Left, planner, targets, fault.Trenches, config)).Message));
    }

    [Fact]
    public void A_negative_step_is_refused()
    {
        var bot = Bot(Left);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => bot.Tick(-0.01f, true));
        Assert.Equal("deltaTime", error.ParamName);
    }

    private BattleBotController Bot(BattleSide side, params TrenchActor[] trenches) => Bot(side, new BattleBotConfig(), trenches);

    private BattleBotController Bot(BattleSide side, BattleBotConfig config, params TrenchActor[] trenches) =>
        new(side, planner, targets, trenches, config);

    /// <summary>Riflemen of the side that jumped into the trench and hold it.</summary>
    private List<UnitActor> Hold(TrenchActor trench, BattleSide side, int count)
    {
        var units = new List<UnitActor>();
        for (var i = 0; i < count; i++)
        {
            var unit = field.Unit(side, trench.HorizontalCenter);
            Assert.True(trench.TryOccupy(unit));
            unit.TickTrenchJump(unit.TrenchJumpDuration);
            Assert.Equal(UnitState.HoldingTrench, unit.State);
            units.Add(unit);
        }

        return units;
    }

    /// <summary>An advancing enemy in the registry.</summary>
    private UnitActor Enemy(BattleSide side, float x)
    {
        var unit = field.Unit(side, x);
        targets.Register(unit);
        return unit;
    }

    /// <summary>
    /// An amount of zero or less is skipped, so a caller may pass the difference from full health
    /// without checking it.
    /// </summary>
    private static void Hurt(UnitActor unit, float amount)
    {
        if (amount > 0f)
        {
            unit.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(unit.Side.GetOpponent()), amount, amount, DamageType.Kinetic));
        }
    }

    private static void Kill(UnitActor unit) => Hurt(unit, unit.CurrentHealth + 1f);

    /// <summary>
    /// Looks through the whole log, so one order keeps this true for the rest of the test. The side
    /// in the entry is taken from the owner at the time of the call, and any owner but the left
    /// player is read as the right.
    /// </summary>
    private bool Attacked(TrenchActor trench) => field.Events.Contains($"{trench.Name}.AttackOrdered({(trench.Owner == TrenchOwner.LeftPlayer ? Left : Right)})");

    /// <summary>Keeps what the controller told it last; stores only values, so a tick allocates nothing here either.</summary>
    private sealed class RecordingPlanner : IBattleBotActionPlanner
    {
        public bool UnitCardsEnabled { get; private set; }

        public bool IsDefending { get; private set; }

        public float DefensiveAnchorX { get; private set; }

        public bool IsAttacking { get; private set; }

        public float AttackFrontX { get; private set; }

        public void Tick(float deltaTime, bool unitCardsEnabledByBattle, bool isDefending, float defensiveAnchorX, bool isAttacking, float attackFrontX)
        {
            UnitCardsEnabled = unitCardsEnabledByBattle;
            IsDefending = isDefending;
            DefensiveAnchorX = defensiveAnchorX;
            IsAttacking = isAttacking;
            AttackFrontX = attackFrontX;
        }
    }
}
