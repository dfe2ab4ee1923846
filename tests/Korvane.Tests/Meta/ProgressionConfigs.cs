using System.Text.Json.Nodes;
using Korvane.Engine.Assets;
using Korvane.Meta.Progression;

namespace Korvane.Tests.Meta;

/// <summary>
/// Progression configs a test states for itself, with arenas fought on the shipped maps and the
/// shipped difficulty rules unless the config names its own. A config that lists no arenas gets
/// one open arena, so tests of other rules need not state one.
/// </summary>
internal static class ProgressionConfigs
{
    public const string ConfigPath = "meta/player_progression.json";

    /// <summary>The shipped files a map asset needs: maps, backgrounds, bunkers, bots and the match rules.</summary>
    private static readonly Lazy<(string RelativePath, string Json)[]> MapFiles = new(() =>
    {
        var root = ContentLocator.FindContentRoot();
        return new[] { "battle/maps", "battle/bunkers", "battle/bots" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories))
            .Append(Path.Combine(root, "battle/match_standard.json"))
            .Select(path => (Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)))
            .ToArray();
    });

    /// <summary>An arena on the first shipped map, as JSON; <paramref name="extra"/> adds members such as rewards.</summary>
    public static string Arena(int requiredTrophies, string extra = "") =>
        $$"""{"$type":"ArenaDefinition","requiredTrophies":{{requiredTrophies}},"map":"map_arena_1","background":"background_meadow"{{(extra.Length > 0 ? "," + extra : string.Empty)}}}""";

    /// <summary>A coin reward as JSON.</summary>
    public static string Coins(int amount) => $$"""{"type":"Coins","amount":{{amount}}}""";

    /// <summary>The config of <paramref name="configJson"/> with <paramref name="arenas"/> (JSON each, "null" for an empty slot) listed in order as "arena_1", "arena_2", ...</summary>
    public static PlayerProgressionConfig Load(string configJson, params string[] arenas) => Database(configJson, arenas).Get<PlayerProgressionConfig>("player_progression");

    public static AssetDatabase Database(string configJson, string[] arenas, params (string RelativePath, string Json)[] more)
    {
        var config = JsonNode.Parse(configJson)!.AsObject();
        config.TryAdd("botDifficulty", "bot_difficulty");
        if (arenas.Length == 0 && !config.ContainsKey("arenas"))
        {
            arenas = new[] { Arena(0) };
        }

        var files = MapFiles.Value.ToList();
        if (arenas.Length > 0)
        {
            // "null" stands for an empty slot in the list.
            config["arenas"] = new JsonArray(arenas.Select((json, i) => json == "null" ? null : (JsonNode?)JsonValue.Create("arena_" + (i + 1))).ToArray());
            files.AddRange(arenas.Select((json, i) => ("meta/arenas/arena_" + (i + 1) + ".json", json)).Where(file => file.json != "null"));
        }

        files.Add((ConfigPath, config.ToJsonString()));
        files.AddRange(more);
        return TestAssets.Load(files);
    }
}
