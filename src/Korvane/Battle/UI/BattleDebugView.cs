/*
 * Runs a battle's cheat menu from its buttons. Initialize comes first: it checks the scene
 * references, gathers them with the battle and its cheat manager into one Menu record, and
 * subscribes the handlers, which from then on read that record instead of the settable properties.
 * The record also marks the view as initialized, and Dispose unsubscribes everything and clears
 * it. Speed and win go to the cheat manager, energy goes to the battle, and restart reloads the
 * active scene through the engine's scene list.
 */
using Korvane.Audio;
using Korvane.Battle.Runtime;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>The battle's debug menu: restart, speed x3, fill energy and win. Always shipped, like the cheat keys.</summary>
public sealed class BattleDebugView : Component
{
    /// <summary>
    /// The label names the speed a press leads to, not the current one: while the battle is
    /// accelerated it reads "x1 speed".
    /// </summary>
    public const string SpeedOnText = "x1 speed";
    public const string SpeedOffText = "x3 speed";

    private Menu? menu;
    private BattleSide playerSide;

    /// <summary>Scene reference: the menu the debug button opens.</summary>
    public GameObject? DebugMenu { get; set; }

    public Button? DebugButton { get; set; }

    public Button? DebugRestartButton { get; set; }

    public Button? SpeedupButton { get; set; }

    public Text? SpeedupButtonText { get; set; }

    public Button? EnergyButton { get; set; }

    public Button? WinButton { get; set; }

    private Menu Wired => menu ?? throw new InvalidOperationException("BattleDebugView '" + Name + "' must be initialized first.");

    public void Initialize(BattleContext context, BattleSide side)
    {
        // The references are checked before any listener is added, so a missing one throws without
        // leaving the menu half wired.
        if (DebugMenu is not { } debugMenu || DebugButton is not { } debugButton || DebugRestartButton is not { } restartButton
            || SpeedupButton is not { } speedupButton || SpeedupButtonText is not { } speedupText || EnergyButton is not { } energyButton
            || WinButton is not { } winButton)
        {
            throw new InvalidOperationException("BattleDebugView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        var wired = new Menu(context, context.Cheats, debugMenu, debugButton, restartButton, speedupButton, speedupText, energyButton, winButton);
        playerSide = side;
        debugButton.OnClick.AddListener(ToggleMenu);
        speedupButton.OnClick.AddListener(ToggleSpeed);
        energyButton.OnClick.AddListener(FillEnergy);
        winButton.OnClick.AddListener(Win);
        restartButton.OnClick.AddListener(Restart);

        // The T key toggles the speed too, so the label follows the cheat rather than the button.
        wired.Cheats.TimeScaleToggled += OnSpeedChanged;
        debugMenu.SetActive(false);
        // The menu field is still null here, so the record is passed in rather than read through
        // Wired.
        WriteSpeedText(wired);
        menu = wired;
    }

    /// <summary>
    /// The HUD root calls this and OnDestroy does too; whichever comes second finds no record and
    /// returns.
    /// </summary>
    public void Dispose()
    {
        if (menu is not { } wired)
        {
            return;
        }

        wired.DebugButton.OnClick.RemoveListener(ToggleMenu);
        wired.SpeedupButton.OnClick.RemoveListener(ToggleSpeed);
        wired.EnergyButton.OnClick.RemoveListener(FillEnergy);
        wired.WinButton.OnClick.RemoveListener(Win);
        wired.DebugRestartButton.OnClick.RemoveListener(Restart);
        // A delegate built again from the same method and instance equals the one added, so no
        // copy has to be kept for the removal.
        wired.Cheats.TimeScaleToggled -= OnSpeedChanged;
        menu = null;
    }

    protected override void OnDestroy() => Dispose();

    private static void Click() => SoundManager.PlaySound(SoundId.UiButtonClick, force: true);

    private static void WriteSpeedText(Menu wired) =>
        wired.SpeedupButtonText.Content = wired.Cheats.IsAccelerated ? SpeedOnText : SpeedOffText;

    private void OnSpeedChanged()
    {
        if (menu is { } wired)
        {
            WriteSpeedText(wired);
        }
    }

    private void ToggleMenu()
    {
        Click();
        var debugMenu = Wired.DebugMenu;
        // Initialize hides the menu, so the first press opens it and the next closes it.
        debugMenu.SetActive(!debugMenu.ActiveSelf);
    }

    private void ToggleSpeed()
    {
        Click();
        // The label is not written here; OnSpeedChanged rewrites it when the cheat manager raises
        // TimeScaleToggled.
        Wired.Cheats.ToggleTimeScale();
    }

    private void FillEnergy()
    {
        var battle = Wired.Battle;
        // Checked before the click sound, so a press outside a running match is silent and changes
        // nothing.
        if (battle.MatchState != BattleMatchState.Running)
        {
            return;
        }

        Click();
        battle.Energy.Fill(playerSide);
    }

    private void Win()
    {
        var battle = Wired.Battle;
        if (battle.MatchState != BattleMatchState.Running)
        {
            return;
        }

        Click();
        Wired.Cheats.WinMatch();
    }

    private void Restart()
    {
        Click();

        // Loaded directly, with no launch request, the battle works out its launch mode itself.
        var runtime = GameObject.Runtime ?? throw new InvalidOperationException("BattleDebugView '" + Name + "' needs a running engine.");
        var scenes = runtime.Scenes;
        // The active scene is known by name but loaded by its position in the registered list:
        // with A, B, C registered and B active, the index becomes 1. The match is ordinal, so case
        // counts.
        var index = -1;
        var registered = scenes.RegisteredScenes;
        for (var i = 0; i < registered.Count; i++)
        {
            if (string.Equals(registered[i], scenes.ActiveSceneName, StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }

        scenes.LoadScene(index);
    }

    /// <summary>The battle and the menu's references, checked when the menu is initialized.</summary>
    private sealed record Menu(
        BattleContext Battle,
        CheatManager Cheats,
        GameObject DebugMenu,
        Button DebugButton,
        Button DebugRestartButton,
        Button SpeedupButton,
        Text SpeedupButtonText,
        Button EnergyButton,
        Button WinButton);
}
