using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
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
    private bool initialized;
    private bool acceptsCommands;
    private FrontlineTrenchCommands? frontlineCommands;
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

    public bool IsInitialized => initialized;

    /// <summary>Where the frontline button is, for the tutorial's pointer.</summary>
    public RectTransform? FrontlineAttackButtonTarget => FrontlineAttackButton?.GameObject.GetComponent<RectTransform>();

    /// <summary>The tutorial's gate of the frontline order.</summary>
    public void SetFrontlineCommandsEnabled(bool enabled)
    {
        if (!initialized || frontlineCommands is null)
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

    /// <summary>Runs once every component of the scene woke, so the battle is fully built.</summary>
    protected override void Start()
    {
        var context = BattleContext;

        // The engine switches off a battle that failed to wake; it has reported why, and the HUD has nothing to show.
        if (context is { Enabled: false })
        {
            return;
        }

        Validate(context);
        var battle = context!;
        var side = PlayerSide;
        acceptsCommands = battle.GetControlMode(side) == BattlePlayerControlMode.Human;
        MatchHud!.Initialize(battle, side, acceptsCommands);
        DeckView!.Initialize(battle, side, acceptsCommands);
        EnergyView!.Initialize(battle, side);
        SkillPanel!.Initialize(battle, side, acceptsCommands);
        DebugView!.Initialize(battle, side);

        if (battle.UsesFrontlineTrenchCommands(side))
        {
            frontlineCommands = battle.FrontlineCommands;
            frontlineCommandsEnabled = !battle.IsFirstBattleTutorial;
            frontlineCommands!.Changed += frontlineChanged;
            battle.MatchStateChanged += matchStateChanged;
            FrontlineAttackButton!.OnClick.AddListener(OrderFrontlineAttack);
        }

        FrontlineAttackButton?.GameObject.SetActive(frontlineCommands is not null);
        if (frontlineCommands is not null)
        {
            RefreshFrontline();
        }

        SettingsButton!.OnClick.AddListener(ToggleSettings);
        SoundSettingsButton!.OnClick.AddListener(ToggleSound);
        SurrenderButton!.OnClick.AddListener(Surrender);
        SettingsOptionsRoot!.SetActive(false);
        WriteSoundText();
        initialized = true;
    }

    protected override void OnDestroy()
    {
        if (!initialized)
        {
            return;
        }

        if (frontlineCommands is not null)
        {
            frontlineCommands.Changed -= frontlineChanged;
            BattleContext!.MatchStateChanged -= matchStateChanged;
            FrontlineAttackButton!.OnClick.RemoveListener(OrderFrontlineAttack);
        }

        SettingsButton!.OnClick.RemoveListener(ToggleSettings);
        SoundSettingsButton!.OnClick.RemoveListener(ToggleSound);
        SurrenderButton!.OnClick.RemoveListener(Surrender);
        DebugView!.Dispose();
        SkillPanel!.Dispose();
        EnergyView!.Dispose();
        DeckView!.Dispose();
        MatchHud!.Dispose();
        initialized = false;
    }

    private static void Click() => SoundManager.PlaySound(SoundId.UiButtonClick, force: true);

    private void Validate(BattleContext? context)
    {
        if (context is null || MatchHud is null || DeckView is null || EnergyView is null || SkillPanel is null || DebugView is null)
        {
            throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its battle context and all child views.");
        }

        if (context.UsesFrontlineTrenchCommands(PlayerSide) && (FrontlineAttackButton?.Image is null || FrontlineAttackText is null))
        {
            throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its frontline button, image and text.");
        }

        if (SettingsButton is null || SettingsOptionsRoot is null || SoundSettingsButton is null || SoundSettingsText is null || SurrenderButton is null)
        {
            throw new InvalidOperationException("BattleCanvasView '" + Name + "' requires its settings buttons, options root and sound text.");
        }
    }

    private void OrderFrontlineAttack()
    {
        // A refused order is silent: the button only sounds when units actually leave.
        if (frontlineCommandsEnabled && BattleContext!.TryOrderFrontlineAttack(PlayerSide))
        {
            Click();
        }
    }

    private void OnMatchStateChanged(BattleMatchState previous, BattleMatchState current) => RefreshFrontline();

    private void RefreshFrontline()
    {
        var commands = frontlineCommands;
        if (commands is null)
        {
            return;
        }

        // In the first battle the button appears with the side's first trench, and then stays.
        if (!BattleContext!.IsFirstBattleTutorial || commands.Frontline is not null)
        {
            frontlineButtonRevealed = true;
        }

        var button = FrontlineAttackButton!;
        button.GameObject.SetActive(frontlineButtonRevealed);
        FrontlineAttackText!.Content = FrontlineAttackLabel;
        button.Interactable = frontlineCommandsEnabled && commands.CanAttack && BattleContext.MatchState == BattleMatchState.Running;
    }

    private void ToggleSettings()
    {
        Click();
        SettingsOptionsRoot!.SetActive(!SettingsOptionsRoot.ActiveSelf);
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

        WriteSoundText();
    }

    private void Surrender()
    {
        // The battle refuses a bot side's surrender by throwing; on such a HUD the button is inert.
        if (!acceptsCommands)
        {
            return;
        }

        Click();
        SurrenderButton!.Interactable = false;
        BattleContext!.Surrender(PlayerSide);
    }

    private void WriteSoundText() => SoundSettingsText!.Content = SoundManager.SoundEnabled ? SoundOnText : SoundOffText;
}
