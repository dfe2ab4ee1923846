/*
 * Checks the stages of a unit's attack: the moves it makes, the moves it refuses and how it gets
 * back to Idle. One test walks the handshake and records the stage after each step, while the
 * refusal tests take a unit from UnitIn, which reaches the wanted stage through the same calls.
 * Both ways use a magazine of two, so a full sequence is a begin, two shot events and one closing
 * call that depends on where the second shot led. xUnit builds a new instance for each case, so no
 * two cases share an arena.
 */
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>The attack sequence's stages: each way through the handshake, and the moves it refuses.</summary>
public sealed class UnitAttackStageTests : IDisposable
{
    private const string Primary = UnitConfig.DefaultPrimaryAttackEvent;

    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Each stage's move to itself is listed, and from either finishing stage every move but the
    /// one to Idle. Firing to Firing is refused too, so a shot that is not the last has to leave
    /// the stage alone rather than set it again.
    /// </summary>
    public static TheoryData<AttackSequenceStage, AttackSequenceStage> IllegalMoves => new()
    {
        { AttackSequenceStage.Idle, AttackSequenceStage.Idle },
        { AttackSequenceStage.Idle, AttackSequenceStage.AwaitingCompletion },
        { AttackSequenceStage.Idle, AttackSequenceStage.FinishingInterrupted },
        { AttackSequenceStage.Idle, AttackSequenceStage.FinishingInterruptedWithReload },
        { AttackSequenceStage.Firing, AttackSequenceStage.Firing },
        { AttackSequenceStage.AwaitingCompletion, AttackSequenceStage.Firing },
        { AttackSequenceStage.AwaitingCompletion, AttackSequenceStage.AwaitingCompletion },
        { AttackSequenceStage.FinishingInterrupted, AttackSequenceStage.Firing },
        { AttackSequenceStage.FinishingInterrupted, AttackSequenceStage.AwaitingCompletion },
        { AttackSequenceStage.FinishingInterrupted, AttackSequenceStage.FinishingInterrupted },
        { AttackSequenceStage.FinishingInterrupted, AttackSequenceStage.FinishingInterruptedWithReload },
        { AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.Firing },
        { AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.AwaitingCompletion },
        { AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.FinishingInterrupted },
        { AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.FinishingInterruptedWithReload },
    };

    [Theory]
    [MemberData(nameof(IllegalMoves))]
    public void An_illegal_move_throws_naming_the_unit_and_both_stages_and_changes_nothing(AttackSequenceStage from, AttackSequenceStage to)
    {
        var unit = UnitIn(from);

        // MoveAttackStage is called directly, so the refusal cannot come from a guard in one of
        // the Notify methods.
        var failure = Assert.Throws<InvalidOperationException>(() => unit.MoveAttackStage(to));

        Assert.Equal($"UnitActor '{unit.Name}' cannot move its attack sequence from {from} to {to}.", failure.Message);
        Assert.Equal(from, unit.AttackStage);
    }

    /// <summary>
    /// The string picks the branch in the test's switch, and a row without a case of its own falls
    /// to the default, which cancels. The array has one stage for the begin, one per shot event and
    /// one for the closing call, so the cancelled way has three entries and the others four.
    /// </summary>
    public static TheoryData<string, AttackSequenceStage[]> WaysThroughASequence => new()
    {
        {
            "completed",
            new[] { AttackSequenceStage.Firing, AttackSequenceStage.Firing, AttackSequenceStage.AwaitingCompletion, AttackSequenceStage.Idle }
        },
        {
            "target lost before the second shot",
            new[] { AttackSequenceStage.Firing, AttackSequenceStage.Firing, AttackSequenceStage.FinishingInterrupted, AttackSequenceStage.Idle }
        },
        {
            "last shot kills the target",
            new[] { AttackSequenceStage.Firing, AttackSequenceStage.Firing, AttackSequenceStage.FinishingInterruptedWithReload, AttackSequenceStage.Idle }
        },
        {
            "cancelled after the first shot",
            new[] { AttackSequenceStage.Firing, AttackSequenceStage.Firing, AttackSequenceStage.Idle }
        },
    };

    /// <summary>The stage after each step the view or the battle takes, starting with the begin.</summary>
    [Theory]
    [MemberData(nameof(WaysThroughASequence))]
    public void Each_way_through_a_sequence_passes_its_stages_and_ends_idle(string way, AttackSequenceStage[] expected)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 2));
        // The log is created for its subscriptions alone: it plays the view's part, and the unit's
        // events keep it alive without a variable.
        new UnitEventLog(unit);
        var target = Enemy();
        var seen = new List<AttackSequenceStage>();
        if (way == "last shot kills the target")
        {
            // Kills the target from inside the shot event. The first shot leaves 1 in the
            // magazine, so the target lives; the second leaves 0 and it dies. This works only if
            // the count goes down before Shot is raised.
            unit.Shot += _ => target.IsAlive = unit.ShotsRemainingBeforeReload > 0;
        }

        unit.BeginAttackSequence(target, commitToTarget: false);
        seen.Add(unit.AttackStage);
        unit.NotifyAnimationShot(Primary);
        seen.Add(unit.AttackStage);
        switch (way)
        {
            case "completed":
                unit.NotifyAnimationShot(Primary);
                seen.Add(unit.AttackStage);
                unit.NotifyAttackSequenceCompleted();
                break;
            case "target lost before the second shot":
                target.IsAlive = false;
                unit.NotifyAnimationShot(Primary);
                seen.Add(unit.AttackStage);
                unit.NotifyInterruptedAttackPlaybackCompleted();
                break;
            case "last shot kills the target":
                unit.NotifyAnimationShot(Primary);
                seen.Add(unit.AttackStage);
                unit.NotifyInterruptedAttackPlaybackCompleted();
                break;
            default:
                // Cancelling goes straight from Firing to Idle, with no playback call to wait for.
                unit.StopForMatchEnd();
                break;
        }

        seen.Add(unit.AttackStage);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_shot_event_reported_while_an_interrupted_sequence_is_being_finished_throws()
    {
        var unit = UnitIn(AttackSequenceStage.FinishingInterrupted);
        var log = new UnitEventLog(unit, asView: false);

        var failure = Assert.Throws<InvalidOperationException>(() => unit.NotifyAnimationShot(Primary));

        // The message names the same stage twice because the target is still dead: the event takes
        // the lost-target path again and asks for the stage the unit is already in.
        Assert.Equal($"UnitActor '{unit.Name}' cannot move its attack sequence from FinishingInterrupted to FinishingInterrupted.", failure.Message);
        Assert.Empty(log.Lines);
        unit.NotifyInterruptedAttackPlaybackCompleted();
        Assert.Equal(AttackSequenceStage.Idle, unit.AttackStage);
    }

    private static TestTarget Enemy() => new(BattleSide.RightPlayer, 5f, name: "enemy");

    /// <summary>A unit with a magazine of 2, brought to the stage through the handshake itself.</summary>
    private UnitActor UnitIn(AttackSequenceStage stage)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 2));
        new UnitEventLog(unit);
        if (stage == AttackSequenceStage.Idle)
        {
            return unit;
        }

        var target = Enemy();
        if (stage == AttackSequenceStage.FinishingInterruptedWithReload)
        {
            unit.Shot += _ => target.IsAlive = unit.ShotsRemainingBeforeReload > 0;
        }

        unit.BeginAttackSequence(target, commitToTarget: false);
        // Firing has no case because the begin already leads there. AwaitingCompletion and
        // FinishingInterruptedWithReload share their calls; the Shot handler above decides which
        // of the two the second shot reaches.
        switch (stage)
        {
            case AttackSequenceStage.AwaitingCompletion:
            case AttackSequenceStage.FinishingInterruptedWithReload:
                unit.NotifyAnimationShot(Primary);
                unit.NotifyAnimationShot(Primary);
                break;
            case AttackSequenceStage.FinishingInterrupted:
                unit.NotifyAnimationShot(Primary);
                target.IsAlive = false;
                unit.NotifyAnimationShot(Primary);
                break;
        }

        // Stops a wrong setup here, before it can fail a caller's assertion for a misleading
        // reason.
        Assert.Equal(stage, unit.AttackStage);
        return unit;
    }
}
