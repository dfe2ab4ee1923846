using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Tutorial;

namespace Korvane.Scenes;

/// <summary>
/// The tutorial overlay as its own screen canvas over every other one: the dim with its cut-out,
/// the outlined hole, the pointing hand and the instruction banner at the top.
/// </summary>
public static class TutorialOverlayBuilder
{
    /// <summary>Above the HUD's and the menus' canvases.</summary>
    public const int SortingOrder = 1000;

    public static readonly Color Dim = new(8, 10, 16, 180);
    public static readonly Color HoleOutline = new(255, 206, 84);
    public static readonly Color HandFill = new(250, 246, 232);
    public static readonly Color HandLine = new(34, 44, 62);
    public static readonly Color BannerColor = new(22, 28, 38, 235);
    public static readonly Color InstructionColor = new(255, 230, 150);

    public static readonly Vector2 HandSize = new(120f, 150f);

    public static readonly Vector2 BannerSize = new(960f, 110f);

    // The fingertip, as a fraction of the hand's rectangle: the hand is placed and presses there.
    private static readonly Vector2 FingertipPivot = new(0.2f, 0.96f);

    public static TutorialOverlay Build(string name)
    {
        var canvas = RectTransform.Create(name, null);
        canvas.GameObject.AddComponent<Canvas>().SortingOrder = SortingOrder;

        var background = UiBuilder.Fill("Background", canvas);
        var dim = background.GameObject.AddComponent<TutorialCustomMaskImage>();
        dim.Color = Dim;

        var hole = UiBuilder.Place("MaskHole", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var holeImage = hole.GameObject.AddComponent<Image>();
        holeImage.Sprite = Sprite.FromShape("TutorialHole", new DrawnHole(), new Vector2(100f, 100f));
        holeImage.Color = HoleOutline;
        holeImage.RaycastTarget = false;
        dim.Cutout = hole;

        var hand = RectTransform.Create("TutorialHand", canvas.Transform);
        hand.AnchorMin = new Vector2(0.5f, 0.5f);
        hand.AnchorMax = new Vector2(0.5f, 0.5f);
        hand.Pivot = FingertipPivot;
        hand.SizeDelta = HandSize;
        var handImage = hand.GameObject.AddComponent<Image>();
        handImage.Sprite = Sprite.FromShape("TutorialHand", new DrawnHand(), HandSize);
        handImage.RaycastTarget = false;

        // Between the menus' profile (top left) and coin counter (top right).
        var banner = UiBuilder.Place("Instruction", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -30f), BannerSize);
        var bannerImage = UiBuilder.Paint(banner, BannerColor, 28f);
        bannerImage.RaycastTarget = false;
        var text = UiBuilder.Write(banner, string.Empty, 44f, InstructionColor, UiAlignment.Center, wrap: true);
        text.RaycastTarget = false;

        var overlay = canvas.GameObject.AddComponent<TutorialOverlay>();
        overlay.CanvasRect = canvas;
        overlay.BackgroundImage = dim;
        overlay.MaskHole = hole;
        overlay.MaskHoleImage = holeImage;
        overlay.TutorialHand = hand;
        overlay.InstructionText = text;
        return overlay;
    }

    /// <summary>A thick rounded outline just inside the hole's rectangle.</summary>
    private sealed class DrawnHole : IUiShape
    {
        private const float Thickness = 6f;

        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            var inset = Thickness / 2f;
            var a = new Vector2(rect.XMin + inset, rect.YMin + inset);
            var b = new Vector2(rect.XMax - inset, rect.YMin + inset);
            var c = new Vector2(rect.XMax - inset, rect.YMax - inset);
            var d = new Vector2(rect.XMin + inset, rect.YMax - inset);
            painter.DrawLine(a, b, Thickness, tint);
            painter.DrawLine(b, c, Thickness, tint);
            painter.DrawLine(c, d, Thickness, tint);
            painter.DrawLine(d, a, Thickness, tint);
            painter.FillCircle(a, inset, tint);
            painter.FillCircle(b, inset, tint);
            painter.FillCircle(c, inset, tint);
            painter.FillCircle(d, inset, tint);
        }
    }

    /// <summary>A pointing hand, the index finger up and to the left, outlined so it reads on any background.</summary>
    private sealed class DrawnHand : IUiShape
    {
        public void Draw(UiPainter painter, UiRect rect, Color tint)
        {
            var w = rect.Width;
            var outline = Color.Multiply(HandLine, tint);
            var fill = Color.Multiply(HandFill, tint);
            var line = 0.05f * w;

            // Outline first, then the same shapes smaller in the fill colour.
            PaintHand(painter, rect, 0.13f * w, outline, 0f);
            PaintHand(painter, rect, 0.13f * w, fill, line);
        }

        private static void PaintHand(UiPainter painter, UiRect rect, float radius, Color color, float inset)
        {
            Part(painter, rect, 0.2f, 0.02f, 0.95f, 0.6f, radius, color, inset);
            Part(painter, rect, 0.08f, 0.45f, 0.34f, 1f, radius, color, inset);
            Part(painter, rect, 0.34f, 0.45f, 0.58f, 0.72f, radius, color, inset);
            Part(painter, rect, 0.58f, 0.42f, 0.8f, 0.68f, radius, color, inset);
            Part(painter, rect, 0.8f, 0.38f, 0.98f, 0.62f, radius, color, inset);
        }

        // One rounded piece given as fractions of the hand's rectangle, shrunk by the inset.
        private static void Part(UiPainter painter, UiRect rect, float x0, float y0, float x1, float y1, float radius, Color color, float inset)
        {
            var piece = new UiRect(
                rect.XMin + (x0 * rect.Width) + inset,
                rect.YMin + (y0 * rect.Height) + inset,
                ((x1 - x0) * rect.Width) - (2f * inset),
                ((y1 - y0) * rect.Height) - (2f * inset));
            painter.FillRoundedRect(piece, Math.Max(0f, radius - inset), color);
        }
    }
}
