using System.Numerics;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Scenes.Menu;

namespace Korvane.Tests.Meta.UI.Collection;

/// <summary>
/// A card screen built by its scene builder beside the game's services, over a stored document of
/// a returning player (merged into it), in a scene of its own so the first battle never launches.
/// <c>alter</c> may break the screen before it wakes.
/// </summary>
internal sealed class CollectionRig : IDisposable
{
    public const string SceneName = "CardCollectionScene";

    public CollectionRig(
        string document = "{}",
        MetaCardKind kind = MetaCardKind.Unit,
        bool autoSpawn = false,
        Action<CardCollectionMenu>? alter = null,
        params (string RelativePath, string Json)[] replacedContent)
    {
        if (replacedContent.Length > 0)
        {
            GameContent.Replace(TestAssets.ShippedContentWith(replacedContent));
        }

        var store = Store;
        var json = document.Trim();
        var returning = "\"completedTutorialIds\":[\"battle.first\"]";
        store.SetString(PlayerSaveData.PlayerDataKey, json == "{}" ? "{" + returning + "}" : "{" + returning + "," + json[1..]);
        Scene = new SceneFixture(KorvaneGame.Configure, store);
        try
        {
            if (autoSpawn)
            {
                ((RecordingAnalyticsSdk)Scene.Host.Analytics).Cohort = "auto_spawn";
            }

            Scene.LoadScene(SceneName, () =>
            {
                MainMenuScene.Build();

                new GameObject("EventSystem").AddComponent<EventSystem>();
                var canvas = RectTransform.Create("CardCanvas", null);
                canvas.GameObject.AddComponent<Canvas>();
                Menu = CardCollectionMenuBuilder.Build(canvas, kind, GameContent.Current.Sprites);
                alter?.Invoke(Menu);
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public SceneFixture Scene { get; }

    public InMemoryPreferencesStore Store { get; } = new();

    /// <summary>The player document as last written to the store.</summary>
    public string Stored => Store.GetString(PlayerSaveData.PlayerDataKey, string.Empty);

    public CardCollectionMenu Menu { get; private set; } = null!;

    public CardProgressionService Cards => G.Cards!;

    public PlayerSaveData Data => G.Save!.Data;

    public CardDetailsPanelView Details => Menu.Details;

    public string ActionLabel => Details.ActionButtonText!.Content;

    /// <summary>Deck slots' card ids in slot order, "-" for an empty slot.</summary>
    public IEnumerable<string> SlotIds => Menu.SelectedViews.Select(slot => slot.Card?.Id ?? "-");

    public IEnumerable<string> GridIds => Menu.CollectionViews.Select(tile => tile.Card!.Id);

    public IEnumerable<string> LoggedMessages => Scene.Log.Where(entry => entry.Exception is not null).Select(entry => entry.Exception!.Message);

    /// <summary>A stored deck of units with every named card unlocked.</summary>
    public static string Document(IEnumerable<string> deck, IEnumerable<string>? unlockedBesides = null, string extra = "")
    {
        var deckIds = deck.ToArray();
        var unlocked = deckIds.Concat(unlockedBesides ?? Array.Empty<string>()).Concat(new[] { Skill1 });
        return "{\"cardUnlocksInitialized\":true,\"loadoutInitialized\":true,"
            + "\"unlockedCardIds\":[" + string.Join(",", unlocked.Select(id => "\"" + id + "\"")) + "],"
            + "\"selectedUnitCardIds\":[" + string.Join(",", deckIds.Select(id => "\"" + id + "\"")) + "],"
            + "\"selectedSkillCardIds\":[\"" + Skill1 + "\"]" + extra + "}";
    }

    public const string Skill1 = "artillery_barrage";

    /// <summary>
    /// The shipped catalog with its unit cards listed in reverse, so catalog order runs against unlock
    /// order; content to put over the shipped one, so the rest of the content names the same cards.
    /// </summary>
    public static (string RelativePath, string Json) ReversedUnitCatalog()
    {
        var path = "meta/card_catalog.json";
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Korvane.Engine.Assets.ContentLocator.FindContentRoot(), path)))!.AsObject();
        var units = json["unitCards"]!.AsArray().Select(node => node!.GetValue<string>()).Reverse().ToArray();
        json["unitCards"] = new System.Text.Json.Nodes.JsonArray(units.Select(id => (System.Text.Json.Nodes.JsonNode?)id).ToArray());
        return (path, json.ToJsonString());
    }

    /// <summary>Initialises and shows the screen and lets the tiles grow in.</summary>
    public CollectionRig Open()
    {
        Menu.Initialize();
        Menu.Show();
        Scene.Step(40);
        return this;
    }

    public int Played(Korvane.Audio.SoundId sound) =>
        Scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(sound + ".", StringComparison.Ordinal));

    public Vector2 ScreenCenter(RectTransform rect)
    {
        var bounds = rect.ScreenBounds(null);
        return new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
    }

    public void Dispose()
    {
        Scene.Dispose();
        GameContent.RestoreShipped();
    }
}
