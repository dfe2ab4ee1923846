/*
 * Runs classic battles through the test harness: some load a recorded scene and step it frame by
 * frame, others check only how it starts. Most tests get their battle from StartBattle, which
 * starts the menu, may leave a tutorial launch pending and then loads the scene with a map added.
 * Rules or save data that a test states for itself go in before that call, so that the battle
 * starts with them. Time moves only when the test steps frames, so energy and balances stay put
 * between two plays. The harness is the shared state, and disposing it restores replaced content.
 */
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.Classic;

public sealed class ClassicBattleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a harness.
    /// </summary>
    private readonly BattleHarness game = new();

    [Fact]
    public void A_normal_launch_spawns_the_arena_map_and_both_sides_play_cards_at_its_spawn_points()
    {
        UseRules(TestAssets.EnergyRules(initial: 5, perSecond: 1f));
        var battle = StartBattle();

        Assert.Equal("map_arena_1", battle.ActiveMapConfig!.Id);
        Assert.Equal(2, battle.Map!.TrenchesLeftToRight.Count);
        Assert.Same(battle.Map.LeftBunker, battle.LeftPlayerSetup!.Bunker);
        Assert.Equal(5f, battle.Energy.GetCurrent(BattleSide.LeftPlayer));

        // The filter keeps the play within the 5 starting energy without a refill. No unit was
        // deployed before, so the side's root must hold just the card's own units.
        foreach (var side in new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer })
        {
            var card = battle.Decks.GetHand(side).First(c => c.EnergyCost <= 5);
            Assert.True(battle.Decks.TryPlay(side, card));
            var setup = side == BattleSide.LeftPlayer ? battle.LeftPlayerSetup : battle.RightPlayerSetup;
            Assert.Equal(card.UnitCount, setup!.UnitsRoot!.ChildCount);
        }

        // Read after the plays, so the card's cost stays out of the difference. Sixty frames of a
        // sixtieth of a second at 1 energy per second add 1, give or take rounding.
        var left = battle.Energy.GetCurrent(BattleSide.LeftPlayer);
        game.Scene.Step(60);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
        Assert.InRange(battle.Energy.GetCurrent(BattleSide.LeftPlayer) - left, 0.99f, 1.01f);
    }

    /// <summary>
    /// The rows at 299 and 300 trophies stand on either side of the border between the first two
    /// arenas. The row at 1800 shows that an arena may reuse a map, here map_arena_3.
    /// </summary>
    [Theory]
    [InlineData(0, "map_arena_1", 2)]
    [InlineData(299, "map_arena_1", 2)]
    [InlineData(300, "map_arena_2", 3)]
    [InlineData(700, "map_arena_3", 3)]
    [InlineData(1200, "map_arena_4", 4)]
    [InlineData(1800, "map_arena_3", 3)]
    public void Every_arena_starts_a_battle_on_its_map_with_its_bots_in_which_both_sides_can_deploy(int trophies, string map, int trenches)
    {
        // Saved before the menu starts. In this string form double braces insert a value and
        // single ones are literal, so of the three closing braces the last closes the JSON object.
        game.Store.SetString(Korvane.Meta.Save.PlayerSaveData.PlayerDataKey, $$"""{"completedTutorialIds":["battle.first"],"trophies":{{trophies}}}""");
        var battle = StartBattle();

        var arena = Korvane.Global.G.Player!.GetCurrentArena()!;
        Assert.Equal(map, battle.ActiveMapConfig!.Id);
        Assert.Same(arena.Map, battle.ActiveMapConfig);
        Assert.Equal(trenches, battle.Map!.TrenchesLeftToRight.Count);

        // A first battle of the mode plays the arena's opening tier, against the arena's target.
        var assignment = Assert.NotNull(battle.BotDifficultyAssignment);
        // Comparing tuples checks tier and target win rate in one assertion, and a failure shows
        // both.
        Assert.Equal((arena.BotDifficulty!.InitialTier, arena.BotDifficulty.TargetPlayerWinRate), (assignment.Tier, assignment.TargetPlayerWinRate));
        Assert.Equal(Korvane.Global.G.Player.ArenaLevel, assignment.ArenaLevel);
        foreach (var side in new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer })
        {
            // The first card of the hand may cost anything, so a full bar takes energy out of the
            // question and only the deployment is tested.
            battle.Energy.Fill(side);
            Assert.True(battle.Decks.TryPlay(side, battle.Decks.GetHand(side)[0]));
        }

        game.Scene.Step(30);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
        Assert.Contains(battle.Map.LeftBunker!, battle.Targets.GetTargets(BattleSide.LeftPlayer));
    }

    [Fact]
    public void Energy_regenerates_with_the_production_multiplier_and_an_unaffordable_card_is_refused()
    {
        UseRules(TestAssets.EnergyRules(initial: 5, perSecond: 1f));
        var battle = StartBattle();
        var expensive = battle.Decks.GetHand(BattleSide.LeftPlayer).OrderByDescending(c => c.EnergyCost).First();
        // Plays the cheapest card until the balance no longer covers the expensive one. No frame
        // is stepped here, so nothing regenerates meanwhile, and the hand is read again on each
        // pass because a play can change it. A refused play fails the assertion instead of looping
        // on.
        while (battle.Energy.GetCurrent(BattleSide.LeftPlayer) >= expensive.EnergyCost)
        {
            Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, battle.Decks.GetHand(BattleSide.LeftPlayer).OrderBy(c => c.EnergyCost).First()));
        }

        var before = battle.Energy.GetCurrent(BattleSide.LeftPlayer);
        Assert.False(battle.Decks.TryPlay(BattleSide.LeftPlayer, expensive));
        // Exact equality is right here: a refused play must take nothing, and no time has passed.
        Assert.Equal(before, battle.Energy.GetCurrent(BattleSide.LeftPlayer));

        // One second at multiplier 1 regenerates one energy (the frame time is a sixtieth of a second).
        game.Scene.Step(60);
        Assert.InRange(battle.Energy.GetCurrent(BattleSide.LeftPlayer) - before, 0.99f, 1.01f);
    }

    [Fact]
    public void The_cheat_keys_act_on_the_running_battle()
    {
        UseRules(TestAssets.EnergyRules(maximum: 10));
        var battle = StartBattle();
        // Leaves a gap below the maximum of 10, so that the fill by the X key can be seen.
        battle.Energy.TrySpend(BattleSide.LeftPlayer, 5);

        game.Scene.PressKey(Key.X);
        Assert.InRange(battle.Energy.GetCurrent(BattleSide.LeftPlayer), 10f, 10f);
        // The time scale is raised before the battle is won, so the check in the main menu proves
        // that leaving the battle sets it back from 3 to 1.
        game.Scene.PressKey(Key.T);
        Assert.Equal(3f, game.Scene.Runtime.Time.TimeScale);
        game.Scene.PressKey(Key.V);

        Assert.Equal(BattleSide.LeftPlayer, battle.Winner);
        game.RunUntilMainMenu();
        Assert.Equal(1f, game.Scene.Runtime.Time.TimeScale);
        Assert.Equal(1, game.Saved.wins);
    }

    [Fact]
    public void A_tutorial_launch_plays_the_scripted_loadout_in_order()
    {
        var battle = StartBattle(tutorial: true);

        Assert.Equal("map_tutorial", battle.ActiveMapConfig!.Id);
        Assert.False(battle.Map!.Wagon!.GameObject.ActiveSelf);
        // Comparing sequences also checks the order, which the scripted lesson depends on.
        Assert.Equal(new[] { "rifleman", "sniper", "tank" }, battle.Decks.GetHand(BattleSide.LeftPlayer).Select(card => card.Id));
    }

    [Fact]
    public void Both_sides_playing_every_affordable_card_fight_the_match_to_its_end()
    {
        UseRules(TestAssets.MatchRules(durationSeconds: 120, acceleratedProductionRemainingTime: 60));
        var battle = StartBattle();
        var plays = 0;
        var ended = false;
        battle.MatchEnded += _ => ended = true;

        // Only the outcome counts here: the battle need not be drawn.
        game.Scene.Host.DrawsFrames = false;
        // The condition runs as the frames go by and also plays the cards, so both sides spend
        // their energy as soon as a card is affordable. The limit is 7800 frames, 130 seconds,
        // which leaves ten seconds after the 120-second match for the scene to change.
        var frames = game.Scene.RunUntil(
            () =>
            {
                if (battle.MatchState == BattleMatchState.Running)
                {
                    foreach (var side in new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer })
                    {
                        var card = battle.Decks.GetHand(side).FirstOrDefault(c => battle.Decks.CanPlay(side, c));
                        // CanPlay only picks the candidate; a play is counted when TryPlay has
                        // accepted it.
                        if (card is not null && battle.Decks.TryPlay(side, card))
                        {
                            plays++;
                        }
                    }
                }

                // Waits for the scene to be left, not just for the match to finish, so the way out
                // of the battle is covered too.
                return game.ActiveScene != BattleHarness.RecordedBattleScene;
            },
            maxFrames: 60 * 130);

        Assert.True(ended && frames < 60 * 130, "The match did not end.");
        Assert.True(plays > 20, $"Only {plays} cards were played.");
        Assert.Equal(BattleMatchState.Finished, battle.MatchState);
    }

    [Theory]
    [InlineData("no energy", "BattleContext requires a BattleEnergyConfig.")]
    [InlineData("no lesson", "BattleContext requires its first battle tutorial config and battle canvas.")]
    [InlineData("no canvas", "BattleContext requires its first battle tutorial config and battle canvas.")]
    [InlineData("no deck", "LeftPlayer player setup requires a BattleDeckConfig.")]
    [InlineData("squad too large for the map", "LeftPlayer deck card 'rifleman' deploys 3 units, more than the 2 spawn points of its side.")]
    public void A_classic_scene_missing_what_the_battle_needs_does_not_start(string fault, string message)
    {
        game.StartMenu();
        // Announced before the load, because it is the load that logs the exception.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        game.LoadRecordedScene(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            // Each fault is applied after the map setup, so that a scene otherwise set up lacks
            // one thing and the message can be traced to it.
            switch (fault)
            {
                case "no energy": context.EnergyConfig = null; break;
                case "no lesson": context.FirstBattleTutorialConfig = null; break;
                case "no canvas": game.OmitHud(); break;
                case "no deck": context.DeckConfig = null; break;
                // Serves the row about the squad: the rifleman card deploys 3 units, one more than
                // the two points left here.
                default:
                    // The arena's map with a left spawn row of two points.
                    context.Content = GameContent.Replace(GameContent.Current.Database, content => content.Maps.Register(new ObjectTemplate("map_two_trenches", () =>
                    {
                        var map = BattleMapTemplateBuilder.Build("map_two_trenches", new[] { -6f, 6f }, content);
                        map.GetComponent<BattleMapRoot>()!.LeftSpawnPointLayout!.PointCount = 2;
                        return map;
                    })));
                    break;
            }
        });

        // Single also demands that the refusal is logged once, with no further exceptions
        // following from it.
        var logged = Assert.Single(game.Scene.Log, entry => entry.Exception is not null).Exception!;
        Assert.Equal(message, logged.Message);
    }

    public void Dispose()
    {
        game.Dispose();
    }

    [Fact]
    public void Frontline_orders_belong_to_the_human_side_and_to_a_running_match()
    {
        // Loads the scene itself instead of calling StartBattle, because the frontline option and
        // the idle bot must be set on the context while it is being built.
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.UseFrontlineTrenchCommands = true;

            // The enemy stands still, so the left squad's way to the first trench is clear.
            context.RightBotProfileOverride = TestBots.Idle();
        });
        Assert.Equal(BattleSide.LeftPlayer, battle.FrontlineCommands!.Side);
        Assert.False(battle.UsesFrontlineTrenchCommands(BattleSide.RightPlayer));

        battle.Energy.Fill(BattleSide.LeftPlayer);
        Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, TrenchHolder(battle)));
        game.Scene.RunUntil(() => battle.FrontlineCommands.CanAttack, maxFrames: 1200);
        // Asked while an attack is possible, so the refusal can only come from the side. The same
        // order by the left side then succeeds and empties the trench at once, without a frame in
        // between.
        Assert.False(battle.TryOrderFrontlineAttack(BattleSide.RightPlayer));
        Assert.True(battle.TryOrderFrontlineAttack(BattleSide.LeftPlayer));
        Assert.Empty(battle.FrontlineCommands.Frontline!.Occupants);

        // A second squad makes an attack possible again. Without it the last refusal could come
        // from an empty trench and would prove nothing about the surrender.
        battle.Energy.Fill(BattleSide.LeftPlayer);
        Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, TrenchHolder(battle)));
        game.Scene.RunUntil(() => battle.FrontlineCommands.CanAttack, maxFrames: 2400);
        battle.Surrender(BattleSide.LeftPlayer);
        Assert.False(battle.TryOrderFrontlineAttack(BattleSide.LeftPlayer));
    }

    /// <summary>
    /// Picks a card whose unit occupies trenches, as the test waits for a squad to hold one. First
    /// throws if the hand has no such card.
    /// </summary>
    private static Korvane.Battle.Deck.UnitDeploymentCardConfig TrenchHolder(BattleContext battle) =>
        battle.Decks.GetHand(BattleSide.LeftPlayer).First(card => card.Unit!.TrenchInteraction == Korvane.Battle.Units.TrenchInteraction.Occupy);

    /// <summary>The shipped content with the rules a test states for itself put over it; the harness restores it.</summary>
    private static void UseRules(params (string RelativePath, string Json)[] rules) => GameContent.Replace(TestAssets.ShippedContentWith(rules));

    private BattleContext StartBattle(bool tutorial = false)
    {
        game.StartMenu();
        // The request is set between the menu and the battle load, so that it is pending when the
        // scene starts. Without it the launch is a normal one.
        if (tutorial)
        {
            Korvane.Battle.Maps.BattleLaunchRequest.SetPending(Korvane.Battle.Modes.BattleLaunchMode.Tutorial, Korvane.Battle.Modes.BattleGameMode.Classic);
        }

        return game.LoadRecordedBattle(context => BattleMapSceneSetup.AddTo(context));
    }
}
