/*
 * Starts battle scenes that each have a fault in their set-up and checks the exception type, its
 * message and what is left behind afterwards. Start-up failures do not reach the test as thrown
 * exceptions: they are logged during the scene load, so the tests announce an expected logged
 * exception first, load the scene and then read the log. LoadBrokenBattle does this for faults
 * applied to a BattleContext, while the missing-reference and missing-content tests register
 * scenes of their own. After a failed start G.Battle must be null, except when a first root was
 * already running. The last test loads the unaltered game scene as the working counterpart.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Root;

/// <summary>A misconfigured battle scene does not start, and says why with its own message.</summary>
public sealed class BattleContextConfigurationTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("no bootstrap", "BattleContext requires an active Bootstrap.")]
    [InlineData("second battle root", "Only one BattleContext can be active at a time.")]
    [InlineData("unknown game mode", "Unknown scene game mode.")]
    [InlineData("request for the other mode", "Battle launch request does not match this scene's mode.")]
    [InlineData("tutorial request in the auto-spawn scene", "Battle launch request does not match this scene's mode.")]
    [InlineData("lesson with a bot on the left", "The first battle tutorial requires a human left player and a bot right player.")]
    [InlineData("lesson with a human on the right", "The first battle tutorial requires a human left player and a bot right player.")]
    [InlineData("bare field beside a map", "BattleContext takes either a map spawner or a bare battlefield, not both.")]
    public void A_broken_scene_stops_with_its_message(string fault, string message)
    {
        // The other faults need the menu started first, or they would stop at the missing
        // Bootstrap and never reach their own check.
        if (fault != "no bootstrap")
        {
            game.StartMenu();
        }

        // Launch requests have to be pending before the load, because the battle takes them while
        // it starts. Faults of the context itself are applied in the callback further down.
        switch (fault)
        {
            case "request for the other mode":
                BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.AutoSpawn);
                break;
            case "tutorial request in the auto-spawn scene":
                BattleLaunchRequest.SetPending(BattleLaunchMode.Tutorial, BattleGameMode.AutoSpawn);
                break;
            case "lesson with a bot on the left":
            case "lesson with a human on the right":
                // The request names the classic mode so that it passes the mode comparison and the
                // start gets as far as the check of who controls each side.
                BattleLaunchRequest.SetPending(BattleLaunchMode.Tutorial, BattleGameMode.Classic);
                break;
        }

        var error = LoadBrokenBattle(context =>
        {
            switch (fault)
            {
                case "second battle root":
                    new GameObject("Second battle").AddComponent<BattleContext>();
                    break;
                case "unknown game mode":
                    // C# lets any number be cast to an enum, so an undefined mode can reach the
                    // context and has to be refused at run time.
                    context.GameMode = (BattleGameMode)2;
                    break;
                case "tutorial request in the auto-spawn scene":
                    // Scene and request now agree on auto-spawn, so a plain comparison of modes
                    // would pass; the tutorial launch itself is what gets refused.
                    context.GameMode = BattleGameMode.AutoSpawn;
                    break;
                case "lesson with a bot on the left":
                    context.LeftControlMode = BattlePlayerControlMode.Bot;
                    break;
                case "lesson with a human on the right":
                    context.RightControlMode = BattlePlayerControlMode.Human;
                    break;
                case "bare field beside a map":
                    // The map set-up comes first and the bare field is added beside it, since
                    // either one alone is a valid choice.
                    BattleMapSceneSetup.AddTo(context);
                    context.BareBattlefield = new BareBattlefield();
                    break;
            }
        });

        // IsType compares the exact type, so an exception derived from InvalidOperationException
        // would fail here.
        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal(message, error.Message);
        // A failed start must not leave its request behind, or the next battle to load would pick
        // it up.
        Assert.False(BattleLaunchRequest.HasPending);
        if (fault == "second battle root")
        {
            // The first root keeps running; the second never registered, and its end leaves the slot alone.
            var first = game.Battle;
            // The refused root is still present as a component in the scene, so it is found by
            // excluding the first one and then destroyed explicitly.
            var second = game.Scene.Runtime.FindComponents<BattleContext>().Single(context => !ReferenceEquals(context, first));
            GameObject.Destroy(second.GameObject);
            // A frame passes after the destruction so that a teardown which wrongly cleared
            // G.Battle would show in the checks below.
            game.Scene.Step();
            Assert.Same(first, G.Battle);
            Assert.Equal(BattleMatchState.Running, first.MatchState);
        }
        else
        {
            Assert.Null(G.Battle);
        }
    }

    /// <summary>
    /// Both sides are covered because the message names the side, while the parameter name stays
    /// the same for either.
    /// </summary>
    [Theory]
    [InlineData(BattleSide.LeftPlayer)]
    [InlineData(BattleSide.RightPlayer)]
    public void An_unsupported_control_mode_is_out_of_range(BattleSide side)
    {
        game.StartMenu();

        var error = LoadBrokenBattle(context =>
        {
            if (side == BattleSide.LeftPlayer)
            {
                context.LeftControlMode = (BattlePlayerControlMode)7;
            }
            else
            {
                context.RightControlMode = (BattlePlayerControlMode)7;
            }
        });

        var outOfRange = Assert.IsType<ArgumentOutOfRangeException>(error);
        Assert.Equal("controlMode", outOfRange.ParamName);
        Assert.Equal((BattlePlayerControlMode)7, outOfRange.ActualValue);
        // The text in brackets is what .NET appends for the parameter name. The actual value
        // follows it in the full message, hence the comparison of the beginning only.
        Assert.StartsWith($"{side} player setup contains an unsupported control mode. (Parameter 'controlMode')", outOfRange.Message, StringComparison.Ordinal);
        Assert.Null(G.Battle);
    }

    [Theory]
    [InlineData("map spawner", "BattleContext requires its map spawner and battlefield camera.")]
    [InlineData("battlefield camera", "BattleContext requires its map spawner and battlefield camera.")]
    [InlineData("end cinematics", "BattleContext requires a BattleTimeoutSequencePresenter.")]
    [InlineData("creative tool", "BattleContext requires a BattleCreativeManager.")]
    public void The_game_scene_without_one_of_its_scene_references_does_not_start(string missing, string message)
    {
        game.StartMenu();
        // The builder makes the complete game scene and then takes out one reference, so the
        // context has already lost it when its start-up check runs.
        game.Scene.Runtime.Scenes.Register("GameSceneWithout", () =>
        {
            GameScene.Build();
            var context = game.Scene.Runtime.FindComponents<BattleContext>().Single();
            switch (missing)
            {
                case "map spawner":
                    context.MapSpawner = null;
                    break;
                case "battlefield camera":
                    context.BattlefieldCamera = null;
                    break;
                case "end cinematics":
                    context.TimeoutSequencePresenter = null;
                    break;
                // This branch serves the "creative tool" row, and a misspelt row name would end up
                // here as well.
                default:
                    context.CreativeManager = null;
                    break;
            }
        });
        // The expectation is set before the load because the exception is logged during it.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        game.Scene.LoadScene("GameSceneWithout");

        var error = Assert.Single(game.Scene.Log, entry => entry.Level == LogLevel.Exception).Exception!;
        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal(message, error.Message);
        Assert.Null(G.Battle);
        // The failed start must leave no map in the scene, including in the rows where the map
        // spawner itself is intact.
        Assert.Empty(game.Scene.Runtime.FindComponents<BattleMapRoot>());
    }

    [Fact]
    public void A_battle_root_given_no_content_does_not_start()
    {
        game.StartMenu();
        // The context is added to an empty object and receives nothing else, so the missing
        // content is the first thing it reports.
        game.Scene.Runtime.Scenes.Register("BattleWithoutContent", () => new GameObject("Battle").AddComponent<BattleContext>());
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        game.Scene.LoadScene("BattleWithoutContent");

        var error = Assert.Single(game.Scene.Log, entry => entry.Level == LogLevel.Exception).Exception!;
        Assert.Equal("BattleContext requires its game content.", Assert.IsType<InvalidOperationException>(error).Message);
        Assert.Null(G.Battle);
    }

    [Fact]
    public void A_scene_without_match_rules_fails_on_the_match_config()
    {
        game.StartMenu();

        // The bare battlefield comes with a wagon so that the match rules are what the scene
        // lacks.
        var error = LoadBrokenBattle(context => context.BareBattlefield = new BareBattlefield { Wagon = new GameObject("Wagon").AddComponent<BattleWagonActor>() });

        Assert.Equal("matchConfig", Assert.IsType<ArgumentNullException>(error).ParamName);
        Assert.Null(G.Battle);
    }

    [Fact]
    public void The_game_scene_builds_a_classic_battle_root_with_the_shipped_match_rules()
    {
        game.StartMenu();
        game.Scene.LoadScene(GameScene.Name);

        var battle = game.Battle;
        Assert.Equal(BattleGameMode.Classic, battle.GameMode);
        // Same asks for the very instance held by the content database, so an equal copy of the
        // rules would not pass.
        Assert.Same(GameContent.Current.Database.Get<BattleMatchConfig>(GameScene.MatchConfigAssetName), battle.MatchConfig);
        Assert.Equal((BattlePlayerControlMode.Human, BattlePlayerControlMode.Bot), (battle.GetControlMode(BattleSide.LeftPlayer), battle.GetControlMode(BattleSide.RightPlayer)));
    }

    /// <summary>Loads the battle scene with <paramref name="breakIt"/> applied and returns the one exception its wake logged.</summary>
    private Exception LoadBrokenBattle(Action<BattleContext> breakIt)
    {
        // The order matters: the expectation comes first, then the load that triggers the
        // exception, then the reading of the log.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);
        game.LoadRecordedScene(breakIt);
        var logged = game.Scene.Log.Where(entry => entry.Level == LogLevel.Exception).ToList();
        // Single fails on no exception and also on two, so a fault that sets off a second error
        // during the start is caught too.
        return Assert.Single(logged).Exception!;
    }
}
