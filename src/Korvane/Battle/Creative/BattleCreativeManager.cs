using Korvane.Battle.Deck;
using Korvane.Battle.Runtime;
using Korvane.Battle.Skills;
using Korvane.Battle.Spawning;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Creative;

/// <summary>
/// Keys for staging and recording battle footage, always on in classic battles: H hides the HUD,
/// B greys the background, K and L cast two chosen skills at the pointer and the number keys (main
/// row or keypad) drop chosen squads at the spawn for free, for the opponent while the right
/// mouse button is held. A setting scales every unit's attack range, and a switch stops the bots
/// from playing unit cards. The battle initialises it, ticks it every frame and disposes of it.
/// </summary>
public sealed class BattleCreativeManager : Component
{
    public const int MaximumSquadShortcuts = 10;

    /// <summary>Index i spawns squad entry i: keys 1 to 9, then 0 for the tenth.</summary>
    public static readonly IReadOnlyList<Key> NumberKeys = new[]
    {
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0,
    };

    public static readonly IReadOnlyList<Key> KeypadKeys = new[]
    {
        Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5, Key.Keypad6, Key.Keypad7, Key.Keypad8, Key.Keypad9, Key.Keypad0,
    };

    private const string TypeName = "BattleCreativeManager";

    private UnitDeploymentSystem? spawning;
    private BattleSkillSystem? skills;
    private BattleCombatRuntime? combatRuntime;
    private bool[] originalUiActiveStates = Array.Empty<bool>();
    private SpriteRenderer[] backgroundRenderers = Array.Empty<SpriteRenderer>();
    private Engine.UI.Sprite?[] originalBackgroundSprites = Array.Empty<Engine.UI.Sprite?>();
    private bool initialized;
    private float appliedUnitAttackRangeMultiplier;
    private bool uiHidden;
    private bool grayscaleEnabled;

    /// <summary>Scene data: the squad of each number key, entry i on key i + 1 (the tenth on key 0); 1 to 10 entries.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> CreativeSquadsByNumber { get; set; } = Array.Empty<UnitDeploymentCardConfig?>();

    /// <summary>Scene data: the side of spawned squads and cast skills.</summary>
    public BattleSide SpawnSide { get; set; } = BattleSide.LeftPlayer;

    /// <summary>Scene data: card level of spawned squads, kept within the card's levels.</summary>
    public int CardLevel { get; set; } = 1;

    /// <summary>Scene data: while set, bot sides play no unit cards.</summary>
    public bool DisableBotSpawning { get; set; }

    /// <summary>Scene data: multiplies every unit's attack range; a change takes effect at the next frame.</summary>
    public float UnitAttackRangeMultiplier { get; set; } = 1f;

    public Key FirstSkillKey { get; set; } = Key.K;

    /// <summary>Scene reference (required): cast by <see cref="FirstSkillKey"/>.</summary>
    public ArtillerySkillConfig? FirstCreativeSkill { get; set; }

    public Key SecondSkillKey { get; set; } = Key.L;

    /// <summary>Scene reference (required, not the first skill): cast by <see cref="SecondSkillKey"/>.</summary>
    public ArtillerySkillConfig? SecondCreativeSkill { get; set; }

    /// <summary>Scene data: card level of cast skills, kept within the skill's levels.</summary>
    public int SkillCardLevel { get; set; } = 1;

    /// <summary>Scene reference (required): the camera through which the pointer is projected onto the field.</summary>
    public Camera? BattleCamera { get; set; }

    public Key ToggleUiKey { get; set; } = Key.H;

    public bool StartWithHiddenUi { get; set; }

    /// <summary>Scene references (at least one): the HUD roots the UI key switches.</summary>
    public IReadOnlyList<GameObject?> UiRoots { get; set; } = Array.Empty<GameObject?>();

    public Key ToggleGrayscaleKey { get; set; } = Key.B;

    public bool StartWithGrayscaleBackground { get; set; }

    /// <summary>Scene reference (required): the root whose sprites, children and inactive ones included, are the background.</summary>
    public GameObject? GrayscaleBackgroundRoot { get; set; }

    /// <summary>Scene reference (required): draws a background sprite in grey.</summary>
    public GrayscaleSpriteMaterial? GrayscaleBackgroundMaterial { get; set; }

    public bool IsUiHidden => uiHidden;

    public bool IsGrayscaleEnabled => grayscaleEnabled;

    public bool IsInitialized => initialized;

    private EngineRuntime Engine =>
        GameObject.Runtime ?? throw new InvalidOperationException(TypeName + " needs a running engine.");

    /// <summary>Called once, after the classic runtime is built, with its deployment and skill systems and the combat runtime.</summary>
    public void Initialize(UnitDeploymentSystem spawningSystem, BattleSkillSystem skillSystem, BattleCombatRuntime combatRuntimeSystem)
    {
        if (initialized)
        {
            throw new InvalidOperationException(TypeName + " is already initialized.");
        }

        ArgumentNullException.ThrowIfNull(spawningSystem);
        ArgumentNullException.ThrowIfNull(skillSystem);
        ArgumentNullException.ThrowIfNull(combatRuntimeSystem);
        ValidateConfiguration();
        var roots = UiRoots;
        var states = new bool[roots.Count];
        for (var i = 0; i < roots.Count; i++)
        {
            states[i] = roots[i]!.ActiveSelf;
        }

        var renderers = GrayscaleBackgroundRoot!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray();
        ValidateBackground(renderers);

        spawning = spawningSystem;
        skills = skillSystem;
        combatRuntime = combatRuntimeSystem;
        originalUiActiveStates = states;
        backgroundRenderers = renderers;
        originalBackgroundSprites = renderers.Select(renderer => renderer.Sprite).ToArray();
        initialized = true;
        ApplyUnitAttackRangeMultiplier();
        if (StartWithHiddenUi)
        {
            SetUiHidden(true);
        }

        if (StartWithGrayscaleBackground)
        {
            SetGrayscaleEnabled(true);
        }
    }

    /// <summary>
    /// Every frame, before the match logic. The HUD and background toggles work in any match
    /// state; skills and squads only while <paramref name="battleIsRunning"/>. At most one cast or
    /// spawn a frame: the first skill, else the second, else the first squad whose key went down.
    /// </summary>
    public void Tick(bool battleIsRunning)
    {
        if (!initialized)
        {
            throw new InvalidOperationException(TypeName + " is not initialized.");
        }

        ApplyUnitAttackRangeMultiplier();
        var input = Engine.Input;
        if (input.IsKeyPressed(ToggleUiKey))
        {
            SetUiHidden(!uiHidden);
        }

        if (input.IsKeyPressed(ToggleGrayscaleKey))
        {
            SetGrayscaleEnabled(!grayscaleEnabled);
        }

        if (!battleIsRunning)
        {
            return;
        }

        if (input.IsKeyPressed(FirstSkillKey))
        {
            ActivateSkill(input, FirstCreativeSkill!);
            return;
        }

        if (input.IsKeyPressed(SecondSkillKey))
        {
            ActivateSkill(input, SecondCreativeSkill!);
            return;
        }

        var squads = CreativeSquadsByNumber;
        for (var i = 0; i < squads.Count; i++)
        {
            if (input.IsKeyPressed(NumberKeys[i]) || input.IsKeyPressed(KeypadKeys[i]))
            {
                SpawnSquad(input, squads[i]!);
                return;
            }
        }
    }

    /// <summary>Forgets the battle's systems; the HUD and background stay as they are, since the scene is being left.</summary>
    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        spawning = null;
        skills = null;
        combatRuntime = null;
        initialized = false;
        appliedUnitAttackRangeMultiplier = 0f;
        uiHidden = false;
        grayscaleEnabled = false;
    }

    private void ValidateConfiguration()
    {
        if (!(UnitAttackRangeMultiplier > 0f))
        {
            throw new InvalidOperationException(TypeName + " requires a positive unit attack range multiplier.");
        }

        var squads = CreativeSquadsByNumber;
        if (squads is null || squads.Count == 0 || squads.Count > MaximumSquadShortcuts)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} requires from 1 to {1} squad cards.", TypeName, MaximumSquadShortcuts));
        }

        for (var i = 0; i < squads.Count; i++)
        {
            if (squads[i] is null)
            {
                throw new InvalidOperationException($"Creative squad shortcut at index {i} requires a card config.");
            }
        }

        if (FirstCreativeSkill is null || SecondCreativeSkill is null || BattleCamera is null || ReferenceEquals(FirstCreativeSkill, SecondCreativeSkill))
        {
            throw new InvalidOperationException(TypeName + " requires two different creative skills and the battle camera.");
        }

        var roots = UiRoots;
        if (roots is null || roots.Count == 0)
        {
            throw new InvalidOperationException(TypeName + " requires UI roots.");
        }

        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] is null)
            {
                throw new InvalidOperationException($"Creative UI root at index {i} is null.");
            }
        }

        if (GrayscaleBackgroundRoot is null || GrayscaleBackgroundMaterial is null)
        {
            throw new InvalidOperationException(TypeName + " requires a background root and grayscale material.");
        }
    }

    private void ValidateBackground(SpriteRenderer[] renderers)
    {
        if (renderers.Length == 0)
        {
            throw new InvalidOperationException(TypeName + " grayscale background root '" + GrayscaleBackgroundRoot!.Name + "' has no sprite renderer.");
        }

        foreach (var renderer in renderers)
        {
            if (renderer.Sprite is not { } sprite)
            {
                throw new InvalidOperationException("Background renderer '" + renderer.Name + "' requires a sprite.");
            }

            // Found here rather than at the first toggle, in the middle of a recording.
            if (!GrayscaleSpriteMaterial.CanDraw(sprite))
            {
                throw new InvalidOperationException("Background renderer '" + renderer.Name + "' has a sprite the grayscale material cannot draw.");
            }
        }
    }

    private void ApplyUnitAttackRangeMultiplier()
    {
        var multiplier = UnitAttackRangeMultiplier;
        if (!FloatEquality.Approximately(multiplier, appliedUnitAttackRangeMultiplier))
        {
            combatRuntime!.SetUnitAttackRangeMultiplier(multiplier);
            appliedUnitAttackRangeMultiplier = multiplier;
        }
    }

    /// <summary>Roots that were inactive when the tool started stay inactive when the HUD is shown again.</summary>
    private void SetUiHidden(bool hidden)
    {
        uiHidden = hidden;
        var roots = UiRoots;
        for (var i = 0; i < roots.Count && i < originalUiActiveStates.Length; i++)
        {
            roots[i]!.SetActive(!hidden && originalUiActiveStates[i]);
        }
    }

    /// <summary>
    /// Swaps each background sprite for its grey look and back. The backdrop's cached picture keys
    /// on the sprites it shows, so it is drawn again at the next frame.
    /// </summary>
    private void SetGrayscaleEnabled(bool enabled)
    {
        grayscaleEnabled = enabled;
        var material = GrayscaleBackgroundMaterial!;
        for (var i = 0; i < backgroundRenderers.Length; i++)
        {
            var renderer = backgroundRenderers[i];
            if (enabled)
            {
                if (renderer.Sprite is { } sprite)
                {
                    renderer.Sprite = material.Apply(sprite);
                }
            }
            else
            {
                renderer.Sprite = originalBackgroundSprites[i];
            }
        }
    }

    private void ActivateSkill(IInputSource input, ArtillerySkillConfig skill)
    {
        var level = Math.Clamp(SkillCardLevel, 1, Math.Max(1, skill.Progression.MaximumCardLevel));
        var system = skills!;
        var area = system.TargetArea;

        // A pointer above the horizon has no ground under it: nothing to cast at this frame.
        var ray = BattleCamera!.ScreenPointToRay(input.MousePosition);
        if (!WorldPlane.Horizontal(area.Height).TryIntersect(ray, out var hit))
        {
            return;
        }

        system.TryCastCreativeSkill(SpawnSide, skill, level, area.Clamp(hit));
    }

    private void SpawnSquad(IInputSource input, UnitDeploymentCardConfig card)
    {
        var level = Math.Clamp(CardLevel, 1, Math.Max(1, card.Progression.MaximumCardLevel));
        var side = input.IsMouseButtonDown(MouseButton.Right) ? SpawnSide.GetOpponent() : SpawnSide;
        var unit = card.Unit ?? throw new InvalidOperationException("Creative squad card '" + card.Name + "' requires a unit.");
        spawning!.SpawnSquad(side, unit, card.UnitCount, card.BuildRuntimeStats(level));
    }
}
