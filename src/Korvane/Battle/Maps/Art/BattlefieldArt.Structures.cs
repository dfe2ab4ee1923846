using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Maps.Art;

// Trenches, bunkers and the wagon, in world units at the size their views show them.
public static partial class BattlefieldArt
{
    public static readonly Vector2 TrenchPitSize = new(2.6f, 11f);
    public static readonly Vector2 TrenchParapetSize = new(3.4f, 0.9f);
    public static readonly Vector2 BunkerSize = new(5.6f, 3.8f);
    public static readonly Vector2 BunkerGunSize = new(1.9f, 0.5f);
    public static readonly Vector2 WagonSize = new(2.8f, 1.9f);
    public static readonly Vector2 WagonArrowSize = new(1.3f, 0.7f);

    private static readonly Color SandbagLight = Rgb(196, 176, 128);
    private static readonly Color SandbagDark = Rgb(164, 144, 100);
    private static readonly Color SandbagSeam = Rgb(120, 104, 72);
    private static readonly Color Plank = Rgb(146, 106, 66);
    private static readonly Color Duckboard = Rgb(104, 78, 52);
    private static readonly Color PlankDark = Rgb(104, 74, 46);

    private static void RegisterStructures(SpriteCatalog catalog)
    {
        Add(catalog, TrenchPit, TrenchPitSize, DrawTrenchPit);
        Add(catalog, TrenchParapet, TrenchParapetSize, DrawTrenchParapet);
        Add(catalog, BunkerBlue, BunkerSize, (in ArtPen pen) => DrawBunker(pen, LeftAccent));
        Add(catalog, BunkerRed, BunkerSize, (in ArtPen pen) => DrawBunker(pen, RightAccent));
        Add(catalog, BunkerGun, BunkerGunSize, DrawBunkerGun);
        Add(catalog, Wagon, WagonSize, DrawWagon);
        Add(catalog, WagonArrowBlue, WagonArrowSize, (in ArtPen pen) => DrawArrow(pen, LeftAccent));
        Add(catalog, WagonArrowRed, WagonArrowSize, (in ArtPen pen) => DrawArrow(pen, RightAccent));
    }

    // Seen from above: x across the trench, y from its near end to its far end.
    private static void DrawTrenchPit(in ArtPen pen)
    {
        const float width = 2.6f;
        const float length = 11f;
        pen.Box(0f, 0f, width, length, Rgb(136, 110, 78));
        pen.Box(0.4f, 0.25f, width - 0.4f, length - 0.25f, Rgb(58, 44, 34));
        pen.Box(0.4f, 0.25f, 0.62f, length - 0.25f, Rgb(44, 32, 24));
        pen.Box(width - 0.62f, 0.25f, width - 0.4f, length - 0.25f, Rgb(78, 60, 44));

        // Duckboards along the floor.
        pen.Box(0.95f, 0.4f, 1.05f, length - 0.4f, PlankDark);
        pen.Box(width - 1.05f, 0.4f, width - 0.95f, length - 0.4f, PlankDark);
        for (var y = 0.5f; y < length - 0.5f; y += 0.5f)
        {
            pen.Box(0.85f, y, width - 0.85f, y + 0.3f, Duckboard);
        }

        // Sandbags on both rims.
        for (var i = 0; i < 18; i++)
        {
            var y = 0.1f + (i * 0.6f);
            var color = i % 2 == 0 ? SandbagLight : SandbagDark;
            pen.RoundBox(0.02f, y, 0.44f, y + 0.56f, 0.12f, color);
            pen.RoundBox(width - 0.44f, y + 0.3f, width - 0.02f, MathF.Min(y + 0.86f, length), 0.12f, color);
        }
    }

    // Seen from the front: the sandbag wall closing a trench's end, propped by posts and planks.
    private static void DrawTrenchParapet(in ArtPen pen)
    {
        const float width = 3.4f;
        pen.Dome(width / 2f, 0f, width / 2f, 0.35f, Rgb(122, 96, 66));
        pen.Box(0.2f, 0f, 0.34f, 0.86f, PlankDark);
        pen.Box(width - 0.34f, 0f, width - 0.2f, 0.86f, PlankDark);
        pen.Box(0.3f, 0.46f, width - 0.3f, 0.56f, Plank);
        Sandbags(pen, 0.35f, 0.05f, 5, 0.54f, 0.26f);
        Sandbags(pen, 0.62f, 0.31f, 4, 0.54f, 0.24f);
        Sandbags(pen, 0.9f, 0.55f, 3, 0.54f, 0.22f);
    }

    private static void Sandbags(in ArtPen pen, float x, float y, int count, float length, float height)
    {
        for (var i = 0; i < count; i++)
        {
            var left = x + (i * length);
            pen.RoundBox(left, y, left + length, y + height, height * 0.45f, SandbagSeam);
            pen.RoundBox(left + 0.03f, y + 0.03f, left + length - 0.03f, y + height - 0.01f, height * 0.4f, i % 2 == 0 ? SandbagLight : SandbagDark);
        }
    }

    // A side view facing +x, the enemy's way: the firing slit and the gun are on the right.
    private static void DrawBunker(in ArtPen pen, Color accent)
    {
        var concrete = Rgb(156, 158, 152);
        var concreteDark = Rgb(118, 120, 116);
        var concreteLight = Rgb(184, 186, 178);
        var slab = Rgb(132, 134, 128);

        // Earth banked against the walls.
        pen.Dome(2.8f, 0f, 3f, 0.7f, Rgb(116, 96, 70));
        Span<Vector2> body = stackalloc Vector2[]
        {
            new(0.5f, 0.2f), new(0.5f, 2.7f), new(1.1f, 3.15f), new(4.3f, 3.15f), new(5.1f, 2.4f), new(5.1f, 0.2f),
        };
        pen.Polygon(body, concrete);
        pen.Quad(4.3f, 3.15f, 5.1f, 2.4f, 5.1f, 0.2f, 4.3f, 0.2f, concreteDark);
        pen.Box(0.5f, 0.2f, 5.1f, 0.6f, concreteDark);

        // Roof slab with a lip.
        pen.Quad(0.3f, 3.05f, 1.0f, 3.5f, 4.5f, 3.5f, 5.3f, 2.95f, slab);
        pen.Box(0.9f, 3.35f, 4.5f, 3.5f, concreteLight);

        // Pour lines of the concrete.
        pen.Box(0.5f, 1.45f, 4.3f, 1.5f, concreteDark);
        pen.Box(2.2f, 0.6f, 2.25f, 3.1f, concreteDark);

        // The side's colour band and its number plate.
        pen.Box(0.5f, 2.2f, 4.3f, 2.55f, accent);
        pen.Box(1.05f, 0.9f, 1.35f, 1.2f, accent);

        // Steel door at the back, firing slit at the front.
        pen.Box(0.8f, 0.6f, 1.7f, 1.95f, Rgb(72, 76, 78));
        pen.Box(0.9f, 0.7f, 1.6f, 1.85f, Rgb(92, 96, 98));
        pen.Circle(1.5f, 1.25f, 0.05f, Rgb(200, 200, 190));
        pen.Box(3.5f, 1.65f, 5.1f, 2.05f, Rgb(36, 36, 38));
        pen.Box(3.5f, 1.95f, 5.1f, 2.05f, Rgb(20, 20, 22));

        // Sandbags piled at the foot and a flag on the roof.
        Sandbags(pen, 0.1f, 0f, 10, 0.54f, 0.3f);
        Sandbags(pen, 3.6f, 0.28f, 3, 0.54f, 0.26f);
        pen.Box(1.3f, 3.5f, 1.38f, 4.55f, Rgb(80, 70, 60));
        pen.Quad(1.38f, 4.55f, 2.3f, 4.4f, 2.3f, 3.95f, 1.38f, 4.05f, accent);
    }

    // Pointing +x from the slit: mount on the left end, muzzle on the right.
    private static void DrawBunkerGun(in ArtPen pen)
    {
        var steel = Rgb(58, 62, 64);
        var steelLight = Rgb(96, 102, 104);
        pen.RoundBox(0f, 0.05f, 0.55f, 0.45f, 0.1f, steel);
        pen.Box(0.5f, 0.17f, 1.7f, 0.33f, steel);
        pen.Box(0.5f, 0.27f, 1.7f, 0.31f, steelLight);
        pen.Box(1.6f, 0.12f, 1.9f, 0.38f, steel);
    }

    // A small ammunition cart: plank box with a canvas load, two wheels and a towing bar.
    private static void DrawWagon(in ArtPen pen)
    {
        var wood = Rgb(150, 108, 66);
        var woodDark = Rgb(108, 76, 46);
        var canvas = Rgb(142, 148, 96);
        var canvasDark = Rgb(112, 118, 76);
        pen.Line(0f, 0.5f, 0.5f, 0.7f, 0.1f, woodDark);
        pen.Line(2.3f, 0.7f, 2.8f, 0.5f, 0.1f, woodDark);
        pen.Dome(1.4f, 1.3f, 1.0f, 0.55f, canvasDark);
        pen.Dome(1.3f, 1.3f, 0.85f, 0.48f, canvas);
        pen.Box(0.75f, 1.3f, 0.82f, 1.72f, canvasDark);
        pen.Box(1.7f, 1.3f, 1.77f, 1.72f, canvasDark);
        pen.Box(0.4f, 0.55f, 2.4f, 1.35f, wood);
        pen.Box(0.4f, 0.55f, 2.4f, 0.65f, woodDark);
        pen.Box(0.4f, 0.92f, 2.4f, 0.98f, woodDark);
        pen.Box(0.4f, 1.28f, 2.4f, 1.35f, woodDark);
        pen.Box(0.4f, 0.55f, 0.5f, 1.35f, woodDark);
        pen.Box(2.3f, 0.55f, 2.4f, 1.35f, woodDark);
        Wheel(pen, 0.85f);
        Wheel(pen, 1.95f);
    }

    private static void Wheel(in ArtPen pen, float x)
    {
        const float y = 0.42f;
        pen.Circle(x, y, 0.42f, Rgb(62, 48, 34));
        pen.Circle(x, y, 0.33f, Rgb(124, 92, 58));
        pen.Line(x - 0.33f, y, x + 0.33f, y, 0.06f, Rgb(70, 52, 36));
        pen.Line(x, y - 0.33f, x, y + 0.33f, 0.06f, Rgb(70, 52, 36));
        pen.Circle(x, y, 0.09f, Rgb(62, 48, 34));
    }

    // An arrow pointing +x with a white outline, so it reads over any ground or sky.
    private static void DrawArrow(in ArtPen pen, Color color)
    {
        var outline = Rgb(255, 255, 255, 230);
        pen.Box(0f, 0.17f, 0.78f, 0.53f, outline);
        pen.Triangle(0.62f, 0f, 1.3f, 0.35f, 0.62f, 0.7f, outline);
        pen.Box(0.08f, 0.24f, 0.8f, 0.46f, color);
        pen.Triangle(0.7f, 0.1f, 1.16f, 0.35f, 0.7f, 0.6f, color);
    }
}
