using Korvane.Engine.Assets;

namespace Korvane.Tests.Meta;

/// <summary>Builds single game assets from JSON, through the same database the game loads its content with.</summary>
internal static class TestAssets
{
    public static T Load<T>(string json)
        where T : Asset
    {
        var database = AssetDatabase.LoadFromTexts(new[] { ("test/asset.json", json) }, GameContent.CreateRegistry());
        return database.Get<T>("asset");
    }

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

        return AssetDatabase.LoadFromTexts(files.Select(pair => (pair.Key, pair.Value)), GameContent.CreateRegistry());
    }
}
