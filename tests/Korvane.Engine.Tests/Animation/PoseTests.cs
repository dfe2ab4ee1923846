/*
 * Plays clips on a skeleton and checks the bone rotations, positions and slot attachments that
 * result. Some tests pose a clip directly at a given time; the others set animations on a movement
 * track and an attack track above it, then call Run, which advances the state and applies it to
 * the skeleton. The expected angles are worked out from the rig's keys and its setup pose, in
 * which the arm stands at -90 degrees. Data, skeleton and state are new for each test case.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

/// <summary>What the tracks do to a skeleton: key interpolation, layering, crossfades, fades and attachment keys.</summary>
public sealed class PoseTests
{
    private const int MovementTrack = 0;
    private const int AttackTrack = 1;

    private readonly SkeletonData data = TestRig.Load();
    private readonly Skeleton skeleton;
    private readonly AnimationState state;

    public PoseTests()
    {
        skeleton = new Skeleton(data);
        state = new AnimationState(data);
    }

    private Bone Body => skeleton.FindBone("body")!;

    private Bone Arm => skeleton.FindBone("arm")!;

    private Slot Flash => skeleton.FindSlot("flash")!;

    /// <summary>
    /// Takes the whole time in one update and then applies the result, without which the skeleton
    /// would keep its old pose. Run(0f) applies the tracks again without moving time.
    /// </summary>
    private void Run(float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
    }

    /// <summary>
    /// Idle turns the body to 10 degrees at 0.5 s and back to 0 at 1 s; Pose does not loop it. For
    /// sway, smoothstep(0.25) is 3 x 0.0625 - 2 x 0.015625 = 0.15625, hence 1.5625.
    /// </summary>
    [Theory]
    [InlineData("idle", 0f, 0f)]
    [InlineData("idle", 0.25f, 5f)]
    [InlineData("idle", 0.5f, 10f)]
    [InlineData("idle", 0.75f, 5f)]
    [InlineData("idle", 1.5f, 0f)] // past the last key the last value holds
    [InlineData("sway", 0.25f, 1.5625f)] // smooth: 10 x smoothstep(0.25)
    [InlineData("sway", 0.5f, 5f)]
    [InlineData("death", 0.5f, -45f)]
    public void Rotation_keys_interpolate_between_keys_on_top_of_the_setup_rotation(string clip, float time, float expectedBodyRotation)
    {
        data.FindAnimation(clip)!.Pose(skeleton, time);

        Assert.Equal(expectedBodyRotation, Body.Rotation, 4);
    }

    /// <summary>
    /// The 0.49 case proves that nothing blends toward the key at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -90f)]
    [InlineData(0.49f, -90f)]
    [InlineData(0.5f, -70f)]
    public void Stepped_keys_hold_until_the_next_key(float time, float expectedArmRotation)
    {
        data.FindAnimation("sway")!.Pose(skeleton, time);

        Assert.Equal(expectedArmRotation, Arm.Rotation, 4);
    }

    /// <summary>
    /// Run leaves the body unturned, so the arm's offset adds to the body's position as it is and
    /// its world rotation equals its own.
    /// </summary>
    [Fact]
    public void Translation_keys_offset_the_setup_position_and_world_transforms_follow_the_parent()
    {
        data.FindAnimation("run")!.Pose(skeleton, 0.125f);

        Assert.Equal(0.125f, Body.X, 5);
        Assert.Equal(1.0625f, Body.Y, 5);
        // The arm hangs at (0.25, 0.5) from the body, turned -50 degrees by run's key.
        Assert.Equal(0.125f + 0.25f, Arm.WorldX, 4);
        Assert.Equal(1.0625f + 0.5f, Arm.WorldY, 4);
        Assert.Equal(-50f, Arm.WorldRotation, 3);
    }

    [Fact]
    public void The_attack_track_overrides_what_it_keys_and_lets_the_movement_track_show_through_elsewhere()
    {
        state.SetAnimation(MovementTrack, "run", loop: true);
        state.SetAnimation(AttackTrack, "aim", loop: false);

        Run(0.125f);

        Assert.Equal(-90f + 30f, Arm.Rotation, 3); // aim's key, not run's
        Assert.Equal(0.125f, Body.X, 5); // run still moves the body
    }

    /// <summary>
    /// A first entry on a track gets no mix from the data, so the test sets one. Its weight is then
    /// 0.125 / 0.25 = 0.5.
    /// </summary>
    [Fact]
    public void An_attack_entry_with_a_mix_fades_in_over_the_movement_pose()
    {
        state.SetAnimation(MovementTrack, "run", loop: true);
        state.SetAnimation(AttackTrack, "aim", loop: false).SetMix(0.25f);

        Run(0.125f);

        // Half way: between run's arm (-50) and aim's arm at 0.125 s (-60).
        Assert.Equal(-55f, Arm.Rotation, 3);
    }

    [Fact]
    public void A_crossfade_blends_what_both_key_and_fades_what_only_the_old_clip_keys_back_to_the_setup_pose()
    {
        state.SetAnimation(MovementTrack, "idle", loop: true);
        Run(0.5f);

        var run = state.SetAnimation(MovementTrack, "run", loop: true); // the pair's mix: 0.125 s
        Run(0.0625f);

        Assert.Equal(0.5f, run.MixWeight);
        // Idle keeps playing while it fades out: 0.0625 s past its peak it has gone from 10 to
        // 8.75.
        Assert.Equal(8.75f * 0.5f, Body.Rotation, 3); // only idle keys it: half of idle's value at 0.5625 s
        Assert.Equal(-70f, Arm.Rotation, 3); // only run keys it: half way from the setup -90 to -50
        Run(0.0625f);
        Assert.Equal(0f, Body.Rotation, 4);
    }

    /// <summary>
    /// Shoot holds the arm at 0 and reload has it at about -23.3, so half way is about -11.7.
    /// Fading shoot toward the setup pose first would dip to -45 and end near -34.
    /// </summary>
    [Fact]
    public void A_crossfade_between_two_clips_keying_the_same_bone_goes_straight_from_one_to_the_other()
    {
        state.SetAnimation(AttackTrack, "shoot", loop: false);
        Run(0.25f);

        state.SetAnimation(AttackTrack, "reload", loop: false); // default mix 0.25 s
        Run(0.125f);

        // The setup -90 plus reload's 90, less a third of a 70 degree turn.
        var reloadAt = -90f + 90f - (70f / 3f);
        Assert.Equal((0f + reloadAt) / 2f, Arm.Rotation, 3);
    }

    /// <summary>
    /// The arm goes from aim's 0 to run's -50, by way of -25 at half weight: an empty entry
    /// uncovers the track below, not the setup pose.
    /// </summary>
    [Fact]
    public void Fading_the_attack_track_to_the_empty_animation_returns_to_the_movement_pose()
    {
        state.SetAnimation(MovementTrack, "run", loop: true);
        state.SetAnimation(AttackTrack, "aim", loop: false);
        Run(0.375f);
        Assert.Equal(0f, Arm.Rotation, 3);

        state.SetEmptyAnimation(AttackTrack, 0.25f);
        Run(0.125f);
        Assert.Equal(-25f, Arm.Rotation, 3);
        Run(0.125f);

        Assert.Equal(-50f, Arm.Rotation, 3);
        Assert.Null(state.GetCurrent(AttackTrack));
    }

    [Fact]
    public void Clearing_a_track_restores_the_lower_pose_at_once_and_the_setup_attachments_it_keyed()
    {
        skeleton.SetSkin("weapon");
        state.SetAnimation(MovementTrack, "run", loop: true);
        state.SetAnimation(AttackTrack, "muzzle-on", loop: false);
        Run(0.125f);
        Assert.Equal("flash", Flash.Attachment?.Name);

        state.ClearTrack(AttackTrack);
        // No time passes, so the changes come from the cleared track and not from a mix.
        Run(0f);

        Assert.Null(Flash.Attachment);
        Assert.Equal(-50f, Arm.Rotation, 3);
    }

    /// <summary>
    /// The threshold is set on the incoming entry but governs the outgoing clip. The flash shows
    /// while the weight is below it: with 0.5 it is there at 0.25 and already gone at exactly 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { false, false, false, false })]
    [InlineData(0.5f, new[] { true, false, false, false })]
    [InlineData(1f, new[] { true, true, true, false })]
    public void The_attachment_threshold_keeps_the_outgoing_clips_attachments_for_that_share_of_the_mix(float threshold, bool[] flashShown)
    {
        skeleton.SetSkin("weapon");
        state.SetAnimation(AttackTrack, "muzzle-on", loop: false);
        Run(0.0625f);
        Assert.NotNull(Flash.Attachment);

        var off = state.SetAnimation(AttackTrack, "muzzle-off", loop: false);
        off.SetMix(0.25f);
        off.AttachmentThreshold = threshold;

        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            Run(0.0625f); // weights 0.25, 0.5, 0.75, 1
            seen.Add(Flash.Attachment is not null);
        }

        Assert.Equal(flashShown, seen);
    }

    /// <summary>
    /// Shoot goes on playing and does not bring the grenade back, so applying a pose leaves alone a
    /// slot that nothing keys at that time. Reload restores it in its first 0.0625 s, when its mix
    /// has barely begun.
    /// </summary>
    [Fact]
    public void An_attachment_removed_by_hand_comes_back_only_when_a_clip_keys_it()
    {
        var grenade = skeleton.FindSlot("grenade")!;
        state.SetAnimation(AttackTrack, "shoot", loop: false);
        Run(0.0625f);

        grenade.ClearAttachment();
        Run(0.0625f);
        Assert.Null(grenade.Attachment);

        state.SetAnimation(AttackTrack, "reload", loop: false);
        Run(0.0625f);
        Assert.Equal("grenade", grenade.Attachment?.Name);
    }
}
