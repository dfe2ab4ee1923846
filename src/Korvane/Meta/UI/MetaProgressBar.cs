using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI;

/// <summary>A fill bar whose fill glides to the new fraction on real time, with an optional "current/maximum" text.</summary>
public sealed class MetaProgressBar : Component
{
    private Parts? parts;
    private ValueTween<float>? fillTween;

    /// <summary>Scene reference: a filled image; its fill amount (0 to 1) is the bar.</summary>
    public Image? ProgressImage { get; set; }

    /// <summary>Scene reference, optional.</summary>
    public Text? ProgressText { get; set; }

    /// <summary>The fill the bar shows when it wakes, before any progress is set.</summary>
    public float StartFillAmount { get; set; } = 1f;

    private Parts Wired => parts ?? throw new InvalidOperationException("MetaProgressBar '" + Name + "' has not woken.");

    /// <summary>A maximum of 0 or less reads as complete: there is nothing left to collect.</summary>
    public void SetProgress(float currentValue, float maximumValue, float duration)
    {
        var wired = Wired;
        var fraction = maximumValue > 0f ? Math.Clamp(currentValue / maximumValue, 0f, 1f) : 1f;
        fillTween?.Kill();
        fillTween = wired.ProgressImage.FillTo(fraction, duration).SetUnscaled();
        if (wired.ProgressText is { } text)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0:0}/{1:0}", currentValue, maximumValue);
        }
    }

    protected override void Awake()
    {
        if (ProgressImage is not { } image)
        {
            throw new InvalidOperationException("MetaProgressBar '" + Name + "' requires a progress image.");
        }

        parts = new Parts(image, ProgressText);
        image.FillAmount = Math.Clamp(StartFillAmount, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        fillTween?.Kill();
        fillTween = null;
    }

    /// <summary>The bar's references, checked when it wakes.</summary>
    private sealed record Parts(Image ProgressImage, Text? ProgressText);
}
