using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>The battle's debug menu: restart, speed x3, fill energy and win. Always shipped, like the cheat keys.</summary>
public sealed class BattleDebugView : Component
{
    public const string SpeedOnText = "x1 speed";
    public const string SpeedOffText = "x3 speed";

    private BattleContext? battleContext;
    private BattleSide playerSide;
    private bool initialized;

    /// <summary>Scene reference: the menu the debug button opens.</summary>
    public GameObject? DebugMenu { get; set; }

    public Button? DebugButton { get; set; }

    public Button? DebugRestartButton { get; set; }

    public Button? SpeedupButton { get; set; }

    public Text? SpeedupButtonText { get; set; }

    public Button? EnergyButton { get; set; }

    public Button? WinButton { get; set; }

    public void Initialize(BattleContext context, BattleSide side)
    {
        if (DebugMenu is null || DebugButton is null || DebugRestartButton is null || SpeedupButton is null
            || SpeedupButtonText is null || EnergyButton is null || WinButton is null)
        {
            throw new InvalidOperationException("BattleDebugView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        battleContext = context;
        playerSide = side;
        DebugButton.OnClick.AddListener(ToggleMenu);
        SpeedupButton.OnClick.AddListener(ToggleSpeed);
        EnergyButton.OnClick.AddListener(FillEnergy);
        WinButton.OnClick.AddListener(Win);
        DebugRestartButton.OnClick.AddListener(Restart);
        DebugMenu.SetActive(false);
        WriteSpeedText();
        initialized = true;
    }

    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        DebugButton!.OnClick.RemoveListener(ToggleMenu);
        SpeedupButton!.OnClick.RemoveListener(ToggleSpeed);
        EnergyButton!.OnClick.RemoveListener(FillEnergy);
        WinButton!.OnClick.RemoveListener(Win);
        DebugRestartButton!.OnClick.RemoveListener(Restart);
        initialized = false;
    }

    protected override void OnDestroy() => Dispose();

    private static void Click() => SoundManager.PlaySound(SoundId.UiButtonClick, force: true);

    private void ToggleMenu()
    {
        Click();
        DebugMenu!.SetActive(!DebugMenu.ActiveSelf);
    }

    private void ToggleSpeed()
    {
        Click();
        battleContext!.Cheats.ToggleTimeScale();
        WriteSpeedText();
    }

    private void FillEnergy()
    {
        if (battleContext!.MatchState != BattleMatchState.Running)
        {
            return;
        }

        Click();
        battleContext.Energy.Fill(playerSide);
    }

    private void Win()
    {
        if (battleContext!.MatchState != BattleMatchState.Running)
        {
            return;
        }

        Click();
        battleContext.Cheats.WinMatch();
    }

    private void Restart()
    {
        Click();

        // Loaded directly, with no launch request, the battle works out its launch mode itself.
        var scenes = GameObject.Runtime!.Scenes;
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

    private void WriteSpeedText() => SpeedupButtonText!.Content = battleContext!.Cheats.IsAccelerated ? SpeedOnText : SpeedOffText;
}
