using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Trenches;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// The classic battle's HUD root for one side: it starts its child views once the battle is
/// built, owns the frontline Attack button when the side commands its trenches through it, and
/// the small settings menu with the sound switch and the surrender button.
/// </summary>
public sealed class BattleCanvasView : Component
{
    public const string SoundOnText = "Sound On";
    public const string SoundOffText = "Sound Off";
    public const string FrontlineAttackLabel = "Attack";

    private readonly Action frontlineChanged;
    private readonly Action<BattleMatchState, BattleMatchState> matchStateChanged;
    private Wiring? parts;
    private bool acceptsCommands;
    private Frontline? frontline;
    private bool frontlineCommandsEnabled;
    private bool frontlineButtonRevealed;

    public BattleCanvasView()
    {
        frontlineChanged = RefreshFrontline;
        matchStateChanged = OnMatchStateChanged;
    }

    /// <summary>Scene reference.</summary>
    public BattleContext? BattleContext { get; set; }

    /// <summary>Scene data: the side this HUD shows and controls.</summary>
    public BattleSide PlayerSide { get; set; } = BattleSide.LeftPlayer;

    public BattleMatchHudView? MatchHud { get; set; }

    public BattleDeckView? DeckView { get; set; }

    public BattleEnergyView? EnergyView { get; set; }

    public BattleSkillPanelView? SkillPanel { get; set; }

    public BattleDebugView? DebugView { get; set; }

    public Button? FrontlineAttackButton { get; set; }

    public Text? FrontlineAttackText { get; set; }

    public Button? SettingsButton { get; set; }

    /// <summary>Scene reference: the options the settings button opens.</summary>
    public GameObject? SettingsOptionsRoot { get; set; }

    public Button? SoundSettingsButton { get; set; }

    public Text? SoundSettingsText { get; set; }

    public Button? SurrenderButton { get; set; }

    public bool IsInitialized => parts is not null;

    /// <summary>Where the frontline button is, for the tutorial's pointer.</summary>
    public RectTransform? FrontlineAttackButtonTarget => FrontlineAttackButton?.GameObject.GetComponent<RectTransform>();

    /// <summary>Whether the tutorial's gate lets the frontline order through.</summary>
    public bool FrontlineCommandsEnabled => frontlineCommandsEnabled;

    /// <summary>The tutorial's gate of the frontline order.</summary>
    public void SetFrontlineCommandsEnabled(bool enabled)
    {
        if (parts is null || frontline is null)
        {
            throw new InvalidOperationException("Frontline commands must be initialized before changing input state.");
        }

        frontlineCommandsEnabled = enabled;
        RefreshFrontline();
    }

    public bool TryGetCardTarget(UnitDeploymentCardConfig? card, out RectTransform? target)
    {
        target = null;
        return DeckView is { } deck && deck.TryGetCardTarget(card, out target);
    }

    /// <summary>Where the skill's button is, for the tutorial's pointer; true while it is shown.</summary>
    public bool TryGetSkillTarget(ArtillerySkillConfig? skill, out RectTransform? target)
    {
        target = null;
        return SkillPanel is { } panel && panel.TryGetSkillTarget(skill, out target);
    }

    /// <summary>Runs once every component of the scene woke, so the battle is fully built.</summary>
    protected override void Start()
    {
        var context = BattleContext;

        // The engine switches off a battle that failed to wake; it has reported why, and the HUD has nothing to show.
        if (context is { Enabled: false })
        {
            return;
        }

        var (wired, line) = Validate(context);
        var battle = wired.Battle;
        var side = PlayerSide;
        acceptsCommands = battle.GetControlMode(side) == BattlePlayerControlMode.Human;
        wired.MatchHud.Initialize(battle, side, acceptsCommands);
        wired.DeckView.Initialize(battle, side, acceptsCommands);
        wired.EnergyView.Initialize(battle, side);
        wired.SkillPanel.Initialize(battle, side, acceptsCommands);
        wired.DebugView.Initialize(battle, side);

        if (line is not null)
        {
            frontline = line;
            frontlineCommandsEnabled = !battle.IsFirstBattleTutorial;
            line.Commands.Changed += frontlineChanged;
            battle.MatchStateChanged += matchStateChanged;
            line.Button.OnClick.AddListener(OrderFrontlineAttack);
        }

        FrontlineAttackButton?.GameObject.SetActive(frontline is not null);
        if (frontline is not null)
        {
            RefreshFrontline();
        }

        wired.SettingsButton.OnClick.AddListener(ToggleSettings);
        wired.SoundSettingsButton.OnClick.AddListener(ToggleSound);
        wired.SurrenderButton.OnClick.AddListener(Surrender);

        // A bot side cannot give up: its button shows greyed, and the click is refused as well.
        wired.SurrenderButton.Interactable = acceptsCommands;
        wired.SettingsOptionsRoot.SetActive(false);
        WriteSoundText(wired.SoundSettingsText);
        parts = wired;
    }

    protected override void OnDestroy()
    {
        if (parts is not { } wired)
        {
            return;
        }

        if (frontline is { } line)
        {
            line.Commands.Changed -= frontlineChanged;
            wired.Battle.MatchStateChanged -= matchStateChanged;
            line.Button.OnClick.RemoveListener(OrderFrontlineAttack);
        }

        wired.SettingsButton.OnClick.RemoveListener(ToggleSettings);
        wired.SoundSettingsButton.OnClick.RemoveListener(ToggleSound);
        wired.SurrenderButton.OnClick.RemoveListener(Surrender);
        wired.DebugView.Dispose();
        wired.SkillPanel.Dispose();
        wired.EnergyView.Dispose();
        wired.DeckView.Dispose();
        wired.MatchHud.Dispose();
        parts = null;
    }

    private static void Click() => SoundManager.PlaySound(SoundId.UiButtonClick, force: true);

    private static void WriteSoundText(Text text) => text.Content = SoundManager.SoundEnabled ? SoundOnText : SoundOffText;

    private (Wiring Parts, Frontline? Frontline) Validate(BattleContext? context)
    {
        if (context is null || MatchHud is not { } matchHud || DeckView is not { } deck || EnergyView is not { } energy
            || SkillPanel is not { } skills || DebugView is not { } debug)
        {
            throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its battle context and all child views.");
        }

        Frontline? line = null;
        if (context.FrontlineCommands is { } commands && commands.Side == PlayerSide)
        {
            if (FrontlineAttackButton is not { Image: not null } button || FrontlineAttackText is not { } text)
            {
                throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its frontline button, image and text.");
            }

            line = new Frontline(context, commands, button, text);
        }

        if (SettingsButton is not { } settings || SettingsOptionsRoot is not { } options || SoundSettingsButton is not { } sound
            || SoundSettingsText is not { } soundText || SurrenderButton is not { } surrender)
        {
            throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its settings buttons, options root and sound text.");
        }

        return (new Wiring(context, matchHud, deck, energy, skills, debug, settings, options, sound, soundText, surrender), line);
    }

    private void OrderFrontlineAttack()
    {
        // A refused order is silent: the button only sounds when units actually leave.
        if (frontlineCommandsEnabled && frontline is { } line && line.Battle.TryOrderFrontlineAttack(PlayerSide))
        {
            Click();
        }
    }

    private Wiring Parts => parts ?? throw new InvalidOperationException("BattleCanvasView '" + Name + "' has not started.");

    private void OnMatchStateChanged(BattleMatchState previous, BattleMatchState current) => RefreshFrontline();

    private void RefreshFrontline()
    {
        if (frontline is not { } line)
        {
            return;
        }

        // In the first battle the button appears with the side's first trench, and then stays.
        if (!line.Battle.IsFirstBattleTutorial || line.Commands.Frontline is not null)
        {
            frontlineButtonRevealed = true;
        }

        line.Button.GameObject.SetActive(frontlineButtonRevealed);
        line.Text.Content = FrontlineAttackLabel;
        line.Button.Interactable = frontlineCommandsEnabled && line.Commands.CanAttack && line.Battle.MatchState == BattleMatchState.Running;
    }

    private void ToggleSettings()
    {
        Click();
        var options = Parts.SettingsOptionsRoot;
        options.SetActive(!options.ActiveSelf);
    }

    private void ToggleSound()
    {
        // The click is heard either way: before switching off, after switching on.
        if (SoundManager.SoundEnabled)
        {
            Click();
            SoundManager.SetSoundEnabled(false);
        }
        else
        {
            SoundManager.SetSoundEnabled(true);
            Click();
        }

        WriteSoundText(Parts.SoundSettingsText);
    }

    private void Surrender()
    {
        // The battle refuses a bot side's surrender by throwing; on such a HUD the button is inert.
        if (!acceptsCommands)
        {
            return;
        }

        Click();
        var wired = Parts;
        wired.SurrenderButton.Interactable = false;
        wired.Battle.Surrender(PlayerSide);
    }

    /// <summary>The references checked at start, so nothing later rereads the settable ones.</summary>
    private sealed record Wiring(
        BattleContext Battle,
        BattleMatchHudView MatchHud,
        BattleDeckView DeckView,
        BattleEnergyView EnergyView,
        BattleSkillPanelView SkillPanel,
        BattleDebugView DebugView,
        Button SettingsButton,
        GameObject SettingsOptionsRoot,
        Button SoundSettingsButton,
        Text SoundSettingsText,
        Button SurrenderButton);

    /// <summary>Present only when this side orders its trenches through the HUD's one button.</summary>
    private sealed record Frontline(BattleContext Battle, FrontlineTrenchCommands Commands, Button Button, Text Text);
}
