using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Scenes;

/// <summary>
/// Builds the small world-space canvas that floats above a trench: the occupancy counter just over
/// the soldiers' heads and, above it, the Attack and lock buttons.
/// </summary>
/// <remarks>
/// Sized for the battle camera (about 45 pixels per world unit at 720 lines): the counter text is
/// about 20 pixels tall and the buttons about 45 pixels there. The canvas is tilted back by
/// the camera's pitch so it faces the camera squarely and its rectangles stay upright on screen.
/// </remarks>
public static class TrenchCanvasBuilder
{
    /// <summary>World units per canvas unit.</summary>
    public const float CanvasScale = 0.0125f;

    /// <summary>Height of the canvas's bottom edge above the trench: clear of a standing soldier's health bar and effect icons.</summary>
    public const float HeightAboveTrench = 3.3f;

    public static readonly Vector2 CanvasSize = new(270f, 150f);

    private static readonly Color CounterBackground = new(22, 28, 38, 215);
    private static readonly Color AttackColor = new(214, 112, 34);

    /// <summary>Adds the canvas as a child of <paramref name="trenchObject"/>, so it lives and hides with the trench.</summary>
    public static TrenchCanvasView AddTo(GameObject trenchObject, TrenchActor trench, BattleSide playerSide)
    {
        ArgumentNullException.ThrowIfNull(trenchObject);
        ArgumentNullException.ThrowIfNull(trench);

        var root = UiBuilder.WorldCanvas(trenchObject.Name + "_canvas", trenchObject.Transform, CanvasSize, new Vector3(0f, HeightAboveTrench, 0f), CanvasScale);
        root.Pivot = new Vector2(0.5f, 0f);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Camera.DefaultPitchDegrees * MathF.PI / 180f);

        var holder = UiBuilder.Place("units_counter", root, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(116f, 48f));
        UiBuilder.Paint(holder, CounterBackground, 24f).RaycastTarget = false;
        var counter = Label(holder, string.Empty, 36f);

        var attack = UiBuilder.Place("attack_button", root, new Vector2(0f, 0f), new Vector2(0f, 62f), new Vector2(182f, 80f));
        var attackImage = UiBuilder.Paint(attack, AttackColor, 16f);
        var attackButton = attack.GameObject.AddComponent<Button>();
        attackButton.TargetGraphic = attackImage;
        Label(attack, "Attack", 38f);

        var lockUnlock = UiBuilder.Place("lock_button", root, new Vector2(1f, 0f), new Vector2(0f, 62f), new Vector2(80f, 80f));
        var lockImage = lockUnlock.GameObject.AddComponent<Image>();
        lockImage.Sprite = TrenchCanvasSprites.Unlocked;
        lockImage.PreserveAspect = true;
        var lockButton = lockUnlock.GameObject.AddComponent<Button>();
        lockButton.TargetGraphic = lockImage;

        var view = root.GameObject.AddComponent<TrenchCanvasView>();
        view.Trench = trench;
        view.UnitsCounterText = counter;
        view.UnitsCounterHolder = holder;
        view.AttackButton = attackButton;
        view.LockUnlockButton = lockButton;
        view.UnlockedButtonSprite = TrenchCanvasSprites.Unlocked;
        view.LockedButtonSprite = TrenchCanvasSprites.Locked;
        view.PlayerSide = playerSide;
        return view;
    }

    private static Text Label(RectTransform parent, string content, float size) =>
        UiBuilder.Write(UiBuilder.Fill("label", parent), content, size, Color.White);
}
