/*
 * Presents one tutorial prompt at a time over the screen: a dim background, a highlight hole, an
 * animated hand and a text. Awake gathers the scene references into one record, remembers the
 * authored background colour and hand scale, and hides everything; showing, hiding or measuring
 * before that throws. The Show overloads that take a target end in the one with mask and pointer
 * modes, which validates, stops the old hand, sets text and background, places the hole, hands
 * over the clickable areas and starts the hand last. The hand combines a looping scale sequence
 * with an optional travel routine, and StopHand ends both.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Routines;
using Korvane.Engine.Time;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>
/// The full-screen layer every tutorial shows itself on: a dim that can swallow clicks everywhere
/// but over chosen rectangles, a highlight hole over the main target, a hand that presses on a
/// target or travels between two, and an instruction. It knows nothing about tutorials.
/// </summary>
/// <remarks>
/// Targets are measured once, when shown, and placed in the overlay canvas's local space; the hole
/// and the hand must be children of the canvas anchored at its centre so that their anchored
/// position is that local position. The hand runs on unscaled time, so it moves while time is stopped.
/// </remarks>
public sealed class TutorialOverlay : Component
{
    /// <summary>
    /// Added on all four sides of the measured box, so a 200 by 100 target gets a 232 by 132 hole
    /// at this default.
    /// </summary>
    public const float DefaultTargetPadding = 16f;
    /// <summary>
    /// Factor on the hand's authored X and Y scale at the deepest point of a press: a hand authored
    /// at 1.5 shrinks to 1.2.
    /// </summary>
    public const float PressScale = 0.8f;
    /// <summary>
    /// Seconds of the shrinking half; together with PressUpDuration one press cycle takes 0.83
    /// seconds of unscaled time.
    /// </summary>
    public const float PressDownDuration = 0.5f;
    public const float PressUpDuration = 0.33f;

    /// <summary>
    /// Added to the centre of a target's box: a centre at (100, 50) puts the hand at (136, 14).
    /// </summary>
    public static readonly Vector2 DefaultHandOffset = new(36f, -36f);

    /// <summary>
    /// Scratch buffer refilled by MeasureTarget, so its contents mean nothing between calls.
    /// </summary>
    private readonly Vector3[] worldCorners = new Vector3[4];
    /// <summary>
    /// The clickable rectangles of the latest full presentation: one list that
    /// SetPassThroughTargets clears and refills before passing it to the background.
    /// </summary>
    private readonly List<RectTransform?> hitAreas = new();
    /// <summary>
    /// Snapshot of the scene references taken in Awake. Assigning one of those properties later
    /// does not change what is drawn on; UiCamera is the exception, read anew for each measurement.
    /// </summary>
    private Parts? wired;
    /// <summary>
    /// The travel between two targets; null for a hand that presses in place or is hidden.
    /// </summary>
    private Routine? handRoutine;
    /// <summary>
    /// The endless press loop, which also runs while the hand travels.
    /// </summary>
    private Sequence? handPressSequence;
    /// <summary>
    /// The hand's scale before any press touched it. Presses are computed from it and StopHand
    /// returns to it, so an interrupted press cannot shrink the hand a little more each time.
    /// </summary>
    private Vector3 handBaseScale;
    private bool handBaseScaleCached;
    /// <summary>
    /// The authored colour, read before SetBackground can set the alpha to 0, so that a later
    /// visible dim gets its own alpha back.
    /// </summary>
    private Color backgroundBaseColor;

    /// <summary>Scene reference: the overlay canvas's rectangle; every position is computed in its local space.</summary>
    public RectTransform? CanvasRect { get; set; }

    /// <summary>Scene reference: the camera between world corners and screen points; none for a screen-space overlay.</summary>
    public IWorldProjector? UiCamera { get; set; }

    /// <summary>Scene reference: the dimming, click-blocking background.</summary>
    public TutorialCustomMaskImage? BackgroundImage { get; set; }

    /// <summary>Scene reference: the highlight hole.</summary>
    public RectTransform? MaskHole { get; set; }

    /// <summary>Scene reference: the hole's image; it never catches clicks.</summary>
    public Image? MaskHoleImage { get; set; }

    /// <summary>Scene reference: the hand pointer.</summary>
    public RectTransform? TutorialHand { get; set; }

    /// <summary>Scene reference: the instruction.</summary>
    public Text? InstructionText { get; set; }

    /// <summary>True while the hand is pressing or travelling.</summary>
    public bool IsHandAnimating => handRoutine is { IsRunning: true } || handPressSequence is { IsActive: true };

    /// <summary>
    /// Turns a call made before Awake, or after an Awake that threw, into a clear error instead of
    /// a null reference.
    /// </summary>
    private Parts Wired => wired ?? throw new InvalidOperationException($"TutorialOverlay '{Name}' is used before it woke.");

    /// <summary>A plain blocking dim: no hole, no hand, no instruction, nothing lets clicks through.</summary>
    public void Show()
    {
        var parts = Wired;
        StopHand();
        SetInstruction(null);
        SetBackground(showBackground: true, blockOutsideTargets: true);
        parts.Hole.GameObject.SetActive(false);
        parts.Hand.GameObject.SetActive(false);
        parts.Background.SetHitAreas(null);
    }

    /// <summary>The target highlighted and clickable, the rest dimmed and blocked unless <paramref name="hideBackground"/>.</summary>
    public void Show(RectTransform? target, bool enableHand, bool hideBackground) =>
        Show(target, enableHand, hideBackground, string.Empty, DefaultHandOffset, DefaultTargetPadding);

    /// <summary>
    /// One flag drives two settings: hiding the background also stops the blocking of outside
    /// clicks. The speed of 1 moves nothing here, but Validate demands a positive speed for a
    /// pressing hand too.
    /// </summary>
    public void Show(RectTransform? target, bool enableHand, bool hideBackground, string? instruction, Vector2 handOffset, float targetPadding) =>
        Show(
            target,
            null,
            TutorialMaskMode.HighlightTarget,
            enableHand ? TutorialPointerMode.PointAtTarget : TutorialPointerMode.None,
            null,
            handOffset,
            1f,
            targetPadding,
            showBackground: !hideBackground,
            blockOutsideTargets: !hideBackground,
            instruction);

    /// <summary>
    /// The full presentation. Its checks run before anything on screen changes, so a refused call
    /// leaves the previous presentation in place.
    /// </summary>
    public void Show(
        RectTransform? target,
        IReadOnlyList<RectTransform?>? passThroughTargets,
        TutorialMaskMode maskMode,
        TutorialPointerMode pointerMode,
        RectTransform? secondaryTarget,
        Vector2 handOffset,
        float handMoveSpeed,
        float targetPadding,
        bool showBackground,
        bool blockOutsideTargets,
        string? instruction)
    {
        var parts = Wired;
        Validate(target, passThroughTargets, maskMode, pointerMode, secondaryTarget, handMoveSpeed, targetPadding);
        // The previous routine and press must end before the new layout, or the old travel would
        // go on moving the hand under the new prompt.
        StopHand();
        SetInstruction(instruction);
        SetBackground(showBackground, blockOutsideTargets);
        // The hole may still be active from the previous prompt, so the mode without a mask has to
        // switch it off explicitly.
        if (maskMode != TutorialMaskMode.None)
        {
            ShowMask(target, targetPadding);
        }
        else
        {
            parts.Hole.GameObject.SetActive(false);
        }

        // Runs for each mask mode, because which clicks get through depends on blockOutsideTargets
        // and not on whether a hole is drawn.
        SetPassThroughTargets(target, passThroughTargets, blockOutsideTargets);
        switch (pointerMode)
        {
            case TutorialPointerMode.None:
                HideHand();
                break;
            case TutorialPointerMode.PointAtTarget:
                PressOn(target, handOffset);
                break;
            case TutorialPointerMode.MoveBetweenTargets:
                MoveHand(target, secondaryTarget, handMoveSpeed, restartAtEnd: false, handOffset);
                break;
            case TutorialPointerMode.MoveToSecondaryAndRestart:
                MoveHand(target, secondaryTarget, handMoveSpeed, restartAtEnd: true, handOffset);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(pointerMode), pointerMode, null);
        }
    }

    /// <summary>
    /// Clears the hit areas and the text as well as deactivating the objects, so nothing of this
    /// prompt survives into the next one. Calling it again leaves the same state.
    /// </summary>
    public void Hide()
    {
        var parts = Wired;
        StopHand();
        parts.Background.GameObject.SetActive(false);
        parts.Background.SetHitAreas(null);
        parts.Hole.GameObject.SetActive(false);
        parts.Hand.GameObject.SetActive(false);
        parts.Instruction.GameObject.SetActive(false);
        parts.Instruction.Content = string.Empty;
    }

    /// <summary>A target's rectangle in the overlay canvas: the axis-aligned box around its measured corners.</summary>
    public UiRect MeasureTarget(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var canvas = Wired.Canvas;
        target.GetWorldCorners(worldCorners);
        // Starting from the opposite extremes lets the first corner replace both values. Corners
        // at (10, 40), (30, 60), (50, 40) and (30, 20) give min (10, 20) and max (50, 60), so a
        // rotated target gets its enclosing box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in worldCorners)
        {
            var screen = UiSpace.WorldToScreenPoint(UiCamera, corner);
            // The same camera must serve both conversions, world to screen and screen to canvas.
            // One corner that cannot be converted fails the whole measurement, since a box built
            // from the others would be wrong.
            if (!canvas.TryScreenPointToLocal(screen, UiCamera, out var local))
            {
                throw new InvalidOperationException($"TutorialOverlay '{Name}' cannot measure target '{target.Name}' on its canvas.");
            }

            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The order matters: the references are checked and stored first because CacheHandScale and
    /// Hide read them through Wired, and colour and scale are recorded before anything here changes
    /// them.
    /// </summary>
    protected override void Awake()
    {
        if (CanvasRect is null || BackgroundImage is null || MaskHole is null || MaskHoleImage is null || TutorialHand is null || InstructionText is null)
        {
            throw new InvalidOperationException("TutorialOverlay '" + Name + "' requires canvas, mask, hand and instruction references.");
        }

        wired = new Parts(CanvasRect, BackgroundImage, MaskHole, MaskHoleImage, TutorialHand, InstructionText);
        backgroundBaseColor = BackgroundImage.Color;
        CacheHandScale();
        Hide();
    }

    /// <summary>
    /// Ends the routine and the tween and restores the hand's scale, while background, hole and
    /// text keep their state. Enabling the overlay again does not restart the hand; a new Show
    /// does.
    /// </summary>
    protected override void OnDisable()
    {
        if (wired is not null)
        {
            StopHand();
        }
    }

    /// <summary>
    /// Refuses combinations the later steps cannot draw. A prompt with neither mask nor hand may
    /// come without a target, which gives a plain dim or just a text.
    /// </summary>
    private static void Validate(
        RectTransform? target,
        IReadOnlyList<RectTransform?>? passThroughTargets,
        TutorialMaskMode maskMode,
        TutorialPointerMode pointerMode,
        RectTransform? secondaryTarget,
        float handMoveSpeed,
        float targetPadding)
    {
        if ((maskMode != TutorialMaskMode.None || pointerMode != TutorialPointerMode.None) && target is null)
        {
            throw new InvalidOperationException("Tutorial mask or hand presentation requires a target.");
        }

        // The pattern covers both moving modes before the && applies, so a pressing or hidden hand
        // needs no secondary target.
        if (pointerMode is TutorialPointerMode.MoveBetweenTargets or TutorialPointerMode.MoveToSecondaryAndRestart && secondaryTarget is null)
        {
            throw new InvalidOperationException("Moving tutorial hand requires a secondary target.");
        }

        // Written as a negated comparison so that NaN is refused along with zero and negative
        // speeds; the padding check below uses the same form but accepts zero.
        if (pointerMode != TutorialPointerMode.None && !(handMoveSpeed > 0f))
        {
            throw new InvalidOperationException("Tutorial hand speed must be positive.");
        }

        // Checked here rather than when the hole is placed, so a refused call changes nothing on screen.
        if (maskMode != TutorialMaskMode.None && !(targetPadding >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(targetPadding), targetPadding, "Tutorial target padding cannot be negative.");
        }

        // No list at all is valid and means no further clickable rectangles, whereas an empty
        // entry inside a list is refused, even when outside clicks are not blocked.
        if (passThroughTargets is null)
        {
            return;
        }

        for (var i = 0; i < passThroughTargets.Count; i++)
        {
            if (passThroughTargets[i] is null)
            {
                throw new InvalidOperationException($"Pass-through target {i} is empty.");
            }
        }
    }

    private void SetInstruction(string? instruction)
    {
        var text = Wired.Instruction;
        text.Content = instruction ?? string.Empty;
        // Blank text hides the object, so a string of spaces is stored as content but not
        // displayed.
        text.GameObject.SetActive(!string.IsNullOrWhiteSpace(instruction));
    }

    // An invisible background that still blocks keeps its place with alpha 0.
    private void SetBackground(bool showBackground, bool blockOutsideTargets)
    {
        // The two flags are independent: dim without blocking lets clicks through a visible
        // background, and with both off the object is deactivated.
        var background = Wired.Background;
        background.GameObject.SetActive(showBackground || blockOutsideTargets);
        background.Color = showBackground ? backgroundBaseColor : backgroundBaseColor with { A = 0 };
        background.RaycastTarget = blockOutsideTargets;
    }

    private void ShowMask(RectTransform? target, float padding)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var parts = Wired;
        var box = MeasureTarget(target);
        parts.Hole.AnchoredPosition = box.Center;
        // Padding counts twice per axis because the hole stays centred on the box and grows
        // equally to both sides.
        parts.Hole.SetSizeWithCurrentAnchors(new Vector2(box.Width + (2f * padding), box.Height + (2f * padding)));
        parts.HoleImage.RaycastTarget = false;
        parts.Hole.GameObject.SetActive(true);
    }

    /// <summary>
    /// Without blocking the list stays empty, as there is nothing to cut openings into. With
    /// blocking the main target comes first, followed by the further ones in their given order.
    /// </summary>
    private void SetPassThroughTargets(RectTransform? target, IReadOnlyList<RectTransform?>? passThroughTargets, bool blockOutsideTargets)
    {
        hitAreas.Clear();
        if (blockOutsideTargets)
        {
            AddHitArea(target);
            if (passThroughTargets is not null)
            {
                for (var i = 0; i < passThroughTargets.Count; i++)
                {
                    AddHitArea(passThroughTargets[i]);
                }
            }
        }

        Wired.Background.SetHitAreas(hitAreas);
    }

    /// <summary>
    /// Skips a missing main target, which is legal without mask and hand, and a rectangle already
    /// listed, such as a main target repeated among the pass-through ones.
    /// </summary>
    private void AddHitArea(RectTransform? area)
    {
        if (area is not null && !hitAreas.Contains(area))
        {
            hitAreas.Add(area);
        }
    }

    private void PressOn(RectTransform? target, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        StopHand();
        var hand = Wired.Hand;
        // The hand is positioned while its press is stopped and activated afterwards, so it does
        // not appear at the previous target.
        hand.AnchoredPosition = MeasureTarget(target).Center + offset;
        hand.GameObject.SetActive(true);
        StartPress();
    }

    private void MoveHand(RectTransform? startTarget, RectTransform? endTarget, float speed, bool restartAtEnd, Vector2 offset)
    {
        if (startTarget is null || endTarget is null)
        {
            throw new InvalidOperationException("Tutorial hand movement requires both targets.");
        }

        if (!(speed > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "Tutorial hand speed must be positive.");
        }

        StopHand();
        var start = MeasureTarget(startTarget).Center + offset;
        var end = MeasureTarget(endTarget).Center + offset;
        var hand = Wired.Hand;
        hand.AnchoredPosition = start;
        hand.GameObject.SetActive(true);
        StartPress();
        // Position and scale are driven separately, the routine moving the hand while the press
        // sequence scales it, so neither overwrites the other.
        handRoutine = StartRoutine(restartAtEnd ? Restart(start, end, speed) : Bounce(start, end, speed));
    }

    /// <summary>
    /// Runs until StopHand stops it. Progress is the share of the path covered, so a speed of 2
    /// crosses it in half a second whatever the distance.
    /// </summary>
    private IEnumerator Bounce(Vector2 start, Vector2 end, float speed)
    {
        var hand = Wired.Hand;
        var progress = 0f;
        var forward = true;
        while (true)
        {
            yield return null;
            progress += (forward ? 1f : -1f) * GameTime.UnscaledDeltaTime * speed;
            // Overshoot is cut off, not reflected: from 0.95 a step of 0.1 gives 1.05, which
            // becomes 1, and the next frame heads back from there.
            if (progress >= 1f)
            {
                progress = 1f;
                forward = false;
            }
            else if (progress <= 0f)
            {
                progress = 0f;
                forward = true;
            }

            hand.AnchoredPosition = Vector2.Lerp(start, end, Math.Clamp(progress, 0f, 1f));
        }
    }

    // At the end the hand rests one frame there and one frame back at the start before it travels again.
    private IEnumerator Restart(Vector2 start, Vector2 end, float speed)
    {
        var hand = Wired.Hand;
        var progress = 0f;
        while (true)
        {
            yield return null;
            // Time beyond the end is dropped and the next pass begins from exactly 0, so a long
            // frame cannot carry the hand past the end or into the new pass.
            progress += GameTime.UnscaledDeltaTime * speed;
            if (progress < 1f)
            {
                hand.AnchoredPosition = Vector2.Lerp(start, end, progress);
                continue;
            }

            hand.AnchoredPosition = end;
            yield return null;
            progress = 0f;
            hand.AnchoredPosition = start;
        }
    }

    /// <summary>
    /// Starts from the full scale after killing the old sequence, since two loops on the same scale
    /// would fight each other. Z keeps its authored value because the press is flat.
    /// </summary>
    private void StartPress()
    {
        CacheHandScale();
        KillPress();
        var hand = Wired.Hand.Transform;
        hand.LocalScale = handBaseScale;
        var pressed = new Vector3(handBaseScale.X * PressScale, handBaseScale.Y * PressScale, handBaseScale.Z);
        handPressSequence = Tweens.Sequence()
            .Append(hand.ScaleTo(pressed, PressDownDuration).SetEase(Ease.InOutSine))
            .Append(hand.ScaleTo(handBaseScale, PressUpDuration).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetUnscaled()
            .SetTarget(hand);
    }

    /// <summary>
    /// Reads the scale once, on the call from Awake; reading it again during a press would take a
    /// shrunken hand as the new base.
    /// </summary>
    private void CacheHandScale()
    {
        if (!handBaseScaleCached)
        {
            handBaseScale = Wired.Hand.Transform.LocalScale;
            handBaseScaleCached = true;
        }
    }

    private void HideHand()
    {
        StopHand();
        Wired.Hand.GameObject.SetActive(false);
    }

    /// <summary>
    /// Harmless when nothing runs. The scale is reset after the kill, because a press cut off
    /// halfway leaves the hand smaller than authored.
    /// </summary>
    private void StopHand()
    {
        if (handRoutine is not null)
        {
            handRoutine.Stop();
            handRoutine = null;
        }

        KillPress();
        if (handBaseScaleCached)
        {
            Wired.Hand.Transform.LocalScale = handBaseScale;
        }
    }

    /// <summary>
    /// Does not touch the scale; StopHand and StartPress set it themselves right afterwards.
    /// </summary>
    private void KillPress()
    {
        handPressSequence?.Kill();
        handPressSequence = null;
    }

    /// <summary>
    /// Holds the references as non-null, so the checks in Awake need not be repeated at each use.
    /// </summary>
    private sealed record Parts(RectTransform Canvas, TutorialCustomMaskImage Background, RectTransform Hole, Image HoleImage, RectTransform Hand, Text Instruction);
}
