using System.Text.Json.Nodes;
using Korvane.Engine.Assets;
using Korvane.Testing.Game.Combat;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// Combat assets written inline as name=json pairs and loaded through the game's asset database,
/// with the test-only recording payload registered beside the game's types. Use it for impacts,
/// payloads and deliveries whose assets a test writes itself.
/// </summary>
public static class CombatContent
{
    public static AssetDatabase Load(params (string Name, string Json)[] assets)
    {
        var registry = GameContent.CreateRegistry().Register<RecordingPayloadConfig>();
        var files = new List<(string, string)>();
        foreach (var (name, json) in assets)
        {
            files.Add(($"combat/{name}.json", JsonNode.Parse(json)!.ToJsonString()));
        }

        return AssetDatabase.LoadFromTexts(files, registry);
    }
}
