using System.Numerics;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// The circle that follows the pointer over the ground while a skill is dragged from its button:
/// white where the skill may land, red (and pinned to the area's edge) where it may not. The
/// release casts at the circle's point. The camera ignores its own drags while one is in progress.
/// </summary>
public sealed class ArtilleryTargetingView : Component
{
    public static readonly Color DefaultValidColor = Color.White;
    public static readonly Color DefaultInvalidColor = new(255, 64, 64, 191);

    // Lays the sprite's x-y plane on the ground: local y runs along world z.
    private static readonly Quaternion FlatOnGround = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private Wiring? wiring;
    private BattleSide side;
    private ArtillerySkillConfig? skill;
    private Vector3 targetPosition;
    private bool hasValidTarget;
    private bool active;

    /// <summary>Scene reference: the object placed on the ground under the pointer.</summary>
    public Transform? Indicator { get; set; }

    /// <summary>Scene reference: draws the skill's targeting sprite on <see cref="Indicator"/>.</summary>
    public SpriteRenderer? IndicatorImage { get; set; }

    /// <summary>Scene reference: where the skills' sprites are looked up.</summary>
    public SpriteCatalog? Sprites { get; set; }

    public Color ValidColor { get; set; } = DefaultValidColor;

    public Color InvalidColor { get; set; } = DefaultInvalidColor;

    public bool IsActive => active;

    public bool HasValidTarget => hasValidTarget;

    /// <summary>The ground point a release would cast at, inside the target area.</summary>
    public Vector3 TargetPosition => targetPosition;

    public void Initialize(Camera camera, BattlefieldCameraController battlefieldCameraController, BattleSkillSystem skillSystem)
    {
        if (wiring is not null)
        {
            throw new InvalidOperationException("ArtilleryTargetingView is already initialized.");
        }

        if (Indicator is not { } indicator || IndicatorImage is not { } image || Sprites is not { } sprites)
        {
            throw new InvalidOperationException("ArtilleryTargetingView '" + Name + "' requires its indicator references.");
        }

        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(battlefieldCameraController);
        ArgumentNullException.ThrowIfNull(skillSystem);
        wiring = new Wiring(camera, battlefieldCameraController, skillSystem, indicator, image, sprites);
        indicator.GameObject.SetActive(false);
    }

    public void Begin(BattleSide playerSide, ArtillerySkillConfig skillConfig, Vector2 screenPosition)
    {
        var wired = Wired;
        ArgumentNullException.ThrowIfNull(skillConfig);
        side = playerSide;
        skill = skillConfig;
        active = true;
        wired.CameraController.SetTargetingInputLocked(true);
        wired.Image.Sprite = wired.Sprites.Get(skillConfig.TargetingIndicator ?? throw new InvalidOperationException("Skill '" + skillConfig.Id + "' has no targeting indicator."));
        Resize(wired, 2f * skillConfig.TargetingRadius);
        wired.Indicator.Rotation = FlatOnGround;
        wired.Indicator.GameObject.SetActive(true);
        Move(screenPosition);
    }

    public void Move(Vector2 screenPosition)
    {
        if (!active || wiring is not { } wired || skill is not { } aimed)
        {
            return;
        }

        var area = wired.Skills.TargetArea;
        var ray = wired.Camera.ScreenPointToRay(screenPosition);
        if (!WorldPlane.Horizontal(area.Height).TryIntersect(ray, out var hit))
        {
            // Above the horizon: nothing to aim at, the circle stays where it was.
            hasValidTarget = false;
            wired.Image.Color = InvalidColor;
            return;
        }

        hasValidTarget = wired.Skills.IsValidTarget(side, aimed, hit);
        targetPosition = area.Clamp(hit);
        wired.Indicator.Position = targetPosition;
        wired.Image.Color = hasValidTarget ? ValidColor : InvalidColor;
    }

    /// <summary>The release: casts when the point is valid; the drag ends either way.</summary>
    public bool Complete(Vector2 screenPosition)
    {
        if (!active || wiring is not { } wired || skill is not { } aimed)
        {
            return false;
        }

        Move(screenPosition);
        var cast = hasValidTarget && wired.Skills.TryCast(side, aimed, targetPosition);
        Cancel();
        return cast;
    }

    public void Cancel()
    {
        var wasActive = active;
        skill = null;
        active = false;
        hasValidTarget = false;
        // Idle, the circle is already hidden (and may be gone with its scene).
        if (wasActive && wiring is { } wired)
        {
            wired.CameraController.SetTargetingInputLocked(false);
            if (!wired.Indicator.GameObject.IsDestroying)
            {
                wired.Indicator.GameObject.SetActive(false);
            }
        }
    }

    private static void Resize(Wiring wired, float diameter)
    {
        var parentScale = wired.Indicator.Parent?.LossyScale ?? Vector3.One;
        var sx = MathF.Abs(parentScale.X);
        var sy = MathF.Abs(parentScale.Y);
        if (sx == 0f || sy == 0f)
        {
            throw new InvalidOperationException("Artillery indicator parent requires a non-zero world scale.");
        }

        wired.Image.Size = new Vector2(diameter / sx, diameter / sy);
    }

    private Wiring Wired => wiring ?? throw new InvalidOperationException("ArtilleryTargetingView must be initialized before use.");

    private sealed record Wiring(
        Camera Camera,
        BattlefieldCameraController CameraController,
        BattleSkillSystem Skills,
        Transform Indicator,
        SpriteRenderer Image,
        SpriteCatalog Sprites);
}
