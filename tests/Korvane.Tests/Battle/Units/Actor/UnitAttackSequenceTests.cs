/*
 * Checks the exchange between a unit and the view that animates it. The unit starts a sequence,
 * the view reports each shot event, and then reports that the sequence, or the playback of an
 * interrupted one, has completed. Unfired shots carry over to the next sequence, and a reload
 * comes only once the magazine is empty. Most tests attach an event log, which stands in for the
 * view's listeners and records events as text, then drive the unit by hand and compare the lines.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>The handshake with the view: sequences, shot events, completion, interruption and cancellation.</summary>
public sealed class UnitAttackSequenceTests : IDisposable
{
    private const string Primary = UnitConfig.DefaultPrimaryAttackEvent;

    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void Each_sequence_fires_a_full_magazine_and_only_the_first_one_plays_the_initial_aiming()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);
        var target = Enemy(5f);

        unit.BeginAttackSequence(target, commitToTarget: false);
        FireAll(unit, 3);
        Assert.True(unit.HasDeliveredAllShotsInAttackSequence);
        Assert.False(unit.CanProcessAnimationShot);
        unit.NotifyAttackSequenceCompleted();
        // The second target is a different one, yet the last value of the second start is False:
        // the aim survives both the reload and the change of target.
        unit.BeginAttackSequence(Enemy(4f, "other"), commitToTarget: false);

        Assert.Equal(
            new[]
            {
                "AttackSequenceStarted(3, 0.5, True)", "Shot(enemy, shot)", "Shot(enemy, shot)", "Shot(enemy, shot)",
                "AttackSequenceStarted(3, 0.5, False)",
            },
            log.Lines);
        Assert.True(unit.HasPerformedShot);
        Assert.True(unit.HasEstablishedAim);
    }

    [Fact]
    public void Completing_before_every_expected_shot_was_reported_throws_with_both_counts()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        // The log is not read here. It is created for its listeners, since a sequence refuses to
        // start when nobody listens for it.
        new UnitEventLog(unit);
        unit.BeginAttackSequence(Enemy(5f), false);
        // Two of the three expected shots are reported, which gives the two counts in the message.
        FireAll(unit, 2);

        var failure = Assert.Throws<InvalidOperationException>(unit.NotifyAttackSequenceCompleted);

        Assert.Equal("UnitActor '" + unit.Name + "' expected 3 shot events, but received 2 before reload completed.", failure.Message);
    }

    [Fact]
    public void An_uncommitted_sequence_whose_target_died_elsewhere_is_interrupted_and_keeps_the_unused_shots()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);
        var target = Enemy(5f);
        unit.BeginAttackSequence(target, false);
        FireAll(unit, 1);
        target.IsAlive = false;

        // The dead target is noticed when the next shot event arrives. The call returns false, no
        // shot is raised, and the interruption takes its place.
        Assert.False(unit.NotifyAnimationShot(Primary));

        Assert.Equal(new[] { "AttackSequenceStarted(3, 0.5, True)", "Shot(enemy, shot)", "AttackSequenceInterrupted" }, log.Take());
        // An interrupted sequence stays in progress until the view reports that its playback has
        // ended, though it takes no more shots meanwhile.
        Assert.True(unit.IsAttackSequenceInProgress);
        Assert.False(unit.CanProcessAnimationShot);
        Assert.False(unit.InterruptedAttackRequiresReload);
        unit.NotifyInterruptedAttackPlaybackCompleted();
        Assert.False(unit.IsAttackSequenceInProgress);
        // One of three shots was fired, so the next sequence starts with the remaining 2. It skips
        // the initial aiming because the interruption kept the aim.
        unit.BeginAttackSequence(Enemy(5f, "next"), false);
        Assert.Equal(new[] { "AttackSequenceStarted(2, 0.5, False)" }, log.Take());
    }

    [Fact]
    public void A_last_shot_that_kills_the_target_counts_and_the_interruption_then_reloads()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);
        var target = Enemy(5f);
        // The target dies inside the handler of the last shot. The count of remaining shots is
        // already 0 when the event is raised, so the condition holds on the third shot only.
        unit.Shot += _ =>
        {
            if (unit.ShotsRemainingBeforeReload == 0)
            {
                target.IsAlive = false;
            }
        };
        unit.BeginAttackSequence(target, false);

        FireAll(unit, 3);

        Assert.Equal("AttackSequenceInterrupted", log.Lines[^1]);
        // The five lines are one start, three shots and one interruption, so the killing shot was
        // counted before the sequence broke off.
        Assert.Equal(5, log.Lines.Count);
        Assert.True(unit.InterruptedAttackRequiresReload);
        unit.NotifyInterruptedAttackPlaybackCompleted();
        // The magazine was empty, so finishing the interrupted playback refills it to 3.
        Assert.Equal(3, unit.ShotsRemainingBeforeReload);
    }

    [Fact]
    public void A_committed_sequence_fires_every_shot_at_a_target_that_died_after_the_first()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);
        var target = Enemy(5f);
        // Committing is the only difference from the interrupted case above: the remaining shots
        // are fired although the target is dead and has moved.
        unit.BeginAttackSequence(target, commitToTarget: true);
        FireAll(unit, 1);
        target.IsAlive = false;
        target.TargetPosition = new Vector3(7f, 0f, 0f);

        FireAll(unit, 2);
        unit.NotifyAttackSequenceCompleted();

        Assert.Equal(3, log.Lines.Count(line => line == "Shot(enemy, shot)"));
        Assert.DoesNotContain("AttackSequenceInterrupted", log.Lines);
        Assert.Equal(3, unit.ShotsRemainingBeforeReload);
    }

    [Fact]
    public void A_committed_sequence_whose_target_object_was_destroyed_fires_at_its_last_position()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, BattleSide.LeftPlayer, x: 0f);
        // The target is a real unit and not a test target, because the test needs an object that
        // can be despawned and destroyed in the middle of a sequence.
        var bomber = arena.SpawnAlone(ActorContent.Flyer, BattleSide.RightPlayer, x: 6f);
        bomber.Transform.Position = new Vector3(6f, 2f, 1f);
        var shots = new List<ICombatTarget>();

        // Each shot goes to the battle's own delivery, as the unit simulation hands it over.
        unit.Shot += shot =>
        {
            shots.Add(shot.Target);
            arena.Battle.AttackDeliveries.Deliver(shot.Unit, shot.Target, 2f, shot.Channel);
        };
        new UnitEventLog(unit);
        unit.BeginAttackSequence(bomber, commitToTarget: true);
        FireAll(unit, 1);
        Assert.Equal(90f, bomber.CurrentHealth);

        // It flies on and leaves the battlefield: despawned while the sequence still runs.
        bomber.Transform.Position = new Vector3(5f, 2f, 1f);
        // The timers tick after the move and before the despawn. The later shots must go to (5, 2,
        // 1), where the bomber was last, and not to (6, 2, 1), where the first shot found it.
        unit.TickTimers(0.1f);
        bomber.Despawn();
        // The step lets the removal finish, so the next shots meet a destroyed object and not one
        // that is merely leaving.
        arena.Scene.Step();
        Assert.True(bomber.IsDestroyed);

        FireAll(unit, 2);
        unit.NotifyAttackSequenceCompleted();

        Assert.Same(bomber, shots[0]);
        // After the first shot the unit aims at a substitute that is not a unit: it reports itself
        // dead but keeps the bomber's side, layer and last position, so delivery still has what it
        // needs.
        Assert.All(shots.Skip(1), target =>
        {
            Assert.IsNotType<UnitActor>(target);
            Assert.False(target.IsAlive);
            Assert.Equal(BattleSide.RightPlayer, target.Side);
            Assert.Equal(CombatLayer.Air, target.CombatLayer);
            Assert.Equal(new Vector3(5f, 2f, 1f), target.TargetPosition);
        });
    }

    [Fact]
    public void Shot_events_resolve_the_weapon_by_their_name()
    {
        // Two shots per magazine leave room for one event from each weapon within a single
        // sequence.
        var unit = arena.SpawnAlone(ActorContent.Gunner, stats: ActorContent.Stats(shotsBeforeReload: 2));
        var channels = new List<UnitAttackChannel>();
        unit.Shot += shot => channels.Add(shot.Channel);
        new UnitEventLog(unit);
        unit.BeginAttackSequence(Enemy(1f), false);

        unit.NotifyAnimationShot("cannon");
        unit.NotifyAnimationShot(Primary);

        // The event name alone picks the channel: "cannon" gives the multiplier 2 and the default
        // event gives 1, in the order reported.
        Assert.Equal(new[] { ("cannon", 2f), (Primary, 1f) }, channels.Select(c => (c.AnimationEvent, c.DamageMultiplier)));
    }

    [Fact]
    public void A_trench_jump_during_a_sequence_cancels_it_keeping_the_unused_shots_and_dropping_the_aim()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 9f);
        var log = new UnitEventLog(unit);
        unit.BeginAttackSequence(Enemy(12f), false);
        FireAll(unit, 1);

        unit.EnterTrench(new TestTrench(horizontalCenter: 10f));

        // Index 2 follows the start and the single shot, so the cancellation is the next thing the
        // view hears.
        Assert.Equal("AttackSequenceCanceled", log.Lines[2]);
        Assert.False(unit.IsAttackSequenceInProgress);
        Assert.False(unit.HasEstablishedAim);
        // One of three shots was fired before the jump, and the other two stay in the magazine.
        Assert.Equal(2, unit.ShotsRemainingBeforeReload);
    }

    /// <summary>
    /// The three cases are a running sequence, an aim left over from a finished one, and a target
    /// with neither. Only the first two raise an event before the target is cleared.
    /// </summary>
    [Theory]
    [InlineData(true, false, "AttackSequenceCanceled")]
    [InlineData(false, true, "EngagementEnded")]
    [InlineData(false, false, null)]
    public void Stopping_for_match_end_ends_a_sequence_or_an_aim_and_clears_the_target(bool inSequence, bool aimedOnly, string? expected)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 1));
        var target = Enemy(5f);
        new UnitEventLog(unit);
        unit.SetTarget(target);
        if (inSequence || aimedOnly)
        {
            // Both cases begin a sequence. The aim-only case then completes it, because a finished
            // sequence is what leaves an aim with nothing in progress.
            unit.BeginAttackSequence(target, false);
        }

        if (aimedOnly)
        {
            FireAll(unit, 1);
            unit.NotifyAttackSequenceCompleted();
        }

        // The first log keeps serving as the view. This one only records, and it starts late so
        // that the lines hold nothing from the setup.
        var log = new UnitEventLog(unit, asView: false);
        unit.StopForMatchEnd();

        var expectedLines = expected is null ? new[] { "TargetChanged(enemy, none)" } : new[] { expected, "TargetChanged(enemy, none)" };
        Assert.Equal(expectedLines, log.Lines);
        // One shot is left in all cases: it was never fired, or the completed sequence reloaded
        // it.
        Assert.Equal(1, unit.ShotsRemainingBeforeReload);
    }

    [Fact]
    public void Resetting_the_aim_raises_the_end_of_engagement_once()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 1));
        var log = new UnitEventLog(unit);
        unit.BeginAttackSequence(Enemy(5f), false);
        FireAll(unit, 1);
        unit.NotifyAttackSequenceCompleted();
        // Taking the lines empties the log, so only what the resets raise is compared.
        log.Take();

        unit.ResetAiming();
        // The first reset has already dropped the aim, so the second has nothing to end and raises
        // no event.
        unit.ResetAiming();

        Assert.Equal(new[] { "EngagementEnded" }, log.Lines);
    }

    public static TheoryData<string, string> RefusedTargets => new()
    {
        { "own side", "' requires an available enemy target ahead." },
        { "behind", "' requires an available enemy target ahead." },
        { "dead", "' requires an available enemy target ahead." },
        { "air for a ground gunner", "' requires an available enemy target ahead." },
        { "none", "' requires an available enemy target ahead." },
    };

    [Theory]
    [MemberData(nameof(RefusedTargets))]
    public void A_sequence_needs_an_available_enemy_ahead_on_a_layer_the_unit_attacks(string situation, string suffix)
    {
        var unit = arena.SpawnAlone(ActorContent.GroundGunner, x: 5f);
        new UnitEventLog(unit);
        // The unit stands at 5 on the left side and attacks to the right, so 4.9 is just behind
        // it. The other targets at 6 are ahead and each break one other condition.
        ICombatTarget? target = situation switch
        {
            "own side" => new TestTarget(BattleSide.LeftPlayer, 6f),
            "behind" => new TestTarget(BattleSide.RightPlayer, 4.9f),
            "dead" => new TestTarget(BattleSide.RightPlayer, 6f) { IsAlive = false },
            "air for a ground gunner" => new TestTarget(BattleSide.RightPlayer, 6f, layer: CombatLayer.Air),
            _ => null,
        };

        var failure = Assert.Throws<InvalidOperationException>(() => unit.BeginAttackSequence(target!, false));

        Assert.Equal("UnitActor '" + unit.Name + suffix, failure.Message);
        // A target at the unit's own x of 5 still counts as ahead. That this start succeeds also
        // shows that the refused one left no sequence behind.
        unit.BeginAttackSequence(new TestTarget(BattleSide.RightPlayer, 5f), false);
    }

    /// <summary>
    /// The steps build on one another: each refused call must leave the unit as it was, or the next
    /// expected message would differ.
    /// </summary>
    [Fact]
    public void Broken_handshakes_throw()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 1));
        var prefix = "UnitActor '" + unit.Name + "'";

        Assert.Equal(prefix + " requires an attack sequence animation listener.", Assert.Throws<InvalidOperationException>(() => unit.BeginAttackSequence(Enemy(5f), false)).Message);
        // Only the start gets a listener here. The interruption is left without one so that its
        // own check can fail further down.
        unit.AttackSequenceStarted += _ => { };
        Assert.Equal(prefix + " received a shot event outside an attack sequence.", Assert.Throws<InvalidOperationException>(() => unit.NotifyAnimationShot(Primary)).Message);
        Assert.Equal(prefix + " completed an attack sequence that was not active.", Assert.Throws<InvalidOperationException>(unit.NotifyAttackSequenceCompleted).Message);
        Assert.Equal(prefix + " completed interrupted attack playback without an interruption.", Assert.Throws<InvalidOperationException>(unit.NotifyInterruptedAttackPlaybackCompleted).Message);

        var target = Enemy(5f);
        unit.BeginAttackSequence(target, false);
        Assert.Equal(prefix + " already has an active attack sequence.", Assert.Throws<InvalidOperationException>(() => unit.BeginAttackSequence(target, false)).Message);
        // The unit has no weapon for this event name. The sequence must survive the refusal,
        // because the next lines interrupt it.
        Assert.Throws<InvalidOperationException>(() => unit.NotifyAnimationShot("grenade"));
        target.IsAlive = false;
        Assert.Equal(prefix + " requires an interrupted attack animation listener.", Assert.Throws<InvalidOperationException>(() => unit.NotifyAnimationShot(Primary)).Message);

        unit.AttackSequenceInterrupted += _ => { };
        // The same event that threw a moment ago is now accepted as an interruption, since a
        // listener for it exists.
        Assert.False(unit.NotifyAnimationShot(Primary));
        Assert.Equal(prefix + " completed a normal attack sequence while finishing an interrupted attack.", Assert.Throws<InvalidOperationException>(unit.NotifyAttackSequenceCompleted).Message);
        unit.NotifyInterruptedAttackPlaybackCompleted();

        // The interrupted sequence never fired its single shot, so a new one can begin without a
        // reload.
        unit.BeginAttackSequence(Enemy(5f), false);
        unit.NotifyAnimationShot(Primary);
        Assert.Equal(prefix + " received more shot events than configured before reload.", Assert.Throws<InvalidOperationException>(() => unit.NotifyAnimationShot(Primary)).Message);

        // The surplus event was refused without being counted, so one shot of one is on record and
        // the normal completion goes through.
        unit.NotifyAttackSequenceCompleted();
        unit.ReceiveDamage(Hits.Of(1000f));
        Assert.Equal(prefix + " cannot attack while it is not alive.", Assert.Throws<InvalidOperationException>(() => unit.BeginAttackSequence(Enemy(5f), false)).Message);
    }

    private static TestTarget Enemy(float x, string name = "enemy") => new(BattleSide.RightPlayer, x, name: name);

    /// <summary>
    /// Reports the given number of shot events and checks before each that the unit is ready and
    /// after it that the shot was accepted. It cannot be used for a shot that should be refused.
    /// </summary>
    private static void FireAll(UnitActor unit, int shots)
    {
        for (var i = 0; i < shots; i++)
        {
            Assert.True(unit.CanProcessAnimationShot);
            Assert.True(unit.NotifyAnimationShot(Primary));
        }
    }
}
