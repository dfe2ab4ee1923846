/*
 * Checks how a spawn layout turns a point index into a world position, which settings and requests
 * it refuses, and how random mode picks its points. Each test builds its own DeploymentField,
 * changes the left layout where needed, and draws from it with the field's random source. Random
 * picks come back only as positions, so IndexOf works the point index out again from z, which
 * holds only while the row keeps spacing 1, its default centre and no rotation.
 */
using System.Numerics;
using Korvane.Battle.Spawning;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Spawning;

public sealed class SpawnPointLayoutTests
{
    [Theory]
    [InlineData(5, 1f, new[] { -2f, -1f, 0f, 1f, 2f })]
    [InlineData(4, 1f, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(3, 0.5f, new[] { -0.5f, 0f, 0.5f })]
    public void Points_are_an_even_row_along_local_z_around_the_centre(int count, float spacing, float[] expectedZ)
    {
        // Point i of n stands at (i - (n - 1) / 2) * spacing: four points at spacing 1 start at (0
        // - 1.5) * 1 = -1.5, and three at 0.5 start at -0.5.
        using var field = new DeploymentField(pointCount: count);
        field.LeftLayout.Spacing = spacing;

        var positions = field.LeftLayout.GetDistinctSpawnPositions(0, count, field.Random);

        Assert.Equal(expectedZ, positions.Select(p => p.Z));
        Assert.All(positions, p => Assert.Equal(-10f, p.X));
    }

    [Fact]
    public void The_layout_transform_places_the_row_in_the_world()
    {
        using var field = new DeploymentField(pointCount: 3);
        var layout = field.LeftLayout;
        // The second component of the centre shifts the row along local z: point 0 of three is at
        // -1, and adding 2 gives the local z of 1 used below.
        layout.LocalCenter = new Vector2(1f, 2f);
        layout.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var first = layout.GetSpawnPosition(0, field.Random);

        // Local (1, 0, 1) turned a quarter around y lands at x + 1, z - 1 of the layout.
        Assert.Equal(-9f, first.X, 4);
        Assert.Equal(-1f, first.Z, 4);
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a bare "spacing &lt;= 0"
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, SpawnPointSelectionMode.Sequential, "' requires a positive point count and spacing.")]
    [InlineData(3, 0f, SpawnPointSelectionMode.Sequential, "' requires a positive point count and spacing.")]
    [InlineData(3, float.NaN, SpawnPointSelectionMode.Sequential, "' requires a positive point count and spacing.")]
    [InlineData(1, 1f, SpawnPointSelectionMode.Random, "' requires at least two points in random mode.")]
    public void Validation_names_the_layout_and_its_fault(int count, float spacing, SpawnPointSelectionMode mode, string tail)
    {
        // The field is built sound and spoiled afterwards, so the fault can only surface in
        // Validate.
        using var field = new DeploymentField();
        var layout = field.LeftLayout;
        layout.PointCount = count;
        layout.Spacing = spacing;
        layout.SelectionMode = mode;

        var failure = Assert.Throws<InvalidOperationException>(layout.Validate);

        Assert.Equal("SpawnPointLayout 'left_spawns" + tail, failure.Message);
    }

    [Fact]
    public void Out_of_range_requests_fail_with_the_layout_messages()
    {
        using var field = new DeploymentField(pointCount: 5);
        var layout = field.LeftLayout;

        // Messages are compared by their start because ArgumentOutOfRangeException appends the
        // parameter name to its text.
        var tooMany = Assert.Throws<ArgumentOutOfRangeException>(() => layout.GetDistinctSpawnPositions(0, 6, field.Random));
        Assert.StartsWith("Distinct spawn count must be between 1 and 5 for layout 'left_spawns'.", tooMany.Message);
        Assert.Equal("count", tooMany.ParamName);
        // Index 5 is one past the last of five points, while a count of 1 is valid, so only the
        // start index can be at fault.
        var start = Assert.Throws<ArgumentOutOfRangeException>(() => layout.GetDistinctSpawnPositions(5, 1, field.Random));
        Assert.Equal("sequentialStartIndex", start.ParamName);
        Assert.StartsWith("Spawn point index is outside the layout.", start.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => layout.GetSpawnPosition(-1, field.Random));
    }

    [Fact]
    public void Random_mode_never_repeats_the_last_point_and_keeps_a_squad_distinct()
    {
        using var field = new DeploymentField(pointCount: 5, mode: SpawnPointSelectionMode.Random);
        var layout = field.LeftLayout;
        field.Random.Reseed(7);

        // No point has index -1, so the first squad passes the comparison with a previous pick.
        var previousEnd = -1;
        for (var squad = 0; squad < 200; squad++)
        {
            // The no-repeat rule spans calls: a squad's first point must differ from the last one
            // drawn, whether a squad or a single spawn drew it.
            var indices = layout.GetDistinctSpawnPositions(0, 3, field.Random).Select(p => IndexOf(p)).ToArray();
            Assert.Equal(3, indices.Distinct().Count());
            Assert.NotEqual(previousEnd, indices[0]);
            Assert.Equal(indices[^1], layout.LastRandomPointIndex);
            previousEnd = indices[^1];

            var single = IndexOf(layout.GetSpawnPosition(0, field.Random));
            Assert.NotEqual(previousEnd, single);
            previousEnd = single;
        }
    }

    [Fact]
    public void Random_mode_with_two_points_alternates_single_spawns()
    {
        using var field = new DeploymentField(pointCount: 2, mode: SpawnPointSelectionMode.Random);
        var layout = field.LeftLayout;

        var picks = Enumerable.Range(0, 10).Select(_ => IndexOf(layout.GetSpawnPosition(0, field.Random), 2)).ToArray();

        // Leaving out the last point leaves just one of two, so the picks must alternate whichever
        // came first.
        for (var i = 1; i < picks.Length; i++)
        {
            Assert.NotEqual(picks[i - 1], picks[i]);
        }
    }

    // With spacing 1 and the default centre the z of point i of a row of n is i - (n - 1) / 2.
    private static int IndexOf(Vector3 position, int count = 5) => (int)MathF.Round(position.Z + ((count - 1) / 2f));
}
