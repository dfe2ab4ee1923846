using System.Text.Json.Nodes;
using Korvane.Battle.AI;
using Korvane.Engine.Assets;
using Korvane.Meta.Progression;

namespace Korvane.Tests.Battle.AI;

/// <summary>
/// Small difficulty content for rule tests: seven plain bot profiles and a difficulty asset with
/// the defaults, plus whatever members a test writes into it.
/// </summary>
internal static class BotDifficultyContent
{
    public const string AssetName = "bot_difficulty";

    /// <summary>
    /// The files, with <paramref name="members"/> (JSON members, each followed by a comma) written
    /// into the difficulty asset and <paramref name="profiles"/> (a JSON array) in place of the seven profiles.
    /// </summary>
    public static IEnumerable<(string RelativePath, string Json)> Files(string members = "", string? profiles = null)
    {
        for (var tier = 1; tier <= AdaptiveBotDifficultyConfig.TierCount; tier++)
        {
            yield return ($"bots/bot_tier_{tier}.json", """{"$type": "BattleBotConfig"}""");
        }

        profiles ??= "[" + string.Join(", ", Enumerable.Range(1, AdaptiveBotDifficultyConfig.TierCount).Select(tier => $"\"bot_tier_{tier}\"")) + "]";
        yield return ($"bots/{AssetName}.json", $$"""{"$type": "AdaptiveBotDifficultyConfig", {{members}} "profiles": {{profiles}}}""");
    }

    public static AdaptiveBotDifficultyConfig Load(string members = "", string? profiles = null) =>
        TestAssets.Load(Files(members, profiles)).Get<AdaptiveBotDifficultyConfig>(AssetName);

    /// <summary>Progression rules from <paramref name="json"/>, naming these difficulty rules unless the text names its own.</summary>
    public static PlayerProgressionConfig LoadProgression(string json)
    {
        var rules = JsonNode.Parse(json)!.AsObject();
        rules.TryAdd("botDifficulty", AssetName);
        var files = Files().Append(("meta/progression.json", rules.ToJsonString()));
        return TestAssets.Load(files).Get<PlayerProgressionConfig>("progression");
    }
}
