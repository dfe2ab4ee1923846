using System.Text.Json.Serialization;
using Korvane.Battle.AI;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Progression;

/// <summary>
/// Trophies, coins and the win-battle chest rate of a battle result. Bounds entered the wrong
/// way round still give the intended range.
/// </summary>
[AssetType("PlayerProgressionConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed partial class PlayerProgressionConfig : Asset
{
    /// <summary>The name of the progression asset the game ships.</summary>
    public const string ShippedAssetName = "player_progression";

    [JsonInclude]
    private int minimumWinTrophies;

    [JsonInclude]
    private int maximumWinTrophies;

    [JsonInclude]
    private int minimumLossTrophies;

    [JsonInclude]
    private int maximumLossTrophies;

    [JsonInclude]
    private int coinsPerWin;

    [JsonInclude]
    private int coinsPerLoss;

    [JsonInclude]
    private int coinsPerDraw;

    [JsonInclude]
    private int winsPerBattleChest;

    [JsonInclude]
    private AssetRef<AdaptiveBotDifficultyConfig> botDifficulty;

    public PlayerProgressionConfig()
    {
        minimumWinTrophies = 14;
        maximumWinTrophies = 18;
        minimumLossTrophies = 10;
        maximumLossTrophies = 14;
        coinsPerWin = 80;
        coinsPerLoss = 40;
        coinsPerDraw = 0;
        winsPerBattleChest = 3;
        botDifficulty = AssetRef<AdaptiveBotDifficultyConfig>.None;
    }

    public int MinimumWinTrophies => Math.Min(minimumWinTrophies, maximumWinTrophies);

    public int MaximumWinTrophies => Math.Max(minimumWinTrophies, maximumWinTrophies);

    public int MinimumLossTrophies => Math.Min(minimumLossTrophies, maximumLossTrophies);

    public int MaximumLossTrophies => Math.Max(minimumLossTrophies, maximumLossTrophies);

    public int CoinsPerWin => Math.Max(coinsPerWin, 0);

    public int CoinsPerLoss => Math.Max(coinsPerLoss, 0);

    public int CoinsPerDraw => Math.Max(coinsPerDraw, 0);

    public int WinsPerBattleChest => Math.Max(winsPerBattleChest, 1);

    /// <summary>The bot tiers and rating rules of normal battles.</summary>
    public AdaptiveBotDifficultyConfig? BotDifficulty => botDifficulty.HasValue ? botDifficulty.Value : null;

    /// <summary>As <see cref="BotDifficulty"/>, failing when the asset names none.</summary>
    public AdaptiveBotDifficultyConfig RequireBotDifficulty() =>
        BotDifficulty ?? throw new InvalidOperationException("PlayerProgressionConfig requires adaptive bot difficulty settings.");
}
