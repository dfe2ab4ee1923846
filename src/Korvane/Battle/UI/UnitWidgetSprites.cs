using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// The art of the widgets over units: the health fill of each side and the icons of the effects
/// units carry. Flat vector shapes in a unit square, drawn small, so every icon is one bold
/// silhouette on a dark rim that reads over sky and ground alike.
/// </summary>
public static class UnitWidgetSprites
{
    public const string LeftHealthFillName = "unit.health.left";
    public const string RightHealthFillName = "unit.health.right";
    public const string TrenchCoverIconName = "unit.effect.trench_cover";
    public const string TrenchLightCoverIconName = "unit.effect.trench_light_cover";
    public const string OfficerCommandIconName = "unit.effect.officer_command";

    private static readonly Color Rim = new(24, 22, 20);

    public static Sprite LeftHealthFill { get; } = Sprite.FromShape(LeftHealthFillName, new BarShape(new Color(74, 144, 236), new Color(150, 196, 255)), new Vector2(100f, 14f));

    public static Sprite RightHealthFill { get; } = Sprite.FromShape(RightHealthFillName, new BarShape(new Color(226, 72, 58), new Color(255, 150, 134)), new Vector2(100f, 14f));

    /// <summary>A full shield: the deep trench's cover.</summary>
    public static Sprite TrenchCoverIcon { get; } = Sprite.FromShape(TrenchCoverIconName, new ShieldShape(fullCover: true), new Vector2(64f, 64f));

    /// <summary>A shield filled to half: a shallow trench's lighter cover.</summary>
    public static Sprite TrenchLightCoverIcon { get; } = Sprite.FromShape(TrenchLightCoverIconName, new ShieldShape(fullCover: false), new Vector2(64f, 64f));

    /// <summary>A gold star on a dark disc: an officer's command aura.</summary>
    public static Sprite OfficerCommandIcon { get; } = Sprite.FromShape(OfficerCommandIconName, new StarBadgeShape(), new Vector2(64f, 64f));

    /// <summary>Puts every unit widget sprite in <paramref name="catalog"/>.</summary>
    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(LeftHealthFill);
        catalog.Register(RightHealthFill);
        catalog.Register(TrenchCoverIcon);
        catalog.Register(TrenchLightCoverIcon);
        catalog.Register(OfficerCommandIcon);
    }

    private static Vector2 At(UiRect rect, float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));

    /// <summary>The side's colour with a lighter band along its top, so a thin bar still shows as a bar.</summary>
    private sealed class BarShape : IUiShape
    {
        private readonly Color body;
        private readonly Color highlight;

        public BarShape(Color body, Color highlight)
        {
            this.body = body;
            this.highlight = highlight;
        }

        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            painter.FillRect(rect, Color.Multiply(body, tint));
            painter.FillRect(new UiRect(rect.XMin, rect.YMin + (rect.Height * 0.62f), rect.Width, rect.Height * 0.26f), Color.Multiply(highlight, tint));
        }
    }

    private sealed class ShieldShape : IUiShape
    {
        private static readonly Color Steel = new(196, 206, 214);
        private static readonly Color Shade = new(92, 104, 116);

        private readonly bool fullCover;

        public ShieldShape(bool fullCover)
        {
            this.fullCover = fullCover;
        }

        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            Span<Vector2> outline = stackalloc Vector2[5];
            Shield(rect, 0f, outline);
            painter.FillPolygon(outline, Color.Multiply(Rim, tint));
            Shield(rect, 0.09f, outline);
            painter.FillPolygon(outline, Color.Multiply(fullCover ? Steel : Shade, tint));
            if (!fullCover)
            {
                // Filled to half its height: half the protection of a full shield.
                Span<Vector2> lower = stackalloc Vector2[5];
                Shield(rect, 0.09f, lower);
                lower[2] = At(rect, 0.19f, 0.52f);
                lower[3] = At(rect, 0.81f, 0.52f);
                painter.FillPolygon(lower, Color.Multiply(Steel, tint));
            }
            else
            {
                // A dark band across: the parapet over the heads.
                painter.FillRect(new UiRect(rect.XMin + (rect.Width * 0.28f), rect.YMin + (rect.Height * 0.58f), rect.Width * 0.44f, rect.Height * 0.1f), Color.Multiply(Rim, tint));
            }
        }

        // Flat top, straight sides, a point at the bottom; inset from the square's edge.
        private static void Shield(UiRect rect, float inset, Span<Vector2> points)
        {
            points[0] = At(rect, 0.5f, 0.02f + inset);
            points[1] = At(rect, 0.1f + inset, 0.38f);
            points[2] = At(rect, 0.1f + inset, 0.92f - inset);
            points[3] = At(rect, 0.9f - inset, 0.92f - inset);
            points[4] = At(rect, 0.9f - inset, 0.38f);
        }
    }

    private sealed class StarBadgeShape : IUiShape
    {
        private static readonly Color Gold = new(250, 200, 64);
        private static readonly Color Disc = new(70, 54, 34);

        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            var center = rect.Center;
            var radius = MathF.Min(rect.Width, rect.Height) / 2f;
            painter.FillCircle(center, radius, Color.Multiply(Rim, tint));
            painter.FillCircle(center, radius * 0.84f, Color.Multiply(Disc, tint));

            // Five kites from the centre to the points: each is convex, together a star. The
            // badge sits over every officer-led unit, so its eleven points are projected once.
            var outer = radius * 0.72f;
            var inner = radius * 0.3f;
            Span<Vector2> star = stackalloc Vector2[StarPoints.Length];
            for (var i = 0; i < StarPoints.Length; i++)
            {
                star[i] = painter.ToScreen(center + ((i % 2 == 0 ? outer : inner) * StarPoints[i]));
            }

            var middle = painter.ToScreen(center);
            var gold = Color.Multiply(Gold, tint);
            Span<Vector2> kite = stackalloc Vector2[4];
            for (var i = 0; i < StarPoints.Length; i += 2)
            {
                kite[0] = middle;
                kite[1] = star[(i + StarPoints.Length - 1) % StarPoints.Length];
                kite[2] = star[i];
                kite[3] = star[i + 1];
                painter.FillScreenPolygon(kite, gold);
            }
        }

        // Around the star from its top point: the points at even places, the notches between at odd ones.
        private static readonly Vector2[] StarPoints = Enumerable.Range(0, 10).Select(i => Direction((MathF.PI / 2f) + (i * MathF.PI / 5f))).ToArray();

        private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
    }
}
