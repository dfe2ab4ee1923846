using Korvane.Engine.Assets;

namespace Korvane;

/// <summary>
/// The game's configuration assets, loaded once from the content folder. Tests may put another
/// database in its place (for instance one with a broken asset).
/// </summary>
public static class GameContent
{
    private static AssetDatabase? shipped;
    private static AssetDatabase? replacement;

    public static AssetDatabase Database =>
        replacement ?? shipped ?? throw new InvalidOperationException("The game's content is not loaded yet; KorvaneGame.Configure loads it.");

    /// <summary>Every asset type of the game.</summary>
    /// <summary>The game's asset types and the engine's (skeleton data).</summary>
    public static AssetTypeRegistry CreateRegistry() =>
        AssetTypeRegistry.Scan(typeof(GameContent).Assembly, typeof(Korvane.Engine.Animation.SkeletonData).Assembly);

    /// <summary>Loads the content folder the first time; later calls keep what was loaded.</summary>
    public static void EnsureLoaded()
    {
        shipped ??= AssetDatabase.Load(ContentLocator.FindContentRoot(), CreateRegistry());
    }

    /// <summary>Serves <paramref name="database"/> in place of the shipped content until <see cref="RestoreShipped"/>.</summary>
    public static void Replace(AssetDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        replacement = database;
    }

    public static void RestoreShipped() => replacement = null;
}
