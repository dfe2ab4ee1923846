/*
 * Builds the main menu in two steps: first one "Bootstrap" object that carries the services side
 * by side as components, then the menu's interface, drawn with the content's sprites. Both steps
 * read GameContent.Current when they run, so configs and sprites come from whichever content is
 * current at that moment.
 */
using Korvane.Audio;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes.Menu;

namespace Korvane.Scenes;

/// <summary>Builds the main-menu scene, which also brings the persistent services.</summary>
public static class MainMenuScene
{
    public const string Name = Bootstrap.MainMenuSceneName;

    public static void Build()
    {
        BuildBootstrap();
        MainMenuBuilder.Build(GameContent.Current.Sprites);
    }

    /// <summary>The persistent services; the menu's own objects come after them.</summary>
    internal static void BuildBootstrap()
    {
        var content = GameContent.Current.Database;
        var services = new GameObject("Bootstrap");
        var bootstrap = services.AddComponent<Bootstrap>();
        // The save service is the only one here that takes no config asset from the content.
        var save = services.AddComponent<SaveLoadService>();
        var player = services.AddComponent<PlayerProgressionService>();
        player.Config = content.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName);
        var cards = services.AddComponent<CardProgressionService>();
        cards.Catalog = content.Get<CardCatalogConfig>(CardCatalogConfig.ShippedAssetName);
        var chests = services.AddComponent<LuckyChestService>();
        chests.Config = content.Get<ChestRewardConfig>(ChestRewardConfig.ShippedDefaultAssetName);
        var sounds = services.AddComponent<SoundManager>();
        sounds.Catalog = content.Get<SoundCatalog>(SoundCatalog.ShippedAssetName);

        // Bootstrap receives its services through these references, so a service added above must
        // also be assigned here to reach it by this route.
        bootstrap.SoundManager = sounds;
        bootstrap.SaveLoadService = save;
        bootstrap.PlayerProgressionService = player;
        bootstrap.CardProgressionService = cards;
        bootstrap.LuckyChestService = chests;
        // This config goes straight onto Bootstrap, as none of the services above takes it.
        bootstrap.BattleExperiment = content.Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName);
    }
}
