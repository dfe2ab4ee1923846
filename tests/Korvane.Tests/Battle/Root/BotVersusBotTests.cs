/*
 * Compares the menu's battle in a normal run and in a run configured for bot against bot.
 * StartMenu stores a returning player, passes the flag to the game's configuration and opens the
 * menu; LaunchFromMenu requests a normal battle and steps once into it. One test checks who
 * controls the sides. The other lets a whole battle play out at 30 steps a second and compares the
 * save before and after, in memory and in the store.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Testing.Game.Battle;

namespace Korvane.Tests.Battle.Root;

/// <summary>A run configured to watch: bots play both sides of the menu's battles, which change nothing saved.</summary>
public sealed class BotVersusBotTests
{
    private const float FrameTime = 1f / 30f;

    [Theory]
    [InlineData(false, BattlePlayerControlMode.Human)]
    [InlineData(true, BattlePlayerControlMode.Bot)]
    public void The_menu_battle_gives_the_left_side_to_a_bot_only_in_a_watched_run(bool botVersusBot, BattlePlayerControlMode left)
    {
        using var scene = StartMenu(botVersusBot, out _);

        var battle = LaunchFromMenu(scene);

        Assert.Equal(left, battle.LeftControlMode);
        Assert.Equal(BattlePlayerControlMode.Bot, battle.RightControlMode);
        // Frontline trench commands belong to a human on the left, so they go away when a bot
        // takes that side.
        Assert.Equal(left == BattlePlayerControlMode.Human, battle.UsesFrontlineTrenchCommands(BattleSide.LeftPlayer));
    }

    [Fact]
    public void A_watched_battle_is_fought_by_both_bots_to_its_end_and_records_nothing()
    {
        using var scene = StartMenu(botVersusBot: true, out var store);
        var battle = LaunchFromMenu(scene);

        // The pick is made as the battle wakes; from then on nothing may be written.
        var document = PlainJson.Serialize(G.Save!.Data);
        var stored = store.GetString(PlayerSaveData.PlayerDataKey);
        Assert.NotNull(battle.LeftPlayerSetup!.BotConfig);
        // Both sides hold the same config instance, so neither bot plays by other settings.
        Assert.Same(battle.RightPlayerSetup!.BotConfig, battle.LeftPlayerSetup.BotConfig);
        var plays = (Left: 0, Right: 0);
        // Counts plays per side from here on; both totals must end above zero to show that both
        // bots acted.
        battle.Decks.CardPlayed += (side, _) => plays = side == BattleSide.LeftPlayer ? (plays.Left + 1, plays.Right) : (plays.Left, plays.Right + 1);

        // The timer with room for the resolution; a battle still running then is a fault.
        var maximumFrames = (int)MathF.Ceiling((battle.MatchConfig!.DurationSeconds + 30f) / FrameTime);
        // For a match of 120 seconds the limit would be about (120 + 30) × 30 = 4500 frames.
        // Reaching it does not prove the end, so the scene is checked next.
        scene.RunUntil(() => scene.Runtime.Scenes.ActiveSceneName == MainMenuScene.Name, maximumFrames);

        Assert.Equal(MainMenuScene.Name, scene.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(BattleMatchState.Finished, battle.MatchState);
        Assert.True(plays.Left > 0 && plays.Right > 0, $"Cards played: left {plays.Left}, right {plays.Right}.");
        Assert.False(BattleResultTransition.TryConsume(out _));
        Assert.Equal(document, PlainJson.Serialize(G.Save.Data));
        Assert.Equal(stored, store.GetString(PlayerSaveData.PlayerDataKey));
        scene.AssertNotLogged(LogLevel.Error);
    }

    private static SceneFixture StartMenu(bool botVersusBot, out InMemoryPreferencesStore store)
    {
        store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, BattleHarness.ReturningPlayer);
        var scene = new SceneFixture(runtime => KorvaneGame.Configure(runtime, botVersusBot), store, FrameTime);
        scene.Host.DrawsFrames = false;
        scene.LoadScene(MainMenuScene.Name);
        scene.Step();
        return scene;
    }

    private static BattleContext LaunchFromMenu(SceneFixture scene)
    {
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        // One step lets the requested scene load before G.Battle is read.
        scene.Step();
        var battle = G.Battle ?? throw new InvalidOperationException("The battle did not start.");
        Assert.Equal(GameScene.Name, scene.Runtime.Scenes.ActiveSceneName);
        return battle;
    }
}
