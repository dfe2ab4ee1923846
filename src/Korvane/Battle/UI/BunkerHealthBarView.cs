/*
 * Keeps a bunker's health bar in step with the bunker through its events. Awake checks the
 * references, shows the bar and subscribes; each event then redraws the fill through Draw, until
 * OnDestroy unsubscribes.
 */
using Korvane.Battle.Bunkers;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>A bunker's health as a small bar in its side's colour, placed with the bunker.</summary>
public sealed class BunkerHealthBarView : SideHealthBarView
{
    private readonly Action<BunkerActor> initializedHandler;
    private readonly Action<BunkerActor, float, float> healthChangedHandler;
    /// <summary>
    /// The bunker whose events were hooked, kept apart from the settable Bunker so OnDestroy
    /// unhooks the right one; null until Awake passes its checks.
    /// </summary>
    private BunkerActor? subscribed;

    public BunkerHealthBarView()
    {
        initializedHandler = OnBunkerInitialized;
        healthChangedHandler = OnHealthChanged;
    }

    /// <summary>Scene reference.</summary>
    public BunkerActor? Bunker { get; set; }

    protected override void Awake()
    {
        if (Bunker is null || !HasBarReferences)
        {
            throw new InvalidOperationException("BunkerHealthBarView '" + Name + "' requires all references.");
        }

        HealthBar.SetActive(true);
        ShowSide(Bunker.Side);
        HealthProgressImage.FillAmount = 1f;
        // Must be set before any Draw, which reads the maximum health from it; otherwise the bar
        // would be drawn empty.
        subscribed = Bunker;
        Bunker.Initialized += initializedHandler;
        Bunker.HealthChanged += healthChangedHandler;

        // A bunker set up before its bar woke would otherwise show full until its first hit.
        if (Bunker.IsInitialized)
        {
            Draw(Bunker.CurrentHealth);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.Initialized -= initializedHandler;
            subscribed.HealthChanged -= healthChangedHandler;
            subscribed = null;
        }
    }

    private void OnBunkerInitialized(BunkerActor bunker) => Draw(bunker.CurrentHealth);

    private void OnHealthChanged(BunkerActor bunker, float previous, float current) => Draw(current);

    private void Draw(float health)
    {
        // Health 30 of 120 fills 0.25; without a config the maximum is 0, which ShowShare draws as
        // empty.
        ShowShare(health, subscribed?.Config?.MaxHealth ?? 0f);
    }
}
