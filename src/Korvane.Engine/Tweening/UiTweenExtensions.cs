using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tweening;

/// <summary>Tweens of UI elements; each one targets the component it animates.</summary>
public static class UiTweenExtensions
{
    /// <summary>Moves the anchored position to <paramref name="anchoredPosition"/>.</summary>
    public static ValueTween<Vector2> MoveAnchoredTo(this RectTransform rect, Vector2 anchoredPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, anchoredPosition, duration, rect);
    }

    /// <summary>Moves only the anchored y; x stays free for others to change meanwhile.</summary>
    public static ValueTween<float> MoveAnchoredYTo(this RectTransform rect, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.AnchoredPosition.Y, value => rect.AnchoredPosition = rect.AnchoredPosition with { Y = value }, y, duration, rect);
    }

    /// <summary>Tweens a filled image's fill amount (0 to 1).</summary>
    public static ValueTween<float> FillTo(this Image image, float fillAmount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.FillAmount, value => image.FillAmount = value, fillAmount, duration, image);
    }

    /// <summary>Fades a canvas group's alpha (0 to 1).</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, value => group.Alpha = value, alpha, duration, group);
    }
}
