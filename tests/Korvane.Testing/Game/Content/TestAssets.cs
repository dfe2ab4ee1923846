using System.Globalization;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// Builds game assets from JSON, through the same database and type registry the game loads its
/// content with. Use <see cref="Load(ValueTuple{string, string}[])"/> for a rule test's own small
/// content, and <see cref="Shipped"/> only where the test is about what ships.
/// </summary>
public static class TestAssets
{
    public static T Load<T>(string json)
        where T : Asset
    {
        var database = Load(("test/asset.json", json));
        return database.Get<T>("asset");
    }

    /// <summary>A database of just these files, by path relative to a content folder.</summary>
    public static AssetDatabase Load(params (string RelativePath, string Json)[] files) => Load(files.AsEnumerable());

    public static AssetDatabase Load(IEnumerable<(string RelativePath, string Json)> files) =>
        AssetDatabase.LoadFromTexts(files, GameContent.CreateRegistry());

    /// <summary>A fresh load of the shipped content folder, as the game reads it at start-up.</summary>
    public static AssetDatabase Shipped() => AssetDatabase.Load(ContentLocator.FindContentRoot(), GameContent.CreateRegistry());

    /// <summary>
    /// Energy rules a test states for itself, as a replacement for the shipped file (see
    /// <see cref="ShippedContentWith"/>), so a balance change there leaves the test alone.
    /// </summary>
    public static (string RelativePath, string Json) EnergyRules(int initial = 5, int maximum = 10, float perSecond = 1f) =>
        ("battle/energy_standard.json", string.Create(
            CultureInfo.InvariantCulture,
            $$"""{"$type": "BattleEnergyConfig", "initialEnergy": {{initial}}, "maximumEnergy": {{maximum}}, "regenerationPerSecond": {{perSecond}}}"""));

    /// <summary>Match rules a test states for itself, as a replacement for the shipped file; the wagon keeps its defaults.</summary>
    public static (string RelativePath, string Json) MatchRules(int durationSeconds, int acceleratedProductionRemainingTime) =>
        ("battle/match_standard.json", $$"""{"$type": "BattleMatchConfig", "durationSeconds": {{durationSeconds}}, "acceleratedProductionRemainingTime": {{acceleratedProductionRemainingTime}}}""");

    /// <summary>The shipped content with some files replaced (or added), by path relative to the content folder.</summary>
    public static AssetDatabase ShippedContentWith(params (string RelativePath, string Json)[] replacements)
    {
        var root = ContentLocator.FindContentRoot();
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);
        foreach (var (relativePath, json) in replacements)
        {
            files[relativePath] = json;
        }

        return Load(files.Select(pair => (pair.Key, pair.Value)));
    }
}
