using System.Text.Json.Nodes;
using Korvane.Engine.Assets;

namespace Korvane.Desktop;

/// <summary>
/// For tests that need a battle's end soon: the game's content with every match shortened to a
/// few seconds, its final phase to the second half of it.
/// </summary>
internal static class ShortMatch
{
    public static void Apply(int seconds)
    {
        var root = ContentLocator.FindContentRoot();
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(path => (Path.GetRelativePath(root, path), Shorten(File.ReadAllText(path), seconds)))
            .ToList();
        GameContent.Replace(AssetDatabase.LoadFromTexts(files, GameContent.CreateRegistry(), ContentScope.Complete));
    }

    private static string Shorten(string json, int seconds)
    {
        if (JsonNode.Parse(json) is not JsonObject asset || (string?)asset["$type"] != "BattleMatchConfig")
        {
            return json;
        }

        asset["durationSeconds"] = seconds;
        asset["acceleratedProductionRemainingTime"] = seconds / 2f;
        return asset.ToJsonString();
    }
}
