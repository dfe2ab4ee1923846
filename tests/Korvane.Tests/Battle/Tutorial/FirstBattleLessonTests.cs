/*
 * Runs the tutorial of the first battle in the real scenes and checks its states, the HUD gates it
 * holds shut, the rule it puts on the gas skill and what is saved at the end. Most tests start a
 * LessonBattle, play it to a chosen state with PlayTo, then act on the battle directly and step
 * the scene so that the manager can react. The manager gives the lesson's state, while the bridge
 * gives the allowed action and the tracked squads. Tests that need another kind of launch or other
 * content build a BattleHarness themselves.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Modes;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Global;
using Korvane.Tests.Meta;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing.Game.Battle;
using Korvane.Tutorial;

namespace Korvane.Tests.Battle.Tutorial;

/// <summary>The first battle's lesson in the game's own scene: how it starts, what it allows, and how it ends.</summary>
public sealed class FirstBattleLessonTests
{
    [Fact]
    public void A_new_players_first_battle_opens_the_lesson_with_every_gate_shut_full_energy_and_the_defenders_out()
    {
        using var lesson = LessonBattle.Start();

        Assert.Equal(FirstBattleTutorialState.SwipeCamera, lesson.Manager.State);
        Assert.Equal(FirstBattleTutorialAction.CameraDrag, lesson.Bridge.AllowedAction);
        // The order is hand, skill bar, frontline Attack, as in LessonBattle.Gates.
        Assert.Equal((false, false, false), lesson.Gates);
        Assert.False(lesson.Hud.SkillPanel!.IsVisible);
        var energy = lesson.Battle.Energy;
        Assert.Equal(energy.MaximumEnergy, energy.GetCurrent(BattleSide.LeftPlayer));

        var defenders = lesson.Bridge.TrackedSquads;
        Assert.Equal(lesson.Config.EnemySquadCount, defenders.Count);
        Assert.All(defenders, squad =>
        {
            Assert.Equal((FirstBattleTutorialSquadRole.EnemyTrenchDefender, BattleSide.RightPlayer), (squad.Role, squad.Side));
            Assert.Equal(lesson.Config.EnemyRiflemanCard!.UnitCount, squad.Units.Count);
        });
        // The defenders are spawned and tracked at this point but are still on their way to the
        // trench, so being tracked does not count as being ready.
        Assert.False(lesson.Bridge.EnemyDefendersReady);
    }

    [Fact]
    public void The_whole_lesson_passes_every_state_once_in_order_and_ends_with_everything_allowed()
    {
        using var lesson = LessonBattle.Start();

        lesson.PlayTo(FirstBattleTutorialState.Completed);

        // Enum.GetValues returns the states in numeric order, and Skip(1) drops Inactive, which
        // the lesson starts from rather than enters. Comparing the whole sequence catches a
        // skipped, repeated or misordered state, so a new enum value must be placed where the
        // lesson reaches it.
        Assert.Equal(Enum.GetValues<FirstBattleTutorialState>().Skip(1), lesson.States);
        Assert.Equal(FirstBattleTutorialAction.Unrestricted, lesson.Bridge.AllowedAction);
        Assert.Equal((true, true, true), lesson.Gates);
        Assert.True(lesson.Hud.SkillPanel!.IsVisible);
        Assert.False(lesson.Battle.BattlefieldCamera!.IsInputLocked);
    }

    public static TheoryData<string> LaunchesWithoutTheLesson => new() { "normal launch", "tutorial launch of a player who completed it" };

    [Theory]
    [MemberData(nameof(LaunchesWithoutTheLesson))]
    public void A_battle_that_is_not_a_new_players_lesson_leaves_the_lesson_inactive_and_the_hud_alone(string launch)
    {
        using var game = new BattleHarness();
        game.StartMenu();
        G.BattleModes!.Launch(launch == "normal launch" ? BattleLaunchMode.Normal : BattleLaunchMode.Tutorial);
        game.Scene.Step(2);
        // This flag follows the launch mode, not the lesson: it is true for the second row
        // although the manager stays Inactive there.
        Assert.Equal(launch != "normal launch", game.Battle.IsFirstBattleTutorial);
        var manager = Assert.Single(game.Scene.Runtime.FindComponents<FirstBattleTutorialManager>());
        // Thirty more frames give a lesson that starts late the time to show itself.
        game.Scene.Step(30);

        var hud = game.Battle.Canvas!;
        Assert.Equal(FirstBattleTutorialState.Inactive, manager.State);
        Assert.Equal((true, true), (hud.DeckView!.CommandsEnabled, hud.SkillPanel!.CommandsEnabled));
        Assert.True(hud.SkillPanel.IsVisible);
        Assert.Empty(Assert.Single(game.Scene.Runtime.FindComponents<BattleFirstBattleTutorialRuntimeBridge>()).TrackedSquads);
    }

    /// <summary>
    /// The number is a multiple of the trench's half width measured from its centre. Thus 1 and -1
    /// are exactly on the edges and must be accepted, and 1.01 is one hundredth of the half width
    /// too far.
    /// </summary>
    public static TheoryData<string, float, bool> GasLandings => new()
    {
        { "on the centre", 0f, true },
        { "on the right edge", 1f, true },
        { "on the left edge", -1f, true },
        { "just right of it", 1.01f, false },
        { "just left of it", -1.01f, false },
    };

    [Theory]
    [MemberData(nameof(GasLandings))]
    public void The_gas_lands_only_within_the_trenchs_half_width_and_a_refused_cast_keeps_energy_and_cooldown(string where, float halfWidths, bool accepted)
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.CastGas);
        var skills = lesson.Battle.Skills;
        var gas = lesson.Config.GasSkill!;
        // With full energy a refusal can only come from the landing point, and the reading taken
        // next is the value that a refused cast must leave untouched.
        lesson.Battle.Energy.Fill(BattleSide.LeftPlayer);
        var energy = lesson.Battle.Energy.GetCurrent(BattleSide.LeftPlayer);
        var trench = lesson.Trench;
        var landing = trench.Transform.Position with { X = trench.HorizontalCenter + (halfWidths * trench.HorizontalHalfWidth) };

        // Comparing inside Assert.True lets the row's description serve as the failure message.
        Assert.True(accepted == skills.TryCast(BattleSide.LeftPlayer, gas, landing), where);

        if (!accepted)
        {
            // Energy and cooldown are read before the next frame, so nothing but the cast itself
            // could have changed them. The step afterwards shows that the refusal did not move the
            // lesson on either.
            Assert.Equal(energy, lesson.Battle.Energy.GetCurrent(BattleSide.LeftPlayer));
            Assert.Equal(0f, skills.GetCooldownRemaining(BattleSide.LeftPlayer, gas));
            lesson.Scene.Step();
            Assert.Equal(FirstBattleTutorialState.CastGas, lesson.Manager.State);
        }
        else
        {
            lesson.Scene.Step();
            Assert.Equal(FirstBattleTutorialState.WaitAfterGasCast, lesson.Manager.State);
        }
    }

    [Fact]
    public void Outside_the_gas_prompt_no_cast_of_the_player_is_accepted_even_on_the_trench()
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.WaitAfterGasCast);
        var gas = lesson.Config.GasSkill!;
        // The lesson's own cast has just used the skill. Clearing the cooldown and filling the
        // energy removes the ordinary reasons for a refusal, which leaves the lesson's rule as the
        // one being tested.
        lesson.Battle.Skills.SetReady(BattleSide.LeftPlayer, gas);
        lesson.Battle.Energy.Fill(BattleSide.LeftPlayer);

        Assert.False(lesson.Battle.Skills.TryCast(BattleSide.LeftPlayer, gas, lesson.Trench.Transform.Position));
    }

    [Fact]
    public void A_lesson_lost_half_way_records_nothing_and_the_menu_starts_it_again_from_the_swipe()
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.DeployTank);
        // The raw stored text is kept, so a change to any saved field during the defeat would show
        // in the comparison below, not just a change to the completed tutorials.
        var document = lesson.Game.Store.GetString(PlayerSaveData.PlayerDataKey);

        // A win for the right side is the player's defeat. One frame later the lesson is inactive
        // and the menu is up, and within three more the menu has launched the battle again.
        lesson.Battle.MatchSystem!.Finish(BattleSide.RightPlayer);
        lesson.Scene.Step();
        Assert.Equal(FirstBattleTutorialState.Inactive, lesson.Manager.State);
        Assert.Equal(MainMenuScene.Name, lesson.Game.ActiveScene);
        lesson.Scene.Step(3);

        Assert.Equal(GameScene.Name, lesson.Game.ActiveScene);
        Assert.Equal(document, lesson.Game.Store.GetString(PlayerSaveData.PlayerDataKey));
        var again = Assert.Single(lesson.Scene.Runtime.FindComponents<FirstBattleTutorialManager>());
        // The lesson helper looks up its manager once, at the start, so it still holds the one
        // from the lost battle. The new scene's manager has to be searched for.
        Assert.NotSame(lesson.Manager, again);
        Assert.Equal(FirstBattleTutorialState.SwipeCamera, again.State);
    }

    [Fact]
    public void A_lesson_won_saves_its_completion_once_and_the_next_battle_has_no_lesson()
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.Completed);

        lesson.Battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        lesson.Scene.Step(2);

        Assert.Equal(MainMenuScene.Name, lesson.Game.ActiveScene);
        Assert.Equal(new[] { TutorialIds.FirstBattle }, lesson.Game.Saved.completedTutorialIds);
        // The tutorial launch is asked for explicitly, so it is the saved completion that keeps
        // this second lesson inactive.
        G.BattleModes!.Launch(BattleLaunchMode.Tutorial);
        lesson.Scene.Step(3);
        var next = Assert.Single(lesson.Scene.Runtime.FindComponents<FirstBattleTutorialManager>());
        Assert.Equal(FirstBattleTutorialState.Inactive, next.State);
        // Winning again must not append the id a second time, so the list still has a single
        // entry.
        lesson.Battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        lesson.Scene.Step(2);
        Assert.Equal(new[] { TutorialIds.FirstBattle }, lesson.Game.Saved.completedTutorialIds);
    }

    /// <summary>
    /// The three states are ones in which the lesson waits for the player's own input: a card, a
    /// skill and the Attack button.
    /// </summary>
    [Theory]
    [InlineData(FirstBattleTutorialState.DeployInitialRiflemen)]
    [InlineData(FirstBattleTutorialState.CastGas)]
    [InlineData(FirstBattleTutorialState.OrderTrenchAttack)]
    public void Disabling_the_lesson_half_way_gives_the_battle_back_to_the_player(FirstBattleTutorialState reached)
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(reached);
        lesson.Scene.Step();
        // Recording starts only after PlayTo, so the list holds nothing but what disabling causes.
        var changes = new List<(FirstBattleTutorialState, FirstBattleTutorialState)>();
        lesson.Manager.StateChanged += (previous, next) => changes.Add((previous, next));

        lesson.Manager.Enabled = false;
        lesson.Scene.Step();

        // There must be exactly one change, straight to Inactive. Passing through Completed on the
        // way would add a second entry and fail here.
        Assert.Equal(new[] { (reached, FirstBattleTutorialState.Inactive) }, changes);
        Assert.Equal(FirstBattleTutorialAction.Unrestricted, lesson.Bridge.AllowedAction);
        Assert.Equal((true, true, true), lesson.Gates);
        Assert.True(lesson.Hud.SkillPanel!.IsVisible);
        Assert.False(lesson.Battle.BattlefieldCamera!.IsInputLocked);
        Assert.False(Overlay(lesson).BackgroundImage!.GameObject.ActiveSelf);
        Assert.False(Overlay(lesson).TutorialHand!.GameObject.ActiveSelf);

        // The cast rule went with the lesson: anywhere in the area will do again.
        var far = lesson.Trench.Transform.Position with { X = lesson.Trench.HorizontalCenter - 10f };
        Assert.True(lesson.Battle.Skills.IsValidTarget(BattleSide.LeftPlayer, lesson.Config.GasSkill!, far));
    }

    /// <summary>
    /// With a card of three units, the first case puts six riflemen on the field and the second
    /// seven, and both must leave three tracked.
    /// </summary>
    public static TheoryData<string> ExtraRiflemen => new() { "a second squad right after the play", "a squad larger than the card's before the play" };

    [Theory]
    [MemberData(nameof(ExtraRiflemen))]
    public void The_initial_squad_is_the_first_squads_worth_of_riflemen_and_more_of_them_are_ignored(string extra)
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.DeployInitialRiflemen);
        var battle = lesson.Battle;
        var card = lesson.Config.RiflemanCard!;
        var squadSize = card.UnitCount;
        battle.Energy.Fill(BattleSide.LeftPlayer);
        // The order of the two calls is the point of each case. In the first, the extra squad
        // arrives when the played one is already complete; in the second, an oversized squad comes
        // before the card is played.
        if (extra.StartsWith("a second squad", StringComparison.Ordinal))
        {
            Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, card));
            battle.Spawning.SpawnSquad(BattleSide.LeftPlayer, card.Unit!, squadSize);
        }
        else
        {
            battle.Spawning.SpawnSquad(BattleSide.LeftPlayer, card.Unit!, squadSize + 1);
            Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, card));
        }

        var initial = Assert.Single(lesson.Bridge.TrackedSquads, squad => squad.Role == FirstBattleTutorialSquadRole.InitialPlayerRiflemen);
        Assert.Equal(squadSize, initial.Units.Count);
        lesson.Scene.Step();
        Assert.Equal(FirstBattleTutorialState.WaitForInitialRiflemenDefeat, lesson.Manager.State);

        // Their deaths, and only theirs, end the wait.
        var tracked = initial.Units.ToArray();
        // One tracked unit is spared so that the wait must go on. The unlocked camera below shows
        // that it does, and the camera locks only in the frame after the last one dies.
        foreach (var unit in tracked.SkipLast(1))
        {
            Kill(unit);
        }

        lesson.Scene.Step();
        Assert.False(lesson.Battle.BattlefieldCamera!.IsInputLocked);
        Kill(tracked[^1]);
        lesson.Scene.Step();
        Assert.True(lesson.Battle.BattlefieldCamera.IsInputLocked);
        // The surplus riflemen are not killed by the test, so reaching this state shows that the
        // lesson does not wait for them.
        lesson.RunUntilState(FirstBattleTutorialState.CastGas, 120);
    }

    [Fact]
    public void The_wait_for_the_trench_wants_it_held_now_not_taken_once_and_lost_again()
    {
        using var lesson = LessonBattle.Start();
        lesson.PlayTo(FirstBattleTutorialState.DeployTank);
        // The trench is taken and lost again before the lesson asks for it. A lesson that merely
        // remembered the first capture would run straight through the wait below.
        lesson.Occupy(BattleSide.LeftPlayer);
        Assert.True(lesson.Trench.IsOwnedBy(BattleSide.LeftPlayer));
        lesson.Occupy(BattleSide.RightPlayer);

        lesson.PlayTo(FirstBattleTutorialState.WaitForTrenchCapture);
        lesson.Scene.Step(2);

        // Ownership is checked beside the state so that the wait is known to be held up by the
        // enemy's possession and not by something else.
        Assert.True(lesson.Trench.IsOwnedBy(BattleSide.RightPlayer));
        Assert.Equal(FirstBattleTutorialState.WaitForTrenchCapture, lesson.Manager.State);
        Assert.False(lesson.Battle.BattlefieldCamera!.IsInputLocked);

        lesson.Occupy(BattleSide.LeftPlayer);
        lesson.RunUntilState(FirstBattleTutorialState.OrderTrenchAttack, 120);
    }

    /// <summary>
    /// The shipped lesson sends two squads of three, so 6 kills all the defenders and there is
    /// nobody left who could make the trench ready. With one killed, the five others are enough.
    /// </summary>
    public static TheoryData<int, bool> DefendersKilledOnTheWay => new() { { 0, true }, { 1, true }, { 6, false } };

    [Theory]
    [MemberData(nameof(DefendersKilledOnTheWay))]
    public void The_lesson_waits_for_the_living_defenders_to_be_inside_and_at_least_one_of_them_alive(int killed, bool ready)
    {
        using var lesson = LessonBattle.Start();
        lesson.Scene.Host.DrawsFrames = false;
        lesson.Scene.Step();
        // The list is fixed with ToArray before the first kill, so the loop does not depend on how
        // the bridge treats its squads when a unit dies.
        foreach (var unit in lesson.Bridge.TrackedSquads.SelectMany(squad => squad.Units).Take(killed).ToArray())
        {
            Kill(unit);
        }

        // The swipe is made by hand because PlayTo would also wait for the next state, which must
        // not come when all the defenders are dead.
        var middle = new Vector2(lesson.Camera.PixelWidth / 2f, lesson.Camera.PixelHeight * 0.4f);
        lesson.Drag(middle + new Vector2(300f, 0f), middle - new Vector2(300f, 0f));
        if (ready)
        {
            // This stops as soon as the lesson leaves the swipe, with 2400 frames as the limit.
            // The other branch has no event to wait for, so it runs a fixed 1800 frames and then
            // checks that nothing moved.
            lesson.Scene.RunUntil(() => lesson.Manager.State != FirstBattleTutorialState.SwipeCamera, 60 * 40);
        }
        else
        {
            // Long past the time the squads need to reach the trench.
            lesson.Scene.Step(60 * 30);
        }

        Assert.Equal(ready, lesson.Manager.State == FirstBattleTutorialState.DeployInitialRiflemen);
        Assert.Equal(ready, lesson.Bridge.EnemyDefendersReady);
    }

    [Fact]
    public void Preparing_more_defenders_than_the_trench_holds_is_refused_with_the_numbers()
    {
        // The edit is a plain text replacement, so it depends on the exact spelling and spacing in
        // the shipped file. If the text no longer matches, the content stays as it was and the
        // expected exception never arrives. Three squads of three make 9 defenders for 8 places.
        var json = File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), "tutorial", "first_battle_tutorial.json"))
            .Replace("\"enemySquadCount\": 2", "\"enemySquadCount\": 3", StringComparison.Ordinal);
        using var game = new BattleHarness(storedDocument: null);
        // The content is swapped before the menu starts, because the battle that the menu launches
        // reads its configuration from it.
        GameContent.Replace(TestAssets.ShippedContentWith(("tutorial/first_battle_tutorial.json", json)));
        game.Scene.ExpectLoggedException<InvalidOperationException>("sends 9 enemy defenders into a trench that holds 8");

        game.StartMenu();
        game.Scene.Step(3);

        Assert.True(game.Battle.IsFirstBattleTutorial);
        // The refusal has to come before the first spawn, not once the trench is full: no unit at
        // all may stand on the enemy side.
        Assert.DoesNotContain(game.Scene.Runtime.FindComponents<UnitActor>(), unit => unit.Side == BattleSide.RightPlayer);
    }

    private static TutorialOverlay Overlay(LessonBattle lesson) => Assert.Single(lesson.Scene.Runtime.FindComponents<TutorialOverlay>());

    private static void Kill(UnitActor unit)
    {
        Assert.True(unit.IsAlive);
        // A million points of damage credited to the other side takes the normal damage path, so
        // whatever reacts to a death in battle reacts here too. The assertions around it stop a
        // test from counting a unit that was already dead or that survived.
        unit.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(unit.Side.GetOpponent()), 1e6f, 1e6f, DamageType.Explosive));
        Assert.False(unit.IsAlive);
    }
}
