using System.Globalization;
using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.Trenches;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// The widget above a trench: how many units hold it out of its capacity and, for the human side
/// that owns it, an Attack button (every occupant leaves forward) and a lock button (the side's
/// units pass the trench while it is locked). A side that orders its trenches through the HUD's
/// single frontline Attack button sees only the counter.
/// </summary>
/// <remarks>
/// Binds when it first starts, after every component woke, so the battle is registered by then. A
/// canvas whose trench the map disabled never starts and so never binds. The buttons are shown only
/// to the owner, so the trench's refusal of orders from another side cannot be reached from here.
/// </remarks>
public sealed class TrenchCanvasView : Component
{
    private readonly Action attackClicked;
    private readonly Action lockClicked;
    private BattleContext? battleContext;
    private Bound? bound;
    private bool acceptsPlayerCommands;
    private bool commandsEnabled;
    private bool subscribedToTrench;
    private bool listening;

    public TrenchCanvasView()
    {
        attackClicked = HandleAttackClicked;
        lockClicked = HandleLockUnlockClicked;
    }

    /// <summary>Raised after the Attack button sent the trench's occupants out.</summary>
    public event Action<TrenchActor>? AttackOrdered;

    /// <summary>Scene reference: the battle the canvas follows and gives orders in; handed down by the map spawner.</summary>
    public BattleContext? Battle { get; set; }

    /// <summary>Scene reference: the trench this canvas describes.</summary>
    public TrenchActor? Trench { get; set; }

    /// <summary>Scene reference: reads "occupants/capacity".</summary>
    public Text? UnitsCounterText { get; set; }

    /// <summary>Scene reference: the rectangle holding the counter.</summary>
    public RectTransform? UnitsCounterHolder { get; set; }

    public Button? AttackButton { get; set; }

    /// <summary>Scene reference: its target image shows whether the trench is locked.</summary>
    public Button? LockUnlockButton { get; set; }

    public Sprite? UnlockedButtonSprite { get; set; }

    public Sprite? LockedButtonSprite { get; set; }

    /// <summary>Scene data: the side this canvas gives orders for.</summary>
    public BattleSide PlayerSide { get; set; }

    /// <summary>Where the Attack button sits, for pointers that show it.</summary>
    public RectTransform? AttackButtonTarget => AttackButton?.GetComponent<RectTransform>();

    public RectTransform? LockUnlockButtonTarget => LockUnlockButton?.GetComponent<RectTransform>();

    /// <summary>The tutorial's gate; it starts open exactly when the side is human-controlled.</summary>
    public bool CommandsEnabled => commandsEnabled;

    private Bound Wired => bound ?? throw new InvalidOperationException("TrenchCanvasView '" + Name + "' is not bound yet.");

    /// <summary>Opens or closes the tutorial's gate of both buttons.</summary>
    public void SetCommandsEnabled(bool enabled)
    {
        if (bound is not { } wired)
        {
            throw new InvalidOperationException("TrenchCanvasView '" + Name + "' must be initialized before changing command state.");
        }

        commandsEnabled = enabled;
        Refresh(wired);
    }

    protected override void Start()
    {
        if (Trench is not { } trench || UnitsCounterText is not { } counterText || UnitsCounterHolder is null
            || AttackButton is not { } attackButton || LockUnlockButton is not { } lockUnlockButton
            || UnlockedButtonSprite is not { } unlockedSprite || LockedButtonSprite is not { } lockedSprite
            || lockUnlockButton.Image is not { } lockImage)
        {
            throw new InvalidOperationException("TrenchCanvasView '" + Name + "' requires lock/unlock button references.");
        }

        battleContext = Battle is { IsDestroyed: false } battle
            ? battle
            : throw new InvalidOperationException("TrenchCanvasView '" + Name + "' requires an active battle.");
        acceptsPlayerCommands = battleContext.GetControlMode(PlayerSide) == BattlePlayerControlMode.Human;
        commandsEnabled = acceptsPlayerCommands;

        trench.OccupancyChanged += HandleOccupancyChanged;
        trench.OwnerChanged += HandleOwnerChanged;
        trench.SkipModeChanged += HandleSkipModeChanged;
        subscribedToTrench = true;
        battleContext.MatchStateChanged += HandleMatchStateChanged;
        attackButton.OnClick.AddListener(attackClicked);
        lockUnlockButton.OnClick.AddListener(lockClicked);
        listening = true;
        var wired = new Bound(battleContext, trench, counterText, attackButton, lockUnlockButton, lockImage, unlockedSprite, lockedSprite);
        bound = wired;
        Refresh(wired);
    }

    /// <summary>Events are not followed while the canvas is hidden, so it catches up when it shows again.</summary>
    protected override void OnEnable()
    {
        if (bound is { } wired)
        {
            Refresh(wired);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedToTrench && Trench is { } trench)
        {
            trench.OccupancyChanged -= HandleOccupancyChanged;
            trench.OwnerChanged -= HandleOwnerChanged;
            trench.SkipModeChanged -= HandleSkipModeChanged;
        }

        if (battleContext is { } battle)
        {
            battle.MatchStateChanged -= HandleMatchStateChanged;
        }

        if (listening)
        {
            AttackButton?.OnClick.RemoveListener(attackClicked);
            LockUnlockButton?.OnClick.RemoveListener(lockClicked);
        }
    }

    private void Refresh(Bound wired)
    {
        var trench = wired.Trench;
        var battle = wired.Battle;
        wired.UnitsCounterText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", trench.OccupantCount, trench.Capacity);

        // Neutral trenches belong to nobody, so they never show orders.
        var showCommands = trench.IsOwnedBy(PlayerSide) && acceptsPlayerCommands && !battle.UsesFrontlineTrenchCommands(PlayerSide);
        var canOrder = showCommands && commandsEnabled && battle.MatchState == BattleMatchState.Running;

        var attack = wired.AttackButton;
        attack.GameObject.SetActive(showCommands);
        attack.Interactable = canOrder && trench.OccupantCount > 0;

        var lockUnlock = wired.LockUnlockButton;
        lockUnlock.GameObject.SetActive(showCommands);
        lockUnlock.Interactable = canOrder;
        wired.LockUnlockImage.Sprite = trench.IsSkipModeEnabled ? wired.LockedSprite : wired.UnlockedSprite;
    }

    private void HandleAttackClicked()
    {
        SoundManager.PlaySound(SoundId.UiButtonClick, force: true);
        var trench = Wired.Trench;
        trench.ReleaseAllForAttack(PlayerSide);
        AttackOrdered?.Invoke(trench);
    }

    private void HandleLockUnlockClicked()
    {
        SoundManager.PlaySound(SoundId.UiButtonClick, force: true);
        var trench = Wired.Trench;
        trench.SetSkipMode(PlayerSide, !trench.IsSkipModeEnabled);
    }

    private void RefreshWhileShown()
    {
        if (IsActiveAndEnabled && bound is { } wired)
        {
            Refresh(wired);
        }
    }

    private void HandleOccupancyChanged(TrenchActor trench, int count) => RefreshWhileShown();

    private void HandleOwnerChanged(TrenchActor trench, TrenchOwner previous, TrenchOwner current) => RefreshWhileShown();

    private void HandleSkipModeChanged(TrenchActor trench, bool enabled) => RefreshWhileShown();

    private void HandleMatchStateChanged(BattleMatchState previous, BattleMatchState current) => RefreshWhileShown();

    /// <summary>The battle and the canvas's references, checked when it binds.</summary>
    private sealed record Bound(
        BattleContext Battle,
        TrenchActor Trench,
        Text UnitsCounterText,
        Button AttackButton,
        Button LockUnlockButton,
        Image LockUnlockImage,
        Sprite UnlockedSprite,
        Sprite LockedSprite);
}
