/*
 * Starts the auto-spawn battle for the HUD tests and gives them short ways to its runtime,
 * widgets, clicks and sounds. The constructor replaces the game content, opens the menu, registers
 * a scene that builds the battle and then applies the test's changes, and loads it for one frame.
 * Content is shared beyond the scene, so Dispose has to run to put the shipped content back.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.UI;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Tests.Meta.UI;

namespace Korvane.Tests.Battle.UI;

/// <summary>
/// The game's auto-spawn battle scene with its HUD, for a returning player of the auto-spawn
/// cohort; <c>adjust</c> may change the battle and its HUD before they wake. The first draft
/// opens as the battle wakes.
/// </summary>
internal sealed class AutoSpawnHudBattle : IDisposable
{
    public const string SceneName = "AutoSpawnHudScene";
    public const float RiflemanInterval = 4.5f;
    public const string ReturningPlayer = """{"completedTutorialIds":["battle.first"],"trophies":100,"coins":500}""";

    public AutoSpawnHudBattle(string document = ReturningPlayer, Action<BattleContext, AutoSpawnBattleCanvasView>? adjust = null, bool expectFailure = false)
    {
        // The tests' own production intervals, whatever the shipped rules say.
        GameContent.Replace(TestAssets.ShippedContentWith(SpawnIntervals.Rules(("card_rifleman", RiflemanInterval), ("card_sniper", 4f), ("card_tank", 12f))));
        var store = new Korvane.Engine.Storage.InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, document);
        Scene = new SceneFixture(KorvaneGame.Configure, store);
        try
        {
            ((RecordingAnalyticsSdk)Scene.Host.Analytics).Cohort = "auto_spawn";
            if (expectFailure)
            {
                // Any logged exception is tolerated in this mode, so a test that asks for a
                // failure must look for its own message in LoggedMessages.
                Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);
            }

            Scene.LoadScene(MainMenuScene.Name);
            // The scene gets a name of its own so that its builder can call adjust after the
            // objects exist and before they wake. This is the moment at which a test can change
            // sides or remove references.
            Scene.Runtime.Scenes.Register(SceneName, () =>
            {
                AutoSpawnGameScene.Build();
                var context = Scene.Runtime.FindComponents<BattleContext>().Single();
                adjust?.Invoke(context, context.AutoSpawnCanvas!);
            });
            // The request is left pending after the menu has loaded and right before the battle
            // scene, which takes its mode from it.
            BattleLaunchRequest.SetPending(BattleLaunchMode.Normal, BattleGameMode.AutoSpawn, 4242);
            Scene.LoadScene(SceneName);
            Scene.Step();
        }
        catch
        {
            // A using statement does not dispose an object whose constructor threw, so the cleanup
            // is done here before the exception goes on.
            Dispose();
            throw;
        }
    }

    public SceneFixture Scene { get; }

    public BattleContext Battle => G.Battle ?? throw new InvalidOperationException("No battle is running.");

    public AutoSpawnBattleRuntime Runtime => Battle.AutoSpawn;

    public AutoSpawnBattleCanvasView Hud => Battle.AutoSpawnCanvas ?? throw new InvalidOperationException("The battle has no auto-spawn HUD.");

    /// <summary>
    /// The array is a new one, but the widgets in it are the HUD's own. The null-forgiving mark
    /// checks nothing, so an entry a test has removed stays null.
    /// </summary>
    public AutoSpawnBattleCanvasView.SlotWidget[] Slots => Hud.Slots!.Select(slot => slot!).ToArray();

    public AutoSpawnBattleCanvasView.OfferWidget[] Offers => Hud.Offers!.Select(offer => offer!).ToArray();

    public IEnumerable<string> LoggedMessages => Scene.Log.Where(entry => entry.Exception is not null).Select(entry => entry.Exception!.Message);

    /// <summary>A stored deck of these unit cards, all unlocked.</summary>
    public static string Deck(params string[] unitIds) =>
        """{"completedTutorialIds":["battle.first"],"cardUnlocksInitialized":true,"loadoutInitialized":true,"unlockedCardIds":["""
        + string.Join(",", unitIds.Concat(new[] { "artillery_barrage" }).Select(id => "\"" + id + "\""))
        + "],\"selectedUnitCardIds\":[" + string.Join(",", unitIds.Select(id => "\"" + id + "\"")) + "],\"selectedSkillCardIds\":[\"artillery_barrage\"]}";

    public static Vector2 ScreenCenter(Component component) =>
        component.GameObject.RequireComponent<RectTransform>().ScreenBounds(null).Center;

    /// <summary>A click at the middle of the element, through the event system's hit testing.</summary>
    public void Tap(Component component) => Scene.Click(ScreenCenter(component));

    /// <summary>
    /// The dot after the sound's name ends the match, so a sound whose name merely begins with the
    /// same letters is not counted.
    /// </summary>
    public int Played(Korvane.Audio.SoundId sound) =>
        Scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(sound + ".", StringComparison.Ordinal));

    public void Dispose()
    {
        // The scene goes first, so the content is exchanged only when no battle is left running on
        // it.
        Scene.Dispose();
        GameContent.RestoreShipped();
    }
}
