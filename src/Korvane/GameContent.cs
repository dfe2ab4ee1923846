using Korvane.Audio;
using Korvane.Battle.Maps;
using Korvane.Battle.Maps.Art;
using Korvane.Battle.Spawning;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Assets;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Utils;

namespace Korvane;

/// <summary>
/// The game's loaded content: its configuration assets and the registries built from them once
/// (sprites, unit templates, map templates), read-only afterwards. Tests may put other content in
/// place of the shipped one (for instance one with a broken asset).
/// </summary>
public sealed class GameContent
{
    // Loaded once per process: nothing changes it after it is built, so every engine may share it.
    private static readonly Lazy<GameContent> shipped = new(LoadShipped, LazyThreadSafetyMode.ExecutionAndPublication);

    // Static so code without a reference to the content finds it; per thread because each engine
    // runs on its own thread, and one test's replacement must not reach a test beside it.
    [ThreadStatic]
    private static GameContent? replacement;

    // The shipped content while its database loads on this thread: map assets validate against its map templates.
    [ThreadStatic]
    private static GameContent? loading;

    private AssetDatabase? database;

    private GameContent()
    {
        ShippedBattleMaps.RegisterAll(this);
    }

    /// <summary>The content of the engine on this thread: a replacement, else the shipped content.</summary>
    public static GameContent Current => replacement ?? loading ?? shipped.Value;

    public AssetDatabase Database => database ?? throw new InvalidOperationException("The game's content is still loading.");

    public SpriteCatalog Sprites { get; } = new();

    public UnitTemplates Units { get; } = new();

    public BattleMapTemplates Maps { get; } = new();

    /// <summary>Samples of this content's sound recipes, made when a sound manager first registers them.</summary>
    public SynthesizedClips Clips { get; } = new();

    /// <summary>The game's asset types and the engine's (skeleton data).</summary>
    public static AssetTypeRegistry CreateRegistry() =>
        AssetTypeRegistry.Scan(typeof(GameContent).Assembly, typeof(Korvane.Engine.Animation.SkeletonData).Assembly);

    /// <summary>
    /// Builds every registry from <paramref name="database"/>; <paramref name="extend"/> may
    /// register more (or replace templates) before the registries close.
    /// </summary>
    public static GameContent Create(AssetDatabase database, Action<GameContent>? extend = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        var content = new GameContent();
        content.Complete(database, extend);
        return content;
    }

    /// <summary>Loads the shipped content folder the first time; a broken asset fails here.</summary>
    public static void EnsureLoaded() => _ = shipped.Value;

    /// <summary>Serves content built from <paramref name="database"/> on this thread until <see cref="RestoreShipped"/>.</summary>
    public static GameContent Replace(AssetDatabase database, Action<GameContent>? extend = null)
    {
        var content = Create(database, extend);
        replacement = content;
        return content;
    }

    /// <summary>Serves <paramref name="content"/> on this thread until <see cref="RestoreShipped"/>.</summary>
    public static void Replace(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        replacement = content;
    }

    public static void RestoreShipped() => replacement = null;

    private static GameContent LoadShipped()
    {
        var content = new GameContent();
        AssetDatabase database;
        loading = content;
        try
        {
            database = AssetDatabase.Load(ContentLocator.FindContentRoot(), CreateRegistry());
        }
        finally
        {
            loading = null;
        }

        content.Complete(database, null);
        return content;
    }

    private void Complete(AssetDatabase loaded, Action<GameContent>? extend)
    {
        database = loaded;
        UnitWidgetSprites.Register(Sprites);
        BattleHudSprites.RegisterAll(Sprites, loaded);
        TrenchCanvasSprites.Register(Sprites);
        BattlefieldArt.Register(Sprites);
        CardArt.Register(Sprites);
        CoinArt.Register(Sprites);
        Korvane.Meta.UI.TrophyRoad.TrophyRoadArt.Register(Sprites);
        Korvane.Meta.UI.Chests.ChestArt.Register(Sprites);
        UnitViewTemplates.RegisterAll(Units, loaded);
        extend?.Invoke(this);
        Sprites.Freeze();
        Units.Freeze();
        Maps.Freeze();
    }
}
