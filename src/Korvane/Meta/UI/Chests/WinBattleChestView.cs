/*
 * Shows progress towards a chest as sprites and a caption, and loops a tween on the chest icon
 * once no wins are missing. Awake checks the scene references and gathers them in a Parts record;
 * Bind reads that record and throws until Awake has succeeded. Each Bind repaints the pips and
 * caption, then starts or stops the loop. The icon's pose is taken once, before any tween here
 * moves it, and stopping the loop writes it back. Disabling also stops the loop, and it stays off
 * until the next Bind.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Meta.Chests;

namespace Korvane.Meta.UI.Chests;

/// <summary>
/// The win-battle chest on the main menu: one pip per win towards it, a caption, and a squash,
/// jump and wobble while it waits to be claimed. The menu wires its button and binds the wins.
/// </summary>
public sealed class WinBattleChestView : Component
{
    public const float SquashDuration = 0.09f;
    public const float JumpDuration = 0.12f;
    /// <summary>
    /// Half of JumpDuration: the tilt goes out and back in two yoyo loops, 2 x 0.06 s, and so ends
    /// with the jump.
    /// </summary>
    public const float TiltDuration = 0.06f;
    public const float LandDuration = 0.16f;
    public const float WobbleDuration = 0.18f;

    private Parts? parts;
    private Sequence? idleSequence;
    private Pose restPose;
    private bool restPoseTaken;

    /// <summary>Scene reference: opens the chest when it is ready.</summary>
    public Button? Button { get; set; }

    /// <summary>Scene reference: how many wins are still missing.</summary>
    public Text? WinsToClaimText { get; set; }

    /// <summary>Scene reference: one pip per win the chest needs.</summary>
    public Image[]? ProgressBars { get; set; }

    /// <summary>Scene reference.</summary>
    public Sprite? EmptyProgressSprite { get; set; }

    /// <summary>Scene reference.</summary>
    public Sprite? FullProgressSprite { get; set; }

    /// <summary>Scene reference: what the chest holds.</summary>
    public ChestRewardConfig? ChestConfig { get; set; }

    /// <summary>Scene reference: the chest that jumps.</summary>
    public Image? ChestIcon { get; set; }

    /// <summary>
    /// Seconds of stillness at the start of each loop; a negative value counts as 0. With the
    /// default, one loop lasts 0.45 + 0.09 + 0.12 + 0.16 + 0.18 = 1 s. Like the other idle settings
    /// it is read when the sequence is built, so a change shows at the next Bind.
    /// </summary>
    public float IdleLoopDelay { get; set; } = 0.45f;

    public float IdleJumpHeight { get; set; } = 24f;

    /// <summary>
    /// An absolute Y scale, not a factor on the rest scale.
    /// </summary>
    public float IdleCompressY { get; set; } = 0.86f;

    public float IdleStretchY { get; set; } = 1.08f;

    public float IdleTiltAngle { get; set; } = 5f;

    /// <summary>True while the ready chest plays its idle jump.</summary>
    public bool IsIdleAnimating => idleSequence is { IsActive: true };

    /// <summary>
    /// Surplus wins count as a full chest: 7 of 5 is clamped to 5 and leaves 0 missing. With 3 of
    /// 5, pips 0 to 2 are full and the caption reads "2 wins to claim".
    /// </summary>
    public void Bind(int wins, int winsRequired)
    {
        var wired = Wired;
        // Math.Clamp throws when its maximum is below its minimum, so a negative requirement is
        // raised to 0 here. The length check below then rejects it, since Awake accepts no empty
        // pip array.
        wins = Math.Clamp(wins, 0, Math.Max(winsRequired, 0));
        if (winsRequired != wired.ProgressBars.Length)
        {
            throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "{0} '{1}' has {2} progress bars, ", nameof(WinBattleChestView), Name, wired.ProgressBars.Length)
                + string.Format(CultureInfo.InvariantCulture, "but progression requires {0} wins.", winsRequired));
        }

        for (var i = 0; i < wired.ProgressBars.Length; i++)
        {
            wired.ProgressBars[i].Sprite = i < wins ? wired.FullSprite : wired.EmptySprite;
        }

        var missing = winsRequired - wins;
        wired.Caption.Content = missing switch
        {
            0 => "Tap to claim",
            1 => "1 win to claim",
            _ => string.Format(CultureInfo.InvariantCulture, "{0} wins to claim", missing),
        };

        // A Bind while the chest is already ready restarts the loop from its opening delay.
        if (missing == 0)
        {
            PlayClosedIdleAnimation();
        }
        else
        {
            StopIdleAnimation();
        }
    }

    protected override void Awake()
    {
        // Null both when the icon is missing and when its object has no RectTransform, so the
        // check below covers the two cases.
        var iconRect = ChestIcon?.GameObject.GetComponent<RectTransform>();
        if (ChestIcon is not { } icon
            || iconRect is null
            || Button is not { } button
            || WinsToClaimText is not { } caption
            || ProgressBars is not { Length: > 0 } pips
            || EmptyProgressSprite is not { } empty
            || FullProgressSprite is not { } full
            || ChestConfig is null)
        {
            throw new InvalidOperationException(nameof(WinBattleChestView) + " '" + Name + "' requires all template references.");
        }

        for (var i = 0; i < pips.Length; i++)
        {
            if (pips[i] is null)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} '{1}' has an empty progress bar slot at index {2}.", nameof(WinBattleChestView), Name, i));
            }
        }

        // Set only after every check has passed, so a failed Awake leaves Wired throwing instead
        // of handing out half a view.
        parts = new Parts(icon, iconRect, button, caption, pips, empty, full);
        TakeRestPose(iconRect);
    }

    protected override void OnDisable() => StopIdleAnimation();

    protected override void OnDestroy() => StopIdleAnimation();

    private Parts Wired => parts ?? throw new InvalidOperationException(nameof(WinBattleChestView) + " '" + Name + "' has not woken.");

    /// <summary>
    /// Only the first call records. A later one could catch the icon in mid-jump and make that
    /// displaced pose the new rest.
    /// </summary>
    private void TakeRestPose(RectTransform iconRect)
    {
        if (restPoseTaken)
        {
            return;
        }

        restPose = new Pose(iconRect.AnchoredPosition, iconRect.Transform.LocalScale, iconRect.Transform.LocalEulerAngles);
        restPoseTaken = true;
    }

    /// <summary>
    /// Append starts a step after the previous one, and Join runs a tween alongside the last
    /// appended step. The order is wait, squash, jump with tilt, landing on the rest pose, then a
    /// wobble at 0.7 of the tilt angle, 3.5 degrees by default.
    /// </summary>
    private void PlayClosedIdleAnimation()
    {
        // Kills a running loop and resets the icon first, so two sequences never drive the same
        // transform.
        StopIdleAnimation();
        var wired = Wired;
        var rect = wired.IconRect;
        var icon = rect.Transform;
        TakeRestPose(rect);
        var rest = restPose;
        var restRotation = new Vector3(PositiveDegrees(rest.Rotation.X), PositiveDegrees(rest.Rotation.Y), PositiveDegrees(rest.Rotation.Z));

        // Scaled time: a paused game pauses the chest too.
        idleSequence = Tweens.Sequence()
            .AppendInterval(Math.Max(IdleLoopDelay, 0f))
            .Append(icon.ScaleTo(new Vector3(1.12f, IdleCompressY, 1f), SquashDuration).SetEase(Ease.OutQuad))
            .Join(rect.MoveAnchoredYTo(rest.Position.Y - 7f, SquashDuration).SetEase(Ease.OutQuad))
            .Append(icon.ScaleTo(new Vector3(0.94f, IdleStretchY, 1f), JumpDuration).SetEase(Ease.OutQuad))
            .Join(rect.MoveAnchoredYTo(rest.Position.Y + IdleJumpHeight, JumpDuration).SetEase(Ease.OutQuad))
            .Join(icon.RotateTo(new Vector3(0f, 0f, IdleTiltAngle), TiltDuration).SetLoops(2, LoopType.Yoyo))
            .Append(rect.MoveAnchoredTo(rest.Position, LandDuration).SetEase(Ease.InQuad))
            .Join(icon.ScaleTo(rest.Scale, LandDuration).SetEase(Ease.InQuad))
            .Join(icon.RotateTo(restRotation, LandDuration).SetEase(Ease.InQuad))
            .Append(icon.PunchRotation(new Vector3(0f, 0f, IdleTiltAngle * 0.7f), WobbleDuration, 8, 0.55f))
            .SetLoops(-1)
            .SetTarget(this);
    }

    /// <summary>Kills the idle jump where it is and puts the chest back at rest.</summary>
    private void StopIdleAnimation()
    {
        if (idleSequence is { } running)
        {
            running.Kill();
            idleSequence = null;
        }

        // There is no pose to restore before Awake, and during teardown the icon's rect may be
        // destroyed before this component. The pose is written after the kill, because a killed
        // tween would leave the icon where it was.
        if (restPoseTaken && parts is { IconRect.IsDestroyed: false } wired)
        {
            wired.IconRect.AnchoredPosition = restPose.Position;
            wired.IconRect.Transform.LocalScale = restPose.Scale;
            wired.IconRect.Transform.LocalEulerAngles = restPose.Rotation;
        }
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so negatives need one more turn: -5 becomes 355,
    /// while 725 becomes 5 and 360 becomes 0.
    /// </summary>
    private static float PositiveDegrees(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped;
    }

    private readonly record struct Pose(Vector2 Position, Vector3 Scale, Vector3 Rotation);

    /// <summary>
    /// Non-null references as they were in Awake; assigning a public property later does not change
    /// them.
    /// </summary>
    private sealed record Parts(Image Icon, RectTransform IconRect, Button Button, Text Caption, Image[] ProgressBars, Sprite EmptySprite, Sprite FullSprite);
}
