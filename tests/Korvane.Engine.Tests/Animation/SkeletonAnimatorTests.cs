/*
 * Runs a SkeletonAnimator and a SkeletonDrawer on one object in a test scene and checks timing,
 * posing and drawing frame by frame. The constructor builds the object and steps once, after which
 * State and Skeleton are ready for the tests. Tests change the state or skeleton, step the
 * fixture, then read the journal, the bones or the recorded draw commands. Some compare the live
 * skeleton with PosedCopy, a second skeleton posed directly from the same state, and a Driver
 * component runs test code at chosen points within a frame.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Animation;

/// <summary>The skeleton component and drawer in a running engine, stepped at 1/16 s a frame.</summary>
public sealed class SkeletonAnimatorTests : IDisposable
{
    /// <summary>
    /// A sixteenth is exact in binary floating point, so whole numbers of frames add up without
    /// rounding and several tests can compare track times for equality.
    /// </summary>
    private const float FrameTime = 1f / 16f;

    /// <summary>
    /// Initialisers run in the order written and before the constructor body, so the scene exists
    /// before the first GameObject is created.
    /// </summary>
    private readonly SceneFixture fixture = new(frameTime: FrameTime);
    private readonly SkeletonData data = TestRig.Load();
    private readonly List<string> journal = new();
    private readonly SkeletonAnimator animator;

    public SkeletonAnimatorTests()
    {
        var unit = new GameObject("unit");
        // The offset of 2 units lets the drawing tests see that the object's position is used: at
        // 40 px per unit it moves the origin from x = 640 to 720.
        unit.Transform.Position = new Vector3(2f, 0f, 0f);
        animator = unit.AddComponent<SkeletonAnimator>();
        animator.SkeletonData = data;
        unit.AddComponent<SkeletonDrawer>();
        // The data is assigned before this first frame, and the State and Skeleton accessors below
        // rely on the animator being initialised once it is over.
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    private AnimationState State => animator.State!;

    private Skeleton Skeleton => animator.Skeleton!;

    /// <summary>
    /// An entry holds the frame count and the event name, so tests can check both when and how
    /// often an event fired.
    /// </summary>
    private void RecordShots() =>
        State.EventRaised += (_, e) => journal.Add($"{fixture.Runtime.Time.FrameCount} {e.Name}");

    [Fact]
    public void The_animator_advances_in_the_frame_an_animation_is_set_after_the_updates_and_before_late_updates()
    {
        var driver = new GameObject("driver").AddComponent<Driver>();
        // The driver gets a frame of its own before its callbacks are set, so the journal holds
        // only what the next frame does.
        fixture.Step();
        driver.OnUpdate = () =>
        {
            // The callback removes itself, so the animation is set in one frame only.
            driver.OnUpdate = null;
            var entry = State.SetAnimation(1, "shoot", loop: false);
            // The handler is attached after SetAnimation has returned, so "started" is recorded
            // only because the event is raised later, when the animator advances.
            entry.Started += _ => journal.Add("started");
        };
        driver.OnLateUpdate = () => journal.Add("late update");

        fixture.Step();

        Assert.Equal(new[] { "started", "late update" }, journal);
        // The entry has moved by one whole frame although it was set during that same frame's
        // updates.
        Assert.Equal(FrameTime, State.GetCurrent(1)!.TrackTime);
    }

    [Theory]
    [InlineData(1f, new[] { 2, 6 })] // keys at 0.125 s and 0.375 s of the clip: the 2nd and 6th frame
    [InlineData(3f, new[] { 1, 2 })]
    [InlineData(0f, new int[0])]
    public void Animations_and_their_events_run_on_scaled_time(float timeScale, int[] shotFrames)
    {
        // At scale 3 a frame advances the clip by 0.1875 s, so the key at 0.125 s falls in frame
        // 1. The key at 0.375 s is exactly the end of frame 2 and still fires there. At scale 0 no
        // key is reached.
        fixture.Runtime.Time.TimeScale = timeScale;
        // Read before stepping, since the expected frames are counted from here and the
        // constructor has already used some.
        var start = fixture.Runtime.Time.FrameCount;
        RecordShots();
        State.SetAnimation(1, "shoot", loop: false);

        fixture.Step(8);

        Assert.Equal(shotFrames.Select(frame => $"{start + frame} shot"), journal.Where(l => l.EndsWith("shot", StringComparison.Ordinal)));
        Assert.Equal(8 * FrameTime * timeScale, State.GetCurrent(1)!.TrackTime, 5);
    }

    [Fact]
    public void The_update_callback_comes_after_every_skeleton_update_with_the_skeleton_already_posed()
    {
        State.SetAnimation(0, "death", loop: false);
        var rotations = new List<float>();
        animator.Updated += a => rotations.Add(a.Skeleton!.FindBone("body")!.Rotation);

        fixture.Step(2);
        // Advancing by zero must raise Updated again without moving time, which is why the last
        // two expected rotations are equal. The clip turns the body by -90 degrees a second:
        // -5.625 after one frame and -11.25 after two.
        animator.Advance(0f);

        Assert.Equal(new[] { -90f * 1 / 16, -90f * 2 / 16, -90f * 2 / 16 }, rotations);
    }

    [Fact]
    public void Without_drawing_the_events_fire_and_the_bones_are_posed_only_when_read()
    {
        fixture.Host.DrawsFrames = false;
        RecordShots();
        State.SetAnimation(0, "death", loop: false);
        State.SetAnimation(1, "shoot", loop: false);

        fixture.Step(8);

        Assert.Equal(2, journal.Count(l => l.EndsWith("shot", StringComparison.Ordinal)));
        // Eight frames have passed with nothing reading the bones, so the pose is still pending
        // although both shots were recorded.
        Assert.True(Skeleton.HasDeferredPose);
        var eager = PosedCopy();
        // Reading the bones for this comparison is what makes the skeleton carry out its pending
        // pose, so the flag has to be checked on both sides of it.
        AssertSamePose(eager, Skeleton);
        Assert.False(Skeleton.HasDeferredPose);
    }

    [Fact]
    public void Drawing_a_skeleton_whose_pose_was_put_off_draws_the_pose_of_the_last_update()
    {
        fixture.Host.DrawsFrames = false;
        State.SetAnimation(0, "death", loop: false);
        fixture.Step(5);
        Assert.True(Skeleton.HasDeferredPose);
        var eager = PosedCopy();

        // Nothing has read the live bones since the last step, so drawing itself must bring the
        // pose up to date.
        var drawn = Draw(Skeleton);

        Assert.False(Skeleton.HasDeferredPose);
        Assert.Equal(Draw(eager), drawn);
    }

    /// <summary>
    /// Draws with a fixed origin and scale into a renderer of its own, so two command lists differ
    /// only if the skeletons do.
    /// </summary>
    private static List<DrawCommand> Draw(Skeleton skeleton)
    {
        var renderer = new RecordingRenderer();
        renderer.BeginFrame();
        SkeletonDrawer.DrawSkeleton(renderer, skeleton, new Vector2(640f, 400f), 80f);
        renderer.EndFrame();
        return renderer.LastFrame.ToList();
    }

    public static TheoryData<string> ChangesAfterTheUpdate => new() { "set", "mix", "clear", "facing" };

    [Theory]
    [MemberData(nameof(ChangesAfterTheUpdate))]
    public void A_change_after_the_animation_update_shows_from_the_next_update_only(string change)
    {
        State.SetAnimation(0, "death", loop: false);
        fixture.Step(4);
        Skeleton? expected = null;
        var driver = new GameObject("driver").AddComponent<Driver>();
        // Late updates run after the animator has advanced, so the change arrives too late for
        // this frame. The callback removes itself to act once.
        driver.OnLateUpdate = () =>
        {
            driver.OnLateUpdate = null;
            // The copy has to be taken before the change: it applies the current state and facing,
            // and so records what the animator's update meant to show.
            expected = PosedCopy();
            switch (change)
            {
                case "set":
                    State.SetAnimation(0, "idle", loop: true).SetMix(0f);
                    break;
                case "mix":
                    State.GetCurrent(0)!.SetMix(10f);
                    break;
                case "clear":
                    State.ClearTrack(0);
                    break;
                // This is the "facing" case. The expected copy took the old ScaleX, so a flip that
                // showed at once would fail the comparison.
                default:
                    Skeleton.ScaleX = -1f;
                    break;
            }
        };

        fixture.Step();

        Assert.NotNull(expected);
        AssertSamePose(expected, Skeleton);
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        State.SetAnimation(0, "idle", loop: true);
        fixture.Step();

        animator.Enabled = false;
        fixture.Step(4);

        // The track keeps the one frame it played while enabled; the four disabled frames add
        // nothing.
        Assert.Equal(FrameTime, State.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void Initialising_twice_keeps_the_skeleton_and_reinitialising_builds_one_of_the_new_data_with_its_initial_skin()
    {
        var first = animator.Skeleton;
        // A second Initialize must change nothing, while new data and a new initial skin take
        // effect through Reinitialize below.
        animator.Initialize();
        Assert.Same(first, animator.Skeleton);

        var other = TestRig.Load();
        animator.SkeletonData = other;
        animator.InitialSkinName = "red";
        animator.Reinitialize();

        Assert.NotSame(first, animator.Skeleton);
        Assert.Same(other, animator.Skeleton!.Data);
        Assert.Same(other, animator.State!.Data);
        Assert.Equal("red", animator.Skeleton.Skin?.Name);
    }

    [Fact]
    public void An_animator_without_skeleton_data_cannot_initialise()
    {
        var bare = new GameObject("bare").AddComponent<SkeletonAnimator>();

        var error = Assert.Throws<InvalidOperationException>(bare.Initialize);

        Assert.Contains("no skeleton data", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_drawer_places_the_skeleton_at_its_object_through_the_world_projector()
    {
        // The skin makes the body pure blue, the colour by which the test finds its polygon.
        Skeleton.SetSkin("blue");
        fixture.Step();

        var body = Polygons(new Color(0, 0, 255)).Single();

        // The default side view: 40 px per unit, x 0 at the screen centre, the ground at 70 % of its height.
        Assert.Equal(640f + (2f * 40f) - 10f, body.Bounds.X, 3);
        // Screen y grows downwards, so a top edge 1.5 units above the ground lies at 504 - 60 =
        // 444. The 20 px sides are half a unit at this scale.
        Assert.Equal(504f - (1.5f * 40f), body.Bounds.Y, 3);
        Assert.Equal(20f, body.Bounds.Width, 3);
        Assert.Equal(20f, body.Bounds.Height, 3);
        Assert.True(body.InWorldPass);
    }

    [Fact]
    public void A_negative_x_scale_mirrors_the_skeleton_about_its_origin()
    {
        var originX = 640f + 80f;
        fixture.Step();
        var arm = Polygons(new Color(128, 128, 128, 128)).Single();
        // The arm must lie wholly to the right of the origin, or mirroring could leave it
        // overlapping its old place and prove little.
        Assert.True(arm.Bounds.X > originX);

        Skeleton.ScaleX = -1f;
        fixture.Step();

        var mirrored = Polygons(new Color(128, 128, 128, 128)).Single();
        // After mirroring, the old right edge is the new left edge. An arm from 730 to 750 ends 30
        // px right of 720, so its mirror image starts at 690.
        Assert.Equal(originX - (arm.Bounds.X + arm.Bounds.Width - originX), mirrored.Bounds.X, 3);
    }

    [Fact]
    public void Slot_tints_the_dark_colour_and_the_skeleton_alpha_reach_the_drawn_colours()
    {
        Skeleton.SetSkin("blue");
        Skeleton.FindSlot("body")!.DarkColor = new Color(255, 0, 0);
        // Halving the alpha turns the body's 255 into 127.5, drawn as 128, and the arm's 128 into
        // 64.
        Skeleton.Alpha = 0.5f;

        fixture.Step();

        Assert.Single(Polygons(new Color(255, 0, 255, 128))); // blue lit, red where blue has nothing
        Assert.Single(Polygons(new Color(128, 128, 128, 64))); // the arm slot is half transparent already
    }

    [Fact]
    public void An_emptied_slot_and_a_transparent_skeleton_draw_nothing()
    {
        fixture.Step();
        // The circle must be seen first, so that its absence below can be put down to the emptied
        // slot.
        Assert.Single(Circles());

        Skeleton.FindSlot("grenade")!.ClearAttachment();
        fixture.Step();
        Assert.Empty(Circles());

        Skeleton.Alpha = 0f;
        fixture.Step();
        Assert.DoesNotContain(fixture.Host.Renderer.LastFrame, c => c.Kind is DrawCommandKind.Polygon or DrawCommandKind.Circle);
    }

    /// <summary>A second skeleton posed at once from the animator's state, facing the same way.</summary>
    private Skeleton PosedCopy()
    {
        // The facing is copied because it changes the world transforms that AssertSamePose
        // compares.
        var copy = new Skeleton(data) { ScaleX = Skeleton.ScaleX };
        State.Apply(copy);
        return copy;
    }

    /// <summary>
    /// The comparison is exact, with no tolerance, because both skeletons are posed from the same
    /// state and should go through the same arithmetic. Both must be built from the same data,
    /// since bones are matched by index.
    /// </summary>
    private static void AssertSamePose(Skeleton expected, Skeleton actual)
    {
        for (var i = 0; i < expected.Bones.Count; i++)
        {
            var (e, a) = (expected.Bones[i], actual.Bones[i]);
            Assert.Equal((e.A, e.B, e.C, e.D, e.WorldX, e.WorldY), (a.A, a.B, a.C, a.D, a.WorldX, a.WorldY));
        }
    }

    /// <summary>
    /// Shapes are found by exact colour, so a change to the rig's colours or to blending leaves
    /// these tests with an empty result.
    /// </summary>
    private IEnumerable<DrawCommand> Polygons(Color color) =>
        fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Polygon && c.Color == color);

    private IEnumerable<DrawCommand> Circles() =>
        fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Circle);

    /// <summary>
    /// Lets a test run code inside a frame's update or late update. A callback may set its own
    /// property to null while running, because the delegate has been read before it is invoked.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? OnUpdate { get; set; }

        public Action? OnLateUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();

        protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
    }
}
