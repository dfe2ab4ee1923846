using System.Numerics;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// The HUD's skill bar: one button per skill of the side's loadout, running leftwards from the
/// first one, and the one targeting circle they share. It follows the tutorial's gate and
/// visibility, rebuilds its buttons when the side's loadout changes and drops a drag in progress
/// whenever the match stops running.
/// </summary>
public sealed class BattleSkillPanelView : Component
{
    public const float DefaultSkillButtonSpacing = 220f;

    private readonly Action<BattleSide> loadoutChanged;
    private readonly Action<BattleMatchState, BattleMatchState> matchStateChanged;
    private readonly List<SkillButtonView> skillButtons = new();
    private Wiring? wiring;
    private BattleSide playerSide;
    private bool acceptsCommands;
    private bool commandsEnabled;
    private bool panelVisible;

    public BattleSkillPanelView()
    {
        loadoutChanged = OnLoadoutChanged;
        matchStateChanged = OnMatchStateChanged;
    }

    /// <summary>Scene reference: the camera that looks at the battlefield, for turning drag points into ground points.</summary>
    public Camera? BattleCamera { get; set; }

    /// <summary>Scene reference: builds one skill button; its root's anchored position is the first button's.</summary>
    public ObjectTemplate? SkillButtonTemplate { get; set; }

    public ArtilleryTargetingView? ArtilleryTargetingView { get; set; }

    /// <summary>Space between skill buttons, in the panel's UI units.</summary>
    public float SkillButtonSpacing { get; set; } = DefaultSkillButtonSpacing;

    public bool IsInitialized => wiring is not null;

    /// <summary>The battle the panel was initialised with, until it is disposed.</summary>
    public BattleContext? BattleContext => wiring?.Battle;

    public BattleSide PlayerSide => playerSide;

    public bool AcceptsCommands => acceptsCommands;

    /// <summary>The first-battle tutorial's gate of the skills.</summary>
    public bool CommandsEnabled => commandsEnabled;

    public bool IsVisible => panelVisible;

    /// <summary>The buttons in loadout order, right to left on screen.</summary>
    public IReadOnlyList<SkillButtonView> SkillButtons => skillButtons;

    public void Initialize(BattleContext context, BattleSide side, bool acceptsCommands)
    {
        if (BattleCamera is not { } camera || SkillButtonTemplate is not { } template || ArtilleryTargetingView is not { } targeting)
        {
            throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        var cameraController = context.BattlefieldCamera
            ?? throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' requires the battle's camera controller.");
        var wired = new Wiring(context, context.Skills, template, targeting);
        playerSide = side;
        this.acceptsCommands = acceptsCommands;
        commandsEnabled = acceptsCommands;
        panelVisible = acceptsCommands;
        targeting.Initialize(camera, cameraController, wired.Skills);
        wiring = wired;
        if (acceptsCommands)
        {
            RebuildButtons(wired);
        }

        wired.Skills.LoadoutChanged += loadoutChanged;
        context.MatchStateChanged += matchStateChanged;
    }

    public void Dispose()
    {
        if (wiring is not { } wired)
        {
            return;
        }

        wired.Skills.LoadoutChanged -= loadoutChanged;
        wired.Battle.MatchStateChanged -= matchStateChanged;
        CancelDrag(wired);
        DestroyButtons();
        wiring = null;
    }

    public void SetCommandsEnabled(bool enabled)
    {
        var wired = RequireInitialized();
        commandsEnabled = enabled;
        if (!enabled)
        {
            CancelDrag(wired);
        }

        foreach (var button in skillButtons)
        {
            button.SetCommandsEnabled(acceptsCommands && commandsEnabled);
        }
    }

    public void SetVisible(bool visible)
    {
        var wired = RequireInitialized();
        panelVisible = visible;
        if (!visible)
        {
            CancelDrag(wired);
        }

        foreach (var button in skillButtons)
        {
            button.GameObject.SetActive(visible);
        }
    }

    /// <summary>The first button of <paramref name="skill"/>, for the tutorial's pointer; true while it is shown.</summary>
    public bool TryGetSkillTarget(ArtillerySkillConfig? skill, out RectTransform? target)
    {
        target = null;
        if (skill is null || wiring is null)
        {
            return false;
        }

        foreach (var button in skillButtons)
        {
            if (ReferenceEquals(button.Skill, skill))
            {
                target = button.RectTransform;
                return button.GameObject.ActiveInHierarchy;
            }
        }

        return false;
    }

    protected override void Update()
    {
        foreach (var button in skillButtons)
        {
            button.Refresh();
        }
    }

    private void RebuildButtons(Wiring wired)
    {
        CancelDrag(wired);
        DestroyButtons();
        var loadout = wired.Skills.GetLoadout(playerSide);
        for (var i = 0; i < loadout.Count; i++)
        {
            var skill = loadout[i];
            var buttonObject = wired.Template.Instantiate(Transform);
            buttonObject.Name = "SkillButton_" + skill.Id;
            var rect = buttonObject.RequireComponent<RectTransform>();
            rect.AnchoredPosition -= new Vector2(SkillButtonSpacing * i, 0f);
            var button = buttonObject.GetComponent<SkillButtonView>()
                ?? throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' requires a skill button on its template's root.");
            button.Configure(skill, playerSide, wired.Battle, wired.Targeting, acceptsCommands && commandsEnabled);
            buttonObject.SetActive(panelVisible);
            skillButtons.Add(button);
        }
    }

    private void DestroyButtons()
    {
        // When the scene unloads the buttons are already going with the canvas.
        foreach (var button in skillButtons)
        {
            if (!button.GameObject.IsDestroying)
            {
                button.GameObject.SetActive(false);
                GameObject.Destroy(button.GameObject);
            }
        }

        skillButtons.Clear();
    }

    private void CancelDrag(Wiring wired)
    {
        foreach (var button in skillButtons)
        {
            button.EndDrag();
        }

        wired.Targeting.Cancel();
    }

    private void OnLoadoutChanged(BattleSide side)
    {
        if (side == playerSide && acceptsCommands && wiring is { } wired)
        {
            RebuildButtons(wired);
        }
    }

    private void OnMatchStateChanged(BattleMatchState previous, BattleMatchState current)
    {
        if (current != BattleMatchState.Running && wiring is { } wired)
        {
            CancelDrag(wired);
        }
    }

    private Wiring RequireInitialized() =>
        wiring ?? throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' must be initialized before tutorial control.");

    /// <summary>The references checked at initialisation.</summary>
    private sealed record Wiring(BattleContext Battle, BattleSkillSystem Skills, ObjectTemplate Template, ArtilleryTargetingView Targeting);
}
