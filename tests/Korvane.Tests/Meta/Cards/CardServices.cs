using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;

namespace Korvane.Tests.Meta.Cards;

/// <summary>
/// The save, coin, progression and card services over one stored document, wired as the bootstrap
/// wires them, with the card service's events recorded in order. Wins bring no coins, so a win's
/// only card events are its unlocks.
/// </summary>
internal sealed class CardServices : IDisposable
{
    public const string NoCoinsForResults = """{"$type":"PlayerProgressionConfig","coinsPerWin":0,"coinsPerLoss":0}""";

    public CardServices(string storedText = "{}", CardCatalogConfig? catalog = null)
    {
        Fixture = new SaveFixture(storedText);
        try
        {
            Resources.Initialize(Fixture.Save);
            Player = new GameObject("Player").AddComponent<PlayerProgressionService>();
            Player.Config = ProgressionConfigs.Load(NoCoinsForResults);
            Player.Initialize(Fixture.Save, Resources);
            Cards = new GameObject("Cards").AddComponent<CardProgressionService>();
            Cards.Catalog = catalog ?? CardTestContent.LoadCatalog();
            Cards.Initialize(Fixture.Save, Player, Resources);
        }
        catch
        {
            Fixture.Dispose();
            throw;
        }

        Cards.Changed += () => Events.Add("Changed");
        Cards.NewCardsUnlocked += () => Events.Add("NewCardsUnlocked");
    }

    public SaveFixture Fixture { get; }

    public GameResourceService Resources { get; } = new();

    public PlayerProgressionService Player { get; }

    public CardProgressionService Cards { get; }

    public List<string> Events { get; } = new();

    public Korvane.Meta.Save.PlayerSaveData Data => Fixture.Data;

    public void Win(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Player.ApplyBattleResult(BattleOutcome.Victory);
        }
    }

    public void Dispose() => Fixture.Dispose();
}
