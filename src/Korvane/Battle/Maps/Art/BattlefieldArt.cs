using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

/// <summary>
/// The battlefield's pictures: the five backgrounds (sky, far background, border and ground each)
/// and the looks of trenches, bunkers and the wagon. Flat vector art in world units; the left
/// side's accents are blue, the right side's red.
/// </summary>
public static partial class BattlefieldArt
{
    public const string TrenchPit = "trench_pit";
    public const string TrenchParapet = "trench_parapet";
    public const string BunkerBlue = "bunker_blue";
    public const string BunkerRed = "bunker_red";
    public const string BunkerGun = "bunker_gun";
    public const string Wagon = "wagon";
    public const string WagonArrowBlue = "wagon_arrow_blue";
    public const string WagonArrowRed = "wagon_arrow_red";

    public static readonly Color LeftAccent = new(64, 124, 218);
    public static readonly Color RightAccent = new(214, 70, 58);

    /// <summary>Registers every picture in <paramref name="catalog"/>; the content does it once as it is built.</summary>
    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        RegisterSkies(catalog);
        RegisterBackgrounds(catalog);
        RegisterBorders(catalog);
        RegisterGrounds(catalog);
        RegisterStructures(catalog);
    }

    private static void Add(SpriteCatalog catalog, string name, Vector2 designSize, ArtDrawing drawing) =>
        catalog.Register(name, new DrawnShape(designSize, drawing), designSize);

    /// <summary>A wide background layer, most of which is off screen at any time.</summary>
    private static void AddLayer(SpriteCatalog catalog, string name, Vector2 designSize, ArtDrawing drawing) =>
        catalog.Register(name, new DrawnShape(designSize, drawing, cullAlongX: true), designSize);

    private static Color Rgb(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>A fixed scatter value in [0, 1) for item <paramref name="index"/> of a pattern: the same art every frame.</summary>
    private static float Scatter(int index, int salt)
    {
        var h = unchecked((uint)((index * 374761393) + (salt * 668265263)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static float Between(float min, float max, int index, int salt) => min + ((max - min) * Scatter(index, salt));
}
