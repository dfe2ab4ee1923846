using System.Globalization;
using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Global;

namespace Korvane.Battle.UI;

/// <summary>
/// The match timer and the one-time "seconds left" banner when production speeds up for the
/// final phase. The banner holds and fades on real time, so the speed cheat or a stopped clock
/// does not change how long it is readable.
/// </summary>
public sealed class BattleMatchHudView : Component
{
    private readonly Action<BattleSide?> matchEnded;
    private Hud? hud;
    private BattleSide playerSide;
    private bool acceptsPlayerCommands;
    private float previousProductionMultiplier;
    private bool acceleratedProductionShown;
    private Sequence? acceleratedProductionSequence;
    private int shownSeconds = int.MinValue;

    public BattleMatchHudView()
    {
        matchEnded = OnMatchEnded;
    }

    /// <summary>Scene reference.</summary>
    public Text? MatchTimerText { get; set; }

    /// <summary>Scene reference: the end menu, hidden; the battle returns to the menu by itself.</summary>
    public GameObject? EndMenu { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? MatchResultText { get; set; }

    /// <summary>Scene reference.</summary>
    public Button? ContinueButton { get; set; }

    /// <summary>Scene reference: the banner's text.</summary>
    public Text? AcceleratedProductionText { get; set; }

    /// <summary>Scene reference: fades the banner.</summary>
    public CanvasGroup? AcceleratedProductionCanvasGroup { get; set; }

    /// <summary>Seconds the banner stays fully visible, at least 0.</summary>
    public float AcceleratedProductionHoldDuration { get; set; } = 0.75f;

    /// <summary>Seconds of the banner's fade, above 0.</summary>
    public float AcceleratedProductionFadeDuration { get; set; } = 1f;

    public BattleSide PlayerSide => playerSide;

    public bool AcceptsPlayerCommands => acceptsPlayerCommands;

    /// <summary>"mm:ss" of the remaining time rounded up to a whole second, so 0.4 s still reads 00:01.</summary>
    public static string FormatRemainingTime(float remainingSeconds) => FormatWholeSeconds(WholeSecondsLeft(remainingSeconds));

    public void Initialize(BattleContext context, BattleSide side, bool acceptsCommands)
    {
        if (MatchTimerText is not { } timerText || EndMenu is not { } endMenu || MatchResultText is not { } resultText
            || ContinueButton is not { } continueButton || AcceleratedProductionText is not { } bannerText
            || AcceleratedProductionCanvasGroup is not { } bannerGroup)
        {
            throw new InvalidOperationException("BattleMatchHudView '" + Name + "' requires all UI references.");
        }

        if (AcceleratedProductionHoldDuration < 0f || !(AcceleratedProductionFadeDuration > 0f))
        {
            throw new InvalidOperationException("BattleMatchHudView '" + Name + "' requires valid acceleration announcement durations.");
        }

        ArgumentNullException.ThrowIfNull(context);
        playerSide = side;
        acceptsPlayerCommands = acceptsCommands;
        context.MatchEnded += matchEnded;
        continueButton.OnClick.AddListener(ReturnToMainMenu);
        endMenu.SetActive(false);
        previousProductionMultiplier = context.ProductionSpeedMultiplier;
        acceleratedProductionShown = false;
        var wired = new Hud(context, timerText, endMenu, resultText, continueButton, bannerText, bannerGroup);
        HideAcceleratedProduction(wired);
        hud = wired;
        WriteTimer(wired);
    }

    public void Dispose()
    {
        if (hud is not { } wired)
        {
            return;
        }

        wired.Battle.MatchEnded -= matchEnded;
        wired.ContinueButton.OnClick.RemoveListener(ReturnToMainMenu);
        HideAcceleratedProduction(wired);
        hud = null;
    }

    protected override void Update()
    {
        if (hud is not { } wired)
        {
            return;
        }

        WriteTimer(wired);
        CheckAcceleratedProduction(wired);
    }

    protected override void OnDestroy() => Dispose();

    private static int WholeSecondsLeft(float remainingSeconds) => Math.Max(0, (int)MathF.Ceiling(remainingSeconds));

    private static string FormatWholeSeconds(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    private void WriteTimer(Hud wired)
    {
        // Only a new whole second changes the text, so the timer does not build a string every frame.
        var seconds = WholeSecondsLeft(wired.Battle.RemainingMatchTime);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            wired.MatchTimerText.Content = FormatWholeSeconds(seconds);
        }
    }

    private void CheckAcceleratedProduction(Hud wired)
    {
        var multiplier = wired.Battle.ProductionSpeedMultiplier;
        if (!acceleratedProductionShown && previousProductionMultiplier <= 1f && multiplier > 1f)
        {
            ShowAcceleratedProduction(wired);
        }

        previousProductionMultiplier = multiplier;
    }

    private void ShowAcceleratedProduction(Hud wired)
    {
        acceleratedProductionShown = true;
        wired.AcceleratedProductionText.Content = string.Format(
            CultureInfo.InvariantCulture, "{0} seconds left", WholeSecondsLeft(wired.Battle.RemainingMatchTime));
        acceleratedProductionSequence?.Kill();
        var group = wired.AcceleratedProductionCanvasGroup;
        group.Alpha = 1f;
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendInterval(AcceleratedProductionHoldDuration)
            .Append(group.FadeTo(0f, AcceleratedProductionFadeDuration))
            .SetUnscaled()
            .OnComplete(() =>
            {
                if (ReferenceEquals(acceleratedProductionSequence, sequence))
                {
                    acceleratedProductionSequence = null;
                }
            });
        acceleratedProductionSequence = sequence;
    }

    private void HideAcceleratedProduction(Hud wired)
    {
        acceleratedProductionSequence?.Kill();
        acceleratedProductionSequence = null;
        wired.AcceleratedProductionCanvasGroup.Alpha = 0f;
    }

    private void OnMatchEnded(BattleSide? winner)
    {
        if (hud is { } wired)
        {
            HideAcceleratedProduction(wired);
        }
    }

    private void ReturnToMainMenu()
    {
        SoundManager.PlaySound(SoundId.UiButtonClick, force: true);
        var runtime = GameObject.Runtime ?? throw new InvalidOperationException("BattleMatchHudView '" + Name + "' needs a running engine.");
        runtime.Scenes.LoadScene(Bootstrap.MainMenuSceneName);
    }

    /// <summary>The battle and the HUD's references, checked when it is initialized.</summary>
    private sealed record Hud(
        BattleContext Battle,
        Text MatchTimerText,
        GameObject EndMenu,
        Text MatchResultText,
        Button ContinueButton,
        Text AcceleratedProductionText,
        CanvasGroup AcceleratedProductionCanvasGroup);
}
