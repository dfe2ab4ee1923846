/*
 * Checks the shipped skeleton rigs against what the game expects of them: file names, animations,
 * event counts, skins, body height and outline. The tests read from one lazily loaded asset
 * database, and the soldier and flyer tables feed the theories one rig at a time. Dressed builds a
 * skeleton wearing a combined skin, and the checks for bare slots, height and outline start from
 * it. The outline test samples the posed skeleton on a grid through Silhouette and Covers, then
 * compares the resulting cell sets in pairs. Posing must come before measuring, since the
 * measurements read world positions from the bones.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Animation;

/// <summary>
/// The rigs under content/skeletons, read through the asset database: each has what its unit view
/// plays and listens to, and each side's combined skin dresses every slot the setup pose shows.
/// </summary>
public sealed class ShippedSkeletonTests
{
    /// <summary>
    /// Loading waits for the first test that reads Value, and later tests share the result. Lazy
    /// also keeps an exception thrown by this factory, so one broken file fails every test that
    /// reads the database, not just the first.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Skeletons = new(() =>
        AssetDatabase.Load(Path.Combine(ContentRoot(), "skeletons"), new AssetTypeRegistry().Register<SkeletonData>()));

    /// <summary>
    /// These are skin names: Dressed looks each one up in the rig, so a rig without a "blue" or
    /// "red" skin throws there.
    /// </summary>
    private static readonly string[] Sides = { "blue", "red" };

    // Soldier rig, its weapon family's aim / attack / reload names, and the skins its appearance combines.
    public static TheoryData<string, string, string, string?, string[]> Soldiers => new()
    {
        { "rifleman_skeleton", "aiming/aim-rifle", "attacks/shoot-rifle", "reload/reload-rifle", new[] { "weapon/rifle", "gear/pack" } },
        { "sniper_skeleton", "aiming/aim-sniper", "attacks/shoot-sniper", "reload/reload-sniper", new[] { "weapon/sniper-rifle", "gear/cape" } },
        { "officer_skeleton", "aiming/aim-pistol", "attacks/shoot-pistol", "reload/reload-pistol", new[] { "weapon/pistol" } },
        { "flamethrower_skeleton", "aiming/aim-flamethrower", "attacks/shoot-flamethrower", "reload/reload-flamethrower", new[] { "weapon/flamethrower", "gear/fuel-tanks" } },
        { "machinegunner_skeleton", "aiming/aim-machinegun", "attacks/shoot-machinegun", "reload/reload-machinegunner", new[] { "weapon/machinegun", "gear/ammo-belt" } },
        { "grenadier_skeleton", "aiming/aim-grenade", "attacks/throw-grenade", "reload/reload-grenade", new[] { "weapon/grenade", "gear/grenade-pouch" } },
        { "melee_skeleton", "aiming/aim-melee", "attacks/strike-melee", null, new[] { "weapon/blade" } },
    };

    // Flying rig and its carried bomb slot, if any.
    public static TheoryData<string, string?> Flyers => new()
    {
        { "machinegun_drone_skeleton", null },
        { "bomb_drone_skeleton", "bomb" },
        { "bomb_airplane_skeleton", "bomb" },
        { "zeppelin_skeleton", "bomb" },
    };

    /// <summary>
    /// The expected names are the whole list, so adding or removing a rig means editing it here. It
    /// must stay in ordinal order, where '_' sorts before lower-case letters:
    /// "machinegun_drone_skeleton" comes before "machinegunner_skeleton".
    /// </summary>
    [Fact]
    public void Every_shipped_skeleton_file_loads()
    {
        var names = Skeletons.Value.All<SkeletonData>().Select(s => s.Name).Order(StringComparer.Ordinal);

        Assert.Equal(
            new[]
            {
                "bomb_airplane_skeleton", "bomb_drone_skeleton", "flamethrower_skeleton", "grenadier_skeleton", "machinegun_drone_skeleton", "machinegunner_skeleton",
                "melee_skeleton", "officer_skeleton", "rifleman_skeleton", "sniper_skeleton", "tank_skeleton", "zeppelin_skeleton",
            },
            names);
    }

    [Theory]
    [MemberData(nameof(Soldiers))]
    public void A_soldier_rig_has_the_movement_and_weapon_animations_and_shots_only_in_its_attack(string rig, string aim, string attack, string? reload, string[] skins)
    {
        var data = Skeletons.Value.Get<SkeletonData>(rig);

        // A null reload, as in the melee row, adds nothing to the list, so that rig is not asked
        // for a reload animation.
        foreach (var name in new[] { "movement/idle", "movement/run", "movement/jump", "movement/death", aim, attack }.Concat(reload is null ? Array.Empty<string>() : new[] { reload }))
        {
            Assert.True(data.FindAnimation(name) is not null, $"{rig} lacks '{name}'.");
        }

        // The loop above has already proved that these animations exist, which is why the lookups
        // from here on can use the null-forgiving operator.
        Assert.True(data.FindAnimation(attack)!.CountEvents("shot") >= 1, $"{rig}'s '{attack}' has no shot.");
        Assert.Equal(0, data.FindAnimation(aim)!.CountEvents("shot"));
        // Without a reload animation the count is taken as 0, so the melee rig passes this check
        // without a lookup.
        Assert.Equal(0, reload is null ? 0 : data.FindAnimation(reload)!.CountEvents("shot"));
        AssertDressed(data, skins);
    }

    [Theory]
    [MemberData(nameof(Soldiers))]
    public void A_soldier_stands_about_one_point_eight_units_tall_without_his_weapon(string rig, string aim, string attack, string? reload, string[] skins)
    {
        // The theory shares the Soldiers rows, so the method has to accept all five values; these
        // three play no part in the height.
        _ = (aim, attack, reload);
        var data = Skeletons.Value.Get<SkeletonData>(rig);
        var skeleton = Dressed(data, "blue", skins);

        // The height is taken from the first instant of the idle clip, and the pose must be
        // applied before VerticalExtent reads the bones.
        data.FindAnimation("movement/idle")!.Pose(skeleton, 0f);

        var (bottom, top) = VerticalExtent(skeleton);
        // The feet may miss the ground at y = 0 by 0.05 units either way, while the top of the
        // body must lie between 1.7 and 1.95.
        Assert.InRange(bottom, -0.05f, 0.05f);
        Assert.InRange(top, 1.7f, 1.95f);
    }

    // Share of two outlines that is not common ground; below it two classes read alike at battle size.
    private const float DistinctSilhouette = 0.16f;

    /// <summary>
    /// "aim" is not an animation name but a marker: the test swaps it for the rig's own aim
    /// animation from its Soldiers row. The two movement names are used as they are, being common
    /// to the soldier rigs.
    /// </summary>
    [Theory]
    [InlineData("movement/idle")]
    [InlineData("movement/run")]
    [InlineData("aim")]
    public void Every_soldier_class_has_a_silhouette_of_its_own(string pose)
    {
        // The row is untyped here, so the casts depend on the column order of Soldiers: 0 is the
        // rig, 1 the aim animation and 4 the skins.
        var shapes = Soldiers.Select(row => (Rig: (string)row[0], Shape: Silhouette((string)row[0], pose == "aim" ? (string)row[1] : pose, (string[])row[4]))).ToList();

        var alike = new List<string>();
        for (var i = 0; i < shapes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a rig with itself; seven
            // soldiers give 21 pairs.
            for (var j = i + 1; j < shapes.Count; j++)
            {
                var apart = Apart(shapes[i].Shape, shapes[j].Shape);
                if (apart < DistinctSilhouette)
                {
                    // Pairs are collected instead of asserted on the spot, so one failure names
                    // all the rigs that need redrawing, with their distances.
                    alike.Add($"{shapes[i].Rig} and {shapes[j].Rig} ({apart:0.000} apart)");
                }
            }
        }

        Assert.True(alike.Count == 0, $"Outlines too alike in '{pose}': {string.Join("; ", alike)}.");
    }

    [Fact]
    public void The_grenadier_loses_its_grenade_only_by_hand_and_its_reload_shows_it_again()
    {
        var data = Skeletons.Value.Get<SkeletonData>("grenadier_skeleton");
        var slot = data.FindSlot("grenade")!;

        // Single makes this a check as well: the reload must hold exactly one attachment timeline
        // for the grenade slot, or it throws.
        var keyed = data.FindAnimation("reload/reload-grenade")!.Timelines.OfType<AttachmentTimeline>().Single(t => t.SlotIndex == slot.Index);

        // The last key decides what the slot holds when the reload ends, so it must be the grenade
        // and not an empty slot.
        Assert.Equal("grenade", keyed.GetKeyAttachment(keyed.KeyCount - 1));
        // With no timeline for this slot in the throw, playing that clip cannot hide the grenade;
        // code has to empty the slot.
        Assert.DoesNotContain(data.FindAnimation("attacks/throw-grenade")!.Timelines.OfType<AttachmentTimeline>(), t => t.SlotIndex == slot.Index);
    }

    [Fact]
    public void The_tank_rig_fires_its_cannon_and_its_machine_gun_from_one_attack()
    {
        var data = Skeletons.Value.Get<SkeletonData>("tank_skeleton");

        foreach (var name in new[] { "movement/run", "aiming/aim-tank", "attacks/shoot-tank", "movement/death" })
        {
            Assert.True(data.FindAnimation(name) is not null, $"the tank lacks '{name}'.");
        }

        var attack = data.FindAnimation("attacks/shoot-tank")!;
        // The counts are exact because both weapons share the clip: one pass through it gives one
        // cannon event and three machine-gun events.
        Assert.Equal(1, attack.CountEvents("shot"));
        Assert.Equal(3, attack.CountEvents("machinegun"));
        // No extra skins are passed, so the tank must be fully dressed by its default skin and the
        // side's skin alone.
        AssertDressed(data, Array.Empty<string>());
    }

    [Theory]
    [MemberData(nameof(Flyers))]
    public void A_flying_rig_has_the_drone_animations_with_shoot_events_and_its_bomb_slot(string rig, string? payloadSlot)
    {
        var data = Skeletons.Value.Get<SkeletonData>(rig);

        foreach (var name in new[] { "idle", "run", "attack", "death" })
        {
            Assert.True(data.FindAnimation(name) is not null, $"{rig} lacks '{name}'.");
        }

        // Flying rigs name their event "shoot" while soldiers and the tank use "shot". The second
        // assert catches a flyer exported with the wrong name, which a listener for "shoot" would
        // miss.
        Assert.True(data.FindAnimation("attack")!.CountEvents("shoot") >= 1);
        Assert.Equal(0, data.FindAnimation("attack")!.CountEvents("shot"));
        if (payloadSlot is not null)
        {
            // This skeleton is given no side skin, so the bomb has to show without one. A missing
            // slot and an empty slot both come out as null and fail.
            Assert.NotNull(new Skeleton(data).FindSlot(payloadSlot)?.Attachment);
        }

        AssertDressed(data, Array.Empty<string>());
    }

    // From the source tree too, so a build whose output lies outside the tree still finds the content.
    private static string ContentRoot([CallerFilePath] string sourceFile = "") =>
        ContentLocator.FindContentRoot(AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile)!);

    /// <summary>
    /// A slot is bare when it names an attachment but the combined skin supplied none for it. Slots
    /// with no attachment name are empty by design and pass.
    /// </summary>
    private static void AssertDressed(SkeletonData data, string[] skins)
    {
        foreach (var side in Sides)
        {
            var skeleton = Dressed(data, side, skins);
            var bare = skeleton.Slots.Where(s => s.AttachmentName is not null && s.Attachment is null).Select(s => s.Name).ToList();
            Assert.True(bare.Count == 0, $"{data.Name} in {side} shows nothing in: {string.Join(", ", bare)}.");
        }
    }

    /// <summary>
    /// Merges the default skin, the side's skin and the extras into a new Skin, leaving the rig's
    /// own skins as they were. An unknown name throws with rig and skin, so a typing error in the
    /// table is not mistaken for a bare slot.
    /// </summary>
    private static Skeleton Dressed(SkeletonData data, string side, string[] skins)
    {
        var combined = new Skin($"{data.Name}-{side}");
        foreach (var name in new[] { SkeletonData.DefaultSkinName, side }.Concat(skins))
        {
            combined.AddSkin(data.FindSkin(name) ?? throw new InvalidOperationException($"{data.Name} has no skin '{name}'."));
        }

        var skeleton = new Skeleton(data);
        skeleton.SetSkin(combined);
        // This must follow SetSkin, so that the setup attachments are looked up in the combined
        // skin.
        skeleton.SetSlotsToSetupPose();
        return skeleton;
    }

    /// <summary>
    /// Finds the lowest and highest world y over polygons and circles; line attachments are not
    /// measured. If nothing is measured, the extreme starting values come back and the range
    /// asserts fail.
    /// </summary>
    private static (float Bottom, float Top) VerticalExtent(Skeleton skeleton)
    {
        var bottom = float.MaxValue;
        var top = float.MinValue;
        // Held items are left out, since a raised barrel would otherwise count as body height.
        foreach (var slot in skeleton.Slots.Where(s => !HeldByWeapon(s.Bone)))
        {
            switch (slot.Attachment)
            {
                case PolygonAttachment polygon:
                    foreach (var point in polygon.Points)
                    {
                        var y = slot.Bone.LocalToWorld(point).Y;
                        (bottom, top) = (MathF.Min(bottom, y), MathF.Max(top, y));
                    }

                    break;
                case CircleAttachment circle:
                    var center = slot.Bone.LocalToWorld(circle.Center).Y;
                    var radius = circle.Radius * slot.Bone.WorldScale;
                    (bottom, top) = (MathF.Min(bottom, center - radius), MathF.Max(top, center + radius));
                    break;
            }
        }

        return (bottom, top);
    }

    /// <summary>The cells of a grid, a couple of screen pixels each at battle size, that the posed soldier covers.</summary>
    private static HashSet<(int X, int Y)> Silhouette(string rig, string pose, string[] skins)
    {
        // With this cell size the grid below spans -2.4 to 2.4 units across and -0.4 to 2.4 units
        // up, 121 by 71 sample points. Parts outside it are not counted, so a larger rig needs
        // wider loops.
        const float Cell = 0.04f;
        var data = Skeletons.Value.Get<SkeletonData>(rig);
        var skeleton = Dressed(data, "blue", skins);
        var animation = data.FindAnimation(pose) ?? throw new InvalidOperationException($"{rig} has no '{pose}'.");
        // Half the duration picks the middle of the clip, so a run is compared in mid-stride and
        // not in its opening pose.
        animation.Pose(skeleton, animation.Duration * 0.5f);
        var covered = new HashSet<(int X, int Y)>();
        for (var x = -60; x <= 60; x++)
        {
            for (var y = -10; y <= 60; y++)
            {
                var point = new Vector2(x * Cell, y * Cell);
                // One covering slot is enough and overlaps count once. Weapons are included here,
                // unlike in VerticalExtent, because they help to tell the classes apart.
                if (skeleton.Slots.Any(slot => Covers(slot, point)))
                {
                    covered.Add((x, y));
                }
            }
        }

        return covered;
    }

    /// <summary>
    /// Tests a world-space point against the slot's shape, after moving the shape through its bone.
    /// An empty slot, or an attachment of another kind, covers nothing.
    /// </summary>
    private static bool Covers(Slot slot, Vector2 point)
    {
        var bone = slot.Bone;
        switch (slot.Attachment)
        {
            case PolygonAttachment polygon:
                var points = polygon.Points.ToArray().Select(bone.LocalToWorld).ToArray();
                var inside = false;
                // Counts the edges crossed by a ray going right from the point; an odd number
                // means inside. j trails i and starts at the last point, so the closing edge is
                // tested too.
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    // The edge must have its ends on different sides of the point's height, which
                    // also keeps the divisor from being zero. For an edge from (0, 0) to (2, 2)
                    // and the point (0.5, 1), the crossing is at x = 1, and 0.5 < 1 flips the
                    // flag.
                    if ((points[i].Y > point.Y) != (points[j].Y > point.Y)
                        && point.X < ((points[j].X - points[i].X) * (point.Y - points[i].Y) / (points[j].Y - points[i].Y)) + points[i].X)
                    {
                        inside = !inside;
                    }
                }

                return inside;
            case CircleAttachment circle:
                return Vector2.Distance(bone.LocalToWorld(circle.Center), point) <= circle.Radius * bone.WorldScale;
            case LineAttachment line:
                var from = bone.LocalToWorld(line.From);
                var along = bone.LocalToWorld(line.To) - from;
                // t is the nearest place on the line as a share of its length, clamped to the
                // ends. From (0, 0) to (2, 0), the point (3, 1) gives 6 / 4 = 1.5, so the end at t
                // = 1 is used.
                var t = Math.Clamp(Vector2.Dot(point - from, along) / along.LengthSquared(), 0f, 1f);
                return Vector2.Distance(from + (t * along), point) <= line.Thickness * bone.WorldScale / 2f;
            default:
                return false;
        }
    }

    /// <summary>How much of two silhouettes is not shared: 0 for the same outline, 1 for nothing in common.</summary>
    private static float Apart(HashSet<(int X, int Y)> a, HashSet<(int X, int Y)> b) =>
        1f - (a.Intersect(b).Count() / (float)a.Union(b).Count());

    // Rigs hang what a soldier holds under the "weapon" bone.
    private static bool HeldByWeapon(Bone? bone)
    {
        // The walk starts at the bone itself, so a slot directly on "weapon" counts as held, and
        // it ends when a root's null parent is reached.
        for (; bone is not null; bone = bone.Parent)
        {
            if (bone.Data.Name == "weapon")
            {
                return true;
            }
        }

        return false;
    }
}
