/*
 * Plays the auto-spawn scene frame by frame to check its draft cycle: a draft freezes the battle,
 * each side picks once, both picks apply together, and production then runs until the next draft.
 * Start loads the scene with a fixed seed and optional rule overrides, and the tests then drive
 * the battle through its draft runtime and the harness's steps. The left side is picked for by the
 * test, the right side by its bot, so closing a draft usually means stepping frames until the bot
 * has chosen. Bot delay and choice limit go on counting while the battle's time scale is 0.
 */
using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Scenes;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.AutoSpawn;

/// <summary>
/// The game's auto-spawn scene, a human left side against a bot, seeded: drafts stop the battle
/// at their moment, picks apply together and reach the units already out, production follows
/// the slots' timers.
/// </summary>
public sealed class AutoSpawnBattleTests : IDisposable
{
    /// <summary>
    /// Length of one harness step in seconds, used to turn a wait in seconds into a number of
    /// frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_battle_stops_exactly_when_a_draft_is_due_and_resumes_once_both_sides_chose()
    {
        // 1.01 s is no whole number of frames, so a draft opened a frame late would show.
        var battle = Start(""" {"choiceIntervals":[1.01]} """);
        var draft = battle.AutoSpawn;
        var duration = battle.MatchConfig!.DurationSeconds;

        // The first draft opens as the battle starts, and nothing moves while it is open.
        Assert.Equal((BattleMatchState.ChoosingCards, 1, 0f), (battle.MatchState, draft.RoundId, game.Scene.Runtime.Time.TimeScale));
        Assert.False(battle.Skills.CommandsEnabled);
        // Half a second is shorter than the bot's decision delay, so the draft is still open
        // afterwards and only the frozen clock is measured.
        game.Scene.Step(30);
        Assert.Equal(duration, battle.RemainingMatchTime);

        // One pick is not enough: both apply together when the bot has chosen too.
        var recruit = FirstRecruit(draft, BattleSide.LeftPlayer);
        Assert.True(draft.TrySelect(BattleSide.LeftPlayer, 1, recruit));
        Assert.True(draft.IsChoosing);
        // The left pick is stored but not applied: no slot is recruited until the right side has
        // chosen as well.
        Assert.DoesNotContain(draft.GetSlots(BattleSide.LeftPlayer), slot => slot.IsRecruited);
        game.Scene.RunUntil(() => !draft.IsChoosing, maxFrames: 60);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
        Assert.Equal(1f, game.Scene.Runtime.Time.TimeScale);
        Assert.True(battle.Skills.CommandsEnabled);
        Assert.Single(draft.GetSlots(BattleSide.LeftPlayer), slot => slot.IsRecruited);
        Assert.Single(draft.GetSlots(BattleSide.RightPlayer), slot => slot.IsRecruited);

        game.Scene.RunUntil(() => draft.IsChoosing, maxFrames: 120);
        // Within the timer's rounding; a frame late would be 1.0167.
        Assert.InRange(duration - battle.RemainingMatchTime, 1.009f, 1.011f);
        Assert.Equal((BattleMatchState.ChoosingCards, 2, 0f, 0f), (battle.MatchState, draft.RoundId, draft.NextChoiceRemaining, game.Scene.Runtime.Time.TimeScale));
        var stopped = battle.RemainingMatchTime;
        game.Scene.Step(10);
        Assert.Equal(stopped, battle.RemainingMatchTime);

        // A surrender waits for a running match; leaving the battle mid-draft gives the time back.
        battle.Surrender(BattleSide.LeftPlayer);
        Assert.Null(battle.Winner);
        // The time scale belongs to the runtime, which outlives the scene. If the draft's 0 were
        // left in place, the menu would stay frozen.
        game.Scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        game.Scene.Step(2);
        Assert.Equal(1f, game.Scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_auto_spawn_battle_has_no_classic_deck_or_energy_and_a_classic_battle_no_draft()
    {
        var battle = Start();

        Assert.Equal("Classic deck/energy API is not available in auto spawn mode.", Assert.Throws<InvalidOperationException>(() => battle.Decks).Message);
        Assert.Throws<InvalidOperationException>(() => battle.Energy);
        Assert.False(battle.Skills.UsesEnergy);
        Assert.Equal((Korvane.Battle.AI.BattlePlayerControlMode.Human, Korvane.Battle.AI.BattlePlayerControlMode.Bot), (battle.AutoSpawn.GetControlMode(BattleSide.LeftPlayer), battle.AutoSpawn.GetControlMode(BattleSide.RightPlayer)));
        Assert.Equal(1f, battle.ProductionSpeedMultiplier);

        game.Scene.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        game.Scene.Step(2);
        // The pending request is set before the scene loads, since it tells the loading scene
        // which mode and seed to use. Going through the menu first ends the auto-spawn battle, so
        // the second half checks a fresh classic one.
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.Classic, 31);
        game.Scene.LoadScene(GameScene.Name);
        Assert.Equal("Auto spawn API requires the auto spawn scene.", Assert.Throws<InvalidOperationException>(() => game.Battle.AutoSpawn).Message);
    }

    [Fact]
    public void The_bot_picks_after_its_decision_delay_and_a_silent_human_gets_the_first_recruit_when_time_runs_out()
    {
        var battle = Start(""" {"choiceIntervals":[1]} """, seed: 34);
        var draft = battle.AutoSpawn;
        var picks = new List<(BattleSide Side, int Round, DraftOffer Offer, bool TimedOut)>();
        draft.ChoiceMade += (side, round, offer, timedOut) => picks.Add((side, round, offer, timedOut));

        // 45 frames are 0.75 s and six more make 0.85 s, so the two checks enclose the bot's
        // decision delay from both sides.
        game.Scene.Step(45);
        Assert.False(draft.HasSelected(BattleSide.RightPlayer));
        game.Scene.Step(6);
        Assert.True(draft.HasSelected(BattleSide.RightPlayer));
        // ChoiceMade is raised when a side picks, not when the picks apply: the bot's entry is
        // already here although the human has not chosen.
        Assert.Equal((BattleSide.RightPlayer, 1, false), (picks[0].Side, picks[0].Round, picks[0].TimedOut));
        Assert.True(draft.TrySelect(BattleSide.LeftPlayer, 1, 0));

        // The second draft: the human never chooses.
        game.Scene.RunUntil(() => draft.IsChoosing, maxFrames: 120);
        var offers = draft.GetOffers(BattleSide.LeftPlayer)!.ToArray();
        var expected = Array.FindIndex(offers, offer => offer.Kind == DraftOfferKind.Recruit);

        // This seed puts the first recruit after an upgrade, so the pick is not simply the first offer.
        Assert.True(expected > 0, $"Seed 34 offers {string.Join(", ", offers)}.");
        // About 1194 frames bring the draft to 19.9 s, just short of its limit of 20 s. The 12
        // frames after the checks add 0.2 s and carry it past the limit.
        game.Scene.Step((int)(19.9f / Frame));
        Assert.False(draft.HasSelected(BattleSide.LeftPlayer));
        Assert.True(draft.ChoiceTimeRemaining is > 0f and < 0.2f);
        game.Scene.Step(12);

        Assert.False(draft.IsChoosing);
        Assert.Equal(expected, draft.GetSelection(BattleSide.LeftPlayer));
        // The bot chose early in this round, so the forced human pick is the last entry. It is
        // reported like any other pick, only with the timeout flag set.
        Assert.Equal((BattleSide.LeftPlayer, 2, offers[expected], true), picks[^1]);
        // The total adds up both drafts: about 0.85 s for the first, which the human closed right
        // after the bot's pick, and about 20 s for the second.
        Assert.InRange(draft.TotalChoiceTime, 20.8f, 21.1f);
    }

    /// <summary>
    /// The texts are both the names of the cases and the keys the test below branches on, so a
    /// changed text must be changed there too. A text that no branch knows would fall through to
    /// the last arm of the switch.
    /// </summary>
    public static TheoryData<string> RefusedPicks => new()
    {
        "an outdated round",
        "a round not yet open",
        "an offer index below zero",
        "an offer index past the offers",
        "the bot side",
        "a second pick of the same side",
        "no draft open",
    };

    [Theory]
    [MemberData(nameof(RefusedPicks))]
    public void A_stale_or_invalid_pick_is_refused_and_changes_nothing(string pick)
    {
        var battle = Start();
        var draft = battle.AutoSpawn;
        // Read while the first draft is open. In the case without an open draft it therefore still
        // names the round that has just closed.
        var round = draft.RoundId;
        if (pick == "a second pick of the same side")
        {
            Assert.True(draft.TrySelect(BattleSide.LeftPlayer, round, 0));
        }

        if (pick == "no draft open")
        {
            Assert.True(draft.TrySelect(BattleSide.LeftPlayer, round, 0));
            game.Scene.RunUntil(() => !draft.IsChoosing, maxFrames: 60);
        }

        // The snapshot and the counter start after the preparing picks, so only the effects of the
        // refused pick can show up in them.
        var before = Snapshot(draft);
        var made = 0;
        draft.ChoiceMade += (_, _, _, _) => made++;

        // The last arm serves two cases: the second pick of a side and the pick without an open
        // draft. It asks for offer 1 where the preparation took offer 0, so an overwritten
        // selection would change the snapshot.
        var accepted = pick switch
        {
            "an outdated round" => draft.TrySelect(BattleSide.LeftPlayer, round - 1, 0),
            "a round not yet open" => draft.TrySelect(BattleSide.LeftPlayer, round + 1, 0),
            "an offer index below zero" => draft.TrySelect(BattleSide.LeftPlayer, round, -1),
            "an offer index past the offers" => draft.TrySelect(BattleSide.LeftPlayer, round, AutoSpawnModeConfig.OfferCount),
            "the bot side" => draft.TrySelect(BattleSide.RightPlayer, round, 0),
            _ => draft.TrySelect(BattleSide.LeftPlayer, round, 1),
        };

        Assert.False(accepted);
        Assert.Equal(0, made);
        Assert.Equal(before, Snapshot(draft));
        // An undefined side is an error of the caller and throws, whereas a stale or misplaced
        // pick of a real side only returns false.
        Assert.Throws<ArgumentOutOfRangeException>("side", () => draft.TrySelect((BattleSide)2, round, 0));
    }

    [Fact]
    public void Damage_and_health_picks_reach_the_living_units_of_their_slot_when_both_picks_apply()
    {
        var battle = Start(""" {"choiceIntervals":[2.5]} """);
        var draft = battle.AutoSpawn;
        var reached = new HashSet<DraftOfferKind>();
        // Which offers come up depends on the seed, so the test plays up to 16 drafts until it has
        // seen one damage and one health pick work.
        for (var round = 0; round < 16 && reached.Count < 2; round++)
        {
            game.Scene.RunUntil(() => draft.IsChoosing, maxFrames: 600);
            var offers = draft.GetOffers(BattleSide.LeftPlayer)!;
            // An upgrade is only useful here if its kind is still unchecked and its slot has
            // living units, because otherwise there would be nothing to compare.
            var index = IndexOf(offers, offer => offer.Kind is DraftOfferKind.Damage or DraftOfferKind.Health
                && !reached.Contains(offer.Kind)
                && draft.GetSlotUnits(BattleSide.LeftPlayer, offer.SlotIndex).Count > 0);
            if (index < 0)
            {
                var recruit = IndexOf(offers, offer => offer.Kind == DraftOfferKind.Recruit);
                // Without a useful upgrade the side recruits, which puts more units on the field
                // for later rounds. When no recruit is offered IndexOf gives -1, and Math.Max
                // turns that into offer 0 so that the draft can still close.
                Assert.True(draft.TrySelect(BattleSide.LeftPlayer, draft.RoundId, Math.Max(0, recruit)));
                game.Scene.RunUntil(() => !draft.IsChoosing, maxFrames: 60);
                continue;
            }

            var offer = offers[index];
            var slot = draft.GetSlots(BattleSide.LeftPlayer)[offer.SlotIndex];
            // Copied to an array so that exactly these units are compared before and after,
            // whatever the slot produces later.
            var units = draft.GetSlotUnits(BattleSide.LeftPlayer, offer.SlotIndex).ToArray();
            var before = units.Select(unit => (unit.Stats, Ratio: unit.CurrentHealth / unit.Stats.MaxHealth)).ToArray();
            Assert.True(draft.TrySelect(BattleSide.LeftPlayer, draft.RoundId, index));
            // Only the left side has chosen at this point, so the units must still have their old
            // stats.
            Assert.Equal(before.Select(b => b.Stats), units.Select(unit => unit.Stats));

            game.Scene.RunUntil(() => !draft.IsChoosing, maxFrames: 60);
            // Built after the draft has closed, so it includes the new upgrade. The units already
            // out must match what the slot now gives to new ones.
            var stats = slot.BuildStats();
            for (var i = 0; i < units.Length; i++)
            {
                Assert.Equal(stats, units[i].Stats);
                if (offer.Kind == DraftOfferKind.Health)
                {
                    Assert.True(units[i].Stats.MaxHealth > before[i].Stats.MaxHealth);
                    // A health upgrade keeps the share of health, not the missing amount. With a
                    // bonus of 0.2, for example, a unit at 50 of 100 would go to 60 of 120.
                    Assert.Equal(before[i].Ratio, units[i].CurrentHealth / units[i].Stats.MaxHealth, 4);
                }
                else
                {
                    Assert.True(units[i].Stats.Damage > before[i].Stats.Damage);
                }
            }

            reached.Add(offer.Kind);
        }

        // Also catches a loop that ran out of rounds, since a kind that never came up is missing
        // from the set. Order makes the result independent of which kind was reached first.
        Assert.Equal(new[] { DraftOfferKind.Damage, DraftOfferKind.Health }, reached.Order());
    }

    [Fact]
    public void A_long_step_produces_several_squads_of_a_slot_and_keeps_them_with_it()
    {
        // The next draft is 100 s away, so it does not cut into the long production step below.
        var battle = Start(""" {"choiceIntervals":[100]} """);
        var draft = battle.AutoSpawn;
        var recruit = FirstRecruit(draft, BattleSide.LeftPlayer);
        var slotIndex = draft.GetOffers(BattleSide.LeftPlayer)![recruit].SlotIndex;
        Assert.True(draft.TrySelect(BattleSide.LeftPlayer, 1, recruit));
        game.Scene.RunUntil(() => !draft.IsChoosing, maxFrames: 60);
        var slot = draft.GetSlots(BattleSide.LeftPlayer)[slotIndex];

        // The first squad at once, then two whole intervals and a half in one step.
        draft.Tick(slot.SpawnInterval * 2.5f, 1f, botUnitCardsEnabled: true);

        var units = draft.GetSlotUnits(BattleSide.LeftPlayer, slotIndex);
        // One squad at once and two for the whole intervals make three. The remaining half
        // interval stays behind as progress 0.5.
        Assert.Equal(3 * slot.Card.UnitCount, units.Count);
        Assert.All(units, unit => Assert.Same(slot.Card.Unit, unit.Config));
        Assert.Equal(0.5f, slot.ProductionProgress, 3);
        Assert.Equal(3 * slot.Card.UnitCount, battle.LeftPlayerSetup!.UnitsRoot!.ChildCount);
    }

    [Fact]
    public void A_card_whose_squad_outnumbers_the_spawn_points_stops_the_battle_before_it_starts()
    {
        // The arena's map with a left spawn row of two points; the player's riflemen come three at a time.
        GameContent.Replace(GameContent.Current.Database, content => content.Maps.Register(new ObjectTemplate("map_two_trenches", () =>
        {
            var map = BattleMapTemplateBuilder.Build("map_two_trenches", new[] { -6f, 6f }, content);
            map.GetComponent<BattleMapRoot>()!.LeftSpawnPointLayout!.PointCount = 2;
            return map;
        })));
        game.StartMenu();
        // The exception is announced before the load because the scene's failure ends up in the
        // log instead of reaching the caller. That is also why the message is read from the log
        // below.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.AutoSpawn, 31);
        game.Scene.LoadScene(AutoSpawnGameScene.Name);

        var logged = Assert.Single(game.Scene.Log, entry => entry.Exception is not null).Exception!;
        Assert.Equal("LeftPlayer auto spawn card 'rifleman' deploys 3 units, more than the 2 spawn points of its side.", logged.Message);
    }

    /// <summary>
    /// The order matters: rules are replaced before the menu starts, and the launch request is
    /// pending before the scene loads and reads it. Without overrides the battle runs on the
    /// shipped rules.
    /// </summary>
    private BattleContext Start(string? rules = null, int seed = 31)
    {
        if (rules is not null)
        {
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/auto_spawn_rules.json", Rules(rules))));
        }

        game.StartMenu();
        BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.AutoSpawn, seed);
        game.Scene.LoadScene(AutoSpawnGameScene.Name);
        var battle = game.Battle;
        Assert.Equal(BattleGameMode.AutoSpawn, battle.GameMode);
        return battle;
    }

    /// <summary>The shipped rules with the members of <paramref name="overrides"/> put over them.</summary>
    private static string Rules(string overrides)
    {
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), "battle", "auto_spawn_rules.json")))!.AsObject();
        // Overrides replace whole top-level members and are not merged: {"choiceIntervals":[1]}
        // drops the complete shipped list and leaves the other members as they are.
        foreach (var (name, value) in JsonNode.Parse(overrides)!.AsObject())
        {
            // A JSON node can have only one parent, so the value is cloned before it is put into
            // the other object. A JSON null stays null.
            shipped[name] = value?.DeepClone();
        }

        return shipped.ToJsonString();
    }

    /// <summary>
    /// Gives the index within the side's offers, not the slot index, because TrySelect expects the
    /// former. It is -1 when no recruit is on offer.
    /// </summary>
    private static int FirstRecruit(AutoSpawnBattleRuntime draft, BattleSide side) =>
        IndexOf(draft.GetOffers(side)!, offer => offer.Kind == DraftOfferKind.Recruit);

    private static int IndexOf(IReadOnlyList<DraftOffer> offers, Func<DraftOffer, bool> match)
    {
        for (var i = 0; i < offers.Count; i++)
        {
            if (match(offers[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Puts selections, recruits, upgrade counts and the draft's state into one text, so a single
    /// comparison covers them and a failure shows what changed. Timers are left out, so passing
    /// time alone does not alter it.
    /// </summary>
    private static string Snapshot(AutoSpawnBattleRuntime draft) => string.Join(
        "; ",
        new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer }.Select(side =>
            $"{side} chose {draft.GetSelection(side)}, slots "
            + string.Join(",", draft.GetSlots(side).Select(s => $"{s.IsRecruited}/{s.DamageUpgrades}/{s.HealthUpgrades}/{s.FrequencyUpgrades}"))))
        + $"; choosing {draft.IsChoosing}, round {draft.RoundId}";
}
