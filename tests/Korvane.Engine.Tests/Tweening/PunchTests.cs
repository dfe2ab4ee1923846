/*
 * Tests punch tweens, which swing a scale or rotation away from its start value and back. The
 * curve is first checked as a plain function, then through transforms that the scene fixture moves
 * frame by frame.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Tweening;

public sealed class PunchTests : IDisposable
{
    // Fine binary-exact frames, to sample the swing closely: 64 frames a second.
    private const float Frame = 1f / 64f;

    private readonly SceneFixture fixture = new(frameTime: Frame);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// With vibrato 3 the first peak is at a quarter of the first swing, u = 1/12. At u = 0.25 the
    /// swing back is elasticity 0.4 times the fading 0.75 / (11/12), so -0.3272727. Elasticity 0
    /// gives no swing back.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 0.5f, 0f)]
    [InlineData(0.25f, 1, 0.5f, 1f)]
    [InlineData(0.5f, 1, 0.5f, 0f)]
    [InlineData(0.75f, 1, 0.5f, -0.1666667f)]
    [InlineData(0.75f, 1, 0f, 0f)]
    [InlineData(1f / 12f, 3, 0.4f, 1f)]
    [InlineData(0.25f, 3, 0.4f, -0.3272727f)]
    [InlineData(1f, 7, 0.5f, 0f)]
    public void The_punch_curve_peaks_at_the_full_punch_first_and_swings_back_by_elasticity(float u, int vibrato, float elasticity, float expected)
    {
        Assert.Equal(expected, PunchTween.Curve(u, vibrato, elasticity), 5);
    }

    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(3, 0.4f)]
    [InlineData(4, 0.6f)]
    [InlineData(7, 0.5f)]
    [InlineData(8, 0.55f)]
    public void A_punch_swings_within_its_strength_and_ends_exactly_on_the_start_value(int vibrato, float elasticity)
    {
        var gun = new GameObject("gun").Transform;
        gun.LocalScale = new Vector3(-1.5f, 1.5f, 1.5f);
        gun.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        var punch = new Vector3(-0.3f, 0.3f, 0.3f);
        var scale = gun.PunchScale(punch, 0.5f, vibrato, elasticity);
        var rotation = gun.PunchRotation(new Vector3(0f, 0f, 10f), 0.5f, vibrato, elasticity);

        var highest = float.MinValue;
        var lowest = float.MaxValue;
        // The punch lasts 0.5 s, or 32 frames, so 31 steps stop one frame before its end.
        for (var i = 0; i < 31; i++)
        {
            fixture.Step();
            // Undoes start value and strength, leaving the bare curve: 1 is the full punch.
            var offset = (gun.LocalScale.Y - 1.5f) / 0.3f;
            highest = MathF.Max(highest, offset);
            lowest = MathF.Min(lowest, offset);
        }

        // Frames may fall beside the true peak, hence 0.9 as the lower bound.
        Assert.InRange(highest, 0.9f, 1f + 1e-5f);
        Assert.InRange(lowest, -elasticity - 1e-5f, 0f);
        fixture.Step();

        Assert.True(scale.IsComplete);
        Assert.True(rotation.IsComplete);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1.5f), gun.LocalScale);
        Assert.Equal(new Vector3(0f, 0f, 20f), gun.LocalEulerAngles);
    }

    [Fact]
    public void A_restarting_punch_repeats_around_the_value_it_started_from()
    {
        var chest = new GameObject("chest").Transform;
        chest.PunchScale(new Vector3(0.08f), 0.5f, 3, 0.4f).SetLoops(-1);

        // Eight frames are a quarter of the 32-frame pass. After 24 more the pass ends on the
        // start value, and another eight reach the same point of the second pass.
        fixture.Step(8);
        var firstPass = chest.LocalScale;
        fixture.Step(24);
        Assert.Equal(Vector3.One, chest.LocalScale);
        fixture.Step(8);

        Assert.Equal(firstPass, chest.LocalScale);
    }
}
