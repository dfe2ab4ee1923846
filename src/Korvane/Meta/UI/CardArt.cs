/*
 * Draws the card screens' icons, upgrade buttons and aiming marker from circles, lines, triangles
 * and rounded rectangles instead of loading images. Register is the way in: it files a HudShape
 * under each name in the given catalog, and the shape's callback paints when it is handed a
 * painter, a target rectangle and a tint. Positions follow from that rectangle, with y growing
 * upwards, and the tint is worked into each colour used. Later fills cover earlier ones, so the
 * order of calls inside a drawing is part of the picture. The class holds only constants and fixed
 * values, so one drawing cannot affect the next.
 */
using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Meta.UI;

/// <summary>
/// The card screens' pictures drawn as shapes: an icon per shipped skill, the circle shown under
/// the finger while a skill is aimed, and the stat row icons of the card details.
/// </summary>
public static class CardArt
{
    /// <summary>
    /// These texts are the keys under which Register files the pictures; code that asks for a
    /// picture by name has to use the same text, so renaming one reaches beyond this class.
    /// </summary>
    public const string ArtilleryBarrageIconName = "icon_skill_artillery_barrage";
    public const string GasAttackIconName = "icon_skill_gas_attack";
    public const string FieldMedicsIconName = "icon_skill_field_medics";
    public const string VolleyFireIconName = "icon_skill_volley_fire";
    public const string SmokeScreenIconName = "icon_skill_smoke_screen";
    public const string TargetingIndicatorName = "skill_targeting_indicator";

    /// <summary>The find-opponent screen's spinner: a ring of dots fading round, turned as a whole.</summary>
    public const string SpinnerName = "menu_spinner";
    public const string HealthStatIconName = "icon_stat_health";
    public const string DamageStatIconName = "icon_stat_damage";
    public const string RangeStatIconName = "icon_stat_range";
    public const string SpeedStatIconName = "icon_stat_speed";
    public const string SquadStatIconName = "icon_stat_squad";

    /// <summary>The upgrade button while the card can be upgraded, and while it cannot.</summary>
    public const string UpgradeButtonName = "button_upgrade";
    public const string UpgradeButtonDisabledName = "button_upgrade_disabled";

    /// <summary>
    /// The sizes only accompany the registrations. The drawings do not read them and fit themselves
    /// to the rectangle they receive.
    /// </summary>
    private static readonly Vector2 IconSize = new(128f, 128f);
    private static readonly Vector2 ButtonSize = new(280f, 96f);
    private static readonly Color UpgradeGreen = new(52, 138, 62);
    private static readonly Color UpgradeGrey = new(78, 84, 94);
    private static readonly Vector2 StatIconSize = new(64f, 64f);
    private static readonly Color Backdrop = new(40, 48, 62);
    /// <summary>
    /// Several colours serve more than one picture: Steel paints shell bodies, round tips, the
    /// crosshair and the squad, Brass the shell noses and rounds, Blast the barrage and the damage
    /// star, BlastCore the barrage's core and the speed chevrons. Changing one recolours them all.
    /// </summary>
    private static readonly Color Steel = new(196, 204, 214);
    private static readonly Color Brass = new(214, 170, 84);
    private static readonly Color Blast = new(255, 150, 48);
    private static readonly Color BlastCore = new(255, 226, 120);
    private static readonly Color Gas = new(128, 196, 72);
    private static readonly Color GasShade = new(86, 148, 52);
    private static readonly Color Smoke = new(176, 180, 188);
    private static readonly Color SmokeShade = new(128, 134, 144);
    private static readonly Color Medic = new(72, 196, 112);
    private static readonly Color Paper = new(240, 240, 232);
    private static readonly Color Heart = new(226, 64, 72);

    /// <summary>
    /// A null catalog throws before anything is registered. A new picture needs a name constant and
    /// an entry here; without the entry its drawing method is not reached.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(SpinnerName, new HudShape(DrawSpinner), IconSize);
        // The corner radius of 14 is absolute, not a share of the rectangle, so a larger button
        // keeps equally tight corners while the icons grow in proportion.
        catalog.Register(UpgradeButtonName, new HudShape((painter, rect, tint) => painter.FillRoundedRect(rect, 14f, Color.Multiply(UpgradeGreen, tint))), ButtonSize);
        catalog.Register(UpgradeButtonDisabledName, new HudShape((painter, rect, tint) => painter.FillRoundedRect(rect, 14f, Color.Multiply(UpgradeGrey, tint))), ButtonSize);
        catalog.Register(ArtilleryBarrageIconName, new HudShape(DrawBarrage), IconSize);
        catalog.Register(GasAttackIconName, new HudShape(DrawGas), IconSize);
        catalog.Register(FieldMedicsIconName, new HudShape(DrawMedics), IconSize);
        catalog.Register(VolleyFireIconName, new HudShape(DrawVolley), IconSize);
        catalog.Register(SmokeScreenIconName, new HudShape(DrawSmoke), IconSize);
        catalog.Register(TargetingIndicatorName, new HudShape(DrawTargetingIndicator), new Vector2(256f, 256f));
        catalog.Register(HealthStatIconName, new HudShape(DrawHeart), StatIconSize);
        // Eight long points alternate with eight short ones. In a 64 by 64 rectangle the radius is
        // 32, so the points reach 30.4 and the notches fall back to 14.4.
        catalog.Register(DamageStatIconName, new HudShape((painter, rect, tint) => Star(painter, rect.Center, Radius(rect) * 0.95f, Radius(rect) * 0.45f, 8, Color.Multiply(Blast, tint))), StatIconSize);
        catalog.Register(RangeStatIconName, new HudShape(DrawCrosshair), StatIconSize);
        catalog.Register(SpeedStatIconName, new HudShape(DrawChevrons), StatIconSize);
        catalog.Register(SquadStatIconName, new HudShape(DrawSquad), StatIconSize);
    }

    /// <summary>
    /// Half the shorter side, so a circle of this radius fits a rectangle that is not square: 128
    /// by 64 gives 32.
    /// </summary>
    private static float Radius(UiRect rect) => MathF.Min(rect.Width, rect.Height) / 2f;

    /// <summary>
    /// Maps fractions of the rectangle to a point: 0, 0 is the minimum corner and 1, 1 the maximum.
    /// Unlike Radius it stretches with each side separately, so in an oblong rectangle the parts
    /// move apart but circles stay round.
    /// </summary>
    private static Vector2 At(UiRect rect, float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));

    /// <summary>
    /// The dark backdrop of the skill icons. It has to be painted first, or it would cover the
    /// picture.
    /// </summary>
    private static void Disc(UiPainter painter, UiRect rect, Color tint) =>
        painter.FillCircle(rect.Center, Radius(rect), Color.Multiply(Backdrop, tint));

    /// <summary>
    /// Approximates a circle outline with 40 straight lines, one for every 9 degrees. The last step
    /// reaches a full turn and so meets the starting point, which closes the ring.
    /// </summary>
    private static void Ring(UiPainter painter, Vector2 center, float radius, float thickness, Color color)
    {
        const int Segments = 40;
        var previous = center + new Vector2(radius, 0f);
        for (var i = 1; i <= Segments; i++)
        {
            var angle = i * MathF.Tau / Segments;
            var next = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            painter.DrawLine(previous, next, thickness, color);
            previous = next;
        }
    }

    /// <summary>A star as triangles from its centre, since polygons must be convex.</summary>
    private static void Star(UiPainter painter, Vector2 center, float outer, float inner, int points, Color color)
    {
        // Outer and inner points alternate, so the count is twice the points and always even. That
        // lets the last triangle, which asks for index count, land on an outer point again and
        // close the star.
        var count = points * 2;
        for (var i = 0; i < count; i++)
        {
            var from = StarPoint(center, i, count, outer, inner);
            var to = StarPoint(center, i + 1, count, outer, inner);
            painter.FillTriangle(center, from, to, color);
        }
    }

    private static Vector2 StarPoint(Vector2 center, int index, int count, float outer, float inner)
    {
        // The quarter turn puts index 0 straight up, so a star always has one point at the top.
        var angle = (index * MathF.Tau / count) + (MathF.PI / 2f);
        var radius = index % 2 == 0 ? outer : inner;
        return center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
    }

    /// <summary>A shell falling nose down, its top at <paramref name="top"/>.</summary>
    private static void Shell(UiPainter painter, Vector2 top, float width, float length, Color tint)
    {
        // The body takes the upper 70 percent of the length and hangs down from the top point.
        // With length 32 it is 22.4 high.
        var body = new UiRect(top.X - (width / 2f), top.Y - (length * 0.7f), width, length * 0.7f);
        painter.FillRoundedRect(body, width * 0.2f, Color.Multiply(Steel, tint));
        // The nose starts at the body's lower edge and ends the full length below the top, filling
        // the remaining 30 percent.
        painter.FillTriangle(new Vector2(body.XMin, body.YMin), new Vector2(body.XMax, body.YMin), new Vector2(top.X, top.Y - length), Color.Multiply(Brass, tint));
    }

    private static void DrawSpinner(UiPainter painter, UiRect rect, Color tint)
    {
        const int Dots = 10;
        var center = rect.Center;
        // The dots' centres lie on a circle of 0.38 of the shorter side, which leaves room for the
        // dots: at 128 the circle is 48.6 and the largest dot 10.7, so it reaches 59.3 of the
        // available 64.
        var ring = Math.Min(rect.Width, rect.Height) * 0.38f;
        for (var i = 0; i < Dots; i++)
        {
            var angle = i * MathF.Tau / Dots;
            // Runs from 0.1 for the first dot to 1 for the last, driving both opacity and size.
            // The jump from strongest back to faintest is what makes a turn visible.
            var fade = (i + 1) / (float)Dots;
            // The cast drops the fraction: with a tint alpha of 255 the first dot gets 25 and the
            // last 255.
            var dot = new Color(tint.R, tint.G, tint.B, (byte)(tint.A * fade));
            painter.FillCircle(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring, ring * (0.1f + (0.12f * fade)), dot);
        }
    }

    private static void DrawBarrage(UiPainter painter, UiRect rect, Color tint)
    {
        Disc(painter, rect, tint);
        var size = Radius(rect);
        // The explosion sits low, with a smaller, brighter star over it. In a 128 rectangle its
        // top point reaches y 68.5, below the shells' noses at about 80.6 and 88.3.
        Star(painter, At(rect, 0.5f, 0.26f), size * 0.55f, size * 0.28f, 9, Color.Multiply(Blast, tint));
        Star(painter, At(rect, 0.5f, 0.26f), size * 0.3f, size * 0.16f, 7, Color.Multiply(BlastCore, tint));
        Shell(painter, At(rect, 0.3f, 0.88f), size * 0.16f, size * 0.5f, tint);
        Shell(painter, At(rect, 0.5f, 0.94f), size * 0.16f, size * 0.5f, tint);
        Shell(painter, At(rect, 0.7f, 0.88f), size * 0.16f, size * 0.5f, tint);
    }

    private static void DrawGas(UiPainter painter, UiRect rect, Color tint)
    {
        Disc(painter, rect, tint);
        var size = Radius(rect);
        // The two shaded puffs come first so that the lighter ones overlap them and give the cloud
        // depth.
        painter.FillCircle(At(rect, 0.34f, 0.42f), size * 0.3f, Color.Multiply(GasShade, tint));
        painter.FillCircle(At(rect, 0.66f, 0.42f), size * 0.3f, Color.Multiply(GasShade, tint));
        painter.FillCircle(At(rect, 0.5f, 0.6f), size * 0.36f, Color.Multiply(Gas, tint));
        painter.FillCircle(At(rect, 0.3f, 0.52f), size * 0.24f, Color.Multiply(Gas, tint));
        painter.FillCircle(At(rect, 0.7f, 0.52f), size * 0.24f, Color.Multiply(Gas, tint));
        // The bar joins the puffs along the bottom. Its corner radius is half its height, which
        // makes the ends round.
        painter.FillRoundedRect(new UiRect(rect.XMin + (rect.Width * 0.22f), rect.YMin + (rect.Height * 0.26f), rect.Width * 0.56f, rect.Height * 0.2f), rect.Height * 0.1f, Color.Multiply(Gas, tint));
    }

    private static void DrawSmoke(UiPainter painter, UiRect rect, Color tint)
    {
        Disc(painter, rect, tint);
        var size = Radius(rect);

        // A low bank of smoke with a darker band across it: what it hides, it dims.
        painter.FillCircle(At(rect, 0.32f, 0.56f), size * 0.28f, Color.Multiply(SmokeShade, tint));
        painter.FillCircle(At(rect, 0.68f, 0.56f), size * 0.28f, Color.Multiply(SmokeShade, tint));
        // The lighter puffs go over the two shaded ones, leaving only part of the shade visible.
        painter.FillCircle(At(rect, 0.5f, 0.46f), size * 0.36f, Color.Multiply(Smoke, tint));
        painter.FillCircle(At(rect, 0.28f, 0.4f), size * 0.22f, Color.Multiply(Smoke, tint));
        painter.FillCircle(At(rect, 0.72f, 0.4f), size * 0.22f, Color.Multiply(Smoke, tint));
        painter.FillRoundedRect(new UiRect(rect.XMin + (rect.Width * 0.2f), rect.YMin + (rect.Height * 0.58f), rect.Width * 0.6f, rect.Height * 0.16f), rect.Height * 0.08f, Color.Multiply(Smoke, tint));
    }

    private static void DrawMedics(UiPainter painter, UiRect rect, Color tint)
    {
        Disc(painter, rect, tint);
        var size = Radius(rect);
        painter.FillCircle(rect.Center, size * 0.72f, Color.Multiply(Paper, tint));
        var arm = size * 0.5f;
        // Half the thickness of a bar, while arm is half its length: at radius 64 each bar is 64
        // long and 21.8 thick, and both stay inside the paper circle of radius 46.
        var half = size * 0.17f;
        var center = rect.Center;
        painter.FillRect(new UiRect(center.X - arm, center.Y - half, arm * 2f, half * 2f), Color.Multiply(Medic, tint));
        painter.FillRect(new UiRect(center.X - half, center.Y - arm, half * 2f, arm * 2f), Color.Multiply(Medic, tint));
    }

    private static void DrawVolley(UiPainter painter, UiRect rect, Color tint)
    {
        Disc(painter, rect, tint);
        var size = Radius(rect);
        for (var i = 0; i < 3; i++)
        {
            // Three rounds in flight, one behind the other.
            var x = 0.2f + (i * 0.16f);
            // Each round starts further right and higher than the one before, at (0.2, 0.34),
            // (0.36, 0.48) and (0.52, 0.62).
            var y = 0.34f + (i * 0.14f);
            var tail = At(rect, x, y);
            var tip = tail + new Vector2(size * 0.5f, size * 0.18f);
            painter.DrawLine(tail, tip, size * 0.14f, Color.Multiply(Brass, tint));
            painter.FillCircle(tip, size * 0.07f, Color.Multiply(Steel, tint));
            // The faint trail runs backwards from the tail at nearly the round's own slope. At 128
            // the first one starts 63.8 from the centre, just within the backdrop's 64; a longer
            // trail would stick out.
            painter.DrawLine(tail - new Vector2(size * 0.3f, size * 0.11f), tail, size * 0.04f, Color.Multiply(new Color(255, 255, 255, 120), tint));
        }
    }

    /// <summary>Drawn in white only: the targeting view's tint alone says whether the point is valid (white) or not (red).</summary>
    private static void DrawTargetingIndicator(UiPainter painter, UiRect rect, Color tint)
    {
        var radius = Radius(rect);
        var center = rect.Center;
        painter.FillCircle(center, radius, Color.Multiply(new Color(255, 255, 255, 56), tint));
        // Both rings scale their thickness with the radius, so the marker keeps its proportions
        // when it is drawn large.
        Ring(painter, center, radius * 0.97f, radius * 0.05f, Color.Multiply(new Color(255, 255, 255, 230), tint));
        Ring(painter, center, radius * 0.5f, radius * 0.025f, Color.Multiply(new Color(255, 255, 255, 150), tint));
        var mark = radius * 0.14f;
        painter.DrawLine(center - new Vector2(mark, 0f), center + new Vector2(mark, 0f), radius * 0.03f, Color.Multiply(new Color(255, 255, 255, 200), tint));
        painter.DrawLine(center - new Vector2(0f, mark), center + new Vector2(0f, mark), radius * 0.03f, Color.Multiply(new Color(255, 255, 255, 200), tint));
    }

    private static void DrawHeart(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(Heart, tint);
        var size = Radius(rect);
        // Two circles form the lobes; the triangle below overlaps them and narrows to the tip near
        // the bottom edge.
        painter.FillCircle(At(rect, 0.31f, 0.64f), size * 0.38f, color);
        painter.FillCircle(At(rect, 0.69f, 0.64f), size * 0.38f, color);
        painter.FillTriangle(At(rect, 0.02f, 0.58f), At(rect, 0.98f, 0.58f), At(rect, 0.5f, 0.06f), color);
    }

    private static void DrawCrosshair(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(Steel, tint);
        var radius = Radius(rect);
        var center = rect.Center;
        Ring(painter, center, radius * 0.7f, radius * 0.12f, color);
        // The lines run the full radius while the ring sits at 0.7, so they cross it and stand out
        // on all four sides.
        painter.DrawLine(center - new Vector2(radius, 0f), center + new Vector2(radius, 0f), radius * 0.1f, color);
        painter.DrawLine(center - new Vector2(0f, radius), center + new Vector2(0f, radius), radius * 0.1f, color);
    }

    private static void DrawChevrons(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(BlastCore, tint);
        var thickness = Radius(rect) * 0.22f;
        // The left end of each chevron. Each consists of two strokes meeting 0.3 further right at
        // mid height, so they point right with tips at 0.48 and 0.8.
        foreach (var x in new[] { 0.18f, 0.5f })
        {
            painter.DrawLine(At(rect, x, 0.85f), At(rect, x + 0.3f, 0.5f), thickness, color);
            painter.DrawLine(At(rect, x + 0.3f, 0.5f), At(rect, x, 0.15f), thickness, color);
        }
    }

    private static void DrawSquad(UiPainter painter, UiRect rect, Color tint)
    {
        var color = Color.Multiply(Steel, tint);
        var size = Radius(rect);
        // Centres of the three figures. Bodies are 0.26 wide and 0.3 apart, which leaves a gap of
        // 0.04 between neighbours; wider bodies would merge.
        foreach (var x in new[] { 0.2f, 0.5f, 0.8f })
        {
            painter.FillCircle(At(rect, x, 0.68f), size * 0.17f, color);
            // The body spans 0.12 to 0.5 of the height, so a small gap stays below the head, whose
            // centre is at 0.68.
            painter.FillRoundedRect(new UiRect(rect.XMin + ((x - 0.13f) * rect.Width), rect.YMin + (rect.Height * 0.12f), rect.Width * 0.26f, rect.Height * 0.38f), size * 0.1f, color);
        }
    }
}
