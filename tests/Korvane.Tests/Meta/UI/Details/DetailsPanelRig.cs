using System.Numerics;
using Korvane.Engine.Analytics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.Details;

/// <summary>
/// A card details panel built the way a menu scene builds it, beside the game's services, in a
/// scene of its own so the first battle never launches. <c>alter</c> may break it before it wakes.
/// </summary>
internal sealed class DetailsPanelRig : IDisposable
{
    public const string SceneName = "CardDetailsScene";
    public const string PanelName = "CardDetails";
    public const int HolderCount = 6;

    private const string ReturningPlayer = """{"completedTutorialIds":["battle.first"]}""";

    public DetailsPanelRig(bool autoSpawn = false, Action<CardDetailsPanelView>? alter = null, bool expectFailure = false)
    {
        var store = new InMemoryPreferencesStore();
        store.SetString(PlayerSaveData.PlayerDataKey, ReturningPlayer);
        Scene = new SceneFixture(KorvaneGame.Configure, store);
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
                MainMenuScene.Build();
                Panel = Build();
                alter?.Invoke(Panel);
            });
        }
        catch
        {
            Scene.Dispose();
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

    public void Dispose() => Scene.Dispose();

    private static Text Label(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuilder.Write(UiBuilder.Place(name, parent, anchor, position, size), string.Empty, 30f, Color.White);

    private static StatHolderView Row(RectTransform parent, int index)
    {
        var row = UiBuilder.Place("Stat_" + index, parent, new Vector2(0.5f, 1f), new Vector2(0f, -300f - (index * 60f)), new Vector2(800f, 56f));
        var holder = row.GameObject.AddComponent<StatHolderView>();
        holder.StatIcon = UiBuilder.Paint(UiBuilder.Place("Icon", row, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(48f, 48f)), Color.White);
        holder.StatNameText = Label("Name", row, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(300f, 50f));
        holder.StatValueText = Label("Value", row, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(200f, 50f));
        holder.StatDeltaValueText = Label("Delta", row, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(120f, 50f));
        return holder;
    }

    private static CardDetailsPanelView Build()
    {
        var canvas = RectTransform.Create("Canvas", null);
        canvas.GameObject.AddComponent<Canvas>();
        var rect = UiBuilder.Place(PanelName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1000f));
        UiBuilder.Paint(rect, new Color(22, 28, 38));
        var panel = rect.GameObject.AddComponent<CardDetailsPanelView>();
        var top = new Vector2(0.5f, 1f);
        panel.PreviewImage = UiBuilder.Paint(UiBuilder.Place("Preview", rect, top, new Vector2(-250f, -120f), new Vector2(200f, 200f)), Color.White);
        panel.TitleText = Label("Title", rect, top, new Vector2(100f, -60f), new Vector2(500f, 60f));
        panel.DescriptionText = Label("Description", rect, top, new Vector2(100f, -140f), new Vector2(500f, 90f));
        panel.LevelText = Label("Level", rect, top, new Vector2(100f, -220f), new Vector2(500f, 50f));

        var pieceBar = UiBuilder.Place("PieceBar", rect, top, new Vector2(100f, -270f), new Vector2(400f, 30f));
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", pieceBar), new Color(90, 200, 90));
        fill.Type = ImageType.Filled;
        var bar = fill.GameObject.AddComponent<MetaProgressBar>();
        bar.ProgressImage = fill;
        var cardBar = pieceBar.GameObject.AddComponent<MetaCardProgressBar>();
        cardBar.ProgressBar = bar;
        cardBar.ProgressText = Label("Pieces", pieceBar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 30f));
        cardBar.CardProgressFull = UiBuilder.Place("Full", pieceBar, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(30f, 30f)).GameObject;
        panel.ProgressBar = cardBar;

        panel.StatHolders = Enumerable.Range(0, HolderCount).Select(i => (StatHolderView?)Row(rect, i)).ToArray();
        panel.HealthStatIcon = Art(CardArt.HealthStatIconName);
        panel.DamageStatIcon = Art(CardArt.DamageStatIconName);
        panel.RangeStatIcon = Art(CardArt.RangeStatIconName);
        panel.SpeedStatIcon = Art(CardArt.SpeedStatIconName);
        panel.SquadStatIcon = Art(CardArt.SquadStatIconName);

        var badge = UiBuilder.Place("EnergyBadge", rect, new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(80f, 80f));
        UiBuilder.Paint(badge, new Color(196, 92, 236), 40f);
        panel.EnergyValue = Label("Value", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        panel.ResistanceText = Label("Resistance", rect, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(800f, 120f));

        var action = UiBuilder.Place("Action", rect, new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(300f, 90f));
        UiBuilder.Paint(action, new Color(70, 84, 108));
        panel.ActionButton = action.GameObject.AddComponent<Button>();
        panel.ActionButtonText = Label("Label", action, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f));

        var upgrade = UiBuilder.Place("Upgrade", rect, new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(300f, 90f));
        UiBuilder.Paint(upgrade, Color.White);
        var buy = upgrade.GameObject.AddComponent<BuyButton>();
        buy.Button = upgrade.GameObject.AddComponent<Button>();
        buy.CostText = Label("Cost", upgrade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f));
        panel.BuyButton = buy;
        return panel;
    }
}
