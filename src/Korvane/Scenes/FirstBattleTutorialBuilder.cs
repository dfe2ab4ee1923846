using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Tutorial;

namespace Korvane.Scenes;

/// <summary>
/// Adds the first-battle lesson to a classic battle scene: its overlay over the HUD, the bridge to
/// the battle with the two rectangles it places over the trench, and the manager with the swipe
/// points and the camera's input surface. Positions are in reference units from the canvas centre.
/// </summary>
public static class FirstBattleTutorialBuilder
{
    /// <summary>The swipe hand travels from right to left across the middle of the field.</summary>
    public static readonly Vector2 SwipeStart = new(360f, 40f);

    public static readonly Vector2 SwipeEnd = new(-360f, 40f);

    /// <summary>The field between the top bar and the energy bar takes camera drags during card prompts.</summary>
    public const float CameraInputBottom = BattleHudBuilder.EnergyBarBottom + BattleHudBuilder.EnergyBarHeight + 16f;

    public const float CameraInputTop = 140f;

    /// <summary>The instruction banner's top edge, below the timer and the wagon bar.</summary>
    public const float InstructionTop = -140f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static FirstBattleTutorialManager AddTo(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var config = context.FirstBattleTutorialConfig
            ?? throw new InvalidOperationException("The first battle tutorial needs the battle's tutorial config before it is added.");
        var camera = context.BattlefieldCamera
            ?? throw new InvalidOperationException("The first battle tutorial needs the battle camera before it is added.");

        var overlay = TutorialOverlayBuilder.Build("TutorialOverlay");
        var canvas = overlay.CanvasRect!;

        // The battle's timer and wagon bar take the top of the screen, so the instruction sits below them.
        overlay.InstructionText!.RectTransform.AnchoredPosition = new Vector2(0f, InstructionTop);

        // Placed by the bridge, at the canvas centre's local space; they show nothing and catch nothing themselves.
        var trenchSkillTarget = UiBuilder.Place("TrenchSkillTarget", canvas, Centre, Vector2.Zero, new Vector2(260f, 260f));
        var trenchAttackTarget = UiBuilder.Place("TrenchAttackTarget", canvas, Centre, Vector2.Zero, new Vector2(120f, 60f));
        var swipeStart = UiBuilder.Place("CameraSwipeStart", canvas, Centre, SwipeStart, new Vector2(80f, 80f));
        var swipeEnd = UiBuilder.Place("CameraSwipeEnd", canvas, Centre, SwipeEnd, new Vector2(80f, 80f));
        var cameraInput = UiBuilder.Fill("CameraInputSurface", canvas);
        cameraInput.Stretch(0f, CameraInputBottom, 0f, CameraInputTop);

        var lesson = new GameObject("FirstBattleTutorial");
        var bridge = lesson.AddComponent<BattleFirstBattleTutorialRuntimeBridge>();
        bridge.BattleContext = context;
        bridge.TrenchSkillTarget = trenchSkillTarget;
        bridge.TrenchAttackTarget = trenchAttackTarget;

        var manager = lesson.AddComponent<FirstBattleTutorialManager>();
        manager.Overlay = overlay;
        manager.RuntimeBridge = bridge;
        manager.Config = config;
        manager.CameraController = camera;
        manager.CameraSwipeStart = swipeStart;
        manager.CameraSwipeEnd = swipeEnd;
        manager.CameraInputTarget = cameraInput;
        return manager;
    }
}
