using System.Globalization;
using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;
using Korvane.Meta.UI.TrophyRoad;

namespace Korvane.Meta.UI;

/// <summary>
/// Presents the battle just played: outcome, coins won and trophy change. The result was applied
/// and saved before the menu loaded, so its arena bar already shows the new trophy count;
/// continuing flies the coins to the counter and shrinks the panel away, then raises <see cref="Closed"/>.
/// </summary>
public sealed class BattleResultPanelView : Component
{
    public const float HideDuration = 0.16f;

    private readonly Action handleContinue;
    private Parts? parts;
    private bool initialized;
    private int pendingCoinsReward;

    public BattleResultPanelView()
    {
        handleContinue = HandleContinue;
    }

    public event Action? Closed;

    /// <summary>Scene reference: "Battle Won", "Battle Lost" or "DRAW".</summary>
    public Text? ResultText { get; set; }

    /// <summary>Scene reference: the coins won.</summary>
    public Text? CoinsRewardText { get; set; }

    /// <summary>Scene reference: the trophy change, signed.</summary>
    public Text? TrophyRewardText { get; set; }

    /// <summary>Scene reference: continues to the menu.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Scene reference: the trophies now, without previews or a way to the trophy road.</summary>
    public ArenaBarView? ArenaBar { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>Coins still to fly when the player continues.</summary>
    public int PendingCoinsReward => pendingCoinsReward;

    /// <summary>Takes the shared coin flyer and wires the close button; later calls do nothing.</summary>
    public void Initialize(RewardFlyer coinRewardFlyer)
    {
        if (initialized)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(coinRewardFlyer);
        if (ResultText is not { } result
            || CoinsRewardText is not { } coins
            || TrophyRewardText is not { } trophies
            || CloseButton is not { } close
            || ArenaBar is not { } arenaBar)
        {
            throw new InvalidOperationException("BattleResultPanelView '" + Name + "' requires all UI references.");
        }

        parts = new Parts(result, coins, trophies, close, arenaBar, coinRewardFlyer);
        close.OnClick.AddListener(handleContinue);
        initialized = true;
        GameObject.SetActive(false);
    }

    public void Show(BattleRewardSummary result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!initialized || parts is not { } wired)
        {
            throw new InvalidOperationException("BattleResultPanelView '" + Name + "' is not initialized yet.");
        }

        wired.ResultText.Content = result.Outcome switch
        {
            BattleOutcome.Victory => "Battle Won",
            BattleOutcome.Defeat => "Battle Lost",
            _ => "DRAW",
        };
        wired.CoinsRewardText.Content = "+" + result.CoinsDelta.ToString(CultureInfo.InvariantCulture);
        wired.TrophyRewardText.Content = result.TrophyDelta.ToString("+#;-#;0", CultureInfo.InvariantCulture);
        pendingCoinsReward = Math.Max(0, result.CoinsDelta);

        // The last hide shrank the panel to nothing; a shrink still running would close it again.
        Tweens.Kill(GameObject);
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);

        // The first show initialises the bar; from then on it follows the trophy events itself.
        wired.ArenaBar.Initialize(false, false);
    }

    /// <summary>Unwires the close button; the panel must be initialised again before it shows.</summary>
    public void Dispose()
    {
        if (parts is { } wired)
        {
            if (!wired.ArenaBar.IsDestroyed)
            {
                wired.ArenaBar.Dispose();
            }

            if (!wired.CloseButton.IsDestroyed)
            {
                wired.CloseButton.OnClick.RemoveListener(handleContinue);
            }
        }

        parts = null;
        initialized = false;
    }

    protected override void OnDestroy() => Dispose();

    private void HandleContinue()
    {
        if (parts is not { } wired)
        {
            return;
        }

        if (pendingCoinsReward > 0)
        {
            wired.RewardFlyer.PlayCoins(pendingCoinsReward, null);
            pendingCoinsReward = 0;
        }

        Hide();
    }

    private void Hide()
    {
        Tweens.Kill(GameObject);
        Transform.ScaleTo(0f, HideDuration).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            GameObject.SetActive(false);
            Closed?.Invoke();
        });
    }

    /// <summary>The panel's references, checked when it is initialised.</summary>
    private sealed record Parts(Text ResultText, Text CoinsRewardText, Text TrophyRewardText, Button CloseButton, ArenaBarView ArenaBar, RewardFlyer RewardFlyer);
}
