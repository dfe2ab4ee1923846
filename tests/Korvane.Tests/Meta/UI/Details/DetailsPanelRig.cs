/*
 * Prepares content, save data and a running scene around one CardDetailsPanelView, and puts the
 * shared content back when disposed. The order in the constructor matters: content is replaced and
 * the save written before the fixture starts the game, the cohort and the expected failure are set
 * before the scene loads, and the panel is built inside the load callback. GameContent is static
 * state, so a rig must be disposed before another test relies on the shipped content.
 */
using System.Numerics;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.Details;

/// <summary>
/// A card details panel built the way a menu scene builds it, beside the game's services, in a
/// scene of its own so the first battle never launches. <c>alter</c> may break it before it wakes.
/// </summary>
internal sealed class DetailsPanelRig : IDisposable
{
    public const string SceneName = "CardDetailsScene";
    public const string PanelName = CardDetailsPanelBuilder.PanelName;
    public const int HolderCount = CardDetailsPanelBuilder.HolderCount;

    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"]}""";

    public DetailsPanelRig(
        bool autoSpawn = false, Action<CardDetailsPanelView>? alter = null, bool expectFailure = false, params (string RelativePath, string Json)[] replacedContent)
    {
        if (replacedContent.Length > 0)
        {
            GameContent.Replace(TestAssets.ShippedContentWith(replacedContent));
        }

        var store = new InMemoryPreferencesStore();
        // Written before the fixture exists, so the game finds the save when it starts.
        store.SetString(PlayerSaveData.PlayerDataKey, ReturningPlayer);
        Scene = new SceneFixture(KorvaneGame.Configure, store);
        // A constructor that throws gives its caller nothing to dispose, so the catch block closes
        // the scene and restores the content itself.
        try
        {
            if (autoSpawn)
            {
                ((RecordingAnalyticsSdk)Scene.Host.Analytics).Cohort = "auto_spawn";
            }

            if (expectFailure)
            {
                Scene.Host.ExpectLoggedException(entry => entry.Exception is InvalidOperationException);
            }

            Scene.LoadScene(SceneName, () =>
            {
                // The menu comes first, so that its services are there before the panel wakes.
                MainMenuScene.Build();
                Panel = Build();
                // Still inside the load callback: the panel is complete but not yet awake, so a
                // broken reference is noticed on waking.
                alter?.Invoke(Panel);
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public SceneFixture Scene { get; }

    public CardDetailsPanelView Panel { get; private set; } = null!;

    public IReadOnlyList<StatHolderView> Holders => Panel.StatHolders!.Select(holder => holder!).ToList();

    public IEnumerable<string> LoggedMessages => Scene.Log.Where(entry => entry.Exception is not null).Select(entry => entry.Exception!.Message);

    public static Sprite Art(string name) => GameContent.Current.Sprites.Get(name);

    /// <summary>A card view as the card service would build it.</summary>
    public static MetaCardView Card(
        int level = 1,
        int pieces = 0,
        bool unlocked = true,
        bool enoughCoins = true,
        string resistances = "",
        string requirement = "",
        MetaCardKind kind = MetaCardKind.Unit,
        CardProgressionSettings? settings = null) =>
        new("rifleman", "Rifleman", "rifleman", kind, settings ?? GameContent.Current.Database.Get<Korvane.Battle.Deck.UnitDeploymentCardConfig>("card_rifleman").Progression,
            3, level, pieces, false, unlocked, enoughCoins, resistances, requirement, -1);

    public void Dispose()
    {
        // The scene closes first, while the content it was built from is still current.
        Scene.Dispose();
        GameContent.RestoreShipped();
    }

    private static CardDetailsPanelView Build()
    {
        var canvas = RectTransform.Create("Canvas", null);
        canvas.GameObject.AddComponent<Canvas>();
        // Anchored to the middle with no offset; the test that computes the panel's bottom edge
        // relies on this.
        return CardDetailsPanelBuilder.Build(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, GameContent.Current.Sprites);
    }
}
