using System.Text.Json.Nodes;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Meta.UI;

/// <summary>The shipped auto-spawn rules with some unit cards' production intervals changed, so a screen test names its own numbers.</summary>
internal static class SpawnIntervals
{
    public const string RulesPath = "battle/auto_spawn_rules.json";

    public static (string RelativePath, string Json) Rules(params (string CardAsset, float Seconds)[] intervals)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), RulesPath)))!.AsObject();
        foreach (var (card, seconds) in intervals)
        {
            var entry = json["units"]!.AsArray().Single(unit => unit!["card"]!.GetValue<string>() == card)!;
            entry["intervalSeconds"] = seconds;
        }

        return (RulesPath, json.ToJsonString());
    }
}
