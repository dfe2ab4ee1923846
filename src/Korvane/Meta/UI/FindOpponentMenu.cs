using System.Numerics;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI;

/// <summary>
/// The staged "search" between the start-battle button and the battle: a spinner, then a versus
/// card with a made-up opponent close to the player's trophies, then the launch. The opponent is
/// really the bot the battle picks; this screen only stages the match-up, on real time so a
/// paused clock cannot hold it.
/// </summary>
public sealed class FindOpponentMenu : Component
{
    public const string SearchingStatus = "SEARCHING FOR OPPONENT";
    public const string FoundStatus = "OPPONENT FOUND";

    /// <summary>Seconds from showing to the opponent found.</summary>
    public const float MatchDelay = 1.1f;

    /// <summary>Seconds from the opponent found to the launch.</summary>
    public const float LaunchDelay = 1.4f;

    /// <summary>How far the opponent's trophies stray from the player's, either way.</summary>
    public const int TrophySpread = 35;

    private static readonly string[] Names =
    {
        "Gravelcat", "Maverick87", "DarkWolf", "Raven_13", "Maximus", "GhostLine", "SteelFox", "Mudlark", "NightOwl", "FrostByte",
        "LoneWolf", "Sokol", "DieselDan", "LuckyShot", "OldGuard", "RedComet", "Bastion", "GrimJack", "Anvil", "Wolfram",
    };

    private readonly Action hide;
    private Parts? parts;
    private Sequence? sequence;
    private PlayerProgressionService? searchingPlayer;

    public FindOpponentMenu()
    {
        hide = Hide;
    }

    /// <summary>The opponent name pool, drawn from with equal weight.</summary>
    public static IReadOnlyList<string> OpponentNames => Names;

    /// <summary>Scene reference: hides the screen, and so cancels the launch.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>Scene reference: fades the screen in.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? StatusText { get; set; }

    /// <summary>Scene reference: the spinner shown while searching.</summary>
    public Image? LoadingImage { get; set; }

    /// <summary>Scene reference: the player's side.</summary>
    public PlayerProfileView? PlayerProfile { get; set; }

    /// <summary>Scene reference: the opponent's side.</summary>
    public PlayerProfileView? EnemyPlayerProfile { get; set; }

    /// <summary>Scene reference: the versus mark.</summary>
    public RectTransform? VersusIcon { get; set; }

    /// <summary>Once; later calls do nothing. Wires the cancel button and hides the screen.</summary>
    public void Initialize()
    {
        if (parts is not null)
        {
            return;
        }

        if (CancelButton is not { } cancel
            || CanvasGroup is not { } group
            || StatusText is not { } status
            || LoadingImage is not { } spinner
            || PlayerProfile is not { } player
            || EnemyPlayerProfile is not { } enemy
            || VersusIcon is not { } versus)
        {
            throw new InvalidOperationException("FindOpponentMenu '" + Name + "' requires all scene references.");
        }

        cancel.OnClick.AddListener(hide);
        parts = new Parts(cancel, group, status, spinner, player, enemy, versus);
        GameObject.SetActive(false);
    }

    /// <summary>Starts the search from the beginning; the battle launches <see cref="MatchDelay"/> + <see cref="LaunchDelay"/> seconds later unless hidden first.</summary>
    public void Show()
    {
        var screen = parts ?? throw new InvalidOperationException("FindOpponentMenu '" + Name + "' is not initialized.");
        var player = G.Player ?? throw new InvalidOperationException("FindOpponentMenu '" + Name + "' requires an active player progression service.");
        StopSequence();

        GameObject.SetActive(true);
        screen.PlayerProfile.GameObject.SetActive(true);
        screen.PlayerProfile.Bind(player.PlayerName, player.Trophies);
        screen.EnemyPlayerProfile.GameObject.SetActive(false);
        screen.VersusIcon.GameObject.SetActive(false);
        screen.LoadingImage.GameObject.SetActive(true);
        screen.StatusText.Content = SearchingStatus;

        Tweens.Kill(screen.CanvasGroup);
        screen.CanvasGroup.Alpha = 0f;
        screen.CanvasGroup.FadeTo(1f, 0.2f).SetUnscaled();

        // From upright each time, so every search spins whole turns.
        var spinner = screen.LoadingImage.Transform;
        Tweens.Kill(spinner);
        spinner.LocalEulerAngles = Vector3.Zero;
        spinner.RotateTo(new Vector3(0f, 0f, -360f), 0.8f, RotationMode.FullTurn).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();

        searchingPlayer = player;
        sequence = Tweens.Sequence()
            .AppendInterval(MatchDelay)
            .AppendCallback(ShowMatch)
            .AppendInterval(LaunchDelay)
            .AppendCallback(LaunchBattle)
            .SetTarget(this)
            .SetUnscaled();
    }

    /// <summary>Stops the search without launching; raises nothing.</summary>
    public void Hide()
    {
        StopSequence();
        if (parts is { } screen)
        {
            Tweens.Kill(screen.CanvasGroup);
            Tweens.Kill(screen.LoadingImage.Transform);
            Tweens.Kill(screen.VersusIcon.Transform);
        }

        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (parts is { CancelButton: { IsDestroyed: false } cancel })
        {
            cancel.OnClick.RemoveListener(hide);
        }

        StopSequence();
        parts = null;
    }

    private void ShowMatch()
    {
        if (parts is not { } screen || searchingPlayer is not { } player)
        {
            return;
        }

        Tweens.Kill(screen.LoadingImage.Transform);
        screen.LoadingImage.GameObject.SetActive(false);
        screen.StatusText.Content = FoundStatus;

        var opponent = Names[GameRandom.Range(0, Names.Length)];
        var trophies = Math.Max(0, player.Trophies + GameRandom.Range(-TrophySpread, TrophySpread + 1));
        screen.EnemyPlayerProfile.GameObject.SetActive(true);
        screen.EnemyPlayerProfile.Bind(opponent, trophies);

        var versus = screen.VersusIcon.Transform;
        screen.VersusIcon.GameObject.SetActive(true);
        Tweens.Kill(versus);
        versus.LocalScale = Vector3.Zero;
        versus.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    private void LaunchBattle()
    {
        sequence = null;
        var modes = G.BattleModes ?? throw new InvalidOperationException("FindOpponentMenu '" + Name + "' requires an active battle mode service.");
        modes.Launch(BattleLaunchMode.Normal);
    }

    private void StopSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    /// <summary>The screen's references checked when it was initialized.</summary>
    private sealed record Parts(
        Button CancelButton,
        CanvasGroup CanvasGroup,
        Text StatusText,
        Image LoadingImage,
        PlayerProfileView PlayerProfile,
        PlayerProfileView EnemyPlayerProfile,
        RectTransform VersusIcon);
}
