/*
 * Grants coins, trophies or a simulated victory through the live meta services and logs each
 * grant. GiveTrophiesAndVictory is the one method hooked to a button here, from Awake until
 * OnDestroy; the others are public entry points. All of them fetch the services through
 * EnsureServicesReady at the moment of the call, so nothing is cached between grants.
 */
using System.Globalization;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;

namespace Korvane.Meta.UI;

/// <summary>Debug buttons of the main menu that grant coins, trophies and victories; shipped on purpose, for playtests.</summary>
public sealed class MainMenuCheatManager : Component
{
    private readonly Action giveTrophiesAndVictory;
    /// <summary>
    /// The button that received the listener, so OnDestroy unhooks that one even if
    /// GiveTrophiesButton was reassigned. Null until Awake succeeds.
    /// </summary>
    private Button? wiredButton;

    public MainMenuCheatManager()
    {
        giveTrophiesAndVictory = GiveTrophiesAndVictory;
    }

    /// <summary>
    /// Must be above zero, as must TrophiesPerCheat; both are checked only in Awake.
    /// </summary>
    public int CoinsPerCheat { get; set; } = 1000;

    public int TrophiesPerCheat { get; set; } = 200;

    /// <summary>Scene reference: the one cheat wired here.</summary>
    public Button? GiveTrophiesButton { get; set; }

    /// <summary>
    /// Needs the player service too, although only the resources are used: the shared check throws
    /// if either is missing.
    /// </summary>
    public void AddCoins()
    {
        var (resources, _) = EnsureServicesReady();
        resources.AddCoins(CoinsPerCheat);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Main menu cheat added {0} coins.", CoinsPerCheat), this);
    }

    public void AddTrophies()
    {
        var (_, player) = EnsureServicesReady();
        player.AddTrophies(TrophiesPerCheat);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Main menu cheat added {0} trophies.", TrophiesPerCheat), this);
    }

    public void SimulateVictory()
    {
        var (_, player) = EnsureServicesReady();
        player.ApplyBattleResult(BattleOutcome.Victory);
        Log.Info("Main menu cheat simulated a victory.", this);
    }

    /// <summary>
    /// The services are checked before the first grant, so a missing one leaves both undone. The
    /// trophies are added before the victory is applied.
    /// </summary>
    public void GiveTrophiesAndVictory()
    {
        var (_, player) = EnsureServicesReady();
        player.AddTrophies(TrophiesPerCheat);
        player.ApplyBattleResult(BattleOutcome.Victory);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Main menu cheat added {0} trophies and simulated a victory.", TrophiesPerCheat), this);
    }

    protected override void Awake()
    {
        if (CoinsPerCheat <= 0 || TrophiesPerCheat <= 0 || GiveTrophiesButton is not { } button)
        {
            throw new InvalidOperationException("MainMenuCheatManager '" + Name + "' requires positive cheat amounts and a trophies button.");
        }

        button.OnClick.AddListener(giveTrophiesAndVictory);
        wiredButton = button;
    }

    protected override void OnDestroy()
    {
        // Does not match when Awake failed or when the button was destroyed first, so there is
        // nothing to unhook.
        if (wiredButton is { IsDestroyed: false } button)
        {
            button.OnClick.RemoveListener(giveTrophiesAndVictory);
        }

        wiredButton = null;
    }

    /// <summary>
    /// Returns both services or throws; callers discard the half they do not need. A player service
    /// that is still referenced but already destroyed counts as missing.
    /// </summary>
    private static (GameResourceService Resources, PlayerProgressionService Player) EnsureServicesReady()
    {
        if (G.Resources is not { } resources || G.Player is not { IsDestroyed: false } player)
        {
            throw new InvalidOperationException("MainMenuCheatManager requires initialized meta services.");
        }

        return (resources, player);
    }
}
