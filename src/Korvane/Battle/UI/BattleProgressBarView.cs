using System.Globalization;
using Korvane.Battle.Progress;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>The tug of war of the wagon: the left side's share in its colour from the left, the right side's from the right, with both percentages.</summary>
public sealed class BattleProgressBarView : Component
{
    private readonly Action<float, float> progressChanged;
    private BattleProgressSystem? progress;
    private Bar? bar;

    public BattleProgressBarView()
    {
        progressChanged = OnProgressChanged;
    }

    /// <summary>Scene reference.</summary>
    public BattleContext? BattleContext { get; set; }

    /// <summary>Scene reference: filled from the left.</summary>
    public Image? LeftProgressImage { get; set; }

    /// <summary>Scene reference: filled from the right.</summary>
    public Image? RightProgressImage { get; set; }

    public Text? LeftPercentageText { get; set; }

    public Text? RightPercentageText { get; set; }

    /// <summary>The left side's whole percent of a normalised position; halves go to the even neighbour, as 12.5 reads 12.</summary>
    public static int LeftPercent(float normalizedPosition) =>
        (int)Math.Round(normalizedPosition * 100d, MidpointRounding.ToEven);

    protected override void Start()
    {
        if (BattleContext is null || LeftProgressImage is not { } leftImage || RightProgressImage is not { } rightImage
            || LeftPercentageText is not { } leftText || RightPercentageText is not { } rightText)
        {
            throw new InvalidOperationException("BattleProgressBarView '" + Name + "' requires all references.");
        }

        // The engine switches off a battle that failed to wake; it has reported why, and there is nothing to follow.
        if (!BattleContext.Enabled)
        {
            return;
        }

        if (BattleContext.CombatRuntime is null)
        {
            throw new InvalidOperationException("BattleProgressBarView '" + Name + "' requires initialized battle progress.");
        }

        var shown = new Bar(leftImage, rightImage, leftText, rightText);
        bar = shown;
        progress = BattleContext.Progress;
        progress.ProgressChanged += progressChanged;
        Draw(shown, progress.LeftProgress);
    }

    protected override void OnDestroy()
    {
        if (progress is not null)
        {
            progress.ProgressChanged -= progressChanged;
            progress = null;
        }
    }

    private static void Draw(Bar shown, float position)
    {
        shown.LeftProgressImage.FillAmount = position;
        shown.RightProgressImage.FillAmount = 1f - position;
        var percent = LeftPercent(position);
        shown.LeftPercentageText.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        shown.RightPercentageText.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", 100 - percent);
    }

    private void OnProgressChanged(float previous, float current)
    {
        if (bar is { } shown)
        {
            Draw(shown, current);
        }
    }

    /// <summary>The bar's references, checked when it starts.</summary>
    private sealed record Bar(Image LeftProgressImage, Image RightProgressImage, Text LeftPercentageText, Text RightPercentageText);
}
