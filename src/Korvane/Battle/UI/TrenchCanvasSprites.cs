using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// The pictures of the trench widget's lock button: an open padlock on the player's blue while the
/// side's units may enter the trench, a closed one on amber while they pass it.
/// </summary>
public static class TrenchCanvasSprites
{
    public const string UnlockedName = "trench_lock_unlocked";
    public const string LockedName = "trench_lock_locked";

    private static readonly Vector2 DesignSize = new(100f, 100f);

    /// <summary>
    /// The same instances every time: map templates take them while the content loads, which is
    /// before the catalog is filled.
    /// </summary>
    public static Sprite Unlocked { get; } = Sprite.FromShape(UnlockedName, new PadlockShape(new Color(52, 112, 196), locked: false), DesignSize);

    public static Sprite Locked { get; } = Sprite.FromShape(LockedName, new PadlockShape(new Color(212, 128, 36), locked: true), DesignSize);

    public static void Register(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(Unlocked);
        catalog.Register(Locked);
    }

    /// <summary>A rounded tile with a white padlock, drawn in a 100 x 100 design square fitted to the rectangle.</summary>
    private sealed class PadlockShape(Color background, bool locked) : IUiShape
    {
        private const int ArcSegments = 10;
        private static readonly Color Glyph = new(246, 244, 236);
        private static readonly Color Keyhole = new(40, 46, 58);

        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            var scale = Math.Min(rect.Width, rect.Height) / 100f;
            var origin = rect.Center - (new Vector2(50f, 50f) * scale);
            Vector2 At(float x, float y) => origin + (new Vector2(x, y) * scale);

            painter.FillRoundedRect(new UiRect(origin.X, origin.Y, 100f * scale, 100f * scale), 20f * scale, Color.Multiply(background, tint));

            var glyph = Color.Multiply(Glyph, tint);
            const float thickness = 8f;

            // The shackle: an arch over the body; opened, it is lifted and its left leg leaves the body.
            var lift = locked ? 0f : 12f;
            var top = 64f + lift;
            var radius = 14f;
            var previous = At(50f + radius, top);
            for (var i = 1; i <= ArcSegments; i++)
            {
                var angle = MathF.PI * i / ArcSegments;
                var next = At(50f + (radius * MathF.Cos(angle)), top + (radius * MathF.Sin(angle)));
                painter.DrawLine(previous, next, thickness * scale, glyph);
                previous = next;
            }

            painter.DrawLine(At(50f + radius, top), At(50f + radius, 52f), thickness * scale, glyph);
            painter.DrawLine(At(50f - radius, top), At(50f - radius, locked ? 52f : top - 8f), thickness * scale, glyph);

            painter.FillRoundedRect(new UiRect(origin.X + (26f * scale), origin.Y + (18f * scale), 48f * scale, 38f * scale), 6f * scale, glyph);
            var keyhole = Color.Multiply(Keyhole, tint);
            painter.FillCircle(At(50f, 40f), 5.5f * scale, keyhole);
            painter.FillTriangle(At(50f, 41f), At(45.5f, 27f), At(54.5f, 27f), keyhole);
        }
    }
}
