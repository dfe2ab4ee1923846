using Korvane.Battle;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Testing.Game.Battle;

/// <summary>
/// The real game over an in-memory save: the main menu brings the services, then a battle scene
/// runs frame by frame. Records the battle root's events, in order, from the moment it wakes.
/// Use it for whole-game flows (menu to battle and back, results, saves) and as the base of the arenas.
/// </summary>
public sealed class BattleHarness : IDisposable
{
    /// <summary>Has played the first battle, so the menu launches nothing by itself.</summary>
    public const string ReturningPlayer = """{"completedTutorialIds":["battle.first"],"trophies":100,"coins":500}""";

    /// <summary>The scene name of <see cref="LoadRecordedBattle"/>; not a battle scene of the experiment.</summary>
    public const string RecordedBattleScene = "RecordedBattle";

    private Action<BattleContext>? adjust;
    private bool withoutHud;

    public BattleHarness(string? storedDocument = ReturningPlayer)
    {
        if (storedDocument is not null)
        {
            Store.SetString(PlayerSaveData.PlayerDataKey, storedDocument);
        }

        Scene = new SceneFixture(KorvaneGame.Configure, Store);
        Scene.Runtime.Scenes.Register(RecordedBattleScene, BuildRecordedBattle);
    }

    public InMemoryPreferencesStore Store { get; } = new();

    public SceneFixture Scene { get; }

    public List<string> Events { get; } = new();

    public string ActiveScene => Scene.Runtime.Scenes.ActiveSceneName;

    public BattleContext Battle => G.Battle ?? throw new InvalidOperationException("No battle is running.");

    /// <summary>The document as last written to the store.</summary>
    public PlayerSaveData Saved => PlainJson.Deserialize<PlayerSaveData>(Store.GetString(PlayerSaveData.PlayerDataKey));

    public void StartMenu() => Scene.LoadScene(MainMenuScene.Name);

    /// <summary>The next recorded battle gets no HUD of its own, for scenes that test the missing canvas.</summary>
    public void OmitHud() => withoutHud = true;

    /// <summary>
    /// The game's battle root, with <paramref name="adjustments"/> made to it before it wakes: on a
    /// bare field with the shipped match rules, unless the adjustments give it a map.
    /// </summary>
    public BattleContext LoadRecordedBattle(Action<BattleContext>? adjustments = null)
    {
        LoadRecordedScene(adjustments);
        return Battle;
    }

    /// <summary>As <see cref="LoadRecordedBattle"/>, for a scene whose battle may fail to start.</summary>
    public void LoadRecordedScene(Action<BattleContext>? adjustments = null)
    {
        adjust = adjustments;
        Scene.LoadScene(RecordedBattleScene);
    }

    /// <summary>Runs frames until the main menu is back; returns how many.</summary>
    public int RunUntilMainMenu(int maxFrames = 8000) => Scene.RunUntil(() => ActiveScene == MainMenuScene.Name, maxFrames);

    public void Dispose()
    {
        Scene.Dispose();
        GameContent.RestoreShipped();
    }

    private void BuildRecordedBattle()
    {
        var context = GameScene.BuildRoot();
        context.MatchStateChanged += (previous, current) => Events.Add($"MatchStateChanged({previous}, {current})");
        context.MatchEnded += winner =>
        {
            var saved = Saved;
            Events.Add($"MatchEnded({winner?.ToString() ?? "draw"}) wins={saved.wins} losses={saved.losses} pendingScene={Scene.Runtime.Scenes.PendingSceneName ?? "none"}");
        };
        adjust?.Invoke(context);
        if (context.MapSpawner is null)
        {
            context.BareBattlefield ??= new BareBattlefield
            {
                MatchConfig = GameContent.Current.Database.Get<BattleMatchConfig>(GameScene.MatchConfigAssetName),
                Wagon = new GameObject("Wagon").AddComponent<BattleWagonActor>(),
            };
        }
        else
        {
            // A scene with a map is seen through the game's camera and played through its mode's HUD, with its end
            // cinematics (and, in a classic battle, its creative keys), as the game builds it.
            context.BattlefieldCamera ??= GameScene.BuildCamera();
            var camera = context.BattlefieldCamera.GetComponent<Korvane.Engine.Rendering.Camera>()!;
            var autoSpawn = context.GameMode == Korvane.Battle.Modes.BattleGameMode.AutoSpawn;
            if (autoSpawn && context.AutoSpawnCanvas is null && !withoutHud)
            {
                AutoSpawnHudBuilder.AddTo(context, camera);
            }
            else if (!autoSpawn && context.Canvas is null && !withoutHud)
            {
                BattleHudBuilder.AddTo(context, camera);
            }

            if (context.TimeoutSequencePresenter is null)
            {
                BattleCinematicsBuilder.AddTo(context);
            }

            if (context.CreativeManager is null && context.Canvas is not null)
            {
                BattleCreativeBuilder.AddTo(context);
            }
        }

        withoutHud = false;
    }
}
