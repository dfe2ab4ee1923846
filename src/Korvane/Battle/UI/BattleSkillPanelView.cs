using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.UI;

/// <summary>
/// The HUD's skill bar. Battles have no skills yet, so every side's loadout is empty and the panel
/// holds no buttons; it keeps the contract the HUD root and the tutorial use: initialisation,
/// the tutorial's gate and visibility, and disposal.
/// </summary>
public sealed class BattleSkillPanelView : Component
{
    public const float DefaultSkillButtonSpacing = 220f;

    private BattleContext? battleContext;
    private BattleSide playerSide;
    private bool acceptsCommands;
    private bool commandsEnabled;
    private bool panelVisible;
    private bool initialized;

    /// <summary>Scene reference: the camera that looks at the battlefield, for turning drag points into ground points.</summary>
    public Camera? BattleCamera { get; set; }

    /// <summary>Space between skill buttons, in the panel's UI units.</summary>
    public float SkillButtonSpacing { get; set; } = DefaultSkillButtonSpacing;

    public bool IsInitialized => initialized;

    /// <summary>The battle the panel was initialised with, until it is disposed.</summary>
    public BattleContext? BattleContext => battleContext;

    public BattleSide PlayerSide => playerSide;

    public bool AcceptsCommands => acceptsCommands;

    /// <summary>The first-battle tutorial's gate of the skills.</summary>
    public bool CommandsEnabled => commandsEnabled;

    public bool IsVisible => panelVisible;

    public void Initialize(BattleContext context, BattleSide side, bool acceptsCommands)
    {
        if (BattleCamera is null)
        {
            throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        battleContext = context;
        playerSide = side;
        this.acceptsCommands = acceptsCommands;
        commandsEnabled = acceptsCommands;
        panelVisible = acceptsCommands;
        initialized = true;
    }

    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        battleContext = null;
        initialized = false;
    }

    public void SetCommandsEnabled(bool enabled)
    {
        RequireInitialized();
        commandsEnabled = enabled;
    }

    public void SetVisible(bool visible)
    {
        RequireInitialized();
        panelVisible = visible;
    }

    private void RequireInitialized()
    {
        if (!initialized)
        {
            throw new InvalidOperationException("BattleSkillPanelView '" + Name + "' must be initialized before tutorial control.");
        }
    }
}
